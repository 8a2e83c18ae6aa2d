/*
 * Gives typed reads and writes over a save-data back-end, guarded by locks and reported in the
 * log. The Get and Set methods funnel into the generic Read and Write, which pick the back-end,
 * resolve the caller's key to its KeyData entry and call the matching back-end method with the
 * full key. The entries and the chosen back-end are the state these calls share. Calls made
 * through ISaveDataGroup pass IsUsable first, so a deleted group logs an error and does nothing,
 * while calls on the class itself skip that check.
 */
using Platform.Diagnostics;

namespace QuelmEngine.SaveData;

/// <summary>
/// One group of saved values over a back-end: caller keys map to full keys (prefixed with the group id for a named
/// group), every key's value type is kept in a registry stored under "SDGKLK" and rewritten at the end of each
/// outermost key-list change, and debug locks turn writes and deletes into warnings. Nothing reaches the disk before
/// <see cref="Save"/>. Values stored without a registry entry are adopted as <see cref="EValueType.UNKNOWN"/> on lookup.
/// </summary>
public sealed partial class SaveDataGroup : ISaveDataGroup
{
    public const string S_LOG_TAG = "[SaveDataGroup] ";
    public const string KEY_LIST_KEY = "SDGKLK";
    public const char KEY_LIST_KEY_SEPARATOR = ';';
    public const char KEY_LIST_TYPE_SEPARATOR = ':';

    private readonly string _groupId;
    private readonly bool _isPrefixKeys;
    private readonly string _logTag;
    private ISaveDataBackend? _nonDefaultBackend;
    /// <summary>
    /// DeleteAll and _pKeyDataList go by this list. The dictionary below compares its keys
    /// ordinally, so names that differ just in case are separate entries.
    /// </summary>
    internal List<KeyData> _keyDataList = new();
    internal Dictionary<string, KeyData> _keyDataDict = new(StringComparer.Ordinal);
    private JobCounter _keyListChanges;

    /// <summary>While set, every write, <see cref="DeleteKey"/> and <see cref="DeleteAll"/> is refused with a warning.</summary>
    public bool _isDebugLocked;

    public SaveDataGroup(string groupId, bool isPrefixKeys)
    {
        _groupId = groupId;
        _isPrefixKeys = isPrefixKeys;
        _logTag = "[SaveDataGroup(" + groupId + ")] ";
        // The counter has to exist before CheckInitKeyData, which comes last so that it finds the
        // group id, the prefix choice and the log tag already set.
        _keyListChanges = new JobCounter(OnKeyListChanged);
        CheckInitKeyData();
    }

    /// <summary>
    /// The typed writers pass the values 1 to 8. WriteString passes STRING even when the value is
    /// null, so a null string is not registered as NULL by that path.
    /// </summary>
    public enum EValueType
    {
        UNKNOWN = -1,
        NULL = 0,
        INT = 1,
        FLOAT = 2,
        STRING = 3,
        BOOL = 4,
        LONG = 5,
        ULONG = 6,
        DOUBLE = 7,
        DATE_TIME = 8,
    }

    /// <summary>Raised by <see cref="Save"/> before the flush, in subscription order.</summary>
    public event Action? _OnPreSave;

    public string LOG_TAG => _logTag;

    public string _pGroupId => _groupId;

    /// <summary>
    /// Exposes the live list behind a read-only interface, not a copy. A caller that adds or
    /// deletes keys while enumerating it can get an exception, so it should copy first, as
    /// DeleteAll does.
    /// </summary>
    public IReadOnlyList<KeyData> _pKeyDataList => _keyDataList;

    /// <summary>
    /// Setting this clears nothing by itself; it takes effect through IsUsable, which the explicit
    /// interface members ask before they act.
    /// </summary>
    public bool _pIsDeleted { get; internal set; }

    public ISaveDataBackend? _pNonDefaultBackend
    {
        get => _nonDefaultBackend;
        set
        {
            // Logged before SetNonDefaultBackend compares the two, so assigning the same back-end
            // again still leaves a log line.
            Log.Info(LOG_TAG + "_pNonDefaultBackend_set: " + (value?._pSaveDataBackendId ?? "null"));
            SetNonDefaultBackend(value);
        }
    }

