using Platform.Diagnostics;
using Platform.Lifecycle;

namespace QuelmEngine.SaveData;

/// <summary>
/// The save store every caller uses: a default back-end over the preference store, the global group (keys stored as
/// given) and named groups (keys prefixed with the group id). Before the first scene it subscribes <see cref="Save"/>
/// to the app-close event, so progress reaches the disk whenever the app is paused, loses focus or quits.
/// </summary>
public static partial class SaveDataFacade
{
    public const string LOG_TAG = "[SaveDataFacade] ";
    public const string GLOBAL_GROUP_ID = "global";

    private static bool _isInitialised;
    private static SaveDataGroup? _global;
    private static OrderedDictionary<string, SaveDataGroup> _groups = new(StringComparer.Ordinal);
    private static ISaveDataBackend? _defaultBackend;

    // Set-up runs on the first use of the facade, never in the type initialiser: it reads the current world's store,
    // and a type initialiser that throws would poison the facade for the rest of the run.
    static SaveDataFacade() => FrameworkStatics.OnReset(ResetStatics);

    public static event Action _pOnPreSave
    {
        add => _globalData._OnPreSave += value;
        remove => _globalData._OnPreSave -= value;
    }

    /// <summary>The global group.</summary>
    public static SaveDataGroup _globalData
    {
        get
        {
            EnsureInitialised();
            return _global!;
        }
    }

    /// <summary>The named groups by id, in creation order.</summary>
    public static IReadOnlyDictionary<string, SaveDataGroup> _extGroups
    {
        get
        {
            EnsureInitialised();
            return _groups;
        }
    }

    public static ISaveDataBackend? _pDefaultBackend
    {
        get
        {
            EnsureInitialised();
            return _defaultBackend;
        }
        set
        {
            EnsureInitialised();
            _defaultBackend = value;
        }
    }

    public static QuelmDebugMenu? _pDebugMenu { get; set; }

    [BeforeFirstScene]
    public static void InitOnLoad()
    {
        EnsureInitialised();
        AppOpenCloseEvents._pOnAppClose += Save;
        CreateDebugMenu();
    }

    public static bool HasKey(string key) => _globalData.HasKey(key);

    public static bool GetBool(string key, bool defaultValue) => _globalData.GetBool(key, defaultValue);

    public static int GetInt(string key, int defaultValue) => _globalData.GetInt(key, defaultValue);

    public static long GetLong(string key, long defaultValue) => _globalData.GetLong(key, defaultValue);

    public static ulong GetULong(string key, ulong defaultValue) => _globalData.GetULong(key, defaultValue);

    public static float GetFloat(string key, float defaultValue) => _globalData.GetFloat(key, defaultValue);

    public static double GetDouble(string key, double defaultValue) => _globalData.GetDouble(key, defaultValue);

    public static string? GetString(string key, string? defaultValue) => _globalData.GetString(key, defaultValue);

    public static DateTime GetDateTime(string key, DateTime defaultValue) => _globalData.GetDateTime(key, defaultValue);

    public static void SetBool(string key, bool value) => _globalData.SetBool(key, value);

    public static void SetInt(string key, int value) => _globalData.SetInt(key, value);

    public static void SetLong(string key, long value) => _globalData.SetLong(key, value);

    public static void SetULong(string key, ulong value) => _globalData.SetULong(key, value);

    public static void SetFloat(string key, float value) => _globalData.SetFloat(key, value);

    public static void SetDouble(string key, double value) => _globalData.SetDouble(key, value);

    public static void SetString(string key, string? value) => _globalData.SetString(key, value);

    public static void SetDateTime(string key, DateTime value) => _globalData.SetDateTime(key, value);

    /// <summary>The global group only; named groups are untouched.</summary>
    public static void DeleteAll() => _globalData.DeleteAll();

    public static void DeleteKey(string key) => _globalData.DeleteKey(key);

