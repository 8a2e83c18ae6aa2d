/*
 * Turns pairs, records and objects into separated text and back through callbacks, so callers need
 * no shared data structure. The static methods do the work with explicit separators; the instance
 * methods supply the separators and null text fixed at construction and collect output in _sb. The
 * layers nest: a list holds objects, records hold pairs, and a pair holds a key and a value, so
 * two records can read "a=1;b=2#c=3". Objects take part through ISerializable, whose properties
 * are written in order and read back by position.
 */
using System.Text;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Pairs, records and object lists as one line of text with single-character separators and no escaping: callers keep
/// their separators out of keys and values. An instance reuses one text builder, so it serves one serialising call at a
/// time. Reading splits at every separator and keeps empty pieces; a piece without a key/value separator reads as a key
/// with no value at its own position, and an empty text reads as no pairs.
/// </summary>
public sealed class SimpleDataSerializer
{
    public const string LOG_TAG = "[SimpleDataSerializer] ";
    public const char DEFAULT_RECORD_SEPARATOR = '#';
    public const char DEFAULT_PAIR_SEPARATOR = ';';
    public const char DEFAULT_KEY_VALUE_SEPARATOR = '=';
    /// <summary>
    /// Stands one level above the pair separator in SerializeList and DeserializeList, so it must
    /// not occur in any element's text.
    /// </summary>
    public const char DEFAULT_LIST_SEPARATOR = '\u00AC';
    /// <summary>
    /// Fills the record separator of an instance built for pairs alone. Nothing here tests for it,
    /// so record calls on such an instance would use it like any other character.
    /// </summary>
    public const char INVALID_SEPARATOR = '\u0000';

    private readonly char _recordSeparator;
    private readonly char _pairSeparator;
    private readonly char _keyValueSeparator;
    /// <summary>
    /// Text that represents a null value. With it set, a null is written as this text and the text
    /// is read back as null; without it, SerializePairs leaves such a pair out.
    /// </summary>
    private readonly string? _nullValue;
    /// <summary>
    /// Each instance method empties this before filling it, and the getters run while it fills. A
    /// getter that called the same instance would wipe the text written so far.
    /// </summary>
    private readonly StringBuilder _sb = new();

    public SimpleDataSerializer() : this(DEFAULT_RECORD_SEPARATOR, DEFAULT_PAIR_SEPARATOR, DEFAULT_KEY_VALUE_SEPARATOR, null)
    {
    }

    public SimpleDataSerializer(string? nullValue) : this(DEFAULT_RECORD_SEPARATOR, DEFAULT_PAIR_SEPARATOR, DEFAULT_KEY_VALUE_SEPARATOR, nullValue)
    {
    }

    public SimpleDataSerializer(char pairSeparator, char keyValueSeparator, string? nullValue)
        : this(INVALID_SEPARATOR, pairSeparator, keyValueSeparator, nullValue)
    {
    }

    public SimpleDataSerializer(char recordSeparator, char pairSeparator, char keyValueSeparator, string? nullValue)
    {
        _recordSeparator = recordSeparator;
        _pairSeparator = pairSeparator;
        _keyValueSeparator = keyValueSeparator;
        _nullValue = nullValue;
    }

    public delegate string? DSerialize();

    public delegate void DDeserialize(string? serializedValue);

    /// <summary>An object that reads and writes itself as a fixed, ordered list of properties.</summary>
    public interface ISerializable
    {
        /// <summary>
        /// The order is part of the format, because reading ignores the keys and goes by position.
        /// Inserting or reordering properties changes what existing text is read into.
        /// </summary>
        IReadOnlyList<SerializableProperty> GetKeySerializableProperties();
    }

    /// <summary>
    /// Each part may be null: a null key keeps the property from being written, a null writer
    /// counts as a null value, and a null reader makes reading that property log an error.
    /// </summary>
    public readonly struct SerializableProperty
    {
        public readonly string? _key;
        public readonly DSerialize? _serialize;
        public readonly DDeserialize? _deserialize;

        public SerializableProperty(string? key, DSerialize? serialize, DDeserialize? deserialize)
        {
            _key = key;
            _serialize = serialize;
            _deserialize = deserialize;
        }
    }

    public static void SerializeKeyValue(string key, string? value, char keyValueSeparator, string? nullValue, StringBuilder sb)
    {
        // Appending a null string adds nothing, so when value and null text are both null the
        // result is the key and the separator, as in "a=".
        sb.Append(key).Append(keyValueSeparator).Append(value ?? nullValue);
    }

