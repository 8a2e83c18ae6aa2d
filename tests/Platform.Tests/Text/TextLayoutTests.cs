/*
 * Tests text layout without a UI: RichText.Parse turns a string into items and links, and
 * TextLayout places those as glyphs with a line, a position and a style. Lay runs both steps and
 * leaves the result in the shared layout, which the tests then read; Lines turns it back into text
 * with a bar between lines. Positions are measured from the top left of the box, with y growing
 * downwards. Further tests measure without placing, or blend gradient colours directly.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Text;

namespace Platform.Tests.Text;

/// <summary>Fixed metrics at size 10: every glyph advances 5, lines are 12 apart.</summary>
public sealed class TextLayoutTests
{
    private readonly FontFace _face = new FixedMetricsFace("Test", 10);
    private readonly TextLayout _layout = new();
    /// <summary>
    /// Both lists are handed to each parse in a test, which has to replace their contents;
    /// otherwise the second Lay call in a test would still contain the first text.
    /// </summary>
    private readonly List<TextItem> _items = new();
    private readonly List<string> _links = new();

    private TextLayout Lay(string? text, float width = 0f, float height = 0f, bool wrap = false, TextAlign align = TextAlign.TopLeft, bool rich = false)
    {
        RichText.Parse(text, rich, _items, _links);
        _layout.Layout(_items, _face, 10f, width, height, wrap, align);
        return _layout;
    }

    /// <summary>
    /// Rebuilds the lines from the line number on each glyph. Trailing spaces are trimmed, so it
    /// makes no difference whether the space at a wrap stays on the upper line.
    /// </summary>
    private string Lines()
    {
        var lines = new List<string>();
        foreach (PlacedGlyph glyph in _layout.Glyphs)
        {
            // A line without glyphs still gets an entry, so an empty line would show as two bars
            // in a row.
            while (lines.Count <= glyph.Line)
            {
                lines.Add("");
            }

            if (glyph.CodePoint != '\r')
            {
                lines[glyph.Line] += char.ConvertFromUtf32(glyph.CodePoint);
            }
        }

        return string.Join("|", lines.Select(l => l.TrimEnd()));
    }

    [Fact]
    public void Line_controls_break_lines_take_no_width_and_tabs_land_on_their_stops()
    {
        Lay("a\n\rb");
        Assert.Equal(2, _layout.LineCount);
        // The widest line is one glyph of 5, and two lines make 24. The carriage return neither
        // moves "b" from x 0 nor starts a third line.
        Assert.Equal(new Vector2(5f, 24f), _layout.Size);
        PlacedGlyph b = _layout.Glyphs.Single(g => g.CodePoint == 'b');
        Assert.Equal((0f, 12f), (b.X, b.Y));

        Lay("a\tbcdef\tg");
        float[] xs = _layout.Glyphs.Select(g => g.X).ToArray();
        // "a" ends at 5 and the tab moves on to 20. "bcdef" then ends at 45, and the second tab
        // moves to 60. Tabs count as glyphs, so "b" has index 2 and "g" index 8.
        Assert.Equal(20f, xs[2]);
        Assert.Equal(60f, xs[8]);
    }

    /// <summary>
    /// With 5 per character "one two" needs 35, too much for 30 but not for 40. The whole text
    /// needs 65, so 65 fits exactly and 64.9 does not. A word wider than the box is cut after as
    /// many characters as fit, four at width 20, but only after moving to a line of its own.
    /// </summary>
    [Theory]
    [InlineData("one two three", 30f, "one|two|three")]
    [InlineData("one two three", 40f, "one two|three")]
    [InlineData("one two three", 64.9f, "one two|three")]
    [InlineData("one two three", 65f, "one two three")]
    [InlineData("abcdefghij", 20f, "abcd|efgh|ij")]
    [InlineData("hi abcdefghij", 20f, "hi|abcd|efgh|ij")]
    [InlineData("a\nb c", 12f, "a|b|c")]
    public void Wrapping_breaks_at_spaces_and_long_words_at_the_width(string text, float width, string lines)
    {
        Lay(text, width, wrap: true);
        Assert.Equal(lines, Lines());
    }

    /// <summary>
    /// "abcd" measures 20 by 12 in a box of 100 by 100. That leaves 80 across and 88 down: none of
    /// it goes before the text at the left or top, half when centred, and all at the right or
    /// bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.TopLeft, 0f, 0f)]
    [InlineData(TextAlign.Top, 40f, 0f)]
    [InlineData(TextAlign.TopRight, 80f, 0f)]
    [InlineData(TextAlign.Left, 0f, 44f)]
    [InlineData(TextAlign.Center, 40f, 44f)]
    [InlineData(TextAlign.Right, 80f, 44f)]
    [InlineData(TextAlign.BottomLeft, 0f, 88f)]
    [InlineData(TextAlign.Bottom, 40f, 88f)]
    [InlineData(TextAlign.BottomRight, 80f, 88f)]
    public void Nine_alignments_place_the_text_in_its_box(TextAlign align, float x, float y)
    {
        Lay("abcd", 100f, 100f, align: align);
        Assert.Equal((x, y), (_layout.Glyphs[0].X, _layout.Glyphs[0].Y));
    }

    [Fact]
    public void None_is_the_empty_text()
    {
        Lay(null);
        Assert.Empty(_layout.Glyphs);
        Assert.Equal(Vector2.Zero, _layout.Size);
        // Measuring must also work on a layout that has never laid anything out.
        Assert.Equal(Vector2.Zero, new TextLayout().Measure(new List<TextItem>(), _face, 10f));
    }

    [Fact]
    public void Colour_spans_nest_and_unknown_or_malformed_tags_stay_literal()
    {
        // The inner span colours only "c", and its end brings red back for "d". Bold tags and
        // colour names are not understood, so they appear as typed, including the closing tag of
        // the rejected colour.
        Lay("a<color=#FF0000>b<color=#00FF0080>c</color>d</color>e<b>f</b><color=red>g</color>", rich: true);
        string shown = string.Concat(_layout.Glyphs.Select(g => (char)g.CodePoint));
        Assert.Equal("abcde<b>f</b><color=red>g</color>", shown);
        ColorF?[] colors = _layout.Glyphs.Take(5).Select(g => g.HasColor ? g.Color : (ColorF?)null).ToArray();
        Assert.Equal(new ColorF?[] { null, ColorF.Red, new ColorF(0f, 1f, 0f, 128f / 255f), ColorF.Red, null }, colors);

        Lay("<color=#FF0000>x", rich: false);
        // With rich text off the tag is plain text: 15 characters plus the "x".
        Assert.Equal(16, _layout.Glyphs.Count);
    }

    [Fact]
    public void Links_carry_their_ids_quoted_or_not()
    {
        Lay("see <link=terms>terms</link> and <link=\"privacy page\">privacy</link>", rich: true);
        Assert.Equal(new[] { "terms", "privacy page" }, _links);
        // Each glyph carries an index into the list of ids, or -1 outside a link. Index 4 is the
        // first letter after "see ".
        int[] linkOf = _layout.Glyphs.Select(g => g.Link).ToArray();
        Assert.Equal(-1, linkOf[0]);
        Assert.Equal(0, linkOf[4]);
        Assert.Equal(1, linkOf[^1]);
    }

    [Fact]
    public void A_sprite_tag_is_one_glyph_as_wide_as_the_line()
    {
        // The second tag has no numeric index and stays literal, so its characters are counted
        // along with "a", the sprite and "b" in the last check.
        Lay("a<sprite index=2 tint=1>b<sprite index=x>", rich: true);
        PlacedGlyph sprite = _layout.Glyphs[1];
        Assert.Equal((2, true, 12f), (sprite.SpriteIndex, sprite.SpriteTint, sprite.Advance));
        // "a" takes 5 and the sprite 12, the line height, so "b" starts at 17.
        Assert.Equal(17f, _layout.Glyphs[2].X);
        Assert.Equal("<sprite index=x>".Length + 3, _layout.Glyphs.Count);
    }

    [Fact]
    public void Measurement_gives_the_natural_size_and_the_height_at_a_width()
    {
        RichText.Parse("one two three", false, _items, _links);
        Assert.Equal(new Vector2(65f, 12f), _layout.Measure(_items, _face, 10f));
        Assert.Equal(36f, _layout.HeightAt(_items, _face, 10f, 30f));
        // The face was made for size 10, so asking for 20 scales both dimensions by two.
        Assert.Equal(new Vector2(130f, 24f), _layout.Measure(_items, _face, 20f));
    }

    [Fact]
    public void A_gradient_preset_blends_its_four_corners()
    {
        var gradient = new TextGradient { TopLeft = ColorF.Red, TopRight = ColorF.Green, BottomLeft = ColorF.Blue, BottomRight = ColorF.White };
        // The arguments run from 0 to 1, left to right and then top to bottom, so (0, 1) is the
        // bottom left corner.
        Assert.Equal(ColorF.Red, gradient.At(0f, 0f));
        Assert.Equal(ColorF.Green, gradient.At(1f, 0f));
        Assert.Equal(ColorF.Blue, gradient.At(0f, 1f));
        Assert.Equal(ColorF.White, gradient.At(1f, 1f));
        TextGradient vertical = TextGradient.Vertical(ColorF.White, ColorF.Black);
        // A vertical gradient depends only on the height, so both ends of the middle row have the
        // same colour.
        Assert.Equal(vertical.At(0f, 0.5f), vertical.At(1f, 0.5f));
    }
}
