/*
 * Reads the GUI commands of the last frame to check what the open debug menu draws, and clicks at
 * drawn positions to check what its buttons do. Most tests build a page of their own, open the
 * menu, push the page with NavigateTo and step a frame before they look at commands or texts. The
 * step matters because the commands and the labels Click searches for come from a frame already
 * drawn. Presses are observed through counters captured by the button actions.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Gui;
using Platform.Maths;
using Platform.Rendering;
using Platform.UI;

namespace QuelmEngine.Tests.Debug.Menu;

/// <summary>What the open menu draws in the frame's GUI pass, and what its presses do.</summary>
public sealed class QuelmDebugMenuDrawingTests
{
    [Fact]
    public void The_veil_darkens_the_whole_window_and_keeps_clicks_from_the_hud_beneath()
    {
        int hudClicks = 0;
        // The button fills the whole window, so a click that gets past the menu is counted
        // wherever it lands. The first click, made with the menu closed, proves that the button
        // works.
        using var menu = new MenuWorld(beforeManager: w => HudButton(w).AddClickHandler(() => hudClicks++));
        menu.Click(new Vector2(640f, 200f));
        Assert.Equal(1, hudClicks);

        menu.Open();
        // The veil is the first command, so the rest of the menu is drawn over it. Its black
        // texture at 0.75 alpha lets a quarter of the picture beneath show through.
        GuiDrawCommand veil = menu.Gui.Commands[0];
        Assert.Equal(new RectF(0f, 0f, 1280f, 720f), veil.Rect);
        Assert.Equal(new ColorF(1f, 1f, 1f, 0.75f), veil.Color);
        Assert.Equal(ColorF.Black, veil.Texture!.Read(0, 0));
        menu.Click(new Vector2(640f, 200f));
        menu.Click(new Vector2(640f, 700f));

        Assert.Equal(1, hudClicks);
        // The menu's own tint and theme must not remain set after its pass, or later GUI drawing
        // would take them on.
        Assert.Equal(ColorF.White, menu.Gui.Tint);
        Assert.NotSame(menu.Manager._debugMenuSkin, menu.Gui.Theme);
    }

    [Fact]
    public void Blank_cells_fill_the_visible_grid_at_half_alpha_and_take_no_press()
    {
        using var menu = new MenuWorld();
        menu.Open();
        Texture button = menu.Manager._debugMenuSkin!.PushButton.Backdrop!;
        GuiDrawCommand[] cells = menu.Gui.Commands.Where(c => c.Texture == button).ToArray();

        Assert.Equal(24, cells.Length);
        // The main page has 7 real buttons at full alpha, followed by 17 blank cells at half
        // alpha, which makes the 24 cells of the visible grid.
        Assert.Equal(Enumerable.Repeat(1f, 7).Concat(Enumerable.Repeat(0.5f, 17)), cells.Select(c => c.Color.A));
        // The last cell is a blank one, so the click must leave the main page on top.
        menu.Click(cells[^1].Rect.Center);
        Assert.Equal("MAIN DEBUG MENU", menu.Top._debugMenuName);
        Assert.DoesNotContain(menu.Framework.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_page_of_thirty_buttons_scrolls_to_its_last_button()
    {
        using var menu = new MenuWorld();
        var page = new QuelmDebugMenu("MANY", false);
        int pressed = -1;
        // The page brings its own "..." button, so 29 more make thirty.
        for (int i = 1; i < 30; i++)
        {
            // The copy is needed because a for loop has a single variable for all its rounds.
            // Without it each action would report 30, the value after the loop.
            int index = i;
            page.AddButton(new QuelmDebugMenuButton(page, "B" + i, () => pressed = index));
        }

        menu.Open();
        QuelmDebugMenuManager.NavigateTo(page);
        menu.Step();
        Texture bar = menu.Manager._debugMenuSkin!.TallBarThumb.Backdrop!;
        Assert.Contains(menu.Gui.Commands, c => c.Texture == bar);
        // Thirty buttons in rows of six give five rows of 65.75 with four gaps of 5 between them:
        // 328.75 + 20 = 348.75.
        Assert.Equal(5f * 65.75f + 4f * 5f, page._buttonRect.Height, 3);

        // The pointer is placed without being held, so the wheel has a position to act at and no
        // button is pressed.
        menu.World.Input.SetPointer(new Vector2(600f, 100f), held: false);
        menu.World.Input.AddWheel(-10f);
        menu.Step(2);
        // The scroll stops at the end of the content: 348.75 less the 288 that is visible leaves
        // 60.75.
        Assert.Equal(page._buttonRect.Height - 288f, page._buttonScrollPosition.Y, 3);
        menu.Click("B29");
        Assert.Equal(29, pressed);
    }

    [Fact]
    public void A_press_runs_once_and_a_button_with_an_action_and_a_page_runs_only_the_action()
    {
        using var menu = new MenuWorld();
        var page = new QuelmDebugMenu("PAGE", false);
        int presses = 0;
        // The label is a function of the counter, so the drawn text itself shows how often the
        // action ran.
        var both = new QuelmDebugMenuButton(page, () => "both " + presses, () => presses++) { _navigateToOnPress = new QuelmDebugMenu("ELSEWHERE", false) };
        page.AddButton(both);
        menu.Open();
        QuelmDebugMenuManager.NavigateTo(page);
        menu.Step();

        menu.Click("both 0");
        // The extra frames would raise the counter further if the press were handled again.
        menu.Step(3);

        Assert.Equal(1, presses);
        Assert.Same(page, menu.Top);
        Assert.Contains("both 1", menu.Texts);
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_pass_and_the_grid_go_on()
    {
        using var menu = new MenuWorld();
        var page = new QuelmDebugMenu("PAGE", false);
        int after = 0;
        page.AddButton(new QuelmDebugMenuButton(page, "boom", () => throw new InvalidOperationException("boom")));
        page.AddButton(new QuelmDebugMenuButton(page, "after", () => after++));
        menu.Open();
        QuelmDebugMenuManager.NavigateTo(page);
        menu.Step();

        menu.Click("boom");
        Assert.Contains("after", menu.Texts);
        menu.Click("after");

        Assert.Equal(1, after);
        // Single fails on none and on more than one, so it also shows that the action did not run
        // again in later frames.
        Assert.Single(menu.Framework.Log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("boom", StringComparison.Ordinal));
        Assert.DoesNotContain(menu.Framework.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_written_info_text_shows_for_one_pass_on_a_refreshed_page_and_stays_on_a_page_without_a_function()
    {
        using var menu = new MenuWorld();
        var refreshed = new QuelmDebugMenu("REFRESHED", continuouslyRefreshInfoText: true);
        refreshed.AddInfoTextFunction(() => "own text", addTextRefreshButton: false);
        var plain = new QuelmDebugMenu("PLAIN", false);
        menu.Open();

        QuelmDebugMenuManager.NavigateTo(refreshed);
        // The written text wins over the page's function for the next pass only. The pass after
        // that asks the function again and "own text" returns.
        refreshed._pInfoText = "written";
        menu.Step();
        Assert.Contains("written", menu.Texts);
        menu.Step();
        Assert.DoesNotContain("written", menu.Texts);
        Assert.Contains("own text", menu.Texts);

        QuelmDebugMenuManager.NavigateTo(plain);
        plain._pInfoText = "kept";
        menu.Step(3);
        Assert.Contains("kept", menu.Texts);
        // With no function to replace it, the text stays until it is set to null.
        plain._pInfoText = null;
        menu.Step();
        Assert.DoesNotContain("kept", menu.Texts);
    }

    [Fact]
    public void A_none_info_text_shows_an_empty_area()
    {
        using var menu = new MenuWorld();
        var page = new QuelmDebugMenu("NONE", false);
        page.AddInfoTextFunction(static () => null, addTextRefreshButton: true);
        menu.Open();
        QuelmDebugMenuManager.NavigateTo(page);
        menu.Step();
        menu.Click("Refresh Info");

        Assert.Equal("", page._debugText);
        // A null result becomes an empty string but still counts as defined text, so the page
        // keeps its text area.
        Assert.True(page._hasTextDefined);
        Assert.DoesNotContain(menu.Framework.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void Without_developer_tools_an_opened_page_is_never_drawn()
    {
        using var menu = new MenuWorld(developer: false);
        // Opening the page is still accepted without developer tools. What is missing is the
        // drawing, so the command list stays empty.
        QuelmDebugMenuManager.NavigateTo(new QuelmDebugMenu("PAGE", false));
        menu.Step(3);

        Assert.Empty(menu.Gui.Commands);
    }

    private static UiButton HudButton(World world)
    {
        var canvas = new SceneObject(world, "HUD");
        canvas.Attach<UiRect>();
        canvas.Attach<UiCanvas>();
        var target = new SceneObject(world, "Button", canvas.Transform);
        UiRect rect = target.Attach<UiRect>();
        // Anchors from corner to corner with no extra size stretch the button over its whole
        // parent canvas.
        rect.AnchorLow = Vector2.Zero;
        rect.AnchorHigh = Vector2.One;
        rect.SizeBeyondAnchors = Vector2.Zero;
        target.Attach<UiImage>();
        return target.Attach<UiButton>();
    }
}
