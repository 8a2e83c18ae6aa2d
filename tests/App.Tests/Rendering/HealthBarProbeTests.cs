/*
 * Renders a health bar at half health on a world canvas and finds where its green fill lies on the
 * screen. The test opens its own window, builds the bar with BuildBar, steps the world and asks
 * for a screenshot. The picture is read after the window has closed, and its fill pixels have to
 * end at the centre column. That works because the camera looks level at the bar's middle, which
 * puts the bar's centre at the screen's centre.
 */
using System.Numerics;
using Game;
using Platform;
using Platform.Maths;
using Platform.Raylib;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.Rendering;

/// <summary>
/// Draws a half-full camera-facing bar in a real window. The bar turns its back to the camera, so a world canvas
/// drawn without being mirrored back would show the fill right of the bar's centre instead of left of it.
/// </summary>
public sealed class HealthBarProbeTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [SkippableFact]
    public void A_half_full_bar_shows_its_fill_left_of_its_centre_and_none_right_of_it()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        string path = Path.Combine(Path.GetTempPath(), $"bar-probe-{Environment.ProcessId}.png");
        using (var host = new RaylibHost("bar probe", Width, Height))
        {
            var world = new World(new WorldOptions { Host = host }).MakeCurrent();
            var eye = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
            eye.Transform.Position = new Vector3(0f, HealthBar.HOLDER_HEIGHT, -4f);
            eye.Transform.LookAt(new Vector3(0f, HealthBar.HOLDER_HEIGHT, 0f));
            eye.Attach<Camera>(c => c.Background = new ColorF(0.2f, 0.2f, 0.25f));
            HealthBar bar = BuildBar(world);
            bar.SetHealthFrac(0.5f);
            // Gives the bar two thirds of a second of world time after its fraction is set, so the
            // capture shows it settled rather than in its first frame.
            for (int i = 0; i < 40; i++)
            {
                world.Step(1f / 60f);
            }

            host.RequestScreenshot(path);
            // The request alone draws nothing: one more frame has to run before the window closes
            // for the screenshot to be taken.
            world.Step(1f / 60f);
        }

        List<(int X, int Y)> fill;
        using (var frame = new FramePixels(path, Width, Height))
        {
            fill = frame.Where(c => c.G > 0.6f && c.R < 0.3f && c.B < 0.3f);
        }

        File.Delete(path);
        Assert.True(fill.Count > 500, $"only {fill.Count} fill pixels");
        Assert.All(fill, p => Assert.True(p.X <= Width / 2 + 2, $"fill right of the bar's centre at {p}"));
        // The fill's right end has to fall within 634 to 642. Without the lower bound, a bar
        // filled to a quarter would pass the check above.
        Assert.InRange(fill.Max(p => p.X), Width / 2 - 6, Width / 2 + 2);
    }

    private static HealthBar BuildBar(World world)
    {
        var holder = new SceneObject(world, "Bar Holder");
        var barObject = new SceneObject(world, "Bar", holder.Transform);
        barObject.Attach<UiRect>().SizeBeyondAnchors = new Vector2(8f, 0.8f);
        barObject.Attach<UiCanvas>().Mode = CanvasMode.InWorld;
        UiGroup group = barObject.Attach<UiGroup>();
        var panelObject = new SceneObject(world, "Layout Panel", barObject.Transform);
        UiRect panel = panelObject.Attach<UiRect>();
        // Anchors at both corners with no extra size stretch the panel over the whole 8 × 0.8 bar,
        // so its full width stands for full health.
        panel.AnchorLow = Vector2.Zero;
        panel.AnchorHigh = Vector2.One;
        panel.SizeBeyondAnchors = Vector2.Zero;
        // The pivot sits on the left edge, halfway up, so resizing about it leaves the left end in
        // place and moves the right one.
        panel.Pivot = new Vector2(0f, 0.5f);
        panelObject.Attach<UiImage>(i => i.Color = new ColorF(0.1f, 0.9f, 0.2f));
        return barObject.Attach<HealthBar>(b =>
        {
            b._canvasGroup = group;
            b._layoutPanel = panel;
        });
    }
}
