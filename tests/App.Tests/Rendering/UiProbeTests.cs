/*
 * Builds one scene holding overlay, camera-space and world canvases, three captions and a GUI
 * panel, then captures a single frame and probes fixed places in it. The colours keep the parts
 * apart: red, green, blue and magenta for shapes, near-white for text. Layout code measures from
 * the bottom-left while pixels and the GUI count from the top-left, so the positions in BuildScene
 * and those in the test must be changed together.
 */
using System.Numerics;
using Platform;
using Platform.Gui;
using Platform.Maths;
using Platform.Raylib;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.Rendering;

/// <summary>
/// Draws every kind of canvas, text and the GUI in a real window and probes the pixels: a red overlay image at the
/// bottom-left, a green camera-space image at the top-right, two world canvases (one seen from behind) that both read
/// red then blue from the left, a "±" and a "◀" (outside Latin-1) that are not a "?", and a GUI box at the top-left.
/// </summary>
public sealed class UiProbeTests
{
    private const int Width = 1280;
    private const int Height = 720;

    private sealed class BoxUser : Component
    {
        public GuiLook? Style;

        /// <summary>
        /// The panel covers x 10 to 110 and y 10 to 60 from the top-left, which fixes the points
        /// probed inside and outside it.
        /// </summary>
        protected override void OnGui() => ImmediateGui.Of(World).Panel(new RectF(10f, 10f, 100f, 50f), null, Style);
    }

    [SkippableFact]
    public void Overlay_camera_and_world_canvases_text_and_the_gui_land_where_they_should()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        string path = Path.Combine(Path.GetTempPath(), $"ui-probe-{Environment.ProcessId}.png");
        using (var host = new RaylibHost("ui probe", Width, Height))
        {
            World world = BuildScene(host);
            // Three steps run before the captured fourth, so the picture is not taken from the
            // world's first frame.
            for (int i = 0; i < 3; i++)
            {
                world.Step(1f / 60f);
            }

            host.RequestScreenshot(path);
            world.Step(1f / 60f);
        }

