using System.Numerics;
using Platform;
using Platform.Maths;

namespace QuelmEngine;

// Extents, bounds, planes and closest points. Matrix entries are read as m[row, col] of the column-vector form
// through MatrixMath, never straight from Matrix4x4's row-vector storage.
public static partial class MathHelper
{
    // Extents are half-sizes; each result is a sum of absolute products, so a turned box is enclosed.

    /// <summary>Extents through the transform's local-to-world matrix; the transform must be alive.</summary>
    public static Vector3 TransformExtents(Transform tm, Vector3 extents) => TransformExtents(tm.LocalToWorld, extents);

    public static Vector3 TransformExtents(Matrix4x4 m, Vector3 extents) => new(
        AbsRow(m, 0, extents),
        AbsRow(m, 1, extents),
        AbsRow(m, 2, extents));

    public static Vector3 TransformExtents(SimpleTransform tm, Vector3 extents) => new(
        MathF.Abs(tm[0, 0] * extents.X) + MathF.Abs(tm[1, 0] * extents.Y) + MathF.Abs(tm[2, 0] * extents.Z),
        MathF.Abs(tm[0, 1] * extents.X) + MathF.Abs(tm[1, 1] * extents.Y) + MathF.Abs(tm[2, 1] * extents.Z),
        MathF.Abs(tm[0, 2] * extents.X) + MathF.Abs(tm[1, 2] * extents.Y) + MathF.Abs(tm[2, 2] * extents.Z));

    public static Bounds TransformBounds(Transform tm, Bounds bounds) => new()
    {
        Center = tm.LocalToWorldPoint(bounds.Center),
        Extents = TransformExtents(tm, bounds.Extents),
    };

    /// <summary>The centre goes through the affine part of m (no projection).</summary>
    public static Bounds TransformBounds(Matrix4x4 m, Bounds bounds) => new()
    {
        Center = MatrixMath.MultiplyPoint3x4(m, bounds.Center),
        Extents = TransformExtents(m, bounds.Extents),
    };

    public static Bounds TransformBounds(SimpleTransform tm, Bounds bounds) => new()
    {
        Center = tm.TransformPoint(bounds.Center),
        Extents = TransformExtents(tm, bounds.Extents),
    };

    /// <summary>Uses the transpose of the 3x3 part, not the inverse: exact for rotations, not for scaled transforms.</summary>
    public static Vector3 InverseTransformExtents(Transform tm, Vector3 extents)
    {
        Matrix4x4 m = tm.LocalToWorld;
        return new Vector3(AbsColumn(m, 0, extents), AbsColumn(m, 1, extents), AbsColumn(m, 2, extents));
    }

    public static Vector3 InverseTransformExtents(SimpleTransform tm, Vector3 extents) => new(
        AbsDot(tm.right, extents),
        AbsDot(tm.up, extents),
        AbsDot(tm.forward, extents));

    public static Bounds InverseTransformBounds(Transform tm, Bounds bounds) => new()
    {
        Center = tm.WorldToLocalPoint(bounds.Center),
        Extents = InverseTransformExtents(tm, bounds.Extents),
    };

    public static Bounds InverseTransformBounds(SimpleTransform tm, Bounds bounds) => new()
    {
        Center = tm.InverseTransformPoint(bounds.Center),
        Extents = InverseTransformExtents(tm, bounds.Extents),
    };

    public static float ExtentInDirection(Vector2 extents, Vector2 direction) =>
        MathF.Abs(extents.X * direction.X) + MathF.Abs(extents.Y * direction.Y);

    public static float ExtentInDirection(Vector3 extents, Vector3 direction) => AbsDot(extents, direction);

    public static Vector2 RotateExtents2(Vector2 e, float angle)
    {
        float c = MathF.Abs(MathF.Cos(angle));
        float s = MathF.Abs(MathF.Sin(angle));
        return new Vector2(e.X * c + e.Y * s, e.Y * c + e.X * s);
    }

    /// <summary>The corner of the box furthest along direction, in box space and units of the extents (each +1 or -1).</summary>
    public static Vector3 GetBoxMaxCorner(Quaternion boxRot, Vector3 direction)
    {
        GetAxesFromQuaternion(boxRot, out Vector3 right, out Vector3 up, out Vector3 forward);
        return new Vector3(
            Numbers.Sign(Vector3.Dot(direction, right)),
            Numbers.Sign(Vector3.Dot(direction, up)),
            Numbers.Sign(Vector3.Dot(direction, forward)));
    }

    // Planes. The point carried across is -n * d, the one that lies on the plane (n . p + d = 0).

