using Platform.Maths;

namespace Platform.Cameras;

/// <summary>
/// Fires camera shakes. Each impulse adds decaying noise on top of every director's final pose, on game time;
/// impulses add up, and the same seed of the random source repeats them exactly.
/// </summary>
public sealed class ShakeSource : Component
{
    public float PositionAmplitude = 0.3f;

    /// <summary>In degrees.</summary>
    public float RotationAmplitude = 1f;

    /// <summary>In hertz.</summary>
    public float Frequency = 15f;

    /// <summary>In seconds.</summary>
    public float Duration = 0.4f;

    public void FireImpulse() => World.CameraRig.Add(new ShakeImpulse(World.Time.GameTimeExact, this, RandomSource.Shared));
}
