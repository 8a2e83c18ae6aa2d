/*
 * Exercises StateAnimator, which runs a StateMachine, and ClipPlayer, which plays clips by name
 * without one. The constructor builds a character with an "Arm" child and a small machine whose
 * clips hold the arm at x = 0 or x = 10, so the arm's position shows the blend weight. Tests write
 * parameters, step the world, then read the current state, the arm or the calls noted by the
 * shared Recorder. Parameter writes only take effect on transitions when the world is stepped,
 * while JumpTo acts at once. The private components at the end stand in for game code that reads
 * state, receives clip events or sets hand goals.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Diagnostics;
using Platform.Tests.Support;

namespace Platform.Tests.Animation;

public class AnimatorTests : WorldTest
{
    private readonly StateAnimator _animator;
    private readonly Transform _arm;
    private readonly Recorder _recorder = new();

    public AnimatorTests()
    {
        var character = new SceneObject(World, "Character");
        // The name must match the "Arm" path in the clip curves, which is how they find this
        // transform below the character.
        _arm = new SceneObject(World, "Arm", character.Transform).Transform;
        _animator = character.Attach<StateAnimator>();
        _animator.Controller = BuildController(_recorder);
    }

    /// <summary>
    /// Idle and Show blend over 0.5 s both ways on SHOW, Snap is reached with no blend on RUN, and
    /// Splashing is reached from any state by a trigger. Snap and Splashing reuse the idle clip, so
    /// only Show moves the arm away from 0.
    /// </summary>
    private static StateMachine BuildController(Recorder recorder)
    {
        var controller = new StateMachine("Test").Bool("SHOW").Bool("RUN").Trigger("Splash").Float("VacuumSpeed");
        StateLayer layer = controller.BaseLayer;
        MotionClip idle = new MotionClip("Idle").Curve("Arm", "localPosition.x", KeyframeCurve.Linear(0f, 0f, 1f, 0f));
        MotionClip show = new MotionClip("Show").Curve("Arm", "localPosition.x", KeyframeCurve.Linear(0f, 10f, 1f, 10f));
        MachineState idleState = layer.State("Idle", idle);
        MachineState showState = layer.State("Show", show);
        layer.State("Snap", idle);
        layer.State("Splashing", idle);
        idleState.To("Show", duration: 0.5f).WhenBool("SHOW", true);
        idleState.To("Snap", duration: 0f).WhenBool("RUN", true);
        showState.To("Idle", duration: 0.5f).WhenBool("SHOW", false);
        layer.FromAnyState.Add(new StateTransition("Splashing") { Duration = 0f }.WhenTrigger("Splash"));
        // RUN is false unless a test sets it, so Splashing falls back to Idle on the step after it
        // was entered.
        layer.Find("Splashing")!.To("Idle", 0f).WhenBool("RUN", false);
        foreach (MachineState state in layer.States)
        {
            // One recorder serves all states, so its list gives the order of calls across the
            // machine, not just within one state.
            state.Behaviours.Add(recorder);
        }

        return controller;
    }

    /// <summary>
    /// Pins the order inside a frame: OnFrame runs first, then the animator evaluates transitions,
    /// then OnLateFrame. A write in frame N is therefore visible as a transition late in N and to
    /// OnFrame only in N + 1.
    /// </summary>
    [Fact]
    public void A_bool_set_in_an_update_reads_in_transition_from_the_next_frames_update()
    {
        var reader = new SceneObject(World, "Reader").Attach<TransitionReader>();
        reader.StateAnimator = _animator;
        Steps(2);

        // The counter has already advanced when OnFrame runs, so + 1 picks the very next step.
        reader.SetShowAtFrame = World.Time.FrameCount + 1;
        World.Step(0.1f);
        bool inFrameN = reader.SeenInUpdate;
        bool lateInFrameN = reader.SeenInLateUpdate;
        World.Step(0.1f);

        Assert.False(inFrameN);
        Assert.True(lateInFrameN);
        Assert.True(reader.SeenInUpdate);
    }

    [Fact]
    public void Enter_comes_when_a_transition_starts_and_exit_when_it_completes_while_the_values_blend()
    {
        Steps(1);
        // Drops anything noted during the warm-up step, so the list holds only this transition's
        // calls.
        _recorder.Calls.Clear();

        _animator.WriteBool("SHOW", true);
        World.Step(0.1f);
        Assert.Equal(new[] { "enter Show" }, _recorder.Calls);
        Assert.True(_animator.InTransition(0));
        Assert.Equal("Show", _animator.NextState(0).Name);

        // The step that started the transition added no time to it, so it is now 0.25 of 0.5 s in,
        // and halfway between 0 and 10 is 5. The next 0.3 s passes the end and brings the exit
        // call.
        World.Step(0.25f);
        Assert.Equal(5f, _arm.LocalPosition.X, 1e-3f);

        World.Step(0.3f);
        Assert.Equal(new[] { "enter Show", "exit Idle" }, _recorder.Calls);
        Assert.False(_animator.InTransition(0));
        Assert.True(_animator.CurrentState(0).Is("Show"));
        Assert.Equal(10f, _arm.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void A_zero_second_transition_switches_at_once_and_never_reports_a_transition()
    {
        Steps(1);
        _recorder.Calls.Clear();
        var seen = new List<bool>();

        // RUN stays true, yet Snap has no way out on it, so the three steps record a single pair
        // of calls, enter before exit as with a timed blend.
        _animator.WriteBool("RUN", true);
        for (int i = 0; i < 3; i++)
        {
            World.Step(0.1f);
            seen.Add(_animator.InTransition(0));
        }

        Assert.All(seen, Assert.False);
        Assert.True(_animator.CurrentState(0).Is("Snap"));
        Assert.Equal(new[] { "enter Snap", "exit Idle" }, _recorder.Calls);
    }

    [Fact]
    public void Playing_a_state_by_name_cancels_a_transition_and_an_unknown_name_changes_nothing()
    {
        _animator.WriteBool("SHOW", true);
        World.Step(0.1f);
        Assert.True(_animator.InTransition(0));

        _animator.WriteBool("SHOW", false);
        _animator.JumpTo("Snap");
        // Leaves the state set by the line above and logs the one warning counted below. No step
        // follows, so the assertions see what JumpTo did at the call itself.
        _animator.JumpTo("Nowhere");

        Assert.False(_animator.InTransition(0));
        Assert.True(_animator.CurrentState(0).Is("Snap"));
        Assert.Equal(1, Logged.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_trigger_stays_set_until_one_transition_consumes_it_and_can_be_reset()
    {
        _animator.RaiseTrigger("Splash");
        // A trigger can be read like a bool, which makes its consumption by the next step visible.
        Assert.True(_animator.ReadBool("Splash"));
        World.Step(0.1f);
        Assert.True(_animator.CurrentState(0).Is("Splashing"));
        Assert.False(_animator.ReadBool("Splash"));

        World.Step(0.1f);
        Assert.True(_animator.CurrentState(0).Is("Idle"));

        _animator.RaiseTrigger("Splash");
        _animator.ClearTrigger("Splash");
        World.Step(0.1f);
        Assert.True(_animator.CurrentState(0).Is("Idle"));
    }

    [Fact]
    public void Parameter_ids_are_a_stable_hash_that_reads_the_same_as_the_name()
    {
        // A literal value pins the hash across runs; string.GetHashCode would not do, as .NET
        // randomises it per process.
        Assert.Equal(-1381512534, ParameterHash.Of("RUN"));
        _animator.WriteFloat(ParameterHash.Of("VacuumSpeed"), 2.5f);
        Assert.Equal(2.5f, _animator.ReadFloat("VacuumSpeed"));
        _animator.WriteBool("Missing", true);
        // Repeats the write on purpose: an unknown name is reported once, not on each call.
        _animator.WriteBool("Missing", true);
        Assert.Equal(1, Logged.Count(LogLevel.Warning));
    }

    [Fact]
    public void State_and_parameters_survive_deactivation_and_speed_zero_freezes()
    {
        _animator.WriteBool("SHOW", true);
        World.Step(0.1f);
        _animator.Owner.Active = false;
        // These 0.5 s equal the full length of the blend, so it would have completed had the
        // inactive animator kept running. The second at speed zero below is twice that length.
        Steps(5, 0.1f);
        _animator.Owner.Active = true;

        Assert.True(_animator.ReadBool("SHOW"));
        Assert.True(_animator.InTransition(0));

        _animator.Speed = 0f;
        Steps(10, 0.1f);
        Assert.True(_animator.InTransition(0));
    }

    [Fact]
    public void Events_reach_only_marked_receivers_with_their_argument_across_a_loop_wrap()
    {
        var owner = new SceneObject(World, "Dancer");
        Listener listener = owner.Attach<Listener>();
        StateAnimator dancer = owner.Attach<StateAnimator>();
        // Events are added out of time order to show that they fire by clip time. Two of them must
        // reach nothing: one names a method without the receiver attribute, the other a method
        // that does not exist.
        MotionClip clip = new MotionClip("Loop")
            .Curve("", "localScale.y", KeyframeCurve.Linear(0f, 1f, 1f, 1f))
            .Event(0.9f, nameof(Listener.Step), "left")
            .Event(0.1f, nameof(Listener.Step), "right")
            .Event(0.5f, nameof(Listener.Unmarked), "never")
            .Event(0.5f, "NoSuchMethod");
        var controller = new StateMachine("Dance");
        controller.BaseLayer.State("Loop", clip);
        dancer.Controller = controller;

        World.Step(0.05f);
        // Together with the first step this is 1.25 s on a 1 s clip, so playback passes 0.1, 0.9
        // and, after the wrap, 0.1 again: right, left, right.
        Steps(4, 0.3f);

        Assert.Equal(new[] { "right", "left", "right" }, listener.Steps);
        // Events without a marked receiver are dropped silently, unlike an argument that does not
        // fit, which warns.
        Assert.DoesNotContain(Logged.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_clip_player_plays_by_name_stops_after_a_clip_that_does_not_loop_and_warns_on_unknown_names()
    {
        var door = new SceneObject(World, "Door");
        ClipPlayer player = door.Attach<ClipPlayer>();
        player.Clips.Add(new MotionClip("Open").Curve("", "localEulerAngles.y", KeyframeCurve.Linear(0f, 0f, 0.5f, 90f)));

        player.Play("Open");
        // Halfway through the 0.5 s clip the angle is 45. The next 0.3 s overshoots the end, and
        // the door is left at the last key, 90.
        World.Step(0.25f);
        Assert.True(player.IsPlaying);
        Assert.Equal(45f, door.Transform.LocalEulerAngles.Y, 1e-3f);
        World.Step(0.3f);
        Assert.False(player.IsPlaying);
        Assert.Equal(90f, door.Transform.LocalEulerAngles.Y, 1e-3f);

        player.Play("Open");
        Assert.True(player.IsPlaying);
        // Play poses the object at the clip's start right away; no step has run since the call.
        Assert.Equal(0f, door.Transform.LocalEulerAngles.Y, 1e-3f);
        player.Stop();
        Assert.False(player.IsPlaying);

        player.Play("Close");
        Assert.Contains(Logged.TextsAt(LogLevel.Warning), t => t.Contains("\"Close\""));
    }

    [Fact]
    public void Clip_events_go_up_to_an_ancestor_reach_receivers_without_a_parameter_and_skip_a_misfit_with_one_warning()
    {
        var body = new SceneObject(World, "Body");
        BodyListener listener = body.Attach<BodyListener>();
        // The player sits on the child and the listener on its parent, so an event has to climb
        // the hierarchy to be heard.
        var door = new SceneObject(World, "Door", body.Transform);
        ClipPlayer player = door.Attach<ClipPlayer>();
        MotionClip swing = new MotionClip("Swing") { Looping = true }
            .Curve("", "localPosition.x", KeyframeCurve.Linear(0f, 0f, 1f, 1f))
            .Event(0.2f, nameof(BodyListener.Creak))
            .Event(0.4f, nameof(BodyListener.Latch), "brass")
            .Event(0.6f, nameof(BodyListener.Slam), "hard");
        player.Clips.Add(swing);

        player.Play("Swing");
        // Two seconds make two rounds of the clip, so each event comes up twice. Slam is passed
        // twice as well but warns only once, and its failure does not hold back the other events.
        Steps(5, 0.4f);

        Assert.Equal(new[] { "creak", "latch brass", "creak", "latch brass" }, listener.Heard);
        Assert.Single(Logged.TextsAt(LogLevel.Warning), t => t.Contains("'Slam'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cloned_character_keeps_its_own_parameters_and_moves_its_own_parts()
    {
        SceneObject twin = _animator.Owner.Clone();
        StateAnimator twinAnimator = twin.Get<StateAnimator>()!;
        Transform twinArm = twin.Transform.FindChild("Arm")!;

        // Each animator gets a different parameter. Shared parameters would send both the same
        // way, and curves still bound to the first character would leave the twin's arm at the
        // wrong x.
        twinAnimator.WriteBool("RUN", true);
        _animator.WriteBool("SHOW", true);
        // One second is well beyond the 0.5 s blend, so the first arm has fully reached 10.
        Steps(10, 0.1f);

        Assert.False(_animator.ReadBool("RUN"));
        Assert.True(twinAnimator.CurrentState(0).Is("Snap"));
        Assert.Equal(10f, _arm.LocalPosition.X, 1e-4f);
        Assert.Equal(0f, twinArm.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void The_ik_hook_runs_after_sampling_and_its_goals_are_kept()
    {
        IkSetter setter = _animator.Owner.Attach<IkSetter>();
        World.Step(0.1f);

        // One step on a machine with one layer gives one call. The goals are read after the step,
        // so they must outlast the hook.
        Assert.Equal(1, setter.Calls);
        Assert.Equal(new Vector3(1, 2, 3), _animator.GetHandGoal(Hand.Right).Position);
        Assert.Equal(0.5f, _animator.GetHandGoal(Hand.Right).PositionWeight);
    }

    private sealed class Recorder : StateBehaviour
    {
        public List<string> Calls { get; } = new();

        public override void Entered(StateAnimator animator, StateInfo state, int layerIndex) => Calls.Add("enter " + state.Name);

        public override void Left(StateAnimator animator, StateInfo state, int layerIndex) => Calls.Add("exit " + state.Name);
    }

    private sealed class TransitionReader : Component
    {
        public StateAnimator? StateAnimator;
        /// <summary>
        /// -1 keeps the write switched off until a test picks a frame.
        /// </summary>
        public int SetShowAtFrame = -1;
        public bool SeenInUpdate;
        public bool SeenInLateUpdate;

        protected internal override void OnFrame()
        {
            if (World.Time.FrameCount == SetShowAtFrame)
            {
                // Written before the read below, so a false there shows that the write alone
                // starts no transition.
                StateAnimator!.WriteBool("SHOW", true);
            }

            SeenInUpdate = StateAnimator!.InTransition(0);
        }

        protected internal override void OnLateFrame() => SeenInLateUpdate = StateAnimator!.InTransition(0);
    }

    private sealed class Listener : Component
    {
        public List<string> Steps { get; } = new();

        /// <summary>
        /// The argument arrives as the object given to the clip's event, here a string; another
        /// type would throw in the cast.
        /// </summary>
        [MessageReceiver]
        public void Step(object? foot) => Steps.Add((string)foot!);

        /// <summary>
        /// Would fit the event by name and signature, so only the missing attribute keeps it from
        /// being called.
        /// </summary>
        public void Unmarked(object? argument) => Steps.Add("unmarked " + argument);
    }

    private sealed class BodyListener : Component
    {
        public List<string> Heard { get; } = new();

        /// <summary>
        /// Takes no parameter, yet must still be callable by an event.
        /// </summary>
        [MessageReceiver]
        public void Creak() => Heard.Add("creak");

        [MessageReceiver]
        public void Latch(string metal) => Heard.Add("latch " + metal);

        /// <summary>
        /// The clip sends the string "hard", which does not fit an int, so this is never called and
        /// the list holds no slam.
        /// </summary>
        [MessageReceiver]
        public void Slam(int force) => Heard.Add("slam " + force);
    }

    private sealed class IkSetter : Component, IHandGoalHook
    {
        public int Calls;

        public void SetHandGoals(StateAnimator animator, int layerIndex)
        {
            // Counts calls so the test can tell that the hook ran exactly once in a step.
            Calls++;
            animator.SetHandGoal(Hand.Right, new HandGoal(new Vector3(1, 2, 3), Quaternion.Identity, 0.5f, 0f));
        }
    }
}
