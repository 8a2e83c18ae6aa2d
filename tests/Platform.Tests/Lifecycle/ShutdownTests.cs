/*
 * Ends worlds by window close, direct call, frame limit and stop signal, and checks that they
 * share one shutdown path. Components get Quit first, then objects are disabled and destroyed, and
 * preferences are flushed last. Probes and JournalingPreferences write to the same journal, so its
 * order is the evidence. WorldRunner steps the world and returns the exit code, and two small
 * private hosts cover a minimised window and a screenshot that fails.
 */
using System.Diagnostics;
using Platform.Lifecycle;
using Platform.Storage;
using Platform.Tests.Support;

namespace Platform.Tests.Lifecycle;

public class ShutdownTests : WorldTest
{
    /// <summary>
    /// The preferences store writes its flushes to the journal, which lets a test place the flush
    /// relative to the component hooks.
    /// </summary>
    public ShutdownTests() : base(new WorldOptions { Host = new RecordingHost(), Preferences = new JournalingPreferences() })
    {
    }

    private RecordingHost Host => (RecordingHost)World.Host;

    [Fact]
    public void Closing_the_window_quits_every_live_component_then_disables_and_destroys_every_object_then_flushes_once()
    {
        World.Scenes.Catalog.Register("Game", b =>
        {
            SceneObject root = b.Object("Root");
            root.Attach<Probe>();
            b.Object("Child", root.Transform).Attach<Probe>();
            SceneObject off = b.Object("Off");
            off.Attach<Probe>(p => p.Enabled = false);
        });
        // Made before Boot and outside the scene, this object comes first in the shutdown order
        // below.
        new SceneObject(World, "Kept").Attach<Probe>();
        World.Boot();
        var closer = new SceneObject(World, "Closer").Attach<FrameProbe>();
        closer.WhenFrame = self =>
        {
            // The close is asked for while the count reads 3 and the run ends with it at 4, far
            // below the limit of 100, so the close is what ended it.
            if (self.World.Time.FrameCount == 3)
            {
                Host.Close();
            }
        };
        Journal.Clear();

        int exitCode = new WorldRunner(World, headless: true).Run(new RunLimits { MaxFrames = 100 });
        // Skips the entries before the first Quit, leaving just the shutdown sequence.
        string[] shutdown = Journal.Take().SkipWhile(e => !e.EndsWith(".Quit", StringComparison.Ordinal)).ToArray();

        Assert.Equal(0, exitCode);
        Assert.Equal(4, World.Time.FrameCount);
        // Quit reaches all five components before any object is taken down. Root and Child are
        // both disabled before either is destroyed, parent first. Off's probe was already
        // disabled, so it gets Quit and Destroyed but no Disable.
        Assert.Equal(
            new[]
            {
                "Kept.Quit", "Root.Quit", "Child.Quit", "Off.Quit", "Closer.Quit",
                "Kept.Disable", "Kept.Destroyed",
                "Root.Disable", "Child.Disable", "Root.Destroyed", "Child.Destroyed",
                "Off.Destroyed",
                "Closer.Disable", "Closer.Destroyed",
                "flush",
            },
            shutdown);
        Assert.True(World.Lifecycle.HasShutDown);
    }

    [Fact]
    public void The_shutdown_path_runs_once_and_no_frame_runs_after_it()
    {
        MakeProbe("Only");
        World.Step(Frame60);
        Journal.Clear();

        World.Shutdown();
        // The repeat must add nothing: the journal holds one sequence with one flush, and the step
        // after it leaves the frame count at 1.
        World.Shutdown();
        World.Step(Frame60);

        Assert.Equal(new[] { "Only.Quit", "Only.Disable", "Only.Destroyed", "flush" }, Journal.Take());
        Assert.Equal(1, World.Time.FrameCount);
        Assert.True(World.Lifecycle.QuitRequested);
    }

    [Fact]
    public void A_frame_limit_ends_the_run_through_the_same_path()
    {
        MakeProbe("Only");

        new WorldRunner(World, headless: true).Run(new RunLimits { MaxFrames = 5 });

        Assert.Equal(5, World.Time.FrameCount);
        // Only the tail is compared, because the journal also holds entries from creation and from
        // the five frames.
        Assert.Equal(new[] { "Only.Quit", "Only.Disable", "Only.Destroyed", "flush" }, Journal.Entries.TakeLast(4));
    }

