using System.Numerics;

namespace Platform.Physics;

/// <summary>A touch between two solid colliders as one side sees it.</summary>
public readonly struct SolidTouch
{
    public SolidTouch(Collider other, Vector3 point, Vector3 normal, float relativeSpeed)
    {
        Other = other;
        Point = point;
        Normal = normal;
        RelativeSpeed = relativeSpeed;
    }

    /// <summary>The other collider: its object, tag, trigger flag and body.</summary>
    public Collider Other { get; }

    /// <summary>The first contact point.</summary>
    public Vector3 Point { get; }

    /// <summary>Points from the other collider towards this side.</summary>
    public Vector3 Normal { get; }

    /// <summary>Speed of the two sides against each other where they touched, before the contact acted.</summary>
    public float RelativeSpeed { get; }
}
