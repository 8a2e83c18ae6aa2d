using System.Numerics;
using Platform;
using Platform.Maths;

namespace QuelmEngine;

public static partial class DebugDraw
{
    // Corner pairs of a box in corner order: four edges along forward, four along up, four along right.
    private static readonly int[] _sBoxEdges = { 0, 1, 2, 3, 4, 5, 6, 7, 0, 2, 1, 3, 4, 6, 5, 7, 0, 4, 1, 5, 2, 6, 3, 7 };

    // Corner and tip pairs of a star: four corners to each of the six tips (-right, +right, -up, +up, -forward, +forward).
    private static readonly int[] _sStarSpikes =
    {
        0, 8, 1, 8, 2, 8, 3, 8, 4, 9, 5, 9, 6, 9, 7, 9, 0, 10, 1, 10, 4, 10, 5, 10,
        2, 11, 3, 11, 6, 11, 7, 11, 0, 12, 2, 12, 4, 12, 6, 12, 1, 13, 3, 13, 5, 13, 7, 13,
    };

    /// <summary>The rotation's right, up and right × up in red, green and blue, each as long as its scale component.</summary>
    public static void DrawTransform(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _OnBegin();
        try
        {
            Vector3 right = Rotations.Rotate(rotation, Vector3.UnitX);
            Vector3 up = Rotations.Rotate(rotation, Vector3.UnitY);
            Vector3 forward = Vector3.Cross(right, up);
            DrawLine(position, position + right * scale.X, ColorF.Red);
            DrawLine(position, position + up * scale.Y, ColorF.Green);
            DrawLine(position, position + forward * scale.Z, ColorF.Blue);
        }
        finally
        {
            _OnEnd();
        }
    }

    /// <summary>
    /// A square grid through <paramref name="pos"/>, <paramref name="res"/> apart, centred when size ÷ (2 × res) is
    /// whole and otherwise reaching further on the positive side. A normal along the hint, or of no length, draws nothing.
    /// </summary>
    public static void DrawPlane(Vector3 pos, Vector3 normal, float size, ColorF colour, Vector3? fwdHint = null, float res = DefaultPlaneRes)
    {
        _OnBegin();
        try
        {
            if (IsSpacingUsable(nameof(DrawPlane), res, size))
            {
                DrawGrid(pos, normal, size, colour, fwdHint ?? Vector3.UnitZ, res);
            }
        }
        finally
        {
            _OnEnd();
        }
    }

    /// <summary>The grid of the plane dot(x, normal) = distance, around the point of it nearest to <paramref name="pos"/> for a unit normal.</summary>
    public static void DrawPlane(Vector3 pos, Vector3 normal, float distance, float size, ColorF colour, Vector3? fwdHint = null, float res = DefaultPlaneRes)
    {
        _OnBegin();
        try
        {
            float d = Vector3.Dot(pos, normal) - distance;
            DrawPlane(pos - normal * d, normal, size, colour, fwdHint, res);
        }
        finally
        {
            _OnEnd();
        }
    }

    /// <summary>The grid of the plane with normal (x, y, z) and distance −w.</summary>
    public static void DrawPlane4(Vector3 pos, Vector4 plane, float size, ColorF colour, Vector3? fwdHint = null, float res = DefaultPlaneRes)
    {
        _OnBegin();
        try
        {
            if (IsSpacingUsable(nameof(DrawPlane4), res, size))
            {
                DrawPlane(pos, new Vector3(plane.X, plane.Y, plane.Z), -plane.W, size, colour, fwdHint, res);
            }
        }
        finally
        {
            _OnEnd();
        }
    }

    /// <summary>
    /// A box of half-sizes <paramref name="extents"/>; with a live transform, <paramref name="centre"/> is local to it
    /// and the box takes its axes and world scale.
    /// </summary>
    public static void DrawBox(Vector3 centre, Vector3 extents, ColorF colour, Transform? tm = null)
    {
        _OnBegin();
        try
        {
            Vector3 right = Vector3.UnitX, up = Vector3.UnitY, forward = Vector3.UnitZ;
            if (tm.IsAlive())
            {
                centre = tm!.LocalToWorldPoint(centre);
                extents *= tm.WorldScale;
                (right, up, forward) = (tm.Right, tm.Up, tm.Forward);
            }

            WriteBoxCorners(centre, right * extents.X, up * extents.Y, forward * extents.Z);
            DrawPairs(_sBoxEdges, colour);
        }
        finally
        {
            _OnEnd();
        }
    }

