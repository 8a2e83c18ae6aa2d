using System.Numerics;
using Platform.Maths;
using Platform.Text;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// What cannot change a pixel is not listed: a veil at alpha 0, a panel whose group is faded out, a label faded
/// through its colour; what still shows a little is kept, and the transparent parts still take touches.
/// </summary>
public sealed class TransparentCommandTests : UiTest
{
    private static bool AllClear(UiDrawCommand c) =>
        c.ColorLowLeft.ToBytes().A == 0 && c.ColorHighLeft.ToBytes().A == 0 && c.ColorHighRight.ToBytes().A == 0 && c.ColorLowRight.ToBytes().A == 0;

    [Fact]
    public void Fully_transparent_commands_are_left_out_and_faint_ones_kept()
    {
        UiCanvas canvas = MakeCanvas();
        UiImage veil = MakeImage("Veil", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(800f, 600f));
        veil.Color = ColorF.Black.WithAlpha(0f);
        UiImage faint = MakeImage("Faint", canvas.Transform, Vector2.Zero, new Vector2(50f, 50f), new Vector2(25f, 25f));
        faint.Color = ColorF.White.WithAlpha(1f / 255f);
        UiImage hiddenPanel = MakeImage("Hidden panel", canvas.Transform, Vector2.Zero, new Vector2(100f, 100f), new Vector2(300f, 300f));
        hiddenPanel.Owner.Attach<UiGroup>().Alpha = 0f;
        MakeImage("Panel child", hiddenPanel.Transform, new Vector2(0.5f, 0.5f), new Vector2(20f, 20f));
        UiLabel faded = MakeLabel(canvas, "Faded", "3", new Vector2(500f, 500f));
        faded.Color = ColorF.White.WithAlpha(0.001f);
        UiLabel halfGradient = MakeLabel(canvas, "Half gradient", "G", new Vector2(600f, 500f));
        halfGradient.Gradient = new TextGradient { TopLeft = ColorF.Clear, TopRight = ColorF.Clear, BottomLeft = ColorF.Clear, BottomRight = ColorF.White };
        UiLabel outlinedClear = MakeLabel(canvas, "Outlined, clear", "O", new Vector2(700f, 500f));
        outlinedClear.OutlineColor = ColorF.Black;
        outlinedClear.OutlineWidth = 2f;
        outlinedClear.Color = ColorF.White.WithAlpha(0f);

        IReadOnlyList<UiDrawCommand> commands = Ui.BuildDrawList().Commands;

        Assert.DoesNotContain(commands, AllClear);
        // The faint quad and the one gradient glyph with a visible corner.
        Assert.Equal(2, commands.Count);
        Assert.Contains(commands, c => c.Kind == UiDrawKind.Quad && c.ColorLowLeft.A > 0f);
        Assert.Contains(commands, c => c is { Kind: UiDrawKind.Glyph, CodePoint: 'G' });

        // Hits do not look at colours: the clear veil covers the window and still takes the touch.
        Assert.Equal("Veil", Ui.HitTest(new Vector2(400f, 100f))?.Owner.Name);
    }

    private UiLabel MakeLabel(UiCanvas canvas, string name, string text, Vector2 at)
    {
        UiRect rect = MakeRect(name, canvas.Transform, Vector2.Zero, new Vector2(80f, 40f), at);
        UiLabel label = rect.Owner.Attach<UiLabel>();
        label.FontSize = 20f;
        label.Text = text;
        return label;
    }
}
