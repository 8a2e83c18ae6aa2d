/*
 * Pins down the order of hooks, callbacks, tweener starts and transition calls when one screen is
 * shown, exited or cancelled. The screen and the recording transition manager write to the same
 * journal, so one list gives the exact order across both. The table of scripts covers plain
 * sequences through a single theory, while the separate facts cover callbacks that show the screen
 * again, callbacks that throw and shows that interrupt an exit. Fake tweeners hold a phase open
 * until a test clears their flag, and a world step then lets the screen notice it.
 */
using Platform.Diagnostics;
using static QuelmEngine.Tests.Presentation.Screens.ScreenMaker;

namespace QuelmEngine.Tests.Presentation.Screens;

/// <summary>The show and exit sequences of one screen, recorded with the transition calls it makes on its flow.</summary>
public sealed class ScreenSequenceTests : IDisposable
{
    private readonly FrameworkWorld _world = new();
    private readonly Journal _journal = new();
    private readonly ScreenFlow _flow;

    /// <summary>
    /// Passing the recording manager to the flow is what puts the "tm:" entries between the
    /// screen's own.
    /// </summary>
    public ScreenSequenceTests() => _flow = new ScreenFlow(new RecordingTransitionManager(_journal));

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Run receives the screen, its flow, the journal and an action that advances the world by one
    /// frame; Expected is the whole journal afterwards, so an extra entry fails too.
    /// </summary>
    private sealed record Script(FakeTweener[] Tweeners, Action<ScreenA, ScreenFlow, Journal, Action> Run, string[] Expected);

