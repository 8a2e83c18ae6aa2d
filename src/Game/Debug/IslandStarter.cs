using Platform;
using Platform.Diagnostics;

namespace Game;

/// <summary>
/// Stands in for the day on the island: it lets the cleaner move and the posts take a tint, and shows the wallet. The
/// day's flags are put back as it found them when it goes, so a day loaded afterwards starts from its own state. It
/// never starts the clean, so the tools stay put away.
/// </summary>
public sealed class IslandStarter : Component
{
    public const string LOG_TAG = "[Island] ";

    private bool _cleanStartedBefore;
    private bool _helpersAddedBefore;
    private bool _applied;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _cleanStartedBefore = DayManager.CLEAN_STARTED;
        _helpersAddedBefore = DayManager.HELPERS_ADDED;
        _applied = true;
        DayManager.CLEAN_STARTED = true;
        DayManager.HELPERS_ADDED = true;
        ScreenLayerCurrency.SetCurrencyUIVisible(true);
        Log.Info(LOG_TAG + "started");
    }

    protected override void OnDestroyed()
    {
        if (_applied)
        {
            DayManager.CLEAN_STARTED = _cleanStartedBefore;
            DayManager.HELPERS_ADDED = _helpersAddedBefore;
        }

        base.OnDestroyed();
    }
}
