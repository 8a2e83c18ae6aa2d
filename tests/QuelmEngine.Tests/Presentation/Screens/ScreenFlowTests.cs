/*
 * Drives one ScreenFlow directly, without the screen service, and compares a shared journal with
 * the expected order of events. The screens, the flow's change event and the callbacks of a case
 * all write to that journal, so it shows what ran before what. The table of cases feeds a single
 * theory: Stage builds screens A, B and C with the tweeners of the case, the script runs, and then
 * journal, history and current screen are checked. The separate facts cover layers, reset and
 * re-entrant or interrupted transitions, where state matters more than the full order.
 */
using Platform.Diagnostics;
using static QuelmEngine.Tests.Presentation.Screens.ScreenMaker;

namespace QuelmEngine.Tests.Presentation.Screens;

/// <summary>Flows of scripted screens, stepped frame by frame: the order of what happened, the history and the current screen.</summary>
public sealed class ScreenFlowTests : IDisposable
{
    private readonly FrameworkWorld _world = new();
    private readonly Journal _journal = new();
    private readonly ScreenFlow _flow = new();

    /// <summary>
    /// A change with no current screen, as when a flow ends, is written as "changed:none".
    /// </summary>
    public ScreenFlowTests() => _flow._pOnScreenChanged += () => _journal.Add("changed:" + (_flow._pCurrentScreen?.Name ?? "none"));

    public void Dispose() => _world.Dispose();

    /// <summary>The screens of one case; each gets the tweeners its case lists.</summary>
    private sealed class Stage(FrameworkWorld world, Journal journal, ScreenFlow flow, FakeTweener[] a, FakeTweener[] b, FakeTweener[] c)
    {
        /// <summary>
        /// The tweeners passed in serve as settings only. Make copies them onto new components, so
        /// the static case table carries no running tween from one test to the next.
        /// </summary>
        public readonly ScreenA A = Make<ScreenA>(world.World, journal, "A", tweeners: a);
        public readonly ScreenB B = Make<ScreenB>(world.World, journal, "B", tweeners: b);
        public readonly ScreenC C = Make<ScreenC>(world.World, journal, "C", tweeners: c);
        public readonly ScreenFlow Flow = flow;
        public readonly Journal Journal = journal;

        public void Step(int frames = 1) => world.Step(frames);

        public void Mark(string entry) => Journal.Add(entry);

        /// <summary>Shows A and forgets what that did.</summary>
        public void StartWithA(int frames = 3)
        {
            Flow.ShowScreen(A);
            // Steps before clearing, so that whatever A still does in its first frames is kept out
            // of the expected journal too.
            Step(frames);
            Journal.Clear();
        }
    }

    /// <summary>
    /// Current is null both when the flow has no screen and when the script leaves it in
    /// mid-transition, because the theory reads the current screen only from a settled flow.
    /// </summary>
    private sealed record Case(FakeTweener[] A, FakeTweener[] B, FakeTweener[] C, Action<Stage> Run, string[] Expected, string[] History, string? Current);

