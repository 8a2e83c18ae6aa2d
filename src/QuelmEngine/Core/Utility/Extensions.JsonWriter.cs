using System.Globalization;
using Platform.Diagnostics;
using Platform.Json;

/// <summary>
/// One shared JSON writer for a Begin/End span at a time, on the main thread; <see cref="SafeToJson"/> uses it too,
/// so inside an open span it reports "Cannot write json". Writes that would break the structure, and numbers JSON
/// cannot hold, are logged and leave the writer as it was.
/// </summary>
public static partial class Extensions
{
    private static JsonDocWriter? _jsonWriter;
    private static bool _jsonIsBeginObject;

    public static JsonDocWriter? BeginJson(bool isBeginObject = true, bool isWantValidate = true)
    {
        if (_jsonWriter is not null)
        {
            Log.Error("BeginJson: need to EndJson() first!");
            return null;
        }

        _jsonWriter = new JsonDocWriter(indented: false, validate: isWantValidate);
        _jsonIsBeginObject = isBeginObject;
        if (isBeginObject)
        {
            _jsonWriter.WriteStartObject();
        }

        return _jsonWriter;
    }

    public static string? EndJson()
    {
        JsonDocWriter? writer = _jsonWriter;
        if (writer is null)
        {
            Log.Error("EndJson: need to BeginJson() first!");
            return null;
        }

        _jsonWriter = null;
        if (_jsonIsBeginObject)
        {
            Guarded("EndJson: ", () => writer.WriteEndObject());
        }

        return writer.GetText();
    }

    public static void WriteValue(this JsonDocWriter writer, string? propertyName, bool value) => Guarded("WriteValue: ", () => writer.WriteBoolean(propertyName, value));

    public static void WriteValue(this JsonDocWriter writer, string? propertyName, decimal value) => Guarded("WriteValue: ", () => writer.WriteNumber(propertyName, value));

    /// <summary>NaN and the infinities are refused before anything, the name included, is written.</summary>
    public static void WriteValue(this JsonDocWriter writer, string? propertyName, double value) => Guarded("WriteValue: ", () => writer.WriteNumber(propertyName, value));

    public static void WriteValue(this JsonDocWriter writer, string? propertyName, int value) => Guarded("WriteValue: ", () => writer.WriteNumber(propertyName, value));

    public static void WriteValue(this JsonDocWriter writer, string? propertyName, long value) => Guarded("WriteValue: ", () => writer.WriteNumber(propertyName, value));

    public static void WriteValue(this JsonDocWriter writer, string? propertyName, ulong value) => Guarded("WriteValue: ", () => writer.WriteNumber(propertyName, value));

    /// <summary>A text of none writes a JSON null.</summary>
    public static void WriteValue(this JsonDocWriter writer, string? propertyName, string? value) => Guarded("WriteValue: ", () =>
    {
        if (value is null)
        {
            writer.WriteNull(propertyName);
        }
        else
        {
            writer.WriteString(propertyName, value);
        }
    });

    /// <summary>Numbers and booleans by their exact type; any other value as the JSON string of its invariant text.</summary>
    public static void WriteValue(this JsonDocWriter writer, string? propertyName, object? value)
    {
        switch (value)
        {
            case bool b:
                writer.WriteValue(propertyName, b);
                break;
            case decimal m:
                writer.WriteValue(propertyName, m);
                break;
            case double d:
                writer.WriteValue(propertyName, d);
                break;
            case int i:
                writer.WriteValue(propertyName, i);
                break;
            case long l:
                writer.WriteValue(propertyName, l);
                break;
            case ulong u:
                writer.WriteValue(propertyName, u);
                break;
            default:
                writer.WriteValue(propertyName, value is null ? null : Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty);
                break;
        }
    }

    public static void WriteArray(this JsonDocWriter writer, string? propertyName, int[]? array) => WriteSequence("WriteArray: ", writer, propertyName, array, static (w, v) => w.WriteNumber(null, v));

    public static void WriteArray(this JsonDocWriter writer, string? propertyName, string?[]? array) => WriteSequence("WriteArray: ", writer, propertyName, array, static (w, v) =>
    {
        if (v is null)
        {
            w.WriteNull(null);
        }
        else
        {
            w.WriteString(null, v);
        }
    });

    public static void WriteArray(this JsonDocWriter writer, string? propertyName, bool[]? array) => WriteSequence("WriteArray: ", writer, propertyName, array, static (w, v) => w.WriteBoolean(null, v));

