using System.Diagnostics;
using System.Runtime.InteropServices;
using Platform.Diagnostics;

namespace Platform.Lifecycle;

/// <summary>How long a run lasts and what it leaves behind.</summary>
public sealed record RunLimits
{
    public int? MaxFrames { get; init; }

    /// <summary>Seconds of game time (headless) or of real time (windowed); a run past them ends at its next stepped frame.</summary>
    public double? MaxSeconds { get; init; }

    /// <summary>A PNG of the last frame, when the host can draw.</summary>
    public string? ScreenshotPath { get; init; }
}

/// <summary>
/// Drives a world until it quits: fixed 60 Hz steps as fast as possible when headless, real frame time under a window.
/// Ctrl+C, SIGTERM, the window's close button and process exit all end in the world's one shutdown path, on this thread.
/// The signal handlers are in place from construction, so make the runner first: a stop that arrives before the world
/// is attached ends the run right after boot, through the same path.
/// </summary>
public sealed class WorldRunner : IDisposable
{
    /// <summary>Exit code when the run went through but the requested screenshot could not be written.</summary>
    public const int ScreenshotFailedExitCode = 4;

    private const float HeadlessDelta = 1f / 60f;

    private bool _headless;
    private readonly ManualResetEventSlim _finished = new();
    private readonly object _gate = new();
    private readonly PosixSignalRegistration _term;
    private readonly PosixSignalRegistration _interrupt;
    private World? _world;
    private bool _stopRequested;
    private bool _disposed;

    public WorldRunner()
    {
        _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public WorldRunner(World world, bool headless) : this()
    {
        Attach(world, headless);
    }

    /// <summary>Whether a stop signal or process exit has arrived.</summary>
    public bool StopRequested
    {
        get
        {
            lock (_gate)
            {
                return _stopRequested;
            }
        }
    }

    /// <summary>
    /// Takes the world to drive and makes it current; a stop asked for before this reaches it now. Headless worlds
    /// step at a fixed 60 Hz, others by the real time each frame took.
    /// </summary>
    public void Attach(World world, bool headless)
    {
        lock (_gate)
        {
            _headless = headless;
            _world = world.MakeCurrent();
            if (_stopRequested)
            {
                world.Lifecycle.RequestQuit();
            }
        }
    }

    /// <summary>Runs to the end and shuts the world down; answers the process exit code.</summary>
    public int Run(RunLimits limits)
    {
        World world = _world ?? throw new InvalidOperationException("Attach a world before running it.");
        try
        {
            Loop(world, limits);
        }
        finally
        {
            world.Shutdown();
            Dispose();
        }

        if (limits.ScreenshotPath is { } path && world.Host is IScreenshotHost { ScreenshotFailed: true })
        {
            Log.Error($"[Runner] The screenshot {path} was not written.");
            return ScreenshotFailedExitCode;
        }

        return 0;
    }

    /// <summary>Takes the signal handlers away; a process exit waiting on the run is let go.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _term.Dispose();
        _interrupt.Dispose();
        _finished.Set();
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
    }

    private void Loop(World world, RunLimits limits)
    {
        if (limits.ScreenshotPath is not null && world.Host is not IScreenshotHost)
        {
            Log.Warning("[Runner] Screenshots need a window; --screenshot is ignored.");
        }

        var clock = Stopwatch.StartNew();
        double lastFrameAt = 0;
        double elapsed = 0;
        int frames = 0;
        while (!world.Lifecycle.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            float delta = _headless ? HeadlessDelta : (float)(frames == 0 ? HeadlessDelta : now - lastFrameAt);
            lastFrameAt = now;
            bool last = IsLastFrame(limits, frames + 1, elapsed + delta);
            if (last && limits.ScreenshotPath is { } path && world.Host is IScreenshotHost screenshots)
            {
                screenshots.RequestScreenshot(path);
            }

            int stepped = world.Time.FrameCount;
            world.Step(delta);
            elapsed += delta;
            if (world.Time.FrameCount == stepped)
            {
                // A paused window steps no frame: the limit and the screenshot wait for one that is stepped.
                continue;
            }

            frames++;
            if (last)
            {
                world.Lifecycle.RequestQuit();
            }
        }
    }

    private static bool IsLastFrame(RunLimits limits, int frameNumber, double elapsedAfter) =>
        (limits.MaxFrames is { } maxFrames && frameNumber >= maxFrames) ||
        (limits.MaxSeconds is { } maxSeconds && elapsedAfter >= maxSeconds - 1e-9);

    private void OnSignal(PosixSignalContext context)
    {
        // The main thread notices at the end of its frame (or right after boot) and shuts down there.
        context.Cancel = true;
        RequestStop();
    }

    private void RequestStop()
    {
        lock (_gate)
        {
            _stopRequested = true;
            _world?.Lifecycle.RequestQuit();
        }
    }

    private void OnProcessExit(object? sender, EventArgs e)
    {
        RequestStop();
        _finished.Wait(TimeSpan.FromSeconds(3));
    }
}
