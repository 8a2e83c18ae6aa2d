using System.Numerics;

namespace Platform.Physics;

/// <summary>Project settings of the physics world. The step itself is the frame clock's fixed step.</summary>
public sealed class PhysicsSettings
{
    /// <summary>Every layer but 2, where the tool triggers sit.</summary>
    public const uint DefaultRayMask = ~(1u << 2);

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public int SolverIterations { get; set; } = 8;

    public CollisionMatrix Matrix { get; } = new();

    /// <summary>Overlap left uncorrected, so resting contacts stay touching instead of jittering.</summary>
    public float Slop { get; set; } = 0.005f;

    /// <summary>Closing speed below which nothing bounces.</summary>
    public float BounceThreshold { get; set; } = 1f;

    /// <summary>A body sleeps once its centre and its farthest point have both moved slower than this for the sleep delay.</summary>
    public float SleepSpeed { get; set; } = 0.05f;

    public float SleepDelay { get; set; } = 0.5f;

    public float MaxAngularSpeed { get; set; } = 50f;
}
