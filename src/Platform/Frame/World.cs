using Platform.Audio;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Lifecycle;
using Platform.Net;
using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;
using Platform.Resources;
using Platform.Routines;
using Platform.Scenes;
using Platform.Storage;

namespace Platform;

/// <summary>
/// The running game: loaded scenes and kept objects, the frame loop, clocks, resources, preferences, input and the
/// lifecycle. One world runs at a time: the one its driver made current with <see cref="MakeCurrent"/>.
/// </summary>
public sealed partial class World
{
    private readonly ManualRealClock? _steppedClock;
    private double _physicsBacklog;
    private long _tick;
    private long _nextCreationOrder;
    private readonly Action _guiPass;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        IRealClock realClock = options.RealClock ?? (_steppedClock = new ManualRealClock());
        Time = new FrameClock(realClock);
        WallClock = options.WallClock ?? new SystemWallClock();
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Host = options.Host ?? new HeadlessHost();
        Paths = options.Paths ?? new AppPaths(Path.Combine(Path.GetTempPath(), "quelm-world-" + Environment.ProcessId));
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Lifecycle = new AppLifecycle { DeveloperMode = options.DeveloperMode };
        Scenes = new SceneManager(this);
        Resources = new ResourceRegistry(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallQueue(this);
        Continuations = new RealTimeContinuations(this);
        Rendering = new RenderRegistry(this);
        Objects = new ObjectLifecycle(this);
        Http = new HttpService(this, options.HttpTransport);
        Audio = new AudioSystem(this, options.AudioOutput ?? (Host as IAudioHost)?.AudioOutput ?? new NullAudioOutput());
        AddSystem(EngineSystems.Audio, Audio.Step);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationService(this);

        // One delegate for the world's life: converting the method group in Step would allocate every frame.
        _guiPass = RunGuiPass;
    }

    private static World? _current;

    /// <summary>The world engine objects are made in by default: the one last made current.</summary>
    /// <exception cref="InvalidOperationException">No world has been made current yet.</exception>
    public static World Current => _current ?? throw new InvalidOperationException(
        "No world is current: whatever drives a world calls World.MakeCurrent() on it before its objects are made " +
        "(the runner does; a test fixture must too).");

    /// <summary>Whether a world has been made current, for code that also runs before there is one.</summary>
    public static bool HasCurrent => _current is not null;

    public FrameClock Time { get; }

    public IWallClock WallClock { get; }

    public IPreferenceStore Preferences { get; }

    public IFrameHost Host { get; }

    public AppPaths Paths { get; }

    public ScreenInfo Screen { get; }

    public AppLifecycle Lifecycle { get; }

    public InputState Input { get; } = new();

    public SceneManager Scenes { get; }

    public ResourceRegistry Resources { get; }

    public RoutineScheduler Routines { get; }

    public DelayedCallQueue DelayedCalls { get; }

    /// <summary>Steps that go on after real-time milliseconds, run after the delayed calls.</summary>
    public RealTimeContinuations Continuations { get; }

    public RenderRegistry Rendering { get; }

    public HttpService Http { get; }

    public AudioSystem Audio { get; }

    public PhysicsWorld Physics { get; }

    public NavigationService Navigation { get; }

    /// <summary>True while a frame is being stepped: destroys and blocking loads then wait for the frame's end.</summary>
    public bool IsInFrame { get; private set; }

    internal long CurrentTick => _tick;

    /// <summary>How far game time has got into the next physics step, from 0 to 1: what bodies drawn between steps go by.</summary>
    internal float StepFraction => (float)Math.Clamp(_physicsBacklog / Time.FixedStep, 0.0, 1.0);

    /// <summary>
    /// Binds this world as <see cref="Current"/> and the calling thread as the log's main thread. Done once by the
    /// code that drives the world; a world that is never made current still runs headless.
    /// </summary>
    public World MakeCurrent()
    {
        Log.BindMainThread();
        _current = this;
        return this;
    }

    /// <summary>Leaves no world current, so an engine test can see what code that forgot to bind one meets.</summary>
    internal static void ForgetCurrent() => _current = null;

    internal long NextTick() => ++_tick;

    internal long NextCreationOrder() => ++_nextCreationOrder;