    /// <summary>
    /// Resolved on each access: with no override, the group follows whatever default the facade
    /// holds at that moment, and null means there is neither. The methods below read it once into a
    /// local so that one call works on one back-end throughout.
    /// </summary>
    public ISaveDataBackend? _pBackend => _nonDefaultBackend ?? SaveDataFacade._pDefaultBackend;

    /// <summary>
    /// In group "A" the key "hp" becomes "A_hp" when keys are prefixed and stays "hp" when they are
    /// not. Changing this mapping would leave values already stored under the old full keys out of
    /// reach.
    /// </summary>
    public string GetFullKey(string key) => _isPrefixKeys ? _groupId + "_" + key : key;

    public void SetNonDefaultBackend(ISaveDataBackend? newBackend)
    {
        // Compared by reference, so two back-end objects with the same id still count as a change.
        // Passing null while no override is set returns here.
        if (ReferenceEquals(newBackend, _nonDefaultBackend))
        {
            return;
        }

        // The field is assigned first so that _pBackend already gives the new back-end when
        // OnBackendChanged runs.
        _nonDefaultBackend = newBackend;
        OnBackendChanged();
    }

    public void SetDefaultBackend() => SetNonDefaultBackend(null);

    /// <summary>
    /// A key is present when the lookup yields an entry, and that includes a stored value which the
    /// lookup has just adopted.
    /// </summary>
    public bool HasKey(string key) => FindKeyData(key) is not null;

    /// <summary>
    /// The getters differ just in the back-end method they hand to Read. The lambdas are static and
    /// receive back-end, key and default as arguments, so no closure is allocated per call.
    /// </summary>
    public bool GetBool(string key, bool defaultValue) => Read(key, defaultValue, static (b, k, d) => b.GetBool(k, d));

    public int GetInt(string key, int defaultValue) => Read(key, defaultValue, static (b, k, d) => b.GetInt(k, d));

    public long GetLong(string key, long defaultValue) => Read(key, defaultValue, static (b, k, d) => b.GetLong(k, d));

    public ulong GetULong(string key, ulong defaultValue) => Read(key, defaultValue, static (b, k, d) => b.GetULong(k, d));

    public float GetFloat(string key, float defaultValue) => Read(key, defaultValue, static (b, k, d) => b.GetFloat(k, d));

    public double GetDouble(string key, double defaultValue) => Read(key, defaultValue, static (b, k, d) => b.GetDouble(k, d));

    public string? GetString(string key, string? defaultValue) => Read(key, defaultValue, static (b, k, d) => b.GetString(k, d));

    public DateTime GetDateTime(string key, DateTime defaultValue) => Read(key, defaultValue, static (b, k, d) => b.GetDateTime(k, d));

    public void SetBool(string key, bool value) => WriteBool(key, value);

    public void SetInt(string key, int value) => WriteInt(key, value);

    public void SetLong(string key, long value) => WriteLong(key, value);

    public void SetULong(string key, ulong value) => WriteULong(key, value);

    public void SetFloat(string key, float value) => WriteFloat(key, value);

    public void SetDouble(string key, double value) => WriteDouble(key, value);

    public void SetString(string key, string? value) => WriteString(key, value);

    public void SetDateTime(string key, DateTime value) => WriteDateTime(key, value);

    public void DeleteKey(string key)
    {
        // Without a back-end this returns silently, whereas Write logs an error in the same case.
        // The group lock is tested before the key lock, and an unknown key is ignored without a
        // message.
        ISaveDataBackend? backend = _pBackend;
        if (backend is null)
        {
            return;
        }

        if (_isDebugLocked)
        {
            Log.Warning(LOG_TAG + "DeleteKey( " + key + " ): Group debug locked");
            return;
        }

        KeyData? keyData = FindKeyData(key);
        if (keyData is null)
        {
            return;
        }

        if (keyData._isDebugLocked)
        {
            Log.Warning(LOG_TAG + "DeleteKey( " + key + " ): Key debug locked");
            return;
        }

        // The stored value goes first because its full key comes from the entry, which the next
        // line removes.
        backend.DeleteKey(keyData._fullKey);
        RemoveKeyData(key);
    }

