/*
 * Checks tween timing, end values and completion callbacks on transforms of a test world that is
 * stepped by hand. A tween is started by a Tween call on the transform, or built by
 * TransformTweens and handed to the world's runner, alone or inside a sequence; World.Step then
 * moves it on. Expected values are worked out from the seconds stepped so far, so changing a step,
 * delay or duration means recomputing the numbers after it. Landing checks often compare without a
 * tolerance, since a tween must leave its target on the end value and not on a rounded blend near
 * it.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Scenes;
using Platform.Tests.Support;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public sealed class TweenTests : WorldTest
{
    private Transform MakeTransform(string name = "Target") => new SceneObject(World, name).Transform;

    private TweenRunner Runner => TweenRunner.Of(World);

    /// <summary>
    /// Takes its cases from the enum itself, so a curve added to Curve gets its end points tested
    /// without a change here.
    /// </summary>
    public static TheoryData<Curve> AllEases()
    {
        var data = new TheoryData<Curve>();
        foreach (Curve curve in Enum.GetValues<Curve>())
        {
            data.Add(curve);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_lands_exactly_on_the_end_value(Curve curve)
    {
        Transform target = MakeTransform();
        var end = new Vector3(3.1f, -7.3f, 0.123f);
        target.TweenPosition(end, 0.35f).Curved(curve);
        // 40 steps of 0.013 s make 0.52 s. The 0.35 s duration is no multiple of the step, so a
        // frame runs past the end and the value must still land exactly.
        Steps(40, 0.013f);
        Assert.Equal(end, target.Position);
        Assert.Equal(0f, Curves.Evaluate(curve, 0f), 5);
        Assert.Equal(1f, Curves.Evaluate(curve, 1f), 5);
    }

    /// <summary>
    /// The points follow from the usual easing formulas: QuadOut at 0.5 is 1 - 0.5 * 0.5 = 0.75,
    /// ExpoOut at 0.5 is 1 - 2^-5 = 0.96875, and ElasticOut is 1 at 0.075 because its sine crosses
    /// zero there.
    /// </summary>
    [Theory]
    [InlineData(Curve.QuadOut, 0.5f, 0.75f)]
    [InlineData(Curve.QuadIn, 0.5f, 0.25f)]
    [InlineData(Curve.BounceOut, 0.5f, 0.765625f)]
    [InlineData(Curve.BackIn, 0.5f, -0.0876975f)]
    [InlineData(Curve.ElasticOut, 0.075f, 1f)]
    [InlineData(Curve.ExpoOut, 0.5f, 0.96875f)]
    [InlineData(Curve.SineInOut, 0.5f, 0.5f)]
    public void Curves_pass_through_their_known_points(Curve curve, float t, float expected) =>
        Assert.Equal(expected, Curves.Evaluate(curve, t), 4);

    [Fact]
    public void Back_and_elastic_overshoot_while_bounce_stays_inside()
    {
        float[] samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        Assert.Contains(samples, t => Curves.Evaluate(Curve.BackOut, t) > 1.05f);
        Assert.Contains(samples, t => Curves.Evaluate(Curve.ElasticOut, t) > 1.1f);
        Assert.All(samples, t => Assert.InRange(Curves.Evaluate(Curve.BounceOut, t), 0f, 1f));
    }

    [Theory]
    [InlineData(10, 1f, 0.5f)]
    [InlineData(7, 0.3f, 0.37f)]
    [InlineData(1, 0f, 0.2f)]
    public void A_punch_returns_exactly_to_its_start(int vibrato, float elasticity, float duration)
    {
        Transform target = MakeTransform();
        target.TweenScalePunch(new Vector3(0.3f, 0.3f, 0f), duration, vibrato, elasticity);
        // Guards the checks after the loop: a punch that did nothing would also end at scale 1.
        bool moved = false;
        // 60 frames of 0.017 s make 1.02 s, beyond the longest case of 0.5 s.
        for (int i = 0; i < 60; i++)
        {
            World.Step(0.017f);
            moved |= target.LocalScale.X != 1f;
        }

        Assert.True(moved);
        Assert.True(target.LocalScale.X == 1f);
        Assert.Equal(Vector3.One, target.LocalScale);
    }

    [Fact]
    public void A_punch_shape_follows_the_dying_sine_with_scaled_negative_lobes()
    {
        Transform target = MakeTransform();
        // Vibrato 2 over 1 s: positive lobe peaks near u = 0.25, negative near 0.75.
        target.TweenScalePunch(new Vector3(1f, 0f, 0f), 1f, vibrato: 2, elasticity: 0.5f);
        // The offset is the sine times the share of time left: at u = 0.25 that is 1 * (1 - 0.25)
        // = 0.75.
        World.Step(0.25f);
        Assert.Equal(1f + 0.75f, target.LocalScale.X, 4);
        World.Step(0.25f);
        World.Step(0.25f);
        // At u = 0.75 the sine is -1 and a quarter of the time is left; elasticity halves this
        // negative lobe, giving 1 - 0.125 = 0.875.
        Assert.Equal(1f - 0.25f * 0.5f, target.LocalScale.X, 4);
    }

    [Fact]
    public void A_jump_arcs_each_hop_and_lands_on_the_end()
    {
        Transform target = MakeTransform();
        target.TweenJump(new Vector3(4f, 0f, 0f), height: 2f, jumps: 2, duration: 1f);
        // Two hops share the second, 0.5 s each, so 0.25 s is the top of the first: a quarter of
        // the way to 4 in X and the full height in Y.
        World.Step(0.25f);
        Assert.Equal(new Vector3(1f, 2f, 0f), target.Position);
        // 0.5 s is the touchdown between the hops: half the distance covered and the height back
        // at 0.
        World.Step(0.25f);
        Assert.Equal(2f, target.Position.X, 5);
        Assert.Equal(0f, target.Position.Y, 5);
        Steps(3, 0.2f);
        Assert.Equal(new Vector3(4f, 0f, 0f), target.Position);
    }

    [Fact]
    public void Rotate_to_turns_from_the_rotation_at_its_start_and_lands_on_the_end()
    {
        Transform target = MakeTransform();
        Quaternion end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        target.TweenLocalRotation(end, 0.5f).Curved(Curve.Linear).Delayed(0.1f);
        // Set after the tween is made but before its 0.1 s delay runs out, so the turn must begin
        // at 0.2 and not at the rotation the target had when the tween was created.
        target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);
        World.Step(0.1f);
        World.Step(0.25f);
        // Halfway from 0.2 to 1.2 radians is 0.7. W is the cosine of half the angle, hence twice
        // its arc cosine.
        Assert.Equal(0.7f, 2f * MathF.Acos(target.LocalRotation.W), 3);
        World.Step(0.3f);
        Assert.Equal(end, target.LocalRotation);
    }

    [Fact]
    public void The_start_value_is_read_when_the_tween_starts_so_it_can_grow_from_zero()
    {
        Transform target = MakeTransform();
        target.LocalScale = new Vector3(2f, 2f, 2f);
        // The end value is taken here, as (2, 2, 2), while the start is read once the delay is
        // over, when the scale is already zero.
        target.TweenScale(target.LocalScale, 0.3f).Delayed(0.1f);
        target.LocalScale = Vector3.Zero;
        World.Step(0.1f);
        Assert.Equal(Vector3.Zero, target.LocalScale);
        World.Step(0.15f);
        // Half of the 0.3 s has passed. No curve is set here, so the check asks just for a value
        // well between the two ends.
        Assert.InRange(target.LocalScale.X, 0.5f, 1.9f);
        World.Step(0.2f);
        Assert.Equal(new Vector3(2f, 2f, 2f), target.LocalScale);
    }

    [Theory]
    [InlineData(0.25f, 0.2f, false)]
    [InlineData(0.25f, 0.3f, true)]
    [InlineData(-3f, 0.01f, true)]
    public void Delays_run_on_game_time_and_negative_counts_as_zero(float delay, float stepped, bool landed)
    {
        Transform target = MakeTransform();
        // With a duration of 0 the tween jumps to its end once its delay is over, so the position
        // shows the delay alone; a delay of -3 lands in the first 0.01 s step.
        target.TweenPosition(Vector3.One, 0f).Delayed(delay);
        World.Step(stepped);
        Assert.Equal(landed ? Vector3.One : Vector3.Zero, target.Position);
    }

    public static TheoryData<string, float, float, int> FrameRates => new()
    {
        // case, delay, duration, frames per second
        { "1.2 s", 0f, 1.2f, 30 },
        { "1.2 s", 0f, 1.2f, 60 },
        { "1.2 s", 0f, 1.2f, 144 },
        { "1 s", 0f, 1f, 30 },
        { "1 s", 0f, 1f, 60 },
        { "1 s", 0f, 1f, 144 },
        { "0.3 s after 0.7 s", 0.7f, 0.3f, 30 },
        { "0.3 s after 0.7 s", 0.7f, 0.3f, 60 },
        { "0.3 s after 0.7 s", 0.7f, 0.3f, 144 },
        // Three 0.1 s frames sum to a hair under 0.3f even in double.
        { "0.3 s", 0f, 0.3f, 10 },
        { "0 s after 0.3 s", 0.3f, 0f, 10 },
    };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void A_tween_lands_exactly_on_its_end_in_the_first_frame_that_reaches_its_time(string name, float delay, float duration, int fps)
    {
        Transform alone = MakeTransform("Alone");
        Transform inSequence = MakeTransform("In a sequence");
        int done = 0;
        alone.TweenPosition(new Vector3(7.3f, 0f, 0f), duration).Curved(Curve.Linear).Delayed(delay).WhenDone(() => done++);
        // The scale after the move keeps the sequence going past the landing frame, so the move
        // has to land by its own time and not because the whole sequence ends.
        Runner.Play(new TweenSequence()
            .Then(TransformTweens.Move(inSequence, new Vector3(7.3f, 0f, 0f), duration).Curved(Curve.Linear).Delayed(delay))
            .Then(TransformTweens.Scale(inSequence, Vector3.Zero, 1f)));
        // Rounds up to the first frame that reaches the time: 1.2 s at 144 fps is 172.8, so frame
        // 173. Taking off 1e-3 of a frame keeps float noise from adding one: 1.2f * 30 is slightly
        // above 36 in double and would otherwise round up to 37.
        int landing = (int)Math.Ceiling((delay + (double)duration) * fps - 1e-3);

        Steps(landing - 1, 1f / fps);
        Assert.True(alone.Position.X < 7.3f && inSequence.Position.X < 7.3f && done == 0, $"{name} at {fps} fps: done a frame early");
        World.Step(1f / fps);
        Assert.True(done == 1, $"{name} at {fps} fps: not done in frame {landing}");
        Assert.True(alone.Position.X == 7.3f && inSequence.Position.X == 7.3f, $"{name} at {fps} fps: reads {alone.Position.X} and {inSequence.Position.X}");
    }

    [Fact]
    public void Killed_gives_no_completion_and_complete_now_gives_one_at_the_end()
    {
        Transform target = MakeTransform();
        int killedCompletions = 0;
        int completedCompletions = 0;
        Tween killed = target.TweenPosition(Vector3.One, 1f).WhenDone(() => killedCompletions++);
        Transform other = MakeTransform("Other");
        Tween completed = other.TweenPosition(new Vector3(5f, 0f, 0f), 1f).WhenDone(() => completedCompletions++);
        World.Step(0.1f);
        killed.Stop();
        completed.CompleteNow();
        // A second call on a finished tween must not raise its completion again; the count below
        // stays at 1.
        completed.CompleteNow();
        Steps(120);
        Assert.Equal(0, killedCompletions);
        Assert.Equal(1, completedCompletions);
        Assert.Equal(new Vector3(5f, 0f, 0f), other.Position);
        Assert.NotEqual(Vector3.One, target.Position);
    }

    [Fact]
    public void A_destroyed_target_stops_silently_and_a_scene_unload_takes_its_tweens()
    {
        Transform doomed = null!;
        // The scene's builder fills in the variable while the scene loads, so it can be used only
        // after the step that follows the load.
        World.Scenes.Catalog.Register("First", scene => doomed = scene.Object("Doomed").Transform);
        World.Scenes.Catalog.Register("Other", _ => { });
        World.Scenes.Load("First");
        World.Step(Frame60);
        Transform kept = MakeTransform("Kept");
        kept.Owner.KeepAcrossLoads();
        int completions = 0;
        Tween doomedTween = doomed.TweenPosition(Vector3.One, 1f).WhenDone(() => completions++);
        // Adds 10 where the doomed tween adds 1, so a total of 10 shows that the kept tween
        // completed once and the doomed one not at all.
        Tween keptTween = kept.TweenPosition(Vector3.One, 1f).WhenDone(() => completions += 10);
        World.Step(0.1f);
        World.Scenes.Load("Other");
        // 70 frames of 1/30 s make about 2.3 s, enough for either one-second tween to have
        // finished had it survived.
        Steps(70, 1f / 30f);
        Assert.False(doomedTween.IsRunning);
        Assert.True(doomedTween.IsStopped);
        Assert.True(keptTween.IsFinished);
        Assert.Equal(10, completions);
        Assert.Empty(Logged.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void Complete_by_target_matches_the_exact_object()
    {
        var sceneObject = new SceneObject(World, "Item");
        Probe onObject = sceneObject.Attach<Probe>();
        var journal = new List<string>();
        // Ties the tween to the probe component, while the next one belongs to the transform of
        // the same scene object; finishing by one target must leave the other running.
        Runner.Play(TransformTweens.Value(onObject, () => 0f, _ => { }, 1f, 5f)).WhenDone(() => journal.Add("component"));
        sceneObject.Transform.TweenPosition(Vector3.One, 5f).WhenDone(() => journal.Add("transform"));
        Assert.Equal(1, Runner.FinishAllOn(onObject));
        Assert.Equal(new[] { "component" }, journal);
        Assert.True(sceneObject.Transform.Position != Vector3.One);
        Assert.Equal(1, Runner.StopAllOn(sceneObject.Transform));
        Steps(400);
        Assert.Equal(new[] { "component" }, journal);
    }

    [Fact]
    public void Tweens_on_one_value_run_side_by_side_and_the_later_started_writes_last()
    {
        Transform target = MakeTransform();
        target.TweenPosition(new Vector3(10f, 0f, 0f), 1f).Curved(Curve.Linear);
        target.TweenPosition(new Vector3(-10f, 0f, 0f), 1f).Curved(Curve.Linear);
        // After a quarter of a second the first tween has written 2.5; the second then covers a
        // quarter of the 12.5 units from there to -10 and leaves -0.625.
        World.Step(0.25f);
        // The second starts from where the first has just put the value, and its write is the one that stays.
        Assert.Equal(2.5f - 12.5f * 0.25f, target.Position.X, 4);
    }

    [Fact]
    public void A_sequence_orders_appended_joined_interval_and_callback_steps()
    {
        Transform a = MakeTransform("A");
        Transform b = MakeTransform("B");
        var journal = new List<string>();
        var sequence = new TweenSequence();
        // Counted from the end of the 0.1 s delay, scale a ends at 0.2 and move b at 0.4. The wait
        // follows the longer of the two, so the callback comes at 0.5 and the last scale ends at
        // 0.7.
        sequence.Then(TransformTweens.Scale(a, new Vector3(2f, 2f, 2f), 0.2f).WhenDone(() => journal.Add("scale a")))
            .Alongside(TransformTweens.Move(b, Vector3.One, 0.4f).WhenDone(() => journal.Add("move b")))
            .ThenWait(0.1f)
            .ThenCall(() => journal.Add("callback"))
            .Then(TransformTweens.Scale(a, Vector3.One, 0.2f).WhenDone(() => journal.Add("scale a back")))
            .Delayed(0.1f);
        sequence.WhenDone(() => journal.Add("sequence"));
        Runner.Play(sequence);

        // These add up to 0.1, 0.35, 0.5, 0.55, 0.65 and 0.85 s, delay included. The fourth frame
        // falls inside the wait, so its journal must equal the third's.
        float[] steps = { 0.1f, 0.25f, 0.15f, 0.05f, 0.1f, 0.2f };
        var timeline = new List<string>();
        foreach (float step in steps)
        {
            World.Step(step);
            timeline.Add(string.Join(",", journal));
        }

        Assert.Equal(
            new[]
            {
                "",
                "scale a",
                "scale a,move b",
                "scale a,move b",
                "scale a,move b,callback",
                "scale a,move b,callback,scale a back,sequence",
            },
            timeline);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Equal(Vector3.One, b.Position);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_steps_and_completing_it_completes_every_step_in_order()
    {
        Transform a = MakeTransform();
        var journal = new List<string>();
        // Builds a new sequence for each run; the tag tells in the shared journal which run a
        // completion came from.
        TweenSequence Build(string tag) => new TweenSequence()
            .Then(TransformTweens.Scale(a, new Vector3(3f, 3f, 3f), 1f).WhenDone(() => journal.Add(tag + " 1")))
            .Then(TransformTweens.Scale(a, new Vector3(4f, 4f, 4f), 1f).WhenDone(() => journal.Add(tag + " 2")));

        TweenSequence killed = Runner.Play(Build("killed"));
        World.Step(0.5f);
        killed.Stop();
        Steps(3, 1f);
        Assert.Empty(journal);

        TweenSequence completed = Runner.Play(Build("completed"));
        // The first step is halfway and the second has not started, yet completing must run both
        // callbacks in order and leave the second step's scale.
        World.Step(0.5f);
        completed.CompleteNow();
        Assert.Equal(new[] { "completed 1", "completed 2" }, journal);
        Assert.Equal(new Vector3(4f, 4f, 4f), a.LocalScale);
    }

    [Fact]
    public void A_throwing_completion_is_logged_and_the_others_still_run()
    {
        Transform target = MakeTransform();
        int later = 0;
        // Both tweens last 0.1 s and this one starts first, so its exception is raised before the
        // other's completion is due and must not hold it back.
        target.TweenPosition(Vector3.One, 0.1f).WhenDone(() => throw new InvalidOperationException("boom"));
        target.TweenScale(Vector3.Zero, 0.1f).WhenDone(() => later++);
        Steps(10);
        Assert.Equal(1, later);
        Assert.Equal(1, Logged.Count(LogLevel.Exception));
    }
}
