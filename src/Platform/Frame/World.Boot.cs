/*
 * Starts a world by running static hooks found through reflection, then loading catalog entry 0 by
 * name. Boot pulls hooks one at a time from a lazy iterator, so each runs before the next is
 * looked up. Ordinal sorting by assembly, type and method name keeps their order independent of
 * load order.
 */
using System.Reflection;
using Platform.Diagnostics;
using Platform.Lifecycle;
using Platform.Scenes;

namespace Platform;

public sealed partial class World
{
    /// <summary>
    /// Runs every before-first-scene hook of the loaded assemblies that use the engine, then loads the build's first
    /// scene. Call once, before the first frame.
    /// </summary>
    public void Boot()
    {
        foreach (MethodInfo hook in FindBeforeFirstSceneHooks())
        {
            try
            {
                // Invoke wraps whatever the hook throws; the catch logs the inner exception and
                // the loop goes on, so one failing hook stops neither later hooks nor the scene
                // load.
                hook.Invoke(null, null);
            }
            catch (TargetInvocationException exception)
            {
                Log.Exception(exception.InnerException ?? exception);
            }
        }

        SceneDefinition? first = Scenes.Catalog.At(0);
        if (first is null)
        {
            Log.Warning("[World] The build has no scenes; nothing to load.");
            return;
        }

        Scenes.Load(first.Name);
    }

    private static IEnumerable<MethodInfo> FindBeforeFirstSceneHooks()
    {
        string engine = typeof(World).Assembly.GetName().Name!;
        // The engine does not reference itself, so hooks declared in its own assembly are not
        // found.
        IEnumerable<Assembly> users = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.GetReferencedAssemblies().Any(r => r.Name == engine))
            .OrderBy(a => a.GetName().Name, StringComparer.Ordinal);
        foreach (Assembly assembly in users)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException exception)
            {
                // Types that failed to load are null here; the rest are still searched.
                types = exception.Types.Where(t => t is not null).ToArray()!;
            }

            foreach (Type type in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
            {
                // Methods with parameters are skipped silently, because Boot passes no arguments.
                foreach (MethodInfo method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                             .Where(m => m.GetCustomAttribute<BeforeFirstSceneAttribute>() is not null && m.GetParameters().Length == 0)
                             .OrderBy(m => m.Name, StringComparer.Ordinal))
                {
                    yield return method;
                }
            }
        }
    }
}
