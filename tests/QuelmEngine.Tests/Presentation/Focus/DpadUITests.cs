/*
 * Checks how DpadUI chooses, moves and gives up the focus as screens come and go. Tests build
 * TestScreen objects, show them through the two-step show calls, then move the focus or query
 * IsTargetable and read the result as an element name. One journal list is shared by the screens
 * and elements of a test, so notification order can be compared across them. The log is captured
 * for the life of the test object and released in Dispose.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Maths;

namespace QuelmEngine.Tests.Presentation.Focus;

public sealed class DpadUITests : IDisposable
{
    private readonly CaptureLog _log = Log.Capture();
    private readonly List<string> _journal = new();
    /// <summary>
    /// The on-screen cases below are worked out against this 800 × 600 size.
    /// </summary>
    private readonly DpadUI _dpad = new("Test") { _pScreenSize = new Vector2(800f, 600f) };

    public void Dispose() => _log.Dispose();

    private string Focus => _dpad._pFocusElement?.ToString() ?? "none";

    /// <summary>
    /// Runs both show steps at once. The focus is still empty between them, so a test that looks at
    /// that moment calls them separately.
    /// </summary>
    private void Show(TestScreen screen)
    {
        _dpad.OnShowScreen(screen);
        _dpad.OnShowScreenComplete(screen);
    }

    /// <summary>
    /// The focus "F" is at x 0-100, y 0-50; each candidate is "name xMin yMin xMax yMax", activated in the order given.
    /// </summary>
    public static TheoryData<string, string[], float, float, string> Moves => new()
    {
        { "a level gap beats one 82° off", ["Level 150 20 250 80", "High 120 200 220 260"], 1f, 0f, "Level" },
        { "82° off is never taken", ["High 120 200 220 260"], 1f, 0f, "F" },
        { "the shorter gap within 10°, over a 30° one at gap 5", ["Far 180 0 280 50", "Near 140 0 240 50", "Angled 104.33 52.5 154.33 80"], 1f, 0f, "Near" },
        { "equal gaps: the first activated", ["First 150 0 250 50", "Second 150 0 250 50"], 1f, 0f, "First" },
        { "equal gaps, the other order", ["Second 150 0 250 50", "First 150 0 250 50"], 1f, 0f, "Second" },
        { "an overlap 30° off beats a 30° gap of 10", ["Gap 108.66 55 208.66 105", "Overlap 47.32 25 87.32 45"], 1f, 0f, "Overlap" },
        { "up is y up", ["Above 0 80 100 120", "Below 0 -80 100 -40"], 0f, 1f, "Above" },
        { "down is y down, any length", ["Above 0 80 100 120", "Below 0 -80 100 -40"], 0f, -7f, "Below" },
        { "a zero direction keeps the focus", ["Level 150 0 250 50"], 0f, 0f, "F" },
        { "a non-finite direction keeps the focus", ["Level 150 0 250 50"], float.NaN, 0f, "F" },
        { "an infinite direction keeps the focus", ["Level 150 0 250 50"], float.PositiveInfinity, 0f, "F" },
    };

    /// <summary>
    /// Each row is decided by the link from F to the candidate. High starts 20 right of and 150
    /// above F's corner, an angle of about 82°, so it is out of reach even when alone. Angled lies
    /// (4.33, 2.5) from the corner, a gap of 5 at 30°, yet loses to Near, whose gap of 40 is
    /// straight ahead; Far has 80. Overlap's centre is (17.32, 10) from F's centre, also 30°, but
    /// overlapping counts as distance 0 and so beats Gap's 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void A_direction_picks_the_best_linked_element(string why, string[] candidates, float x, float y, string expected)
    {
        _ = why; // names the case in the runner's output
        // Scrolling both ways, so no candidate is dropped for lying off screen.
        var screen = new TestScreen("S", 0, _journal) { _pIsScrollingHorizontal = true, _pIsScrollingVertical = true };
        // F is activated before the candidates and holds the focus at the start, so an expected
        // "F" means that the move changed nothing.
        screen._pInitialFocusElement = screen.Add("F", 0f, 0f, 100f, 50f);
        foreach (string candidate in candidates)
        {
            string[] parts = candidate.Split(' ');
            // The invariant culture keeps "104.33" readable on machines whose decimal sign is a
            // comma.
            float[] r = parts.Skip(1).Select(p => float.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            screen.Add(parts[0], r[0], r[1], r[2], r[3]);
        }

        Show(screen);
        _dpad.ChangeFocus(new Vector2(x, y));

        Assert.Equal(expected, Focus);
        // Refused directions, the non-finite ones included, are ignored without a log entry.
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// The third row has gaps of 30 across and 40 up, so the length is 50 and the direction (0.6,
    /// 0.8). In the fifth the rectangles overlap, so the direction runs between the centres (50,
    /// 25) and (100, 50) while the distance is 0. Identical rectangles have no direction and must
    /// give zero, not the NaN of normalising a zero vector.
    /// </summary>
    public static TheoryData<RectF, RectF, Vector2, float> Links => new()
    {
        { RectF.FromMinMax(0, 0, 100, 50), RectF.FromMinMax(150, 0, 250, 50), new Vector2(1f, 0f), 50f },
        { RectF.FromMinMax(0, 0, 100, 50), RectF.FromMinMax(-90, 0, -30, 50), new Vector2(-1f, 0f), 30f },
        { RectF.FromMinMax(0, 0, 100, 50), RectF.FromMinMax(130, 90, 200, 120), new Vector2(0.6f, 0.8f), 50f },
        { RectF.FromMinMax(0, 0, 100, 50), RectF.FromMinMax(-60, -90, -30, -40), new Vector2(-0.6f, -0.8f), 50f },
        { RectF.FromMinMax(0, 0, 100, 50), RectF.FromMinMax(50, 25, 150, 75), Vector2.Normalize(new Vector2(50f, 25f)), 0f },
        { RectF.FromMinMax(0, 0, 100, 50), RectF.FromMinMax(0, 0, 100, 50), Vector2.Zero, 0f },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void The_link_is_the_gap_between_edges_or_centre_to_centre_when_they_overlap(RectF a, RectF b, Vector2 direction, float distance)
    {
        (Vector2 d, float length) = DpadUI.Link(a, b);

        Assert.Equal(distance, length, 1e-4f);
        Assert.Equal(direction.X, d.X, 1e-4f);
        Assert.Equal(direction.Y, d.Y, 1e-4f);
    }

    /// <summary>Screens "name depth [B] [e=d]" (B: blocking; e=d: an element blocks below depth d), shown in order.</summary>
    public static TheoryData<string[], string> Blocking => new()
    {
        { ["Low 1", "Top 5 B"], "Top.0 Top.2" },
        { ["Top 5 B", "Low 1"], "Top.0 Top.2" },
        { ["Low 1", "Mid 3 e=2"], "Mid.2" },
        { ["Mid 3 e=2", "Low 1"], "Mid.2" },
        { ["Mid 3 e=2", "Top 3 B"], "Mid.2 Top.2" },
        { ["Top 3 B", "Mid 3 e=2"], "Top.2 Mid.2" },
        { ["Mid 3 e=2", "Top 5 B"], "Top.0 Top.2" },
        { ["Low 1", "Low2 1"], "Low.0 Low.2 Low2.0 Low2.2" },
    };

    /// <summary>
    /// A blocking screen hides screens of lower depth but not its equals. A blocking element hides
    /// lower screens too, and also elements below its depth on screens at its own level: with "Mid
    /// 3 e=2" and "Top 3 B", both at 3, Mid.0 and Top.0 go while Mid.2 and Top.2 stay. Swapping the
    /// rows must not change which elements survive.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blocking))]
    public void Blocking_screens_and_elements_hide_what_lies_behind_them_in_either_order(string[] screens, string targetable)
    {
        var elements = new List<TestElement>();
        foreach (string row in screens)
        {
            string[] parts = row.Split(' ');
            var screen = new TestScreen(parts[0], int.Parse(parts[1]), _journal, blocking: parts.Contains("B"));
            if (parts.FirstOrDefault(p => p.StartsWith("e=")) is { } element)
            {
                // Skips the two characters "e=" and parses the rest.
                screen.BlockingElementDepth = int.Parse(element[2..]);
            }

            elements.Add(screen.Add(parts[0] + ".0", 0f, 0f, 50f, 50f, depth: 0));
            elements.Add(screen.Add(parts[0] + ".2", 100f, 0f, 150f, 50f, depth: 2));
            Show(screen);
        }

        // Names come out in the order of creation, not of depth, so the expected text follows the
        // order of the rows.
        Assert.Equal(targetable, string.Join(" ", elements.Where(e => _dpad.IsTargetable(e))));
    }

    /// <summary>
    /// x and y are the lower corner of a 100 × 100 element. At x = 750 it reaches 850 and still
    /// overlaps the window, at 801 it is wholly outside, and at -101 it ends at -1. Scrolling
    /// excuses being off screen along its own axis alone, which is why 801 with vertical scrolling
    /// still fails.
    /// </summary>
    [Theory]
    [InlineData("on screen", 10f, 10f, false, false, true, true)]
    [InlineData("invisible", 10f, 10f, false, false, false, false)]
    [InlineData("partly off the right", 750f, 10f, false, false, true, true)]
    [InlineData("wholly right of the width", 801f, 10f, false, false, true, false)]
    [InlineData("right of the width, scrolling vertically", 801f, 10f, false, true, true, false)]
    [InlineData("right of the width, scrolling sideways", 801f, 10f, true, false, true, true)]
    [InlineData("wholly below 0", 10f, -101f, false, false, true, false)]
    [InlineData("wholly above the height, scrolling vertically", 10f, 601f, false, true, true, true)]
    [InlineData("wholly left of 0, scrolling vertically", -101f, 10f, false, true, true, false)]
    public void An_element_is_targetable_when_visible_and_on_screen_unless_its_screen_scrolls_that_way(
        string why, float x, float y, bool sideways, bool vertical, bool visible, bool targetable)
    {
        _ = why; // names the case in the runner's output
        var screen = new TestScreen("S", 0, _journal) { _pIsScrollingHorizontal = sideways, _pIsScrollingVertical = vertical };
        TestElement element = screen.Add("E", x, y, x + 100f, y + 100f);
        element._pIsVisible = visible;
        Show(screen);

        Assert.Equal(targetable, _dpad.IsTargetable(element));
        // The screen names no initial element, so the focus falls to its sole element when that
        // can be targeted and otherwise stays empty.
        Assert.Equal(targetable ? "E" : "none", Focus);
    }

    [Fact]
    public void An_element_without_a_screen_is_never_targetable()
    {
        var screen = new TestScreen("S", 0, _journal);
        TestElement orphan = screen.Add("Orphan", 0f, 0f, 10f, 10f);
        // The screen still lists the element, so it is offered for activation although it no
        // longer points back to a screen.
        orphan._pScreen = null;
        Show(screen);

        Assert.False(_dpad.IsTargetable(orphan));
        Assert.Equal("none", Focus);
    }

    /// <summary>
    /// The popup blocks at depth 5 above the grid at depth 1. Both exit steps matter: the first
    /// takes the focus away, the second hands it on. It then goes to G0, the first element, and not
    /// to G1, which was both the grid's initial element and the last one focused there.
    /// </summary>
    [Fact]
    public void A_blocking_popup_takes_the_focus_and_after_it_exits_the_first_targetable_element_has_it()
    {
        var grid = new TestScreen("Grid", 1, _journal);
        grid.Add("G0", 0f, 0f, 50f, 50f);
        grid._pInitialFocusElement = grid.Add("G1", 100f, 0f, 150f, 50f);
        var popup = new TestScreen("Popup", 5, _journal, blocking: true);
        popup.Add("P0", 300f, 300f, 350f, 350f);
        popup._pInitialFocusElement = popup.Add("P1", 400f, 300f, 450f, 350f);
        var steps = new List<string>();
        // Reads the focus at the moment of the call, so each note records the state right after
        // the step before it.
        void Note(string step) => steps.Add(step + ": " + Focus);

        Show(grid);
        Note("grid shown");
        _dpad.OnShowScreen(popup);
        Note("popup showing");
        _dpad.OnShowScreenComplete(popup);
        Note("popup shown");
        _dpad.ChangeFocus(new Vector2(0f, -1f));
        Note("moved towards the grid");
        _dpad.OnExitScreen(popup);
        Note("popup exiting");
        _dpad.OnExitScreenComplete(popup);
        Note("popup gone");

        Assert.Equal(
            new[] { "grid shown: G1", "popup showing: none", "popup shown: P1", "moved towards the grid: P1", "popup exiting: none", "popup gone: G0" },
            steps);
        Assert.Equal(1, _dpad._pActiveScreenCount);
        // Elements[1] is P1: its rectangle is refreshed once over the whole show, move and exit
        // sequence.
        Assert.Equal(1, popup.Elements[1].Refreshes);
    }

    /// <summary>
    /// The old element hears first, then its screen, then the new element and its screen, and the
    /// event comes last. B's handler throws in the middle, and the later notifications must still
    /// arrive.
    /// </summary>
    [Fact]
    public void Notifications_run_in_order_each_guarded_so_a_throwing_one_leaves_the_focus_whole()
    {
        var screen = new TestScreen("S", 0, _journal);
        TestElement a = screen.Add("A", 0f, 0f, 50f, 50f);
        TestElement b = screen.Add("B", 100f, 0f, 150f, 50f);
        _dpad._pOnFocusElementChanged += (old, neu) => _journal.Add($"changed {old?.ToString() ?? "none"} -> {neu}");
        Show(screen);
        b.WhenGained = () => throw new InvalidOperationException("element fault");
        // Drops the entries written while the screen was shown, leaving those of the move.
        _journal.Clear();

        _dpad.ChangeFocus(Vector2.UnitX);
        // Assigning the element that already has the focus must add nothing to the journal.
        _dpad._pFocusElement = b;

        Assert.Equal(new[] { "A lost", "S lost A", "B gained", "S gained B", "changed A -> B" }, _journal);
        Assert.Same(b, _dpad._pFocusElement);
        Assert.Equal(1, _log.Count(LogLevel.Exception));
        Assert.Same(a, screen.Elements[0]);
    }

    /// <summary>
    /// Five calls with no screen must give five identical errors, and A keeps the focus with one
    /// screen active.
    /// </summary>
    [Fact]
    public void A_missing_screen_is_logged_at_each_step_and_changes_nothing_and_a_move_without_focus_warns()
    {
        var screen = new TestScreen("S", 0, _journal);
        screen.Add("A", 0f, 0f, 50f, 50f);
        Show(screen);

        _dpad.OnShowScreen(null);
        _dpad.OnShowScreenComplete(null);
        _dpad.OnScreenLayoutChanged(null, true);
        _dpad.OnExitScreen(null);
        _dpad.OnExitScreenComplete(null);
        Assert.Equal(Enumerable.Repeat("[DpadUI:Test] Expected screen to have IScreen", 5), _log.TextsAt(LogLevel.Error));
        Assert.Equal(("A", 1), (Focus, _dpad._pActiveScreenCount));

        // Emptying the focus by hand sets up the second case, in which a move has nowhere to start
        // and logs a warning, not an error.
        _dpad._pFocusElement = null;
        _dpad.ChangeFocus(Vector2.UnitX);
        Assert.Equal(new[] { "[DpadUI:Test] Cannot change focus because no current focus" }, _log.TextsAt(LogLevel.Warning));
    }

    /// <summary>
    /// A moves to x = 900, beyond the 800 width, so it can no longer be targeted and the focus
    /// passes to the newly added B.
    /// </summary>
    [Fact]
    public void A_layout_change_refreshes_every_element_and_activates_new_ones()
    {
        var screen = new TestScreen("S", 0, _journal);
        TestElement a = screen.Add("A", 0f, 0f, 50f, 50f);
        Show(screen);
        a._pRect = RectF.FromMinMax(900f, 0f, 950f, 50f);
        TestElement b = screen.Add("B", 100f, 0f, 150f, 50f);

        _dpad.OnScreenLayoutChanged(screen, hasContentChanged: true, new[] { b });

        // A was refreshed at the show and again here; both of B's refreshes come from the single
        // layout call, as B did not exist before.
        Assert.Equal(("B", 2, 2), (Focus, a.Refreshes, b.Refreshes));
    }
}
