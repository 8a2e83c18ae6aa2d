/*
 * Turns engine callbacks on one persistent component into static open and close events, so
 * subscribers need not hold the object. Subscribing makes the component when none is alive; its
 * first frame reports the open, and later pause, focus, quit and destroy callbacks lead to
 * OnAppOpened or OnAppClosed. Two static flags collapse repeated signals into one transition. The
 * close time is kept in preferences, so a later run can tell how long the app was closed.
 */
using System.Globalization;
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// The one place where pause, resume, focus changes, quit and its own destruction become the app's two transitions,
/// opened and closed, each handled once. On closed it stores the close time under "AOCE_ACT", then raises the close
/// event. Times are UTC instants, so a span never jumps at a daylight-saving change.
/// </summary>
public sealed class AppOpenCloseEvents : Component
{
    public const string LOG_TAG = "[AppOpenCloseEvents] ";
    public const string SAVE_DATA_GROUP_ID = "AOCE";

    /// <summary>No close time is stored.</summary>
    public static readonly DateTime INVALID_APP_CLOSED_TIME = DateTime.MinValue;

    private const string APP_CLOSED_TIME_KEY = SAVE_DATA_GROUP_ID + "_ACT";

    /// <summary>
    /// Both flags start false, so whichever transition comes first is handled; after that, a
    /// finished open leaves only this one true and a finished close only the other. Focus lost and
    /// then a pause thus give one close.
    /// </summary>
    private static bool _hasHandledAppOpen;
    private static bool _hasHandledAppClose;
    private static DateTime _appOpenedTime;
    /// <summary>
    /// Must not become readonly: PlayerPrefsValue is a struct that caches on read, and reads
    /// through a readonly field would fill the cache of a temporary copy.
    /// </summary>
    private static PlayerPrefsValue<DateTime> _appClosedTime = NewClosedTimeValue();
    private static bool _isClosedForPopup;
    private static Action? _onAppOpen;
    private static Action? _onAppClose;

    static AppOpenCloseEvents() => FrameworkStatics.OnReset(ResetStatics);

    public static event Action _pOnAppOpen
    {
        add
        {
            // A handler added after the open was handled is not called for it; _pHasHandledAppOpen
            // tells the subscriber so.
            EnsureInstance();
            _onAppOpen += value;
        }
        remove => _onAppOpen -= value;
    }

    public static event Action _pOnAppClose
    {
        add
        {
            EnsureInstance();
            _onAppClose += value;
        }
        remove => _onAppClose -= value;
    }

    public static AppOpenCloseEvents? _pInstance { get; set; }

    public static bool _pHasHandledAppOpen => _hasHandledAppOpen;

    public static bool _pHasHandledAppClose => _hasHandledAppClose;

    /// <summary>
    /// Check this before _pAppClosedTimeSpan, which without a stored time subtracts
    /// DateTime.MinValue and gives some two thousand years. That span also keeps growing while the
    /// app is open: closed at 10:00, opened at 10:05 and read at 10:20, it gives 20 minutes.
    /// </summary>
    public static bool _pHasAppClosedTime => _appClosedTime._pValue != INVALID_APP_CLOSED_TIME;

    /// <summary>How long the app stayed closed: now minus the stored close time.</summary>
    public static TimeSpan _pAppClosedTimeSpan => InternetTime._pFallbackUtcNow - AsUtc(_appClosedTime._pValue);

    /// <summary>How long the app has been open; 0 while no open has been handled in this run.</summary>
    public static TimeSpan _pAppOpenTimeSpan => OpenSpanUntil(InternetTime._pFallbackUtcNow);

    public static bool _pClosedForPopup => _isClosedForPopup;

    public static bool _pIsShowingFullScreenAd => false;

    public static bool _pIsMakingPurchase => false;

    /// <summary>Makes the lifecycle object when there is no live one.</summary>
    public static void EnsureInstance()
    {
        if (!_pInstance.IsAlive())
        {
            new SceneObject("AppOpenCloseEvents").Attach<AppOpenCloseEvents>();
        }
    }

    /// <summary>No system pop-up closes the app on the desktop.</summary>
    public static bool CheckClosingForPopup() => false;

