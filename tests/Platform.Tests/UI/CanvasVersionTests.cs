/*
 * Compares canvas versions before and after a single change. BuildHud makes two canvases, the HUD
 * under test and another that must stay untouched; Versions builds the draw list and reads both
 * versions from its batches. Since a version is read from a freshly built list, a change has to be
 * applied between two calls of Versions to be seen.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Rendering;
using Platform.Textures;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// A canvas's draw version moves when what it draws changes (a text, a colour, an alpha, a layout, a sprite, the
/// window) and only then, and only for that canvas: a drawer keeps the vertices it built while the version holds.
/// </summary>
public sealed class CanvasVersionTests : UiTest
{
    public sealed record Hud(UiCanvas Canvas, UiCanvas Other, UiLabel Timer, UiImage Panel, UiGroup Group, UiImage Hidden);

    /// <summary>
    /// Holds a name for the failure message, the change to apply and whether the HUD's version must
    /// move. The cases with false matter as much as the others: a version that moved on every build
    /// would fail "nothing".
    /// </summary>
    public static TheoryData<string, Action<Hud, World>, bool> Changes => new()
    {
        { "nothing", (_, _) => { }, false },
        { "the same text again", (h, _) => h.Timer.Text = "0:51", false },
        { "a new text", (h, _) => h.Timer.Text = "0:50", true },
        { "the label's colour", (h, _) => h.Timer.Color = ColorF.Red, true },
        { "the group's alpha", (h, _) => h.Group.Alpha = 0.5f, true },
        { "the panel's size", (h, _) => h.Panel.Rect.SizeBeyondAnchors = new Vector2(220f, 80f), true },
        { "the panel's place", (h, _) => h.Panel.Rect.AnchoredAt = new Vector2(30f, 0f), true },
        { "the panel's sprite", (h, _) => h.Panel.Sprite = Sprite.Whole(Texture.Solid(ColorF.Blue)), true },
        { "the window's size", (_, w) => w.Screen.SetSize(1024, 768, 1f), true },
        { "an element under a faded-out group", (h, _) => h.Hidden.Color = ColorF.Green, false },
        { "the label switched off", (h, _) => h.Timer.Enabled = false, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_canvas_version_moves_exactly_when_what_it_draws_changes(string change, Action<Hud, World> apply, bool moves)
    {
        Hud hud = BuildHud();
        // Builds the list once before the first reading, so work done just on the first build
        // cannot pass for a change.
        Ui.BuildDrawList();
        (long before, long otherBefore) = Versions(hud);

        apply(hud, World);
        (long after, long otherAfter) = Versions(hud);

        Assert.True(moves == (after != before), $"{change}: version {before} -> {after}");
        Assert.Equal(otherBefore, otherAfter);
    }

    [Fact]
    public void A_canvas_switched_off_and_on_again_comes_back_with_a_version_it_never_had()
    {
        Hud hud = BuildHud();
        var seen = new HashSet<long> { Versions(hud).Hud };
        hud.Canvas.Enabled = false;
        // The list has to be built while the canvas is off, or the switch would go by unseen
        // between two builds.
        Ui.BuildDrawList();
        hud.Canvas.Enabled = true;

        // Add returns false for a version already in the set, so the test fails if the old number
        // comes back.
        Assert.True(seen.Add(Versions(hud).Hud));
    }

    private (long Hud, long Other) Versions(Hud hud)
    {
        IReadOnlyList<UiCanvasBatch> batches = Ui.BuildDrawList().Batches;
        // Single throws unless the canvas has exactly one batch, so both canvases must have
        // something to draw and stay in one batch.
        return (batches.Single(b => b.Canvas == hud.Canvas).Version, batches.Single(b => b.Canvas == hud.Other).Version);
    }

    private Hud BuildHud()
    {
        UiCanvas canvas = MakeCanvas("HUD");
        UiCanvas other = MakeCanvas("Other", order: 1);
        MakeImage("Badge", other.Transform, Vector2.Zero, new Vector2(40f, 40f), new Vector2(20f, 20f));
        UiImage panel = MakeImage("Panel", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(200f, 80f));
        UiGroup group = panel.Owner.Attach<UiGroup>();
        UiRect timerRect = MakeRect("Timer", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(180f, 60f));
        UiLabel timer = timerRect.Owner.Attach<UiLabel>(l => (l.Text, l.FontSize) = ("0:51", 40f));
        UiImage popup = MakeImage("Popup", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(300f, 200f));
        // The popup's group is fully faded out, so recolouring the image beneath it changes
        // nothing that is drawn.
        popup.Owner.Attach<UiGroup>().Alpha = 0f;
        UiImage hidden = MakeImage("Popup button", popup.Transform, new Vector2(0.5f, 0.5f), new Vector2(100f, 40f));
        return new Hud(canvas, other, timer, panel, group, hidden);
    }
}