    /// <summary>Appends to sb without emptying it. A pair without a key is skipped before its value is asked for.</summary>
    public static void SerializePairs(
        int pairCount, Func<int, string?>? getKey, Func<int, string?>? getValue,
        char pairSeparator, char keyValueSeparator, string? nullValue, StringBuilder sb)
    {
        if (getKey is null || getValue is null)
        {
            return;
        }

        // The index cannot tell whether a separator is due, because earlier pairs may have been
        // skipped. If pair 0 has no key and pairs 1 and 2 are a and b, the text is "a=1;b=2" with
        // no leading separator.
        bool first = true;
        for (int i = 0; i < pairCount; i++)
        {
            string? key = getKey(i);
            if (key is null)
            {
                continue;
            }

            string? value = getValue(i);
            // The pair is dropped whole, without a separator to mark its place.
            if (value is null && nullValue is null)
            {
                continue;
            }

            if (!first)
            {
                sb.Append(pairSeparator);
            }

            first = false;
            SerializeKeyValue(key, value, keyValueSeparator, nullValue, sb);
        }
    }

    /// <summary>Empties sb first; a record that writes no pair still takes its place between separators.</summary>
    public static void SerializeRecords(
        int recordCount, Func<int, int>? getPairCount, Func<int, int, string?>? getKey, Func<int, int, string?>? getValue,
        char recordSeparator, char pairSeparator, char keyValueSeparator, string? nullValue, StringBuilder sb)
    {
        // Cleared before the callback check, so missing callbacks leave sb empty instead of
        // holding earlier text.
        sb.Clear();
        if (getPairCount is null || getKey is null || getValue is null)
        {
            return;
        }

        for (int record = 0; record < recordCount; record++)
        {
            /// <summary>
            /// Goes by the index, unlike the pairs, so an empty record keeps its place: pair counts
            /// of 1, 0 and 1 give "a=1##b=2".
            /// </summary>
            if (record > 0)
            {
                sb.Append(recordSeparator);
            }

            /// <summary>
            /// A lambda captures the variable, not its value, and a for loop has one variable for
            /// all its rounds. The copy ties both lambdas to this record.
            /// </summary>
            int recordIndex = record;
            SerializePairs(getPairCount(record), i => getKey(recordIndex, i), i => getValue(recordIndex, i), pairSeparator, keyValueSeparator, nullValue, sb);
        }
    }

    /// <summary>Parts after a second key/value separator are dropped; a piece without one is a key with no value.</summary>
    public static void DeserializeKeyValue(string data, Action<string, string?> setPair, char keyValueSeparator, string? nullValue)
    {
        // "a=1=2" gives key "a" and value "1", "a=" gives an empty value, and "a" alone gives a
        // null value whatever the null text is.
        int split = data.IndexOf(keyValueSeparator);
        if (split < 0)
        {
            setPair(data, null);
            return;
        }

        int end = data.IndexOf(keyValueSeparator, split + 1);
        string value = end < 0 ? data.Substring(split + 1) : data.Substring(split + 1, end - split - 1);
        setPair(data.Substring(0, split), nullValue is not null && value == nullValue ? null : value);
    }

    /// <summary>An absent text reports nothing; the empty text reports a count of 0.</summary>
    public static void DeserializePairs(
        string? data, Action<int>? setPairCount, Action<int, string, string?> setPair,
        char pairSeparator, char keyValueSeparator, string? nullValue)
    {
        // Checked before the data, so a missing callback throws even when there is no text to
        // read.
        ArgumentNullException.ThrowIfNull(setPair);
        if (data is null)
        {
            return;
        }

        if (data.Length == 0)
        {
            // Split would turn the empty text into one empty piece and so report one pair, hence
            // the separate case.
            setPairCount?.Invoke(0);
            return;
        }

        string[] pieces = data.Split(pairSeparator);
        // The count is reported before the first pair so that a receiver can size its storage. It
        // counts empty pieces too: "a=1;;b=2" reports 3, and index 1 arrives with an empty key and
        // a null value.
        setPairCount?.Invoke(pieces.Length);
        for (int i = 0; i < pieces.Length; i++)
        {
            int index = i;
            DeserializeKeyValue(pieces[i], (key, value) => setPair(index, key, value), keyValueSeparator, nullValue);
        }
    }

    public static void DeserializeRecords(
        string? data, Action<int>? setRecordCount, Action<int, int>? setPairCount, Action<int, int, string, string?> setPair,
        char recordSeparator, char pairSeparator, char keyValueSeparator, string? nullValue)
    {
        ArgumentNullException.ThrowIfNull(setPair);
        if (data is null)
        {
            return;
        }

        // There is no special case for empty text here: Split returns one empty piece, so one
        // record with 0 pairs is reported. "a=1##b=2" gives three records with 1, 0 and 1 pairs.
        string[] records = data.Split(recordSeparator);
        setRecordCount?.Invoke(records.Length);
        for (int r = 0; r < records.Length; r++)
        {
            int record = r;
            // The record number is bound into both callbacks so that DeserializePairs can stay
            // unaware of records. A missing count callback is passed on as null instead of being
            // wrapped.
            DeserializePairs(
                records[r],
                setPairCount is null ? null : count => setPairCount(record, count),
                (index, key, value) => setPair(record, index, key, value),
                pairSeparator, keyValueSeparator, nullValue);
        }
    }

    public string SerializeRecords(int recordCount, Func<int, int>? getPairCount, Func<int, int, string?>? getKey, Func<int, int, string?>? getValue)
    {
        SerializeRecords(recordCount, getPairCount, getKey, getValue, _recordSeparator, _pairSeparator, _keyValueSeparator, _nullValue, _sb);
        return _sb.ToString();
    }

