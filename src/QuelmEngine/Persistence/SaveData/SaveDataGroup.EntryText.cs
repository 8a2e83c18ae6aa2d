/*
 * Turns keys and their stored values into one-line texts and back. On the way out, Serialize walks
 * the registry, the instance SerializeEntry finds each key's type row, GetValue reads the value as
 * text, and the static SerializeEntry joins and escapes the parts. On the way in, Deserialize
 * takes the text line by line, the static DeserializeEntry splits a line without touching the
 * store, and SetValue parses the value and writes it. The type row picks the typed read or parse
 * in both directions, so GetValue and SetValue must accept each other's text for every type they
 * handle.
 */
using System.Globalization;
using System.Text;
using Platform.Diagnostics;

namespace QuelmEngine.SaveData;

/// <summary>
/// Entry text: one line per key, "key|TYPE|value", for the developer pages. Value texts are invariant (numbers in
/// their shortest round-trip form, no thousands separators), and a line's value has its backslashes and line breaks
/// escaped so that a group text always reads back line by line.
/// </summary>
public sealed partial class SaveDataGroup
{
    private const char ENTRY_SEPARATOR = '|';
    /// <summary>
    /// With the invariant culture this gives MM/dd/yyyy HH:mm:ss, so a text carries whole seconds
    /// only: fractions of a second and the DateTime's Kind do not survive a trip through it.
    /// </summary>
    private const string DATE_TIME_FORMAT = "G";

    /// <summary>
    /// Returns null when there is no back-end, no such key or no text for its type. The lookup has
    /// a side effect: a key that the back-end holds but the registry lacks is adopted and the
    /// registry is stored again.
    /// </summary>
    public string? SerializeEntry(string key)
    {
        if (_pBackend is null)
        {
            return null;
        }

        KeyData? keyData = FindKeyData(key);
        if (keyData is null)
        {
            Log.Info(LOG_TAG + "SerializeEntry: Failed to find key: " + key);
            return null;
        }

        // The table has a row for UNKNOWN, so a freshly adopted key passes this check and is
        // turned away at the next one, where GetValue has no text for it.
        ValueTypeData? row = GetValueTypeData(keyData._valueType);
        if (row is null)
        {
            Log.Info(LOG_TAG + "SerializeEntry: Failed to find value type data for type: " + keyData._valueType);
            return null;
        }

        string? valueStr = GetValue(key, row);
        if (valueStr is null)
        {
            Log.Info(LOG_TAG + "SerializeEntry: Failed to get value string for key: " + key);
            return null;
        }

        return SerializeEntry(key, row, valueStr);
    }

    /// <summary>
    /// Reads nothing from the group, so it can format any key and value. A null value text gives
    /// the same line as an empty one, for example "name|STRING|".
    /// </summary>
    public static string? SerializeEntry(string key, ValueTypeData? valueTypeData, string? valueStr)
    {
        if (valueTypeData is null)
        {
            return null;
        }

        // The 2 is for the two separators. Escapes may need more room, in which case the builder
        // grows.
        StringBuilder line = new(key.Length + valueTypeData._serializedTypeId.Length + (valueStr?.Length ?? 0) + 2);
        line.Append(key).Append(ENTRY_SEPARATOR).Append(valueTypeData._serializedTypeId).Append(ENTRY_SEPARATOR);
        AppendEscaped(line, valueStr);
        return line.ToString();
    }

    /// <summary>The raw value text of a key read as the row's type; null for a type without a text form.</summary>
    public string? GetValue(string key, ValueTypeData valueTypeData)
    {
        // Without the invariant culture a device set to a decimal comma would print 1.5 as "1,5",
        // which SetValue could not read back as the same number.
        CultureInfo invariant = CultureInfo.InvariantCulture;
        switch (valueTypeData._valueType)
        {
            case EValueType.INT: return GetInt(key, 0).ToString(invariant);
            case EValueType.FLOAT: return GetFloat(key, 0f).ToString("R", invariant);
            // The default is null, not "", so that a missing string is reported as having no text,
            // while the other types fall back to the text of their default value.
            case EValueType.STRING: return GetString(key, null);
            case EValueType.BOOL: return GetBool(key, false) ? "True" : "False";
            case EValueType.LONG: return GetLong(key, 0).ToString(invariant);
            case EValueType.ULONG: return GetULong(key, 0).ToString(invariant);
            case EValueType.DOUBLE: return GetDouble(key, 0).ToString("R", invariant);
            case EValueType.DATE_TIME: return GetDateTime(key, DateTime.MinValue).ToString(DATE_TIME_FORMAT, invariant);
            default:
                Log.Error(LOG_TAG + "GetValue: Unexpected value type: " + valueTypeData._valueType);
                return null;
        }
    }

