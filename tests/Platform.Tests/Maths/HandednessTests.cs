/*
 * Pins the direction of positive turns by rotating known axes and comparing them with fixed
 * vectors, and by matching yaw against VectorMath.SignedAngle. A round trip through the same code
 * would still succeed with the sign of each turn flipped, so it could not show this.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.Tests.Maths;

public class HandednessTests
{
    // Left-handed world: positive turns go +Z -> +X about +Y, +Y -> +Z about +X, +X -> +Y about +Z.
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 0f)]
    public void Positive_quarter_turn_follows_the_left_handed_convention(
        float ax, float ay, float az, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        Quaternion turn = Rotations.AxisAngle(new Vector3(ax, ay, az), 90f);

        MathAssert.Close(new Vector3(ex, ey, ez), Rotations.Rotate(turn, new Vector3(vx, vy, vz)));
    }

    [Fact]
    public void Looking_along_world_right_puts_local_right_towards_world_back()
    {
        Quaternion look = Rotations.LookRotation(Vector3.UnitX);

        // Looking along +X is a yaw of +90 from +Z, and that same turn carries +X on to -Z.
        MathAssert.Close(new Vector3(0f, 0f, -1f), Rotations.Rotate(look, Vector3.UnitX));
    }

    [Fact]
    public void Positive_yaw_is_the_same_turn_as_a_positive_signed_angle_about_up()
    {
        Vector3 turned = Rotations.Rotate(Rotations.FromEuler(0f, 30f, 0f), Vector3.UnitZ);

        // The order of the arguments sets the sign: measured from +Z to the turned vector, the
        // angle is +30.
        Assert.Equal(30f, VectorMath.SignedAngle(Vector3.UnitZ, turned, Vector3.UnitY), 1e-3f);
    }
}
