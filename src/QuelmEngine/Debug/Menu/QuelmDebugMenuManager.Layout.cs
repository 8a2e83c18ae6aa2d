using Platform.Gui;
using Platform.Maths;
using Platform.Rendering;

namespace QuelmEngine;

/// <summary>
/// The menu's screen areas, font sizes and scroll-bar thickness, scaled from a virtual screen height. They are
/// computed when the menu initialises and again when the screen size changes while it is open, never per frame.
/// </summary>
public sealed partial class QuelmDebugMenuManager
{
    internal RectF _infoTextDisplayArea;
    internal float _titleTextFontHeight = -1f;
    internal float _infoTextFontHeight = -1f;
    internal float _buttonTextFont = -1f;
    internal float _lastScreenWidth = -1f;
    internal float _lastScreenHeight = -1f;

    public RectF _menuTitleArea { get; private set; }

    public RectF _menuInfoDisplayArea { get; private set; }

    public RectF _menuButtonArea { get; private set; }

    public float _pVirtualSizeScale => World.Screen.Height / _virtualScreenHeight;

    /// <summary>The scroll-bar thickness at this screen height, in whole pixels.</summary>
    public float _pScrollBarWidth => MathF.Floor(World.Screen.Height / _virtualScreenHeight * _scrollBarWidth);

    /// <summary>How much narrower than their area text contents are, so a vertical bar needs no horizontal one.</summary>
    internal float _pContentInset => _pScrollBarWidth + TEXT_AREA_PADDING;

    /// <summary>
    /// The rectangle of a grid position in the button area's coordinates, for the page's column and row counts (the
    /// manager's without a page). Positions past the visible rows extend the grid downwards.
    /// </summary>
    public RectF GetButtonPosition(int position, QuelmDebugMenu? menu)
    {
        int columns = Math.Max(1, menu?._pColumnCount ?? _buttonColoumns);
        int rows = Math.Max(1, menu?._pRowCount ?? _buttonRows);
        float s = _buttonSpacing;
        RectF area = _menuButtonArea;
        float width = (area.Width - s * (columns + 1)) / columns;
        float height = (area.Height - s * (rows + 1)) / rows;
        return new RectF(s + (width + s) * (position % columns), s + (height + s) * (position / columns), width, height);
    }

    private void LayOut()
    {
        float width = World.Screen.Width;
        float height = World.Screen.Height;
        _menuTitleArea = ToPixels(_titleArea, width, height);
        _menuInfoDisplayArea = ToPixels(_infoDisplayArea, width, height);
        _menuButtonArea = ToPixels(_buttonArea, width, height);
        RectF info = _menuInfoDisplayArea;
        _infoTextDisplayArea = new RectF(info.X + TEXT_AREA_PADDING, info.Y + TEXT_AREA_PADDING, info.Width - 2f * TEXT_AREA_PADDING, info.Height - 2f * TEXT_AREA_PADDING);

        float scale = height / _virtualScreenHeight;
        SetPixelSize(_titleTextStyle, scale * _titleTextFontHeight);
        SetPixelSize(_infoTextStyle, scale * _infoTextFontHeight);
        SetPixelSize(_buttonTextStyle, scale * _buttonTextFont);

        float bar = _pScrollBarWidth;
        GuiTheme skin = _debugMenuSkin!;
        skin.TallBar.PinnedWidth = bar;
        skin.TallBarThumb.PinnedWidth = bar;
        skin.WideBar.PinnedHeight = bar;
        skin.WideBarThumb.PinnedHeight = bar;
        skin.TallSlider.PinnedWidth = bar;
        skin.TallSliderThumb.PinnedWidth = bar;
        skin.WideSlider.PinnedHeight = bar;
        skin.WideSliderThumb.PinnedHeight = bar;

        foreach (QuelmDebugMenu page in _navigationStack.ToArray())
        {
            page.RecalculateSizes();
        }

        _lastScreenWidth = width;
        _lastScreenHeight = height;
    }

    private static RectF ToPixels(RectF fractions, float width, float height) =>
        new(fractions.X * width, fractions.Y * height, fractions.Width * width, fractions.Height * height);

    // A font of size 0 cannot be made, so a tiny window keeps one pixel.
    private static void SetPixelSize(GuiLook look, float size)
    {
        int pixels = Math.Max(1, (int)MathF.Floor(size));
        if (look.Typeface is { } font)
        {
            look.Typeface = font with { Size = pixels };
        }
        else
        {
            look.TextSize = pixels;
        }
    }

    private static void AdoptSkinTextures(OwnedAssets owned, GuiTheme skin)
    {
        GuiLook[] looks =
        {
            skin.Panel, skin.PushButton, skin.Caption, skin.EditLine, skin.EditBlock, skin.WideBar, skin.WideBarThumb,
            skin.TallBar, skin.TallBarThumb, skin.WideSlider, skin.WideSliderThumb, skin.TallSlider, skin.TallSliderThumb,
        };
        foreach (GuiLook look in looks)
        {
            if (look.Backdrop is { } texture)
            {
                owned.Adopt(texture);
            }
        }
    }
}
