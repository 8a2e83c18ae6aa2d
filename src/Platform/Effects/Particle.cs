using System.Numerics;
using Platform.Maths;

namespace Platform.Effects;

/// <summary>One live particle; positions are in the emitter's space (local or world, as the emitter says).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public ColorF StartColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life => Lifetime <= 0f ? 1f : Age / Lifetime;
}
