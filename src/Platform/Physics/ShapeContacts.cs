using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// Narrow-phase tests for every pair of shape forms. Each fills a manifold whose normal points from the first shape
/// to the second and keeps the points whose gap is below the margin, so resting and fast-closing pairs are both seen.
/// </summary>
internal static class ShapeContacts
{
    private const float Epsilon = 1e-6f;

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
        manifold.Add(pa + normal * (a.Radius + separation * 0.5f), separation);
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
        AddRoundPoint(round, box, deepest, deepestGap, deepestNormal, ref manifold);
        if (round.HalfSegment <= Epsilon)
        {
            return;
        }

        // Both ends too, so a capsule lying on a face rests on two points instead of rocking on one.
        TryAddEnd(round, box, a, best, margin, deepestNormal, ref manifold);
        TryAddEnd(round, box, b, 1f - best, margin, deepestNormal, ref manifold);
    }

    private static void TryAddEnd(in WorldShape round, in WorldShape box, Vector3 end, float distanceFromBest, float margin, Vector3 normal, ref ContactManifold manifold)
    {
        if (distanceFromBest < 0.05f)
        {
            return;
        }

        float gap = PointBox(end, box.HalfExtents, out Vector3 endNormal) - round.Radius;
        if (gap <= margin && Vector3.Dot(endNormal, normal) > 0.9f)
        {
            AddRoundPoint(round, box, end, gap, endNormal, ref manifold);
        }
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

    public static Vector3 FallbackNormal(Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        float length = d.Length();
        return length > Epsilon ? d / length : Vector3.UnitY;
    }
}
