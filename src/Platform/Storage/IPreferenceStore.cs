namespace Platform.Storage;

/// <summary>
/// Typed key-value preferences. Writes land in memory at once and reach the backing store on <see cref="Flush"/>.
/// An int and a float read as each other when the conversion is exact, and text reads as either number when it parses
/// in the invariant culture; any other read of another kind gives the default and leaves the entry as stored.
/// A null key is the empty key.
/// </summary>
public interface IPreferenceStore
{
    IReadOnlyCollection<string> Keys { get; }

    bool HasKey(string key);

    PreferenceKind KindOf(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    /// <summary>Stores the text; null is stored as empty text.</summary>
    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    void Flush();
}
