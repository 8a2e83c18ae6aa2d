/*
 * Forwards the typed calls to one PreferenceTable, which handles null keys, conversion between
 * kinds and the change flag. Writes stay in memory until a subclass's Flush.
 */
namespace Platform.Storage;

/// <summary>The typed reads and writes every store shares, over one in-memory table; stores differ in how they flush.</summary>
public abstract class TablePreferenceStore : IPreferenceStore
{
    /// <summary>
    /// Replaceable as a whole by a subclass; members fetch it anew on each call, so a swap takes
    /// effect at once.
    /// </summary>
    private protected PreferenceTable Table { get; set; } = new();

    public IReadOnlyCollection<string> Keys => Table.Keys;

    public bool HasKey(string key) => Table.HasKey(key);

    public PreferenceKind KindOf(string key) => Table.KindOf(key);

    public int GetInt(string key, int defaultValue = 0) => Table.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Table.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Table.GetString(key, defaultValue);

    /// <summary>
    /// Marks the table changed even when the stored value is already equal.
    /// </summary>
    public void SetInt(string key, int value) => Table.Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Table.Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Table.Set(key, PreferenceValue.Of(value));

    public void DeleteKey(string key) => Table.Delete(key);

    public void DeleteAll() => Table.Clear();

    public abstract void Flush();
}
