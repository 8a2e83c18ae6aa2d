/*
 * Tests the text label from its properties through to the draw commands the UI builds: link hits,
 * gradients, inline sprites, measuring and inherited alpha. MakeLabel puts a size 10 label on a
 * canvas, and a test then reads the label directly or calls Ui.BuildDrawList and inspects the
 * commands in text order. The expected numbers rest on the default metrics, where a glyph advances
 * 5 and a line is 12 high, until one test swaps in another font library.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Tests.UI;
using Platform.Text;
using Platform.UI;

namespace Platform.Tests.Text;

public sealed class LabelTests : UiTest
{
    /// <summary>
    /// The box is 200 by 100 with its left edge at x 0 and its top at y 100, which the screen
    /// points in the link test rely on.
    /// </summary>
    private UiLabel MakeLabel(string text, bool rich = true)
    {
        UiCanvas canvas = MakeCanvas();
        UiRect rect = MakeRect("Label", canvas.Transform, Vector2.Zero, new Vector2(200f, 100f), new Vector2(100f, 50f));
        UiLabel label = rect.Owner.Attach<UiLabel>();
        label.FontSize = 10f;
        label.Rich = rich;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Points at x 2 and 22 fall on "see " and "abc". The one at 42 is on "de", still link 0 after
    /// the space, but at y 85 it lies below the line, which ends at 88. The one at 57 is on "fg",
    /// which spans 50 to 60.
    /// </summary>
    [Theory]
    [InlineData(2f, 95f, -1)]
    [InlineData(22f, 95f, 0)]
    [InlineData(42f, 95f, 0)]
    [InlineData(42f, 85f, -1)]
    [InlineData(57f, 95f, 1)]
    public void A_screen_point_gives_the_link_under_it(float x, float y, int link)
    {
        // "see " is 20 wide at size 10; "abc" 20..35, " " 35..40, "de" 40..50 on the top line, 100..88 from the bottom.
        UiLabel label = MakeLabel("see <link=one>abc de</link><link=\"two\">fg</link>");
        Assert.Equal(link, label.LinkAt(new Vector2(x, y), null));
        // An index of -1, meaning no link, must give an empty id and not throw.
        Assert.Equal(link < 0 ? "" : new[] { "one", "two" }[link], label.LinkId(link));
    }

    [Fact]
    public void A_gradient_preset_colours_the_glyph_corners_across_the_text_bounds()
    {
        UiLabel label = MakeLabel("ab\ncd");
        label.Color = ColorF.White;
        label.Gradient = new TextGradient { TopLeft = ColorF.Red, TopRight = ColorF.Green, BottomLeft = ColorF.Blue, BottomRight = ColorF.Black };
        UiDrawCommand[] glyphs = Ui.BuildDrawList().Commands.ToArray();
        // The line break draws nothing, so the commands are a, b, c and d, and each holds one
        // outer corner of the text block.
        Assert.Equal(4, glyphs.Length);
        Assert.Equal(ColorF.Red, glyphs[0].ColorHighLeft);
        Assert.Equal(ColorF.Green, glyphs[1].ColorHighRight);
        Assert.Equal(ColorF.Blue, glyphs[2].ColorLowLeft);
        Assert.Equal(ColorF.Black, glyphs[3].ColorLowRight);
        // The lower edge of "a" is 12 down in a block 24 high, so its left corner is an even mix
        // of the two left colours.
        Assert.Equal(ColorF.Lerp(ColorF.Red, ColorF.Blue, 0.5f), glyphs[0].ColorLowLeft);
    }

    [Fact]
    public void A_null_text_is_empty_and_the_label_measures_its_text()
    {
        UiLabel label = MakeLabel("abc");
        // The label held "abc" before, so the empty draw list also shows that the old glyphs are
        // gone.
        label.Text = null!;
        Assert.Equal("", label.Text);
        Assert.Empty(Ui.BuildDrawList().Commands);
        label.Text = "one two three";
        // Thirteen characters of 5 make 65 on a single line of 12. At width 30 even "one two" is
        // too wide with 35, so each word takes a line and the height is 36.
        Assert.Equal(new Vector2(65f, 12f), label.PreferredSize);
        Assert.Equal(36f, label.HeightAt(30f));
    }

    /// <summary>
    /// At the same size these faces advance twice as far as the default ones, and their lines are
    /// 20 high instead of 12 at size 10, so stale metrics show up in both directions.
    /// </summary>
    private sealed class WideFaces : IFontLibrary
    {
        public FontFace Face(string family, int pixelSize) => new Wide(family, pixelSize);

        private sealed class Wide(string family, int size) : FontFace(family, size)
        {
            public override float LineHeight => 2f * PixelSize;

            public override float Advance(int codePoint) => PixelSize;
        }
    }

    [Fact]
    public void Text_laid_out_before_the_window_fonts_arrive_follows_their_metrics()
    {
        UiLabel label = MakeLabel("ab");
        // Reading the size here forces a layout with the old metrics. Changing the fonts
        // afterwards must not leave that result in use, for measuring or for drawing.
        Assert.Equal(new Vector2(10f, 12f), label.PreferredSize);
        Ui.Fonts = new WideFaces();
        Assert.Equal(new Vector2(20f, 20f), label.PreferredSize);
        IReadOnlyList<UiDrawCommand> glyphs = Ui.BuildDrawList().Commands;
        Assert.Equal(10f, glyphs[1].Local.X - glyphs[0].Local.X);
    }

    [Theory]
    [InlineData("<sprite index=1 tint=1>", true)]
    [InlineData("<sprite index=1 tint=0>", false)]
    public void A_sprite_tag_draws_its_sprite_inline_tinted_only_when_asked(string tag, bool tinted)
    {
        var texture = new Platform.Rendering.Texture(4, 4);
        // Both sprites show the same texture, so the check for index 1 goes by object identity.
        Platform.Textures.Sprite[] set = { Platform.Textures.Sprite.Whole(texture), Platform.Textures.Sprite.Whole(texture) };
        UiLabel label = MakeLabel("a" + tag + "b");
        label.SpriteSet = set;
        label.Color = ColorF.Red;
        UiDrawCommand[] commands = Ui.BuildDrawList().Commands.ToArray();
        Assert.Equal(new[] { UiDrawKind.Glyph, UiDrawKind.Quad, UiDrawKind.Glyph }, commands.Select(c => c.Kind));
        Assert.Same(set[1], commands[1].Sprite);
        // An untinted sprite is drawn in white, which leaves its own colours unchanged, although
        // the label is red.
        Assert.Equal(tinted ? ColorF.Red : ColorF.White, commands[1].ColorLowLeft);
        // The sprite is as wide as the line is high, and the next glyph starts right at its edge.
        Assert.Equal(12f, commands[1].Local.Width);
        Assert.Equal(commands[1].Local.XMax, commands[2].Local.X);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree()
    {
        UiLabel label = MakeLabel("x");
        label.Color = new ColorF(1f, 1f, 1f, 0.5f);
        label.Owner.Attach<UiGroup>().Alpha = 0.5f;
        label.Transform.Parent!.Owner.Attach<UiGroup>().Alpha = 0.5f;
        // Three halves multiply: the label's own alpha, the group on the label and the group on
        // its parent give 0.125.
        Assert.Equal(0.125f, Ui.BuildDrawList().Commands[0].ColorLowLeft.A, 5);
    }
}
