namespace Platform.Storage;

/// <summary>
/// The in-memory entries shared by every store: typed reads that fall back to the caller's default,
/// and a change flag that the file store uses to skip needless writes.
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

    public int GetInt(string? key, int defaultValue) =>
        TryGet(key, PreferenceKind.Int, out PreferenceValue value) ? value.Int : defaultValue;

    public float GetFloat(string? key, float defaultValue) =>
        TryGet(key, PreferenceKind.Float, out PreferenceValue value) ? value.Float : defaultValue;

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
