/*
 * Opens real windows through RaylibHost, steps a World by hand and judges the result from
 * screenshots, log lines, window state or elapsed time. In the screenshot tests a request comes
 * just before the Step that draws the wanted frame, and the PNG is read through FramePixels once
 * the host is disposed. BuildProbeScene, Shape and Label set up the scenes, and IsRed and IsBlue
 * sort pixels by colour. Without a display the tests skip themselves.
 */
using System.Diagnostics;
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Raylib;
using Platform.Rendering;
using Raylib_cs;

namespace App.Tests.Rendering;

/// <summary>
/// Draws a real frame under a display (a virtual one in CI) and reads it back. The scene puts a red cube to the
/// right of the camera and a blue one straight ahead: a missing or doubled mirror swaps sides or loses the blue cube.
/// </summary>
public sealed class MirrorProbeTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [SkippableFact]
    public void Red_right_of_the_camera_lands_right_of_centre_and_blue_ahead_lands_above_it_near_the_centre_column()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        // The process id keeps test runs in parallel processes from overwriting each other's
        // picture.
        string path = Path.Combine(Path.GetTempPath(), $"mirror-probe-{Environment.ProcessId}.png");
        var sky = new ColorF(0.55f, 0.75f, 0.95f);
        using (var host = new RaylibHost("mirror probe", Width, Height))
        {
            World world = BuildProbeScene(host, sky);
            world.Step(1f / 60f);
            world.Step(1f / 60f);
            // The request is met by the Step after it, so the picture shows the third frame.
            host.RequestScreenshot(path);
            world.Step(1f / 60f);
        }

        List<(int X, int Y)> red, blue;
        ColorF top, floor;
        // The block ends before File.Delete, so the reader has let go of the picture by then.
        using (var frame = new FramePixels(path, Width, Height))
        {
            red = frame.Where(IsRed);
            blue = frame.Where(IsBlue);
            // Rows count downwards from the top: row 4 is sky, and row 712 is floor in front of
            // the cubes.
            top = frame.At(Width / 2, 4);
            floor = frame.At(Width / 2, Height - 8);
        }

        File.Delete(path);

        // The counts come first because Assert.All passes on an empty list, so a cube that was not
        // drawn would go unnoticed there, and Average would throw without saying why.
        Assert.True(red.Count > 500, $"only {red.Count} red pixels");
        Assert.True(blue.Count > 200, $"only {blue.Count} blue pixels");
        // Half the width is 640; a mirrored picture would put the red cube below it.
        Assert.All(red, p => Assert.True(p.X > Width / 2, $"red pixel left of centre at {p}"));
        // Straight ahead straddles the centre column, but never reaches far into the left half.
        Assert.All(blue, p => Assert.True(p.X > Width * 0.4, $"blue pixel far left at {p}"));
        // The mean column must lie between 576 and 704, which allows 64 pixels either side of the
        // centre.
        Assert.InRange(blue.Average(p => p.X), Width * 0.45, Width * 0.55);
        Assert.True(blue.Average(p => p.Y) < red.Average(p => p.Y), "the cube ahead should sit higher on screen than the near one");

        // The sky is the camera's background, and the lit floor below the cubes is a neutral mid grey, not black.
        AssertClose(sky, top);
        Assert.InRange(floor.G, 0.25f, 0.9f);
        Assert.InRange(MathF.Abs(floor.R - floor.B), 0f, 0.15f);
    }

    [SkippableFact]
    public void Vertex_colours_changed_after_the_first_frames_show_in_the_next_one()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        string path = Path.Combine(Path.GetTempPath(), $"mesh-colours-{Environment.ProcessId}.png");
        Platform.Rendering.Mesh cube = Primitives.Box.Copy();
        // Starts out white, so green pixels in the picture can come only from the later change.
        cube.Colors = Enumerable.Repeat(ColorF.White, cube.Vertices.Length).ToArray();
        using (var host = new RaylibHost("mesh colours", Width, Height))
        {
            World world = BuildProbeScene(host, new ColorF(0.55f, 0.75f, 0.95f));
            // Sits where the red cube does but with x negated, so its pixels belong in the left
            // half.
            Shape(world, "Edited", cube, new Vector3(-2.5f, 0.5f, 2f), ColorF.White);
            world.Step(1f / 60f);
            world.Step(1f / 60f);
            // Two frames have already drawn the white mesh, so a renderer that kept the first
            // colours it uploaded would still show white here.
            cube.Colors = Enumerable.Repeat(new ColorF(0f, 1f, 0f), cube.Vertices.Length).ToArray();
            host.RequestScreenshot(path);
            world.Step(1f / 60f);
        }

        List<(int X, int Y)> green;
        using (var frame = new FramePixels(path, Width, Height))
        {
            // Green must be at least twice as strong as red and blue, which the grey floor and the
            // sky (0.55, 0.75, 0.95) both fail.
            green = frame.Where(c => c.G > 0.35f && c.G > 2f * c.R && c.G > 2f * c.B);
        }

        File.Delete(path);

        Assert.True(green.Count > 500, $"only {green.Count} green pixels");
        Assert.All(green, p => Assert.True(p.X < Width / 2, $"green pixel right of centre at {p}"));
    }

    [SkippableFact]
    public void A_label_bringing_a_new_character_leaves_the_labels_drawn_before_it_intact_and_shows_the_character_next_frame()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        // One picture before the new label, one of the frame that first draws it and one of the
        // frame after.
        string[] shots = Enumerable.Range(1, 3).Select(i => Path.Combine(Path.GetTempPath(), $"label-atlas-{Environment.ProcessId}-{i}.png")).ToArray();
        using (var host = new RaylibHost("label atlas", Width, Height))
        {
            var world = new World(new WorldOptions { Host = host }).MakeCurrent();
            Label(world, "Steady", "HELLO atlas", 20f);
            // A frame goes by before the first picture because a character may show only in the
            // frame after its label first appears.
            world.Step(1f / 60f);
            host.RequestScreenshot(shots[0]);
            world.Step(1f / 60f);
            // These characters are not in the first label, so drawing them calls for glyphs that
            // have not been needed so far.
            Label(world, "Newcomer", "\u0416\u0416\u0416", 300f);
            host.RequestScreenshot(shots[1]);
            world.Step(1f / 60f);
            host.RequestScreenshot(shots[2]);
            world.Step(1f / 60f);
        }

        var steady = new List<List<(int X, int Y)>>();
        var newcomer = new List<int>();
        foreach (string shot in shots)
        {
            using var frame = new FramePixels(shot, Width, Height);
            List<(int X, int Y)> white = frame.Where(c => c.R > 0.6f && c.G > 0.6f && c.B > 0.6f);
            // The first label starts at row 20 with size 60 and the second at row 300, so the cuts
            // at 150 and 280 keep their pixels apart.
            steady.Add(white.Where(p => p.Y < 150).ToList());
            newcomer.Add(white.Count(p => p.Y >= 280));
            File.Delete(shot);
        }

        Assert.True(steady[0].Count > 200, $"only {steady[0].Count} pixels of the steady label");
        // Compares the pixel positions themselves, not just their number, so a label that shifted
        // or had its glyphs swapped fails even with an equal count.
        Assert.Equal(steady[0], steady[1]);
        Assert.Equal(steady[0], steady[2]);
        // Looks at the third picture; the second may still lack the new character, so its count is
        // not checked.
        Assert.True(newcomer[2] > 100, $"the new character shows {newcomer[2]} pixels a frame later");
    }

    [SkippableFact]
    public void A_font_that_fails_to_load_is_not_tried_again_and_warns_once()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        // Declared before the label renderer and therefore disposed after it, which keeps the
        // window open while the renderer cleans up.
        using var host = new RaylibHost("font failure", 320, 180);
        // Zeros fail the font check within the first bytes, where a short random buffer would be read past its end.
        using var labels = new LabelRenderer(new byte[4096]);
        // Has no host, because the loop below draws the labels through the renderer under test.
        var world = new World();
        Label(world, "Small", "small", 10f);
        // Overrides the size of 60 that Label sets. With two sizes sharing one bad font, a load
        // attempt per size would show up as extra warnings.
        Label(world, "Large", "large", 90f).Size = 30f;

        using var log = Platform.Diagnostics.Log.Capture();
        // Two labels over three frames give six occasions to retry the font, yet each warning may
        // appear once.
        for (int frame = 0; frame < 3; frame++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            labels.Draw(world.Rendering.Labels);
            Raylib_cs.Raylib.EndDrawing();
            labels.EndFrame();
        }

        string[] warnings = log.TextsAt(Platform.Diagnostics.LogLevel.Warning).ToArray();
        // Assert.Single with a filter demands exactly one match, so both a silent failure and a
        // repeated warning fail the test.
        Assert.Single(warnings, w => w.StartsWith("[Text] The font file given label font did not load", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.StartsWith("[raylib] FONT:", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_start_that_fails_after_the_window_opened_closes_it_again_and_reports_a_window_failure()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");

        // Assert.Throws wants this exact type, so the host has to turn the FileNotFoundException
        // from the callback into an InvalidOperationException and carry its text along.
        var failure = Assert.Throws<InvalidOperationException>(
            () => new RaylibHost("failing start", 320, 180, static _ => throw new FileNotFoundException("no font here")));

        // Must run before the second host opens, as that window would make the check meaningless.
        Assert.False(Raylib_cs.Raylib.IsWindowReady());
        Assert.Contains("no font here", failure.Message, StringComparison.Ordinal);
        using var again = new RaylibHost("second start", 320, 180);
        Assert.True(Raylib_cs.Raylib.IsWindowReady());
    }

    /// <summary>
    /// Returns the label so that a caller can change it afterwards. The shadow is off so that the
    /// pixel counts cover the text alone.
    /// </summary>
    private static ScreenLabel Label(World world, string name, string text, float y) =>
        new SceneObject(world, name).Attach<ScreenLabel>(l =>
        {
            l.Text = text;
            l.Position = new Vector2(20f, y);
            l.Size = 60f;
            l.Shadow = false;
        });

    [SkippableFact]
    public void The_window_does_not_run_faster_than_sixty_frames_per_second()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var host = new RaylibHost("frame cap", 320, 180);
        var world = new World(new WorldOptions { Host = host }).MakeCurrent();
        // Five frames run untimed, so that start-up work does not distort the mean.
        for (int i = 0; i < 5; i++)
        {
            world.Step(1f / 60f);
        }

        const int frames = 30;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // The argument is simulated time; the stopwatch measures the real time that the call
            // takes.
            world.Step(1f / 60f);
        }

        double meanMs = clock.Elapsed.TotalMilliseconds / frames;
        // Sixty frames per second is 16.7 ms a frame; 15.5 ms leaves some room for timer error.
        // This is a lower bound only, so a slow machine still passes.
        Assert.True(meanMs > 15.5, $"frames took {meanMs:F2} ms on average");
    }

    /// <summary>
    /// The camera stands at z = -6 and looks towards positive z, which puts positive x on the
    /// right. Red is 8 units ahead of it in z and blue 12, so blue appears higher on the screen.
    /// The two probe tests that use this scene rely on these positions.
    /// </summary>
    private static World BuildProbeScene(RaylibHost host, ColorF sky)
    {
        var world = new World(new WorldOptions { Host = host }).MakeCurrent();

        SceneObject floor = Shape(world, "Floor", Primitives.Plane, Vector3.Zero, new ColorF(0.5f, 0.5f, 0.5f));
        floor.Transform.LocalScale = new Vector3(4f, 1f, 4f);
        Shape(world, "Red", Primitives.Box, new Vector3(2.5f, 0.5f, 2f), ColorF.Red);
        Shape(world, "Blue", Primitives.Box, new Vector3(0f, 0.5f, 6f), ColorF.Blue);

        var camera = new SceneObject(world, "Camera");
        camera.Transform.Position = new Vector3(0f, 3f, -6f);
        camera.Transform.LookAt(new Vector3(0f, 0.5f, 2f));
        camera.Attach<Camera>(c => c.Background = sky);

        var sun = new SceneObject(world, "Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.Attach<DirectionalLight>();
        return world;
    }

    private static SceneObject Shape(World world, string name, Platform.Rendering.Mesh mesh, Vector3 position, ColorF color)
    {
        var shape = new SceneObject(world, name);
        shape.Transform.Position = position;
        shape.Attach<MeshDrawer>(r =>
        {
            r.Mesh = mesh;
            r.Material = new Platform.Rendering.Material(color);
        });
        return shape;
    }

    /// <summary>
    /// Works on ratios so that shaded faces still count: (0.4, 0.1, 0.1) passes, while the grey
    /// (0.5, 0.5, 0.5) fails because 0.5 is not above 1.
    /// </summary>
    private static bool IsRed(ColorF c) => c.R > 0.35f && c.R > 2f * c.G && c.R > 2f * c.B;

    /// <summary>
    /// Green gets the looser factor of 1.6. The sky (0.55, 0.75, 0.95) still fails, since 0.95 is
    /// below both 1.1 and 1.2.
    /// </summary>
    private static bool IsBlue(ColorF c) => c.B > 0.35f && c.B > 2f * c.R && c.B > 1.6f * c.G;

    private static void AssertClose(ColorF expected, ColorF actual)
    {
        // About 0.0098, or two and a half steps of an eight-bit channel, which absorbs rounding in
        // the picture. Alpha is not compared.
        const float tolerance = 2.5f / 255f;
        Assert.True(
            MathF.Abs(expected.R - actual.R) < tolerance && MathF.Abs(expected.G - actual.G) < tolerance && MathF.Abs(expected.B - actual.B) < tolerance,
            $"expected {expected}, got {actual}");
    }
}
