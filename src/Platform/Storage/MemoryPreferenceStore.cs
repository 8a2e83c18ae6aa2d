namespace Platform.Storage;

/// <summary>A store that lives only in memory, for tests: <see cref="Flush"/> just counts.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceTable _table = new();

    public int FlushCount { get; private set; }

    public IReadOnlyCollection<string> Keys => _table.Keys;

    public bool HasKey(string key) => _table.HasKey(key);

    public PreferenceKind KindOf(string key) => _table.KindOf(key);

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    public void SetInt(string key, int value) => _table.Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => _table.Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => _table.Set(key, PreferenceValue.Of(value));

    public void DeleteKey(string key) => _table.Delete(key);

    public void DeleteAll() => _table.Clear();

    public void Flush() => FlushCount++;
}
