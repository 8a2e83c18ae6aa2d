namespace Platform.Physics;

/// <summary>
/// The physics' view of one transform: the colliders and body on it. The transform reports when its cached world
/// placement goes stale, so the physics refreshes only what moved instead of scanning every collider per query.
/// </summary>
internal sealed class PoseWatch : ITransformWatcher
{
    public PoseWatch(PhysicsWorld physics, Transform transform)
    {
        Physics = physics;
        Transform = transform;
    }

    public PhysicsWorld Physics { get; }

    public Transform Transform { get; }

    public List<Collider> Colliders { get; } = new();

    public RigidBody? Body { get; set; }

    public bool Queued { get; set; }

    /// <summary>Set when code, not the physics' own write-back, moved the transform.</summary>
    public bool MovedByCode { get; set; }

    public bool IsEmpty => Colliders.Count == 0 && Body is null;

    public void WorldPlacementChanged() => Physics.PoseChanged(this);
}
