/*
 * Finds where a ray first enters a shape and the surface normal there. Cast chooses by form: a box
 * is tested in its own axes as three slabs, a rounded shape as two end spheres and a cylinder that
 * compete for the nearest hit. The direction must have unit length for the results to be
 * distances, and the out values mean something only when the result is true. ReachesBox is a
 * separate, coarser test against a box given by its minimum and maximum corners.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>Ray tests against the shape forms. A ray starting inside a shape does not hit it.</summary>
internal static class ShapeRays
{
    private const float Epsilon = 1e-7f;

    /// <summary>A ray against either form; the distance is along the unit direction.</summary>
    public static bool Cast(in WorldShape shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal) =>
        shape.Form == ShapeForm.Box
            ? Box(shape, origin, direction, out distance, out normal)
            : Round(shape, origin, direction, out distance, out normal);

    /// <summary>Slab test against a box; the distance is along the unit direction.</summary>
    private static bool Box(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        Vector3 o = box.ToLocal(origin);
        // A direction has no position, so it is only projected onto the axes; turning keeps its
        // length, so distances found in box space hold in the world too.
        Vector3 d = new(Vector3.Dot(direction, box.AxisX), Vector3.Dot(direction, box.AxisY), Vector3.Dot(direction, box.AxisZ));
        Vector3 h = box.HalfExtents;

        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        // Stays -1 when every direction component is below Epsilon, as for a zero direction; no
        // face is entered then.
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // Parallel to this pair of faces: dividing would give huge or undefined values, and
            // the ray stays either outside the slab or within it for its whole length.
            if (MathF.Abs(di) < Epsilon)
            {
                if (MathF.Abs(oi) > hi)
                {
                    return false;
                }

                continue;
            }

            // With hi = 1, oi = -3 and di = 1 the crossings are 2 and 4 and the normal sign is -1;
            // from oi = 3 with di = -1 they come out as 4 and 2, so they are swapped and the sign
            // turns to 1.
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float entrySign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                entrySign = 1f;
            }

            // The ray is inside the box only once it has entered all slabs, so the latest entry
            // gives the distance and the face.
            if (t1 > near)
            {
                near = t1;
                axis = i;
                sign = entrySign;
            }

            far = MathF.Min(far, t2);
            if (near > far)
            {
                return false;
            }
        }

        // An entry behind the origin means the origin is inside: that box is not reported.
        if (axis < 0 || near < 0f)
        {
            return false;
        }

        distance = near;
        normal = (axis == 0 ? box.AxisX : axis == 1 ? box.AxisY : box.AxisZ) * sign;
        return true;
    }

    /// <summary>Against a rounded segment: the cylinder between the ends and the two end spheres.</summary>
    private static bool Round(in WorldShape round, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        // Starts at infinity because each part below accepts a hit only when it is nearer than the
        // distance so far.
        distance = float.PositiveInfinity;
        normal = Vector3.Zero;
        Vector3 a = round.SegmentStart, b = round.SegmentEnd;
        float r = round.Radius;
        // Tested on the whole shape first: a ray starting in the cylinder part can lie outside
        // both end spheres and would otherwise hit one from within.
        if (Vector3.DistanceSquared(Segments.ClosestPointOnSegment(a, b, origin), origin) <= r * r)
        {
            return false;
        }

        bool hit = Sphere(a, r, origin, direction, ref distance, ref normal);
        hit |= Sphere(b, r, origin, direction, ref distance, ref normal);
        float length = round.HalfSegment * 2f;
        if (length > Epsilon)
        {
            Vector3 u = round.AxisY;
            Vector3 w = origin - a;
            // Removing the parts along the axis leaves a ray against a circle of radius r. When qa
            // is near zero the ray runs along the axis, and only the end spheres can be hit.
            Vector3 dp = direction - u * Vector3.Dot(direction, u);
            Vector3 wp = w - u * Vector3.Dot(w, u);
            float qa = dp.LengthSquared(), qb = 2f * Vector3.Dot(wp, dp), qc = wp.LengthSquared() - r * r;
            float disc = qb * qb - 4f * qa * qc;
            if (qa > Epsilon && disc >= 0f)
            {
                // The smaller root is the entry into the endless cylinder; s is its height above
                // the start, and beyond 0 to length the spheres decide. This needs AxisY to run
                // from SegmentStart to SegmentEnd.
                float t = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                float s = Vector3.Dot(w + direction * t, u);
                if (t >= 0f && s >= 0f && s <= length && t < distance)
                {
                    distance = t;
                    normal = Vector3.Normalize(wp + dp * t);
                    hit = true;
                }
            }
        }

        return hit;
    }

    /// <summary>
    /// Solves t² + 2bt + c = 0, which needs a unit direction: a centre 5 ahead with r = 1 gives b =
    /// -5, c = 24 and t = 4. Also returns false, leaving the refs untouched, when the hit is no
    /// nearer than the given distance.
    /// </summary>
    private static bool Sphere(Vector3 center, float r, Vector3 origin, Vector3 direction, ref float distance, ref Vector3 normal)
    {
        Vector3 m = origin - center;
        float b = Vector3.Dot(m, direction), c = m.LengthSquared() - r * r;
        if (c > 0f && b > 0f)
        {
            return false;
        }

        float disc = b * b - c;
        if (disc < 0f)
        {
            return false;
        }

        float t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t >= distance)
        {
            return false;
        }

        distance = t;
        normal = Vector3.Normalize(origin + direction * t - center);
        return true;
    }

    /// <summary>Whether the ray can reach the box at all within the distance; a cheap filter before the shape test.</summary>
    public static bool ReachesBox(Vector3 min, Vector3 max, Vector3 origin, Vector3 inverse, float maxDistance)
    {
        // The inverse holds 1 / direction per component, so each product is the ray distance to
        // one plane.
        float t1 = (min.X - origin.X) * inverse.X, t2 = (max.X - origin.X) * inverse.X;
        float near = MathF.Min(t1, t2), far = MathF.Max(t1, t2);
        t1 = (min.Y - origin.Y) * inverse.Y;
        t2 = (max.Y - origin.Y) * inverse.Y;
        near = MathF.Max(near, MathF.Min(t1, t2));
        far = MathF.Min(far, MathF.Max(t1, t2));
        t1 = (min.Z - origin.Z) * inverse.Z;
        t2 = (max.Z - origin.Z) * inverse.Z;
        near = MathF.Max(near, MathF.Min(t1, t2));
        far = MathF.Min(far, MathF.Max(t1, t2));
        // A zero direction component with the origin exactly on a plane gives 0 × infinity, a NaN;
        // it counts as reached, leaving the decision to the shape test.
        return !(far < 0f || near > far || near > maxDistance) || float.IsNaN(near) || float.IsNaN(far);
    }
}
