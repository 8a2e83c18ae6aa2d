using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// Narrow-phase tests for every pair of shape forms. Each fills a manifold whose normal points from the first shape
/// to the second and keeps the points whose gap is below the margin, so resting and fast-closing pairs are both seen.
/// </summary>
internal static class ShapeContacts
{
    private const float Epsilon = 1e-6f;

    // Two contact points closer than this are kept as one.
    private const float MinPointSpacing = 0.01f;

    // Capsules whose axes are within about 8° of each other lie alongside.
    private const float ParallelCosine = 0.99f;

    /// <summary>True when the shapes come within the margin of each other.</summary>
    public static bool Collide(in WorldShape a, in WorldShape b, float margin, ref ContactManifold manifold)
    {
        manifold.Count = 0;
        if (a.Form == ShapeForm.Round && b.Form == ShapeForm.Round)
        {
            RoundRound(a, b, margin, ref manifold);
        }
        else if (a.Form == ShapeForm.Round)
        {
            RoundBox(a, b, margin, ref manifold);
        }
        else if (b.Form == ShapeForm.Round)
        {
            RoundBox(b, a, margin, ref manifold);
            manifold.Flip();
        }
        else
        {
            BoxContacts.Collide(a, b, margin, ref manifold);
        }

        return manifold.Count > 0;
    }

