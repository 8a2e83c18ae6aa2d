/*
 * Gathers the looks that ImmediateGui's widgets fall back on when a call passes none. ImmediateGui
 * calls CreateDefault when its theme is first read unset, or when null is assigned, and keeps the
 * result, so a look replaced here shows in later draws.
 */
using Platform.Maths;
using Platform.Rendering;
using Platform.Text;

namespace Platform.Gui;

/// <summary>The styles the GUI's widgets draw with. The default is a plain dark look; scroll bars are 16 pixels thick.</summary>
public sealed class GuiTheme
{
    public GuiLook Panel = new();
    public GuiLook PushButton = new();
    public GuiLook Caption = new();
    public GuiLook EditLine = new();
    public GuiLook EditBlock = new();
    /// <summary>
    /// OpenScroll reads PinnedHeight as the horizontal bar's thickness and uses 16 when it is not
    /// above 0.
    /// </summary>
    public GuiLook WideBar = new();
    /// <summary>
    /// Bar draws the thumb as thick as its track and at least 8 long: a view of 100 over content of
    /// 400 on a track of 100 gives 25.
    /// </summary>
    public GuiLook WideBarThumb = new();
    /// <summary>
    /// PinnedWidth also sets the width a flow scroll holds back from its content, even while no bar
    /// shows.
    /// </summary>
    public GuiLook TallBar = new();
    public GuiLook TallBarThumb = new();
    public GuiLook WideSlider = new();
    public GuiLook WideSliderThumb = new();
    public GuiLook TallSlider = new();
    public GuiLook TallSliderThumb = new();

    /// <summary>A fresh copy of the default look.</summary>
    public static GuiTheme CreateDefault()
    {
        Texture panel = Texture.Solid(new ColorF(0.08f, 0.09f, 0.11f, 0.82f), "GUI panel");
        Texture button = Texture.Solid(new ColorF(0.28f, 0.31f, 0.36f, 0.95f), "GUI button");
        Texture field = Texture.Solid(new ColorF(0.02f, 0.02f, 0.03f, 0.9f), "GUI field");
        Texture track = Texture.Solid(new ColorF(0.15f, 0.16f, 0.18f, 0.9f), "GUI track");
        Texture thumb = Texture.Solid(new ColorF(0.55f, 0.58f, 0.62f, 1f), "GUI thumb");
        var padding = new GuiInset(6f, 6f, 4f, 4f);
        // What an initialiser leaves out keeps GuiLook's own default, as Caption does with
        // Backdrop and Placement.
        var theme = new GuiTheme
        {
            Panel = new GuiLook { Backdrop = panel, Placement = TextAlign.Top, Inset = padding },
            PushButton = new GuiLook { Backdrop = button, Placement = TextAlign.Center, Inset = padding },
            Caption = new GuiLook { Wraps = true, Inset = new GuiInset(2f, 2f, 2f, 2f) },
            EditLine = new GuiLook { Backdrop = field, Placement = TextAlign.Left, Inset = padding },
            EditBlock = new GuiLook { Backdrop = field, Wraps = true, Inset = padding },
            WideBar = new GuiLook { Backdrop = track, PinnedHeight = 16f },
            WideBarThumb = new GuiLook { Backdrop = thumb, PinnedHeight = 16f },
            TallBar = new GuiLook { Backdrop = track, PinnedWidth = 16f },
            TallBarThumb = new GuiLook { Backdrop = thumb, PinnedWidth = 16f },
            WideSlider = new GuiLook { Backdrop = track, PinnedHeight = 12f },
            WideSliderThumb = new GuiLook { Backdrop = thumb, PinnedWidth = 10f, PinnedHeight = 12f },
            TallSlider = new GuiLook { Backdrop = track, PinnedWidth = 12f },
            TallSliderThumb = new GuiLook { Backdrop = thumb, PinnedWidth = 12f, PinnedHeight = 10f },
        };
        return theme;
    }
}
