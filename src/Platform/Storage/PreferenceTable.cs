using System.Globalization;

namespace Platform.Storage;

/// <summary>
/// The in-memory entries shared by every store: typed reads that fall back to the caller's default,
/// and a change flag that the file store uses to skip needless writes. A number read as the other numeric kind
/// converts when the conversion is exact, and text read as a number converts when it parses in the invariant
/// culture; a read never changes the stored entry.
/// </summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, PreferenceValue> _entries = new(StringComparer.Ordinal);

    public int Count => _entries.Count;

    /// <summary>Whether anything was written or deleted since the flag was last cleared.</summary>
    public bool Changed { get; set; }

    /// <summary>A copy, so callers may delete keys while they walk it.</summary>
    public IReadOnlyCollection<string> Keys => _entries.Keys.ToArray();

    public IEnumerable<KeyValuePair<string, PreferenceValue>> Entries => _entries;

    public bool HasKey(string? key) => _entries.ContainsKey(key ?? "");

    public PreferenceKind KindOf(string? key) =>
        _entries.TryGetValue(key ?? "", out PreferenceValue value) ? value.Kind : PreferenceKind.None;

    public int GetInt(string? key, int defaultValue)
    {
        if (!_entries.TryGetValue(key ?? "", out PreferenceValue value))
        {
            return defaultValue;
        }

        return value.Kind switch
        {
            PreferenceKind.Int => value.Int,
            PreferenceKind.Float when value.Float == MathF.Truncate(value.Float)
                && value.Float >= int.MinValue && value.Float < -(float)int.MinValue => (int)value.Float,
            PreferenceKind.String when int.TryParse(value.String, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) => parsed,
            _ => defaultValue,
        };
    }

    public float GetFloat(string? key, float defaultValue)
    {
        if (!_entries.TryGetValue(key ?? "", out PreferenceValue value))
        {
            return defaultValue;
        }

        return value.Kind switch
        {
            PreferenceKind.Float => value.Float,
            PreferenceKind.Int when (double)(float)value.Int == value.Int => value.Int,
            PreferenceKind.String when float.TryParse(value.String, NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed) => parsed,
            _ => defaultValue,
        };
    }

    public string GetString(string? key, string defaultValue) =>
        TryGet(key, PreferenceKind.String, out PreferenceValue value) ? value.String : defaultValue;

    public void Set(string? key, PreferenceValue value)
    {
        _entries[key ?? ""] = value;
        Changed = true;
    }

    public void Delete(string? key)
    {
        if (_entries.Remove(key ?? ""))
        {
            Changed = true;
        }
    }

    public void Clear()
    {
        if (_entries.Count > 0)
        {
            _entries.Clear();
            Changed = true;
        }
    }

    private bool TryGet(string? key, PreferenceKind kind, out PreferenceValue value) =>
        _entries.TryGetValue(key ?? "", out value) && value.Kind == kind;
}
