using System.Numerics;
using System.Text;
using Platform;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.UI;
using PlatformLog = Platform.Diagnostics.Log;

namespace QuelmEngine;

/// <summary>
/// The screen service. It registers every screen (those below it in the start-up scene and those it creates from
/// templates), keeps them in depth order, shows screens by name in the main flow and popups in further flows of a
/// fixed pool, derives the current screen (the topmost that is not a layer) and a location text such as "Game.Pause"
/// from the active flows, and hands the back key to the current screen. Registrations are batched: the depth sort
/// and the notification of every screen run when the last open batch closes. Failures are logged and skipped.
/// </summary>
public sealed class ScreenFacade : Component
{
    public const bool DO_DEBUG = true;

    private static event Action<ScreenBase>? _sOnRegisterScreen;
    private static event Action? _sOnCurrentScreenChanged;
    private static event Action? _sOnCurrentLocationChanged;

    private static readonly List<ScreenBase> _sSortedScreens = new();
    private static readonly Comparison<ScreenBase> _sCompareScreenDepth = static (a, b) => a._kguiScreenDepth.CompareTo(b._kguiScreenDepth);

    /// <summary>Flows with a screen first, by that screen's depth; flows without one last.</summary>
    public static readonly Comparison<ScreenFlow> _sCompareScreenFlowDepth = static (a, b) =>
    {
        ScreenBase? screenA = a._pCurrentScreen;
        ScreenBase? screenB = b._pCurrentScreen;
        if (screenA is null)
        {
            return screenB is null ? 0 : 1;
        }

        return screenB is null ? -1 : screenA._kguiScreenDepth.CompareTo(screenB._kguiScreenDepth);
    };

    private List<ScreenBase> _screens = new();
    private Dictionary<Type, ScreenBase> _screenSingletons = new();
    private JobCounter? _screenRegistrationJobs;
    private ObjectPool<ScreenFlow>? _screenFlowPool;
    private ScreenFlow? _mainScreenFlow;
    private List<ScreenFlow> _activeScreenFlows = new();
    private ScreenBase? _currentScreen;
    private StringBuilder _currentLocationBuilder = new();
    private string? _currentLocation;
    private string? _previousLocation;
    private Action<ScreenBase>? _onScreenDepthChanged;
    private BackButtonHandler.DOnDeviceBackButtonPressed? _onBackButton;

    /// <summary>Set in content: the root canvas created screens go under.</summary>
    public UiCanvas? _kguiMainCanvas;

    /// <summary>Set in content: the camera the root canvases render through.</summary>
    public Camera? _kguiUICamera;

    /// <summary>Set in content: the root canvas, drawn above the main one, for screens that ask for it.</summary>
    public UiCanvas? _secondaryCanvas;

    /// <summary>Set in content: the number of flows, the main flow included.</summary>
    public int _screenFlowCountMax = 4;

    static ScreenFacade() => FrameworkStatics.OnReset(static () =>
    {
        _sOnRegisterScreen = null;
        _sOnCurrentScreenChanged = null;
        _sOnCurrentLocationChanged = null;
        _sSortedScreens.Clear();
    });

    public static event Action<ScreenBase>? _pOnRegisterScreen
    {
        add => _sOnRegisterScreen += value;
        remove => _sOnRegisterScreen -= value;
    }

    public static event Action? _pOnCurrentScreenChanged
    {
        add => _sOnCurrentScreenChanged += value;
        remove => _sOnCurrentScreenChanged -= value;
    }

    public static event Action? _pOnCurrentLocationChanged
    {
        add => _sOnCurrentLocationChanged += value;
        remove => _sOnCurrentLocationChanged -= value;
    }

    public Camera? _pMainUICamera => _kguiUICamera;

    public ScreenBase? _pCurrentScreen => _currentScreen;

    public string? _pCurrentLocation => _currentLocation;

    public string? _pPreviousLocation => _previousLocation;

    public ScreenFlow? _pMainScreenFlow => _mainScreenFlow;

    public bool _pMoreThanOneFlowActive => _activeScreenFlows.Count > 1;

