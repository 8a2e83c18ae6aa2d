/*
 * These tests fix the axis and sign conventions of Rotation3d, SimpleTransform and the wrapper
 * that exposes a scene object's transform as an IRotation3D. Rotation3d derives its axes from a
 * stored quaternion and can be turned by assigning an axis; SimpleTransform adds a position. Most
 * cases start from identity or from one shared quarter turn about Y, for which the results can be
 * checked by hand. The tests on live transforms make a World current before they create scene
 * objects.
 */
using System.Numerics;
using Platform;
using Platform.Maths;

namespace QuelmEngine.Tests.Core.Utility;

public class RotationTests
{
    /// <summary>
    /// A quaternion holds the half angle: the sine and cosine of 45 degrees are both 0.7071068,
    /// which makes a turn of 90 degrees.
    /// </summary>
    private static readonly Quaternion QuarterTurnAboutY = new(0f, 0.7071068f, 0f, 0.7071068f);

    [Fact]
    public void IdentityAxesAreTheUnitAxes()
    {
        var rotation = new Rotation3d(Quaternion.Identity);
        Assert.Equal(Vector3.UnitX, rotation._pRight);
        Assert.Equal(Vector3.UnitY, rotation._pUp);
        Assert.Equal(Vector3.UnitZ, rotation._pForward);
    }

    [Fact]
    public void QuarterTurnAboutYTakesForwardToRight()
    {
        var rotation = new Rotation3d(QuarterTurnAboutY);
        Close.Equal(new Vector3(0f, 0f, -1f), rotation._pRight);
        Close.Equal(new Vector3(1f, 0f, 0f), rotation._pForward);
        Close.Equal(new Vector3(1f, 0f, 0f), rotation.RotateVector(Vector3.UnitZ));
        // The transposed axes are those of the inverse turn, which takes +X to +Z and +Z to -X.
        Close.Equal(new Vector3(0f, 0f, 1f), rotation._pTransposedRight);
        Close.Equal(new Vector3(-1f, 0f, 0f), rotation._pTransposedForward);
    }

    [Fact]
    public void InverseRotateUndoesRotate()
    {
        var rotation = new Rotation3d(Rotations.FromEuler(20f, 130f, -40f));
        var v = new Vector3(1f, -2f, 3.5f);
        Close.Equal(v, rotation.InverseRotateVector(rotation.RotateVector(v)));
    }

    [Fact]
    public void ANonUnitQuaternionIsUsedAsStored()
    {
        var rotation = new Rotation3d(new Quaternion(0f, 0f, 0f, 2f));
        Assert.Equal(Vector3.UnitX, rotation._pRight);
        // The quaternion is not normalized when set. With x = w = 1, up is (0, 1 - 2 * 1, 2 * 1 *
        // 1) = (0, -1, 2); a normalized one would give (0, 0, 1).
        rotation._pQuaternion = new Quaternion(1f, 0f, 0f, 1f);
        Close.Equal(new Vector3(1f, 0f, 0f), rotation._pRight);
        Close.Equal(new Vector3(0f, -1f, 2f), rotation._pUp);
    }

    [Fact]
    public void SettingAnAxisTurnsTheRotation()
    {
        var rotation = new Rotation3d(Quaternion.Identity);
        // Assigning an axis applies the turn that brings the old axis to the new one. From +Z to
        // +X that is the quarter turn about +Y, and moving right from +X to -Z below gives the
        // same.
        rotation._pForward = new Vector3(1f, 0f, 0f);
        Close.Equal(0f, Rotations.Angle(QuarterTurnAboutY, rotation._pQuaternion), 0.01f);

        // The next assignment turns whatever rotation is stored, so it is reset first to make the
        // result depend on one axis only.
        rotation.SetIdentity();
        rotation._pRight = new Vector3(0f, 0f, -1f);
        Close.Equal(0f, Rotations.Angle(QuarterTurnAboutY, rotation._pQuaternion), 0.01f);

        rotation.SetIdentity();
        rotation._pUp = new Vector3(0f, 0f, 1f);
        Close.Equal(new Vector3(0f, 0f, 1f), rotation._pUp);
        Close.Equal(Vector3.UnitX, rotation._pRight);

        // A zero vector has no direction, so the assignment leaves the rotation as it was.
        rotation._pForward = Vector3.Zero;
        Close.Equal(new Vector3(0f, 0f, 1f), rotation._pUp);
    }

