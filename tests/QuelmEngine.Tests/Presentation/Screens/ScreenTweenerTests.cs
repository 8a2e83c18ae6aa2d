/*
 * Checks two tweeners that tell a screen when its show or exit animation is over: one plays clips
 * by name, the other sets a bool on a state machine and watches the transition. Unlike fakes, they
 * run here against the real clip player and animator, so the results depend on frame times. Clip
 * tests show and exit a screen and place its journal entries between frame markers. Animator tests
 * read the tweener's state after transitions, animation events or a state's exit hook, and check
 * that an ending meant for one direction leaves the other alone.
 */
using Platform;
using Platform.Animation;
using Platform.Diagnostics;
using static QuelmEngine.Tests.Presentation.Screens.ScreenMaker;

namespace QuelmEngine.Tests.Presentation.Screens;

/// <summary>The clip and animator tweeners, driven by a real screen over the engine's clip player and animator.</summary>
public sealed class ScreenTweenerTests : IDisposable
{
    /// <summary>
    /// Seconds per frame. Clip and transition lengths are multiples of it, so a length of 2 * STEP,
    /// or 0.5 s, takes two frames. Changing one without the other moves the expected frame numbers.
    /// </summary>
    private const float STEP = 0.25f;

    private readonly FrameworkWorld _world = new();
    private readonly Journal _journal = new();
    private readonly ScreenFlow _flow;

    public ScreenTweenerTests() => _flow = new ScreenFlow(new RecordingTransitionManager(_journal));

    public void Dispose() => _world.Dispose();

    private void Frames(int count)
    {
        for (int i = 1; i <= count; i++)
        {
            _world.Step(1, STEP);
            // The marker is written after the step, so whatever happens during frame 2 appears
            // between "frame 1" and "frame 2".
            _journal.Add("frame " + i);
        }
    }

    // Clip tweener.

    private static MotionClip Slide(string name) => new MotionClip(name).Curve("", "localPosition.x", KeyframeCurve.Linear(0f, 0f, 2 * STEP, 10f));

    /// <summary>
    /// Both clips move x from 0 to 10 in two frames. An empty show or exit name would turn off that
    /// automatic tween, and the blocking flag affects only the exit.
    /// </summary>
    private ScreenA ClipScreen(string show, string exit, bool blocking)
    {
        ScreenA screen = Make<ScreenA>(_world.World, _journal, "A");
        screen.Owner.Attach<ClipPlayer>(p => p.Clips.AddRange([Slide("Show"), Slide("Exit")]));
        screen.Owner.Attach<ScreenAnimations>(t =>
        {
            t._showScreenAnimID = show;
            t._exitScreenAnimID = exit;
            t._isExitScreenAnimBlocking = blocking;
        });
        return screen;
    }

    [Theory]
    [InlineData("Show", "Exit", true, true)]
    [InlineData("", "Exit", false, true)]
    [InlineData("Show", "", true, false)]
    [InlineData(null, null, false, false)]
    public void The_clip_tweeners_automatic_tweens_follow_its_clip_names(string? show, string? exit, bool autoIn, bool autoOut)
    {
        // The tweener is attached to no object, so the answers come from the names alone; null and
        // empty both mean no automatic tween.
        var tweener = new ScreenAnimations { _showScreenAnimID = show!, _exitScreenAnimID = exit! };

        Assert.Equal((autoIn, autoOut), (tweener._pIsAutoTweenIn, tweener._pIsAutoTweenOut));
    }

    /// <summary>
    /// The two rows differ only in where "tm:EndBlock" and "A:SoftExit" stand: in the first frame,
    /// or after the hard exit once the clip has ended.
    /// </summary>
    public static TheoryData<string, bool, string[]> ClipExits => new()
    {
        {
            "a non-blocking exit clip lets the next screen in at the first frame and hides the screen at its end",
            false,
            ["A:OnExitScreen", "tm:BeginExit", "tm:BeginBlock", "tm:EndBlock", "A:SoftExit", "frame 1", "frame 2", "A:OnExitComplete", "tm:EndExit", "frame 3"]
        },
        {
            "a blocking exit clip holds the next screen back until the screen hides",
            true,
            ["A:OnExitScreen", "tm:BeginExit", "tm:BeginBlock", "frame 1", "frame 2", "A:OnExitComplete", "tm:EndExit", "tm:EndBlock", "A:SoftExit", "frame 3"]
        },
    };