    public bool _pIsAnyScreenTweening
    {
        get
        {
            foreach (ScreenFlow flow in _activeScreenFlows)
            {
                if (flow._pIsTransitioning)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The main flow and the open popup flows, in depth order.</summary>
    public IReadOnlyList<ScreenFlow> _pActiveScreenFlows => _activeScreenFlows;

    public static void Log(string message, object? context = null)
    {
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Facades<ScreenFacade>.Register(this);
        _onScreenDepthChanged = _ => CheckRefreshScreenOrder();
        _onBackButton = OnDeviceBackButtonPressed;
        ScreenBase._pOnScreenDepthChanged += _onScreenDepthChanged;
        BackButtonHandler._pOnDeviceBackButtonPressed += _onBackButton;
        _screens = new List<ScreenBase>();
        _screenSingletons = new Dictionary<Type, ScreenBase>();
        _currentLocationBuilder = new StringBuilder();
        _screenRegistrationJobs = new JobCounter(OnEndScreenRegistrationJobs);
        InitScreenFlows();
        Owner.KeepAcrossLoads();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        List<ScreenBase> placed = Owner.GetAllInTree<ScreenBase>(includeInactive: true);
        BeginScreenRegistrationJob();
        foreach (ScreenBase screen in placed)
        {
            RegisterScreen(screen);
        }

        EndScreenRegistrationJob();
    }

    /// <summary>A destroyed service hears no more depth changes or back keys.</summary>
    protected override void OnDestroyed()
    {
        ScreenBase._pOnScreenDepthChanged -= _onScreenDepthChanged;
        BackButtonHandler._pOnDeviceBackButtonPressed -= _onBackButton;
        base.OnDestroyed();
    }

    private void InitScreenFlows()
    {
        _screenFlowPool = new ObjectPool<ScreenFlow>(_screenFlowCountMax, () =>
        {
            var flow = new ScreenFlow();
            flow._pOnScreenChanged += () => OnScreenChanged(flow);
            return flow;
        });
        _mainScreenFlow = _screenFlowPool.Allocate();
        _activeScreenFlows = new List<ScreenFlow>(Math.Max(0, _screenFlowCountMax));
        if (_mainScreenFlow is not null)
        {
            _activeScreenFlows.Add(_mainScreenFlow);
        }
    }

    // Showing.

    /// <summary>Shows a registered screen by its object's name in the main flow; an empty name is ignored silently.</summary>
    public void ShowScreen(string? screenName, bool doClearHistory = false, bool doAddCurrentScreenToHistory = true, Action? onComplete = null)
    {
        if (string.IsNullOrEmpty(screenName))
        {
            return;
        }

        ScreenBase? screen = FindScreen(screenName);
        if (screen is null)
        {
            PlatformLog.Error("ScreenFacade: Failed to find screen: " + screenName, this);
            return;
        }

        ShowScreen(screen, doClearHistory, doAddCurrentScreenToHistory, onComplete);
    }

    public void ShowScreen(ScreenBase? screen, bool doClearHistory = false, bool doAddCurrentScreenToHistory = true, Action? onComplete = null)
    {
        if (_mainScreenFlow is null)
        {
            PlatformLog.Error("ScreenFacade: ShowScreen: Null _mainScreenFlow", this);
            return;
        }

        _mainScreenFlow.ShowScreen(screen, doClearHistory, doAddCurrentScreenToHistory, onComplete);
    }

    public void ShowPreviousScreen(Action? onComplete = null)
    {
        if (_mainScreenFlow is null)
        {
            PlatformLog.Error("ScreenFacade: ShowPreviousScreen: Null _mainScreenFlow", this);
            return;
        }

        _mainScreenFlow.ShowPreviousScreen(onComplete);
    }

    public void ShowNoScreen(bool doClearHistory = false, bool doAddCurrentScreenToHistory = true, Action? onComplete = null)
    {
        if (_mainScreenFlow is null)
        {
            PlatformLog.Error("ScreenFacade: ShowNoScreen: Null _mainScreenFlow", this);
            return;
        }

        _mainScreenFlow.ShowNoScreen(doClearHistory, doAddCurrentScreenToHistory, onComplete);
    }

    /// <summary>
    /// Shows the screen in a flow of its own. The popup closes when that flow ends; <paramref name="onFlowEnd"/> then
    /// runs, after the current screen and location have been refreshed without it, and the flow goes back to the pool.
    /// With every flow in use neither callback is ever called.
    /// </summary>
    public void ShowPopupOverlay(ScreenBase? screen, Action? onShowComplete = null, Action? onFlowEnd = null)
    {
        ScreenFlow? flow = null;
        flow = CreateScreenFlow(() =>
        {
            HandlerGuard.Invoke(onFlowEnd);
            DestroyScreenFlow(flow);
        });
        if (flow is null)
        {
            PlatformLog.Error("ScreenFacade: ShowScreenInNewFlow: Failed to create new flow", this);
            return;
        }

        flow.ShowScreen(screen, false, true, onShowComplete);
    }

    private ScreenFlow? CreateScreenFlow(Action onEnd)
    {
        ScreenFlow? flow = _screenFlowPool?.Allocate();
        if (flow is null)
        {
            return null;
        }

        flow.Reset();
        flow._pOnEnd += onEnd;
        if (!_activeScreenFlows.Contains(flow))
        {
            _activeScreenFlows.Add(flow);
        }

        return flow;
    }

    private void DestroyScreenFlow(ScreenFlow? flow)
    {
        if (flow is null)
        {
            return;
        }

        _activeScreenFlows.Remove(flow);
        _screenFlowPool?.Free(flow);
    }

    // Queries.

    public ScreenBase? FindScreen(string? screenName)
    {
        foreach (ScreenBase screen in _screens)
        {
            if (string.Equals(screen.Name, screenName, StringComparison.Ordinal))
            {
                return screen;
            }
        }

        return null;
    }

    /// <summary>The screen registered first under exactly the type T.</summary>
    public T? GetScreenInstance<T>() where T : ScreenBase =>
        _screenSingletons.TryGetValue(typeof(T), out ScreenBase? screen) ? screen as T : null;

    /// <summary>The first shown screen or showing-flow layer that the predicate accepts, flow by flow.</summary>
    public ScreenBase? FindActiveScreen(Predicate<ScreenBase>? predicate)
    {
        if (predicate is null)
        {
            return null;
        }

        foreach (ScreenFlow flow in _activeScreenFlows)
        {
            if (flow._pCurrentScreen?.FindLayer(true, predicate) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public T? FindActiveScreenOfType<T>() where T : ScreenBase => FindActiveScreen(static screen => screen is T) as T;

    public void ForEachActiveScreen(Action<ScreenBase>? action)
    {
        if (action is null)
        {
            return;
        }

        foreach (ScreenFlow flow in _activeScreenFlows)
        {
            flow._pCurrentScreen?.ForEachLayer(true, action);
        }
    }

    /// <summary>Whether the flow showing the screen is the topmost active flow; false for a screen no flow shows.</summary>
    public bool IsScreenOnTop(ScreenBase? screen) =>
        screen?._pScreenFlow is { } flow && _activeScreenFlows.Count > 0 && _activeScreenFlows[^1] == flow;

    public bool ScreenToCanvasWorldPoint(Vector2 screenPoint, out Vector3 worldPoint) =>
        ScreenToCanvasWorldPoint(screenPoint, _kguiMainCanvas, out worldPoint);

    /// <summary>Where a screen point, seen by the UI camera, meets the plane of the canvas's rectangle.</summary>
    public bool ScreenToCanvasWorldPoint(Vector2 screenPoint, UiCanvas? canvas, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        if (canvas is null || _kguiUICamera is null || canvas.Owner.Get<UiRect>() is not { } rect)
        {
            return false;
        }

        return UserInterface.ScreenToWorldOnRect(rect, screenPoint, _kguiUICamera, out worldPoint);
    }

    // Registration.

    /// <summary>
    /// Creates a screen from a template under the main root canvas (or the secondary one when the template asks),
    /// inactive so that its creation hook waits for its first show, and registers it.
    /// </summary>
    public ScreenBase? LoadScreenPrefab(ScreenBase? template)
    {
        if (template is null)
        {
            return null;
        }

        Transform parent = _kguiMainCanvas is not null ? _kguiMainCanvas.Transform : Transform;
        if (template._pIsUseSecondaryRootCanvas)
        {
            if (_secondaryCanvas is not null)
            {
                parent = _secondaryCanvas.Transform;
            }
            else
            {
                PlatformLog.Error("[ScreenFacade] No secondary canvas", this);
            }
        }

        bool wasActive = template.Owner.Active;
        template.Owner.Active = false;
        ScreenBase instance = World.Clone(template, parent: parent);
        template.Owner.Active = wasActive;
        instance.Owner.Name = template.Owner.Name;
        instance.Transform.LocalScale = Vector3.One;
        RegisterScreen(instance);
        instance.Owner.Active = false;
        return instance;
    }

    public void BeginRegisteringScreens() => BeginScreenRegistrationJob();

    public void EndRegisteringScreens() => EndScreenRegistrationJob();

    private void BeginScreenRegistrationJob() => _screenRegistrationJobs?.BeginJob();

    private void EndScreenRegistrationJob() => _screenRegistrationJobs?.EndJob();

    private void RegisterScreen(ScreenBase screen)
    {
        BeginScreenRegistrationJob();
        if (!_screens.Contains(screen))
        {
            _screens.Add(screen);
        }

        Type type = screen.GetType();
        if (!_screenSingletons.TryGetValue(type, out ScreenBase? known))
        {
            _screenSingletons.Add(type, screen);
        }
        else if (known != screen)
        {
            PlatformLog.Error("[ScreenFacade] Different " + type.Name + " singleton already registered!", this);
        }

        screen.RegisterScreen();
        HandlerGuard.Invoke(_sOnRegisterScreen, screen);
        EndScreenRegistrationJob();
    }

    private void OnEndScreenRegistrationJobs()
    {
        CheckRefreshScreenOrder();
        for (int i = 0; i < _screens.Count; i++)
        {
            ScreenBase screen = _screens[i];
            HandlerGuard.Invoke(screen.OnNewScreensRegistered);
        }
    }

    // Order.

    private void CheckRefreshScreenOrder()
    {
        if (_screenRegistrationJobs is { _pHasJobs: false })
        {
            RefreshScreenOrder(_screens);
        }
    }

    /// <summary>Places each screen among its parent's children by depth, so deeper screens draw over shallower ones.</summary>
    public static void RefreshScreenOrder(IEnumerable<ScreenBase> screens)
    {
        _sSortedScreens.Clear();
        _sSortedScreens.AddRange(screens);
        _sSortedScreens.Sort(_sCompareScreenDepth);
        for (int i = 0; i < _sSortedScreens.Count; i++)
        {
            _sSortedScreens[i].Transform.SiblingIndex = i;
        }
    }

    private void OnScreenChanged(ScreenFlow flow)
    {
        _activeScreenFlows.Sort(_sCompareScreenFlowDepth);
        RefreshCurrentScreen();
        RefreshCurrentLocation();
    }

    private void RefreshCurrentScreen()
    {
        ScreenBase? current = null;
        for (int i = _activeScreenFlows.Count - 1; i >= 0; i--)
        {
            ScreenBase? screen = _activeScreenFlows[i]._pCurrentScreen;
            if (screen.IsAlive() && !screen!._pIsLayer)
            {
                current = screen;
                break;
            }
        }

        if (current != _currentScreen)
        {
            _currentScreen = current;
            HandlerGuard.Invoke(_sOnCurrentScreenChanged);
        }
    }

    private void RefreshCurrentLocation()
    {
        StringBuilder builder = _currentLocationBuilder;
        builder.Clear();
        for (int i = 0; i < _activeScreenFlows.Count; i++)
        {
            if (_activeScreenFlows[i]._pCurrentScreen is { } screen)
            {
                if (i > 0)
                {
                    builder.Append('.');
                }

                builder.Append(screen.Name);
            }
        }

        if (_currentLocation is not null && builder.Equals(_currentLocation.AsSpan()))
        {
            return;
        }

        _previousLocation = _currentLocation;
        _currentLocation = builder.ToString();
        HandlerGuard.Invoke(_sOnCurrentLocationChanged);
    }

    private void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        if (!isHandled && _currentScreen.IsAlive())
        {
            _currentScreen!.NotifyDeviceBackButtonPressed(ref isHandled);
        }
    }

    /// <summary>Each active flow's boxes, one column per flow.</summary>
    public void DebugRender()
    {
        int x = 25;
        foreach (ScreenFlow flow in _activeScreenFlows)
        {
            flow.DebugRender(x, 25, 180, 25);
            x += 180;
        }
    }
}
