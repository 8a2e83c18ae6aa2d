/*
 * Tests single screens built by Make in a bare world, where no screen service runs. Screens start
 * out inactive; a test activates or shows one, steps the world where a change is picked up per
 * frame, and then reads canvas order, anchors, the journal of hooks and callbacks, or the log.
 * Misuse is expected to log an error and leave the journal empty, so both are checked together.
 * The last tests cover the static text and colour helpers, which need no screen.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.UI;
using static QuelmEngine.Tests.Presentation.Screens.ScreenMaker;

namespace QuelmEngine.Tests.Presentation.Screens;

/// <summary>Depth and canvas order, the safe area, misuse that only logs, and the small helpers.</summary>
public sealed class ScreenCanvasTests : IDisposable
{
    private readonly FrameworkWorld _world = new();
    private readonly Journal _journal = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A screen on a device whose safe area the test chooses.</summary>
    private sealed class InsetScreen : RecordingScreen<InsetScreen>
    {
        /// <summary>
        /// Null falls back to the base area, which lets a test return to the real window part way
        /// through.
        /// </summary>
        public RectF? Safe;

        protected override RectF GetSafeArea() => Safe ?? base.GetSafeArea();
    }

    [Fact]
    public void Writing_the_same_depth_again_raises_no_event()
    {
        ScreenA a = Make<ScreenA>(_world.World, _journal, "A");
        var changed = new List<ScreenBase>();
        ScreenBase._pOnScreenDepthChanged += changed.Add;

        a.Depth = 5;
        // The list below holds one entry, so this second write was compared with the current value
        // and dropped.
        a.Depth = 5;

        Assert.Equal(new ScreenBase[] { a }, changed);
    }

    [Fact]
    public void A_depth_written_before_the_creation_hook_reaches_the_canvas_at_activation()
    {
        // Covers both ways to a canvas: this screen finds the one on its own object, while the
        // other is given one that sits elsewhere.
        ScreenA own = Make<ScreenA>(_world.World, _journal, "Own");
        UiCanvas ownCanvas = own.Owner.Attach<UiCanvas>();
        var elsewhere = new SceneObject(_world.World, "Canvas elsewhere");
        UiCanvas setCanvas = elsewhere.Attach<UiCanvas>();
        ScreenB set = Make<ScreenB>(_world.World, _journal, "Set");

        own.Depth = 7;
        set.Depth = 9;
        // Assigned after the depth, so the depth can't have been passed on when it was written;
        // activation has to do it.
        set._canvas = setCanvas;
        Assert.Equal(0, ownCanvas.DrawOrder);
        Assert.Equal(0, setCanvas.DrawOrder);

        own.Owner.Active = true;
        set.Owner.Active = true;

        Assert.Same(ownCanvas, own._pCanvas);
        Assert.Equal(7, ownCanvas.DrawOrder);
        Assert.Equal(9, setCanvas.DrawOrder);
        // Once the screen is active, a new depth goes straight to the canvas.
        own.Depth = 3;
        Assert.Equal(3, ownCanvas.DrawOrder);
    }

    /// <summary>
    /// Anchors are fractions of the 800 by 600 window. In the second row 40 / 800 = 0.05 and (40 +
    /// 720) / 800 = 0.95, and the height works out the same with 30 and 540 over 600.
    /// </summary>
    public static TheoryData<float, float, float, float, Vector2, Vector2> SafeAreas => new()
    {
        { 0f, 0f, 800f, 600f, Vector2.Zero, Vector2.One },
        { 40f, 30f, 720f, 540f, new Vector2(0.05f, 0.05f), new Vector2(0.95f, 0.95f) },
    };

    [Theory]
    [MemberData(nameof(SafeAreas))]
    public void The_safe_rectangle_is_anchored_to_the_safe_area(float x, float y, float width, float height, Vector2 low, Vector2 high)
    {
        _world.World.Screen.SetSize(800, 600);
        InsetScreen screen = Make<InsetScreen>(_world.World, _journal, "Inset");
        UiRect safe = new SceneObject(_world.World, "Safe", screen.Transform).Attach<UiRect>();
        screen._screenSafeRect = safe;
        screen.Safe = new RectF(x, y, width, height);

        screen.ShowScreen(new ScreenFlow(), false);

        AssertNear(low, safe.AnchorLow);
        AssertNear(high, safe.AnchorHigh);
    }

    [Fact]
    public void A_resize_re_applies_the_safe_area_and_an_unchanged_one_writes_nothing()
    {
        _world.World.Screen.SetSize(800, 600);
        InsetScreen screen = Make<InsetScreen>(_world.World, _journal, "Window");
        UiRect safe = new SceneObject(_world.World, "Safe", screen.Transform).Attach<UiRect>();
        screen._screenSafeRect = safe;
        screen.ShowScreen(new ScreenFlow(), false);
        AssertNear(Vector2.One, safe.AnchorHigh);

        // A marker value: if the step wrote the unchanged safe area again, the anchor would jump
        // back to 1.
        safe.AnchorHigh = new Vector2(0.5f, 0.5f);
        _world.Step();
        AssertNear(new Vector2(0.5f, 0.5f), safe.AnchorHigh);

        // Half the width and the full height, 400 / 800 and 600 / 600. The Y anchor going from the
        // marker's 0.5 to 1 proves the write.
        screen.Safe = new RectF(0f, 0f, 400f, 600f);
        _world.Step();
        AssertNear(new Vector2(0.5f, 1f), safe.AnchorHigh);

        // The base area now follows the window. Dividing the new 1000 by 500 area by the old size
        // would give 1.25 and about 0.83 instead of 1.
        screen.Safe = null;
        _world.World.Screen.SetSize(1000, 500);
        _world.Step();
        AssertNear(Vector2.One, safe.AnchorHigh);
    }

    [Fact]
    public void Navigation_on_a_never_shown_screen_only_logs()
    {
        ScreenA a = Make<ScreenA>(_world.World, _journal, "Lonely");

        a.Navigate(a);
        a.NavigateBack(_journal.Mark("back"));
        a.EndFlow(_journal.Mark("end"));

        // Each call reports the missing flow under its own name, and neither callback runs.
        Assert.Equal(
            ["Lonely: Navigate: Null _screenFlowForNavigateEndFlow", "Lonely: NavigateBack: Null _screenFlowForNavigateEndFlow", "Lonely: EndFlow: Null _screenFlowForNavigateEndFlow"],
            _world.Log.TextsAt(LogLevel.Error));
        Assert.Empty(_journal.Entries);
        Assert.False(a.Owner.Active);
    }

    [Fact]
    public void A_show_from_a_second_flow_is_refused_and_never_completes()
    {
        ScreenA a = Make<ScreenA>(_world.World, _journal, "A");
        var first = new ScreenFlow();
        a.ShowScreen(first, false);
        // Drops the entries from the accepted show, so an empty journal below speaks for the
        // refused one alone.
        _journal.Clear();

        a.ShowScreen(new ScreenFlow(), false, _journal.Mark("refused"));

        Assert.Empty(_journal.Entries);
        // The refused show must not replace the flow the screen belongs to.
        Assert.Same(first, a._pScreenFlow);
        Assert.True(_world.Log.Contains(LogLevel.Error, "ShowScreen: 'A' already has a different screen flow set, ie already shown in a different flow!"));
    }

    [Fact]
    public void Exiting_a_never_shown_screen_completes_at_once()
    {
        // The screen has a blocking exit tween, yet the exit completes without a single world step
        // because the screen was not shown.
        ScreenA a = Make<ScreenA>(_world.World, _journal, "A", tweeners: Out(blocking: true));

        a.ExitScreen(true);

        Assert.Equal(["A:OnExitScreen", "A:OnExitComplete"], _journal.Entries);
        Assert.Equal(ScreenTweenType.Idle, a._pCurrentTweenType);
    }

    [Fact]
    public void Ending_a_tween_in_the_wrong_state_only_logs()
    {
        ScreenA a = Make<ScreenA>(_world.World, _journal, "A");

        // The screen is idle, so there is no tween to end; no completion hook may run.
        a.EndTweenIn();
        a.EndTweenOut();

        Assert.Equal(["[ScreenBase] EndTweenIn - Tween state = Idle", "[ScreenBase] EndTweenOut - Tween state = Idle"], _world.Log.TextsAt(LogLevel.Error));
        Assert.Empty(_journal.Entries);
    }

    [Fact]
    public void A_popup_without_a_live_service_logs_and_calls_nothing()
    {
        ScreenA a = Make<ScreenA>(_world.World, _journal, "A");

        a.ShowPopupOverlay(a, _journal.Mark("shown"), _journal.Mark("ended"));

        // Neither callback runs, so a caller can't count on the end callback after a failed popup.
        Assert.Empty(_journal.Entries);
        Assert.True(_world.Log.Contains(LogLevel.Error, "[ScreenBase] ShowPopupOverlay: No ScreenFacade"));
    }

    /// <summary>
    /// A capital or a digit starts a new word and the first letter is raised, so "screenGame2"
    /// gives three words. Null is treated like empty text.
    /// </summary>
    [Theory]
    [InlineData("screenGame2", "Screen Game 2")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("a", "A")]
    [InlineData("hudDayStart", "Hud Day Start")]
    public void Camel_case_becomes_spaced_words(string? camelCase, string expected) =>
        Assert.Equal(expected, ScreenBase.formatCamelCaseForDebug(camelCase));

    /// <summary>
    /// Each colour fills a channel of its own, so a wrong neighbour or a wrong share shows up
    /// directly in R, G or B.
    /// </summary>
    private static readonly ColorF C0 = new(1f, 0f, 0f);
    private static readonly ColorF C1 = new(0f, 1f, 0f);
    private static readonly ColorF C2 = new(0f, 0f, 1f);

    /// <summary>
    /// Progress times the number of colours gives the place on the ring. With three colours 0.5
    /// gives 1.5, half way from C1 to C2; with two, 0.75 gives 1.5, half way from C1 back to C0.
    /// Progress 1 lands past the last colour and gives white, not C0.
    /// </summary>
    public static TheoryData<ColorF[], float, ColorF> Colours => new()
    {
        { [C0, C1, C2], 0.5f, ColorF.Lerp(C1, C2, 0.5f) },
        { [C0, C1], 0.75f, ColorF.Lerp(C1, C0, 0.5f) },
        { [C0, C1, C2], 0f, C0 },
        { [C0, C1], 1f, ColorF.White },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Colours_blend_around_the_ring(ColorF[] colours, float progress, ColorF expected)
    {
        ColorF colour = ScreenBase.getColourFromArray(colours, progress);

        Assert.Equal(expected.R, colour.R, 4);
        Assert.Equal(expected.G, colour.G, 4);
        Assert.Equal(expected.B, colour.B, 4);
    }

    [Fact]
    public void One_colour_gives_white_and_says_why()
    {
        // A single colour has no neighbour to blend with, so the result is white whatever the
        // progress.
        Assert.Equal(ColorF.White, ScreenBase.getColourFromArray([C0], 0.5f));
        Assert.True(_world.Log.Contains(LogLevel.Message, "ScreenBase: Must have at least 2 colours in order to use 'getColourFromArray'!"));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }
}