    /// <summary>Parses the raw text as the row's type and writes it; true only when the value was written.</summary>
    public bool SetValue(string key, string? valueStr, ValueTypeData? valueTypeData)
    {
        CultureInfo invariant = CultureInfo.InvariantCulture;
        // Parsing needs a non-null text. Null becomes "", which none of the parsers accept, so it
        // ends in ParseFailed; the STRING case passes the untouched argument on and so keeps null
        // apart from "".
        string text = valueStr ?? "";
        // A missing row is treated as NULL and ends in the default case with UNKNOWN, where
        // nothing is written.
        switch (valueTypeData?._valueType ?? EValueType.NULL)
        {
            case EValueType.INT:
                // Integer style takes surrounding spaces and a leading sign but no separators or
                // decimals. A number out of range fails as well: "2147483648" is refused for INT
                // yet accepted for LONG.
                return int.TryParse(text, NumberStyles.Integer, invariant, out int intValue)
                    ? WriteInt(key, intValue)
                    : ParseFailed("int", text);
            case EValueType.FLOAT:
                // Float style also takes an exponent, which the shortest round-trip form uses for
                // very large and very small numbers, such as "1E+20".
                return float.TryParse(text, NumberStyles.Float, invariant, out float floatValue)
                    ? WriteFloat(key, floatValue)
                    : ParseFailed("float", text);
            case EValueType.STRING:
                return WriteString(key, valueStr);
            case EValueType.BOOL:
                return bool.TryParse(text, out bool boolValue)
                    ? WriteBool(key, boolValue)
                    : ParseFailed("bool", text);
            case EValueType.LONG:
                return long.TryParse(text, NumberStyles.Integer, invariant, out long longValue)
                    ? WriteLong(key, longValue)
                    : ParseFailed("long", text);
            case EValueType.ULONG:
                return ulong.TryParse(text, NumberStyles.Integer, invariant, out ulong ulongValue)
                    ? WriteULong(key, ulongValue)
                    : ParseFailed("ulong", text);
            case EValueType.DOUBLE:
                return double.TryParse(text, NumberStyles.Float, invariant, out double doubleValue)
                    ? WriteDouble(key, doubleValue)
                    : ParseFailed("double", text);
            case EValueType.DATE_TIME:
                return DateTime.TryParse(text, invariant, DateTimeStyles.None, out DateTime dateValue)
                    ? WriteDateTime(key, dateValue)
                    : ParseFailed("DateTime", text);
            default:
                Log.Error(LOG_TAG + "SetValue: Unexpected value type: " + (valueTypeData?._valueType ?? EValueType.NULL));
                return false;
        }
    }

