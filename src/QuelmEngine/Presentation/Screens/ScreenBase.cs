using Platform;
using Platform.Diagnostics;
using Platform.UI;

namespace QuelmEngine;

/// <summary>
/// Base of every screen and HUD layer. A show activates the screen, starts its tweeners' automatic tween-ins and
/// completes once they have all ended (at once without any); an exit starts the tween-outs, reports a soft exit once
/// no blocking tween-out runs (the next screen may come in) and a hard exit once all have ended, which hides the
/// screen. Completion callbacks may show or exit screens themselves: each one-shot list is taken out before it is
/// fired, and each callback runs under its own guard, so a throwing or re-entrant callback never loses another one.
/// A show while the screen tweens out takes the screen back: the pending exit is cancelled and its callbacks released.
/// </summary>
public abstract partial class ScreenBase : Component
{
    private const string LOG_TAG = "[ScreenBase] ";

    private static readonly IScreenTweener[] _sNoTweeners = Array.Empty<IScreenTweener>();

    private bool _isManualShow;
    private readonly OneShotCallbacks _onNextShowComplete = new();
    private readonly OneShotCallbacks _onNextHardExitComplete = new();
    private readonly OneShotCallbacks _onNextSoftExitComplete = new();
    private IScreenTweener?[] _tweeners = _sNoTweeners;
    private bool _isVisible;
    private bool _isShowing;
    private bool _initialised;
    private ScreenFlow? _screenFlow;
    private ScreenFlow? _screenFlowForNavigateEndFlow;
    private ScreenTweenType _tweenType;
    private readonly bool _isReadyToExitTransition = true;

    /// <summary>Set in content: the screen is a layer of other screens.</summary>
    public bool _isLayer;

    /// <summary>Set in content: the service creates the screen under its secondary root canvas.</summary>
    public bool _isUseSecondaryRootCanvas;

    public event Action? _pOnShowScreen;

    public event Action? _pOnShowComplete;

    public event Action? _pOnExitScreen;

    public event Action? _pOnExitComplete;

    public event Action<bool>? _pOnLayoutChanged;

    public bool _pIsShowing => _isShowing;

    public bool _pIsManualShow => _isManualShow;

    public ScreenTweenType _pCurrentTweenType => _tweenType;

    public bool _pIsTweening => _tweenType != ScreenTweenType.Idle;

    /// <summary>The name of the screen's object.</summary>
    public string _pScreenName => Name;

    public bool _pIsLayer => _isLayer;

    public bool _pIsUseSecondaryRootCanvas => _isUseSecondaryRootCanvas;

    /// <summary>The flow that shows the screen now; none while it is hidden.</summary>
    public ScreenFlow? _pScreenFlow => _screenFlow;

    public bool IsReadyToExitTransition => _isReadyToExitTransition;

    public void RegisterScreen() => OnRegisterScreen();

    // Show and exit.

    /// <summary>Shows the screen in a flow; <paramref name="onComplete"/> runs when the show completes.</summary>
    public void ShowScreen(ScreenFlow? screenFlow, bool isScreenTransition, Action? onComplete = null)
    {
        if (!_initialised)
        {
            Initialise();
        }

        if (_screenFlow is not null && _screenFlow != screenFlow)
        {
            Log.Error("ShowScreen: '" + Name + "' already has a different screen flow set, ie already shown in a different flow!", this);
            return;
        }

        bool wasShowing = _isShowing;
        if (_tweenType == ScreenTweenType.TweenOut)
        {
            CancelPendingExit();
            wasShowing = false;
        }

        _screenFlow = _screenFlowForNavigateEndFlow = screenFlow;
        Owner.Active = true;
        _isVisible = true;
        OnShowScreen();
        _isShowing = true;
        _onNextShowComplete.Add(onComplete);
        if (!wasShowing && BeginTweeners(tweenIn: true) > 0)
        {
            _tweenType = ScreenTweenType.TweenIn;
            return;
        }

        OnScreenShowComplete();
    }

