/*
 * Checks a DebugFPSDisplay by stepping a FrameworkWorld with chosen frame lengths and reading back
 * what was written. Display attaches the component and sets its fields, and Label makes a text
 * target; a test then steps the world and reads either the label's text or the commands held by
 * ImmediateGui. The expected figures rest on one rule: frames counted since the last measurement,
 * divided by 0.5 s. xUnit builds a new instance for every case, so cases do not share a world.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Gui;
using Platform.Maths;
using Platform.Text;
using Platform.UI;

namespace QuelmEngine.Tests.Debug;

/// <summary>The frame-rate display: what it measures, how it writes the figure, and where it shows it.</summary>
public sealed class DebugFPSDisplayTests : IDisposable
{
    /// <summary>
    /// Width and height differ so that swapped axes would show in the caption's rectangle; the
    /// anchor test multiplies by these same numbers.
    /// </summary>
    private readonly FrameworkWorld _framework = new(new WorldOptions { ScreenWidth = 1000, ScreenHeight = 800 });

    public void Dispose() => _framework.Dispose();

    /// <summary>
    /// Five frames of 0.125 s bring the clock to 0.625 s, the first time it is past 0.5 s, so the
    /// fifth entry is 5 / 0.5 = 10; at exactly 0.5 s the fourth still reads 0. The ninth entry is
    /// 10 and not 8, so the next half second runs from the last measurement, not from a fixed grid.
    /// The closing 2 s frame counts as one frame over the nominal period, 1 / 0.5 = 2; dividing by
    /// the real time would give 0.5.
    /// </summary>
    [Fact]
    public void It_reports_the_frames_counted_over_each_half_second_divided_by_the_period_even_after_a_stall()
    {
        UiLabel label = Label("Figure");
        Display(d =>
        {
            d._displayType = DebugFPSDisplay.EDisplayType.UITEXT;
            d._kelvraUIText = label;
        });
        var shown = new List<string>();

        // Frames of 1/8 s: a measurement is due once the clock has passed each half second.
        for (int i = 0; i < 10; i++)
        {
            _framework.Step(1, 0.125f);
            shown.Add(label.Text);
        }

        _framework.Step(1, 2f);
        shown.Add(label.Text);

        Assert.Equal(new[] { "0", "0", "0", "0", "10", "10", "10", "10", "10", "10", "2" }, shown);
    }

    /// <summary>
    /// Nine frames of 0.0625 s last 0.5625 s, just past the half second, so the figure is 9 / 0.5 =
    /// 18. German uses a decimal comma, so formatting in the current culture would give 18,00 in
    /// the second row.
    /// </summary>
    [Theory]
    [InlineData(0, "18")]
    [InlineData(2, "18.00")]
    [InlineData(-3, "18")]
    public void The_figure_has_its_decimals_in_the_invariant_culture_and_negative_decimals_count_as_none(int decimals, string expected)
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            UiLabel label = Label("Figure");
            Display(d =>
            {
                d._displayType = DebugFPSDisplay.EDisplayType.UITEXT;
                d._kelvraUIText = label;
                d._decimalPlaces = decimals;
            });
            _framework.Step(9, 0.0625f);

            Assert.Equal(expected, label.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    public static TheoryData<TextAlign, float, float> Anchors => new()
    {
        { TextAlign.TopLeft, 0f, 0f },
        { TextAlign.Top, 0.5f, 0f },
        { TextAlign.TopRight, 1f, 0f },
        { TextAlign.Left, 0f, 0.5f },
        { TextAlign.Center, 0.5f, 0.5f },
        { TextAlign.Right, 1f, 0.5f },
        { TextAlign.BottomLeft, 0f, 1f },
        { TextAlign.Bottom, 0.5f, 1f },
        { TextAlign.BottomRight, 1f, 1f },
    };

    /// <summary>
    /// Center, for example, gives (0.5 + 0.01) * 1000 = 510 and (0.5 - 0.02) * 800 = 384. The
    /// rectangle has no size, so the style's placement decides how the text lies around that point.
    /// No display type is set here, so the test also relies on ONGUI being the default.
    /// </summary>
    [Theory]
    [MemberData(nameof(Anchors))]
    public void The_label_is_anchored_at_its_point_of_the_screen_plus_the_adjustment_in_its_own_look(TextAlign anchor, float x, float y)
    {
        GuiTheme before = ImmediateGui.Of(_framework.World).Theme;
        Display(d =>
        {
            d._onGuiTextPos = anchor;
            d._onGuiTextPosAdjustNorm = new Vector2(0.01f, -0.02f);
            d._onGuiFontSize = 28;
            d._onGuiTextColour = new ColorF(1f, 1f, 0f);
        });

        _framework.Step();

        GuiDrawCommand caption = Assert.Single(ImmediateGui.Of(_framework.World).Commands);
        Assert.Equal(GuiDrawKind.Text, caption.Kind);
        Assert.Equal(new RectF((x + 0.01f) * 1000f, (y - 0.02f) * 800f, 0f, 0f), caption.Rect);
        Assert.Equal((anchor, 28, new ColorF(1f, 1f, 0f), "0"), (caption.Style!.Placement, caption.Style.TextSize, caption.Style.Ink, caption.Text));
        // The theme must be the same object after the frame, or the caption's look would leak into
        // other GUI drawing.
        Assert.Same(before, ImmediateGui.Of(_framework.World).Theme);
    }

    /// <summary>
    /// All three labels are wired in every row, so a write to the wrong one would show; an empty
    /// string means that the label was left alone.
    /// </summary>
    [Theory]
    [InlineData(DebugFPSDisplay.EDisplayType.NULL, "", "", "", false)]
    [InlineData(DebugFPSDisplay.EDisplayType.ONGUI, "", "", "", true)]
    [InlineData(DebugFPSDisplay.EDisplayType.UITEXT, "0", "", "", false)]
    [InlineData(DebugFPSDisplay.EDisplayType.RICHTEXT_3D, "", "0", "", false)]
    [InlineData(DebugFPSDisplay.EDisplayType.RICHTEXT_UI, "", "", "0", false)]
    public void Each_display_type_writes_only_its_own_target(
        DebugFPSDisplay.EDisplayType type, string uiText, string text3D, string richUi, bool caption)
    {
        UiLabel screen = Label("Screen");
        UiLabel inWorld = Label("In world");
        UiLabel rich = Label("Rich");
        rich.Rich = true;
        Display(d =>
        {
            d._displayType = type;
            d._kelvraUIText = screen;
            d._richText3D = inWorld;
            d._richTextUi = rich;
        });

        _framework.Step();

        Assert.Equal((uiText, text3D, richUi), (screen.Text, inWorld.Text, rich.Text));
        Assert.Equal(caption, ImmediateGui.Of(_framework.World).Commands.Count == 1);
    }

    /// <summary>
    /// The target is destroyed before the first frame, yet the half second still passes and 18 is
    /// measured. The label assigned afterwards gets that figure on the very next frame, so the text
    /// is written per frame and not just when a measurement falls due. The empty log shows that
    /// skipping is silent.
    /// </summary>
    [Fact]
    public void A_destroyed_or_missing_target_is_skipped_and_the_count_goes_on()
    {
        UiLabel gone = Label("Gone");
        DebugFPSDisplay display = Display(d =>
        {
            d._displayType = DebugFPSDisplay.EDisplayType.RICHTEXT_UI;
            d._richTextUi = gone;
        });
        gone.Owner.DestroyNow();

        _framework.Step(9, 0.0625f);
        UiLabel late = Label("Late");
        display._richTextUi = late;
        _framework.Step();

        Assert.Equal("18", late.Text);
        Assert.Empty(_framework.Log.Entries);
    }

    private DebugFPSDisplay Display(Action<DebugFPSDisplay> configure) =>
        new SceneObject(_framework.World, "DebugFPSDisplay").Attach(configure);

    private UiLabel Label(string name) => new SceneObject(_framework.World, name).Attach<UiLabel>();
}
