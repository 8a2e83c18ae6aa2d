using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Physics;

/// <summary>
/// Box against box by separating axes: the face pair with the least overlap clips the incident face against the
/// reference face for up to four points; an edge pair gives the one closest point between the edges.
/// </summary>
internal static class BoxContacts
{
    private const float EdgeTolerance = 1e-4f;

    public static void Collide(in WorldShape a, in WorldShape b, float margin, ref ContactManifold manifold)
    {
        Vector3 d = b.Center - a.Center;
        float reach = a.HalfExtents.Length() + b.HalfExtents.Length() + margin;
        if (d.LengthSquared() > reach * reach)
        {
            return;
        }

        // Each box's axes and half sizes by index, and box B's axes in A's frame with the centre offset: every axis
        // test below reads these.
        var axesA = new Axes(a);
        var axesB = new Axes(b);
        var halfA = new Three(a.HalfExtents);
        var halfB = new Three(b.HalfExtents);
        Nine r = default, absR = default;
        for (int i = 0; i < 3; i++)
        {
            Vector3 ai = axesA[i];
            for (int j = 0; j < 3; j++)
            {
                float dot = Vector3.Dot(ai, axesB[j]);
                r[i * 3 + j] = dot;
                absR[i * 3 + j] = MathF.Abs(dot) + 1e-6f;
            }
        }

        var t = new Three(new Vector3(Vector3.Dot(d, a.AxisX), Vector3.Dot(d, a.AxisY), Vector3.Dot(d, a.AxisZ)));
        float bestSeparation = float.MinValue;
        int bestAxis = -1;

        for (int i = 0; i < 3; i++)
        {
            float separation = MathF.Abs(t[i]) - halfA[i]
                - (b.HalfExtents.X * absR[i * 3] + b.HalfExtents.Y * absR[i * 3 + 1] + b.HalfExtents.Z * absR[i * 3 + 2]);
            if (separation > margin)
            {
                return;
            }

            if (separation > bestSeparation)
            {
                bestSeparation = separation;
                bestAxis = i;
            }
        }

        for (int j = 0; j < 3; j++)
        {
            float along = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            float separation = MathF.Abs(along) - halfB[j]
                - (a.HalfExtents.X * absR[j] + a.HalfExtents.Y * absR[3 + j] + a.HalfExtents.Z * absR[6 + j]);
            if (separation > margin)
            {
                return;
            }

            // Faces of B win over faces of A only by a clear amount, so resting pairs keep one reference face.
            if (separation > bestSeparation + 1e-4f)
            {
                bestSeparation = separation;
                bestAxis = 3 + j;
            }
        }

        float faceSeparation = bestSeparation;
        for (int i = 0; i < 3; i++)
        {
            int i1 = Next(i), i2 = Next(i1);
            for (int j = 0; j < 3; j++)
            {
                float length = MathF.Sqrt(MathF.Max(0f, 1f - r[i * 3 + j] * r[i * 3 + j]));
                if (length < 1e-3f)
                {
                    continue;
                }

                int j1 = Next(j), j2 = Next(j1);
                float along = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                float extent = halfA[i1] * absR[i2 * 3 + j] + halfA[i2] * absR[i1 * 3 + j]
                    + halfB[j1] * absR[i * 3 + j2] + halfB[j2] * absR[i * 3 + j1];
                float separation = (MathF.Abs(along) - extent) / length;
                if (separation > margin)
                {
                    return;
                }

                // Edges must beat the faces clearly, or the face contact stays (it gives a stable patch).
                if (separation > bestSeparation * 0.95f + 0.01f && separation > faceSeparation + EdgeTolerance)
                {
                    bestSeparation = separation;
                    bestAxis = 6 + i * 3 + j;
                }
            }
        }

        // A box that is not finite (a collider scaled by a NaN, say) gives no separation to compare: no contact.
        if (bestAxis < 0)
        {
            return;
        }

        Vector3 bestNormal = bestAxis < 3 ? axesA[bestAxis]
            : bestAxis < 6 ? axesB[bestAxis - 3]
            : Vector3.Normalize(Vector3.Cross(axesA[(bestAxis - 6) / 3], axesB[(bestAxis - 6) % 3]));
        if (Vector3.Dot(bestNormal, d) < 0f)
        {
            bestNormal = -bestNormal;
        }

        manifold.Normal = bestNormal;
        if (bestAxis < 3)
        {
            FaceContact(a, axesA, halfA, b, axesB, halfB, bestNormal, margin, ref manifold, flip: false);
        }
        else if (bestAxis < 6)
        {
            FaceContact(b, axesB, halfB, a, axesA, halfA, -bestNormal, margin, ref manifold, flip: true);
        }
        else
        {
            EdgeContact(a, axesA, halfA, b, axesB, halfB, (bestAxis - 6) / 3, (bestAxis - 6) % 3, bestNormal, bestSeparation, ref manifold);
        }
    }