    /// <summary>Every registered key's entry line in registry order, each followed by a line feed.</summary>
    public string Serialize()
    {
        StringBuilder text = new();
        // The loop runs over a copy, so a registry change during a read cannot disturb it.
        KeyData[] entries = _keyDataList.ToArray();
        for (int i = 0; i < entries.Length; i++)
        {
            string? line = SerializeEntry(entries[i]._key);
            // An entry without a text, such as one still typed UNKNOWN, is left out, so the result
            // can have fewer lines than the registry has keys.
            if (string.IsNullOrEmpty(line))
            {
                Log.Error(LOG_TAG + "Serialize: Failed to serialize entry: " + i.ToString(CultureInfo.InvariantCulture) + ": " + entries[i]._key);
                continue;
            }

            text.Append(line).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>
    /// True only when the line was split and its value was also written. The type comes from the
    /// line, not from the registry, so a line can name another type than the key has now.
    /// </summary>
    public bool DeserializeEntry(string serialized)
    {
        if (!DeserializeEntry(serialized, out string? key, out ValueTypeData? row, out string? valueStr))
        {
            Log.Error(LOG_TAG + "DeserializeEntry: Failed to deserialize entry: " + serialized);
            return false;
        }

        return SetValue(key!, valueStr, row);
    }

    /// <summary>Splits one line; the value text, unescaped, is everything after the second '|'.</summary>
    public static bool DeserializeEntry(string serialized, out string? keyOut, out ValueTypeData? valueTypeDataOut, out string? valueStrOut)
    {
        // The outputs are filled as the parts are found: after a failure on the type, keyOut
        // already holds the key while the other two are null. Use them only when the result is
        // true.
        keyOut = null;
        valueTypeDataOut = null;
        valueStrOut = null;
        int first = serialized.IndexOf(ENTRY_SEPARATOR);
        // Catches a missing separator (-1) and an empty key (0), so a blank line is refused here.
        if (first < 1)
        {
            Log.Error(S_LOG_TAG + "DeserializeEntry: Failed to find key string in entry: " + serialized);
            return false;
        }

        keyOut = serialized.Substring(0, first);
        int second = serialized.IndexOf(ENTRY_SEPARATOR, first + 1);
        // Catches a missing second separator (-1) and an empty type text. In "lives|INT|3" first
        // is 5 and second is 9, which passes because 9 is not below 7.
        if (second < first + 2)
        {
            Log.Error(S_LOG_TAG + "DeserializeEntry: Failed to find value type string in entry: " + serialized);
            return false;
        }

        // Continuing the example, this takes 9 - 5 - 1 = 3 characters from index 6, "INT", and the
        // value starts at index 10.
        string typeId = serialized.Substring(first + 1, second - first - 1);
        ValueTypeData? row = GetValueTypeData(typeId);
        if (row is null)
        {
            Log.Error(S_LOG_TAG + "DeserializeEntry: Failed to find value type: '" + typeId + "' for entry '" + serialized + "'");
            return false;
        }

        valueTypeDataOut = row;
        // Later separators belong to the value, so a string such as "a|b" needs no escape for
        // them.
        valueStrOut = Unescape(serialized.Substring(second + 1));
        return true;
    }

    /// <summary>Writes every line; a bad line is logged and skipped, an invalid key ends the whole text.</summary>
    public void Deserialize(string serialized)
    {
        using StringReader reader = new(serialized);
        while (reader.ReadLine() is { } line)
        {
            // A failed line does not undo the lines already written before it.
            if (!DeserializeEntry(line))
            {
                Log.Error(LOG_TAG + "Deserialize: Failed to deserialize entry: " + line);
            }
        }
    }

    /// <summary>
    /// Gives the parse branches of SetValue a logged false, so that each can stay a single
    /// expression.
    /// </summary>
    private bool ParseFailed(string typeName, string text)
    {
        Log.Error(LOG_TAG + "SetValue: Failed to parse value as " + typeName + ": " + text);
        return false;
    }

    /// <summary>
    /// Both line break characters are escaped because ReadLine ends a line at either of them. The
    /// backslash must be escaped too, or a value that really contains a backslash followed by n
    /// would come back as a line break.
    /// </summary>
    private static void AppendEscaped(StringBuilder line, string? value)
    {
        if (value is null)
        {
            return;
        }

        foreach (char c in value)
        {
            switch (c)
            {
                case '\\': line.Append("\\\\"); break;
                case '\n': line.Append("\\n"); break;
                case '\r': line.Append("\\r"); break;
                default: line.Append(c); break;
            }
        }
    }

    /// <summary>
    /// Reverses AppendEscaped in one pass from left to right. Separate replacements would go wrong
    /// on a doubled backslash followed by n, which must become one backslash and the letter n, not
    /// a line break.
    /// </summary>
    private static string Unescape(string text)
    {
        if (text.IndexOf('\\') < 0)
        {
            return text;
        }

        StringBuilder value = new(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // The '\0' after the last character matches no escape, so a lone backslash at the end
            // is kept as it is.
            char next = i + 1 < text.Length ? text[i + 1] : '\0';
            // The pattern after "is" covers all three characters, so the backslash test applies to
            // each. An unknown pair such as \t falls through and keeps both characters.
            if (c == '\\' && next is '\\' or 'n' or 'r')
            {
                value.Append(next switch { 'n' => '\n', 'r' => '\r', _ => '\\' });
                // Skips the second character of the pair, so it is not read as the start of
                // another escape.
                i++;
            }
            else
            {
                value.Append(c);
            }
        }

        return value.ToString();
    }
}