    /// <summary>The global group, then each named group in creation order; each raises its own pre-save event before its flush.</summary>
    public static void Save()
    {
        _globalData.Save();
        foreach (SaveDataGroup group in _groups.Values.ToArray())
        {
            group.Save();
        }
    }

    public static ISaveDataGroup CreateSaveDataGroup(string groupID, ISaveDataBackend? nonDefaultBackend)
    {
        EnsureInitialised();
        Log.Info(LOG_TAG + "CreateSaveDataGroup: " + groupID);
        if (_groups.TryGetValue(groupID, out SaveDataGroup? existing))
        {
            Log.Error(LOG_TAG + "CreateSaveDataGroup: Group already exists:" + groupID);
            return existing;
        }

        SaveDataGroup group = new(groupID, isPrefixKeys: true);
        if (nonDefaultBackend is not null)
        {
            group._pNonDefaultBackend = nonDefaultBackend;
        }

        _groups.Add(groupID, group);
        return group;
    }

    public static ISaveDataGroup FindOrCreateSaveDataGroup(string groupID, ISaveDataBackend? nonDefaultBackend)
    {
        SaveDataGroup? group = FindExternalGroup(groupID);
        if (group is null)
        {
            return CreateSaveDataGroup(groupID, nonDefaultBackend);
        }

        if (nonDefaultBackend is not null && !ReferenceEquals(nonDefaultBackend, group._pNonDefaultBackend))
        {
            Log.Error(LOG_TAG + "FindOrCreateSaveDataGroup: Found group with wrong back-end");
        }

        return group;
    }

    public static void DeleteSaveDataGroup(string groupID)
    {
        EnsureInitialised();
        Log.Info(LOG_TAG + "DeleteSaveDataGroup: " + groupID);
        if (!_groups.TryGetValue(groupID, out SaveDataGroup? group))
        {
            return;
        }

        group.DeleteAll();
        _groups.Remove(groupID);
        group._pIsDeleted = true;
    }

    public static SaveDataGroup? FindExternalGroup(string groupID)
    {
        EnsureInitialised();
        return _groups.GetValueOrDefault(groupID);
    }

    /// <summary>Groups are not told: each keeps the back-end it read its registry from until its own changes.</summary>
    public static void SetDefaultBackend(ISaveDataBackend? backend)
    {
        Log.Info(LOG_TAG + "SetDefaultBackend: " + (backend?._pSaveDataBackendId ?? "null"));
        _pDefaultBackend = backend;
    }

    public static void SetBackend(ISaveDataBackend? backend)
    {
        Log.Info(LOG_TAG + "SetBackend: " + (backend?._pSaveDataBackendId ?? "null"));
        _globalData._pNonDefaultBackend = backend;
    }

    private static void CreateDebugMenu()
    {
        DebugMenu page = new();
        QuelmDebugMenuManager.RegisterRootDebugMenu(page);
        _pDebugMenu = page;
    }

    private static void EnsureInitialised()
    {
        if (!_isInitialised)
        {
            Initialise();
        }
    }

    private static void Initialise()
    {
        _isInitialised = true;
        InitDefaultBackend();
        InitGlobalData();
        InitExternalGroups();
    }

    private static void InitDefaultBackend()
    {
        _defaultBackend ??= new SaveDataBackend_PlayerPrefs();
        Log.Info(LOG_TAG + "InitDefaultBackend: " + (_defaultBackend?._pSaveDataBackendId ?? "null"));
    }

    private static void InitGlobalData() => _global = new SaveDataGroup(GLOBAL_GROUP_ID, isPrefixKeys: false);

    private static void InitExternalGroups() => _groups = new OrderedDictionary<string, SaveDataGroup>(StringComparer.Ordinal);

    // The next use sets up again over the world current then.
    private static void ResetStatics()
    {
        _isInitialised = false;
        _global = null;
        _groups = new OrderedDictionary<string, SaveDataGroup>(StringComparer.Ordinal);
        _defaultBackend = null;
        _pDebugMenu = null;
    }
}