    [Fact]
    public void A_stop_signal_that_arrives_before_the_world_is_attached_quits_right_after_boot_through_the_shutdown_path()
    {
        World.Scenes.Catalog.Register("Game", b => b.Object("Booted").Attach<Probe>());
        // The runner has to exist before the signal is sent, since SIGTERM by default ends the
        // process, here the test run itself.
        using var runner = new WorldRunner();
        using (Process kill = Process.Start("kill", $"-TERM {Environment.ProcessId}"))
        {
            kill.WaitForExit();
        }

        var waited = Stopwatch.StartNew();
        // The signal is handled asynchronously, so the end of the kill command does not mean the
        // runner has seen it. The wait is capped at five seconds, and the assertion on
        // StopRequested then tells a lost signal from a wrong shutdown.
        while (!runner.StopRequested && waited.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(5);
        }

        runner.Attach(World, headless: true);
        // Boot still runs after the stop request, so "Booted" is created and enabled; the run then
        // quits with no frame stepped.
        World.Boot();
        int exitCode = runner.Run(new RunLimits { MaxFrames = 1_000 });

        Assert.True(runner.StopRequested, "the signal never reached the runner");
        Assert.Equal(0, exitCode);
        Assert.Equal(0, World.Time.FrameCount);
        Assert.Equal(new[] { "Booted.Create", "Booted.Enable", "Booted.Quit", "Booted.Disable", "Booted.Destroyed", "flush" }, Journal.Take());
    }

    [Fact]
    public void A_run_of_n_frames_steps_n_frames_however_long_the_window_lay_minimised_and_shoots_the_last_one()
    {
        // The window is minimised for polls 3 to 52 (from 3 up to but not including 3 + 50).
        // MaxFrames counts stepped frames, so reaching five takes more than 50 polls.
        var host = new MinimisedForAWhile(fromPoll: 3, polls: 50);
        var world = new World(new WorldOptions { Host = host });

        int exitCode = new WorldRunner(world, headless: true).Run(new RunLimits { MaxFrames = 5, ScreenshotPath = "/tmp/x.png" });

        Assert.Equal(0, exitCode);
        Assert.Equal(5, world.Time.FrameCount);
        Assert.Equal(1, host.Shots);
        Assert.True(host.Polls > 50, $"polled {host.Polls} times");
    }

    [Fact]
    public void A_screenshot_that_could_not_be_written_ends_the_run_with_its_own_exit_code()
    {
        var world = new World(new WorldOptions { Host = new FailingScreenshots() });

        int withShot = new WorldRunner(world, headless: true).Run(new RunLimits { MaxFrames = 2, ScreenshotPath = "/tmp/x.png" });
        // The same host without a screenshot path is the control: nothing is requested, so nothing
        // fails and the exit code is 0.
        int without = new WorldRunner(new World(new WorldOptions { Host = new FailingScreenshots() }), headless: true).Run(new RunLimits { MaxFrames = 2 });

        Assert.Equal((WorldRunner.ScreenshotFailedExitCode, 0), (withShot, without));
        Assert.Contains("[Runner] The screenshot /tmp/x.png was not written.", Logged.TextsAt(Diagnostics.LogLevel.Error));
    }

    /// <summary>A window minimised from one poll on for a number of polls, that counts the frames it drew with a shot asked for.</summary>
    private sealed class MinimisedForAWhile(int fromPoll, int polls) : IFrameHost, IScreenshotHost
    {
        /// <summary>
        /// Set by a request and cleared by the next Render, so a request counts as one shot however
        /// many frames follow.
        /// </summary>
        private bool _requested;

        public int Polls { get; private set; }

        public int Shots { get; private set; }

        public bool ScreenshotFailed => false;

        public void Poll(World world)
        {
            Polls++;
            world.Lifecycle.ReportWindow(Polls >= fromPoll && Polls < fromPoll + polls, focused: true);
        }

        public void Render(World world, Action guiPass)
        {
            Shots += _requested ? 1 : 0;
            _requested = false;
            guiPass();
        }

        public void RequestScreenshot(string path) => _requested = true;
    }

    private sealed class FailingScreenshots : IFrameHost, IScreenshotHost
    {
        private bool _requested;

        public bool ScreenshotFailed { get; private set; }

        public void Poll(World world)
        {
        }

        /// <summary>
        /// Once a shot has been requested, the next Render marks it as failed, and the |= keeps
        /// that mark for the rest of the run.
        /// </summary>
        public void Render(World world, Action guiPass) => ScreenshotFailed |= _requested;

        public void RequestScreenshot(string path) => _requested = true;
    }

    /// <summary>An in-memory store that notes each flush in the journal.</summary>
    private sealed class JournalingPreferences : IPreferenceStore
    {
        /// <summary>
        /// Holds the actual values; the wrapper forwards to it and adds behaviour only in Flush.
        /// </summary>
        private readonly MemoryPreferenceStore _inner = new();

        public IReadOnlyCollection<string> Keys => _inner.Keys;

        public bool HasKey(string key) => _inner.HasKey(key);

        public PreferenceKind KindOf(string key) => _inner.KindOf(key);

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);

        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

        public void SetInt(string key, int value) => _inner.SetInt(key, value);

        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);

        public void SetString(string key, string value) => _inner.SetString(key, value);

        public void DeleteKey(string key) => _inner.DeleteKey(key);

        public void DeleteAll() => _inner.DeleteAll();

        public void Flush()
        {
            // The inner store goes first, so "flush" is noted only when its flush returned without
            // throwing.
            _inner.Flush();
            Journal.Add("flush");
        }
    }
}
