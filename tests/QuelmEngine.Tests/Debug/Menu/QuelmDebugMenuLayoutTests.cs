/*
 * Checks the debug menu's layout by building a MenuWorld of a given window size and reading the
 * manager's rectangles, text styles and skin directly. Cells come from GetButtonPosition and are
 * measured from the corner of the button area, not of the window. Tests that need a page's content
 * size open the menu first, and the resize test then runs another frame so the manager can react
 * to the new size. Computed cells are compared through AssertNear, because a sixth of the width is
 * not always an exact float.
 */
using System.Numerics;
using Platform.Gui;
using Platform.Maths;

namespace QuelmEngine.Tests.Debug.Menu;

/// <summary>The menu's areas, grid, fonts and scroll bars at the two window sizes the game must read well at.</summary>
public sealed class QuelmDebugMenuLayoutTests
{
    /// <summary>
    /// With 5 of spacing around and between cells, 1280 wide gives (1280 - 7 * 5) / 6 = 207.5, and
    /// the 288 high area gives (288 - 5 * 5) / 4 = 65.75. Position 7 is column 1 of row 1, so x = 5
    /// + 207.5 + 5 = 217.5 and y = 5 + 65.75 + 5 = 75.75.
    /// </summary>
    public static TheoryData<int, int, int, RectF> GridCells => new()
    {
        { 1280, 720, 0, new RectF(5f, 5f, 207.5f, 65.75f) },
        { 1280, 720, 5, new RectF(1067.5f, 5f, 207.5f, 65.75f) },
        { 1280, 720, 7, new RectF(217.5f, 75.75f, 207.5f, 65.75f) },
        { 1280, 720, 23, new RectF(1067.5f, 217.25f, 207.5f, 65.75f) },
        { 1920, 1080, 0, new RectF(5f, 5f, 1885f / 6f, 101.75f) },
        { 1920, 1080, 7, new RectF(10f + 1885f / 6f, 111.75f, 1885f / 6f, 101.75f) },
        { 1920, 1080, 23, new RectF(30f + 5f * 1885f / 6f, 325.25f, 1885f / 6f, 101.75f) },
    };

    [Theory]
    [MemberData(nameof(GridCells))]
    public void Grid_positions_split_the_button_area_into_six_by_four_cells_with_spacing(int width, int height, int position, RectF expected)
    {
        using var menu = new MenuWorld(width, height);

        RectF cell = menu.Manager.GetButtonPosition(position, null);

        AssertNear(expected, cell);
        Assert.Equal(new RectF(0f, 0.6f * height, width, 0.4f * height), menu.Manager._menuButtonArea);
    }

    /// <summary>
    /// The sizes are whole numbers, so they need not grow by exactly 1.5 with the height: 15
    /// becomes 22 and 16 becomes 25.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 26, 15, 16, 18f)]
    [InlineData(1920, 1080, 39, 22, 25, 28f)]
    public void Fonts_and_scroll_bars_scale_with_the_screen_height_and_contents_leave_room_for_a_bar(int width, int height, int title, int info, int button, float bar)
    {
        using var menu = new MenuWorld(width, height);
        QuelmDebugMenuManager manager = menu.Manager;

        Assert.Equal((title, info, button), (manager._titleTextStyle.PixelSize, manager._infoTextStyle.PixelSize, manager._buttonTextStyle.PixelSize));
        Assert.Equal("Droid Sans Mono", manager._infoTextStyle.Family);
        Assert.Equal(bar, manager._pScrollBarWidth);
        GuiTheme skin = manager._debugMenuSkin!;
        // Vertical bars are pinned in width and horizontal ones in height, so each pair of checks
        // covers the bar's thickness, not its length.
        Assert.Equal([bar, bar, bar, bar], new[] { skin.TallBar.PinnedWidth, skin.TallBarThumb.PinnedWidth, skin.TallSlider.PinnedWidth, skin.TallSliderThumb.PinnedWidth });
        Assert.Equal([bar, bar, bar, bar], new[] { skin.WideBar.PinnedHeight, skin.WideBarThumb.PinnedHeight, skin.WideSlider.PinnedHeight, skin.WideSliderThumb.PinnedHeight });
        // The info area starts below a strip of 8% of the height and fills 52%, inset by 5 on each
        // side. At 720 that is y = 62.6 and height 364.4, which ends above the button area at 432.
        Assert.Equal(new RectF(5f, 0.08f * height + 5f, width - 10f, 0.52f * height - 10f), manager._infoTextDisplayArea);

        menu.Open();
        QuelmDebugMenu main = menu.Top;
        RectF lastCell = manager.GetButtonPosition(main._pButtons.Count - 1, main);
        // Cells 0 and 5 are the ends of the first row, so together they span the full row: 1270 at
        // 1280 wide. Taking off the bar of 18 and a gap of 5 leaves a content width of 1247.
        RectF grid = manager.GetButtonPosition(0, main).Combine(manager.GetButtonPosition(5, main));
        Assert.Equal(grid.Width - bar - 5f, main._buttonRect.Width, 3);
        Assert.Equal(lastCell.YMax - 5f, main._buttonRect.Height, 3);
    }

