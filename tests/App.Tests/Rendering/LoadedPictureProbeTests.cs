/*
 * Checks which way up pictures appear when drawn through the UI, the immediate GUI and mesh
 * materials. Both tests write a small red-over-blue PNG to the temp folder, load it by path, build
 * a scene in a ProbeWindow and delete the file at the end, even on failure. The first probes fixed
 * pixels for the UI and GUI and uses AssertRedOverBlue for the box. The second lays four textured
 * boxes side by side and runs that same check on each, so a flip in one kind of texture shows up
 * against the others.
 */
using System.Numerics;
using Platform;
using Platform.Gui;
using Platform.Maths;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Textures;
using Platform.UI;
using Raylib_cs;

namespace App.Tests.Rendering;

/// <summary>
/// A PNG written to disk, red over blue, loaded by path and drawn three ways in a real window: its upper three quarters
/// as a sprite on a UI image at the bottom-left (two thirds red), whole in the GUI at the top-right, and on the material
/// of a flat box seen from above in the middle, whose v runs up the screen. All three must show it the right way up,
/// and on meshes an in-memory picture and a render target drawn into must show the same way as the loaded one.
/// </summary>
public sealed class LoadedPictureProbeTests : IClassFixture<SharedProbeWindow>
{
    private const int Side = 120;
    private readonly SharedProbeWindow _shared;

    public LoadedPictureProbeTests(SharedProbeWindow shared)
    {
        _shared = shared;
    }

    /// <summary>
    /// Draws from OnGui because immediate GUI keeps nothing between frames. GUI y runs down from
    /// the top, so the picture's top edge is at row 20.
    /// </summary>
    private sealed class PictureUser : Component
    {
        public Texture? Picture;

        protected override void OnGui() =>
            ImmediateGui.Of(World).Picture(new RectF(ProbeWindow.Width - 20f - Side, 20f, Side, Side), Picture);
    }

