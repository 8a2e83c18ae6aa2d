using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Platform.Storage;

/// <summary>
/// The preference file: <c>{"format":1,"entries":{"key":{"int":5},"k2":{"float":"1.5"},"k3":{"string":"x"}}}</c>.
/// Floats are text in the invariant culture so NaN and the infinities survive, and "R" keeps every bit.
/// </summary>
internal static class PreferenceFileFormat
{
    private const int Version = 1;
    private const string FormatProperty = "format";
    private const string EntriesProperty = "entries";
    private const string IntProperty = "int";
    private const string FloatProperty = "float";
    private const string StringProperty = "string";

    /// <summary>Encodes the table into <paramref name="output"/>, which a caller may keep and reuse from flush to flush.</summary>
    public static void Write(PreferenceTable table, IBufferWriter<byte> output)
    {
        using var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        Span<char> floatText = stackalloc char[32];
        writer.WriteStartObject();
        writer.WriteNumber(FormatProperty, Version);
        writer.WriteStartObject(EntriesProperty);
        foreach (KeyValuePair<string, PreferenceValue> entry in table.Entries)
        {
            writer.WriteStartObject(entry.Key);
            PreferenceValue value = entry.Value;
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumber(IntProperty, value.Int);
                    break;
                case PreferenceKind.Float:
                    value.Float.TryFormat(floatText, out int length, "R", CultureInfo.InvariantCulture);
                    writer.WriteString(FloatProperty, floatText[..length]);
                    break;
                default:
                    writer.WriteString(StringProperty, value.String);
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    /// <summary>
    /// Reads a whole file, with or without a byte-order mark. Entries that are malformed on their own (a key that is not
    /// valid text, a value of no known kind, however deeply nested) are left out and their keys, as written in the file,
    /// added to <paramref name="skippedKeys"/>; a file that is not this format as a whole throws.
    /// </summary>
    /// <exception cref="JsonException">The bytes are not JSON.</exception>
    /// <exception cref="InvalidDataException">The JSON is not a preference file.</exception>
    public static PreferenceTable Read(ReadOnlyMemory<byte> bytes, List<string> skippedKeys)
    {
        ReadOnlySpan<byte> byteOrderMark = [0xEF, 0xBB, 0xBF];
        if (bytes.Span.StartsWith(byteOrderMark))
        {
            bytes = bytes[byteOrderMark.Length..];
        }

        // The parser is not recursive, so a deep value costs no stack; depth alone never rejects the file.
        using JsonDocument document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = int.MaxValue });
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("the top level is not an object");
        }

        if (!root.TryGetProperty(FormatProperty, out JsonElement format)
            || format.ValueKind != JsonValueKind.Number
            || !format.TryGetInt32(out int version)
            || version != Version)
        {
            throw new InvalidDataException($"\"{FormatProperty}\" is not {Version}");
        }

        if (!root.TryGetProperty(EntriesProperty, out JsonElement entries) || entries.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"\"{EntriesProperty}\" is not an object");
        }

        var table = new PreferenceTable();
        foreach (JsonProperty entry in entries.EnumerateObject())
        {
            bool named = TryGetName(entry, out string name);
            if (named && TryReadValue(entry.Value, out PreferenceValue value))
            {
                table.Set(name, value);
            }
            else
            {
                skippedKeys.Add(named ? name : RawName(entry));
            }
        }

        table.Changed = false;
        return table;
    }

    private static bool TryReadValue(JsonElement element, out PreferenceValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        using JsonElement.ObjectEnumerator properties = element.EnumerateObject();
        if (!properties.MoveNext())
        {
            return false;
        }

        JsonProperty only = properties.Current;
        if (properties.MoveNext())
        {
            return false;
        }

        JsonElement field = only.Value;
        switch (only.Name)
        {
            case IntProperty when field.ValueKind == JsonValueKind.Number && field.TryGetInt32(out int intValue):
                value = PreferenceValue.Of(intValue);
                return true;
            case FloatProperty when TryGetText(field, out string text)
                && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float floatValue):
                value = PreferenceValue.Of(floatValue);
                return true;
            case StringProperty when TryGetText(field, out string text):
                value = PreferenceValue.Of(text);
                return true;
            default:
                return false;
        }
    }

    /// <summary>An escaped lone surrogate makes the key unreadable rather than throwing.</summary>
    private static bool TryGetName(JsonProperty entry, out string name)
    {
        try
        {
            name = entry.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    /// <summary>The key as the file spells it, escapes and all, for naming an entry whose key is not valid text.</summary>
    private static string RawName(JsonProperty entry)
    {
        string raw = entry.ToString();
        string value = entry.Value.GetRawText();
        string quotedName = raw.EndsWith(value, StringComparison.Ordinal) ? raw[..^value.Length].TrimEnd().TrimEnd(':').TrimEnd() : raw;
        return quotedName.Length >= 2 && quotedName[0] == '"' && quotedName[^1] == '"' ? quotedName[1..^1] : quotedName;
    }

    /// <summary>Reads a JSON string; an escaped lone surrogate makes it unreadable rather than throwing.</summary>
    private static bool TryGetText(JsonElement element, out string text)
    {
        text = "";
        if (element.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        try
        {
            text = element.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
