/*
 * Draws a test HUD in the shared probe window, captures frames and compares them pixel by pixel.
 * One test captures the same HUD with the skipping of clear commands off and then on. The other
 * captures an unchanged canvas, then changes a label and changes it back, watching the host's
 * CanvasBuilds counter. BuildHud supplies the mixture of visible and invisible parts for both, and
 * Differing does the comparing.
 */
using System.Numerics;
using System.Reflection;
using Platform;
using Platform.Maths;
using Platform.Raylib;
using Platform.Text;
using Platform.UI;

namespace App.Tests.Rendering;

/// <summary>
/// Canvases drawn in a real window: leaving out what is fully transparent changes no pixel, however the clear parts
/// sit among the visible ones (under a mask, between panels, inside a faded group, as outlines and gradients); a canvas
/// drawn again from the vertices it kept looks as it did, and a change shows in the next frame.
/// </summary>
public sealed class CanvasDrawingProbeTests : IClassFixture<SharedProbeWindow>
{
    private readonly SharedProbeWindow _shared;

    public CanvasDrawingProbeTests(SharedProbeWindow shared) => _shared = shared;

    [SkippableFact]
    public void A_frame_without_its_transparent_commands_is_the_same_picture()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        window.Camera("Eye", new Vector3(0f, 0f, -10f), new ColorF(0.2f, 0.25f, 0.3f));
        BuildHud(window.World);
        UiDrawList list = UserInterface.Of(window.World).BuildDrawList();

        SkipClear(list, false);
        FramePixels everything = window.Capture("transparent-drawn", frames: 3);
        // Has to be read before the switch is turned on, because the same list object is used for
        // the second capture.
        int drawnCount = list.Commands.Count;
        SkipClear(list, true);
        FramePixels skipped = window.Capture("transparent-skipped", frames: 3);