    private static int Next(int axis) => axis == 2 ? 0 : axis + 1;

    /// <summary>Clips the incident box's face most against the normal to the reference box's face along it.</summary>
    private static void FaceContact(in WorldShape reference, in Axes referenceAxes, in Three referenceHalf, in WorldShape incident,
        in Axes incidentAxes, in Three incidentHalf, Vector3 normal, float margin, ref ContactManifold manifold, bool flip)
    {
        // Reference face: the face of the reference box whose outward normal is the contact normal.
        int refAxis = 0;
        float refDot = 0f;
        for (int i = 0; i < 3; i++)
        {
            float dot = Vector3.Dot(referenceAxes[i], normal);
            if (MathF.Abs(dot) > MathF.Abs(refDot))
            {
                refDot = dot;
                refAxis = i;
            }
        }

        Vector3 refNormal = referenceAxes[refAxis] * MathF.Sign(refDot);
        Vector3 refCenter = reference.Center + refNormal * referenceHalf[refAxis];
        int u = Next(refAxis), v = Next(u);
        Vector3 refU = referenceAxes[u], refV = referenceAxes[v];
        float halfU = referenceHalf[u], halfV = referenceHalf[v];

        // Incident face: the face of the other box most opposed to the normal.
        int incAxis = 0;
        float incDot = 0f;
        for (int i = 0; i < 3; i++)
        {
            float dot = Vector3.Dot(incidentAxes[i], refNormal);
            if (MathF.Abs(dot) > MathF.Abs(incDot))
            {
                incDot = dot;
                incAxis = i;
            }
        }

        Vector3 incNormal = incidentAxes[incAxis] * -MathF.Sign(incDot);
        Vector3 incCenter = incident.Center + incNormal * incidentHalf[incAxis];
        int iu = Next(incAxis), iv = Next(iu);
        Vector3 eu = incidentAxes[iu] * incidentHalf[iu], ev = incidentAxes[iv] * incidentHalf[iv];

        Polygon polygon = default;
        polygon.Add(ToPlane(incCenter + eu + ev, refCenter, refU, refV));
        polygon.Add(ToPlane(incCenter - eu + ev, refCenter, refU, refV));
        polygon.Add(ToPlane(incCenter - eu - ev, refCenter, refU, refV));
        polygon.Add(ToPlane(incCenter + eu - ev, refCenter, refU, refV));
        polygon.Clip(0, 1f, halfU);
        polygon.Clip(0, -1f, halfU);
        polygon.Clip(1, 1f, halfV);
        polygon.Clip(1, -1f, halfV);

        // Each kept point lies on the incident face; its height over the reference face is the gap.
        Span<Vector3> points = stackalloc Vector3[8];
        Span<float> gaps = stackalloc float[8];
        int kept = 0;
        for (int i = 0; i < polygon.Count; i++)
        {
            Vector2 uv = polygon.Corners[i];
            Vector3 onPlane = refCenter + refU * uv.X + refV * uv.Y;
            float gap = HeightOnIncident(onPlane, refNormal, incCenter, incNormal);
            if (gap <= margin)
            {
                points[kept] = onPlane + refNormal * (gap * 0.5f);
                gaps[kept] = gap;
                kept++;
            }
        }

        Reduce(points[..kept], gaps[..kept], ref manifold);
        manifold.Normal = flip ? -refNormal : refNormal;
    }

    private static Vector2 ToPlane(Vector3 p, Vector3 origin, Vector3 u, Vector3 v)
    {
        Vector3 d = p - origin;
        return new Vector2(Vector3.Dot(d, u), Vector3.Dot(d, v));
    }

    /// <summary>Distance along the reference normal from the reference plane point to the incident face's plane.</summary>
    private static float HeightOnIncident(Vector3 onPlane, Vector3 refNormal, Vector3 incCenter, Vector3 incNormal)
    {
        float denominator = Vector3.Dot(refNormal, incNormal);
        if (MathF.Abs(denominator) < 1e-4f)
        {
            return Vector3.Dot(incCenter - onPlane, refNormal);
        }

        // The incident plane is {x : (x - incCenter)·incNormal = 0}; walk from onPlane along refNormal to it.
        return Vector3.Dot(incCenter - onPlane, incNormal) / denominator;
    }