    /// <summary>Deletes every registered value except locked ones, then forgets every entry, locked ones too.</summary>
    public void DeleteAll()
    {
        // Locked keys keep their stored values here. Because their entries are still dropped, such
        // a value can come back later through lookup, but as UNKNOWN.
        ISaveDataBackend? backend = _pBackend;
        if (backend is null)
        {
            return;
        }

        if (_isDebugLocked)
        {
            Log.Warning(LOG_TAG + "DeleteAll: Group debug locked");
            return;
        }

        // Loops over a snapshot, since a List that changes during its own foreach throws.
        foreach (KeyData keyData in _keyDataList.ToArray())
        {
            if (keyData._isDebugLocked)
            {
                Log.Warning(LOG_TAG + "DeleteAll: Key debug locked: " + keyData._key);
            }
            else
            {
                backend.DeleteKey(keyData._fullKey);
            }
        }

        RemoveAllKeyData();
    }

    /// <summary>Raises the pre-save event, whose handlers may still write, then flushes the back-end.</summary>
    public void Save()
    {
        // The back-end is picked before the handlers run, so a handler that switches back-ends
        // does not redirect this flush. With no back-end the pre-save event is not raised either.
        ISaveDataBackend? backend = _pBackend;
        if (backend is null)
        {
            return;
        }

        HandlerGuard.Invoke(_OnPreSave);
        backend.Save();
    }

    public DebugMenu CreateDebugMenu() => new(this);

    public void UploadToServer(string tag, Action? onComplete) => onComplete?.Invoke();

    public void SearchServer(string deviceID, string tag, int resultsPerPage, int pageIdx, Action? onResult) => onResult?.Invoke();

    public void DownloadFromServer(int saveDataId, Action? onComplete) => onComplete?.Invoke();

    /// <summary>
    /// The Write methods return whether the value was handed over, which the public Set methods
    /// discard. The operation text ends in an open bracket that Write closes after the key, giving
    /// for example "SetInt( hp ): Key debug locked".
    /// </summary>
    internal bool WriteBool(string key, bool value) => Write(key, "SetBool( ", EValueType.BOOL, value, static (b, k, v) => b.SetBool(k, v));

    internal bool WriteInt(string key, int value) => Write(key, "SetInt( ", EValueType.INT, value, static (b, k, v) => b.SetInt(k, v));

    internal bool WriteLong(string key, long value) => Write(key, "SetLong( ", EValueType.LONG, value, static (b, k, v) => b.SetLong(k, v));

    internal bool WriteULong(string key, ulong value) => Write(key, "SetULong( ", EValueType.ULONG, value, static (b, k, v) => b.SetULong(k, v));

    internal bool WriteFloat(string key, float value) => Write(key, "SetFloat( ", EValueType.FLOAT, value, static (b, k, v) => b.SetFloat(k, v));

    internal bool WriteDouble(string key, double value) => Write(key, "SetDouble( ", EValueType.DOUBLE, value, static (b, k, v) => b.SetDouble(k, v));

    internal bool WriteString(string key, string? value) => Write(key, "SetString( ", EValueType.STRING, value, static (b, k, v) => b.SetString(k, v));

    internal bool WriteDateTime(string key, DateTime value) => Write(key, "SetDateTime( ", EValueType.DATE_TIME, value, static (b, k, v) => b.SetDateTime(k, v));

    private T Read<T>(string key, T defaultValue, Func<ISaveDataBackend, string, T, T> read)
    {
        // The default comes back when there is no back-end or no entry for the key. Locks are not
        // consulted, so locked keys stay readable.
        ISaveDataBackend? backend = _pBackend;
        if (backend is null)
        {
            return defaultValue;
        }

        KeyData? keyData = FindKeyData(key);
        // The default travels on to the back-end as well, which has the last word for a key that
        // has an entry.
        return keyData is null ? defaultValue : read(backend, keyData._fullKey, defaultValue);
    }

