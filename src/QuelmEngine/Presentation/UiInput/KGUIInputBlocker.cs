using System.Globalization;
using Platform;
using Platform.Diagnostics;
using Platform.UI;

namespace QuelmEngine;

/// <summary>
/// Switches all UI input off while at least one requester asks, whatever the priorities: the bound world's current
/// event-system switch is turned off and held, and the same one is turned back on when the last request goes, even if
/// another has become current meanwhile. A held switch that is destroyed no longer counts as held. Blocking with no
/// current switch, or unblocking with none held, only logs an error; the requests stay, so the next change retries.
/// </summary>
public static class KGUIInputBlocker
{
    public const string LOG_TAG = "[KGUIInputBlocker] ";

    private static BooleanStateRequests _blockRequests = NewRequests();
    private static PointerRouterSwitch? _blockedEventSystem;

    static KGUIInputBlocker() => FrameworkStatics.OnReset(static () =>
    {
        _blockedEventSystem = null;
        _blockRequests = NewRequests();
    });

    /// <summary>A blocked event system is held, and still alive.</summary>
    public static bool _pIsInputBlocked => _blockedEventSystem.IsAlive();

    public static void RequestInputBlocked(bool wantBlocked, object? requester, int priority = 0)
    {
        Log.Info(LOG_TAG + "RequestInputBlocked: " + TrueFalse(wantBlocked) + " from: " + (requester?.ToString() ?? "") +
                 ", priority: " + priority.ToString(CultureInfo.InvariantCulture));
        _blockRequests.RequestState(wantBlocked, requester, priority, true);
    }

    private static BooleanStateRequests NewRequests() => new(SetInputBlocked, static () => _pIsInputBlocked, false);

    private static void SetInputBlocked(bool wantBlocked)
    {
        Log.Info(LOG_TAG + "SetInputBlocked: " + TrueFalse(wantBlocked));
        if (wantBlocked)
        {
            PointerRouterSwitch? current = World.HasCurrent ? UserInterface.Of(World.Current).Pointer.CurrentSwitch : null;
            if (current is null)
            {
                Log.Error(LOG_TAG + "SetInputBlocked: No current EventSystem");
                return;
            }

            Log.Info(LOG_TAG + "SetInputBlocked: Blocking EventSystem: " + current.GetFullName('/'));
            _blockedEventSystem = current;
            current.Enabled = false;
            return;
        }

        PointerRouterSwitch? blocked = _blockedEventSystem;
        _blockedEventSystem = null;
        if (blocked is not { IsAlive: true })
        {
            Log.Error(LOG_TAG + "SetInputBlocked: No blocked EventSystem");
            return;
        }

        Log.Info(LOG_TAG + "SetInputBlocked: Unblocking EventSystem: " + blocked.GetFullName('/'));
        blocked.Enabled = true;
    }

    private static string TrueFalse(bool value) => value ? "True" : "False";
}
