using System.Numerics;

namespace Platform.Maths;

/// <summary>The plane Normal . p + Distance = 0 with a unit normal; the normal's side is the positive one.</summary>
public struct Plane3D
{
    // Rays whose direction is this close to lying in the plane count as parallel.
    private const float ParallelEpsilon = 1e-6f;

    public Plane3D(Vector3 normal, float distance)
    {
        Normal = VectorMath.SafeNormalize(normal);
        Distance = distance;
    }

    public Vector3 Normal { get; private set; }

    public float Distance { get; private set; }

    public readonly Plane3D Flipped => new(-Normal, -Distance);

    public static Plane3D FromNormalAndPoint(Vector3 normal, Vector3 point)
    {
        var plane = default(Plane3D);
        plane.SetNormalAndPosition(normal, point);
        return plane;
    }

    /// <summary>
    /// The plane through three points; they wind clockwise seen from the normal's side of our left-handed
    /// world, so normal = normalise((b - a) x (c - a)).
    /// </summary>
    public static Plane3D FromPoints(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 normal = VectorMath.SafeNormalize(Vector3.Cross(b - a, c - a));
        return new Plane3D(normal, -Vector3.Dot(normal, a));
    }

    public void SetNormalAndPosition(Vector3 normal, Vector3 point)
    {
        Normal = VectorMath.SafeNormalize(normal);
        Distance = -Vector3.Dot(Normal, point);
    }

    /// <summary>Signed distance: positive on the normal's side.</summary>
    public readonly float GetDistanceToPoint(Vector3 p) => Vector3.Dot(Normal, p) + Distance;

    /// <summary>True on the normal's side (points on the plane are not).</summary>
    public readonly bool GetSide(Vector3 p) => GetDistanceToPoint(p) > 0f;

    public readonly Vector3 ClosestPointOnPlane(Vector3 p) => p - Normal * GetDistanceToPoint(p);

    /// <summary>
    /// True when the ray meets the plane ahead of its origin, with enter the distance along the ray. A ray
    /// parallel to the plane gives false and 0; a plane behind the origin gives false with the negative
    /// distance, so callers can still tell how far behind it lies.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.Direction, Normal);
        if (MathF.Abs(along) < ParallelEpsilon)
        {
            enter = 0f;
            return false;
        }

        enter = -GetDistanceToPoint(ray.Origin) / along;
        return enter > 0f;
    }
}
