using System.Numerics;

namespace Platform.Physics;

/// <summary>The nearest collider a ray met.</summary>
public readonly struct RayHit
{
    public RayHit(Collider collider, float distance, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Distance = distance;
        Point = point;
        Normal = normal;
    }

    public Collider Collider { get; }

    public RigidBody? Body => Collider.AttachedBody;

    public float Distance { get; }

    public Vector3 Point { get; }

    /// <summary>The surface normal at the hit, facing the ray's origin side.</summary>
    public Vector3 Normal { get; }
}
