/*
 * Drives the debug menu manager frame by frame through MenuWorld, with faked fingers, keys and
 * frame times, and also calls its static navigation methods directly. An opening builds the main
 * page from the registered root pages and puts it at the bottom of the navigation stack;
 * NavigateTo pushes pages above it and going back pops them, closing the menu when the stack runs
 * empty. Root pages live in a static list, which is why they can be registered before a manager
 * exists and remain after it is destroyed.
 */
using Platform;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Maths;
using Platform.UI;

namespace QuelmEngine.Tests.Debug.Menu;

/// <summary>The manager's life, its open gesture, the main page it rebuilds and its page stack.</summary>
public sealed class QuelmDebugMenuManagerTests
{
    /// <summary>
    /// The rows bear out a hold of 1.5 seconds that must be exceeded. At 0.25 a frame, six frames
    /// give exactly 1.5 and the seventh, frame 6, opens. In the two-finger row, frame 4 clears the
    /// 1.0 gathered so far, so seven more frames are needed and frame 11 opens. In the row where
    /// neither is held, 0.9 before and 0.9 after the gap would open if they were added together.
    /// </summary>
    public static TheoryData<string, bool, int[], bool[], float[], int> Gestures => new()
    {
        // name, developer tools, fingers per frame, F12 per frame, deltas, frame that opens (-1: none)
        { "three fingers open on the first frame past the hold", true, [3, 3, 3, 3, 3, 3, 3], Many(7, false), Many(7, 0.25f), 6 },
        { "strictly above: exactly the hold time is not enough", true, [3, 3, 3], Many(3, false), [0.25f, 1.25f, 0.001f], 2 },
        { "two fingers in between start the hold again", true, [3, 3, 3, 3, 2, 3, 3, 3, 3, 3, 3, 3], Many(12, false), Many(12, 0.25f), 11 },
        { "four fingers are not three", true, [4, 4, 4, 4, 4, 4, 4, 4], Many(8, false), Many(8, 0.25f), -1 },
        { "F12 holds like three fingers", true, Many(7, 0), Many(7, true), Many(7, 0.25f), 6 },
        { "a frame with neither held resets", true, [3, 3, 3, 0, 0, 0, 0], [false, false, false, false, true, true, true], Many(7, 0.3f), -1 },
        { "without developer tools nothing opens", false, Many(10, 3), Many(10, true), Many(10, 0.3f), -1 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void The_open_gesture_opens_on_the_first_frame_whose_held_time_is_above_the_hold(string name, bool developer, int[] fingers, bool[] f12, float[] deltas, int opensAt)
    {
        // The finger source is put in place before the manager is created, so the first frame
        // already reads the faked count.
        var source = new FingerSource();
        using var menu = new MenuWorld(developer: developer, beforeManager: w => UserInterface.Of(w).Pointer.Source = source);
        int opened = -1;
        // The loop ends at the first frame that shows the menu, so the result is the opening frame
        // itself and not merely some later frame.
        for (int frame = 0; frame < deltas.Length && opened < 0; frame++)
        {
            source.Fingers = fingers[frame];
            menu.World.Input.SetKey(Key.F12, f12[frame]);
            menu.Step(delta: deltas[frame]);
            opened = menu.Manager._pIsShowing ? frame : -1;
        }

        Assert.True(opensAt == opened, $"{name}: opened at {opened}, expected {opensAt}");
        // An opening must also draw within that same frame, and a menu that never opened must draw
        // nothing.
        Assert.Equal(opensAt >= 0, menu.Gui.Commands.Count > 0);
    }

    [Fact]
    public void The_timer_stays_at_zero_while_open_so_after_back_a_whole_new_hold_is_needed()
    {
        using var menu = new MenuWorld();
        // The key stays down for the whole test, so the only thing that can delay the second
        // opening is the timer.
        menu.World.Input.SetKey(Key.F12, true);
        menu.Step(8, 0.25f);
        Assert.True(menu.Manager._pIsShowing);
        menu.Step(4, 0.25f);
        Assert.Equal(0f, menu.Manager._menuTimer);

        // Only the main page is on the stack, so going back closes the menu.
        QuelmDebugMenuManager.NavigateBack();
        Assert.False(menu.Manager._pIsShowing);
        // Six frames reach exactly 1.5, which is not above the hold; the seventh brings 1.75 and
        // opens.
        menu.Step(6, 0.25f);
        Assert.False(menu.Manager._pIsShowing);
        menu.Step(1, 0.25f);
        Assert.True(menu.Manager._pIsShowing);
    }

    [Fact]
    public void The_main_page_is_rebuilt_at_each_opening_with_the_profiler_toggle_and_every_root_page_in_order()
    {
        // Registered before the manager adds its built-in pages, so it is listed ahead of them;
        // the list keeps the order of registration.
        var early = new QuelmDebugMenu("EARLY", false);
        using var menu = new MenuWorld(beforeManager: _ => QuelmDebugMenuManager.RegisterRootDebugMenu(early));
        menu.Open();
        string[] builtIn = ["SYSTEM INFO", "BUILD INFO", "SCENE HIERARCHY", "SCENE LOADER", "ASSET REPORT"];
        Assert.Equal(["...", "PROFILER [ ]", "EARLY", .. builtIn], menu.ButtonTexts);
        Assert.Equal("MAIN DEBUG MENU", menu.Top._debugMenuName);
        Assert.False(MainProfiler._pInstance._pIsEnabled);

        menu.Click("PROFILER [ ]");
        Assert.True(MainProfiler._pInstance._pIsEnabled);
        Assert.Contains("PROFILER [X]", menu.Texts);

        menu.Click("...");
        Assert.False(menu.Manager._pIsShowing);
        Assert.DoesNotContain("MAIN DEBUG MENU", menu.Texts);
        // Registered while the menu is closed, so the next opening picks it up, at the end of the
        // list.
        QuelmDebugMenuManager.RegisterRootDebugMenu(new QuelmDebugMenu("LATE", false));
        menu.Open();
        Assert.Equal(["...", "PROFILER [X]", "EARLY", .. builtIn, "LATE"], menu.ButtonTexts);
    }

    [Fact]
    public void Back_shows_the_page_below_again_and_a_page_stacked_twice_shows_at_its_first_depth()
    {
        using var menu = new MenuWorld();
        var shows = new List<string>();
        var lower = new CountingPage("LOWER", shows);
        var upper = new CountingPage("UPPER", shows);
        menu.Open();
        QuelmDebugMenuManager.NavigateTo(lower);
        QuelmDebugMenuManager.NavigateTo(upper);
        // The stack is now main, lower, upper, lower. The last page sits at index 3, but the
        // recorded index is that of its first entry, 1.
        QuelmDebugMenuManager.NavigateTo(lower);
        Assert.Equal(["LOWER at 1", "UPPER at 2", "LOWER at 1"], shows);
        // Being covered by another page does not hide a page; both still count as showing.
        Assert.True(lower._pIsShowing && upper._pIsShowing);

        menu.Step();
        // Back removes the upper copy of the lower page and shows the page beneath it again, which
        // adds another entry to the list.
        menu.Click("...");
        Assert.Equal(["LOWER at 1", "UPPER at 2", "LOWER at 1", "UPPER at 2"], shows);
        Assert.True(upper._pIsShowing);
        Assert.Equal(2, upper._menuDepth);
        menu.Manager.NavigateToPrevious();
        Assert.Equal("LOWER at 1", shows[^1]);
        Assert.False(upper._pIsShowing);
        Assert.Equal(-1, upper._menuDepth);

        menu.Manager.ExitAllMenus();
        Assert.False(menu.Manager._pIsShowing);
        Assert.False(lower._pIsShowing);
        // With the stack already empty, both ways of going back must leave the menu closed and
        // must not throw.
        menu.Manager.NavigateToPrevious();
        QuelmDebugMenuManager.NavigateBack();
        Assert.False(menu.Manager._pIsShowing);
    }

    /// <summary>
    /// The navigation methods are static and look for the current manager, so without one they
    /// return without touching the page. Show works on the page alone and still runs its text
    /// function.
    /// </summary>
    [Fact]
    public void Without_a_manager_navigation_does_nothing_and_a_page_still_shows_on_its_own()
    {
        using var framework = new FrameworkWorld();
        var page = new QuelmDebugMenu("PAGE", false);
        page.AddInfoTextFunction(() => "text", addTextRefreshButton: false);

        QuelmDebugMenuManager.NavigateTo(page);
        QuelmDebugMenuManager.NavigateBack();
        Assert.False(page._pIsShowing);
        page.Show(0);

        Assert.Equal("text", page._debugText);
        Assert.Null(QuelmDebugMenuManager._pInstance);
    }

    [Fact]
    public void A_second_manager_removes_only_its_component_and_the_first_stays_in_charge()
    {
        using var menu = new MenuWorld();
        var second = new SceneObject(menu.World, "Second");
        // A second component on the same object proves that only the duplicate manager goes, not
        // the object that carries it.
        second.Attach<CountingComponent>();
        QuelmDebugMenuManager duplicate = second.Attach<QuelmDebugMenuManager>();
        menu.Step();

        Assert.Same(menu.Manager, QuelmDebugMenuManager._pInstance);
        Assert.False(duplicate.IsAlive);
        Assert.True(second.IsAlive && second.Get<CountingComponent>() is { IsAlive: true });
        Assert.Equal(["[QuelmDebugMenuManager] Singleton instance already exists"], menu.Framework.Log.TextsAt(LogLevel.Error));
        // Five is the number of built-in pages: the duplicate must not have registered them a
        // second time.
        Assert.Equal(5, QuelmDebugMenuManager._pRootMenus.Count);
        Assert.True(menu.Manager.Owner.Scene!.IsKeptAcrossLoads);

        // Destroying the manager in charge clears the instance but leaves the static page list as
        // it was.
        menu.Manager.Owner.DestroyNow();
        Assert.Null(QuelmDebugMenuManager._pInstance);
        Assert.Equal(5, QuelmDebugMenuManager._pRootMenus.Count);
    }

    private static T[] Many<T>(int count, T value) => Enumerable.Repeat(value, count).ToArray();

    private sealed class CountingPage(string name, List<string> shows) : QuelmDebugMenu(name, false)
    {
        /// <summary>
        /// The page must already be on the stack when this hook runs, or the index would be -1. It
        /// also needs a live manager, so these pages are shown only through navigation.
        /// </summary>
        protected override void OnPreShow() => shows.Add(_debugMenuName + " at " + QuelmDebugMenuManager._pInstance!._navigationStack.IndexOf(this));
    }

    private sealed class CountingComponent : Component
    {
    }
}
