using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Decides once per run whether this is the app's first launch on the device, from "FLC_HDFL" (or another key whose
/// presence means the app ran before). It runs as a start-up job through a proxy beside it.
/// </summary>
public sealed class FirstLaunchChecker : Component, InitialisationProxy.ITarget
{
    public const string LOG_TAG = "[FirstLaunchChecker] ";

    private const string HAS_DONE_FIRST_LAUNCH_KEY = "FLC_HDFL";

    /// <summary>Another preference key whose presence also means that the app has been launched before.</summary>
    public string _altCheckPlayerPrefsKey = "";

    private static FirstLaunchChecker? _instance;
    private static bool? _isFirstLaunch;
    private static PlayerPrefsValue<bool> _hasDoneFirstLaunch = NewHasDoneFirstLaunchValue();

    private InitialisationState _initState;

    static FirstLaunchChecker() => FrameworkStatics.OnReset(ResetStatics);

    /// <summary>Whether this run is the first launch; decided on first use when the checker has not decided it yet.</summary>
    public static bool _pIsFirstLaunch
    {
        get
        {
            if (!_instance.IsAlive())
            {
                Log.Error(LOG_TAG + "Missing singleton instance.  Please ensure placement in Main scene.");
            }

            CheckSetFirstLaunchValue();
            return _isFirstLaunch!.Value;
        }
    }

    public InitialisationState _pInitialisationState
    {
        get => _initState;
        set => _initState = value;
    }

    public static void CheckSetFirstLaunchValue()
    {
        if (_isFirstLaunch is null)
        {
            SetFirstLaunchValue();
        }
    }

    public static void SetFirstLaunchValue()
    {
        Log.Info(LOG_TAG + "SetFirstLaunchValue");
        bool launchedBefore = _hasDoneFirstLaunch._pValue ||
            (_instance.IsAlive() && _instance!._altCheckPlayerPrefsKey.Length > 0 && World.Current.Preferences.HasKey(_instance._altCheckPlayerPrefsKey));
        if (launchedBefore)
        {
            _isFirstLaunch = false;
        }
        else
        {
            _isFirstLaunch = true;
            _hasDoneFirstLaunch._pValue = true;
        }

        Log.Info(LOG_TAG + "SetFirstLaunchValue: _isFirstLaunch=" + (_isFirstLaunch.Value ? "True" : "False"));
    }

    public void OnStartInitialising()
    {
        _initState = InitialisationState.INITIALISING;
        CheckSetFirstLaunchValue();
        _initState = InitialisationState.FINISHED;
    }

    public InitialisationState OnUpdateInitialising() => _initState;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_instance.IsAlive() && _instance != this)
        {
            Log.Error(LOG_TAG + "Instance already exists");
            Destroy();
            return;
        }

        _instance = this;
        Owner.KeepAcrossLoads();
        CheckSetFirstLaunchValue();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_instance != this)
        {
            return;
        }

        _instance = null;
        World.Preferences.Flush();
    }

    private static PlayerPrefsValue<bool> NewHasDoneFirstLaunchValue() =>
        new(HAS_DONE_FIRST_LAUNCH_KEY, PlayerPrefsUtils.GetBool, PlayerPrefsUtils.SetBool, false, false);

    private static void ResetStatics()
    {
        _instance = null;
        _isFirstLaunch = null;
        _hasDoneFirstLaunch = NewHasDoneFirstLaunchValue();
    }
}
