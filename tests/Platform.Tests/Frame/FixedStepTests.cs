/*
 * Checks how World.Step turns frame deltas into whole physics steps, and what World.Time reports
 * while it does. Time that does not fill a step is carried into the next frame, so the tests step
 * the same world several times and compare PhysicsStepCount before and after each call. The delta
 * is limited before it is used, which bounds the number of steps a long frame can cause.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Frame;

public class FixedStepTests : WorldTest
{
    /// <summary>
    /// At 0.05 a frame covers 2.5 steps: two run, 0.01 is carried, and the next frame's 0.06 gives
    /// three. Deltas of 1 and 10 give the same counts because both are capped at 1/3, which is
    /// 16.67 steps, so 16 run first and the carried part makes 17 afterwards.
    /// </summary>
    [Theory]
    [InlineData(0.02f, new[] { 1, 1, 1, 1 })]
    [InlineData(0.04f, new[] { 2, 2, 2 })]
    [InlineData(0.05f, new[] { 2, 3, 2, 3 })]
    [InlineData(0.01f, new[] { 0, 1, 0, 1 })]
    [InlineData(1f / 60f, new[] { 0, 1, 1, 1, 1, 1 })]
    [InlineData(0f, new[] { 0, 0 })]
    [InlineData(1f, new[] { 16, 17, 17 })]
    [InlineData(10f, new[] { 16, 17, 17 })]
    public void Each_frame_runs_the_50_hz_steps_its_capped_delta_covers(float delta, int[] expectedSteps)
    {
        var steps = new List<int>();
        foreach (int _ in expectedSteps)
        {
            long before = World.Time.PhysicsStepCount;
            World.Step(delta);
            steps.Add((int)(World.Time.PhysicsStepCount - before));
        }

        Assert.Equal(expectedSteps, steps);
    }

    [Theory]
    [InlineData(0.5f, 1f / 3f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(-1f, 0f)]
    public void The_game_time_delta_is_capped_at_a_third_of_a_second(float requested, float expected)
    {
        // GameTime starts at zero, so after this single step it must equal the capped delta. A
        // negative request counts as 0 and cannot move time backwards.
        World.Step(requested);

        Assert.Equal(expected, World.Time.FrameDelta, 1e-6f);
        Assert.Equal(expected, World.Time.GameTime, 1e-6f);
        Assert.Equal(0.02f, World.Time.FixedStep);
    }

    [Fact]
    public void Delta_reads_the_fixed_step_inside_physics_hooks_and_the_frame_delta_elsewhere()
    {
        var deltas = new List<string>();
        var probe = new SceneObject(World, "Mover").Attach<FrameProbe>(p =>
        {
            p.WhenPhysicsStep = self => deltas.Add($"physics {self.World.Time.Delta:0.###} frame {self.World.Time.FrameCount}");
            p.WhenFrame = self => deltas.Add($"update {self.World.Time.Delta:0.###}");
        });
        World.AddSystem(new FrameSystem("Test.Simulation", FramePhase.PhysicsSimulation, 0), () => deltas.Add($"simulation {World.Time.Delta:0.###}"));
        World.AddSystem(new FrameSystem("Test.Tweens", FramePhase.Tweens, 0), () => deltas.Add($"tweens {World.Time.Delta:0.###}"));

        // 0.045 covers two steps of 0.02 and leaves 0.005, hence two physics and simulation pairs
        // before the single update.
        World.Step(0.045f);

        Assert.Equal(
            new[]
            {
                "physics 0.02 frame 1", "simulation 0.02",
                "physics 0.02 frame 1", "simulation 0.02",
                "update 0.045", "tweens 0.045",
            },
            deltas);
        Assert.False(probe.World.Time.InPhysicsStep);
    }

    [Fact]
    public void A_frame_runs_no_more_steps_than_its_own_delta_covers_even_with_a_backlog_left_by_a_longer_step()
    {
        var steps = new List<long>();
        void Frame(float delta)
        {
            long before = World.Time.PhysicsStepCount;
            World.Step(delta);
            steps.Add(World.Time.PhysicsStepCount - before);
        }

        // One step of 0.02 runs and 0.019 stays behind. With the step cut to 0.01, the next frame
        // holds 0.029, enough for two steps, but its own delta allows one. The last frame is
        // capped at 1/3, or 33.3 steps, which rounds up to the 34 expected.
        Frame(0.039f);
        World.Time.FixedStep = 0.01f;
        Frame(0.01f);
        Frame(0.01f);
        Frame(1f);

        Assert.Equal(new long[] { 1, 1, 1, 34 }, steps);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_fixed_step_that_is_not_positive_and_finite_is_refused_and_the_old_one_kept(float step)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => World.Time.FixedStep = step);

        // Five steps from 0.1 show that the stepping itself still uses 0.02, not only that the
        // property reads back unchanged.
        World.Step(0.1f);
        Assert.Equal(0.02f, World.Time.FixedStep);
        Assert.Equal(5, World.Time.PhysicsStepCount);
    }
}
