using Platform.Maths;
using Platform.Resources;

namespace Platform.Text;

/// <summary>
/// A colour-gradient preset: four corner colours multiplied into the glyph colours across a label's text bounds.
/// Equal left and right colours make a vertical gradient.
/// </summary>
public sealed class TextGradient : DataAsset
{
    public ColorF TopLeft = ColorF.White;
    public ColorF TopRight = ColorF.White;
    public ColorF BottomLeft = ColorF.White;
    public ColorF BottomRight = ColorF.White;

    public static TextGradient Vertical(ColorF top, ColorF bottom) =>
        new() { TopLeft = top, TopRight = top, BottomLeft = bottom, BottomRight = bottom };

    /// <summary>The colour at (u, v) of the bounds: u 0 left to 1 right, v 0 top to 1 bottom.</summary>
    public ColorF At(float u, float v)
    {
        ColorF top = ColorF.Lerp(TopLeft, TopRight, u);
        ColorF bottom = ColorF.Lerp(BottomLeft, BottomRight, u);
        return ColorF.Lerp(top, bottom, v);
    }
}
