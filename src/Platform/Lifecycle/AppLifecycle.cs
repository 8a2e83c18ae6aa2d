using Platform.Diagnostics;

namespace Platform.Lifecycle;

/// <summary>
/// Pause, focus and quit as the window reports them. Transitions are raised only on change and never before the first
/// frame; quitting goes through one path that runs once.
/// </summary>
public sealed class AppLifecycle
{
    private volatile bool _quitRequested;
    private bool _reportedMinimised;
    private bool _reportedFocused = true;

    /// <summary>Always true: there is no edit mode.</summary>
    public bool IsPlaying => true;

    /// <summary>Always false: there is no development editor.</summary>
    public bool IsInEditor => false;

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    /// <summary>Developer tools are on: Debug builds, or the App's --dev flag.</summary>
    public bool DeveloperMode { get; set; }

    /// <summary>Set from the signal thread too, read by the loop.</summary>
    public bool QuitRequested => _quitRequested;

    public bool HasShutDown { get; internal set; }

    /// <summary>The window's close button, a normal exit, Ctrl+C or SIGTERM all end up here.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>The screen never sleeps on the desktop; the request is only logged.</summary>
    public void SetScreenSleepTimeout(int seconds) =>
        Log.Info($"[Lifecycle] Screen sleep time-out {seconds} requested; the desktop ignores it.");

    /// <summary>The backend's view of the window, read at the next poll.</summary>
    public void ReportWindow(bool minimised, bool focused)
    {
        _reportedMinimised = minimised;
        _reportedFocused = focused;
    }

    /// <summary>Whether the window said at its last report that it is minimised, before the frame takes it.</summary>
    internal bool ReportsMinimised => _reportedMinimised;

    /// <summary>Takes the reported state; answers which transitions happened (none in the first frame, which sets the baseline).</summary>
    internal (bool? Focus, bool? Pause) Poll(bool firstFrame)
    {
        bool? focus = null;
        bool? pause = null;
        if (!firstFrame && _reportedFocused != IsFocused)
        {
            focus = _reportedFocused;
        }

        if (!firstFrame && _reportedMinimised != IsPaused)
        {
            pause = _reportedMinimised;
        }

        IsFocused = _reportedFocused;
        IsPaused = _reportedMinimised;
        return (focus, pause);
    }
}
