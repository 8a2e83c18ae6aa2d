using System.Numerics;
using Platform.Maths;

namespace Platform.Physics;

/// <summary>Rays against the colliders where their transforms are now.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider along a ray on the mask's layers (every layer but 2 unless given). Triggers are skipped
    /// unless asked for; a collider holding the origin is skipped; a zero direction or a distance of 0 or less hits nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        uint layerMask = PhysicsSettings.DefaultRayMask, bool hitTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || !VectorMath.IsFinite(origin))
        {
            return false;
        }

        Refresh();
        Vector3 unit = direction / length;
        Vector3 inverse = new(1f / unit.X, 1f / unit.Y, 1f / unit.Z);
        float best = maxDistance;
        Collider? nearest = null;
        Vector3 nearestNormal = Vector3.Zero;
        foreach (Collider collider in _colliders)
        {
            if (!collider.Takes || (collider.IsTrigger && !hitTriggers) || (layerMask & (1u << collider.Owner.Layer)) == 0)
            {
                continue;
            }

            ref WorldShape shape = ref collider.Shape;
            if (!ShapeRays.ReachesBox(shape.Min, shape.Max, origin, inverse, best))
            {
                continue;
            }

            if (ShapeRays.Cast(shape, origin, unit, out float distance, out Vector3 normal) && distance <= best)
            {
                best = distance;
                nearest = collider;
                nearestNormal = normal;
            }
        }

        if (nearest is null)
        {
            return false;
        }

        hit = new RayHit(nearest, best, origin + unit * best, nearestNormal);
        return true;
    }

    public bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, uint layerMask = PhysicsSettings.DefaultRayMask, bool hitTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);
}