    private static void Reduce(Span<Vector3> points, Span<float> gaps, ref ContactManifold manifold)
    {
        int count = points.Length;
        if (count <= ContactManifold.Capacity)
        {
            for (int i = 0; i < count; i++)
            {
                manifold.Add(points[i], gaps[i]);
            }

            return;
        }

        // Keep the deepest point, the point farthest from it, and the two that span the widest patch with them.
        int first = 0;
        for (int i = 1; i < count; i++)
        {
            if (gaps[i] < gaps[first])
            {
                first = i;
            }
        }

        int second = Farthest(points, points[first], first, -1);
        int third = -1, fourth = -1;
        float bestPlus = -1f, bestMinus = -1f;
        Vector3 line = points[second] - points[first];
        for (int i = 0; i < count; i++)
        {
            if (i == first || i == second)
            {
                continue;
            }

            Vector3 cross = Vector3.Cross(line, points[i] - points[first]);
            float side = cross.LengthSquared();
            float sign = Vector3.Dot(cross, manifold.Normal);
            if (sign >= 0f && side > bestPlus)
            {
                bestPlus = side;
                third = i;
            }
            else if (sign < 0f && side > bestMinus)
            {
                bestMinus = side;
                fourth = i;
            }
        }

        manifold.Add(points[first], gaps[first]);
        manifold.Add(points[second], gaps[second]);
        if (third >= 0)
        {
            manifold.Add(points[third], gaps[third]);
        }

        if (fourth >= 0)
        {
            manifold.Add(points[fourth], gaps[fourth]);
        }
    }

    private static int Farthest(Span<Vector3> points, Vector3 from, int skip, int skip2)
    {
        int best = skip == 0 ? 1 : 0;
        float bestDistance = -1f;
        for (int i = 0; i < points.Length; i++)
        {
            if (i == skip || i == skip2)
            {
                continue;
            }

            float distance = Vector3.DistanceSquared(points[i], from);
            if (distance > bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }

        return best;
    }

    private static void EdgeContact(in WorldShape a, in Axes axesA, in Three halfA, in WorldShape b, in Axes axesB, in Three halfB,
        int edgeA, int edgeB, Vector3 normal, float separation, ref ContactManifold manifold)
    {
        SupportEdge(a.Center, axesA, halfA, edgeA, normal, out Vector3 a0, out Vector3 a1);
        SupportEdge(b.Center, axesB, halfB, edgeB, -normal, out Vector3 b0, out Vector3 b1);
        Segments.ClosestPoints(a0, a1, b0, b1, out Vector3 pa, out Vector3 pb);
        manifold.Add((pa + pb) * 0.5f, separation);
    }

    /// <summary>The edge of the box along one of its axes that lies furthest in a direction.</summary>
    private static void SupportEdge(Vector3 center, in Axes axes, in Three half, int axis, Vector3 direction, out Vector3 start, out Vector3 end)
    {
        Vector3 corner = center;
        for (int i = 0; i < 3; i++)
        {
            if (i == axis)
            {
                continue;
            }

            Vector3 e = axes[i];
            corner += e * (Vector3.Dot(e, direction) >= 0f ? half[i] : -half[i]);
        }

        Vector3 along = axes[axis] * half[axis];
        start = corner - along;
        end = corner + along;
    }

    /// <summary>A box's three axes by index.</summary>
    [InlineArray(3)]
    private struct Axes
    {
        private Vector3 _axis;

        public Axes(in WorldShape shape)
        {
            this[0] = shape.AxisX;
            this[1] = shape.AxisY;
            this[2] = shape.AxisZ;
        }
    }

    /// <summary>A vector's three parts by index.</summary>
    [InlineArray(3)]
    private struct Three
    {
        private float _part;

        public Three(Vector3 v)
        {
            this[0] = v.X;
            this[1] = v.Y;
            this[2] = v.Z;
        }
    }

    /// <summary>A 3 × 3 matrix, row by row.</summary>
    [InlineArray(9)]
    private struct Nine
    {
        private float _entry;
    }

    [InlineArray(8)]
    private struct Corners
    {
        private Vector2 _corner;
    }

    /// <summary>A small polygon in the reference face's plane, clipped in place without allocation.</summary>
    private struct Polygon
    {
        public Corners Corners;
        public int Count;

        public void Add(Vector2 p)
        {
            if (Count >= 8)
            {
                return;
            }

            Corners[Count++] = p;
        }

        /// <summary>Keeps the part where sign × coordinate ≤ limit.</summary>
        public void Clip(int coordinate, float sign, float limit)
        {
            if (Count == 0)
            {
                return;
            }

            Polygon source = this;
            Count = 0;
            for (int i = 0; i < source.Count; i++)
            {
                Vector2 current = source.Corners[i];
                Vector2 next = source.Corners[i + 1 == source.Count ? 0 : i + 1];
                float dc = sign * (coordinate == 0 ? current.X : current.Y) - limit;
                float dn = sign * (coordinate == 0 ? next.X : next.Y) - limit;
                if (dc <= 0f)
                {
                    Add(current);
                }

                if ((dc < 0f && dn > 0f) || (dc > 0f && dn < 0f))
                {
                    Add(Vector2.Lerp(current, next, dc / (dc - dn)));
                }
            }
        }
    }
}
