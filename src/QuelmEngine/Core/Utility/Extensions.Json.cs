using System.Globalization;
using System.Text;
using System.Text.Json;
using Platform.Diagnostics;
using Platform.Json;

public static partial class Extensions
{
    public const string LOG_TAG = "[JsonExtensions] ";

    /// <summary>The text as a document; none for no text, for "null", and, logged, for malformed or too-deep text.</summary>
    public static JsonDocNode? LoadJson(this string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }

        try
        {
            return JsonDocReader.Parse(json);
        }
        catch (JsonException exception)
        {
            Log.Error("LoadJson: " + exception.Message);
            return null;
        }
    }

    /// <summary>Indented JSON, validated; the empty text when the tree cannot be written.</summary>
    public static string PrettyPrint(this JsonDocNode? data)
    {
        var writer = new JsonDocWriter(indented: true, validate: true);
        return WriteJsonData(writer, data) ? writer.GetText() : string.Empty;
    }

    /// <summary>One line per node with its kind, right-aligned in 14 characters, after an optional title line.</summary>
    public static string ToDebug(this JsonDocNode? data, string? title = null)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        if (title is not null)
        {
            text.WriteLine(title + ":");
        }

        DebugJson(data, text, 0);
        return text.ToString();
    }

    public static void DebugJson(JsonDocNode? obj, TextWriter sw, int indent)
    {
        sw.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,14}", obj is null ? "None" : obj.Kind.ToString()));
        if (obj is null)
        {
            return;
        }

        if (obj.IsArray)
        {
            foreach (JsonDocNode? element in obj.Elements)
            {
                DebugJson(element, sw, indent + 1);
            }
        }
        else if (obj.IsObject)
        {
            foreach (KeyValuePair<string, JsonDocNode?> member in obj.Members)
            {
                DebugJson(member.Value, sw, indent + 1);
            }
        }
    }

    // Path lookup.

    /// <summary>Member names split at "." and "/", empty names kept: "a..b" looks for a member named "".</summary>
    public static JsonDocNode? JsonAtPath(this JsonDocNode? root, string path) => root.JsonAtPath(path.Replace('.', '/').Split('/'), 0);

    public static JsonDocNode? JsonAtPath(this JsonDocNode? root, IReadOnlyList<string> nodes, int startIndex)
    {
        JsonDocNode? current = root;
        for (int i = startIndex; i < nodes.Count && current is not null; i++)
        {
            current = current.TryGet(nodes[i]);
        }

        return current;
    }

    /// <summary>The member of an object; none on anything else.</summary>
    public static JsonDocNode? TryGet(this JsonDocNode? data, string key) => data is { IsObject: true } ? data.Get(key) : null;

    public static JsonDocNode? TryGet(this JsonDocNode? data, string key, JsonDocKind type) => data.TryGet(key) is { } node && node.Kind == type ? node : null;

    public static string TryGetString(this JsonDocNode? data, string key, string defaultValue = "") =>
        data.TryGet(key, JsonDocKind.String)?.GetString() ?? defaultValue;

    public static int TryGetInt(this JsonDocNode? data, string key, int defaultValue = 0) =>
        data.TryGet(key, JsonDocKind.Int) is { } node ? node.GetInt() : defaultValue;

    public static double TryGetDouble(this JsonDocNode? data, string key, double defaultValue = 0.0) =>
        data.TryGet(key, JsonDocKind.Double) is { } node ? node.GetDouble() : defaultValue;

    public static bool TryGetBool(this JsonDocNode? data, string key, bool defaultValue = false) =>
        data.TryGet(key, JsonDocKind.Boolean) is { } node ? node.GetBoolean() : defaultValue;

    // Tree operations. Walks take a snapshot of the members, so a handler or a merge into itself cannot break them.

    /// <summary>Root's member nodes set into data under their names: shared, not copied.</summary>
    public static void AddChildren(this JsonDocNode? data, JsonDocNode? root)
    {
        if (data is not { IsObject: true } || root is not { IsObject: true })
        {
            return;
        }

        foreach (KeyValuePair<string, JsonDocNode?> member in root.Members.ToArray())
        {
            data.Set(member.Key, member.Value);
        }
    }

    public static void Enumerate(this JsonDocNode? data, Action<string, JsonDocNode?> action)
    {
        if (data is not { IsObject: true })
        {
            return;
        }

        foreach (KeyValuePair<string, JsonDocNode?> member in data.Members.ToArray())
        {
            action(member.Key, member.Value);
        }
    }

    /// <summary>A copy that shares no node with the source.</summary>
    public static JsonDocNode? DeepCopyJson(this JsonDocNode? src)
    {
        switch (src?.Kind)
        {
            case null:
                return null;
            case JsonDocKind.Object:
                JsonDocNode obj = JsonDocNode.NewObject();
                foreach (KeyValuePair<string, JsonDocNode?> member in src.Members)
                {
                    obj.Set(member.Key, member.Value.DeepCopyJson());
                }

                return obj;
            case JsonDocKind.Array:
                JsonDocNode array = JsonDocNode.NewArray();
                foreach (JsonDocNode? element in src.Elements)
                {
                    array.Add(element.DeepCopyJson());
                }

                return array;
            case JsonDocKind.String:
                return new JsonDocNode(src.GetString());
            case JsonDocKind.Int:
                return new JsonDocNode(src.GetInt());
            case JsonDocKind.Long:
                return new JsonDocNode(src.GetLong());
            case JsonDocKind.Double:
                return new JsonDocNode(src.GetDouble());
            case JsonDocKind.Boolean:
                return new JsonDocNode(src.GetBoolean());
            default:
                return new JsonDocNode();
        }
    }

    /// <summary>A new object: a copy of A with B merged in, else a copy of B, else empty. Neither input changes.</summary>
    public static JsonDocNode MergeJsonObjects(this JsonDocNode? objA, JsonDocNode? objB)
    {
        if (objA is { IsObject: true })
        {
            JsonDocNode merged = objA.DeepCopyJson()!;
            MergeJsonObjectChildren(merged, objB);
            return merged;
        }

        return objB is { IsObject: true } ? objB.DeepCopyJson()! : JsonDocNode.NewObject();
    }

    /// <summary>B's members into A: objects into objects recursively, anything else as a copy that replaces.</summary>
    public static bool MergeJsonObjectChildren(this JsonDocNode? objA, JsonDocNode? objB)
    {
        if (objA is not { IsObject: true } || objB is not { IsObject: true })
        {
            return false;
        }

        foreach (KeyValuePair<string, JsonDocNode?> member in objB.Members.ToArray())
        {
            if (member.Value is { IsObject: true } && objA.Get(member.Key) is { IsObject: true } target)
            {
                MergeJsonObjectChildren(target, member.Value);
            }
            else
            {
                objA.Set(member.Key, member.Value.DeepCopyJson());
            }
        }

        return true;
    }

    public static void TryRemove(this JsonDocNode? thisData, string key)
    {
        if (thisData is { IsObject: true })
        {
            thisData.Remove(key);
        }
    }

    /// <summary>Removes the first element or member that is this very node; an equal copy is not it.</summary>
    public static void TryRemove(this JsonDocNode? thisData, JsonDocNode? childData)
    {
        if (thisData is not ({ IsObject: true } or { IsArray: true }))
        {
            return;
        }

        for (int i = 0; i < thisData.Count; i++)
        {
            if (ReferenceEquals(thisData[i], childData))
            {
                thisData.RemoveAt(i);
                return;
            }
        }
    }
}