    /// <summary>
    /// The tweeners are mutable and are created once with this static table, so each script needs
    /// its own instances; a shared one would carry flags from one script into another.
    /// </summary>
    private static readonly Dictionary<string, Script> Sequences = new()
    {
        ["without tweeners the show completes inside the call"] = new(
            [],
            (a, flow, j, step) =>
            {
                // With no tweener to wait for, the caller's callback and then the completion hook
                // run before ShowScreen returns.
                a.ShowScreen(flow, true, j.Mark("caller"));
                j.Add("returned");
            },
            ["A:OnShowScreen", "caller", "A:OnShowComplete", "returned"]),
        ["an auto tween-in completes in the frame after the tweener is done"] = new(
            [In()],
            (a, flow, j, step) =>
            {
                a.ShowScreen(flow, true, j.Mark("caller"));
                j.Add("returned");
                step();
                j.Add("frame 1");
                // Clearing the flag completes nothing by itself. The screen sees it during the
                // next step, which is why "caller" comes after "frame 1".
                a.Tweener().TweeningIn = false;
                step();
            },
            ["A:OnShowScreen", "A:tweenIn", "returned", "frame 1", "caller", "A:OnShowComplete"]),
        ["a re-show while shown runs the show hook again, starts no tween-in and completes at once"] = new(
            [In(frames: 1)],
            (a, flow, j, step) =>
            {
                a.ShowScreen(flow, true, j.Mark("first"));
                // Nothing clears the flag here: with a frame count the tweener ends on its own,
                // and the first show completes within these two steps.
                step();
                step();
                a.ShowScreen(flow, true, j.Mark("second"));
            },
            ["A:OnShowScreen", "A:tweenIn", "first", "A:OnShowComplete", "A:OnShowScreen", "second", "A:OnShowComplete"]),
        ["an exit during a tween-in keeps the pending show completion for the next show completion"] = new(
            [In(), Out(blocking: true)],
            (a, flow, j, step) =>
            {
                a.ShowScreen(flow, true, j.Mark("first"));
                // With false as first argument the exit makes no calls on the transition manager,
                // so no "tm:" entries are expected.
                a.ExitScreen(false);
                j.Add(a._pCurrentTweenType.ToString());
                a.Tweener(1).TweeningOut = false;
                step();
                // The tween-in flag is still set from the interrupted show. It is cleared before
                // the second show, which starts a new tween-in; when that one ends, both callbacks
                // run in the order they were given, followed by a single completion hook.
                a.Tweener(0).TweeningIn = false;
                a.ShowScreen(flow, true, j.Mark("second"));
                a.Tweener(0).TweeningIn = false;
                step();
            },
            ["A:OnShowScreen", "A:tweenIn", "A:OnExitScreen", "A:tweenOut", "TweenOut", "A:OnExitComplete",
             "A:OnShowScreen", "A:tweenIn", "first", "second", "A:OnShowComplete"]),
        ["an immediate exit completes at once despite out-tweeners"] = new(
            [Out(blocking: true)],
            (a, flow, j, step) =>
            {
                a.ShowScreen(flow, true);
                // The second argument skips the tween-out, so "A:tweenOut" is missing and the
                // whole exit, including the end of the block, happens before the call returns.
                a.ExitScreen(true, true);
                j.Add("returned");
            },
            ["A:OnShowScreen", "A:OnShowComplete", "A:OnExitScreen", "tm:BeginExit", "tm:BeginBlock",
             "A:OnExitComplete", "tm:EndExit", "tm:EndBlock", "A:SoftExit", "returned"]),
        ["with only blocking out-tweeners the soft exit follows the hard exit in the same frame"] = new(
            [Out(blocking: true)],
            (a, flow, j, step) =>
            {
                a.ShowScreen(flow, true);
                a.ExitScreen(true);
                step();
                j.Add("frame 1");
                // While the blocking tweener runs, neither the exit nor the block ends. Clearing
                // the flag releases both in the next frame, the hard exit first.
                a.Tweener().TweeningOut = false;
                step();
                j.Add("frame 2");
            },
            ["A:OnShowScreen", "A:OnShowComplete", "A:OnExitScreen", "tm:BeginExit", "tm:BeginBlock", "A:tweenOut",
             "frame 1", "A:OnExitComplete", "tm:EndExit", "tm:EndBlock", "A:SoftExit", "frame 2"]),
        ["with non-blocking out-tweeners the soft exit comes frames before the hard exit"] = new(
            [Out(blocking: false)],
            (a, flow, j, step) =>
            {
                a.ShowScreen(flow, true);
                a.ExitScreen(true);
                // A non-blocking tweener does not hold the block, so it ends in this first frame,
                // while "tm:EndExit" waits until the flag is cleared two steps later.
                step();
                j.Add("frame 1");
                step();
                j.Add("frame 2");
                a.Tweener().TweeningOut = false;
                step();
            },
            ["A:OnShowScreen", "A:OnShowComplete", "A:OnExitScreen", "tm:BeginExit", "tm:BeginBlock", "A:tweenOut",
             "tm:EndBlock", "A:SoftExit", "frame 1", "frame 2", "A:OnExitComplete", "tm:EndExit"]),
        ["cancelling a hidden screen does nothing"] = new(
            [],
            (a, flow, j, step) => a.CancelShowScreen(),
            []),
        ["cancelling a visible screen hides it in the call and drops its pending completions"] = new(
            [In()],
            (a, flow, j, step) =>
            {
                a.ShowScreen(flow, true, j.Mark("dropped"));
                // The pending callback is dropped rather than kept, in contrast to an ordinary
                // exit during a tween-in, so "dropped" must not appear even when the later show
                // completes.
                a.CancelShowScreen();
                j.Add(a.Owner.Active ? "active" : "hidden");
                a.Tweener().TweeningIn = false;
                a.ShowScreen(flow, true, j.Mark("later"));
                a.Tweener().TweeningIn = false;
                step();
            },
            ["A:OnShowScreen", "A:tweenIn", "A:OnExitScreen", "A:OnExitComplete", "hidden",
             "A:OnShowScreen", "A:tweenIn", "later", "A:OnShowComplete"]),
    };

    /// <summary>
    /// Rows carry only the names, which xUnit can serialize, unlike the delegates in a script; the
    /// test looks the script up by name.
    /// </summary>
    public static TheoryData<string> SequenceNames => new(Sequences.Keys);

    [Theory]
    [MemberData(nameof(SequenceNames))]
    public void Show_and_exit_run_in_order(string name)
    {
        Script script = Sequences[name];
        ScreenA a = Make<ScreenA>(_world.World, _journal, "A", tweeners: script.Tweeners);

        script.Run(a, _flow, _journal, () => _world.Step());

        Assert.Equal(script.Expected, _journal.Entries);
    }

