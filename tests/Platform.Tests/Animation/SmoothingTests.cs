/*
 * Checks the smoothing functions in Smoothing and the stepwise Interp.MoveTowardsAngle, by exact
 * numbers and by the shape of the whole curve. Approach returns the new value and keeps its
 * momentum in the velocity passed by ref, so a caller must hand the same variable back each step.
 * Most tests pass the time step themselves; the physics test leaves it out and lets a component in
 * the stepped world pick it up.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Maths;
using Platform.Tests.Support;

namespace Platform.Tests.Animation;

public class SmoothingTests : WorldTest
{
    // The pinned formula worked by hand for T = 0.5, dt = 0.1 from 0 towards 10 at rest.
    [Fact]
    public void One_step_matches_the_pinned_formula()
    {
        float velocity = 0f;
        float value = Smoothing.Approach(0f, 10f, ref velocity, 0.5f, 0.1f);

        // With T = 0.5, omega is 2 / 0.5 = 4 and x is 4 * 0.1 = 0.4. That makes k about 0.6703 and
        // m -4, so the value lands near 0.616 and the velocity near 10.73.
        const float omega = 4f, x = 0.4f;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float m = (0f + omega * -10f) * 0.1f;
        Assert.Equal(10f + (-10f + m) * k, value, 1e-5f);
        Assert.Equal((0f - omega * m) * k, velocity, 1e-5f);
    }

    [Theory]
    [InlineData(0.3f, 1f / 60f)]
    [InlineData(0.05f, 0.1f)]
    [InlineData(0f, 0.02f)]
    [InlineData(2f, 1f / 3f)]
    public void The_step_response_rises_without_overshoot_and_settles(float smoothTime, float dt)
    {
        float value = 0f;
        float velocity = 0f;
        float previous = 0f;
        for (int i = 0; i < 2000; i++)
        {
            value = Smoothing.Approach(value, 1f, ref velocity, smoothTime, dt);
            Assert.True(value <= 1f, $"overshoot to {value} at step {i}");
            // The slack of 1e-6 lets rounding wobble once the curve is flat near the target.
            Assert.True(value >= previous - 1e-6f, $"went back at step {i}");
            previous = value;
        }

        Assert.Equal(1f, value, 1e-4f);
    }

    [Fact]
    public void A_zero_step_changes_nothing()
    {
        float velocity = 3f;
        Assert.Equal(2f, Smoothing.Approach(2f, 10f, ref velocity, 0.3f, 0f));
        Assert.Equal(3f, velocity);
    }

    [Fact]
    public void Vectors_smooth_each_component_on_its_own()
    {
        Vector3 velocity = Vector3.Zero;
        float vx = 0f, vz = 0f;

        Vector3 value = Smoothing.Approach(Vector3.Zero, new Vector3(4f, 0f, -2f), ref velocity, 0.4f, 0.05f);

        Assert.Equal(Smoothing.Approach(0f, 4f, ref vx, 0.4f, 0.05f), value.X);
        Assert.Equal(0f, value.Y);
        Assert.Equal(Smoothing.Approach(0f, -2f, ref vz, 0.4f, 0.05f), value.Z);
        Assert.Equal(new Vector3(vx, 0f, vz), velocity);
    }

    [Fact]
    public void An_angle_goes_the_short_way_through_zero_and_is_not_wrapped()
    {
        float angle = 350f;
        float velocity = 0f;
        var seen = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            angle = Smoothing.ApproachAngle(angle, 10f, ref velocity, 0.2f, 1f / 60f);
            seen.Add(angle);
        }

        // From 350 to 10 the short way is +20, so the angle climbs to 370 and stays there;
        // wrapping would drop it out of this range.
        Assert.All(seen, a => Assert.InRange(a, 350f, 370f));
        Assert.Equal(370f, angle, 1e-3f);
    }

    [Fact]
    public void Inside_a_physics_step_hook_the_step_is_the_fixed_delta()
    {
        var stepper = new SceneObject(World, "Stepper").Attach<PhysicsSmoother>();

        World.Step(0.02f);

        float velocity = 0f;
        Assert.Equal(Smoothing.Approach(0f, 1f, ref velocity, 0.3f, World.Time.FixedStep), stepper.Seen, 1e-6f);
        // A step of 0.5 gives another result, which shows that the equality above really depends
        // on the step length.
        Assert.NotEqual(Smoothing.Approach(0f, 1f, ref velocity, 0.3f, 0.5f), stepper.Seen);
    }

    /// <summary>
    /// The sign of the step is ignored, so -20 moves 0 to 20. When the step covers the remaining
    /// gap the target is returned as written: 170 to -170 is only 20 degrees, so a step of 30 gives
    /// -170, not 190.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(0f, 3f, 5f, 3f)]
    [InlineData(0f, 90f, -20f, 20f)]
    [InlineData(170f, -170f, 30f, -170f)]
    public void Move_towards_angle_steps_the_short_way_by_at_most_the_step(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, Interp.MoveTowardsAngle(current, target, step), 1e-4f);
    }

    private sealed class PhysicsSmoother : Component
    {
        /// <summary>
        /// Negative until the first physics step has run; the smoothed value is above zero, so
        /// later steps leave it alone.
        /// </summary>
        public float Seen = -1f;

        protected internal override void OnPhysicsStep()
        {
            if (Seen < 0f)
            {
                float velocity = 0f;
                Seen = Smoothing.Approach(0f, 1f, ref velocity, 0.3f);
            }
        }
    }
}