    /// <summary>Exits the screen; in a transition it holds the flow's next screen back until its soft exit.</summary>
    public void ExitScreen(bool isScreenTransition, bool isForceExitImmediate = false)
    {
        OnExitScreen();
        if (_screenFlow is not null && isScreenTransition)
        {
            IScreenTransitionManager manager = _screenFlow._pTransitionManager;
            manager.BeginExitScreenJob();
            manager.BeginBlockNextScreenJob();
            _onNextHardExitComplete.Add(manager.EndExitScreenJob);
            _onNextSoftExitComplete.Add(manager.EndBlockNextScreenJob);
        }

        if (!isForceExitImmediate && BeginTweeners(tweenIn: false) > 0)
        {
            _tweenType = ScreenTweenType.TweenOut;
            return;
        }

        OnScreenExitComplete();
    }

    /// <summary>Hides a visible screen at once; its pending show completions are dropped, never called.</summary>
    public void CancelShowScreen()
    {
        if (!_isVisible)
        {
            return;
        }

        _onNextShowComplete.Clear();
        ExitScreen(false, true);
    }

    public void EndTweenIn()
    {
        if (_tweenType != ScreenTweenType.TweenIn)
        {
            Log.Error(LOG_TAG + "EndTweenIn - Tween state = " + _tweenType, this);
            return;
        }

        _tweenType = ScreenTweenType.Idle;
        OnScreenShowComplete();
    }

    public void EndTweenOut()
    {
        if (_tweenType != ScreenTweenType.TweenOut)
        {
            Log.Error(LOG_TAG + "EndTweenOut - Tween state = " + _tweenType, this);
            return;
        }

        OnScreenExitComplete();
    }

    private void Initialise()
    {
        List<IScreenTweener> found = Owner.GetAllInTree<IScreenTweener>(includeInactive: true);
        _tweeners = found.Count == 0 ? _sNoTweeners : found.ToArray();
        _initialised = true;
        OnInitialise();
    }

