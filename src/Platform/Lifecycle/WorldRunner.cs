using System.Diagnostics;
using System.Runtime.InteropServices;
using Platform.Diagnostics;

namespace Platform.Lifecycle;

/// <summary>How long a run lasts and what it leaves behind.</summary>
public sealed record RunLimits
{
    public int? MaxFrames { get; init; }

    /// <summary>Seconds of game time (headless) or of real time (windowed).</summary>
    public double? MaxSeconds { get; init; }

    /// <summary>A PNG of the last frame, when the host can draw.</summary>
    public string? ScreenshotPath { get; init; }
}

/// <summary>
/// Drives a world until it quits: fixed 60 Hz steps as fast as possible when headless, real frame time under a window.
/// Ctrl+C, SIGTERM, the window's close button and process exit all end in the world's one shutdown path, on this thread.
/// </summary>
public sealed class WorldRunner
{
    private const float HeadlessDelta = 1f / 60f;

    private readonly World _world;
    private readonly bool _headless;
    private readonly ManualResetEventSlim _finished = new();

    public WorldRunner(World world, bool headless)
    {
        _world = world.MakeCurrent();
        _headless = headless;
    }

    /// <summary>Runs to the end and shuts the world down; answers the process exit code.</summary>
    public int Run(RunLimits limits)
    {
        using PosixSignalRegistration term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        try
        {
            Loop(limits);
        }
        finally
        {
            _world.Shutdown();
            _finished.Set();
            AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        }

        return 0;
    }

    private void Loop(RunLimits limits)
    {
        if (limits.ScreenshotPath is not null && _world.Host is not IScreenshotHost)
        {
            Log.Warning("[Runner] Screenshots need a window; --screenshot is ignored.");
        }

        var clock = Stopwatch.StartNew();
        double lastFrameAt = 0;
        double elapsed = 0;
        int frames = 0;
        while (!_world.Lifecycle.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            float delta = _headless ? HeadlessDelta : (float)(frames == 0 ? HeadlessDelta : now - lastFrameAt);
            lastFrameAt = now;
            bool last = IsLastFrame(limits, frames + 1, elapsed + delta);
            if (last && limits.ScreenshotPath is { } path && _world.Host is IScreenshotHost screenshots)
            {
                screenshots.RequestScreenshot(path);
            }

            _world.Step(delta);
            frames++;
            elapsed += delta;
            if (last)
            {
                _world.Lifecycle.RequestQuit();
            }
        }
    }

    private static bool IsLastFrame(RunLimits limits, int frameNumber, double elapsedAfter) =>
        (limits.MaxFrames is { } maxFrames && frameNumber >= maxFrames) ||
        (limits.MaxSeconds is { } maxSeconds && elapsedAfter >= maxSeconds - 1e-9);

    private void OnSignal(PosixSignalContext context)
    {
        // The main thread notices at the end of its frame and shuts down there.
        context.Cancel = true;
        _world.Lifecycle.RequestQuit();
    }

    private void OnProcessExit(object? sender, EventArgs e)
    {
        _world.Lifecycle.RequestQuit();
        _finished.Wait(TimeSpan.FromSeconds(3));
    }
}