    /// <summary>True when the shapes overlap (touching counts).</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        var manifold = default(ContactManifold);
        return Collide(a, b, 0f, ref manifold) && manifold.MinSeparation <= 0f;
    }

    private static void RoundRound(in WorldShape a, in WorldShape b, float margin, ref ContactManifold manifold)
    {
        Segments.ClosestPoints(a.SegmentStart, a.SegmentEnd, b.SegmentStart, b.SegmentEnd, out Vector3 pa, out Vector3 pb);
        Vector3 between = pb - pa;
        float length = between.Length();
        float separation = length - a.Radius - b.Radius;
        if (separation > margin)
        {
            return;
        }

        Vector3 normal = length > Epsilon ? between / length : FallbackNormal(a.Center, b.Center);
        manifold.Normal = normal;
        if (!SideBySide(a, b, normal, margin, ref manifold))
        {
            manifold.Add(pa + normal * (a.Radius + separation * 0.5f), separation);
        }
    }

    /// <summary>Two capsules lying alongside each other touch along a line: they rest on both ends of its overlap.</summary>
    private static bool SideBySide(in WorldShape a, in WorldShape b, Vector3 normal, float margin, ref ContactManifold manifold)
    {
        if (a.HalfSegment <= Epsilon || b.HalfSegment <= Epsilon || MathF.Abs(Vector3.Dot(a.AxisY, b.AxisY)) < ParallelCosine)
        {
            return false;
        }

        // B's ends measured along A's axis, clamped to A's own segment.
        float from = Vector3.Dot(b.SegmentStart - a.Center, a.AxisY), to = Vector3.Dot(b.SegmentEnd - a.Center, a.AxisY);
        float low = MathF.Max(-a.HalfSegment, MathF.Min(from, to)), high = MathF.Min(a.HalfSegment, MathF.Max(from, to));
        if (high - low <= MinPointSpacing)
        {
            return false;
        }

        foreach (float along in stackalloc[] { low, high })
        {
            Vector3 onA = a.Center + a.AxisY * along;
            Vector3 onB = Segments.ClosestPointOnSegment(b.SegmentStart, b.SegmentEnd, onA);
            float gap = Vector3.Dot(onB - onA, normal) - a.Radius - b.Radius;
            if (gap <= margin)
            {
                manifold.Add(onA + normal * (a.Radius + gap * 0.5f), gap);
            }
        }

        return manifold.Count > 0;
    }

    /// <summary>A rounded shape (first) against a box; the normal points from the rounded shape to the box.</summary>
    private static void RoundBox(in WorldShape round, in WorldShape box, float margin, ref ContactManifold manifold)
    {
        Vector3 a = box.ToLocal(round.SegmentStart);
        Vector3 b = box.ToLocal(round.SegmentEnd);
        float best = Segments.MinimiseBoxDistance(a, b, box.HalfExtents);
        Vector3 deepest = Vector3.Lerp(a, b, best);
        float deepestGap = PointBox(deepest, box.HalfExtents, out Vector3 deepestNormal) - round.Radius;
        if (deepestGap > margin)
        {
            return;
        }

        // The box's outward normal at the nearest point, turned to point from the rounded shape into the box.
        manifold.Normal = -box.ToWorldDirection(deepestNormal);
        if (round.HalfSegment <= Epsilon || !OnFace(round, box, a, b, margin, deepestNormal, ref manifold))
        {
            AddRoundPoint(round, box, deepest, deepestGap, deepestNormal, ref manifold);
        }
    }

    /// <summary>
    /// A segment over a face rests on the ends of its part above the face: along the face the gap changes
    /// linearly, so those ends hold its least and greatest gap, and a capsule lying flat gets two steady points.
    /// </summary>
    private static bool OnFace(in WorldShape round, in WorldShape box, Vector3 a, Vector3 b, float margin, Vector3 normal, ref ContactManifold manifold)
    {
        int axis = MathF.Abs(normal.X) > 0.999f ? 0 : MathF.Abs(normal.Y) > 0.999f ? 1 : MathF.Abs(normal.Z) > 0.999f ? 2 : -1;
        if (axis < 0)
        {
            return false;
        }

        float enter = 0f, leave = 1f;
        for (int i = 0; i < 3 && enter <= leave; i++)
        {
            if (i != axis)
            {
                Segments.ClipToSlab(Get(a, i), Get(b, i), Get(box.HalfExtents, i), ref enter, ref leave);
            }
        }

        if (enter > leave)
        {
            return false;
        }

        float side = Get(normal, axis), half = Get(box.HalfExtents, axis);
        bool added = false;
        foreach (float t in stackalloc[] { enter, leave })
        {
            Vector3 core = Vector3.Lerp(a, b, t);
            float gap = Get(core, axis) * side - half - round.Radius;
            if (gap <= margin && (t == enter || (leave - enter) * (b - a).Length() > MinPointSpacing))
            {
                AddRoundPoint(round, box, core, gap, normal, ref manifold);
                added = true;
            }
        }

        return added;
    }

    private static void AddRoundPoint(in WorldShape round, in WorldShape box, Vector3 localCore, float gap, Vector3 localNormal, ref ContactManifold manifold)
    {
        Vector3 surface = localCore - localNormal * (round.Radius + gap * 0.5f);
        manifold.Add(box.ToWorld(surface), gap);
    }

    /// <summary>Signed distance from a point to a centred box (negative inside), with the outward normal at the nearest point.</summary>
    public static float PointBox(Vector3 p, Vector3 half, out Vector3 normal)
    {
        Vector3 q = Vector3.Abs(p) - half;
        if (q.X > 0f || q.Y > 0f || q.Z > 0f)
        {
            Vector3 closest = Vector3.Clamp(p, -half, half);
            Vector3 away = p - closest;
            float distance = away.Length();
            normal = distance > Epsilon ? away / distance : Vector3.UnitY;
            return distance;
        }

        if (q.X >= q.Y && q.X >= q.Z)
        {
            normal = new Vector3(p.X >= 0f ? 1f : -1f, 0f, 0f);
            return q.X;
        }

        if (q.Y >= q.Z)
        {
            normal = new Vector3(0f, p.Y >= 0f ? 1f : -1f, 0f);
            return q.Y;
        }

        normal = new Vector3(0f, 0f, p.Z >= 0f ? 1f : -1f);
        return q.Z;
    }

    private static float Get(Vector3 v, int i) => i switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    public static Vector3 FallbackNormal(Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        float length = d.Length();
        return length > Epsilon ? d / length : Vector3.UnitY;
    }
}