    public static void OnAppOpened(bool checkPopup)
    {
        if (_hasHandledAppOpen)
        {
            return;
        }

        Log.Info(LOG_TAG + "OnAppOpened");
        _isClosedForPopup = checkPopup && _isClosedForPopup;
        DateTime now = InternetTime._pFallbackUtcNow;
        _appOpenedTime = now;
        DateTime closedTime = _appClosedTime._pValue;
        if (closedTime != INVALID_APP_CLOSED_TIME)
        {
            double closedFor = (now - AsUtc(closedTime)).TotalSeconds;
            Log.Info(LOG_TAG + "OnAppOpened: Closed for " + closedFor.ToString(CultureInfo.InvariantCulture) + " secs");
        }

        // The flags change only after the handlers, so _pHasHandledAppOpen still reads false
        // inside them.
        HandlerGuard.Invoke(_onAppOpen);
        _isClosedForPopup = false;
        _hasHandledAppOpen = true;
        _hasHandledAppClose = false;
    }

    public static void OnAppClosed(bool checkPopup)
    {
        if (_hasHandledAppClose)
        {
            return;
        }

        Log.Info(LOG_TAG + "OnAppClosed");
        _isClosedForPopup = checkPopup && CheckClosingForPopup();
        DateTime now = InternetTime._pFallbackUtcNow;
        double openFor = OpenSpanUntil(now).TotalSeconds;
        Log.Info(LOG_TAG + "OnAppClosed: Open for " + openFor.ToString(CultureInfo.InvariantCulture) + " secs");
        // Set before the event is raised, so close handlers already read the new time.
        _appClosedTime._pValue = now;
        HandlerGuard.Invoke(_onAppClose);
        _hasHandledAppClose = true;
        _hasHandledAppOpen = false;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_pInstance.IsAlive() && _pInstance != this)
        {
            Log.Error(LOG_TAG + "Singleton instance already exists");
            // The duplicate never takes _pInstance, so its own OnDestroyed does not report a
            // close.
            Destroy();
            return;
        }

        _pInstance = this;
        // A scene load that destroyed this object would reach OnDestroyed and count as closing the
        // app.
        Owner.KeepAcrossLoads();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (_pInstance == this)
        {
            // Opening here and not in OnCreate lets handlers added in between hear it; if a resume
            // or focus callback came first, this call does nothing.
            OnAppOpened(false);
        }
    }

    protected override void OnAppPause(bool paused)
    {
        base.OnAppPause(paused);
        if (_pInstance != this)
        {
            return;
        }

        if (paused)
        {
            OnAppClosed(true);
        }
        else
        {
            OnAppOpened(true);
        }
    }

    protected override void OnAppFocus(bool focused)
    {
        base.OnAppFocus(focused);
        if (_pInstance != this)
        {
            return;
        }

        if (focused)
        {
            OnAppOpened(true);
        }
        else
        {
            OnAppClosed(true);
        }
    }

    protected override void OnAppQuit()
    {
        base.OnAppQuit();
        if (_pInstance == this)
        {
            OnAppClosed(false);
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_pInstance != this)
        {
            return;
        }

        _pInstance = null;
        OnAppClosed(false);
    }

    /// <summary>
    /// Closing does not clear _appOpenedTime, so the span runs on until the next open: opened at
    /// 10:00, closed at 10:30 and read at 10:40, it gives 40 minutes.
    /// </summary>
    private static TimeSpan OpenSpanUntil(DateTime utcNow) =>
        _appOpenedTime == default ? TimeSpan.Zero : utcNow - _appOpenedTime;

    // A stored time without a UTC kind was written as the zone's local time.
    private static DateTime AsUtc(DateTime stored) =>
        stored.Kind == DateTimeKind.Utc || stored == INVALID_APP_CLOSED_TIME ? stored : World.Current.WallClock.ToUtc(stored);

    private static PlayerPrefsValue<DateTime> NewClosedTimeValue() =>
        new(APP_CLOSED_TIME_KEY, PlayerPrefsUtils.GetDateTime, PlayerPrefsUtils.SetDateTime, INVALID_APP_CLOSED_TIME, false);

    private static void ResetStatics()
    {
        _pInstance = null;
        _hasHandledAppOpen = false;
        _hasHandledAppClose = false;
        _appOpenedTime = default;
        // A new value drops the cached close time, so the next read goes to the store again.
        _appClosedTime = NewClosedTimeValue();
        _isClosedForPopup = false;
        _onAppOpen = null;
        _onAppClose = null;
    }
}