        using var frame = new FramePixels(path, Width, Height);
        try
        {
            // The red image is 120 points square in the bottom-left corner, covering image rows
            // 600 to 719, and the probe reads row 680. The green one mirrors it at the top-right.
            Assert.True(IsRed(frame.At(40, Height - 40)), $"bottom-left is {frame.At(40, Height - 40)}");
            Assert.True(IsGreen(frame.At(Width - 40, 40)), $"top-right is {frame.At(Width - 40, 40)}");
            // The corners above red and below green must not show those colours, which catches a
            // picture or canvas flipped upside down.
            Assert.False(IsRed(frame.At(40, 40)));
            Assert.False(IsGreen(frame.At(Width - 40, Height - 40)));

            // Each search area is 190 by 120 pixels from row 300 and holds one world canvas, the
            // one at x = -3 on the left and the one at x = 3 on the right.
            foreach ((string name, int left) in new[] { ("facing away", 360), ("facing the camera", 735) })
            {
                List<(int X, int Y)> red = frame.Where(IsRed, left, 300, 190, 120);
                List<(int X, int Y)> blue = frame.Where(IsBlue, left, 300, 190, 120);
                Assert.True(red.Count > 100 && blue.Count > 100, $"{name}: {red.Count} red, {blue.Count} blue");
                // The rightmost red may overlap the leftmost blue by up to two pixels, which
                // leaves room for a soft seam but not for swapped halves.
                Assert.True(red.Max(p => p.X) < blue.Min(p => p.X) + 3, $"{name}: red should be left of blue");
            }

            // The "?" is the reference shape: a glyph the font cannot supply may come out as this
            // mark, so the others are compared with it.
            List<(int X, int Y)> question = frame.Where(IsInk, 660, 130, 70, 100);
            foreach ((string glyph, int left) in new[] { ("\u00B1", 560), ("\u25C0", 460) })
            {
                List<(int X, int Y)> ink = frame.Where(IsInk, left, 130, 70, 100);
                // Both areas need ink first. If one were blank, every pixel of the other would
                // count as a difference and the next check would pass for nothing.
                Assert.True(ink.Count > 20 && question.Count > 20, $"ink: {glyph} {ink.Count}, ? {question.Count}");
                // Subtracting each area's left edge puts both glyphs in the same x range. The rows
                // already agree because the captions share one height.
                var shape = ink.Select(p => (p.X - left, p.Y)).ToHashSet();
                // Leaves in the set just the pixels inked in one glyph but not in the other, so
                // two identical drawings would leave it empty.
                shape.SymmetricExceptWith(question.Select(p => (p.X - 660, p.Y)));
                Assert.True(shape.Count > 20, $"\"{glyph}\" drew like \"?\"");
            }

            Assert.True(IsMagenta(frame.At(20, 20)) && IsMagenta(frame.At(100, 52)), $"GUI box corner is {frame.At(20, 20)}");
            // These two points lie 20 pixels right of the panel and 15 below it, so a panel drawn
            // too large fails.
            Assert.False(IsMagenta(frame.At(130, 35)));
            Assert.False(IsMagenta(frame.At(60, 75)));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static World BuildScene(RaylibHost host)
    {
        var world = new World(new WorldOptions { Host = host, ScreenWidth = Width, ScreenHeight = Height }).MakeCurrent();
        var eye = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        eye.Attach<Camera>(c => c.Background = new ColorF(0.3f, 0.3f, 0.3f));

        UiCanvas overlay = Canvas(world, "Overlay", CanvasMode.Overlay);
        Image(overlay.Transform, "Red corner", Vector2.Zero, Vector2.Zero, ColorF.Red);
        Caption(overlay.Transform, "\u25C0", 460f);
        Caption(overlay.Transform, "\u00B1", 560f);
        Caption(overlay.Transform, "?", 660f);

        var side = new SceneObject(world, "Side Camera");
        side.Transform.Position = new Vector3(50f, 0f, 0f);
        // This camera stands at x = 50, far from the world canvases, yet what its canvas shows
        // must still land in the corner of the same picture.
        Camera sideCamera = side.Attach<Camera>(c => c.Kind = CameraKind.Overlay);
        UiCanvas cameraSpace = Canvas(world, "Camera space", CanvasMode.CameraPlane);
        cameraSpace.Camera = sideCamera;
        Image(cameraSpace.Transform, "Green corner", Vector2.One, Vector2.One, ColorF.Green);

        // The two canvases have opposite forwards, and the test wants red left of blue on both, so
        // neither may appear mirrored.
        WorldCanvas(world, "Facing away", new Vector3(-3f, 0f, 0f), Vector3.UnitZ);
        WorldCanvas(world, "Facing the camera", new Vector3(3f, 0f, 0f), -Vector3.UnitZ);

        new SceneObject(world, "GUI").Attach<BoxUser>(b => b.Style = new GuiLook { Backdrop = Texture.Solid(ColorF.Magenta) });
        return world;
    }

    private static UiCanvas Canvas(World world, string name, CanvasMode mode)
    {
        var sceneObject = new SceneObject(world, name);
        sceneObject.Attach<UiRect>();
        return sceneObject.Attach<UiCanvas>(c => c.Mode = mode);
    }

    private static void WorldCanvas(World world, string name, Vector3 position, Vector3 forward)
    {
        UiCanvas canvas = Canvas(world, name, CanvasMode.InWorld);
        canvas.Transform.Position = position;
        canvas.Transform.Forward = forward;
        // Layout points become hundredths of a world unit: 200 by 100 points make a canvas 2 wide
        // and 1 high.
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        // Relies on Canvas having attached the UiRect, without which the lookup would have nothing
        // to return.
        canvas.Owner.Get<UiRect>()!.SizeBeyondAnchors = new Vector2(200f, 100f);
        Half(canvas.Transform, "Left", 0f, ColorF.Red);
        Half(canvas.Transform, "Right", 0.5f, ColorF.Blue);
    }

    private static void Half(Transform parent, string name, float from, ColorF color)
    {
        UiImage image = UiImage.Create(name, parent);
        // The anchors span half the parent's width and its full height: from = 0 gives 0 to 0.5,
        // and from = 0.5 gives 0.5 to 1.
        image.Rect.AnchorLow = new Vector2(from, 0f);
        image.Rect.AnchorHigh = new Vector2(from + 0.5f, 1f);
        image.Color = color;
    }

    private static void Image(Transform parent, string name, Vector2 anchor, Vector2 pivot, ColorF color)
    {
        UiImage image = UiImage.Create(name, parent);
        // With anchor and pivot at the same corner, the image sits flush in that corner and
        // extends inward: (0, 0) is bottom-left and (1, 1) top-right.
        image.Rect.AnchorPoint = anchor;
        image.Rect.Pivot = pivot;
        image.Rect.SizeBeyondAnchors = new Vector2(120f, 120f);
        image.Color = color;
    }

    private static void Caption(Transform parent, string text, float x)
    {
        var sceneObject = new SceneObject(parent.Owner.World, "Caption " + text, parent);
        sceneObject.Attach<UiRect>(r =>
        {
            r.AnchorPoint = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.SizeBeyondAnchors = new Vector2(70f, 100f);
            // The box's bottom is 490 points up and its top 590, which is image rows 130 to 229,
            // the very band the test searches for ink.
            r.AnchoredAt = new Vector2(x, Height - 230f);
        });
        sceneObject.Attach<UiLabel>(l =>
        {
            l.FontSize = 64f;
            l.Text = text;
            l.Color = ColorF.White;
        });
    }

    /// <summary>
    /// The colour tests exclude one another: each needs its strong channels above 0.6 and the rest
    /// under 0.3. The 0.3 grey background passes none of them.
    /// </summary>
    private static bool IsRed(ColorF c) => c.R > 0.6f && c.G < 0.3f && c.B < 0.3f;

    private static bool IsGreen(ColorF c) => c.G > 0.6f && c.R < 0.3f && c.B < 0.3f;

    private static bool IsBlue(ColorF c) => c.B > 0.6f && c.R < 0.3f && c.G < 0.3f;

    private static bool IsMagenta(ColorF c) => c.R > 0.6f && c.B > 0.6f && c.G < 0.3f;

    /// <summary>
    /// All three channels must be bright, so only the nearly solid parts of white glyphs count and
    /// their faint edges are left out.
    /// </summary>
    private static bool IsInk(ColorF c) => c.R > 0.7f && c.G > 0.7f && c.B > 0.7f;
}