    private int BeginTweeners(bool tweenIn)
    {
        int count = 0;
        foreach (IScreenTweener? tweener in _tweeners)
        {
            if (tweener is null)
            {
                continue;
            }

            if (tweenIn && tweener._pIsAutoTweenIn)
            {
                tweener.BeginAutoTweenIn();
                count++;
            }
            else if (!tweenIn && tweener._pIsAutoTweenOut)
            {
                tweener.BeginAutoTweenOut();
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// A show caught the screen on its way out: the exit is called off without hiding the screen, and whoever waits
    /// for its hard or soft exit is released so that a running transition goes on.
    /// </summary>
    private void CancelPendingExit()
    {
        List<Action> hard = _onNextHardExitComplete.Take();
        List<Action> soft = _onNextSoftExitComplete.Take();
        ForceEndTransitionWidgetsAutoTweenOut();
        _tweenType = ScreenTweenType.Idle;
        _onNextHardExitComplete.Invoke(hard);
        _onNextSoftExitComplete.Invoke(soft);
    }

    private void ForceEndTransitionWidgetsAutoTweenIn()
    {
        foreach (IScreenTweener? tweener in _tweeners)
        {
            if (tweener is { _pIsAutoTweenIn: true, _pIsTweeningIn: true })
            {
                tweener.ForceEndTween();
            }
        }
    }

    private void ForceEndTransitionWidgetsAutoTweenOut()
    {
        foreach (IScreenTweener? tweener in _tweeners)
        {
            if (tweener is { _pIsAutoTweenOut: true, _pIsTweeningOut: true })
            {
                tweener.ForceEndTween();
            }
        }
    }

    private void CheckScreenSoftExitComplete()
    {
        if (_onNextSoftExitComplete.Count == 0)
        {
            return;
        }

        _onNextSoftExitComplete.Fire();
        OnScreenSoftExitComplete();
    }

    /// <summary>The number of running tweeners that the current tween state waits for.</summary>
    private void CountActiveTweeners(out int tweeningIn, out int tweeningOut, out int blocking)
    {
        tweeningIn = 0;
        tweeningOut = 0;
        blocking = 0;
        foreach (IScreenTweener? tweener in _tweeners)
        {
            if (tweener is null)
            {
                continue;
            }

            if (_tweenType == ScreenTweenType.TweenIn && tweener._pIsAutoTweenIn && tweener._pIsTweeningIn)
            {
                tweeningIn++;
            }
            else if (_tweenType == ScreenTweenType.TweenOut && tweener._pIsAutoTweenOut && tweener._pIsTweeningOut)
            {
                tweeningOut++;
                if (tweener._pIsAutoTweenOutBlocking)
                {
                    blocking++;
                }
            }
        }
    }

    // Hooks. Overrides call the base first.

    protected override void OnCreate()
    {
        base.OnCreate();
        _canvas ??= Owner.Get<UiCanvas>();
        RefreshCanvasDrawOrder();
        _panel = Owner.Get<UiGroup>();
    }

    /// <summary>Runs at the end of every registration batch, for every registered screen: keep overrides idempotent.</summary>
    protected internal virtual void OnNewScreensRegistered()
    {
    }

    protected virtual void OnRegisterScreen()
    {
    }

    /// <summary>After the tweeners are collected, at the first show.</summary>
    protected virtual void OnInitialise()
    {
    }

    protected virtual void OnShowScreen()
    {
        HandlerGuard.Invoke(_pOnShowScreen);
        if (_screenSafeRect is not null)
        {
            RefreshScreenSafe();
        }
    }

    protected virtual void OnExitScreen() => HandlerGuard.Invoke(_pOnExitScreen);

    protected virtual void OnScreenShowComplete()
    {
        ForceEndTransitionWidgetsAutoTweenIn();
        _onNextShowComplete.Fire();
        HandlerGuard.Invoke(_pOnShowComplete);
    }

    /// <summary>The hard exit: the screen hides, then whoever waits for the exit and for the soft exit is told.</summary>
    protected virtual void OnScreenExitComplete()
    {
        ForceEndTransitionWidgetsAutoTweenOut();
        _isVisible = false;
        _isShowing = false;
        _isManualShow = false;
        _screenFlow = null;
        _tweenType = ScreenTweenType.Idle;
        Owner.Active = false;
        HandlerGuard.Invoke(_pOnExitComplete);
        _onNextHardExitComplete.Fire();
        CheckScreenSoftExitComplete();
    }

    protected virtual void OnScreenSoftExitComplete()
    {
    }

    protected override void OnFrame()
    {
        base.OnFrame();

        // An idle screen waits for no tweener, so a shown screen costs no walk over its tweeners each frame.
        if (_tweenType != ScreenTweenType.Idle)
        {
            CheckTweenersEnded();
        }

        if (_screenSafeRect is not null)
        {
            RefreshScreenSafe();
        }
    }

    private void CheckTweenersEnded()
    {
        CountActiveTweeners(out int tweeningIn, out int tweeningOut, out int blocking);
        if (_tweenType == ScreenTweenType.TweenOut)
        {
            if (tweeningOut == 0)
            {
                EndTweenOut();
            }
            else if (blocking == 0)
            {
                CheckScreenSoftExitComplete();
            }
        }
        else if (_tweenType == ScreenTweenType.TweenIn && tweeningIn == 0)
        {
            EndTweenIn();
        }
    }

    protected virtual void OnDeviceBackButtonPressed(ref bool isHandled)
    {
    }

    protected void NotifyLayoutChanged(bool hasContentChanged = false) => HandlerGuard.Invoke(_pOnLayoutChanged, hasContentChanged);
}
