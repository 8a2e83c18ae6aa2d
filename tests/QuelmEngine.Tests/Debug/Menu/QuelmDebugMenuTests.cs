/*
 * Exercises debug pages and their buttons as plain objects, with a FrameworkWorld for services
 * such as the log but no menu manager. The tests call Show, Hide, Press and RefreshText by hand,
 * in the role the manager plays when a menu is open, and read the resulting texts, ids and flags.
 * Since no manager exists, presses that navigate have no effect, which lets the tests look at
 * actions and texts alone. The root page test works on the manager's static list and relies on
 * that list being empty at its start.
 */
namespace QuelmEngine.Tests.Debug.Menu;

/// <summary>The page model that subsystems build their debug pages from, before any menu exists.</summary>
public sealed class QuelmDebugMenuTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own world and
    /// Dispose ends it.
    /// </summary>
    private readonly FrameworkWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_new_page_holds_only_its_back_button_whose_text_follows_the_override()
    {
        var page = new QuelmDebugMenu("TIME", continuouslyRefreshInfoText: true);
        QuelmDebugMenuButton back = Assert.Single(page._pButtons);

        page.Show(0);
        Assert.Equal("...", back._pButtonText);
        // Setting the override alone is not checked to change the button; the text is taken up
        // when the page is shown again.
        page._pOverrideBackButtonText = "Close";
        page.Show(0);
        Assert.Equal("Close", back._pButtonText);

        Assert.Equal("TIME_Button_0", back._pButtonId);
        Assert.Equal("TIME_Button_0 [QuelmDebugMenuButton]", back.ToString());
        Assert.True(page._pContinuouslyRefreshInfoText);
        // With no manager there is nowhere to go back to; the press only has to return without
        // throwing.
        back.Press();
    }

    [Fact]
    public void Buttons_are_added_once_in_order_after_back_and_a_showing_page_shows_a_new_one_at_once()
    {
        var page = new QuelmDebugMenu("PAGE", false);
        int counter = 0;
        var first = new QuelmDebugMenuButton(page, () => "count " + counter, () => counter++);
        page.AddButton(first);
        // Adding the same button again is ignored, so the count stays at two: back and this one.
        page.AddButton(first);
        Assert.Equal(2, page._pButtons.Count);
        // A text given as a function is not read while the page is hidden, so it is still empty
        // here.
        Assert.Equal("", first._pButtonText);

        page.Show(1);
        Assert.Equal("count 0", first._pButtonText);
        var second = new QuelmDebugMenuButton(page, () => "late", () => { });
        // The page is already showing, so adding the button reads its text at once instead of
        // waiting for the next Show.
        page.AddButton(second);
        Assert.Equal("late", second._pButtonText);

        // The action runs before the text is read again, so the label already shows the raised
        // counter.
        first.Press();
        Assert.Equal("count 1", first._pButtonText);
        Assert.Equal(new[] { "PAGE_Button_0", "PAGE_Button_1", "PAGE_Button_2" }, page._pButtons.Select(b => b._pButtonId));

        page.RemoveAllButtons();
        // Removing the buttons puts in a new back button but does not restart the numbering: ids 0
        // to 2 were given out, so this one gets 3.
        Assert.Equal("PAGE_Button_3", Assert.Single(page._pButtons)._pButtonId);
    }

    [Fact]
    public void Show_and_hide_run_their_hooks_and_events_in_order()
    {
        var page = new RecordingPage();
        page._onShown += p => page.Seen.Add("shown event " + p._menuDepth);
        page._onHidden += p => page.Seen.Add("hidden event " + p._menuDepth);

        page.Show(2);
        Assert.True(page._pIsShowing);
        page.Hide();

        // The order is a contract for subclasses: the pre-show hook still sees the page as hidden,
        // the refresh sees it as showing, and each hook runs before its event. On hiding, the
        // depth is already -1 when the hook runs, so a handler can't read the old depth there.
        Assert.Equal(new[] { "pre-show False", "refresh True", "shown 2", "shown event 2", "hidden -1", "hidden event -1" }, page.Seen);
        Assert.False(page._pIsShowing);
    }

    [Fact]
    public void A_throwing_show_or_hide_handler_is_logged_and_the_other_handlers_still_run()
    {
        var page = new QuelmDebugMenu("PAGE", false);
        var seen = new List<string>();
        // The throwing handler is added first, so the second one runs only if each handler's
        // exception is caught separately. One show and one hide give the two logged exceptions.
        page._onShown += _ => throw new InvalidOperationException("shown");
        page._onShown += _ => seen.Add("shown");
        page._onHidden += _ => throw new InvalidOperationException("hidden");
        page._onHidden += _ => seen.Add("hidden");

        page.Show(0);
        page.Hide();

        Assert.Equal(new[] { "shown", "hidden" }, seen);
        Assert.Equal(2, _world.Log.Count(Platform.Diagnostics.LogLevel.Exception));
    }

    [Fact]
    public void An_action_is_preferred_over_navigation_and_a_navigation_button_is_found_by_its_page()
    {
        var page = new QuelmDebugMenu("PAGE", false);
        var target = new QuelmDebugMenu("TARGET", false);
        var opener = new QuelmDebugMenuButton(page, target);
        page.AddButton(opener);
        Assert.Equal("TARGET", opener._pButtonText);
        Assert.Same(opener, page.FindButtonByNavigateTo(target));
        // A page that no button leads to gives null, not an exception.
        Assert.Null(page.FindButtonByNavigateTo(page));

        int presses = 0;
        var both = new QuelmDebugMenuButton(page, () => "pressed " + presses, () => presses++);
        // The button now has both an action and a target. The press runs the action and reads the
        // text again, and the target page stays hidden.
        both._navigateToOnPress = target;
        both.Press();
        opener.Press();

        Assert.Equal(1, presses);
        Assert.Equal("pressed 1", both._pButtonText);
        Assert.False(target._pIsShowing);
    }

    [Fact]
    public void The_info_text_comes_from_the_function_and_a_written_text_shows_until_the_function_runs_again()
    {
        var page = new QuelmDebugMenu("INFO", false);
        int reads = 0;
        page.AddInfoTextFunction(() => "read " + ++reads, addTextRefreshButton: true);
        // Index 0 is the back button, so the refresh button follows at index 1.
        QuelmDebugMenuButton refresh = page._pButtons[1];
        Assert.Equal("Refresh Info", refresh._pButtonText);

        // The function has run exactly once by the time this read returns, which the counter in
        // the text shows.
        Assert.Equal("read 1", page._pInfoText);
        page._pInfoText = "written";
        Assert.Equal("written", page._debugText);
        Assert.True(page._hasTextDefined);
        // The next count is 2, so neither writing the text nor reading the field ran the function
        // in between.
        refresh.Press();
        Assert.Equal("read 2", page._debugText);

        var plain = new QuelmDebugMenu("PLAIN", false);
        Assert.Null(plain._pInfoText);
        plain._pInfoText = "kept";
        // Without a function there is nothing to fetch, so a refresh keeps the written text
        // instead of clearing it.
        plain.RefreshText();
        Assert.Equal("kept", plain._debugText);
    }

    [Fact]
    public void Root_pages_register_before_any_menu_once_per_page_and_removal_by_name_takes_the_first()
    {
        var first = new QuelmDebugMenu("SAVE DATA FACADE", false);
        var namesake = new QuelmDebugMenu("SAVE DATA FACADE", false);
        var time = new QuelmDebugMenu("TIME", false);

        QuelmDebugMenuManager.RegisterRootDebugMenu(first);
        QuelmDebugMenuManager.RegisterRootDebugMenu(time);
        // The same page object is ignored the second time, while the namesake below is a different
        // object and is accepted despite its equal name.
        QuelmDebugMenuManager.RegisterRootDebugMenu(first);
        QuelmDebugMenuManager.RegisterRootDebugMenu(namesake);
        Assert.Equal(new[] { first, time, namesake }, QuelmDebugMenuManager._pRootMenus);
        Assert.True(QuelmDebugMenuManager.HasRootDebugMenu("TIME"));
        Assert.False(QuelmDebugMenuManager.HasRootDebugMenu("time"));

        // Removal by name takes the first match only, so the namesake stays. Names are compared
        // with case, and an unknown name further down removes nothing.
        QuelmDebugMenuManager.UnregisterRootDebugMenu("SAVE DATA FACADE");
        Assert.Equal(new[] { time, namesake }, QuelmDebugMenuManager._pRootMenus);
        QuelmDebugMenuManager.UnregisterRootDebugMenu(time);
        QuelmDebugMenuManager.UnregisterRootDebugMenu("NONE");
        Assert.Equal(new[] { namesake }, QuelmDebugMenuManager._pRootMenus);
    }

    /// <summary>
    /// Notes the page's own state at the moment each hook runs, so the order and the values seen
    /// there can be compared as one list.
    /// </summary>
    private sealed class RecordingPage() : QuelmDebugMenu("RECORDING", false)
    {
        public List<string> Seen { get; } = new();

        public override void RefreshText()
        {
            base.RefreshText();
            Seen.Add("refresh " + _isShowing);
        }

        protected override void OnPreShow() => Seen.Add("pre-show " + _isShowing);

        protected override void OnShown() => Seen.Add("shown " + _menuDepth);

        protected override void OnHidden() => Seen.Add("hidden " + _menuDepth);
    }
}
