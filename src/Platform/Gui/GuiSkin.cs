/*
 * Holds one replaceable style per kind of widget and builds the default set. The field
 * initialisers give bare styles with no background and no fixed size, so a skin made with new
 * alone looks different from the one CreateDefault returns. CreateDefault first makes five solid
 * textures, then hands them to the styles, several of which share one. Bars and slider tracks fix
 * only their thickness, while slider thumbs fix both width and height.
 */
using Platform.Maths;
using Platform.Text;
using Platform.Textures;

namespace Platform.Gui;

/// <summary>The styles the GUI's widgets draw with. The default is a plain dark look; scroll bars are 16 pixels thick.</summary>
public sealed class GuiSkin
{
    public GuiStyle Box = new();
    public GuiStyle Button = new();
    public GuiStyle Label = new();
    public GuiStyle TextField = new();
    public GuiStyle TextArea = new();
    public GuiStyle HorizontalScrollbar = new();
    public GuiStyle HorizontalScrollbarThumb = new();
    public GuiStyle VerticalScrollbar = new();
    public GuiStyle VerticalScrollbarThumb = new();
    public GuiStyle HorizontalSlider = new();
    public GuiStyle HorizontalSliderThumb = new();
    public GuiStyle VerticalSlider = new();
    public GuiStyle VerticalSliderThumb = new();

    /// <summary>A fresh copy of the default look.</summary>
    public static GuiSkin CreateDefault()
    {
        // An alpha below 1 lets what lies behind a box show through; of the five colours only the
        // thumb's is fully opaque.
        PixelTexture panel = PixelTexture.Solid(new ColorF(0.08f, 0.09f, 0.11f, 0.82f), "GUI panel");
        PixelTexture button = PixelTexture.Solid(new ColorF(0.28f, 0.31f, 0.36f, 0.95f), "GUI button");
        PixelTexture field = PixelTexture.Solid(new ColorF(0.02f, 0.02f, 0.03f, 0.9f), "GUI field");
        // Shared by the four bar and slider tracks, as the thumb texture is by their thumbs.
        // Giving one style another Background leaves the other three as they were.
        PixelTexture track = PixelTexture.Solid(new ColorF(0.15f, 0.16f, 0.18f, 0.9f), "GUI track");
        PixelTexture thumb = PixelTexture.Solid(new ColorF(0.55f, 0.58f, 0.62f, 1f), "GUI thumb");
        // The order is left, right, top, bottom: 6 pixels at each side, 4 above and below.
        // GuiPadding is a struct, so each style gets its own copy.
        var padding = new GuiPadding(6f, 6f, 4f, 4f);
        var skin = new GuiSkin
        {
            Box = new GuiStyle { Background = panel, Alignment = TextAlign.Top, Padding = padding },
            Button = new GuiStyle { Background = button, Alignment = TextAlign.Center, Padding = padding },
            Label = new GuiStyle { WordWrap = true, Padding = new GuiPadding(2f, 2f, 2f, 2f) },
            TextField = new GuiStyle { Background = field, Alignment = TextAlign.Left, Padding = padding },
            TextArea = new GuiStyle { Background = field, WordWrap = true, Padding = padding },
            HorizontalScrollbar = new GuiStyle { Background = track, FixedHeight = 16f },
            HorizontalScrollbarThumb = new GuiStyle { Background = thumb, FixedHeight = 16f },
            VerticalScrollbar = new GuiStyle { Background = track, FixedWidth = 16f },
            VerticalScrollbarThumb = new GuiStyle { Background = thumb, FixedWidth = 16f },
            HorizontalSlider = new GuiStyle { Background = track, FixedHeight = 12f },
            HorizontalSliderThumb = new GuiStyle { Background = thumb, FixedWidth = 10f, FixedHeight = 12f },
            VerticalSlider = new GuiStyle { Background = track, FixedWidth = 12f },
            VerticalSliderThumb = new GuiStyle { Background = thumb, FixedWidth = 12f, FixedHeight = 10f },
        };
        return skin;
    }
}
