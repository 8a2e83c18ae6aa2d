namespace QuelmEngine;

/// <summary>
/// Shows a popup overlay while the requests resolve to on and ends its flow when they resolve to off; with no
/// request, or disagreeing requests at the top priority, it is off.
/// </summary>
public class ScreenOverlayRequests : BooleanStateRequests
{
    public new const string LOG_TAG = "[ScreenOverlayRequests] ";

    public ScreenOverlayRequests(ScreenBase? overlay, ERequestField requestIdFields)
        : base(value => SetOverlayState(overlay, value), () => GetOverlayState(overlay), false, requestIdFields)
    {
    }

    private static void SetOverlayState(ScreenBase? overlay, bool wantShowing)
    {
        if (overlay is null)
        {
            return;
        }

        if (wantShowing && !overlay._pIsShowing)
        {
            overlay.ShowPopupOverlay(overlay);
        }
        else if (!wantShowing && overlay._pIsShowing)
        {
            overlay.EndFlow();
        }
    }

    private static bool GetOverlayState(ScreenBase? overlay) => overlay is not null && overlay.IsAlive && overlay._pIsShowing;
}
