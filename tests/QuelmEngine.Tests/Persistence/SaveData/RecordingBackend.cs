/*
 * Keeps save data in a dictionary and notes flushes in a list that the caller owns. Several
 * instances given the same list leave their flushes in it in the order they happened, which is how
 * a test can compare the save order of groups.
 */
using QuelmEngine.SaveData;

namespace QuelmEngine.Tests.Persistence;

/// <summary>An in-memory back-end that writes "save &lt;id&gt;" into a shared journal at each flush.</summary>
internal sealed class RecordingBackend : ISaveDataBackend
{
    /// <summary>
    /// Values are boxed under their exact type, and that type decides later which getter can see
    /// them.
    /// </summary>
    private readonly Dictionary<string, object?> _values = new(StringComparer.Ordinal);
    private readonly List<string> _journal;

    public RecordingBackend(string id, List<string> journal)
    {
        _pSaveDataBackendId = id;
        _journal = journal;
    }

    public string _pSaveDataBackendId { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool GetBool(string key, bool defaultValue) => Get(key, defaultValue);

    public int GetInt(string key, int defaultValue) => Get(key, defaultValue);

    public long GetLong(string key, long defaultValue) => Get(key, defaultValue);

    public ulong GetULong(string key, ulong defaultValue) => Get(key, defaultValue);

    public float GetFloat(string key, float defaultValue) => Get(key, defaultValue);

    public double GetDouble(string key, double defaultValue) => Get(key, defaultValue);

    public string? GetString(string key, string? defaultValue) => Get(key, defaultValue);

    public void SetBool(string key, bool value) => _values[key] = value;

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetLong(string key, long value) => _values[key] = value;

    public void SetULong(string key, ulong value) => _values[key] = value;

    public void SetFloat(string key, float value) => _values[key] = value;

    public void SetDouble(string key, double value) => _values[key] = value;

    public void SetString(string key, string? value) => _values[key] = value;

    public void DeleteKey(string key) => _values.Remove(key);

    public void Save() => _journal.Add("save " + _pSaveDataBackendId);

    /// <summary>
    /// Falls back to the default when the key is absent and also when the stored type differs:
    /// after SetInt("n", 3), GetLong("n", 7) gives 7. A stored null string fails the type pattern
    /// too, so GetString returns its default although HasKey is true.
    /// </summary>
    private T Get<T>(string key, T defaultValue) => _values.TryGetValue(key, out object? value) && value is T typed ? typed : defaultValue;
}
