using System.Globalization;
using System.Numerics;
using System.Text;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using QuelmEngine;

public static partial class Extensions
{
    /// <summary>A copy of the template with its T; a copy without one is destroyed again, so no orphan stays behind.</summary>
    public static T? Instantiate<T>(this EngineObject? o, SceneObject original) where T : class
    {
        SceneObject copy = original.World.Clone(original);
        T? component = copy.Get<T>();
        if (component is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Object \"{0}\" does not have component \"{1}\" attached", copy, typeof(T).Name));
            copy.World.Destroy(copy);
        }

        return component;
    }

    /// <summary>The template at a resource path, copied as above.</summary>
    public static T? Instantiate<T>(this EngineObject? o, string prefabName) where T : class
    {
        SceneObject? template = World.Current.Resources.TryLoadTemplate(prefabName);
        if (template is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Couldn't load prefab \"{0}\" from resources", prefabName));
            return null;
        }

        return o.Instantiate<T>(template);
    }

    /// <summary>Appends in order. Call it through the class where <see cref="CollectionExtensions"/> could match.</summary>
    public static void Add<T>(this List<T> list, params T[] elements) => list.AddRange(elements);

    public static void EnumerateDictionary<K, V>(this IDictionary<K, V> dict, Action<K, V> action)
    {
        foreach (KeyValuePair<K, V> entry in dict)
        {
            action(entry.Key, entry.Value);
        }
    }

    /// <summary>
    /// A cyclic shuffle: the partner of slot i is drawn from the slots before it only, so with two or more elements
    /// none stays where it was. Fisher-Yates over a caller's source is <see cref="RandomExtensions"/>.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int i = list.Count - 1; i >= 1; i--)
        {
            int j = RandomSource.Shared.Next(i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>The elements' texts between separators; a missing element writes nothing, a missing array "NULL".</summary>
    public static string StringJoin<T>(this T[]? array, string separator) => array is null ? "NULL" : JoinTexts(array, separator);

    public static string StringJoin<T>(this IList<T>? array, string separator) => array is null ? "NULL" : JoinTexts(array, separator);

    private static string JoinTexts<T>(IList<T> items, string separator)
    {
        var text = new StringBuilder();
        for (int i = 0; i < items.Count; i++)
        {
            if (i > 0)
            {
                text.Append(separator);
            }

            text.Append(items[i]?.ToString());
        }

        return text.ToString();
    }

    /// <summary>Angle brackets escaped, so markup shows as text in a log line.</summary>
    public static string PrintFormatXML(this string xml) => xml.Replace("<", "&lt;").Replace(">", "&gt;");

    /// <summary>Destroys the object (deferred while a frame runs) and clears the caller's reference to it.</summary>
    public static void hardDestroyGameObject(ref SceneObject? objectToDestroy)
    {
        objectToDestroy?.World.Destroy(objectToDestroy);
        objectToDestroy = null;
    }

    // Hierarchy.

    /// <summary>The path from the root, each level led by the separator: "/Root/Panel/Button".</summary>
    public static string GetFullName(this SceneObject gob, char separator = '/')
    {
        var levels = new List<string>();
        for (Transform? t = gob.Transform; t is not null; t = t.Parent)
        {
            levels.Add(t.Name);
        }

        var text = new StringBuilder();
        for (int i = levels.Count - 1; i >= 0; i--)
        {
            text.Append(separator).Append(levels[i]);
        }

        return text.ToString();
    }

    public static string GetFullName(this Component bhv, char separator = '/') => bhv.Owner.GetFullName(separator);

    /// <summary>A direct child of that name wins over any deeper node; earlier subtrees are searched whole first.</summary>
    public static Transform? FindChildDeep(this Transform targ, string name)
    {
        Transform? direct = targ.FindChild(name);
        if (direct is not null)
        {
            return direct;
        }

        IReadOnlyList<Transform> children = targ.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform? found = children[i].FindChildDeep(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The object and every descendant, inactive ones included, last of the depth-first listing first.</summary>
    public static void SetLayerRecursively(this SceneObject targ, int layer)
    {
        if (layer < 0 || layer > 31)
        {
            Log.Info("Layer: " + layer.ToString(CultureInfo.InvariantCulture));
        }

        List<Transform> nodes = targ.Transform.SelfAndDescendants().ToList();
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            nodes[i].Owner.Layer = layer;
        }
    }

    public static void SetTagRecursively(this SceneObject targ, string tag)
    {
        List<Transform> nodes = targ.Transform.SelfAndDescendants().ToList();
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            nodes[i].Owner.Tag = tag;
        }
    }

    /// <summary>Scaled, offset by the local position, then rotated, so the local position turns with it.</summary>
    public static Vector3 LocalTransformPoint(this Transform t, Vector3 p) => Rotations.Rotate(t.LocalRotation, t.LocalPosition + p * t.LocalScale);

    public static Vector3 LocalTransformVector(this Transform t, Vector3 v) => Rotations.Rotate(t.LocalRotation, v * t.LocalScale);

    public static Vector3 LocalTransformDirection(this Transform t, Vector3 d) => Rotations.Rotate(t.LocalRotation, d);
}