    [Fact]
    public void IndexersGiveAxesAndComponents()
    {
        var rotation = new Rotation3d(QuarterTurnAboutY);
        Close.Equal(rotation._pUp, rotation[1]);
        // A single index outside the three axes gives zero and does not throw.
        Assert.Equal(Vector3.Zero, rotation[3]);
        Assert.Equal(Vector3.Zero, rotation[-1]);
        // The first index picks the axis and the second its component: forward is (1, 0, 0), so
        // [2, 0] is 1. A bad axis reads as 0, but a bad component throws.
        Close.Equal(1f, rotation[2, 0]);
        Assert.Equal(0f, rotation[3, 1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => rotation[0, 3]);
        Assert.Throws<ArgumentOutOfRangeException>(() => new SimpleTransform(Vector3.Zero, Quaternion.Identity)[0, 3]);
    }

    [Fact]
    public void TextUsesTheInvariantCulture()
    {
        // Under this culture 1.00 would be written 1,00 and run together with the commas between
        // the components.
        using var culture = new GermanCulture();
        Assert.Equal("[(1.00, 0.00, 0.00),(0.00, 1.00, 0.00),(0.00, 0.00, 1.00)]", new Rotation3d(Quaternion.Identity).ToString());
        Assert.Equal(
            "[(1.00, 0.00, 0.00),(0.00, 1.00, 0.00),(0.00, 0.00, 1.00),(1.50, -2.00, 0.25)]",
            new SimpleTransform(new Vector3(1.5f, -2f, 0.25f), Quaternion.Identity).ToString());
    }

    [Fact]
    public void SimpleTransformRoundTripsPointsAndDirections()
    {
        var transform = new SimpleTransform(new Vector3(3f, -1f, 2f), Rotations.FromEuler(10f, 200f, 35f));
        var p = new Vector3(0.5f, 4f, -7f);
        Close.Equal(p, transform.InverseTransformPoint(transform.TransformPoint(p)));
        Close.Equal(p, transform.InverseTransformDirection(transform.TransformDirection(p)));

        transform.SetIdentity();
        // SetIdentity clears the position as well as the rotation, so the point comes back
        // exactly.
        Assert.Equal(p, transform.TransformPoint(p));
    }

    [Fact]
    public void SimpleTransformOfALiveTransformTakesItsWorldPlacement()
    {
        new World().MakeCurrent();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0f, 1f, 0f);
        parent.Transform.Rotation = QuarterTurnAboutY;
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 2f);

        // The implicit conversion takes the world placement, not the local one. The parent's turn
        // takes (0, 0, 2) to (2, 0, 0), and its position adds 1 in Y, giving (2, 1, 0).
        SimpleTransform simple = child.Transform;
        Close.Equal(new Vector3(2f, 1f, 0f), simple.position);
        Close.Equal(child.Transform.LocalToWorldPoint(Vector3.One), simple.TransformPoint(Vector3.One));
        Close.Equal(child.Transform.Forward, new Rotation3d(child.Transform)._pForward);
    }

    [Fact]
    public void TheWrapperTurnsALiveTransform()
    {
        new World().MakeCurrent();
        var body = new SceneObject("body");
        // The wrapper stores no rotation of its own that could drift: writes through it show on
        // body.Transform, and the asserts check both sides.
        IRotation3D rotation = new KelvraTransformRotationWrapper(body.Transform);

        rotation._pForward = new Vector3(1f, 0f, 0f);
        Close.Equal(0f, Rotations.Angle(QuarterTurnAboutY, body.Transform.Rotation), 0.01f);
        Close.Equal(new Vector3(0f, 0f, -1f), rotation._pRight);

        // Right is -Z at this point, so bringing it to +X undoes the quarter turn and ends at
        // identity, from which the next step starts.
        rotation._pRight = Vector3.UnitX;
        Close.Equal(0f, Rotations.Angle(Quaternion.Identity, rotation._pQuaternion), 0.01f);

        rotation._pUp = new Vector3(0f, 0f, 1f);
        Close.Equal(new Vector3(0f, 0f, 1f), body.Transform.Up);

        rotation._pQuaternion = QuarterTurnAboutY;
        Close.Equal(new Vector3(1f, 0f, 0f), rotation._pForward);
    }
}
