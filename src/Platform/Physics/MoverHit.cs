using System.Numerics;
using Platform.Maths;

namespace Platform.Physics;

/// <summary>A collider a character mover ran into during one move.</summary>
public readonly struct MoverHit
{
    public MoverHit(CharacterMover mover, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        Mover = mover;
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
        Bounds = collider.Shape.Bounds;
    }

    public CharacterMover Mover { get; }

    public Collider Collider { get; }

    /// <summary>The collider's body, if it has one: its kinematic flag can be read and its velocity set.</summary>
    public RigidBody? Body => Collider.AttachedBody;

    public Vector3 Point { get; }

    /// <summary>The surface normal at the hit, facing the mover.</summary>
    public Vector3 Normal { get; }

    /// <summary>The unit direction of the whole move.</summary>
    public Vector3 MoveDirection { get; }

    /// <summary>The length of the whole move asked for.</summary>
    public float MoveLength { get; }

    /// <summary>The collider's world bounds when it was hit.</summary>
    public Bounds Bounds { get; }
}