    [Fact]
    public void A_hard_exit_hides_the_screen_and_forgets_its_flow_but_navigation_keeps_it()
    {
        ScreenA a = Make<ScreenA>(_world.World, _journal, "A");
        a.ShowScreen(_flow, true);
        Assert.True(a.Owner.Active && a._pIsShowing);
        Assert.Same(_flow, a._pScreenFlow);

        a.ExitScreen(true);

        Assert.False(a.Owner.Active || a._pIsShowing);
        Assert.Null(a._pScreenFlow);
        // The flow is already null here, and ending it must still log no error.
        a.EndFlow();
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_show_completion_that_shows_its_screen_again_with_a_tween_in_waits_for_the_later_completion()
    {
        ScreenA a = Make<ScreenA>(_world.World, _journal, "A", tweeners: In());
        // The callback runs inside the completion of the first show. Its exit and new show start
        // another tween-in, so "second" has to wait for that one instead of running in the same
        // pass.
        a.ShowScreen(_flow, true, () =>
        {
            _journal.Add("first");
            a.ExitScreen(false);
            a.ShowScreen(_flow, true, _journal.Mark("second"));
        });
        a.Tweener().TweeningIn = false;
        _world.Step();
        Assert.Equal(1, _journal.CountOf("first"));
        Assert.Equal(0, _journal.CountOf("second"));

        // The flag was set again by the show inside the callback, so it must be cleared a second
        // time.
        a.Tweener().TweeningIn = false;
        _world.Step();

        Assert.Equal(1, _journal.CountOf("first"));
        Assert.Equal(1, _journal.CountOf("second"));
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void A_show_completion_that_shows_its_screen_again_at_once_runs_each_callback_once()
    {
        ScreenA a = Make<ScreenA>(_world.World, _journal, "A");
        // Without tweeners the inner show completes while the outer completion is still running
        // its callbacks. Each count must stay at one, so neither callback may be taken from the
        // pending list twice.
        a.ShowScreen(_flow, true, () =>
        {
            _journal.Add("first");
            a.ShowScreen(_flow, true, _journal.Mark("second"));
        });

        Assert.Equal(1, _journal.CountOf("first"));
        Assert.Equal(1, _journal.CountOf("second"));
    }

    [Fact]
    public void A_throwing_completion_is_logged_and_the_next_one_still_runs()
    {
        ScreenA a = Make<ScreenA>(_world.World, _journal, "A", tweeners: In());
        a.ShowScreen(_flow, true, () => throw new InvalidOperationException("boom"));
        // The first show is still tweening in, so the throwing callback is pending. This second
        // show completes at once and runs both callbacks: the exception is logged, "next" still
        // runs and the hook fires once.
        a.ShowScreen(_flow, true, _journal.Mark("next"));

        Assert.Equal(1, _journal.CountOf("next"));
        Assert.Equal(1, _journal.CountOf("A:OnShowComplete"));
        Assert.Single(_world.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_show_after_the_soft_exit_takes_a_screen_back_from_its_non_blocking_tween_out()
    {
        ScreenA a = Make<ScreenA>(_world.World, _journal, "A", tweeners: [In(frames: 1), Out(blocking: false)]);
        a.ShowScreen(_flow, true);
        _world.Step();
        a.ExitScreen(true);
        // One frame is enough for the soft exit, while the non-blocking tweener keeps the hard
        // exit open. The show below therefore interrupts a half-finished exit.
        _world.Step();
        Assert.Equal(1, _journal.CountOf("A:SoftExit"));
        _journal.Clear();

        a.ShowScreen(_flow, true, _journal.Mark("shown"));
        _world.Step(5);

        Assert.True(a.Owner.Active && a._pIsShowing);
        Assert.Same(_flow, a._pScreenFlow);
        // Only "tm:EndExit" is still owed, because the block already ended with the soft exit. The
        // forced end comes before the new show hook, and no exit completion is recorded.
        Assert.Equal(["A:forceEnd", "tm:EndExit", "A:OnShowScreen", "A:tweenIn", "shown", "A:OnShowComplete"], _journal.Entries);
        Assert.Equal(ScreenTweenType.Idle, a._pCurrentTweenType);
    }

    [Fact]
    public void A_show_before_the_soft_exit_releases_the_waiting_exit_jobs_once()
    {
        ScreenA a = Make<ScreenA>(_world.World, _journal, "A", tweeners: Out(blocking: true));
        a.ShowScreen(_flow, true);
        // No frame runs after this exit, so both the exit and the block are still open when the
        // next show arrives.
        a.ExitScreen(true);
        _journal.Clear();

        a.ShowScreen(_flow, true);
        _world.Step(3);

        // The show releases both open jobs, once each, and the three further frames add nothing:
        // no late exit may hide the screen again.
        Assert.Equal(["A:forceEnd", "tm:EndExit", "tm:EndBlock", "A:OnShowScreen", "A:OnShowComplete"], _journal.Entries);
        Assert.True(a.Owner.Active && a._pIsShowing);
    }
}
