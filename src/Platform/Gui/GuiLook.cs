using Platform.Maths;
using Platform.Rendering;
using Platform.Text;

namespace Platform.Gui;

/// <summary>Space kept free inside a style's rectangle, in pixels.</summary>
public record struct GuiInset(float Left, float Right, float Top, float Bottom);

/// <summary>
/// How an immediate-GUI element looks: font, size, text colour, alignment, background, rich text and wrapping,
/// padding, and a fixed width and height (0 for none).
/// </summary>
public sealed class GuiLook
{
    public SystemFont? Typeface;

    /// <summary>Used when no font is set, or to size the set font's family differently.</summary>
    public int TextSize = 14;

    public ColorF Ink = ColorF.White;

    public TextAlign Placement = TextAlign.TopLeft;

    public Texture? Backdrop;

    public bool ReadsTags;

    public bool Wraps;

    public GuiInset Inset;

    public float PinnedWidth;

    public float PinnedHeight;

    public string Family => Typeface?.Family ?? Text.FontLookup.ProportionalFallback;

    public int PixelSize => Typeface?.Size ?? TextSize;

    public GuiLook Copy() => (GuiLook)MemberwiseClone();
}