    /// <summary>
    /// Steps one frame: poll, start batch, physics steps, updates, delayed calls, real-time continuations, routines,
    /// late updates, render, end of frame. While the app is paused (minimised) it only polls the host: no frame is stepped.
    /// </summary>
    public void Step(float deltaSeconds)
    {
        if (IsInFrame || Lifecycle.HasShutDown)
        {
            return;
        }

        _steppedClock?.Advance(Math.Max(0f, deltaSeconds));
        bool polled = Lifecycle.IsPaused;
        if (polled && StaysPaused())
        {
            return;
        }

        IsInFrame = true;
        try
        {
            Time.BeginFrame(deltaSeconds);
            Log.DrainQueued();
            PollHostAndLifecycle(polled);
            RunSystems(FramePhase.NetworkResults);
            Objects.RunStartBatch();
            RunPhysicsSteps();
            RunSystems(FramePhase.PointerEvents);
            Objects.RunFrameHooks();
            RunSystems(FramePhase.NavigationAgents);
            DelayedCalls.RunDue();
            Continuations.RunDue();

            // Each resumption pass takes a new tick, and a routine joins the first pass later than the tick it yielded
            // at: one started before this point resumes here in its first frame only on a wait that counts no frames
            // (a finished operation); end-of-frame waits yielded anywhere before the end-of-frame pass join this frame's.
            Routines.ResumeDue();
            RunSystems(FramePhase.Tweens);
            RunSystems(FramePhase.Animators);
            Objects.RunLateHooks();
            RunSystems(FramePhase.CameraDirector);
            RunSystems(FramePhase.Effects);
            RunSystems(FramePhase.Audio);
            RenderFrame();
            Routines.ResumeEndOfFrame();
            Objects.SweepDestroyed();
            RunSystems(FramePhase.EndOfFrameCleanup);
            Scenes.ApplyPending();
        }
        finally
        {
            IsInFrame = false;
        }
    }

    /// <summary>
    /// A paused app gets no frames, as on a phone: while the window stays minimised only the host is polled, so game
    /// time, physics, routines and delayed calls stand still; focus still comes and goes, and its hooks hear it. Answers
    /// false once the window is back, and the frame that follows raises the resume.
    /// </summary>
    private bool StaysPaused()
    {
        PollHost();
        if (!Lifecycle.ReportsMinimised)
        {
            return false;
        }

        BroadcastFocus(Lifecycle.Poll(firstFrame: false).Focus);

        if (!Lifecycle.QuitRequested)
        {
            try
            {
                Host.Idle(this);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }

        return true;
    }

    private void PollHost()
    {
        try
        {
            Host.Poll(this);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    private void PollHostAndLifecycle(bool hostPolled)
    {
        if (!hostPolled)
        {
            PollHost();
        }

        Input.Poll(Time.RealTimeExact, Time.UnscaledDelta);
        (bool? focus, bool? pause) = Lifecycle.Poll(firstFrame: Time.FrameCount == 1);
        if (focus is null && pause is null)
        {
            // The broadcasts capture their value in a closure, which would otherwise be allocated every frame.
            return;
        }

        bool goingAway = focus == false || pause == true;
        if (goingAway)
        {
            BroadcastFocus(focus);
            BroadcastPause(pause);
        }
        else
        {
            BroadcastPause(pause);
            BroadcastFocus(focus);
        }
    }

    private void BroadcastFocus(bool? focus)
    {
        if (focus is { } focused)
        {
            Objects.Broadcast(c => c.OnAppFocus(focused));
        }
    }

    private void BroadcastPause(bool? pause)
    {
        if (pause is { } paused)
        {
            Objects.Broadcast(c => c.OnAppPause(paused));
        }
    }

    private void RenderFrame()
    {
        Physics.ShowDrawnPoses(StepFraction);
        try
        {
            Host.Render(this, _guiPass);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
        finally
        {
            Physics.ShowSimulatedPoses();
        }
    }

    private void RunPhysicsSteps()
    {
        float step = Time.FixedStep;
        float delta = Time.FrameDelta;
        _physicsBacklog += delta;
        int due = (int)Math.Floor((_physicsBacklog + 1e-9) / step);
        int cover = (int)Math.Ceiling(delta / step - 1e-6);
        int steps = Math.Min(due, Math.Max(cover, 0));
        _physicsBacklog -= steps * (double)step;
        if (_physicsBacklog >= step)
        {
            // Dropped: a frame never runs more steps than its own delta covers.
            _physicsBacklog %= step;
        }

        for (int i = 0; i < steps; i++)
        {
            Time.InPhysicsStep = true;
            try
            {
                Physics.BeginStep();
                Objects.RunPhysicsHooks();
                RunSystems(FramePhase.PhysicsSimulation);
                Objects.CountDownStepDestroys();
            }
            finally
            {
                Time.InPhysicsStep = false;
                Time.PhysicsStepCount++;
            }
        }
    }

    private void RunGuiPass()
    {
        // The GUI's users are scripts: they read the simulated poses, as every other hook does.
        Physics.ShowSimulatedPoses();
        Gui.ImmediateGui.Of(this).RunPass(Objects.GuiHooks);
    }

    /// <summary>
    /// The one way out: quit hooks to every live component, then disable and destroy hooks for every object, then the
    /// final preference flush. Runs once; later calls do nothing.
    /// </summary>
    public void Shutdown()
    {
        if (Lifecycle.HasShutDown)
        {
            return;
        }

        Lifecycle.HasShutDown = true;
        Lifecycle.RequestQuit();
        Objects.Broadcast(static c => c.OnAppQuit());
        foreach (SceneInstance scene in Scenes.SearchOrder().ToArray())
        {
            foreach (SceneObject root in scene.RootObjects.ToArray())
            {
                DestroyNow(root);
            }
        }

        try
        {
            Preferences.Flush();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }
}
