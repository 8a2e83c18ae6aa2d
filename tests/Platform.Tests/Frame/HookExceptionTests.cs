/*
 * Checks that an exception thrown from user code at any listed point is logged and does not
 * disturb its neighbours. RunLife plays the same script of frames, pause, focus loss, scene loads
 * and shutdown twice, once without a failure and once with one. A thrower is always registered
 * ahead of a bystander, and what the bystander recorded must be the same in both runs. Journal and
 * Logged are shared by the two runs, so each is cleared in between.
 */
using System.Collections;
using Platform.Diagnostics;
using Platform.Scenes;
using Platform.Tests.Support;

namespace Platform.Tests.Frame;

public class HookExceptionTests : WorldTest
{
    /// <summary>
    /// Each name must match a string that RunLife or Thrower passes to Fail; one that matches
    /// nothing leaves the log empty and fails the NotEmpty check.
    /// </summary>
    public static TheoryData<string> FailurePoints => new()
    {
        "Create", "Enable", "FirstFrame", "Physics", "Frame", "Late", "Gui", "Pause", "Focus",
        "Disable", "Destroyed", "Quit", "DelayedCall", "Routine", "System", "ActiveSceneChanged", "Completed",
    };

    [Theory]
    [MemberData(nameof(FailurePoints))]
    public void An_exception_anywhere_is_logged_with_its_stack_and_everything_else_runs_as_if_nothing_had_failed(string failIn)
    {
        // "none" matches no failure point, so this run gives the undisturbed record.
        string[] control = RunLife("none", out List<LogEntry> controlExceptions);
        Logged.Clear();

        string[] withFailure = RunLife(failIn, out List<LogEntry> exceptions);

        Assert.Empty(controlExceptions);
        Assert.Equal(control, withFailure);
        Assert.NotEmpty(exceptions);
        // Hooks such as Frame run many times and throw each time, so the number of entries is left
        // open and each one is checked. The stack holds this class's name because Fail is declared
        // inside it.
        Assert.All(exceptions, e =>
        {
            Assert.Equal($"InvalidOperationException: boom in {failIn}", e.Text);
            Assert.Contains(nameof(HookExceptionTests), e.StackTrace, StringComparison.Ordinal);
        });
    }

    /// <summary>A thrower and a bystander live through a whole life; answers what the bystander saw.</summary>
    private string[] RunLife(string failIn, out List<LogEntry> exceptions)
    {
        Journal.Clear();
        var host = new RecordingHost();
        var world = new World(new WorldOptions { Host = host }).MakeCurrent();
        // Throws only at the chosen point, so one script serves all the cases.
        void Fail(string where)
        {
            if (where == failIn)
            {
                throw new InvalidOperationException("boom in " + where);
            }
        }

        world.Scenes.Catalog.Register("A", _ => { });
        world.Scenes.Catalog.Register("B", _ => { });
        // The throwing handler is subscribed first, so the second one is reached only if handlers
        // are guarded one by one. The same holds for Completed below.
        world.Scenes.ActiveSceneChanged += (_, _) => Fail("ActiveSceneChanged");
        world.Scenes.ActiveSceneChanged += (_, _) => Journal.Add("By.ActiveSceneChanged");
        world.AddSystem(new FrameSystem("Test.Thrower", FramePhase.Tweens, 0), () => Fail("System"));
        world.AddSystem(new FrameSystem("Test.Bystander", FramePhase.Tweens, 1), () => Journal.Add("By.System"));
        world.Scenes.Load("A");

        var throwerObject = new SceneObject(world, "Thrower");
        // Both objects must outlive the change to scene B, so that their Disable, Destroyed and
        // Quit hooks come from the shutdown.
        throwerObject.KeepAcrossLoads();
        // Fail is set in the attach callback, which runs before OnCreate; set after Attach, it
        // would miss the Create and Enable cases.
        Thrower thrower = throwerObject.Attach<Thrower>(t => t.Fail = Fail);
        var bystanderObject = new SceneObject(world, "By");
        bystanderObject.KeepAcrossLoads();
        FrameProbe bystander = bystanderObject.Attach<FrameProbe>();
        thrower.CallLater(nameof(Thrower.Explode), 0f);
        bystander.CallLater(nameof(Probe.Ping), 0f);
        thrower.StartRoutine(thrower.Failing());
        bystander.StartRoutine(bystander.Steps("routine", null, null));

        world.Step(0.02f);
        // Raises the pause and focus hooks, which are not part of an ordinary frame.
        host.Minimise(true);
        host.Focus(false);
        world.Step(0.02f);

        // A minimised app steps no frames, so the load below needs the window back.
        host.Minimise(false);
        host.Focus(true);
        world.Step(0.02f);
        SceneLoadOperation operation = world.Scenes.LoadInBackground("B")!;
        operation.Completed += _ => Fail("Completed");
        operation.Completed += _ => Journal.Add("By.Completed");
        // A background load needs frames to finish, and its Completed handlers run during these.
        for (int i = 0; i < 3; i++)
        {
            world.Step(0.02f);
        }

        world.Shutdown();

        exceptions = Logged.Entries.Where(e => e.Level == LogLevel.Exception).ToList();
        // Only the bystander's entries count, since the thrower's own behaviour may differ once it
        // has failed.
        return Journal.Take().Where(e => e.StartsWith("By.", StringComparison.Ordinal)).ToArray();
    }

    private sealed class Thrower : Component
    {
        public Action<string> Fail = _ => { };

        public void Explode() => Fail("DelayedCall");

        public IEnumerator Failing()
        {
            // Yielding first moves the throw out of StartRoutine and into a later resumption by
            // the frame.
            yield return null;
            Fail("Routine");
            yield return null;
        }

        protected internal override void OnCreate() => Fail("Create");

        protected internal override void OnEnabled() => Fail("Enable");

        protected internal override void OnFirstFrame() => Fail("FirstFrame");

        protected internal override void OnPhysicsStep() => Fail("Physics");

        protected internal override void OnFrame() => Fail("Frame");

        protected internal override void OnLateFrame() => Fail("Late");

        protected internal override void OnGui() => Fail("Gui");

        protected internal override void OnAppPause(bool paused) => Fail("Pause");

        protected internal override void OnAppFocus(bool focused) => Fail("Focus");

        protected internal override void OnDisabled() => Fail("Disable");

        protected internal override void OnDestroyed() => Fail("Destroyed");

        protected internal override void OnAppQuit() => Fail("Quit");
    }
}