    /// <summary>
    /// Has to stay above Cases: static fields are initialised in the order written, and below it
    /// the cases would store null, on which the loop in Make would throw.
    /// </summary>
    private static readonly FakeTweener[] None = [];

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a flow that shows nothing has no out stage and pushes nothing"] = new(None, None, None,
            s =>
            {
                s.Flow.ShowScreen(s.A, onComplete: () => s.Mark("done"));
                // With no tween to wait for, "done" lands before "returned", which proves that the
                // whole transition ran inside the call.
                s.Mark("returned");
            },
            ["A:OnShowScreen", "A:OnShowComplete", "changed:A", "done", "returned"], [], "A"),
        ["A to B without tweens is done in the call and pushes A"] = new(None, None, None,
            s =>
            {
                s.StartWithA();
                s.Flow.ShowScreen(s.B, onComplete: () => s.Mark("done"));
                s.Mark("returned");
            },
            ["A:OnExitScreen", "A:OnExitComplete", "A:SoftExit", "B:OnShowScreen", "B:OnShowComplete", "changed:B", "done", "returned"], ["A"], "B"),
        ["A to B without adding to the history pushes nothing"] = new(None, None, None,
            s =>
            {
                s.StartWithA();
                s.Flow.ShowScreen(s.B, doAddCurrentScreenToHistory: false);
            },
            ["A:OnExitScreen", "A:OnExitComplete", "A:SoftExit", "B:OnShowScreen", "B:OnShowComplete", "changed:B"], [], "B"),
        ["clearing the history while going to C leaves it empty"] = new(None, None, None,
            s =>
            {
                s.StartWithA();
                s.Flow.ShowScreen(s.B);
                s.Journal.Clear();
                // B would normally be pushed on the way to C, so an empty history shows that both
                // the old entry A and the outgoing B are gone.
                s.Flow.ShowScreen(s.C, doClearHistory: true);
            },
            ["B:OnExitScreen", "B:OnExitComplete", "B:SoftExit", "C:OnShowScreen", "C:OnShowComplete", "changed:C"], [], "C"),
        ["B comes in once A's blocking tween-out has ended"] = new([Out(blocking: true, frames: 2)], [In(frames: 2)], None,
            s =>
            {
                s.StartWithA();
                s.Flow.ShowScreen(s.B, onComplete: () => s.Mark("done"));
                // A 2-frame tween clears its flag in step 2, and the exit completes in step 3,
                // where B starts its own tween. That one is noticed in step 6 by the same count.
                // With a tween-in, "changed:B" and "done" come before B's OnShowComplete; without
                // one they come after it.
                for (int frame = 1; frame <= 6; frame++)
                {
                    s.Step();
                    s.Mark("frame " + frame);
                }
            },
            ["A:OnExitScreen", "A:tweenOut", "frame 1", "frame 2", "A:OnExitComplete", "B:OnShowScreen", "B:tweenIn", "A:SoftExit",
             "frame 3", "frame 4", "frame 5", "changed:B", "done", "B:OnShowComplete", "frame 6"], ["A"], "B"),
        ["B comes in at A's soft exit while A's non-blocking tween-out goes on"] = new([Out(blocking: false, frames: 3)], None, None,
            s =>
            {
                s.StartWithA();
                s.Flow.ShowScreen(s.B);
                s.Step();
                s.Mark("frame 1");
                // The tween counts 3, 2, 1, 0 and clears its flag in the third step. One step
                // earlier and three here make four, which leaves a frame for A's exit to complete.
                s.Step(3);
            },
            ["A:OnExitScreen", "A:tweenOut", "B:OnShowScreen", "B:OnShowComplete", "changed:B", "A:SoftExit", "frame 1", "A:OnExitComplete"], ["A"], "B"),
        ["a third request during A's out stage drops B's completion and pushes A once"] = new([Out(blocking: true, frames: 2)], None, None,
            s =>
            {
                s.StartWithA();
                s.Flow.ShowScreen(s.B, onComplete: () => s.Mark("B done"));
                // B has not come in yet, so it leaves no trace: no events, no completion and no
                // history entry. A was pushed by the first request and must not be pushed again.
                s.Flow.ShowScreen(s.C, onComplete: () => s.Mark("C done"));
                s.Mark("retargeted");
                s.Step(4);
            },
            ["A:OnExitScreen", "A:tweenOut", "retargeted", "A:OnExitComplete", "C:OnShowScreen", "C:OnShowComplete", "changed:C", "C done", "A:SoftExit"], ["A"], "C"),
        ["a request during B's in stage hides B at once and brings C in without an out stage"] = new(None, [In()], None,
            s =>
            {
                s.StartWithA();
                s.Flow.ShowScreen(s.B, onComplete: () => s.Mark("B done"));
                s.Step(2);
                s.Flow.ShowScreen(s.C, onComplete: () => s.Mark("C done"));
                // In() without frames does not end by itself, so B's flag is still set here.
                // Clearing it late and stepping on shows that the abandoned tween no longer raises
                // "B done" or a change.
                s.B.Tweener().TweeningIn = false;
                s.Step(2);
            },
            ["A:OnExitScreen", "A:OnExitComplete", "A:SoftExit", "B:OnShowScreen", "B:tweenIn",
             "B:OnExitScreen", "B:OnExitComplete", "C:OnShowScreen", "C:OnShowComplete", "changed:C", "C done"], ["A"], "C"),
        ["going back with an empty history only completes"] = new(None, None, None,
            s =>
            {
                s.StartWithA();
                // The completion still runs when there is nothing to go back to, so a caller
                // waiting on it is not left hanging.
                s.Flow.ShowPreviousScreen(() => s.Mark("done"));
            },
            ["done"], [], "A"),
        ["going back mid-transition only completes"] = new([Out(blocking: true)], None, None,
            s =>
            {
                s.StartWithA();
                s.Flow.ShowScreen(s.B);
                s.Journal.Clear();
                // A's tween-out runs until its flag is cleared, so the flow is held in the out
                // stage. A is already in the history, since it is pushed when the transition
                // starts, and the refused request does not pop it.
                s.Flow.ShowPreviousScreen(() => s.Mark("done"));
            },
            ["done"], ["A"], null),
        ["going back pops one entry and pushes nothing"] = new(None, None, None,
            s =>
            {
                s.StartWithA();
                s.Flow.ShowScreen(s.B);
                s.Flow.ShowScreen(s.C);
                s.Journal.Clear();
                // The history is A, B with C on screen. B is popped and shown, and C is not
                // pushed, which leaves only A; pushing C would make the next step back return to
                // it.
                s.Flow.ShowPreviousScreen(() => s.Mark("done"));
            },
            ["C:OnExitScreen", "C:OnExitComplete", "C:SoftExit", "B:OnShowScreen", "B:OnShowComplete", "changed:B", "done"], ["A"], "B"),
        ["ending a flow pushes A, hides it, then raises the change, the end and the caller's completion"] = new(None, None, None,
            s =>
            {
                s.StartWithA();
                s.Flow._pOnEnd += () => s.Mark("end");
                s.Flow.End(() => s.Mark("done"));
            },
            ["A:OnExitScreen", "A:OnExitComplete", "A:SoftExit", "changed:none", "end", "done"], ["A"], null),
    };

    /// <summary>
    /// Only names go in as theory data, because the scripts are delegates, which xUnit cannot
    /// serialise. The test looks its case up by name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Flows_change_screens_through_two_stages(string name)
    {
        Case script = Cases[name];
        var stage = new Stage(_world, _journal, _flow, script.A, script.B, script.C);

        script.Run(stage);

        Assert.Equal(script.Expected, _journal.Entries);
        Assert.Equal(script.History, _flow._pScreenHistory.Select(s => s!.Name));
        Assert.Equal(script.Current, _flow._pIsTransitioning ? null : _flow._pCurrentScreen?.Name);
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void Layers_shared_by_both_screens_stay_on_screen_without_events()
    {
        var stage = new Stage(_world, _journal, _flow, None, None, None);
        LayerScreen shared = Make<LayerScreen>(_world.World, _journal, "Shared");
        LayerScreen own = Make<LayerScreen>(_world.World, _journal, "OwnOfA");
        stage.A.AddLayer(shared);
        stage.A.AddLayer(own);
        stage.B.AddLayer(shared);
        stage.StartWithA();

        _flow.ShowScreen(stage.B);

        // The journal was cleared after A came up, so an entry for Shared could only come from the
        // change to B.
        Assert.DoesNotContain(_journal.Entries, e => e.StartsWith("Shared:", StringComparison.Ordinal));
        Assert.Contains("OwnOfA:OnExitComplete", _journal.Entries);
        Assert.True(shared._pIsShowing && shared.Owner.Active);
        Assert.False(own._pIsShowing);
    }

    [Fact]
    public void A_cancelled_in_stage_hides_the_incoming_screen_s_own_layers_but_keeps_the_shared_ones()
    {
        var stage = new Stage(_world, _journal, _flow, None, [In()], None);
        LayerScreen shared = Make<LayerScreen>(_world.World, _journal, "Shared");
        LayerScreen ownOfB = Make<LayerScreen>(_world.World, _journal, "OwnOfB");
        stage.A.AddLayer(shared);
        stage.B.AddLayer(shared);
        stage.B.AddLayer(ownOfB);
        stage.StartWithA();
        _flow.ShowScreen(stage.B);
        Assert.True(ownOfB._pIsShowing);

        // B is still in its in stage, as its tween has no end. Shared was already up with A, so
        // cancelling B takes down only the layer that B brought along.
        _flow.ShowScreen(stage.C);

        Assert.False(stage.B._pIsShowing || ownOfB._pIsShowing);
        Assert.True(shared._pIsShowing);
        Assert.Same(stage.C, _flow._pCurrentScreen);
    }

    [Fact]
    public void Resetting_a_flow_drops_its_end_subscribers_but_keeps_its_change_subscribers()
    {
        var stage = new Stage(_world, _journal, _flow, None, None, None);
        _flow._pOnEnd += () => _journal.Add("end");
        // Called after the end handler is added and before the first screen. The change handler
        // from the constructor has to survive it, or "changed:none" would be missing below.
        _flow.Reset();
        _flow.ShowScreen(stage.A);
        _journal.Clear();

        _flow.End();

        Assert.DoesNotContain("end", _journal.Entries);
        Assert.Contains("changed:none", _journal.Entries);
    }

    [Fact]
    public void A_missing_next_screen_only_logs()
    {
        _flow.ShowScreen(null, onComplete: () => _journal.Add("done"));

        // The completion is not run either, unlike going back with an empty history.
        Assert.Empty(_journal.Entries);
        Assert.True(_world.Log.Contains(LogLevel.Error, "[ScreenFlow] Null nextScreen"));
    }

    public static TheoryData<string> StaleCounterCases => new() { "one level", "two levels" };

    [Theory]
    [MemberData(nameof(StaleCounterCases))]
    public void A_completion_that_starts_the_next_transition_keeps_that_transition_s_counter(string depth)
    {
        // A has no tween, so the change to B completes inside the call and B's completion starts
        // the next transition while the first is still returning. The blocking tween-out sits on
        // the screen that leaves last: B with one level, C with two.
        var stage = new Stage(_world, _journal, _flow, None, depth == "one level" ? [Out(blocking: true)] : None, [Out(blocking: true)]);
        ScreenD d = Make<ScreenD>(_world.World, _journal, "D");
        stage.StartWithA();
        int bDone = 0, cDone = 0, dDone = 0;
        if (depth == "one level")
        {
            _flow.ShowScreen(stage.B, onComplete: () =>
            {
                bDone++;
                _flow.ShowScreen(stage.C, onComplete: () => cDone++);
            });
            // Fails if the returning outer transition clears or finishes the one just started by
            // its completion.
            Assert.True(_flow._pIsTransitioningOut);
            // Cleared between steps, so one step is enough for the flow to see that the tween has
            // ended.
            stage.B.Tweener().TweeningOut = false;
            stage.Step();
            Assert.Same(stage.C, _flow._pCurrentScreen);
        }
        else
        {
            _flow.ShowScreen(stage.B, onComplete: () =>
            {
                bDone++;
                _flow.ShowScreen(stage.C, onComplete: () =>
                {
                    cDone++;
                    _flow.ShowScreen(d, onComplete: () => dDone++);
                });
            });
            // Here B to C has also finished inside the call, so two outer transitions return while
            // C to D waits.
            Assert.True(_flow._pIsTransitioningOut);
            stage.C.Tweener().TweeningOut = false;
            stage.Step();
            Assert.Same(d, _flow._pCurrentScreen);
            Assert.Equal(1, dDone);
        }

        Assert.False(_flow._pIsTransitioning);
        Assert.Equal(1, bDone);
        Assert.Equal(1, cDone);
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void A_retarget_during_the_out_stage_shows_every_layer_the_new_screen_lists()
    {
        var stage = new Stage(_world, _journal, _flow, [Out(blocking: true)], None, None);
        LayerScreen l1 = Make<LayerScreen>(_world.World, _journal, "L1");
        LayerScreen l2 = Make<LayerScreen>(_world.World, _journal, "L2");
        stage.A.SetLayers([l1, l2]);
        stage.B.SetLayers([l1]);
        stage.C.SetLayers([l1, l2]);
        stage.StartWithA();
        Assert.True(l1._pIsShowing && l2._pIsShowing);

        _flow.ShowScreen(stage.B);
        // Only A and C list L2, so the first request hides it at once. The new target must
        // therefore be compared with what is showing now: compared with A's list, L2 would pass
        // for shared and stay hidden.
        Assert.False(l2._pIsShowing);
        _flow.ShowScreen(stage.C);
        stage.A.Tweener().TweeningOut = false;
        stage.Step();

        Assert.Same(stage.C, _flow._pCurrentScreen);
        Assert.True(l1._pIsShowing && l2._pIsShowing);
        // L1 is listed by all three screens and so must not exit on the way.
        Assert.Equal(0, _journal.CountOf("L1:OnExitScreen"));
    }

    [Fact]
    public void Showing_the_outgoing_screen_before_its_soft_exit_releases_the_waiting_out_stage()
    {
        var stage = new Stage(_world, _journal, _flow, [Out(blocking: true)], None, None);
        stage.StartWithA();
        _flow.ShowScreen(stage.B, onComplete: () => _journal.Add("B done"));
        Assert.True(_flow._pIsTransitioningOut);

        // Shows A on the screen itself, past the flow's own request. This calls off A's exit, and
        // the flow, which was waiting for that exit, must go on to B instead of waiting for good.
        stage.A.ShowScreen(_flow, false);

        Assert.Same(stage.B, _flow._pCurrentScreen);
        Assert.Equal(1, _journal.CountOf("B done"));
        Assert.True(stage.A._pIsShowing && stage.A.Owner.Active);
        // More steps, to catch an exit that would still complete later and hide A again.
        stage.Step(3);
        Assert.Equal(0, _journal.CountOf("A:OnExitComplete"));
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void A_current_screen_exited_outside_its_flow_is_replaced_by_one_that_can_navigate()
    {
        var stage = new Stage(_world, _journal, _flow, None, None, None);
        stage.StartWithA();
        // Leaves the flow with a current screen that has already exited. The next request must
        // still bind B to the flow, because Navigate on B needs it to reach C.
        stage.A.ExitScreen(false);

        _flow.ShowScreen(stage.B);

        Assert.Same(_flow, stage.B._pScreenFlow);
        stage.B.Navigate(stage.C);
        Assert.Same(stage.C, _flow._pCurrentScreen);
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void Showing_the_current_screen_again_during_its_non_blocking_tween_out_leaves_it_current_and_able_to_end()
    {
        var stage = new Stage(_world, _journal, _flow, [Out(blocking: false, frames: 3)], None, None);
        LayerScreen layer = Make<LayerScreen>(_world.World, _journal, "Layer");
        stage.A.AddLayer(layer);
        stage.StartWithA();

        // A is both outgoing and incoming. Its tween-out does not block, so A is shown again while
        // that tween still runs. The 6 steps outlast its 3 frames, and its end must not hide A or
        // its layer.
        _flow.ShowScreen(stage.A);
        stage.Step(6);

        Assert.Same(stage.A, _flow._pCurrentScreen);
        Assert.True(stage.A._pIsShowing && stage.A.Owner.Active);
        Assert.True(layer._pIsShowing);
        Assert.Equal(0, _journal.CountOf("A:OnExitComplete"));

        // Ending starts A's 3-frame tween-out once more, so the flow needs steps before "ended" is
        // written. It would be missing if the first, overtaken exit had left A unable to exit
        // again.
        stage.A.EndFlow(() => _journal.Add("ended"));
        stage.Step(6);
        Assert.Contains("ended", _journal.Entries);
        Assert.Null(_flow._pCurrentScreen);
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }
}