    [Theory]
    [MemberData(nameof(ClipExits))]
    public void A_screen_waits_for_its_clips_to_play_out(string name, bool blocking, string[] expectedExit)
    {
        // The name only labels the row in the test results.
        _ = name;
        ScreenA screen = ClipScreen("Show", "Exit", blocking);

        screen.ShowScreen(_flow, true, _journal.Mark("shown"));
        Frames(3);
        // The clip fills frames 1 and 2, and the screen notices its end in frame 3, so "shown"
        // stands before the third marker.
        Assert.Equal(["A:OnShowScreen", "frame 1", "frame 2", "shown", "A:OnShowComplete", "frame 3"], _journal.Entries);
        Assert.Equal(10f, screen.Transform.LocalPosition.X, 1e-4f);

        _journal.Clear();
        screen.ExitScreen(true);
        Frames(3);
        Assert.Equal(expectedExit, _journal.Entries);
        Assert.False(screen.Owner.Active);
    }

    [Fact]
    public void The_clip_tweener_tweens_only_while_its_own_state_and_a_clip_both_hold()
    {
        ScreenA screen = ClipScreen("Show", "Exit", blocking: true);
        screen.ShowScreen(_flow, true);
        var tweener = screen.Owner.Get<ScreenAnimations>()!;
        var player = screen.Owner.Get<ClipPlayer>()!;
        var readings = new List<string>();
        // Records the tweener's answers beside the player's own state, so a mismatch between the
        // two is visible in one line.
        void Read(string moment) =>
            readings.Add($"{moment}: in {tweener._pIsTweeningIn}, out {tweener._pIsTweeningOut}, state {tweener._pAnimState}, playing {player.IsPlaying}");

        Read("show");
        tweener.BeginAutoTweenOut();
        Read("exit");
        // Forcing the end clears the state and also stops the player.
        tweener.ForceEndTween();
        Read("forced");
        // The clip is started behind the tweener's back. Its state is still NULL, so it must not
        // report a tween although the player is playing.
        player.Play("Show");
        Read("clip without a state");
        tweener.BeginAutoTweenIn();
        // Three frames outlast the two-frame clip. The state stays SHOW, yet the tween counts as
        // over because nothing is playing.
        _world.Step(3, STEP);
        Read("clip ended");

        Assert.Equal(
            [
                "show: in True, out False, state SHOW, playing True",
                "exit: in False, out True, state EXIT, playing True",
                "forced: in False, out False, state NULL, playing False",
                "clip without a state: in False, out False, state NULL, playing True",
                "clip ended: in False, out False, state SHOW, playing False",
            ],
            readings);
    }

    [Fact]
    public void A_clip_tweener_without_a_clip_player_logs_and_lets_the_show_complete()
    {
        ScreenA screen = Make<ScreenA>(_world.World, _journal, "A");
        // The show name asks for an automatic tween, but there is no player to run it. The error
        // is logged and the show must still complete instead of waiting forever.
        screen.Owner.Attach<ScreenAnimations>(t => t._showScreenAnimID = "Show");

        screen.ShowScreen(_flow, true, _journal.Mark("shown"));
        _world.Step(1, STEP);

        Assert.Contains("shown", _journal.Entries);
        Assert.Contains(_world.Log.TextsAt(LogLevel.Error), t => t.StartsWith("[ScreenAnimations] ", StringComparison.Ordinal));
    }

    // Animator tweener.

    private static StateMachine ShowMachine(float duration, params StateBehaviour[] onShown)
    {
        // Builds two states that follow the SHOW bool in both directions. Hidden holds x at 0 and
        // Shown holds it at 10, so x tells how far the blend has come: 10 means that Shown has
        // fully taken over.
        var machine = new StateMachine("Screen").Bool("SHOW");
        StateLayer layer = machine.BaseLayer;
        layer.State("Hidden", new MotionClip("Hidden").Curve("", "localPosition.x", KeyframeCurve.Linear(0f, 0f, 1f, 0f)));
        MachineState shown = layer.State("Shown", new MotionClip("Shown").Curve("", "localPosition.x", KeyframeCurve.Linear(0f, 10f, 1f, 10f)));
        // These behaviours sit on Shown, so their exit hook runs when the machine leaves it
        // towards Hidden.
        shown.Behaviours.AddRange(onShown);
        layer.Find("Hidden")!.To("Shown", duration).WhenBool("SHOW", true);
        shown.To("Hidden", duration).WhenBool("SHOW", false);
        return machine;
    }

    private static ScreenAnimator AnimatorOn(SceneObject owner, StateMachine machine)
    {
        owner.Attach<StateAnimator>(a => a.Controller = machine);
        // The automatic tweens are switched on by flags here, where the clip tweener derives them
        // from its clip names. The tweener relies on the animator attached to the same object.
        return owner.Attach<ScreenAnimator>(t =>
        {
            t._isAutoTweenIn = true;
            t._isAutoTweenOut = true;
            t._isAutoTweenOutBlocking = true;
        });
    }

