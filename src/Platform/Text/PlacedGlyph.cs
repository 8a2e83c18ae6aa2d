using Platform.Maths;

namespace Platform.Text;

/// <summary>
/// A laid-out glyph or inline sprite: its pen position from the box's top-left (y down, X the glyph's left edge,
/// Y its line's top), its advance and the line height.
/// </summary>
public struct PlacedGlyph
{
    public int CodePoint;
    public int SpriteIndex;
    public bool SpriteTint;
    public bool HasColor;
    public ColorF Color;
    public int Link;
    public float X;
    public float Y;
    public float Advance;
    public int Line;

    public readonly bool IsSprite => SpriteIndex >= 0;

    /// <summary>Whether it leaves ink: spaces, tabs and line controls do not.</summary>
    public readonly bool IsVisible => IsSprite || (CodePoint > ' ' && CodePoint != 0xA0);
}
