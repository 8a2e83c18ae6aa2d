using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Platform.Gui;
using Platform.Rendering;
using Platform.Textures;

namespace Platform.Resources;

/// <summary>
/// The mark and sweep behind "unload unused assets". Marked: every asset a component of any object references
/// through its fields (templates and inactive objects included), what marked materials sample, the textures of marked
/// sprites, what loaded data assets and the immediate GUI's theme reference, and the pinned ones (built-in shaders and
/// primitives, the white texture). Swept: unmarked textures, render targets, meshes and materials.
/// </summary>
internal static class UnusedAssetSweep
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _sFields = new();

    public static HashSet<EngineObject> Mark(World world, IEnumerable<object> loadedAssets)
    {
        var marked = new HashSet<EngineObject>(ReferenceEqualityComparer.Instance);
        foreach (Shader shader in world.Shaders.All)
        {
            marked.Add(shader);
        }

        MarkValue(Texture.White, marked);
        if (ImmediateGui.ThemeOf(world) is { } theme)
        {
            MarkFields(theme, marked);
        }

        foreach (PrimitiveShape shape in Enum.GetValues<PrimitiveShape>())
        {
            marked.Add(Primitives.Get(shape));
        }

        foreach (SceneObject sceneObject in world.AllObjects)
        {
            if (!sceneObject.IsAlive)
            {
                continue;
            }

            foreach (Component component in sceneObject.Components)
            {
                MarkFields(component, marked);
            }
        }

        foreach (object asset in loadedAssets)
        {
            if (asset is DataAsset data)
            {
                MarkFields(data, marked);
            }
        }

        return marked;
    }

    public static bool IsSwept(EngineObject asset) => asset is Surface or Mesh or Material;

    // Plain objects a component holds (settings, lists of entries) are searched too, a few levels deep, so that an
    // asset kept in one is not freed under it.
    private const int PlainObjectDepth = 3;

    private static void MarkFields(object owner, HashSet<EngineObject> marked) =>
        MarkFields(owner, marked, new HashSet<object>(ReferenceEqualityComparer.Instance), PlainObjectDepth);

    private static void MarkFields(object owner, HashSet<EngineObject> marked, HashSet<object> visited, int depth)
    {
        foreach (FieldInfo field in FieldsOf(owner.GetType()))
        {
            object? value = field.GetValue(owner);
            if (value is IEnumerable many and not string)
            {
                foreach (object? item in many)
                {
                    MarkValue(item, marked, visited, depth);
                }
            }
            else
            {
                MarkValue(value, marked, visited, depth);
            }
        }
    }

    private static void MarkValue(object? value, HashSet<EngineObject> marked, HashSet<object> visited, int depth)
    {
        switch (value)
        {
            case null or string or Delegate or World or SceneObject or Component or Transform:
                return;
            case EngineObject asset:
                MarkValue(asset, marked);
                return;
            default:
                Type type = value.GetType();
                if (depth > 0 && type.IsClass && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true && visited.Add(value))
                {
                    MarkFields(value, marked, visited, depth - 1);
                }

                return;
        }
    }

    private static void MarkValue(object? value, HashSet<EngineObject> marked)
    {
        if (value is not EngineObject asset || asset is SceneObject or Component or Transform || !marked.Add(asset))
        {
            return;
        }

        if (asset is Material material)
        {
            foreach (Surface texture in material.Textures)
            {
                MarkValue(texture, marked);
            }
        }
        else if (asset is Sprite sprite)
        {
            MarkValue(sprite.Texture, marked);
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => _sFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (Type? at = t; at is not null && at != typeof(Component) && at != typeof(object); at = at.BaseType)
        {
            fields.AddRange(at.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }

        return fields.ToArray();
    });
}
