using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// The start-up job that shows the start screen by name and finishes in the same call, without waiting for the show.
/// Any party may ask that start screens stay off (the default scene loader does while it loads); while any request
/// remains, the job finishes without showing. Without a live screen service it logs and finishes, so start-up never
/// hangs on it.
/// </summary>
public class ScreenFlowInit : InitialisationObject
{
    public const string LOG_TAG = "[ScreenFlowInit] ";

    private static bool _isDisableAll;

    private static readonly BooleanStateRequests _disableAddRequests = new(
        static value => _isDisableAll = value,
        static () => _isDisableAll,
        false);

    /// <summary>Set in content: the name of the start screen's object.</summary>
    public string _screenName = "";

    /// <summary>Set in content as a reminder of which template the name stands for; nothing reads it.</summary>
    public ScreenBase? _screenPrefabEditorOnly;

    /// <summary>Set in content: the start screen clears the main flow's history.</summary>
    public bool _doClearHistory;

    static ScreenFlowInit() => FrameworkStatics.OnReset(static () => _disableAddRequests.Clear());

    /// <summary>True while start screens are disabled.</summary>
    public static bool _pIsDisableAll => _isDisableAll;

    /// <summary>Asks, on behalf of the requester, that start screens stay off; asking again updates the same request.</summary>
    public static void DisableAll(object? requester)
    {
        Log.Info(LOG_TAG + "DisableAll: " + requester);
        _disableAddRequests.RequestState(true, requester, BooleanStateRequests.DEFAULT_PRIORITY, true);
    }

    /// <summary>Withdraws the requester's request; start screens come back once none remains.</summary>
    public static void ReenableAll(object? requester)
    {
        Log.Info(LOG_TAG + "ReenableAll: " + requester);
        _disableAddRequests.RequestState(false, requester, BooleanStateRequests.DEFAULT_PRIORITY, true);
    }

    protected override void startInitialising()
    {
        _currentState = InitialisationState.INITIALISING;
        if (_isDisableAll)
        {
            _currentState = InitialisationState.FINISHED;
            return;
        }

        ScreenFacade? facade = Facades<ScreenFacade>.Instance;
        if (!facade.IsAlive())
        {
            Log.Error(LOG_TAG + "Screen Facade not found!", this);
            _currentState = InitialisationState.FINISHED;
            return;
        }

        facade!.ShowScreen(_screenName, _doClearHistory, true);
        _currentState = InitialisationState.FINISHED;
    }
}
