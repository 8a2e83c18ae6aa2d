using Platform.Maths;

namespace Platform.Effects;

public enum OutlineMode
{
    /// <summary>Drawn over everything, hidden parts included.</summary>
    AllParts,
    VisibleOnly,
    HiddenOnly,
}

/// <summary>
/// An outline around the object's meshes (its renderers and those below it), drawn after the opaque meshes as the
/// mesh again, pushed out along its normals by an amount that keeps about <see cref="Width"/> pixels on screen.
/// Switch it with <see cref="Component.Enabled"/>.
/// </summary>
public sealed class Outline : Component
{
    public OutlineMode Mode = OutlineMode.AllParts;

    public ColorF Color = ColorF.White;

    /// <summary>Roughly in pixels.</summary>
    public float Width = 3f;

    protected internal override void OnEnabled() => World.Effects.Add(this);

    protected internal override void OnDisabled() => World.Effects.Remove(this);
}
