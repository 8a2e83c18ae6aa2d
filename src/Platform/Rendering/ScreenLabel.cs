using System.Numerics;
using Platform.Maths;

namespace Platform.Rendering;

/// <summary>A small line of text drawn over the frame at a pixel position from the top-left, y down.</summary>
public sealed class ScreenLabel : Component
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public Vector2 Position = new(12f, 12f);

    /// <summary>Text height in logical pixels.</summary>
    public float Size = 22f;

    public ColorF Color = ColorF.White;

    /// <summary>A darker copy drawn one pixel down-right for legibility over the scene.</summary>
    public bool Shadow = true;

    protected internal override void OnEnabled() => World.Rendering.Add(this);

    protected internal override void OnDisabled() => World.Rendering.Remove(this);
}