    public static void WriteList(this JsonDocWriter writer, string? propertyName, List<int>? list) => WriteSequence("WriteList: ", writer, propertyName, list, static (w, v) => w.WriteNumber(null, v));

    public static void WriteList(this JsonDocWriter writer, string? propertyName, List<bool>? list) => WriteSequence("WriteList: ", writer, propertyName, list, static (w, v) => w.WriteBoolean(null, v));

    /// <summary>
    /// Writes a tree, reporting each bad entry (an absent node, an empty one, a number JSON cannot hold) to the
    /// handler before anything of it is written. The handler's true leaves the entry out and goes on, so the text
    /// stays valid; false, or no handler, stops at once and the call answers false. A bad node at the top has
    /// nothing to skip and answers false.
    /// </summary>
    public static bool WriteJsonData(this JsonDocWriter writer, JsonDocNode? jd, Func<JsonDocNode?, string, bool>? errorHandler = null)
    {
        string? problem = ProblemOf(jd, "Null JsonData");
        if (problem is not null)
        {
            errorHandler?.Invoke(jd, problem);
            return false;
        }

        try
        {
            return WriteTree(writer, jd!, null, errorHandler);
        }
        catch (InvalidOperationException exception)
        {
            errorHandler?.Invoke(jd, "WriteJsonData: " + exception.Message);
            return false;
        }
    }

    /// <summary>The tree as compact JSON, or the empty text with the reasons sent to the handler.</summary>
    public static string SafeToJson(this JsonDocNode? jd, Action<string>? errorHandler = null)
    {
        if (jd is null)
        {
            return string.Empty;
        }

        JsonDocWriter? writer = BeginJson(false, false);
        if (writer is null)
        {
            errorHandler?.Invoke("Cannot write json");
            return string.Empty;
        }

        bool written = writer.WriteJsonData(jd, (_, message) =>
        {
            errorHandler?.Invoke(message);
            return false;
        });
        string? text = EndJson();
        if (written)
        {
            return text ?? string.Empty;
        }

        errorHandler?.Invoke("Failed to write json");
        return string.Empty;
    }

    private static bool WriteTree(JsonDocWriter writer, JsonDocNode jd, string? name, Func<JsonDocNode?, string, bool>? errorHandler)
    {
        switch (jd.Kind)
        {
            case JsonDocKind.Object:
                writer.WriteStartObject(name);
                foreach (KeyValuePair<string, JsonDocNode?> member in jd.Members)
                {
                    if (!WriteChild(writer, jd, member.Value, member.Key, "Null or invalid object value", errorHandler))
                    {
                        return false;
                    }
                }

                writer.WriteEndObject();
                return true;
            case JsonDocKind.Array:
                writer.WriteStartArray(name);
                foreach (JsonDocNode? element in jd.Elements)
                {
                    if (!WriteChild(writer, jd, element, null, "Null array element", errorHandler))
                    {
                        return false;
                    }
                }

                writer.WriteEndArray();
                return true;
            default:
                writer.WriteNode(jd, name);
                return true;
        }
    }

    /// <summary>False stops the parent; a skipped child answers true.</summary>
    private static bool WriteChild(JsonDocWriter writer, JsonDocNode parent, JsonDocNode? child, string? name, string absentMessage, Func<JsonDocNode?, string, bool>? errorHandler)
    {
        string? problem = ProblemOf(child, absentMessage);
        if (problem is not null)
        {
            // An absent entry is the parent's to report; a bad node reports itself.
            return errorHandler?.Invoke(child is null ? parent : child, problem) ?? false;
        }

        return WriteTree(writer, child!, name, errorHandler);
    }

    private static string? ProblemOf(JsonDocNode? node, string absentMessage) => node switch
    {
        null => absentMessage,
        { Kind: JsonDocKind.Empty } => "Invalid JsonData",
        { Kind: JsonDocKind.Double } when !double.IsFinite(node.GetDouble()) => "Invalid JsonData",
        _ => null,
    };

    private static void WriteSequence<T>(string tag, JsonDocWriter writer, string? propertyName, IReadOnlyList<T>? items, Action<JsonDocWriter, T> writeOne) => Guarded(tag, () =>
    {
        if (items is null)
        {
            writer.WriteNull(propertyName);
            return;
        }

        writer.WriteStartArray(propertyName);
        foreach (T item in items)
        {
            writeOne(writer, item);
        }

        writer.WriteEndArray();
    });

    private static void Guarded(string tag, Action write)
    {
        try
        {
            write();
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException)
        {
            Log.Error(tag + exception.Message);
        }
    }
}