    /// <summary>True when the value reached the back-end.</summary>
    private bool Write<T>(string key, string operation, EValueType valueType, T value, Action<ISaveDataBackend, string, T> write)
    {
        // The key is validated before anything else, so it is checked even when the write would be
        // refused for a missing back-end or a lock.
        ValidateKey(key);
        ISaveDataBackend? backend = _pBackend;
        if (backend is null)
        {
            Log.Error(LOG_TAG + operation + key + " ): No backend");
            return false;
        }

        if (_isDebugLocked)
        {
            Log.Warning(LOG_TAG + operation + key + " ): Group debug locked");
            return false;
        }

        // The entry has to be fetched before the key lock can be tested, because the lock is a
        // field of the entry. The group lock above returns earlier, so a locked group registers no
        // new key.
        KeyData keyData = EnsureKeyData(key, valueType);
        if (keyData._isDebugLocked)
        {
            Log.Warning(LOG_TAG + operation + key + " ): Key debug locked");
            return false;
        }

        write(backend, keyData._fullKey, value);
        return true;
    }

    /// <summary>
    /// The explicit members from here on add the deleted-group check to the public methods. On a
    /// deleted group, reads give the caller's default, HasKey gives false, and writes, deletes and
    /// Save do nothing beyond the logged error.
    /// </summary>
    bool ISaveDataGroup.HasKey(string key) => IsUsable() && HasKey(key);

    bool ISaveDataGroup.GetBool(string key, bool defaultValue) => IsUsable() ? GetBool(key, defaultValue) : defaultValue;

    int ISaveDataGroup.GetInt(string key, int defaultValue) => IsUsable() ? GetInt(key, defaultValue) : defaultValue;

    long ISaveDataGroup.GetLong(string key, long defaultValue) => IsUsable() ? GetLong(key, defaultValue) : defaultValue;

    ulong ISaveDataGroup.GetULong(string key, ulong defaultValue) => IsUsable() ? GetULong(key, defaultValue) : defaultValue;

    float ISaveDataGroup.GetFloat(string key, float defaultValue) => IsUsable() ? GetFloat(key, defaultValue) : defaultValue;

    double ISaveDataGroup.GetDouble(string key, double defaultValue) => IsUsable() ? GetDouble(key, defaultValue) : defaultValue;

    string? ISaveDataGroup.GetString(string key, string? defaultValue) => IsUsable() ? GetString(key, defaultValue) : defaultValue;

    DateTime ISaveDataGroup.GetDateTime(string key, DateTime defaultValue) => IsUsable() ? GetDateTime(key, defaultValue) : defaultValue;

    void ISaveDataGroup.SetBool(string key, bool value)
    {
        if (IsUsable())
        {
            SetBool(key, value);
        }
    }

    void ISaveDataGroup.SetInt(string key, int value)
    {
        if (IsUsable())
        {
            SetInt(key, value);
        }
    }

    void ISaveDataGroup.SetLong(string key, long value)
    {
        if (IsUsable())
        {
            SetLong(key, value);
        }
    }

    void ISaveDataGroup.SetULong(string key, ulong value)
    {
        if (IsUsable())
        {
            SetULong(key, value);
        }
    }

    void ISaveDataGroup.SetFloat(string key, float value)
    {
        if (IsUsable())
        {
            SetFloat(key, value);
        }
    }

    void ISaveDataGroup.SetDouble(string key, double value)
    {
        if (IsUsable())
        {
            SetDouble(key, value);
        }
    }

    void ISaveDataGroup.SetString(string key, string? value)
    {
        if (IsUsable())
        {
            SetString(key, value);
        }
    }

    void ISaveDataGroup.SetDateTime(string key, DateTime value)
    {
        if (IsUsable())
        {
            SetDateTime(key, value);
        }
    }

    void ISaveDataGroup.DeleteAll()
    {
        if (IsUsable())
        {
            DeleteAll();
        }
    }

    void ISaveDataGroup.DeleteKey(string key)
    {
        if (IsUsable())
        {
            DeleteKey(key);
        }
    }

    void ISaveDataGroup.Save()
    {
        if (IsUsable())
        {
            Save();
        }
    }

    /// <summary>
    /// Logs an error on each refused call, so one stale reference that is polled often fills the
    /// log.
    /// </summary>
    private bool IsUsable()
    {
        if (_pIsDeleted)
        {
            Log.Error(LOG_TAG + "Group has been deleted: " + _groupId);
            return false;
        }

        return true;
    }
}
