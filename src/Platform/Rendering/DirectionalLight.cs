using Platform.Maths;

namespace Platform.Rendering;

/// <summary>The sun: light along its object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public ColorF Color = new(1f, 0.96f, 0.88f);

    public float Intensity = 1f;

    protected internal override void OnEnabled() => World.Rendering.Add(this);

    protected internal override void OnDisabled() => World.Rendering.Remove(this);
}
