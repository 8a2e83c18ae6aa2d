namespace Platform.Effects;

public enum EmitterShape
{
    Point,
    /// <summary>Anywhere in a ball of radius ShapeSize.X, moving outwards.</summary>
    Sphere,
    /// <summary>From the point along +Z, spread up to ConeAngle degrees.</summary>
    Cone,
    /// <summary>Anywhere in a box of ShapeSize, moving along +Z.</summary>
    Box,
}

public enum SimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,
    /// <summary>Particles stay where they were born.</summary>
    World,
}

public enum ParticleBlend
{
    Alpha,
    Additive,
}

/// <summary>What happens once an effect has stopped and its last particle died.</summary>
public enum StopAction
{
    None,
    Deactivate,
    Destroy,
}

/// <summary>A number of particles emitted at once, a time after the effect (or each loop) began.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
