using Platform;
using Platform.Diagnostics;
using Platform.Gui;
using Platform.Maths;

namespace QuelmEngine;

/// <summary>
/// A navigation stack showing one screen at a time, with a history of earlier screens. Every change of screen is a
/// two-stage transition; a request during a transition never queues: in the out stage it retargets the running
/// transition (the first request's completion is dropped), in the in stage it hides the incoming screen at once and
/// starts over. <see cref="_pOnScreenChanged"/> is raised at the end of every transition.
/// </summary>
public sealed class ScreenFlow
{
    public const string LOG_TAG = "[ScreenFlow] ";

    private readonly List<ScreenBase?> _screenHistory = new();
    private readonly ScreenTransition _screenTransition;
    private readonly IScreenTransitionManager? _transitionManagerOverride;
    private ScreenBase? _currentScreen;

    public ScreenFlow()
    {
        _screenTransition = new ScreenTransition(this);
        Reset();
    }

    /// <summary>For tests: exiting screens report to the given manager instead of the flow's transition.</summary>
    internal ScreenFlow(IScreenTransitionManager transitionManager) : this() => _transitionManagerOverride = transitionManager;

    public event Action? _pOnScreenChanged;

    /// <summary>Raised when a transition started by <see cref="End"/> completes; <see cref="Reset"/> drops its subscribers.</summary>
    public event Action? _pOnEnd;

    /// <summary>The shown screen; during a transition the screen of the running stage.</summary>
    public ScreenBase? _pCurrentScreen => _currentScreen ?? _screenTransition._pCurrentScreen;

    public bool _pIsTransitioning => _screenTransition._pCurrentStage != ScreenTransition.EStage.NULL;

    public bool _pIsTransitioningIn => _screenTransition._pCurrentStage == ScreenTransition.EStage.IN;

    public bool _pIsTransitioningOut => _screenTransition._pCurrentStage == ScreenTransition.EStage.OUT;

    public IScreenTransitionManager _pTransitionManager => _transitionManagerOverride ?? _screenTransition;

    /// <summary>Earlier screens, oldest first.</summary>
    public IReadOnlyList<ScreenBase?> _pScreenHistory => _screenHistory;

    public void Reset()
    {
        _pOnEnd = null;
        _currentScreen = null;
        _screenHistory.Clear();
        _screenTransition.Reset();
    }

    public void ShowScreen(ScreenBase? nextScreen, bool doClearHistory = false, bool doAddCurrentScreenToHistory = true, Action? onComplete = null)
    {
        if (nextScreen is null)
        {
            Log.Error(LOG_TAG + "Null nextScreen");
            return;
        }

        DoScreenTransition(doClearHistory, doAddCurrentScreenToHistory && !doClearHistory, nextScreen, onComplete);
    }

    /// <summary>Goes back one history entry without pushing the screen it leaves; with nothing to go back to, only completes.</summary>
    public void ShowPreviousScreen(Action? onComplete = null)
    {
        if (!_currentScreen.IsAlive() || _screenHistory.Count == 0)
        {
            HandlerGuard.Invoke(onComplete);
            return;
        }

        ScreenBase? previous = _screenHistory[^1];
        _screenHistory.RemoveAt(_screenHistory.Count - 1);
        if (!previous.IsAlive())
        {
            Log.Error(LOG_TAG + "Null prevScreen");
            return;
        }

        DoScreenTransition(false, false, previous, onComplete);
    }

    public void ShowNoScreen(bool doClearHistory = false, bool doAddCurrentScreenToHistory = true, Action? onComplete = null) =>
        DoScreenTransition(doClearHistory, doAddCurrentScreenToHistory && !doClearHistory, null, onComplete);

    /// <summary>Takes the flow to no screen, then raises <see cref="_pOnEnd"/> and calls <paramref name="onComplete"/>.</summary>
    public void End(Action? onComplete = null) =>
        DoScreenTransition(false, true, null, () =>
        {
            HandlerGuard.Invoke(_pOnEnd);
            HandlerGuard.Invoke(onComplete);
        });

    private void DoScreenTransition(bool doClearHistory, bool doAddCurrScreenToHistory, ScreenBase? nextScreen, Action? onComplete)
    {
        if (doClearHistory)
        {
            _screenHistory.Clear();
        }

        void Completed()
        {
            _currentScreen = nextScreen;
            HandlerGuard.Invoke(_pOnScreenChanged);
            HandlerGuard.Invoke(onComplete);
        }

        switch (_screenTransition._pCurrentStage)
        {
            case ScreenTransition.EStage.IN:
                _screenTransition.Cancel();
                break;
            case ScreenTransition.EStage.OUT:
                _screenTransition.Modify(nextScreen, Completed);
                return;
        }

        if (!_currentScreen.IsAlive())
        {
            _screenTransition.Init(this, nextScreen, Completed);
            return;
        }

        ScreenBase screenOut = _currentScreen!;
        if (doAddCurrScreenToHistory)
        {
            _screenHistory.Add(screenOut);
        }

        _currentScreen = null;
        _screenTransition.Init(screenOut, nextScreen, Completed);
    }

    /// <summary>Boxes of the screens, the incoming one above the outgoing one, then the history newest first.</summary>
    public void DebugRender(int leftX, int topY, int columnWidth, int lineHeight)
    {
        ImmediateGui gui = ImmediateGui.Of(World.Current);
        if (_pIsTransitioning)
        {
            gui.Panel(new RectF(leftX, lineHeight / 2, columnWidth, lineHeight), NameOf(_screenTransition._pScreenIn, ""));
            gui.Panel(new RectF(leftX, lineHeight / 2 + lineHeight, columnWidth, lineHeight), NameOf(_screenTransition._pScreenOut, ""));
        }
        else
        {
            gui.Panel(new RectF(leftX, lineHeight, columnWidth, lineHeight), NameOf(_currentScreen, ""));
        }

        for (int i = _screenHistory.Count - 1, y = 3 * lineHeight; i >= 0; i--, y += lineHeight)
        {
            gui.Panel(new RectF(leftX, y, columnWidth, lineHeight), NameOf(_screenHistory[i], "null"));
        }
    }

    private static string NameOf(ScreenBase? screen, string missing) => screen.IsAlive() ? screen!.Name : missing;
}
