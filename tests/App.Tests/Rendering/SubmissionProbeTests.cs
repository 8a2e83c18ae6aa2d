/*
 * Steps a world in its own window through three frames: one with nothing submitted, one with a
 * submitted cube and one without again. The last two are saved as screenshots and read back after
 * the window has closed. Red pixels are the only evidence, so the hidden cube is the only red
 * object in the scene.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Raylib;
using Platform.Rendering;
using Raylib_cs;

namespace App.Tests.Rendering;

/// <summary>
/// A cube the camera cannot see (its layer is masked out) is submitted for one frame at an offset on a visible
/// layer: it shows up right of centre in that frame and is gone in the next, when nothing is submitted.
/// </summary>
public sealed class SubmissionProbeTests
{
    private const int Width = 640;
    private const int Height = 360;
    private const int HiddenLayer = 8;

    [SkippableFact]
    public void A_submitted_cube_is_drawn_for_one_frame_where_it_was_placed()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        // The process id keeps test runs in separate processes from writing to the same picture.
        string drawn = Path.Combine(Path.GetTempPath(), $"submit-probe-a-{Environment.ProcessId}.png");
        string next = Path.Combine(Path.GetTempPath(), $"submit-probe-b-{Environment.ProcessId}.png");
        using (var host = new RaylibHost("submission probe", Width, Height))
        {
            var world = new World(new WorldOptions { Host = host, ScreenWidth = Width, ScreenHeight = Height }).MakeCurrent();
            var cube = new SceneObject(world, "Hidden cube") { Layer = HiddenLayer };
            cube.Attach<MeshDrawer>(r =>
            {
                r.Mesh = Primitives.Box;
                r.Material = new Platform.Rendering.Material(ColorF.Red);
                r.CastsShadowBlob = false;
            });
            var camera = new SceneObject(world, "Camera");
            camera.Transform.Position = new Vector3(0f, 0f, -6f);
            // Clears bit 8 and leaves the other 31 set, so the camera skips the cube's own layer
            // but still sees layer 0.
            camera.Attach<Camera>(c => c.CullingMask = ~(1u << HiddenLayer));
            world.Step(1f / 60f);

            // The submission passes its own layer and placement, so it is visible although the
            // object's own drawer stays masked out.
            cube.Draw(new Vector3(2f, 0f, 0f), Quaternion.Identity, Vector3.One, layer: 0);
            // A screenshot is requested before the step that draws it, so the submission, this
            // request and the next step must stay in this order.
            host.RequestScreenshot(drawn);
            world.Step(1f / 60f);
            // Nothing is submitted again before this step, so a cube that lingered would show up
            // in the second picture.
            host.RequestScreenshot(next);
            world.Step(1f / 60f);
        }

        List<(int X, int Y)> redDrawn = RedPixels(drawn);
        List<(int X, int Y)> redNext = RedPixels(next);

        Assert.True(redDrawn.Count > 200, $"only {redDrawn.Count} red pixels in the submitted frame");
        Assert.All(redDrawn, p => Assert.True(p.X > Width / 2, $"red pixel left of centre at {p}"));
        // The average row must fall between 144 and 216 of 360: the cube was moved sideways only
        // and should sit at mid-height.
        Assert.InRange(redDrawn.Average(p => p.Y), Height * 0.4, Height * 0.6);
        // RedPixels has already asserted that the file exists, so an empty list means a picture
        // without red, not a missing one.
        Assert.Empty(redNext);
    }

    private static List<(int X, int Y)> RedPixels(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        Image image = Raylib_cs.Raylib.LoadImage(path);
        var hits = new List<(int, int)>();
        try
        {
            // Looks at every second pixel both ways, a quarter of the picture, so 200 hits stand
            // for roughly 800 red pixels.
            for (int y = 0; y < image.Height; y += 2)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    Color c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    // Channels are bytes here. Comparing red with twice the others accepts shaded
                    // red as well as full red, and the products are computed as int, so they
                    // cannot wrap.
                    if (c.R > 90 && c.R > 2 * c.G && c.R > 2 * c.B)
                    {
                        hits.Add((x, y));
                    }
                }
            }
        }
        finally
        {
            // Raylib's image memory is not garbage collected, so it is released here even when
            // reading a pixel throws.
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(path);
        }

        return hits;
    }
}