    /// <summary>A vertical cylinder around the world up axis, its circles cut into segments no longer than about <paramref name="arcLength"/>.</summary>
    public static void DrawCylinder(Vector3 centre, float radius, float height, float arcLength, ColorF colour, Func<Vector3, Vector3>? transformPointFn = null)
    {
        _OnBegin();
        try
        {
            if (!IsSpacingUsable(nameof(DrawCylinder), arcLength, MathF.Tau * radius))
            {
                return;
            }

            int segments = SegmentCount(radius, arcLength);
            float y0 = centre.Y - height / 2f;
            float y1 = y0 + height;
            Vector3 bottom = Apply(transformPointFn, new Vector3(centre.X, y0, centre.Z + radius));
            Vector3 top = Apply(transformPointFn, new Vector3(centre.X, y1, centre.Z + radius));
            float step = MathF.Tau / segments;
            float angle = 0f;
            for (int i = 0; i < segments; i++)
            {
                angle += step;
                float x = centre.X + MathF.Sin(angle) * radius;
                float z = centre.Z + MathF.Cos(angle) * radius;
                Vector3 nextBottom = Apply(transformPointFn, new Vector3(x, y0, z));
                Vector3 nextTop = Apply(transformPointFn, new Vector3(x, y1, z));
                _drawLineFunc(bottom, nextBottom, colour);
                _drawLineFunc(top, nextTop, colour);
                _drawLineFunc(bottom, top, colour);
                (bottom, top) = (nextBottom, nextTop);
            }
        }
        finally
        {
            _OnEnd();
        }
    }

    /// <summary>Six spikes along the axes from the corners of an inner box; with a live transform, its axes and world scale.</summary>
    public static void DrawStar(Vector3 pos, float innerRadius, float outerRadius, ColorF colour, Transform? tm = null)
    {
        _OnBegin();
        try
        {
            Vector3 centre = pos, scale = Vector3.One, right = Vector3.UnitX, up = Vector3.UnitY, forward = Vector3.UnitZ;
            if (tm.IsAlive())
            {
                centre = tm!.LocalToWorldPoint(pos);
                scale = tm.WorldScale;
                (right, up, forward) = (tm.Right, tm.Up, tm.Forward);
            }

            Vector3 r = right * scale.X, u = up * scale.Y, f = forward * scale.Z;
            WriteBoxCorners(centre, r * innerRadius, u * innerRadius, f * innerRadius);
            _vertexBuffer[8] = centre - r * outerRadius;
            _vertexBuffer[9] = centre + r * outerRadius;
            _vertexBuffer[10] = centre - u * outerRadius;
            _vertexBuffer[11] = centre + u * outerRadius;
            _vertexBuffer[12] = centre - f * outerRadius;
            _vertexBuffer[13] = centre + f * outerRadius;
            DrawPairs(_sStarSpikes, colour);
        }
        finally
        {
            _OnEnd();
        }
    }

    /// <summary>A rectangle in the plane y = centre.y, <paramref name="width"/> along X and <paramref name="height"/> along Z.</summary>
    public static void DrawRectangleXZ(Vector3 centre, float width, float height, ColorF colour, Func<Vector3, Vector3>? transformPointFn = null)
    {
        _OnBegin();
        try
        {
            float w = width / 2f, h = height / 2f;
            Vector3 a = Apply(transformPointFn, new Vector3(centre.X - w, centre.Y, centre.Z - h));
            Vector3 b = Apply(transformPointFn, new Vector3(centre.X - w, centre.Y, centre.Z + h));
            Vector3 c = Apply(transformPointFn, new Vector3(centre.X + w, centre.Y, centre.Z + h));
            Vector3 d = Apply(transformPointFn, new Vector3(centre.X + w, centre.Y, centre.Z - h));
            _drawLineFunc(a, b, colour);
            _drawLineFunc(b, c, colour);
            _drawLineFunc(c, d, colour);
            _drawLineFunc(d, a, colour);
        }
        finally
        {
            _OnEnd();
        }
    }

