namespace Platform.Cameras;

/// <summary>
/// A rule a virtual camera runs each frame it is live or blending: positioning behaviours move it, aiming
/// behaviours turn it. <paramref name="placeAtOnce"/> asks for the wanted pose without damping (a camera just made live).
/// </summary>
public abstract class CameraBehaviour
{
    public abstract void Apply(VirtualCamera camera, float deltaTime, bool placeAtOnce);

    /// <summary>A copy with the same settings, for a cloned camera: tuning one must not retune the other.</summary>
    internal CameraBehaviour Copy() => (CameraBehaviour)MemberwiseClone();
}
