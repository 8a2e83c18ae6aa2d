using Platform.Maths;
using Platform.Text;
using Platform.Textures;

namespace Platform.Gui;

/// <summary>Space kept free inside a style's rectangle, in pixels.</summary>
public record struct GuiPadding(float Left, float Right, float Top, float Bottom);

/// <summary>
/// How an immediate-GUI element looks: font, size, text colour, alignment, background, rich text and wrapping,
/// padding, and a fixed width and height (0 for none).
/// </summary>
public sealed class GuiStyle
{
    public SystemFont? Font;

    /// <summary>Used when no font is set, or to size the set font's family differently.</summary>
    public int FontSize = 14;

    public ColorF TextColor = ColorF.White;

    public TextAlign Alignment = TextAlign.TopLeft;

    public PixelTexture? Background;

    public bool RichText;

    public bool WordWrap;

    public GuiPadding Padding;

    public float FixedWidth;

    public float FixedHeight;

    public string Family => Font?.Family ?? Text.FontLookup.ProportionalFallback;

    public int PixelSize => Font?.Size ?? FontSize;

    public GuiStyle Copy() => (GuiStyle)MemberwiseClone();
}