    [SkippableFact]
    public void A_png_loaded_by_path_shows_upright_on_a_ui_image_in_the_gui_and_on_a_material()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        // The process id in the name keeps test runs going at the same time from overwriting each
        // other's file.
        string file = Path.Combine(Path.GetTempPath(), $"picture-{Environment.ProcessId}.png");
        WriteRedOverBlue(file);
        try
        {
            using var window = new ProbeWindow(_shared);
            Texture picture = window.World.Resources.LoadTexture(file)!;
            Assert.NotNull(picture);
            window.Camera("Camera", new Vector3(0f, 3f, 0f), new ColorF(0.3f, 0.3f, 0.3f));
            new SceneObject(window.World, "Sun").Attach<DirectionalLight>(l => l.Transform.Forward = -Vector3.UnitY);
            MeshDrawer quad = window.Shape("Quad", Primitives.Box, Vector3.Zero, ColorF.White);
            // Flattened to a thin plate, so that the camera above sees just the top face with the
            // picture on it.
            quad.Transform.LocalScale = new Vector3(0.8f, 0.01f, 0.8f);
            quad.OwnMaterial()!.SetTexture("_MainTex", picture);
            OverlayImage(window.World, picture);
            new SceneObject(window.World, "GUI").Attach<PictureUser>(u => u.Picture = picture);

            FramePixels frame = window.Capture("loaded-picture");

            // The image stands 20 above the bottom edge, so its first row is Height − 140. Its
            // sprite has 8 red rows and 4 blue ones, which puts the colour change 80 pixels down.
            // The middle probe, at 60, is therefore red; it would be blue if the sprite had been
            // cut from the lower three quarters. The GUI picture is whole and changes at its half,
            // row 80, between the probes at rows 40 and 120.
            int imageTop = ProbeWindow.Height - 20 - Side;
            (string Where, int X, int Y, bool Red)[] probes =
            {
                ("UI image, top", 20 + Side / 2, imageTop + 20, true),
                ("UI image, middle", 20 + Side / 2, imageTop + Side / 2, true),
                ("UI image, bottom", 20 + Side / 2, imageTop + Side - 15, false),
                ("GUI picture, upper half", ProbeWindow.Width - 20 - Side / 2, 40, true),
                ("GUI picture, lower half", ProbeWindow.Width - 20 - Side / 2, 20 + Side - 20, false),
            };
            foreach ((string where, int x, int y, bool red) in probes)
            {
                ColorF seen = frame.At(x, y);
                Assert.True(red ? IsRed(seen) : IsBlue(seen), $"{where} reads {seen} at ({x}, {y}) in {frame.Path}");
            }

            AssertRedOverBlue(frame, window.World.FindFirst<Camera>()!, Vector3.Zero, "the loaded picture on the box");
        }
        finally
        {
            File.Delete(file);
        }
    }

    [SkippableFact]
    public void On_meshes_a_loaded_picture_an_in_memory_picture_a_render_target_drawn_into_and_a_mask_all_show_red_at_the_top()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        string file = Path.Combine(Path.GetTempPath(), $"picture-meshes-{Environment.ProcessId}.png");
        WriteRedOverBlue(file);
        try
        {
            using var window = new ProbeWindow(_shared);
            Camera camera = window.Camera("Camera", new Vector3(0f, 3f, 0f), new ColorF(0.3f, 0.3f, 0.3f));
            new SceneObject(window.World, "Sun").Attach<DirectionalLight>(l => l.Transform.Forward = -Vector3.UnitY);
            var target = new RenderTarget(32, name: "Drawn Into");
            Texture loaded = window.World.Resources.LoadTexture(file)!;
            (string What, string Property, Surface Picture, Vector3 At)[] cases =
            {
                ("a loaded picture", "_MainTex", loaded, new Vector3(-2.4f, 0f, 0f)),
                ("an in-memory picture", "_MainTex", InMemoryRedOverBlue(), new Vector3(-0.8f, 0f, 0f)),
                ("a render target drawn into", "_MainTex", target, new Vector3(0.8f, 0f, 0f)),
                ("a loaded picture as the mask", "_MaskTexture", loaded, new Vector3(2.4f, 0f, 0f)),
            };
            foreach ((string what, string property, Surface picture, Vector3 at) in cases)
            {
                MeshDrawer quad = window.Shape(what, Primitives.Box, at, ColorF.White);
                quad.Transform.LocalScale = new Vector3(0.8f, 0.01f, 0.8f);
                // The mask case sets _MaskTexture and leaves _MainTex alone, so the colours it
                // shows must have come through the mask.
                quad.OwnMaterial()!.SetTexture(property, picture);
            }

            // The box's material already holds the target here. Drawing into it still has to come
            // before the capture, or that box would show a target with nothing in it.
            DrawRedOverBlue(window.Host, target);
            FramePixels frame = window.Capture("pictures-on-meshes");

            foreach ((string what, string _, Surface _, Vector3 at) in cases)
            {
                AssertRedOverBlue(frame, camera, at, what);
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>The box top around <paramref name="centre"/> shows red on its upper (+Z) half and blue on its lower one.</summary>
    private static void AssertRedOverBlue(FramePixels frame, Camera camera, Vector3 centre, string what)
    {
        // The camera looks down with +Z up the screen, so the point at z 0.2 lies in the picture's
        // upper half and the one at −0.2 in its lower half.
        foreach ((float z, bool red) in new[] { (0.2f, true), (-0.2f, false) })
        {
            Vector3 screen = camera.WorldToScreenPoint(centre + new Vector3(0f, 0.01f, z));
            int x = (int)screen.X;
            int y = ProbeWindow.Height - (int)screen.Y;
            const int half = 10;
            // Every second pixel of every second row: 100 probes.
            int wanted = frame.Where(red ? IsRed : IsBlue, x - half, y - half, 2 * half, 2 * half).Count;
            // Up to nine misses are allowed. An upside-down picture would score close to zero, not
            // just under the limit.
            Assert.True(wanted > 90, $"{what}: only {wanted} of 100 probes read {(red ? "red" : "blue")} around ({x}, {y}) in {frame.Path}");
        }
    }

    private static Texture InMemoryRedOverBlue()
    {
        var picture = new Texture(16, 16, "In Memory");
        picture.Fill(ColorF.Blue);
        // Row 0 is the picture's top, as in the PNG, so rows 0 to 7 are the red half.
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                picture.Write(x, y, ColorF.Red);
            }
        }

        picture.Apply();
        return picture;
    }

    /// <summary>Red over blue through raylib's own drawing into the target, whose y runs down from the top of what is drawn.</summary>
    private static void DrawRedOverBlue(RaylibHost host, RenderTarget target)
    {
        RenderTexture2D gpu = host.Textures.Target(target);
        // Until EndTextureMode, raylib draws into the target instead of the window, so the two
        // calls have to stay paired.
        Raylib_cs.Raylib.BeginTextureMode(gpu);
        Raylib_cs.Raylib.ClearBackground(Color.Blue);
        Raylib_cs.Raylib.DrawRectangle(0, 0, target.Width, target.Height / 2, Color.Red);
        Raylib_cs.Raylib.EndTextureMode();
    }

    private static void WriteRedOverBlue(string file)
    {
        Image image = Raylib_cs.Raylib.GenImageColor(16, 16, Color.Blue);
        Raylib_cs.Raylib.ImageDrawRectangle(ref image, 0, 0, 16, 8, Color.Red);
        Assert.True(Raylib_cs.Raylib.ExportImage(image, file), $"could not write {file}");
        // The image lives in native memory that the garbage collector does not free.
        Raylib_cs.Raylib.UnloadImage(image);
    }

    private static void OverlayImage(World world, Texture picture)
    {
        var canvasObject = new SceneObject(world, "Overlay");
        canvasObject.Attach<UiRect>();
        UiCanvas canvas = canvasObject.Attach<UiCanvas>(c => c.Mode = CanvasMode.Overlay);
        // Takes 12 of the 16 rows from the top: 8 red and 4 blue, hence two thirds red. The uneven
        // split shows a wrongly placed cut as well as a flip.
        UiImage image = UiImage.Create("Picture", canvas.Transform, new Sprite(picture, new RectF(0f, 0f, 16f, 12f)));
        // Anchor and pivot are both the bottom-left corner, so AnchoredAt is simply the gap
        // between that corner and the screen's.
        image.Rect.AnchorPoint = Vector2.Zero;
        image.Rect.Pivot = Vector2.Zero;
        image.Rect.AnchoredAt = new Vector2(20f, 20f);
        image.Rect.SizeBeyondAnchors = new Vector2(Side, Side);
    }

    /// <summary>
    /// Ratios keep the test working on lit meshes, where the light scales the colour. The grey
    /// background has equal channels and fails both this test and IsBlue.
    /// </summary>
    private static bool IsRed(ColorF c) => c.R > 0.35f && c.R > 2f * c.G && c.R > 2f * c.B;

    private static bool IsBlue(ColorF c) => c.B > 0.35f && c.B > 2f * c.R && c.B > 1.6f * c.G;
}