    /// <summary>The plane mapped from local to world space; a missing transform returns it unchanged.</summary>
    public static Plane3D TransformPlane(Transform? tm, Plane3D plane)
    {
        if (!tm.IsAlive())
        {
            return plane;
        }

        Vector3 point = tm!.LocalToWorldPoint(-plane.Normal * plane.Distance);
        return Plane3D.FromNormalAndPoint(tm.LocalToWorldDirection(plane.Normal), point);
    }

    /// <summary>The plane mapped from world to local space; a missing transform returns it unchanged.</summary>
    public static Plane3D InverseTransformPlane(Transform? tm, Plane3D plane)
    {
        if (!tm.IsAlive())
        {
            return plane;
        }

        Vector3 point = tm!.WorldToLocalPoint(-plane.Normal * plane.Distance);
        return Plane3D.FromNormalAndPoint(tm.WorldToLocalDirection(plane.Normal), point);
    }

    // Closest points.

    /// <summary>coeffB places the point of the line pointB + t dirB nearest to pointA; false and 0 for a zero dirB.</summary>
    public static bool ClosestPointOnLine(Vector3 pointA, Vector3 pointB, Vector3 dirB, out float coeffB)
    {
        float lengthSquared = dirB.LengthSquared();
        if (lengthSquared == 0f)
        {
            coeffB = 0f;
            return false;
        }

        coeffB = Vector3.Dot(pointA - pointB, dirB) / lengthSquared;
        return true;
    }

    public static Vector3 ClosestPointOnLineSegment(Vector3 point, Vector3 segStart, Vector3 segEnd)
    {
        float u = Vector3.Dot(point - segEnd, segStart - segEnd);
        float v = Vector3.Dot(point - segStart, segEnd - segStart);
        if (u > 0f && v > 0f)
        {
            float w = u / (u + v);
            return segEnd * (1f - w) + segStart * w;
        }

        return v <= 0f ? segStart : segEnd;
    }

    public static Vector2 ClosestPointOnLineSegment2D(Vector2 point, Vector2 segStart, Vector2 segEnd)
    {
        float u = Vector2.Dot(point - segEnd, segStart - segEnd);
        float v = Vector2.Dot(point - segStart, segEnd - segStart);
        if (u > 0f && v > 0f)
        {
            float w = u / (u + v);
            return segEnd * (1f - w) + segStart * w;
        }

        return v <= 0f ? segStart : segEnd;
    }

    /// <summary>
    /// The closest pair pointA + coeffA dirA and pointB + coeffB dirB; false with both 0 for parallel lines or a
    /// zero direction. Shares one solver and matrix between calls: not reentrant, allocates nothing.
    /// </summary>
    public static bool ClosestPointOnLines(Vector3 pointA, Vector3 dirA, Vector3 pointB, Vector3 dirB, out float coeffA, out float coeffB)
    {
        float[,] eqs = _sClosestPointOnLinesEqs;
        float ab = Vector3.Dot(dirA, dirB);
        eqs[0, 0] = Vector3.Dot(dirA, dirA);
        eqs[0, 1] = -ab;
        eqs[0, 2] = Vector3.Dot(dirA, pointB) - Vector3.Dot(pointA, dirA);
        eqs[1, 0] = ab;
        eqs[1, 1] = -Vector3.Dot(dirB, dirB);
        eqs[1, 2] = Vector3.Dot(pointB, dirB) - Vector3.Dot(pointA, dirB);

        float[]? solution = _sClosestPointOnLinesSolver.Solve(eqs);
        if (solution is null)
        {
            coeffA = 0f;
            coeffB = 0f;
            return false;
        }

        coeffA = solution[0];
        coeffB = solution[1];
        return true;
    }

    private static float AbsRow(in Matrix4x4 m, int row, Vector3 e) =>
        MathF.Abs(MatrixMath.Get(m, row, 0) * e.X) + MathF.Abs(MatrixMath.Get(m, row, 1) * e.Y) + MathF.Abs(MatrixMath.Get(m, row, 2) * e.Z);

    private static float AbsColumn(in Matrix4x4 m, int col, Vector3 e) =>
        MathF.Abs(MatrixMath.Get(m, 0, col) * e.X) + MathF.Abs(MatrixMath.Get(m, 1, col) * e.Y) + MathF.Abs(MatrixMath.Get(m, 2, col) * e.Z);

    private static float AbsDot(Vector3 a, Vector3 b) => MathF.Abs(a.X * b.X) + MathF.Abs(a.Y * b.Y) + MathF.Abs(a.Z * b.Z);
}
