/*
 * Turns the app's open and close notices into begin, end and resume events for play sessions.
 * Subscribing to an event, or calling EnsureInstance, makes the one tracker component, which
 * registers itself in OnCreate and listens to AppOpenCloseEvents. OnAppClosed adds the finished
 * open time to the stored length, and the next OnAppOpened compares the closed time with the limit
 * to choose which events to raise. Subscribers are held in static delegates, so they outlast a
 * destroyed tracker and go only when they unsubscribe or the statics are reset.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Play sessions from the app's opens and closes: a close longer than <see cref="_appClosedLengthMaxSecs"/> ends the
/// session and begins a new one, a shorter one resumes it. The session length is kept in the preference store.
/// </summary>
public sealed class AppSessionEvents : Component
{
    public const string LOG_TAG = "[AppSessionEvents] ";
    public const string RESOURCE_NAME = "AppSessionEvents";

    private const string IS_NEW_SESSION_KEY = "SSFC_INS";
    private const string SESSION_LENGTH_KEY = "SSFC_SLN";

    /// <summary>The longest close, in seconds, after which the same session resumes.</summary>
    public float _appClosedLengthMaxSecs = 600f;

    private static Action? _onBeginSession;
    private static Action? _onEndSession;
    private static Action? _onResumeSession;

    private PlayerPrefsValue<bool> _isNewSession = new(IS_NEW_SESSION_KEY, PlayerPrefsUtils.GetBool, PlayerPrefsUtils.SetBool, true, true);
    private PlayerPrefsValue<float> _sessionLength = new(SESSION_LENGTH_KEY, GetFloat, SetFloat, 0f, true);

    // Set by the open handler and cleared by the close handler, so one open is handled once even when the tracker
    // subscribed before it and starts after it.
    private bool _hasHandledOpen;

    /// <summary>
    /// The static constructor runs before the first use of a static member, so the reset is
    /// registered before a subscriber or tracker can be stored.
    /// </summary>
    static AppSessionEvents() => FrameworkStatics.OnReset(ResetStatics);

    public static event Action _pOnBeginSession
    {
        add
        {
            EnsureInstance();
            _onBeginSession += value;
        }
        remove => _onBeginSession -= value;
    }

    public static event Action _pOnEndSession
    {
        add
        {
            EnsureInstance();
            _onEndSession += value;
        }
        remove => _onEndSession -= value;
    }

    public static event Action _pOnResumeSession
    {
        add
        {
            EnsureInstance();
            _onResumeSession += value;
        }
        remove => _onResumeSession -= value;
    }

    public static AppSessionEvents? _pInstance { get; private set; }

    /// <summary>
    /// The stored flag still holds the previous run's value until this run's open is handled, hence
    /// the first test. A late subscriber can read this to learn of a begin event it missed.
    /// </summary>
    public static bool _pHasAlreadyBegunNewSession =>
        AppOpenCloseEvents._pHasHandledAppOpen && _pInstance.IsAlive() && _pInstance!._isNewSession._pValue;

    /// <summary>
    /// With no live tracker this and _pHasAlreadyBegunNewSession are both false, so one being false
    /// does not mean that the other is true.
    /// </summary>
    public static bool _pHasAlreadyResumedOldSession =>
        AppOpenCloseEvents._pHasHandledAppOpen && _pInstance.IsAlive() && !_pInstance!._isNewSession._pValue;

    /// <summary>Seconds the app was open in the current session; read it in an end handler for the session that ended.</summary>
    public static float _pEndSessionLength
    {
        get
        {
            if (!_pInstance.IsAlive())
            {
                Log.Error(LOG_TAG + "_pEndSessionLength: no session tracker; reading 0");
                return 0f;
            }

            // The sum grows only in OnAppClosed, so the time since the latest open is not in it
            // yet.
            return _pInstance!._sessionLength._pValue;
        }
    }

    /// <summary>Makes the tracker, from the "AppSessionEvents" template when there is one, when none is registered.</summary>
    public static void EnsureInstance()
    {
        if (_pInstance.IsAlive())
        {
            return;
        }

        World world = World.Current;
        AppSessionEvents? template = world.Resources.TryLoadTemplate<AppSessionEvents>(RESOURCE_NAME);
        if (template is null)
        {
            new SceneObject(RESOURCE_NAME).Attach<AppSessionEvents>();
            return;
        }

        AppSessionEvents? copy = world.Clone(template);
        if (!copy.IsAlive())
        {
            Log.Error(LOG_TAG + "EnsureInstance: Failed to instantiate asset: " + template);
            return;
        }

        copy.Owner.Name = RESOURCE_NAME;
        // Activating the copy lets its OnCreate run if the template was stored inactive, and
        // OnCreate is what sets _pInstance.
        copy.Owner.Active = true;
    }

    public void BeginSession()
    {
        Log.Info(LOG_TAG + "BeginSession");
        // Both values are written before the handlers run, so a begin handler already reads a new
        // session of length 0.
        _isNewSession._pValue = true;
        _sessionLength._pValue = 0f;
        HandlerGuard.Invoke(_onBeginSession);
    }

    public void EndSession()
    {
        Log.Info(LOG_TAG + "EndSession");
        // The stored length is left alone here so that end handlers can read it; BeginSession
        // zeroes it afterwards.
        HandlerGuard.Invoke(_onEndSession);
    }

    public void ResumeSession()
    {
        Log.Info(LOG_TAG + "ResumeSession");
        _isNewSession._pValue = false;
        HandlerGuard.Invoke(_onResumeSession);
    }

    public void OnAppOpened()
    {
        Log.Info(LOG_TAG + "OnAppOpened");
        // Set before the popup test, so that an open after a popup also counts as handled and
        // OnFirstFrame does not repeat it.
        _hasHandledOpen = true;
        if (AppOpenCloseEvents._pClosedForPopup)
        {
            return;
        }

        if (!AppOpenCloseEvents._pHasAppClosedTime)
        {
            Log.Info(LOG_TAG + "OnAppOpened: No app-closed time");
            BeginSession();
            return;
        }

        // The comparison is strict: with a limit of 600, a close of 600 seconds resumes and one of
        // 601 ends the session and begins another. EndSession has to come first, because
        // BeginSession clears the length its handlers read.
        if (AppOpenCloseEvents._pAppClosedTimeSpan.TotalSeconds > _appClosedLengthMaxSecs)
        {
            EndSession();
            BeginSession();
        }
        else
        {
            ResumeSession();
        }
    }

    public void OnAppClosed()
    {
        Log.Info(LOG_TAG + "OnAppClosed");
        _hasHandledOpen = false;
        if (AppOpenCloseEvents._pClosedForPopup)
        {
            return;
        }

        // Only open time is added: 120 seconds open, 300 closed and 60 open again give 180 at the
        // second close.
        _sessionLength._pValue += (float)AppOpenCloseEvents._pAppOpenTimeSpan.TotalSeconds;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // A second tracker leaves before it subscribes, so opens and closes are not handled twice,
        // and its OnDestroyed leaves the registered one in place.
        if (_pInstance.IsAlive() && _pInstance != this)
        {
            Log.Error(LOG_TAG + "Singleton instance already exists");
            Destroy();
            return;
        }

        _pInstance = this;
        Owner.KeepAcrossLoads();
        AppOpenCloseEvents._pOnAppOpen += OnAppOpened;
        AppOpenCloseEvents._pOnAppClose += OnAppClosed;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        // Catches up on an open that was raised before this tracker subscribed; the flag keeps an
        // open that did reach OnAppOpened from being handled again.
        if (_pInstance == this && AppOpenCloseEvents._pHasHandledAppOpen && !_hasHandledOpen)
        {
            OnAppOpened();
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_pInstance == this)
        {
            _pInstance = null;
        }
    }

    private static float GetFloat(string key, float defaultValue) => World.Current.Preferences.GetFloat(key, defaultValue);

    private static void SetFloat(string key, float value) => World.Current.Preferences.SetFloat(key, value);

    private static void ResetStatics()
    {
        _pInstance = null;
        _onBeginSession = null;
        _onEndSession = null;
        _onResumeSession = null;
    }
}
