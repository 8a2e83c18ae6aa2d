using Platform;
using Platform.Diagnostics;
using Platform.Storage;

namespace QuelmEngine.Tests.Core.Lifecycle;

/// <summary>
/// A headless world with a hand-set wall clock and an in-memory store, driven through the window reports the desktop
/// backend would make: minimise and restore are pause, focus loss and gain are focus.
/// </summary>
public sealed class LifecycleWorld : IDisposable
{
    public static readonly DateTime Start = new(2031, 3, 30, 0, 50, 0, DateTimeKind.Utc);

    private readonly FrameworkWorld _framework;
    private bool _minimised;
    private bool _focused = true;

    public LifecycleWorld(TimeZoneInfo? zone = null, MemoryPreferenceStore? store = null)
    {
        Clock = new ManualWallClock(Start, zone);
        Store = store ?? new MemoryPreferenceStore();
        _framework = new FrameworkWorld(new WorldOptions { WallClock = Clock, Preferences = Store });
    }

    public World World => _framework.World;

    public ManualWallClock Clock { get; }

    public MemoryPreferenceStore Store { get; }

    public CaptureLog Log => _framework.Log;

    public void Step(int frames = 1) => _framework.Step(frames);

    public void Wait(double seconds) => Clock.Advance(TimeSpan.FromSeconds(seconds));

    public void Minimise() => Report(minimised: true, _focused);

    public void Restore() => Report(minimised: false, _focused);

    public void LoseFocus() => Report(_minimised, focused: false);

    public void GainFocus() => Report(_minimised, focused: true);

    /// <summary>Reports the window and steps the frame whose poll raises the change.</summary>
    public void Report(bool minimised, bool focused)
    {
        _minimised = minimised;
        _focused = focused;
        World.Lifecycle.ReportWindow(minimised, focused);
        Step();
    }

    public int CountInfo(string text) => Log.Entries.Count(e => e.Level == LogLevel.Message && e.Text == text);

    public void Dispose() => _framework.Dispose();
}