    public string SerializePairs(int pairCount, Func<int, string?>? getKey, Func<int, string?>? getValue)
    {
        // The static SerializePairs appends, so the builder has to be emptied here; the static
        // SerializeRecords does that itself.
        _sb.Clear();
        SerializePairs(pairCount, getKey, getValue, _pairSeparator, _keyValueSeparator, _nullValue, _sb);
        return _sb.ToString();
    }

    public string SerializeProperties(IReadOnlyList<SerializableProperty> properties, char? pairSeparator = null, char? keyValueSeparator = null)
    {
        // The optional separators replace the instance's own for this call alone. Reading the text
        // back needs the same ones.
        _sb.Clear();
        SerializePairs(
            properties.Count,
            i => properties[i]._key,
            i => properties[i]._serialize?.Invoke(),
            pairSeparator ?? _pairSeparator,
            keyValueSeparator ?? _keyValueSeparator,
            _nullValue,
            _sb);
        return _sb.ToString();
    }

    public void DeserializeRecords(string? data, Action<int>? setRecordCount, Action<int, int>? setPairCount, Action<int, int, string, string?> setPair) =>
        DeserializeRecords(data, setRecordCount, setPairCount, setPair, _recordSeparator, _pairSeparator, _keyValueSeparator, _nullValue);

    public void DeserializePairs(string? data, Action<int>? setPairCount, Action<int, string, string?> setPair) =>
        DeserializePairs(data, setPairCount, setPair, _pairSeparator, _keyValueSeparator, _nullValue);

    /// <summary>Matches pairs to properties by position; a reader that fails is logged and the next pair follows.</summary>
    public void DeserializeProperties(IReadOnlyList<SerializableProperty> properties, string? data, char? pairSeparator = null, char? keyValueSeparator = null)
    {
        DeserializePairs(
            data,
            null,
            (index, _, value) =>
            {
                // Surplus pairs are ignored. When there are fewer pairs than properties, the
                // remaining readers are not called and their targets keep the values they had.
                if (index >= properties.Count)
                {
                    return;
                }

                SerializableProperty property = properties[index];
                try
                {
                    if (property._deserialize is null)
                    {
                        // Thrown inside the try so that a missing reader takes the same logging
                        // path as a failing one, and the pairs after it are still read.
                        throw new InvalidOperationException("The property has no reader.");
                    }

                    property._deserialize(value);
                }
                catch (Exception exception)
                {
                    Log.Error("[SimpleDataSerializer]  An exception was thrown in SerializableProperty._deserialize(): key = \"" + property._key +
                        "\", serialized value = \"" + value + "\". The exception was:");
                    Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}", LOG_TAG, exception));
                }
            },
            pairSeparator ?? _pairSeparator,
            keyValueSeparator ?? _keyValueSeparator,
            _nullValue);
    }

    /// <summary>
    /// Makes a new instance per call, so a property whose writer calls Serialize again gets its own
    /// builder.
    /// </summary>
    public static string Serialize(ISerializable obj) => new SimpleDataSerializer().SerializeProperties(obj.GetKeySerializableProperties());

    public static T Deserialize<T>(string? data) where T : ISerializable, new()
    {
        T result = new();
        // The readers come from the new object and write into it, so nothing is assigned here.
        // Null or empty text calls no reader and leaves the object as its constructor made it.
        new SimpleDataSerializer().DeserializeProperties(result.GetKeySerializableProperties(), data);
        return result;
    }

    public static string SerializeList(IReadOnlyList<ISerializable> list, char? pairSeparator = null, char? keyValueSeparator = null, char? listSeparator = null)
    {
        SimpleDataSerializer serializer = new();
        // The list needs its own builder, because the shared serializer empties its builder for
        // each element.
        StringBuilder text = new();
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0)
            {
                text.Append(listSeparator ?? DEFAULT_LIST_SEPARATOR);
            }

            text.Append(serializer.SerializeProperties(list[i].GetKeySerializableProperties(), pairSeparator, keyValueSeparator));
        }

        return text.ToString();
    }

    public static T[] DeserializeList<T>(string? data, char? pairSeparator = null, char? keyValueSeparator = null, char? listSeparator = null)
        where T : ISerializable, new()
    {
        // An empty list is written as the empty text, which therefore has to read as no elements;
        // Split alone would yield one.
        if (string.IsNullOrEmpty(data))
        {
            return Array.Empty<T>();
        }

        SimpleDataSerializer serializer = new();
        string[] pieces = data.Split(listSeparator ?? DEFAULT_LIST_SEPARATOR);
        T[] result = new T[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            // Each piece gives an object, even an empty one, whose readers are then not called. A
            // trailing list separator thus adds a last element in its constructed state.
            result[i] = new T();
            serializer.DeserializeProperties(result[i].GetKeySerializableProperties(), pieces[i], pairSeparator, keyValueSeparator);
        }

        return result;
    }
}
