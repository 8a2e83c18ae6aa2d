using Platform.Maths;

namespace Platform.Rendering;

/// <summary>The sun: light along its object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public ColorF Color = new(1f, 0.96f, 0.88f);

    public float Intensity = 1f;

    /// <summary>The intensity the shading uses: a negative one counts as 0.</summary>
    public float EffectiveIntensity => MathF.Max(0f, Intensity);

    protected internal override void OnEnabled() => World.Rendering.Add(this);

    protected internal override void OnDisabled() => World.Rendering.Remove(this);
}
