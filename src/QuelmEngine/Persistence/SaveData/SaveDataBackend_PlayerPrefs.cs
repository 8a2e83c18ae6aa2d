/*
 * Forwards every save call to the current world's preference store and holds no values itself.
 * Integers, floats, text, key checks, deletes and the flush go straight to the store, while the
 * other types pass through PlayerPrefsUtils, so a key should be read with the getter that matches
 * its setter.
 */
using Platform;
using Platform.Storage;

namespace QuelmEngine.SaveData;

/// <summary>
/// The engine's preference store of the current world as a save back-end: integers, floats and text in the store's own
/// kinds, the other types in the preference encodings, which are invariant text.
/// </summary>
public sealed class SaveDataBackend_PlayerPrefs : ISaveDataBackend
{
    public const string BACKEND_ID = "PlayerPrefs";

    /// <summary>
    /// Looked up on every access, so a change of World.Current takes effect at the next call; a
    /// kept reference would go on using the earlier world's store.
    /// </summary>
    private static IPreferenceStore Store => World.Current.Preferences;

    public string _pSaveDataBackendId => BACKEND_ID;

    public bool HasKey(string key) => Store.HasKey(key);

    public bool GetBool(string key, bool defaultValue) => PlayerPrefsUtils.GetBool(key, defaultValue);

    public int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public long GetLong(string key, long defaultValue) => PlayerPrefsUtils.GetLong(key, defaultValue);

    public ulong GetULong(string key, ulong defaultValue) => PlayerPrefsUtils.GetULong(key, defaultValue);

    public float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    public double GetDouble(string key, double defaultValue) => PlayerPrefsUtils.GetDouble(key, defaultValue);

    /// <summary>
    /// The "!" only quiets the nullable check: a null default, as GetDateTime passes, still reaches
    /// the store as null.
    /// </summary>
    public string? GetString(string key, string? defaultValue) => Store.GetString(key, defaultValue!);

    public void SetBool(string key, bool value) => PlayerPrefsUtils.SetBool(key, value);

    public void SetInt(string key, int value) => Store.SetInt(key, value);

    public void SetLong(string key, long value) => PlayerPrefsUtils.SetLong(key, value);

    public void SetULong(string key, ulong value) => PlayerPrefsUtils.SetULong(key, value);

    public void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public void SetDouble(string key, double value) => PlayerPrefsUtils.SetDouble(key, value);

    /// <summary>
    /// Null is replaced before the store sees it, so the two cannot be told apart later; DeleteKey
    /// is the call that removes a key.
    /// </summary>
    public void SetString(string key, string? value) => Store.SetString(key, value ?? "");

    public void DeleteKey(string key) => Store.DeleteKey(key);

    public void Save() => Store.Flush();
}
