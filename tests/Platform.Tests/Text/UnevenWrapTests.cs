using Platform.Text;

namespace Platform.Tests.Text;

/// <summary>
/// Wrapping with a face whose glyphs differ in width, as every real font's do; a fixed-width face hides both faults
/// pinned here (a glyph left past the edge after a word moves down, and a run of spaces counted into a line's width).
/// </summary>
public sealed class UnevenWrapTests
{
    /// <summary>Size 10 at scale 1: narrow i, l and space, wide W and m, 5 for the rest.</summary>
    private sealed class UnevenFace : FontFace
    {
        public UnevenFace() : base("Uneven", 10)
        {
        }

        public override float LineHeight => 12f;

        public override float Advance(int codePoint) => codePoint switch
        {
            'i' or 'l' => 2f,
            ' ' => 3f,
            'W' => 9f,
            'm' => 8f,
            _ => 5f,
        };
    }

    private readonly FontFace _face = new UnevenFace();
    private readonly TextLayout _layout = new();
    private readonly List<TextItem> _items = new();
    private readonly List<string> _links = new();

    private readonly record struct LineSpan(string Text, float Left, float InkRight);

    private List<LineSpan> Lay(string text, float width, TextAlign align)
    {
        RichText.Parse(text, false, _items, _links);
        _layout.Layout(_items, _face, 10f, width, 0f, true, align);
        var lines = new List<LineSpan>();
        foreach (PlacedGlyph glyph in _layout.Glyphs)
        {
            if (glyph.Line == lines.Count)
            {
                lines.Add(new LineSpan("", glyph.X, glyph.X));
            }

            LineSpan line = lines[glyph.Line];
            lines[glyph.Line] = line with
            {
                Text = line.Text + (char)glyph.CodePoint,
                InkRight = glyph.IsVisible ? glyph.X + glyph.Advance : line.InkRight,
            };
        }

        return lines;
    }

    [Theory]
    // The word moved down ("Wll") leaves no room for the W that forced the break: it breaks again at the width.
    [InlineData("i WllW", 20f, "i |Wll|W")]
    [InlineData("i WllW ll", 20f, "i |Wll|W ll")]
    // A run of spaces at the break stays on the line it ends.
    [InlineData("aaa  bbb", 20f, "aaa  |bbb")]
    [InlineData("ab   cd  ef", 20f, "ab   |cd  |ef")]
    public void Lines_break_where_the_text_fits(string text, float width, string expected)
    {
        Assert.Equal(expected, string.Join("|", Lay(text, width, TextAlign.TopLeft).Select(l => l.Text)));
    }

    [Theory]
    [InlineData("aaa  bbb", 20f)]
    [InlineData("ab   cd  ef", 20f)]
    [InlineData("i WllW ll", 20f)]
    public void Right_and_centred_lines_end_on_their_last_ink_not_their_spaces(string text, float width)
    {
        Assert.All(Lay(text, width, TextAlign.TopRight), line => Assert.Equal(width, line.InkRight, 4));
        Assert.All(Lay(text, width, TextAlign.Top), line => Assert.Equal(line.Left, width - line.InkRight, 4));
    }

    [Fact]
    public void Across_many_texts_and_widths_no_line_spills_and_every_alignment_is_exact()
    {
        string[] words = { "i", "ill", "Wim", "mmm", "WWW", "lilt", "moan", "W", "maximum", "will", "swim" };
        string[] gaps = { " ", " ", "  ", "   " };
        var random = new Random(23);
        for (int sample = 0; sample < 400; sample++)
        {
            var text = new System.Text.StringBuilder(words[random.Next(words.Length)]);
            for (int w = random.Next(2, 12); w > 0; w--)
            {
                text.Append(gaps[random.Next(gaps.Length)]).Append(words[random.Next(words.Length)]);
            }

            float width = 15f + random.Next(0, 100);
            string shown = text.ToString();
            string where = $"\"{shown}\" at {width}";

            List<LineSpan> left = Lay(shown, width, TextAlign.TopLeft);
            Assert.Equal(shown, string.Concat(left.Select(l => l.Text)));
            Assert.All(left, line => Assert.True(line.InkRight <= width + 1e-3f, $"{where}: \"{line.Text}\" ends at {line.InkRight}"));
            Assert.All(Lay(shown, width, TextAlign.TopRight), line => Assert.True(Math.Abs(width - line.InkRight) < 1e-3f, $"{where}: right \"{line.Text}\" ends at {line.InkRight}"));
            Assert.All(Lay(shown, width, TextAlign.Top), line => Assert.True(Math.Abs(line.Left - (width - line.InkRight)) < 1e-3f, $"{where}: centred \"{line.Text}\" spans {line.Left}..{line.InkRight}"));
        }
    }
}
