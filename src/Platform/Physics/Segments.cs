/*
 * Supplies the segment geometry behind the contact and ray tests, with a place on a segment held
 * as a parameter from 0 at its start to 1 at its end. Two rounded shapes meet through
 * ClosestPoints. A rounded shape against a box goes through MinimiseBoxDistance, which samples
 * ShapeContacts.PointBox, and may then use ClipToSlab to find its part above a face.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>Closest-point helpers on line segments.</summary>
internal static class Segments
{
    /// <summary>
    /// Mostly compared with squared lengths, where it stands for a length of about 3e-5; ClipToSlab
    /// compares it with a plain coordinate difference.
    /// </summary>
    private const float Epsilon = 1e-9f;

    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared < Epsilon)
        {
            return a;
        }

        float t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The closest pair of points between segments p1-q1 and p2-q2.</summary>
    public static void ClosestPoints(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }

        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                // Equals a * e times the squared sine of the angle between the segments, so a
                // threshold scaled by a * e does not depend on their lengths.
                float denominator = a * e - b * b;
                // Parallel segments take the middle of their overlap, so resting capsules get a centred contact.
                s = denominator > Epsilon * a * e ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : MiddleOfOverlap(p1, d1, a, p2, d2);
                // Best t for this s on the unbounded second line; past an end, t is pinned there
                // and s is solved again for that end point.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Narrows [enter, leave] of the segment from a to b (one coordinate of each) to where |coordinate| ≤ half.</summary>
    public static void ClipToSlab(float a, float b, float half, ref float enter, ref float leave)
    {
        float d = b - a;
        if (MathF.Abs(d) < Epsilon)
        {
            if (MathF.Abs(a) > half)
            {
                // An inverted interval tells the caller that nothing is left.
                enter = 1f;
                leave = 0f;
            }

            return;
        }

        // For a = -2, b = 2, half = 1 the crossings are 0.25 and 0.75; a falling coordinate swaps
        // them, hence Min and Max.
        float t0 = (-half - a) / d, t1 = (half - a) / d;
        enter = MathF.Max(enter, MathF.Min(t0, t1));
        leave = MathF.Min(leave, MathF.Max(t0, t1));
    }

    /// <summary>
    /// Averages the second segment's ends as clamped parameters on the first: spans 0 to 4 and 2 to
    /// 6 give 0.5 and 1, so 0.75, the middle of 2 to 4. The caller ensures a is not near zero.
    /// </summary>
    private static float MiddleOfOverlap(Vector3 p1, Vector3 d1, float a, Vector3 p2, Vector3 d2)
    {
        float s0 = Math.Clamp(Vector3.Dot(p2 - p1, d1) / a, 0f, 1f);
        float s1 = Math.Clamp(Vector3.Dot(p2 + d2 - p1, d1) / a, 0f, 1f);
        return (s0 + s1) * 0.5f;
    }

    /// <summary>
    /// The parameter along a-b (box-local) nearest to a centred box. The signed distance to a convex box is convex
    /// along a line, so a golden-section search finds the minimum.
    /// </summary>
    public static float MinimiseBoxDistance(Vector3 a, Vector3 b, Vector3 half)
    {
        if ((b - a).LengthSquared() < Epsilon)
        {
            return 0f;
        }

        // Ratio squared equals 1 - ratio, so each pass reuses one inner sample and needs one new
        // PointBox call; 22 passes narrow the range to about 2.5e-5.
        const float ratio = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - ratio * (hi - lo), x2 = lo + ratio * (hi - lo);
        float f1 = ShapeContacts.PointBox(Vector3.Lerp(a, b, x1), half, out _);
        float f2 = ShapeContacts.PointBox(Vector3.Lerp(a, b, x2), half, out _);
        for (int i = 0; i < 22; i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - ratio * (hi - lo);
                f1 = ShapeContacts.PointBox(Vector3.Lerp(a, b, x1), half, out _);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + ratio * (hi - lo);
                f2 = ShapeContacts.PointBox(Vector3.Lerp(a, b, x2), half, out _);
            }
        }

        float mid = (lo + hi) * 0.5f;
        float fMid = ShapeContacts.PointBox(Vector3.Lerp(a, b, mid), half, out _);
        float f0 = ShapeContacts.PointBox(a, half, out _);
        float fEnd = ShapeContacts.PointBox(b, half, out _);
        // The search only closes in on an end, so the ends are compared too, to return exactly 0
        // or 1 there.
        if (f0 <= fMid && f0 <= fEnd)
        {
            return 0f;
        }

        return fEnd < fMid ? 1f : mid;
    }
}