        // Guards the comparison itself: if nothing were skipped, two equal pictures would prove
        // nothing.
        Assert.True(list.Commands.Count < drawnCount / 2, $"{list.Commands.Count} of {drawnCount} commands left");
        int differing = Differing(everything, skipped);
        Assert.True(differing == 0, $"{differing} pixels differ: {everything.Path} against {skipped.Path}");
        // Two blank frames would also be equal, so this makes sure the red panel was really drawn.
        Assert.True(skipped.Where(c => c.R > 0.8f && c.G < 0.3f).Count > 100, "the visible panel is missing");
    }

    [SkippableFact]
    public void An_unchanged_canvas_is_drawn_from_its_kept_vertices_and_a_change_shows_next_frame()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        window.Camera("Eye", new Vector3(0f, 0f, -10f), new ColorF(0.2f, 0.25f, 0.3f));
        BuildHud(window.World);
        // Finds the canvas by the name BuildHud gives it; the two strings must stay the same.
        var timerObject = new SceneObject(window.World, "Timer", window.World.FindObject("HUD")!.Transform);
        timerObject.Attach<UiRect>(r => (r.AnchorPoint, r.Pivot, r.AnchoredAt, r.SizeBeyondAnchors) = (Vector2.Zero, Vector2.Zero, new Vector2(400f, 300f), new Vector2(200f, 50f)));
        UiLabel timer = timerObject.Attach<UiLabel>(l => (l.FontSize, l.Text, l.Color) = (40f, "0:51", ColorF.White));

        FramePixels built = window.Capture("kept-built", frames: 2);
        // Taken after the first capture, so that the builds needed to show the canvas at all are
        // not counted.
        int builds = window.Host.CanvasBuilds;
        FramePixels kept = window.Capture("kept-drawn", frames: 3);
        Assert.Equal(builds, window.Host.CanvasBuilds);
        Assert.Equal(0, Differing(built, kept));

        timer.Text = "0:50";
        FramePixels changed = window.Capture("kept-changed", frames: 1);
        // One changed text costs exactly one build, and with a single captured frame the new
        // picture cannot arrive late.
        Assert.Equal(builds + 1, window.Host.CanvasBuilds);
        Assert.True(Differing(kept, changed) > 20, $"the new text did not show: {changed.Path}");
        // Going back to the old text must restore the old picture exactly, with nothing left of
        // "0:50".
        timer.Text = "0:51";
        Assert.Equal(0, Differing(kept, window.Capture("kept-back", frames: 1)));
    }

    /// <summary>
    /// Counts pixels whose colours are not exactly equal. There is no tolerance, so 0 means
    /// identical pictures.
    /// </summary>
    private static int Differing(FramePixels a, FramePixels b)
    {
        int differing = 0;
        for (int y = 0; y < ProbeWindow.Height; y++)
        {
            for (int x = 0; x < ProbeWindow.Width; x++)
            {
                differing += a.At(x, y) == b.At(x, y) ? 0 : 1;
            }
        }

        return differing;
    }

    // The switch is the engine's own, kept internal: only this comparison turns the skip off.
    private static void SkipClear(UiDrawList list, bool on) =>
        typeof(UiDrawList).GetProperty("SkipsClear", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(list, on);

    private static void BuildHud(World world)
    {
        var canvasObject = new SceneObject(world, "HUD");
        canvasObject.Attach<UiRect>();
        Transform canvas = canvasObject.Attach<UiCanvas>().Transform;

        Image(canvas, "Red panel", new Vector2(40f, 40f), new Vector2(200f, 120f), ColorF.Red);
        // Covers the full 640 by 360 canvas and lies between visible panels, so leaving it out
        // must not disturb the order of the rest.
        Image(canvas, "Clear touch area", new Vector2(0f, 0f), new Vector2(640f, 360f), ColorF.White.WithAlpha(0f));
        UiImage masked = Image(canvas, "Masked", new Vector2(300f, 40f), new Vector2(120f, 120f), new ColorF(0.1f, 0.1f, 0.6f));
        masked.Owner.Attach<UiMask>();
        // The first thing drawn inside the mask is clear. Skipping it must not lose the clipping
        // for the green bar that follows.
        Image(masked.Transform, "Clear inside the mask", new Vector2(-50f, -50f), new Vector2(300f, 300f), ColorF.Clear);
        // Starts 60 into a mask 120 wide and is 200 long, so only 60 of its length may show.
        Image(masked.Transform, "Green, cut by the mask", new Vector2(60f, 60f), new Vector2(200f, 30f), ColorF.Green);
        Image(canvas, "After the mask", new Vector2(380f, 100f), new Vector2(100f, 100f), new ColorF(1f, 1f, 0f, 0.5f));

        UiImage hidden = Image(canvas, "Hidden panel", new Vector2(100f, 200f), new Vector2(300f, 120f), ColorF.White);
        // The panel and its text have opaque colours of their own; only the group's alpha makes
        // them invisible.
        hidden.Owner.Attach<UiGroup>().Alpha = 0f;
        Label(hidden.Transform, "Hidden text", "HIDDEN", new Vector2(10f, 10f), ColorF.Black);

        // Nearly but not quite clear: 0.001 of 255 is about a quarter of one colour step.
        Label(canvas, "Faded count", "3", new Vector2(480f, 200f), ColorF.White.WithAlpha(0.001f));
        // The fill is clear but the outline is opaque, so the label cannot be judged by its text
        // colour alone.
        UiLabel outlined = Label(canvas, "Outline of clear text", "CLEAN!", new Vector2(420f, 260f), ColorF.White.WithAlpha(0f));
        (outlined.OutlineColor, outlined.OutlineWidth) = (ColorF.Black, 3f);
        UiLabel gradient = Label(canvas, "Half gradient", "DAY 1", new Vector2(40f, 260f), ColorF.White);
        // Only one of the four corners is visible, so a look at any single corner is not enough to
        // call the text clear.
        gradient.Gradient = new TextGradient { TopLeft = ColorF.Clear, TopRight = ColorF.Clear, BottomLeft = ColorF.White, BottomRight = ColorF.Clear };
        Image(canvas, "Veil", new Vector2(0f, 0f), new Vector2(640f, 360f), ColorF.Black.WithAlpha(0f));
    }

    /// <summary>
    /// With the anchors and the pivot all at zero, the position is a plain offset from the parent's
    /// corner and the size is the image's full size.
    /// </summary>
    private static UiImage Image(Transform parent, string name, Vector2 at, Vector2 size, ColorF color)
    {
        UiImage image = UiImage.Create(name, parent);
        (image.Rect.AnchorLow, image.Rect.AnchorHigh, image.Rect.Pivot) = (Vector2.Zero, Vector2.Zero, Vector2.Zero);
        (image.Rect.AnchoredAt, image.Rect.SizeBeyondAnchors) = (at, size);
        image.Color = color;
        return image;
    }

    private static UiLabel Label(Transform parent, string name, string text, Vector2 at, ColorF color)
    {
        var sceneObject = new SceneObject(parent.Owner.World, name, parent);
        sceneObject.Attach<UiRect>(r => (r.AnchorPoint, r.Pivot, r.AnchoredAt, r.SizeBeyondAnchors) = (Vector2.Zero, Vector2.Zero, at, new Vector2(200f, 60f)));
        return sceneObject.Attach<UiLabel>(l => (l.FontSize, l.Text, l.Color) = (40f, text, color));
    }
}