    /// <summary>
    /// Shows a screen from its per-frame hook at one frame and reads the animator tweener in every hook; it started
    /// before the screen, so its hook runs first.
    /// </summary>
    private sealed class ShowDriver : Component
    {
        /// <summary>
        /// The test fills these fields while attaching the driver, before the first frame; the hook
        /// uses them without null checks.
        /// </summary>
        public ScreenBase? Screen;
        public ScreenAnimator? Tweener;
        public ScreenFlow? Flow;
        public Journal? Journal;
        public int ShowAtFrame;
        private int _frame;

        protected override void OnFrame()
        {
            base.OnFrame();
            // Counted before the comparison, so the first hook is frame 1 and ShowAtFrame = 2
            // shows the screen in the second.
            _frame++;
            if (_frame == ShowAtFrame)
            {
                Screen!.ShowScreen(Flow, true, Journal!.Mark("shown"));
            }

            // In the frame of the show this reads the tweener right after ShowScreen, before the
            // animator has had a chance to react.
            Journal!.Add($"hook {_frame}: tweening in {Tweener!._pIsTweeningIn}");
        }
    }

    [Fact]
    public void SHOW_set_in_one_frame_is_in_transition_at_the_next_frames_hook_and_the_show_waits_for_the_transition()
    {
        ScreenA screen = Make<ScreenA>(_world.World, _journal, "A");
        ScreenAnimator tweener = AnimatorOn(screen.Owner, ShowMachine(duration: 2 * STEP));
        new SceneObject(_world.World, "Driver").Attach<ShowDriver>(d =>
        {
            d.Screen = screen;
            d.Tweener = tweener;
            d.Flow = _flow;
            d.Journal = _journal;
            d.ShowAtFrame = 2;
        });

        _world.Step(5, STEP);

        // Hook 2 reads false because SHOW is set but the transition has not begun; the screen must
        // not mistake that for a finished tween. The 0.5 s transition covers hooks 3 and 4, and
        // the show completes in frame 5, after that frame's hook.
        Assert.Equal(
            [
                "hook 1: tweening in False",
                "A:OnShowScreen",
                "hook 2: tweening in False",
                "hook 3: tweening in True",
                "hook 4: tweening in True",
                "hook 5: tweening in False",
                "shown",
                "A:OnShowComplete",
            ],
            _journal.Entries);
        Assert.Equal(10f, screen.Transform.LocalPosition.X, 1e-4f);
    }

