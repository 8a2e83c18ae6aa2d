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
        string path = Path.Combine(Path.GetTempPath(), $"mirror-probe-{Environment.ProcessId}.png");
        var sky = new ColorF(0.55f, 0.75f, 0.95f);
        using (var host = new RaylibHost("mirror probe", Width, Height))
        {
            World world = BuildProbeScene(host, sky);
            world.Step(1f / 60f);
            world.Step(1f / 60f);
            host.RequestScreenshot(path);
            world.Step(1f / 60f);
        }

        List<(int X, int Y)> red, blue;
        ColorF top, floor;
        using (var frame = new FramePixels(path, Width, Height))
        {
            red = frame.Where(IsRed);
            blue = frame.Where(IsBlue);
            top = frame.At(Width / 2, 4);
            floor = frame.At(Width / 2, Height - 8);
        }

        File.Delete(path);

        Assert.True(red.Count > 500, $"only {red.Count} red pixels");
        Assert.True(blue.Count > 200, $"only {blue.Count} blue pixels");
        Assert.All(red, p => Assert.True(p.X > Width / 2, $"red pixel left of centre at {p}"));
        // Straight ahead straddles the centre column, but never reaches far into the left half.
        Assert.All(blue, p => Assert.True(p.X > Width * 0.4, $"blue pixel far left at {p}"));
        Assert.InRange(blue.Average(p => p.X), Width * 0.45, Width * 0.55);
        Assert.True(blue.Average(p => p.Y) < red.Average(p => p.Y), "the cube ahead should sit higher on screen than the near one");

        // The sky is the camera's background, and the lit floor below the cubes is a neutral mid grey, not black.
        AssertClose(sky, top);
        Assert.InRange(floor.G, 0.25f, 0.9f);
        Assert.InRange(MathF.Abs(floor.R - floor.B), 0f, 0.15f);
    }

    [SkippableFact]
    public void The_window_does_not_run_faster_than_sixty_frames_per_second()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var host = new RaylibHost("frame cap", 320, 180);
        var world = new World(new WorldOptions { Host = host });
        for (int i = 0; i < 5; i++)
        {
            world.Step(1f / 60f);
        }

        const int frames = 30;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            world.Step(1f / 60f);
        }

        double meanMs = clock.Elapsed.TotalMilliseconds / frames;
        Assert.True(meanMs > 15.5, $"frames took {meanMs:F2} ms on average");
    }

    private static World BuildProbeScene(RaylibHost host, ColorF sky)
    {
        var world = new World(new WorldOptions { Host = host });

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
        shape.Attach<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = new Platform.Rendering.Material(color);
        });
        return shape;
    }

    private static bool IsRed(ColorF c) => c.R > 0.35f && c.R > 2f * c.G && c.R > 2f * c.B;

    private static bool IsBlue(ColorF c) => c.B > 0.35f && c.B > 2f * c.R && c.B > 1.6f * c.G;

    private static void AssertClose(ColorF expected, ColorF actual)
    {
        const float tolerance = 2.5f / 255f;
        Assert.True(
            MathF.Abs(expected.R - actual.R) < tolerance && MathF.Abs(expected.G - actual.G) < tolerance && MathF.Abs(expected.B - actual.B) < tolerance,
            $"expected {expected}, got {actual}");
    }
}
