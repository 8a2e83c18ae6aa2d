/*
 * Tests the quaternion helpers in Rotations: interpolation, angles, axis-angle, normalising,
 * from-to and stepped turning. Many expected values come from Yaw or QuarterYaw, which themselves
 * go through Rotations.AxisAngle, so an error there shows up in other tests too. Since q and −q
 * are the same rotation, results whose sign may differ go through MathAssert.SameRotation; exact
 * quaternion equality is kept for identity and for one known unit value.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.Tests.Maths;

public class RotationsTests
{
    private static readonly Quaternion QuarterYaw = Rotations.AxisAngle(Vector3.UnitY, 90f);

    [Theory]
    [InlineData(-0.5f, 0f, -45f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 45f, 45f)]
    [InlineData(1f, 90f, 90f)]
    [InlineData(1.5f, 90f, 135f)]
    public void Slerp_clamps_t_and_the_unclamped_form_keeps_turning(float t, float clampedYaw, float unclampedYaw)
    {
        MathAssert.SameRotation(Yaw(clampedYaw), Rotations.Slerp(Quaternion.Identity, QuarterYaw, t));
        MathAssert.SameRotation(Yaw(unclampedYaw), Rotations.SlerpUnclamped(Quaternion.Identity, QuarterYaw, t));
    }

    [Theory]
    [InlineData(0.25f, 22.5f)]
    [InlineData(0.5f, 45f)]
    public void Slerp_takes_the_shorter_arc_whatever_the_sign_of_the_target(float t, float yaw)
    {
        // Both targets are the quarter yaw with its quaternion sign flipped, as −270° has a half
        // angle of −135°. Interpolating without flipping one back would go the long way: at t 0.5
        // it would reach −135° of yaw instead of 45°.
        Quaternion negated = -QuarterYaw;
        Quaternion longWayRound = Rotations.AxisAngle(Vector3.UnitY, -270f);

        MathAssert.SameRotation(Yaw(yaw), Rotations.Slerp(Quaternion.Identity, negated, t));
        MathAssert.SameRotation(Yaw(yaw), Rotations.Slerp(Quaternion.Identity, longWayRound, t));
        MathAssert.Unit(Rotations.Slerp(Quaternion.Identity, negated, t));
    }

    /// <summary>
    /// Nlerp does not turn at an even rate, so the rows use the midpoint, where symmetry makes it
    /// exact, and values of t beyond both ends, which clamp to 0° and 90°.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(2f, 90f)]
    public void Nlerp_clamps_normalises_and_takes_the_shorter_arc(float t, float yaw)
    {
        Quaternion result = Rotations.Nlerp(Quaternion.Identity, -QuarterYaw, t);

        MathAssert.Unit(result);
        MathAssert.SameRotation(Yaw(yaw), result);
    }

    [Fact]
    public void Slerp_between_nearly_equal_rotations_stays_unit_length()
    {
        // At 0.01° the dot product of the two quaternions rounds to 1 in a float, so a slerp
        // formula that divides by the sine of the angle would divide by zero.
        Quaternion near = Rotations.AxisAngle(Vector3.UnitX, 0.01f);

        MathAssert.Unit(Rotations.Slerp(Quaternion.Identity, near, 0.5f));
        MathAssert.SameRotation(Rotations.AxisAngle(Vector3.UnitX, 0.005f), Rotations.Slerp(Quaternion.Identity, near, 0.5f));
    }

    /// <summary>
    /// A turn of 270° counts as 90° the other way, and a quaternion and its negation are 0° apart.
    /// In the 0.01° row an arc cosine of the dot product would give 0, because the product rounds
    /// to 1, and that is outside the 1e-3 tolerance.
    /// </summary>
    public static TheoryData<Quaternion, Quaternion, float> AngleCases => new()
    {
        { Quaternion.Identity, Rotations.AxisAngle(Vector3.UnitX, 30f), 30f },
        { Quaternion.Identity, Rotations.AxisAngle(Vector3.UnitY, 270f), 90f },
        { QuarterYaw, -QuarterYaw, 0f },
        { Quaternion.Identity, Rotations.AxisAngle(Vector3.UnitZ, 180f), 180f },
        { Quaternion.Identity, Rotations.AxisAngle(Vector3.UnitZ, 0.01f), 0.01f },
        { Rotations.AxisAngle(Vector3.UnitY, 10f), Rotations.AxisAngle(Vector3.UnitY, 50f), 40f },
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void Angle_between_rotations_is_the_size_of_the_turn(Quaternion a, Quaternion b, float degrees)
    {
        Assert.Equal(degrees, Rotations.Angle(a, b), 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 5e-6f, 0f)]
    public void Axis_angle_with_a_zero_axis_is_identity(float x, float y, float z)
    {
        Assert.Equal(Quaternion.Identity, Rotations.AxisAngle(new Vector3(x, y, z), 90f));
    }

    [Fact]
    public void Axis_angle_normalises_a_long_axis()
    {
        MathAssert.SameRotation(QuarterYaw, Rotations.AxisAngle(new Vector3(0f, 5f, 0f), 90f));
        MathAssert.Unit(Rotations.AxisAngle(new Vector3(0f, 5f, 0f), 90f));
    }

    [Fact]
    public void Normalize_turns_a_zero_quaternion_into_identity_and_scales_others_to_unit_length()
    {
        Assert.Equal(Quaternion.Identity, Rotations.Normalize(default));
        Assert.Equal(Quaternion.Identity, Rotations.Normalize(new Quaternion(0f, 1e-6f, 0f, 0f)));
        Assert.Equal(new Quaternion(0f, 0.6f, 0f, 0.8f), Rotations.Normalize(new Quaternion(0f, 3f, 0f, 4f)));
    }

    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(1f, 2f, 3f), new Vector3(-3f, 1f, 0.5f) },
        { new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 5f) },
        // Opposite directions, including the ones whose fallback axis is needed.
        { Vector3.UnitZ, -Vector3.UnitZ },
        { Vector3.UnitX, -Vector3.UnitX },
        { Vector3.UnitY, -Vector3.UnitY },
        { new Vector3(1f, 1f, 1f), new Vector3(-2f, -2f, -2f) },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void From_to_rotation_is_the_shortest_turn_between_the_directions(Vector3 from, Vector3 to)
    {
        Quaternion q = Rotations.FromToRotation(from, to);

        MathAssert.Unit(q);
        MathAssert.Close(Vector3.Normalize(to), Rotations.Rotate(q, Vector3.Normalize(from)));
        // Landing on the target is not enough, since an extra spin about the target direction
        // would land there too; the shortest turn is the one whose size equals the angle between
        // the vectors.
        Assert.Equal(VectorMath.Angle(from, to), Rotations.Angle(Quaternion.Identity, q), 1e-2f);
    }

    [Fact]
    public void From_to_rotation_turns_level_opposites_about_world_up()
    {
        Quaternion q = Rotations.FromToRotation(Vector3.UnitX, -Vector3.UnitX);

        // A half turn about any axis perpendicular to X takes UnitX to −UnitX. Only the turn about
        // Y leaves UnitY in place; about Z it would end at −UnitY.
        MathAssert.Close(Vector3.UnitY, Rotations.Rotate(q, Vector3.UnitY));
    }

    [Fact]
    public void From_to_rotation_with_a_zero_vector_is_identity()
    {
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(Vector3.UnitX, Vector3.Zero));
    }

    /// <summary>
    /// A step of 500 stops at the 90° target, and −20 counts as 0 rather than turning away from it.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(90f, 90f)]
    [InlineData(500f, 90f)]
    [InlineData(0f, 0f)]
    [InlineData(-20f, 0f)]
    public void Rotate_towards_turns_by_at_most_the_step_and_never_overshoots(float maxDegrees, float yaw)
    {
        MathAssert.SameRotation(Yaw(yaw), Rotations.RotateTowards(Quaternion.Identity, QuarterYaw, maxDegrees));
    }

    private static Quaternion Yaw(float degrees) => Rotations.AxisAngle(Vector3.UnitY, degrees);
}
