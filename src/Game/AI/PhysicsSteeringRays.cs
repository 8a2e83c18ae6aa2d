using System.Numerics;
using Platform.Physics;

namespace Game;

/// <summary>The fan's rays in the physics world: every layer but the tool-trigger layer, triggers ignored.</summary>
public sealed class PhysicsSteeringRays : ISteeringRays
{
    private readonly PhysicsWorld _physics;

    public PhysicsSteeringRays(PhysicsWorld physics) => _physics = physics;

    public bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 point)
    {
        bool hit = _physics.Raycast(origin, direction, out RayHit found, maxDistance, PhysicsSettings.DefaultRayMask);
        distance = hit ? found.Distance : 0f;
        point = hit ? found.Point : Vector3.Zero;
        return hit;
    }
}
