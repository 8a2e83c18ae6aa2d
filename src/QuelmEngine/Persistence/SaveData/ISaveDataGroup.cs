namespace QuelmEngine.SaveData;

/// <summary>A save group as its holders see it: a deleted group refuses every call with an error and gives the default.</summary>
public interface ISaveDataGroup
{
    bool HasKey(string key);

    bool GetBool(string key, bool defaultValue);

    int GetInt(string key, int defaultValue);

    long GetLong(string key, long defaultValue);

    ulong GetULong(string key, ulong defaultValue);

    float GetFloat(string key, float defaultValue);

    double GetDouble(string key, double defaultValue);

    string? GetString(string key, string? defaultValue);

    DateTime GetDateTime(string key, DateTime defaultValue);

    void SetBool(string key, bool value);

    void SetInt(string key, int value);

    void SetLong(string key, long value);

    void SetULong(string key, ulong value);

    void SetFloat(string key, float value);

    void SetDouble(string key, double value);

    void SetString(string key, string? value);

    void SetDateTime(string key, DateTime value);

    void DeleteAll();

    void DeleteKey(string key);

    void Save();
}