    /// <summary>A circle in the plane z = centre.z, from centre + (radius, 0, 0) turning towards +Y.</summary>
    public static void DrawCircle(Vector3 centre, float radius, float arcLength, ColorF colour, Func<Vector3, Vector3>? transformPointFn = null) =>
        DrawRing(nameof(DrawCircle), centre, radius, arcLength, colour, transformPointFn, flat: false);

    /// <summary>A circle in the plane y = centre.y, from centre + (0, 0, radius) turning towards +X.</summary>
    public static void DrawCircleXZ(Vector3 centre, float radius, float arcLength, ColorF colour, Func<Vector3, Vector3>? transformPointFn = null) =>
        DrawRing(nameof(DrawCircleXZ), centre, radius, arcLength, colour, transformPointFn, flat: true);

    private static void DrawRing(string operation, Vector3 centre, float radius, float arcLength, ColorF colour, Func<Vector3, Vector3>? transformPointFn, bool flat)
    {
        _OnBegin();
        try
        {
            if (!IsSpacingUsable(operation, arcLength, MathF.Tau * radius))
            {
                return;
            }

            int segments = SegmentCount(radius, arcLength);
            Vector3 previous = Apply(transformPointFn, centre + (flat ? new Vector3(0f, 0f, radius) : new Vector3(radius, 0f, 0f)));
            float step = MathF.Tau / segments;
            float angle = 0f;
            for (int i = 0; i < segments; i++)
            {
                angle += step;
                float sin = MathF.Sin(angle), cos = MathF.Cos(angle);
                Vector3 offset = flat ? new Vector3(sin * radius, 0f, cos * radius) : new Vector3(cos * radius, sin * radius, 0f);
                Vector3 next = Apply(transformPointFn, centre + offset);
                _drawLineFunc(previous, next, colour);
                previous = next;
            }
        }
        finally
        {
            _OnEnd();
        }
    }

    /// <summary>
    /// Grid lines are counted rather than stepped to: adding the spacing up accumulates rounding, and at size 2 and
    /// spacing 0.1 the sum passes the far edge and its line is lost.
    /// </summary>
    private static void DrawGrid(Vector3 pos, Vector3 normal, float size, ColorF colour, Vector3 hint, float res)
    {
        Vector3 right = VectorMath.SafeNormalize(Vector3.Cross(normal, hint));
        Vector3 fwd = VectorMath.SafeNormalize(Vector3.Cross(right, normal));
        if (VectorMath.SafeNormalize(normal) == Vector3.Zero || right == Vector3.Zero || fwd == Vector3.Zero)
        {
            return;
        }

        float lo = -MathF.Truncate(size * 0.5f / res) * res;
        float hi = lo + size;
        int lines = (int)MathF.Floor(size / res + 0.0001f);
        for (int i = 0; i <= lines; i++)
        {
            float t = lo + i * res;
            _drawLineFunc(pos + t * right + lo * fwd, pos + t * right + hi * fwd, colour);
        }

        for (int i = 0; i <= lines; i++)
        {
            float t = lo + i * res;
            _drawLineFunc(pos + lo * right + t * fwd, pos + hi * right + t * fwd, colour);
        }
    }

    private static int SegmentCount(float radius, float arcLength) => Math.Max((int)MathF.Ceiling(MathF.Tau * radius / arcLength), 4);

    /// <summary>The eight corners c ± r ± u ± f into the scratch buffer, in the order the edge tables use.</summary>
    private static void WriteBoxCorners(Vector3 c, Vector3 r, Vector3 u, Vector3 f)
    {
        _vertexBuffer[0] = c - r - u - f;
        _vertexBuffer[1] = c - r - u + f;
        _vertexBuffer[2] = c - r + u - f;
        _vertexBuffer[3] = c - r + u + f;
        _vertexBuffer[4] = c + r - u - f;
        _vertexBuffer[5] = c + r - u + f;
        _vertexBuffer[6] = c + r + u - f;
        _vertexBuffer[7] = c + r + u + f;
    }

    private static void DrawPairs(int[] pairs, ColorF colour)
    {
        for (int i = 0; i < pairs.Length; i += 2)
        {
            _drawLineFunc(_vertexBuffer[pairs[i]], _vertexBuffer[pairs[i + 1]], colour);
        }
    }
}