    [Fact]
    public void A_single_column_page_lays_one_button_per_row_as_wide_as_the_area_less_the_spacing()
    {
        using var menu = new MenuWorld();
        var page = new QuelmDebugMenu("LIST", false) { _pIsSingleColumn = true };
        // The page already holds its back button at position 0, so this one lands at position 1.
        page.AddButton(new QuelmDebugMenuButton(page, "second", () => { }));
        menu.Open();
        QuelmDebugMenuManager.NavigateTo(page);

        RectF first = menu.Manager.GetButtonPosition(0, page);
        RectF second = menu.Manager.GetButtonPosition(1, page);

        AssertNear(new RectF(5f, 5f, 1270f, 65.75f), first);
        AssertNear(new RectF(5f, 75.75f, 1270f, 65.75f), second);
    }

    [Fact]
    public void A_resize_while_open_lays_out_again_rescales_the_fonts_and_sends_every_stacked_page_to_the_top()
    {
        using var menu = new MenuWorld();
        var tall = new QuelmDebugMenu("TALL", false);
        tall.AddInfoTextFunction(() => string.Join(QuelmDebugMenu.NEW_LINE, Enumerable.Range(0, 200)), addTextRefreshButton: false);
        // Forty buttons and the back button fill seven rows of six while four fit, so the grid has
        // something to scroll.
        for (int i = 0; i < 40; i++)
        {
            tall.AddButton(new QuelmDebugMenuButton(tall, "B" + i, () => { }));
        }

        menu.Open();
        QuelmDebugMenu main = menu.Top;
        QuelmDebugMenuManager.NavigateTo(tall);
        // The main page lies under the tall one, so its offsets are set by hand; the resize must
        // clear them although the page is not on top.
        main._buttonScrollPosition = new Vector2(0f, 30f);
        main._infoScrollPosition = new Vector2(0f, 40f);
        menu.World.Input.AddWheel(-3f);
        // The pointer's y counts up from the bottom edge here: 100 is 620 from the top, inside the
        // grid that starts at 432.
        menu.World.Input.SetPointer(new Vector2(600f, 100f), held: false);
        menu.Step(2);
        Assert.True(tall._buttonScrollPosition.Y > 0f, "the wheel over the grid scrolls it");

        menu.World.Screen.SetSize(1920, 1080);
        menu.Step();

        Assert.Equal((Vector2.Zero, Vector2.Zero), (main._buttonScrollPosition, main._infoScrollPosition));
        Assert.Equal(Vector2.Zero, tall._buttonScrollPosition);
        Assert.Equal((39, 22, 25), (menu.Manager._titleTextStyle.PixelSize, menu.Manager._infoTextStyle.PixelSize, menu.Manager._buttonTextStyle.PixelSize));
        Assert.Equal(new RectF(0f, 648f, 1920f, 432f), menu.Manager._menuButtonArea);
        // A row spans 1920 - 10 = 1910, less the new bar width of 28 and the gap of 5.
        Assert.Equal(1910f - 28f - 5f, tall._buttonRect.Width, 2);
    }

    private static void AssertNear(RectF expected, RectF actual)
    {
        Assert.True(
            Near(expected.X, actual.X) && Near(expected.Y, actual.Y) && Near(expected.Width, actual.Width) && Near(expected.Height, actual.Height),
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The allowance grows with the value to follow float precision: about 0.0117 for 1067.5, and
    /// still 0.001 when zero is expected.
    /// </summary>
    private static bool Near(float expected, float actual) => Math.Abs(expected - actual) <= 1e-3f + 1e-5f * Math.Abs(expected);
}
