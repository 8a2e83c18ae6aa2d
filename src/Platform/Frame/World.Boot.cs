using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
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
        IEnumerable<Assembly> users = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.GetReferencedAssemblies().Any(r => r.Name == engine))
            .OrderBy(a => a.GetName().Name, StringComparer.Ordinal);
        foreach (Assembly assembly in users)
        {
            IEnumerable<MethodInfo> hooks = MarkedInMetadata(assembly) ?? MarkedByReflection(assembly);
            foreach (MethodInfo hook in hooks
                         .Where(m => m.IsStatic && m.GetParameters().Length == 0)
                         .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal)
                         .ThenBy(m => m.Name, StringComparer.Ordinal))
            {
                yield return hook;
            }
        }
    }

    /// <summary>
    /// The marked methods read from the assembly's attribute table, so that only they are loaded, not every type of
    /// the assembly (which cost tens of milliseconds of each start); none when the assembly has no file to read.
    /// </summary>
    internal static List<MethodInfo>? MarkedInMetadata(Assembly assembly)
    {
        if (string.IsNullOrEmpty(assembly.Location) || !File.Exists(assembly.Location))
        {
            return null;
        }

        using var file = new PEReader(File.OpenRead(assembly.Location));
        MetadataReader metadata = file.GetMetadataReader();
        var marked = new List<MethodInfo>();
        foreach (CustomAttributeHandle handle in metadata.CustomAttributes)
        {
            CustomAttribute attribute = metadata.GetCustomAttribute(handle);
            if (attribute.Parent.Kind == HandleKind.MethodDefinition && IsHookAttribute(metadata, attribute.Constructor)
                && assembly.ManifestModule.ResolveMethod(MetadataTokens.GetToken(attribute.Parent)) is MethodInfo method)
            {
                marked.Add(method);
            }
        }

        return marked;
    }

    private static bool IsHookAttribute(MetadataReader metadata, EntityHandle constructor)
    {
        EntityHandle type = constructor.Kind switch
        {
            HandleKind.MemberReference => metadata.GetMemberReference((MemberReferenceHandle)constructor).Parent,
            HandleKind.MethodDefinition => metadata.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType(),
            _ => default,
        };
        (StringHandle name, StringHandle space) = type.Kind switch
        {
            HandleKind.TypeReference => (metadata.GetTypeReference((TypeReferenceHandle)type).Name, metadata.GetTypeReference((TypeReferenceHandle)type).Namespace),
            HandleKind.TypeDefinition => (metadata.GetTypeDefinition((TypeDefinitionHandle)type).Name, metadata.GetTypeDefinition((TypeDefinitionHandle)type).Namespace),
            _ => (default, default),
        };
        return !name.IsNil && metadata.StringComparer.Equals(name, nameof(BeforeFirstSceneAttribute))
            && metadata.StringComparer.Equals(space, typeof(BeforeFirstSceneAttribute).Namespace!);
    }

    /// <summary>The same methods found by loading every type: for an assembly with no file, and as the reference the table is checked against.</summary>
    internal static IEnumerable<MethodInfo> MarkedByReflection(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException exception)
        {
            types = exception.Types.Where(t => t is not null).ToArray()!;
        }

        return types.SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => m.IsDefined(typeof(BeforeFirstSceneAttribute), inherit: false));
    }
}
