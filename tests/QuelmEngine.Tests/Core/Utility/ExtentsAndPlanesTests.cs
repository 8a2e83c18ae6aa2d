/*
 * Checks how MathHelper carries box extents, bounds and planes through matrices, SimpleTransform
 * values and live transforms, in both directions. Expected values are worked out by hand from
 * rotations that only swap axes, so exact figures can be compared. Tests that create a SceneObject
 * without naming a world first make a new World current, which the object then joins. Planes are
 * compared through AssertPlane, and a point p lies on a plane when normal · p + distance is zero.
 */
using System.Numerics;
using Platform;
using Platform.Maths;

namespace QuelmEngine.Tests.Core.Utility;

public class ExtentsAndPlanesTests
{
    // Carries x to y, y to z and z to x.
    private static readonly Quaternion Cycle = new(0.5f, 0.5f, 0.5f, 0.5f);
    /// <summary>
    /// Three different lengths make every mix-up of axes visible in the result.
    /// </summary>
    private static readonly Vector3 Extents = new(1f, 2f, 3f);

    [Fact]
    public void ExtentsThroughARotationThatCyclesTheAxes()
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(Cycle);
        var simple = new SimpleTransform(Vector3.Zero, Cycle);

        // The result's x comes from z, y from x and z from y, which turns (1,2,3) into (3,1,2).
        // The inverse gives (2,3,1), so using the wrong direction fails here.
        Close.Equal(new Vector3(3f, 1f, 2f), MathHelper.TransformExtents(m, Extents));
        Close.Equal(new Vector3(3f, 1f, 2f), MathHelper.TransformExtents(simple, Extents));
        Close.Equal(new Vector3(2f, 3f, 1f), MathHelper.InverseTransformExtents(simple, Extents));
    }

    [Fact]
    public void ExtentsThroughALiveTransformThatCyclesTheAxes()
    {
        new World().MakeCurrent();
        var box = new SceneObject("box");
        box.Transform.Rotation = Cycle;

        Close.Equal(new Vector3(3f, 1f, 2f), MathHelper.TransformExtents(box.Transform, Extents));
        Close.Equal(new Vector3(2f, 3f, 1f), MathHelper.InverseTransformExtents(box.Transform, Extents));
    }

    [Fact]
    public void ExtentsThroughAScaledQuarterTurnReadRowsNotColumns()
    {
        // Scale x by 2, then turn 90 degrees about y: local x ends on world -z.
        Matrix4x4 m = MatrixMath.Trs(Vector3.Zero, Rotations.AxisAngle(Vector3.UnitY, 90f), new Vector3(2f, 1f, 1f));
        // Scaling gives (2,2,3) and the turn swaps x and z, hence (3,2,2). Reading the matrix the
        // other way round would apply the scale to the wrong axis and give (6,2,1).
        Close.Equal(new Vector3(3f, 2f, 2f), MathHelper.TransformExtents(m, Extents));
    }

    [Fact]
    public void QuarterTurnAboutYSwapsXAndZ()
    {
        var simple = new SimpleTransform(Vector3.Zero, Rotations.AxisAngle(Vector3.UnitY, 90f));
        // A quarter turn and its inverse swap the same two axes, and extents carry no sign, so
        // both directions give the same result. Only the cycling rotation tells them apart.
        Close.Equal(new Vector3(3f, 2f, 1f), MathHelper.TransformExtents(simple, Extents));
        Close.Equal(new Vector3(3f, 2f, 1f), MathHelper.InverseTransformExtents(simple, Extents));
    }

    [Fact]
    public void BoundsOfAMovedBoxAgreeThroughAMatrixALiveTransformAndASimpleTransform()
    {
        new World().MakeCurrent();
        var box = new SceneObject("box");
        box.Transform.Position = new Vector3(5f, -1f, 2f);
        box.Transform.Rotation = Cycle;
        // Bounds takes the full size, so the half extents are doubled here and come back as
        // (1,2,3) from Extents.
        var local = new Bounds(new Vector3(1f, 0f, 0f), Extents * 2f);

        Bounds viaMatrix = MathHelper.TransformBounds(box.Transform.LocalToWorld, local);
        Bounds viaTransform = MathHelper.TransformBounds(box.Transform, local);
        Bounds viaSimple = MathHelper.TransformBounds((SimpleTransform)box.Transform, local);

        // The rotation carries the centre (1,0,0) to (0,1,0), and adding the position (5,-1,2)
        // gives (5,0,2).
        Close.Equal(new Vector3(5f, 0f, 2f), viaMatrix.Center);
        Close.Equal(new Vector3(3f, 1f, 2f), viaMatrix.Extents);
        Close.Equal(viaMatrix.Center, viaTransform.Center);
        Close.Equal(viaMatrix.Extents, viaTransform.Extents);
        Close.Equal(viaMatrix.Center, viaSimple.Center);
        Close.Equal(viaMatrix.Extents, viaSimple.Extents);

        // The round trip returns the same box only because this rotation maps axes onto axes. With
        // a slanted rotation the enclosing box would grow on each pass.
        Bounds back = MathHelper.InverseTransformBounds(box.Transform, viaTransform);
        Close.Equal(local.Center, back.Center);
        Close.Equal(local.Extents, back.Extents);
        Bounds backSimple = MathHelper.InverseTransformBounds((SimpleTransform)box.Transform, viaTransform);
        Close.Equal(local.Center, backSimple.Center);
        Close.Equal(local.Extents, backSimple.Extents);
    }

    [Fact]
    public void PlaneThroughTheIdentityIsUnchanged()
    {
        new World().MakeCurrent();
        var plane = new Plane3D(Vector3.UnitY, 2f);
        Transform identity = new SceneObject("identity").Transform;

        AssertPlane(Vector3.UnitY, 2f, MathHelper.TransformPlane(identity, plane));
        AssertPlane(Vector3.UnitY, 2f, MathHelper.InverseTransformPlane(identity, plane));
    }

    [Fact]
    public void PlaneMovesWithTheTransform()
    {
        new World().MakeCurrent();
        var plane = new Plane3D(Vector3.UnitY, 2f);
        var moved = new SceneObject("moved");
        moved.Transform.Position = new Vector3(0f, 3f, 0f);

        // The plane lies at y = -2. Moving it up by 3 puts it at y = 1, so the distance becomes
        // -1; the inverse moves it down to y = -5, so the distance becomes 5.
        AssertPlane(Vector3.UnitY, -1f, MathHelper.TransformPlane(moved.Transform, plane));
        AssertPlane(Vector3.UnitY, 5f, MathHelper.InverseTransformPlane(moved.Transform, plane));
    }

    [Fact]
    public void ATurnedPlaneStillHoldsTheTurnedPointsOfThePlane()
    {
        new World().MakeCurrent();
        var turned = new SceneObject("turned");
        turned.Transform.Position = new Vector3(1f, 2f, 3f);
        turned.Transform.Rotation = Rotations.FromEuler(30f, 45f, 10f);
        // The plane is x + y = 4. The three points below satisfy that with different z values, so
        // they do not lie on one line and together fix the plane.
        Plane3D plane = Plane3D.FromNormalAndPoint(new Vector3(1f, 1f, 0f), new Vector3(0f, 4f, 0f));

        Plane3D mapped = MathHelper.TransformPlane(turned.Transform, plane);
        foreach (Vector3 onPlane in new[] { new Vector3(0f, 4f, 0f), new Vector3(4f, 0f, 7f), new Vector3(-2f, 6f, -5f) })
        {
            Close.Equal(0f, plane.GetDistanceToPoint(onPlane), 1e-4f);
            // A point and its plane are moved by the same transform, so their distance must stay
            // zero. The tolerance leaves room for float rounding in the slanted rotation.
            Close.Equal(0f, mapped.GetDistanceToPoint(turned.Transform.LocalToWorldPoint(onPlane)), 1e-4f);
        }

        Plane3D back = MathHelper.InverseTransformPlane(turned.Transform, mapped);
        // A flipped normal would also give zero distances above, so normal and distance are
        // compared directly after the way back.
        AssertPlane(plane.Normal, plane.Distance, back);
    }

    [Fact]
    public void AMissingTransformLeavesThePlaneAlone()
    {
        new World().MakeCurrent();
        var plane = new Plane3D(Vector3.UnitY, 2f);
        var gone = new SceneObject("gone");
        // The transform of a destroyed object is still passed as a reference, yet it must be
        // treated like null: the plane comes back unchanged in both directions.
        gone.Destroy();

        AssertPlane(Vector3.UnitY, 2f, MathHelper.TransformPlane(gone.Transform, plane));
        AssertPlane(Vector3.UnitY, 2f, MathHelper.InverseTransformPlane(gone.Transform, plane));
        AssertPlane(Vector3.UnitY, 2f, MathHelper.TransformPlane(null, plane));
        AssertPlane(Vector3.UnitY, 2f, MathHelper.InverseTransformPlane(null, plane));
    }

    [Fact]
    public void BoxCornerAndExtentHelpers()
    {
        // Each component of the corner is 1 or -1 after the sign of the direction, and a zero
        // component counts as positive.
        Assert.Equal(new Vector3(1f, -1f, 1f), MathHelper.GetBoxMaxCorner(Quaternion.Identity, new Vector3(0f, -1f, 0f)));
        // The direction is first brought into the box's own axes. Here (-2,0,1) becomes (0,1,-2),
        // whose signs give (1,1,-1); turning it the other way would give (1,-1,1).
        Assert.Equal(new Vector3(1f, 1f, -1f), MathHelper.GetBoxMaxCorner(Cycle, new Vector3(0f, 0f, 1f) - new Vector3(2f, 0f, 0f)));
        Close.Equal(new Vector2(1f, 2f), MathHelper.RotateExtents2(new Vector2(2f, 1f), MathF.PI / 2f));
        // Absolute products are summed, 1·1 + 2·2 = 5, and the direction is not normalised, so a
        // longer direction gives a larger result.
        Close.Equal(5f, MathHelper.ExtentInDirection(new Vector2(1f, 2f), new Vector2(-1f, 2f)));
        Close.Equal(14f, MathHelper.ExtentInDirection(Extents, new Vector3(-1f, 2f, -3f)));
    }

    private static void AssertPlane(Vector3 normal, float distance, Plane3D actual)
    {
        Close.Equal(normal, actual.Normal);
        Close.Equal(distance, actual.Distance);
    }
}
