/*
 * These tests pin down the conventions of MathHelper's rotation, rigid-transform and
 * turning-circle functions. Each one passes hand-picked vectors or quaternions and compares the
 * results with values worked out beforehand, so it fixes axis order, the direction of positive
 * turns and the unit of an angle. Exact asserts mark results that come from a special case, such
 * as a default axis or an infinite radius, while Close.Equal allows for rounding. Rotations and
 * Close are shared helpers, and the tests keep no state between them.
 */
using System.Numerics;
using Platform.Maths;

namespace QuelmEngine.Tests.Core.Utility;

public class MathHelperAngleTests
{
    /// <summary>
    /// The pairs differ in length as well as direction, so the function has to cope with input that
    /// is not normalized.
    /// </summary>
    public static TheoryData<Vector3, Vector3> OppositePairs => new()
    {
        { new Vector3(1f, 0f, 0f), new Vector3(-1f, 0f, 0f) },
        { new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, -5f) },
        { new Vector3(1f, 2f, 3f), new Vector3(-2f, -4f, -6f) },
    };

    [Theory]
    [MemberData(nameof(OppositePairs))]
    public void OppositeVectorsAreAHalfTurnAboutAPerpendicularAxis(Vector3 a, Vector3 b)
    {
        // The cross product of opposite vectors is zero and gives no axis. Any perpendicular will
        // do, so the test checks unit length and a right angle to a, not one fixed axis.
        float angle = MathHelper.GetAxisAndAngle(a, b, out Vector3 axis);
        Close.Equal(MathF.PI, angle, 1e-6f);
        Close.Equal(1f, axis.Length());
        Close.Equal(0f, Vector3.Dot(axis, a), 1e-5f);
    }

    [Fact]
    public void ParallelVectorsAreNoTurnAboutRight()
    {
        // Parallel vectors also have a zero cross product. The exact asserts require a clean 0 and
        // the default axis +X, not a NaN from normalizing zero.
        float angle = MathHelper.GetAxisAndAngle(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f), out Vector3 axis);
        Assert.Equal(0f, angle);
        Assert.Equal(Vector3.UnitX, axis);
    }

    [Fact]
    public void AxisAndAngleOfAQuarterTurn()
    {
        // (0, 0, 3) x (2, 0, 0) = (0, 6, 0), so the axis is a x b scaled to unit length, here +Y.
        // Swapping the arguments would flip it.
        float angle = MathHelper.GetAxisAndAngle(new Vector3(0f, 0f, 3f), new Vector3(2f, 0f, 0f), out Vector3 axis);
        Close.Equal(MathF.PI / 2f, angle, 1e-6f);
        Close.Equal(Vector3.UnitY, axis);
    }

    [Fact]
    public void SignedAngleFollowsTheNormal()
    {
        // This angle is in degrees, while GetAxisAndAngle returns radians. Turning +Z to +X is
        // positive about +Y, and reversing the normal reverses the sign.
        Close.Equal(90f, MathHelper.GetAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY));
        Close.Equal(-90f, MathHelper.GetAngle(Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY));
    }

    [Fact]
    public void AxesOfAQuaternionThatCyclesTheAxes()
    {
        // This is a turn of 120 degrees about (1, 1, 1), which takes X to Y, Y to Z and Z to X. A
        // transposed matrix would cycle the other way and fail.
        MathHelper.GetAxesFromQuaternion(new Quaternion(0.5f, 0.5f, 0.5f, 0.5f), out Vector3 right, out Vector3 up, out Vector3 forward);
        Close.Equal(new Vector3(0f, 1f, 0f), right);
        Close.Equal(new Vector3(0f, 0f, 1f), up);
        Close.Equal(new Vector3(1f, 0f, 0f), forward);
    }

    [Fact]
    public void AxisAngleOfAQuaternion()
    {
        MathHelper.QuaternionToAxisAngleRad(Rotations.AxisAngle(Vector3.UnitY, 90f), out Vector3 axis, out float angle);
        Close.Equal(Vector3.UnitY, axis);
        Close.Equal(MathF.PI / 2f, angle);

        // Identity has no axis of its own, so the fixed answer is +X with angle 0.
        MathHelper.QuaternionToAxisAngleRad(Quaternion.Identity, out axis, out angle);
        Assert.Equal(Vector3.UnitX, axis);
        Assert.Equal(0f, angle);
    }

    [Fact]
    public void CombineAndInvertAreInverseRigidTransforms()
    {
        var posA = new Vector3(1f, 2f, 3f);
        Quaternion rotA = Rotations.AxisAngle(Vector3.UnitY, 90f);
        var posB = new Vector3(0f, 0f, 1f);
        Quaternion rotB = Rotations.AxisAngle(Vector3.UnitX, 30f);

        // The second transform is read in the space of the first: rotA takes (0, 0, 1) to (1, 0,
        // 0), and adding posA gives (2, 2, 3).
        MathHelper.CombineTransforms(posA, rotA, posB, rotB, out Vector3 posR, out Quaternion rotR);
        Close.Equal(new Vector3(2f, 2f, 3f), posR);

        MathHelper.InvertTransform(posR, rotR, out Vector3 invPos, out Quaternion invRot);
        // Combining a transform with its own inverse must give the identity in both position and
        // rotation.
        MathHelper.CombineTransforms(posR, rotR, invPos, invRot, out Vector3 identityPos, out Quaternion identityRot);
        Close.Equal(Vector3.Zero, identityPos);
        Close.Equal(0f, Rotations.Angle(Quaternion.Identity, identityRot), 0.01f);
        // Since rotR is rotA followed in local space by rotB, the rotation of rotR relative to
        // rotA is rotB again.
        Close.Equal(0f, Rotations.Angle(rotB, MathHelper.GetRelativeQuaternion(rotA, rotR)), 0.01f);
    }

    [Fact]
    public void RotatingAVectorAboutAnAxis()
    {
        // With the cross taken as v x axis, a positive angle about +Y takes +Z towards +X.
        Close.Equal(Vector3.UnitX, MathHelper.RotateVector3(Vector3.UnitZ, Vector3.UnitY, MathF.PI / 2f));
        Close.Equal(new Vector2(0f, 1f), MathHelper.RotateVector2(new Vector2(1f, 0f), MathF.PI / 2f));
    }

    [Fact]
    public void ArcDistanceStraightAheadIsInfinite()
    {
        // A destination on the forward axis needs no turn, so both functions must return positive
        // infinity exactly, not a large number or NaN.
        Assert.Equal(float.PositiveInfinity, MathHelper.GetArcDistance(Vector3.Zero, Quaternion.Identity, new Vector3(0f, 0f, 10f)));
        Assert.Equal(float.PositiveInfinity, MathHelper.GetCircleRadius(Vector3.Zero, Quaternion.Identity, new Vector3(0f, 0f, 10f)));
    }

    [Fact]
    public void CircleRadiusAbeamIsNearlyZero() =>
        Close.Equal(0f, MathHelper.GetCircleRadius(Vector3.Zero, Quaternion.Identity, new Vector3(10f, 0f, 0f)), 1e-5f);

    /// <summary>
    /// The rows place the destination ahead, to either side and straight behind, and the last one
    /// adds a high destination speed with weak braking. The tiny grip pushes the computed speed
    /// down, so the floor of 1 is what is tested.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 0f)]
    [InlineData(3f, 0f, 4f, 0f, 0f)]
    [InlineData(-3f, 0f, -4f, 0f, 0f)]
    [InlineData(0f, 0f, -10f, 0f, 1f)]
    [InlineData(5f, 0f, 5f, 50f, 0.01f)]
    public void MaxSpeedOnTheWayToADestinationIsNeverBelowOne(float x, float y, float z, float destinationSpeed, float deceleration)
    {
        float speed = MathHelper.GetMaxSpeed(Vector3.Zero, Quaternion.Identity, new Vector3(x, y, z), destinationSpeed, grip: 0.0001f, deceleration, gravity: 9.81f);
        Assert.True(speed >= 1f, $"speed {speed}");
    }

    [Fact]
    public void MaxSpeedCountsAnInfiniteRadiusAsTenThousand()
    {
        // With the other two factors at 1 the result is the square root of the radius: sqrt(10000)
        // = 100. NaN is treated the same way.
        Close.Equal(100f, MathHelper.GetMaxSpeed(float.PositiveInfinity, 1f, 1f));
        Close.Equal(100f, MathHelper.GetMaxSpeed(float.NaN, 1f, 1f));
        // This overload works back from a speed: 10 * 10 / (2 * 5) = 10.
        Close.Equal(10f, MathHelper.GetCircleRadius(10f, 2f, 5f));
    }
}
