using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>
/// Deep copy of an object hierarchy. Components are copied field by field; references to objects, components and
/// transforms inside the copied hierarchy are pointed at their copies; arrays and lists are copied (their elements
/// remapped the same way); every other reference is shared with the source, until each copy's clone hook replaces the
/// helper objects it must not share.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _sFields = new();

    // The map and the copy list of the last clone, kept for the next one on this thread: effects and items are cloned
    // all through a day. A clone made from a clone hook finds them taken and makes its own.
    [ThreadStatic]
    private static Dictionary<EngineObject, EngineObject>? _sSpareMap;
    [ThreadStatic]
    private static List<Component>? _sSpareCopies;

    public static SceneObject Clone(World world, SceneObject source, Transform? parent, Scenes.SceneInstance? scene)
    {
        Dictionary<EngineObject, EngineObject> map = _sSpareMap ?? new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        List<Component> copies = _sSpareCopies ?? new List<Component>();
        _sSpareMap = null;
        _sSpareCopies = null;
        SceneObject root = CopyTree(world, source, parent, scene, map, copies);
        foreach (Component copy in copies)
        {
            Remap(copy, map);
        }

        map.Clear();
        for (int i = 0; i < copies.Count; i++)
        {
            copies[i].Guard(static c => c.OnCloned());
        }

        copies.Clear();
        _sSpareMap = map;
        _sSpareCopies = copies;
        return root;
    }

    private static SceneObject CopyTree(
        World world,
        SceneObject source,
        Transform? parent,
        Scenes.SceneInstance? scene,
        Dictionary<EngineObject, EngineObject> map,
        List<Component> copies)
    {
        var copy = parent is null ? new SceneObject(world, source.Name, null, scene) : new SceneObject(world, source.Name, parent);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Flags = source.Flags;
        copy.SetActiveFlagSilently(source.Active);
        Transform from = source.Transform;
        copy.Transform.SetLocalPlacement(from.LocalPosition, from.LocalRotation, from.LocalScale);
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (Component component in source.Components)
        {
            if (component.DestroyRequested)
            {
                continue;
            }

            Component twin = component.ShallowCopy();
            copy.AttachInstance(twin);
            map[component] = twin;
            copies.Add(twin);
        }

        foreach (Transform child in from.Children)
        {
            CopyTree(world, child.Owner, copy.Transform, scene, map, copies);
        }

        copy.RefreshActiveInHierarchy();
        return copy;
    }

    private static void Remap(Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (FieldInfo field in FieldsOf(copy.GetType()))
        {
            object? value = field.GetValue(copy);
            object? remapped = RemapValue(value, field.FieldType, map);
            if (!ReferenceEquals(value, remapped))
            {
                field.SetValue(copy, remapped);
            }
        }
    }

    private static object? RemapValue(object? value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return map.TryGetValue(engineObject, out EngineObject? twin) ? twin : engineObject;
            case Array array:
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    object? element = copy.GetValue(i);
                    if (element is EngineObject or Array or IList)
                    {
                        copy.SetValue(RemapValue(element, element.GetType(), map), i);
                    }
                }

                return copy;
            }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? element in list)
                {
                    copy.Add(element is EngineObject or Array or IList ? RemapValue(element, element.GetType(), map) : element);
                }

                return copy;
            }

            default:
                return value;
        }
    }

    /// <summary>Instance fields declared below the component base, public and private alike.</summary>
    private static FieldInfo[] FieldsOf(Type type) => _sFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (Type? each = t; each is not null && each != typeof(Component); each = each.BaseType)
        {
            foreach (FieldInfo field in each.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Read-only fields too: a readonly list made by a field initialiser must not be shared with the source.
                if (NeedsRemap(field.FieldType))
                {
                    fields.Add(field);
                }
            }
        }

        return fields.ToArray();
    });

    /// <summary>Any field that can hold an engine object, an array or a list, whatever its declared (interface) type.</summary>
    private static bool NeedsRemap(Type type) => !type.IsValueType && type != typeof(string) && !typeof(Delegate).IsAssignableFrom(type);
}
