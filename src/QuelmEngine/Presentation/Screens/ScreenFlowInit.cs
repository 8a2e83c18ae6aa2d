using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// The start-screen job. For now only its shared switch exists: any party may ask that start screens stay off (the
/// default scene loader does while it loads), and they stay off while any request remains.
/// </summary>
public class ScreenFlowInit : InitialisationObject
{
    public const string LOG_TAG = "[ScreenFlowInit] ";

    private static bool _isDisableAll;

    private static readonly BooleanStateRequests _disableAddRequests = new(
        static value => _isDisableAll = value,
        static () => _isDisableAll,
        false);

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
}
