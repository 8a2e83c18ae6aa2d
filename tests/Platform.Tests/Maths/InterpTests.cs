/*
 * Checks the interpolation and stepping helpers on numbers, vectors and angles in degrees, with
 * rows that can be worked by hand. The clamped forms hold t within 0 to 1 while the unclamped ones
 * run past the ends, and the angle forms take the shorter way round. The rows gather where a
 * formula changes course: t outside its range, empty ranges, half turns and steps that would pass
 * the target.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.Tests.Maths;

public class InterpTests
{
    [Theory]
    [InlineData(-0.5f, 0f, -5f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 2.5f, 2.5f)]
    [InlineData(1f, 10f, 10f)]
    [InlineData(1.5f, 10f, 15f)]
    public void Lerp_clamps_t_and_the_unclamped_form_extrapolates(float t, float clamped, float unclamped)
    {
        Assert.Equal(clamped, Interp.Lerp(0f, 10f, t), 1e-5f);
        Assert.Equal(unclamped, Interp.LerpUnclamped(0f, 10f, t), 1e-5f);
        MathAssert.Close(new Vector2(clamped, -clamped), Interp.Lerp(Vector2.Zero, new Vector2(10f, -10f), t));
        MathAssert.Close(new Vector2(unclamped, -unclamped), Interp.LerpUnclamped(Vector2.Zero, new Vector2(10f, -10f), t));
        // Y stays at 1 while Z runs twice as fast as X, so a component that is mixed up with
        // another shows.
        MathAssert.Close(new Vector3(clamped, 1f, 2f * clamped), Interp.Lerp(new Vector3(0f, 1f, 0f), new Vector3(10f, 1f, 20f), t));
        MathAssert.Close(new Vector3(unclamped, 1f, 2f * unclamped), Interp.LerpUnclamped(new Vector3(0f, 1f, 0f), new Vector3(10f, 1f, 20f), t));
    }

    [Theory]
    [InlineData(-2f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Clamp01_limits_to_the_unit_range(float t, float expected)
    {
        // Compared exactly, as a value already in range must come back unchanged.
        Assert.Equal(expected, Interp.Clamp01(t));
    }

    [Theory]
    [InlineData(10f, 20f, 15f, 0.5f)]
    [InlineData(10f, 20f, 5f, 0f)]
    [InlineData(10f, 20f, 25f, 1f)]
    [InlineData(20f, 10f, 12.5f, 0.75f)]
    [InlineData(4f, 4f, 4f, 0f)]
    [InlineData(4f, 4f, 9f, 0f)]
    public void Inverse_lerp_is_clamped_and_zero_for_an_empty_range(float a, float b, float v, float expected)
    {
        // A falling range works the same way: from 20 to 10, 12.5 lies (12.5 - 20) / (10 - 20) =
        // 0.75 along. When both ends are equal that division would be by zero, so 0 is expected
        // whatever v is.
        Assert.Equal(expected, Interp.InverseLerp(a, b, v), 1e-6f);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(5f, 5f, 1f, 5f)]
    [InlineData(0f, 0.1f, 0.1f, 0.1f)]
    public void Move_towards_steps_by_at_most_max_delta_and_lands_on_target(float current, float target, float maxDelta, float expected)
    {
        // The step is a size and not a signed change: 10 towards 0 by 3 gives 7, and a step of 30
        // over a gap of 10 stops at the target.
        Assert.Equal(expected, Interp.MoveTowards(current, target, maxDelta), 1e-6f);
    }

    [Fact]
    public void Move_towards_for_vectors_steps_along_the_line_and_lands_exactly()
    {
        var target = new Vector3(3f, 4f, 0f);

        // The target is 5 away, so a step of 1 covers a fifth of each component.
        MathAssert.Close(new Vector3(0.6f, 0.8f, 0f), Interp.MoveTowards(Vector3.Zero, target, 1f));
        // Reaching the target must give the target itself, without rounding from a scaled
        // direction.
        Assert.Equal(target, Interp.MoveTowards(Vector3.Zero, target, 5f));
        // With no distance left there is no direction to normalise, and the result must not become
        // NaN.
        Assert.Equal(target, Interp.MoveTowards(target, target, 0f));
    }

    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(0f, 270f, -90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(720f, 30f, 30f)]
    [InlineData(-45f, 45f, 90f)]
    public void Delta_angle_is_the_shortest_turn_in_minus_180_to_180(float current, float target, float expected)
    {
        // A half turn could go either way and is expected as +180 from both sides, so -180 never
        // appears: 0 to -180 gives 180, and 0 to 540 gives 540 - 360 = 180.
        Assert.Equal(expected, Interp.DeltaAngle(current, target), 1e-4f);
    }

    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 270f, 0.5f, -45f)]
    [InlineData(350f, 10f, 2f, 370f)]
    [InlineData(350f, 10f, -1f, 350f)]
    public void Lerp_angle_follows_the_shorter_turn_with_t_clamped(float a, float b, float t, float expected)
    {
        // The turn is added to a and the sum is not wrapped: 350 to 10 is +20, so t = 0.5 gives
        // 360, and t = 2, clamped to 1, gives 370.
        Assert.Equal(expected, Interp.LerpAngle(a, b, t), 1e-4f);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1.5625f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 10f)]
    public void Smooth_step_eases_between_the_ends_with_t_clamped(float t, float expected)
    {
        // The curve is 3t² - 2t³: at t = 0.25 it is 0.1875 - 0.03125 = 0.15625, which over the
        // range 0 to 10 gives 1.5625.
        Assert.Equal(expected, Interp.SmoothStep(0f, 10f, t), 1e-5f);
    }

    [Theory]
    [InlineData(10f, 30f, 80f, 30f)]
    [InlineData(0f, 170f, 80f, 80f)]
    [InlineData(0f, 270f, 80f, -80f)]
    [InlineData(350f, 10f, 80f, 10f)]
    [InlineData(-170f, 170f, 5f, -175f)]
    [InlineData(45f, 45f, 0f, 45f)]
    public void Move_towards_angle_takes_the_short_way_round_by_at_most_the_step(float current, float target, float step, float expected)
    {
        // A target within reach is returned as given, so 350 to 10 ends at 10 and not at 370.
        // Otherwise the step is added without wrapping: 0 towards 270 turns by -80 and stays at
        // -80.
        Assert.Equal(expected, Interp.MoveTowardsAngle(current, target, step), 1e-4f);
    }
}
