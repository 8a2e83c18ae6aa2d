using Platform.Diagnostics;
using Platform.Json;

namespace QuelmEngine;

/// <summary>
/// Builds a document tree from a token reader without mapping to typed objects. A null member becomes the text
/// "Null", null array elements are dropped, and the result is none unless at least one object member was read, so
/// an empty object or an array of plain values gives none. A text that stops early gives what was read; errors the
/// token reader raises on malformed or too deeply nested text reach the caller unchanged.
/// </summary>
public static class JsonMapperLite
{
    private const string TAG = "JsonMapperLite: ";

    /// <summary>Logs every token handled.</summary>
    public static bool DO_DEBUG;

    private static bool _loadedAnything;

    static JsonMapperLite() => FrameworkStatics.OnReset(static () =>
    {
        DO_DEBUG = false;
        _loadedAnything = false;
    });

    public static JsonDocNode? ToObject(JsonTokenReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        _loadedAnything = false;
        JsonDocNode? result = null;
        while (reader.Read())
        {
            switch (reader.Kind)
            {
                case JsonTokenKind.ObjectStart:
                    DebugLine("Json checked and started with a Object.");
                    result = ParseObject(reader, true);
                    break;
                case JsonTokenKind.ArrayStart:
                    DebugLine("Json checked and started with a Array.");
                    parseArray(reader, ref result);
                    break;
                case JsonTokenKind.ObjectEnd:
                    break;
                default:
                    Log.Error("Unexpected Token when reading JSONData");
                    return null;
            }
        }

        return _loadedAnything ? result : null;
    }

    /// <summary>Reads the members of an object whose start token was just read, up to and including its end.</summary>
    public static JsonDocNode ParseObject(JsonTokenReader reader, bool isRoot = false)
    {
        ArgumentNullException.ThrowIfNull(reader);
        DebugLine("Object Started");
        var node = new JsonDocNode();
        string? name = null;
        while (reader.Read())
        {
            switch (reader.Kind)
            {
                case JsonTokenKind.PropertyName:
                    name = reader.GetString();
                    DebugLine("Property name found [" + name + "]");
                    break;
                case JsonTokenKind.ObjectStart:
                    node.Set(name!, ParseObject(reader));
                    _loadedAnything = true;
                    break;
                case JsonTokenKind.ArrayStart:
                    _loadedAnything = true;
                    JsonDocNode? array = new JsonDocNode();
                    parseArray(reader, ref array);
                    node.Set(name!, array);
                    break;
                case JsonTokenKind.Int or JsonTokenKind.Long or JsonTokenKind.Double or JsonTokenKind.String or JsonTokenKind.Boolean:
                    DebugLine(MemberLabel(reader.Kind) + " found [" + reader.ValueText() + "]");
                    node.Set(name!, reader.ValueNode());
                    _loadedAnything = true;
                    break;
                case JsonTokenKind.Null:
                    DebugLine("String found [Null]");
                    node.Set(name!, new JsonDocNode("Null"));
                    _loadedAnything = true;
                    break;
                case JsonTokenKind.ObjectEnd:
                    DebugLine("Object Ended");
                    return node;
                default:
                    Log.Warning("Unhandled Token: " + reader.Kind);
                    break;
            }
        }

        return node;
    }

    /// <summary>Reads the elements of an array whose start token was just read, up to and including its end, into arrayRoot.</summary>
    public static void parseArray(JsonTokenReader reader, ref JsonDocNode? arrayRoot)
    {
        ArgumentNullException.ThrowIfNull(reader);
        DebugLine("Array Started");
        arrayRoot ??= new JsonDocNode();
        arrayRoot.Add(null);
        while (arrayRoot.Count > 0)
        {
            arrayRoot.RemoveAt(arrayRoot.Count - 1);
        }

        while (reader.Read())
        {
            switch (reader.Kind)
            {
                case JsonTokenKind.ObjectStart:
                    DebugLine("Array Object Started");
                    arrayRoot.Add(ParseObject(reader));
                    break;
                case JsonTokenKind.ArrayStart:
                    JsonDocNode? inner = new JsonDocNode();
                    parseArray(reader, ref inner);
                    arrayRoot.Add(inner);
                    break;
                case JsonTokenKind.ArrayEnd:
                    DebugLine("Array Ended");
                    return;
                case JsonTokenKind.Int or JsonTokenKind.Long or JsonTokenKind.Double or JsonTokenKind.String or JsonTokenKind.Boolean:
                    DebugLine("Array " + ElementLabel(reader.Kind) + " found [" + reader.ValueText() + "]");
                    arrayRoot.Add(reader.ValueNode());
                    break;
            }
        }
    }

    private static string MemberLabel(JsonTokenKind kind) => kind switch
    {
        JsonTokenKind.Int => "Int",
        JsonTokenKind.Long => "Long",
        JsonTokenKind.Double => "Double",
        JsonTokenKind.String => "String",
        _ => "Boolean",
    };

    private static string ElementLabel(JsonTokenKind kind) => kind switch
    {
        JsonTokenKind.Int => "int",
        JsonTokenKind.Long => "long",
        JsonTokenKind.Double => "double",
        JsonTokenKind.String => "string",
        _ => "bool",
    };

    private static void DebugLine(string text)
    {
        if (DO_DEBUG)
        {
            Log.Info(TAG + text);
        }
    }
}
