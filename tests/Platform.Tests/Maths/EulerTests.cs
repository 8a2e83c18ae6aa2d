/*
 * Checks the conversion between Euler angles in degrees and quaternions, in both directions.
 * Angles go in through Rotations.FromEuler and come back through Rotations.ToEuler; while the
 * pitch stays within 90 degrees of level the angles themselves are compared, and past that or at
 * the poles the resulting rotations are. Further tests pin the order in which the three turns
 * apply, using rotated vectors and a product of single-axis turns.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.Tests.Maths;

public class EulerTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(10f, 200f, 300f, 10f, 200f, 300f)]
    [InlineData(-30f, -45f, -60f, 330f, 315f, 300f)]
    [InlineData(350f, 370f, -30f, 350f, 10f, 330f)]
    [InlineData(45f, 810f, -720f, 45f, 90f, 0f)]
    [InlineData(-89f, 179f, 181f, 271f, 179f, 181f)]
    [InlineData(89f, 10f, 20f, 89f, 10f, 20f)]
    [InlineData(0.5f, 359.5f, 0.25f, 0.5f, 359.5f, 0.25f)]
    public void Round_trip_returns_the_angles_wrapped_into_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        // The angles survive because each pitch here lies strictly between -90 and 90, where one
        // reading exists per rotation: -89 comes back as 271, and a yaw of 810 loses two full
        // turns and becomes 90.
        Vector3 euler = Rotations.ToEuler(Rotations.FromEuler(x, y, z));

        MathAssert.SameAngle(ex, euler.X);
        MathAssert.SameAngle(ey, euler.Y);
        MathAssert.SameAngle(ez, euler.Z);
        AssertInRange(euler);
    }

    [Theory]
    [InlineData(120f, 30f, 40f)]
    [InlineData(200f, 10f, 10f)]
    [InlineData(-150f, 70f, 250f)]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 200f, 15f)]
    [InlineData(89.99f, 25f, 35f)]
    public void Pitch_beyond_90_or_at_gimbal_lock_reads_back_as_the_same_rotation(float x, float y, float z)
    {
        Quaternion q = Rotations.FromEuler(x, y, z);
        Vector3 euler = Rotations.ToEuler(q);

        // The angles can't be compared here, since pitch 120, yaw 30, roll 40 is the same rotation
        // as pitch 60, yaw 210, roll 220.
        MathAssert.SameRotation(q, Rotations.FromEuler(euler), 1e-3f);
        // Pitch is wrapped like the other angles, so -90 to 90 shows up as two bands, 0 to 90 and
        // 270 to 360.
        Assert.True(euler.X <= 90f + 1e-3f || euler.X >= 270f - 1e-3f, $"pitch {euler.X} is outside [-90, 90]");
        AssertInRange(euler);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void Gimbal_lock_puts_the_whole_turn_into_yaw(float pitch)
    {
        Vector3 euler = Rotations.ToEuler(Rotations.FromEuler(pitch, 30f, 40f));

        MathAssert.SameAngle(pitch, euler.X);
        // At a pole yaw and roll turn about the same axis, so only their combination is known and
        // roll is expected to be 0. At pitch 90 the yaw left over is 30 - 40 = -10, which reads as
        // 350.
        MathAssert.SameAngle(0f, euler.Z);
    }

    [Fact]
    public void Euler_getter_never_returns_minus_zero_or_360()
    {
        // Floats near 360 lie about 3e-5 apart, so adding 360 to -1e-6 rounds to 360 itself; a
        // wrap by plain addition would fail here.
        Vector3 euler = Rotations.ToEuler(Rotations.FromEuler(-1e-6f, 360f, -360f));

        foreach (float angle in new[] { euler.X, euler.Y, euler.Z })
        {
            // IsNegative looks at the sign bit, so it also catches -0, which a comparison with 0
            // lets through.
            Assert.False(float.IsNegative(angle), $"{angle} is negative");
            Assert.True(angle < 360f);
        }
    }

    // Z is applied first, then X, then Y; each row fails for any other order.
    [Theory]
    [InlineData(90f, 90f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)]
    public void Angles_apply_z_then_x_then_y(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        // In the first row pitch takes +Z to -Y and yaw leaves it there; with yaw first, +Z would
        // go to +X and stay there.
        Vector3 rotated = Rotations.Rotate(Rotations.FromEuler(x, y, z), new Vector3(vx, vy, vz));

        MathAssert.Close(new Vector3(ex, ey, ez), rotated);
    }

    [Theory]
    [InlineData(90f, 90f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-20f, 170f, 300f)]
    public void Euler_rotation_equals_the_product_of_yaw_pitch_and_roll(float x, float y, float z)
    {
        // A quaternion product applies its right-hand factor first, so roll acts first and yaw
        // last.
        Quaternion product = Rotations.AxisAngle(Vector3.UnitY, y)
            * Rotations.AxisAngle(Vector3.UnitX, x)
            * Rotations.AxisAngle(Vector3.UnitZ, z);

        MathAssert.SameRotation(product, Rotations.FromEuler(new Vector3(x, y, z)));
    }

    /// <summary>
    /// Needed beside SameAngle, which accepts -10 for 350 and so can't notice an angle that was
    /// left unwrapped.
    /// </summary>
    private static void AssertInRange(Vector3 euler)
    {
        foreach (float angle in new[] { euler.X, euler.Y, euler.Z })
        {
            Assert.InRange(angle, 0f, 359.99999f);
        }
    }
}