    /// <summary>
    /// Each row names a tween, a way to end it and the state left behind. A matching ending gives
    /// NULL; an event for the other direction leaves SHOW or EXIT as it was.
    /// </summary>
    public static TheoryData<string, string, ScreenAnimator.EAnimState> Endings => new()
    {
        { "in", "ANIM_EVENT_EndTweenIn", ScreenAnimator.EAnimState.NULL },
        { "in", "ANIM_EVENT_EndTweenOut", ScreenAnimator.EAnimState.SHOW },
        { "out", "ANIM_EVENT_EndTweenOut", ScreenAnimator.EAnimState.NULL },
        { "out", "ANIM_EVENT_EndTweenIn", ScreenAnimator.EAnimState.EXIT },
        { "in", nameof(ScreenAnimator.ForceEndTween), ScreenAnimator.EAnimState.NULL },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Animation_events_end_only_their_own_tween_and_no_ending_touches_the_animator(string tween, string ending, ScreenAnimator.EAnimState expected)
    {
        var owner = new SceneObject(_world.World, "Screen");
        ScreenAnimator tweener = AnimatorOn(owner, ShowMachine(duration: STEP));
        if (tween == "in")
        {
            tweener.BeginAutoTweenIn();
        }
        else
        {
            tweener.BeginAutoTweenOut();
        }

        if (ending == nameof(ScreenAnimator.ForceEndTween))
        {
            tweener.ForceEndTween();
        }
        else
        {
            // The event name is also the name of the handler, and the message is sent from the
            // animated object, so the tweener is reached by name and not through a direct call.
            ObjectMessages.SendUp(owner, ending, null);
        }

        Assert.Equal(expected, tweener._pAnimState);
        // SHOW must still hold what the start of the tween set, true for in and false for out: an
        // ending changes the tweener's state only.
        Assert.Equal(tween == "in", owner.Get<StateAnimator>()!.ReadBool("SHOW"));
    }

    [Fact]
    public void An_event_on_the_shown_clip_ends_the_tween_in_while_the_transition_still_runs()
    {
        // The event lies one frame into the clip, while the transition takes eight. Only three
        // frames run, 0.75 s of 2 s, so the false reading must come from the event and not from
        // the end of the transition.
        MotionClip shownClip = new MotionClip("Shown").Curve("", "localPosition.x", KeyframeCurve.Linear(0f, 10f, 4f, 10f)).Event(STEP, "ANIM_EVENT_EndTweenIn");
        StateMachine machine = ShowMachine(duration: 8 * STEP);
        machine.BaseLayer.Find("Shown")!.Clip = shownClip;
        var owner = new SceneObject(_world.World, "Screen");
        ScreenAnimator tweener = AnimatorOn(owner, machine);
        var readings = new List<bool>();

        tweener.BeginAutoTweenIn();
        for (int i = 0; i < 3; i++)
        {
            _world.Step(1, STEP);
            readings.Add(tweener._pIsTweeningIn);
        }

        Assert.Equal([true, true, false], readings);
        Assert.True(owner.Get<StateAnimator>()!.InTransition(0));
    }

    /// <summary>
    /// Only a type that matches the running tween ends it. A mismatch, or the NULL type, leaves the
    /// state unchanged.
    /// </summary>
    public static TheoryData<ScreenAnimatorStateBehaviour.EAnimationType, string, ScreenAnimator.EAnimState> StateExits => new()
    {
        { ScreenAnimatorStateBehaviour.EAnimationType.TWEEN_IN, "in", ScreenAnimator.EAnimState.NULL },
        { ScreenAnimatorStateBehaviour.EAnimationType.TWEEN_OUT, "out", ScreenAnimator.EAnimState.NULL },
        { ScreenAnimatorStateBehaviour.EAnimationType.TWEEN_IN, "out", ScreenAnimator.EAnimState.EXIT },
        { ScreenAnimatorStateBehaviour.EAnimationType.TWEEN_OUT, "in", ScreenAnimator.EAnimState.SHOW },
        { ScreenAnimatorStateBehaviour.EAnimationType.NULL, "in", ScreenAnimator.EAnimState.SHOW },
    };

    [Theory]
    [MemberData(nameof(StateExits))]
    public void Leaving_a_tween_state_ends_only_the_matching_tween(ScreenAnimatorStateBehaviour.EAnimationType type, string tween, ScreenAnimator.EAnimState expected)
    {
        var owner = new SceneObject(_world.World, "Screen");
        ScreenAnimator tweener = AnimatorOn(owner, ShowMachine(duration: STEP));
        if (tween == "in")
        {
            tweener.BeginAutoTweenIn();
        }
        else
        {
            tweener.BeginAutoTweenOut();
        }

        // Calls the exit hook directly and runs no frame, so the animator cannot influence the
        // result.
        new ScreenAnimatorStateBehaviour { _animationType = type }.Left(owner.Get<StateAnimator>()!, default, 0);

        Assert.Equal(expected, tweener._pAnimState);
        // A mismatch is a normal case and must not be logged as an error; only a missing tweener
        // is.
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_tween_state_left_by_the_animator_ends_the_tween_out_of_the_screen_animator()
    {
        var owner = new SceneObject(_world.World, "Screen");
        ScreenAnimator tweener = AnimatorOn(owner, ShowMachine(duration: STEP, new ScreenAnimatorStateBehaviour { _animationType = ScreenAnimatorStateBehaviour.EAnimationType.TWEEN_OUT }));
        // The machine must already be in Shown, otherwise a false SHOW would give it no state to
        // leave and the behaviour would not run.
        owner.Get<StateAnimator>()!.JumpTo("Shown");

        tweener.BeginAutoTweenOut();
        // The transition out of Shown takes one STEP. After this frame it is still under way and
        // the state is EXIT; the next frame leaves Shown, and its behaviour resets the state to
        // NULL.
        _world.Step(1, STEP);
        ScreenAnimator.EAnimState during = tweener._pAnimState;
        _world.Step(1, STEP);

        Assert.Equal(ScreenAnimator.EAnimState.EXIT, during);
        Assert.Equal(ScreenAnimator.EAnimState.NULL, tweener._pAnimState);
    }

    [Fact]
    public void A_tween_state_without_a_screen_animator_logs_and_changes_nothing()
    {
        var owner = new SceneObject(_world.World, "Plain");
        StateAnimator animator = owner.Attach<StateAnimator>(a => a.Controller = ShowMachine(duration: STEP));

        // The object has an animator but no ScreenAnimator, so the hook finds nothing to end. It
        // has to log that and return without throwing.
        new ScreenAnimatorStateBehaviour { _animationType = ScreenAnimatorStateBehaviour.EAnimationType.TWEEN_IN }.Left(animator, default, 0);

        Assert.True(_world.Log.Contains(LogLevel.Error, "[ScreenAnimatorStateBehaviour] Expected ScreenAnimator component"));
    }
}
