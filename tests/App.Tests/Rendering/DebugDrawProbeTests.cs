/*
 * Draws debug shapes from a component's frame callback and checks them in captured pixels. Each
 * test opens a ProbeWindow on the shared fixture, puts a camera six units back on −Z and gives a
 * Caller a drawing action. Capture then runs frames, the action draws during OnFrame, and Pixel
 * turns world points into the image positions to read. The action has to be assigned before
 * Capture, or the frame has nothing to draw. Framework statics are reset in the constructor and
 * again in Dispose, which xUnit runs around each test.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Raylib;
using Platform.Rendering;
using QuelmEngine;

namespace App.Tests.Rendering;

/// <summary>
/// The framework's debug drawing on the shared probe window: a floating label for exactly the frame it was asked
/// for, a debug box's edges where they project, and a filled quad whose edge keeps its own colour.
/// </summary>
public sealed class DebugDrawProbeTests : IClassFixture<SharedProbeWindow>, IDisposable
{
    /// <summary>
    /// Dark enough to fail all four colour tests below: its mean is about 0.09 and no channel
    /// passes 0.1.
    /// </summary>
    private static readonly ColorF Backdrop = new(0.08f, 0.08f, 0.1f);

    private readonly SharedProbeWindow _shared;

    public DebugDrawProbeTests(SharedProbeWindow shared)
    {
        _shared = shared;
        FrameworkStatics.ResetAll();
    }

    public void Dispose() => FrameworkStatics.ResetAll();

    /// <summary>
    /// Goes by the mean of the channels, so white text passes while pure red, with a mean of 0.33,
    /// does not.
    /// </summary>
    private static bool IsInk(ColorF c) => (c.R + c.G + c.B) / 3f > 0.5f;

    private static bool IsRed(ColorF c) => c.R > 0.5f && c.G < 0.3f && c.B < 0.3f;

    private static bool IsBlue(ColorF c) => c.B > 0.5f && c.R < 0.3f && c.G < 0.4f;

    private static bool IsGreen(ColorF c) => c.G > 0.5f && c.R < 0.3f && c.B < 0.3f;

    [SkippableFact]
    public void A_floating_label_shows_ink_at_its_point_in_the_frame_it_was_drawn_and_none_in_the_next()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        DebugFloatingTextTemplate.Register(window.World.Resources);
        Camera camera = window.Camera("Camera", new Vector3(0f, 0f, -6f), Backdrop);
        var at = new Vector3(1.6f, 0f, 0f);
        Caller caller = new SceneObject(window.World, "Caller").Attach<Caller>();
        // Once is still null in this step, so the label is first drawn in the frame that the first
        // capture takes.
        window.World.Step(1f / 60f);

        // Once rather than Always: the action is gone after one frame, so ink in the second
        // capture would be a label that outlived its frame.
        caller.Once = () => DebugFloatingText.Draw(at, Vector3.Zero, "WIDE", ColorF.White, camera.Transform);
        FramePixels shown = window.Capture("label-shown", frames: 1);
        FramePixels gone = window.Capture("label-gone", frames: 1);

        (int x, int y) = Pixel(camera, at);
        // Guards the mirrored check below. A point near the centre is almost its own mirror image,
        // and a label drawn on the wrong side would go unnoticed.
        Assert.True(x > ProbeWindow.Width / 2 + 40, $"the label's point projects to {x}");
        int ink = shown.Where(IsInk, x - 60, y - 20, 120, 40).Count;
        // The same region reflected about the vertical centre line. Ink here would mean the label
        // was placed with its x flipped.
        int mirrored = shown.Where(IsInk, ProbeWindow.Width - x - 60, y - 20, 120, 40).Count;
        Assert.True(ink > 20 && mirrored == 0, $"{ink} ink pixels at the label, {mirrored} left of centre, in {shown.Path}");
        Assert.Empty(gone.Where(IsInk, x - 60, y - 20, 120, 40));
    }

    [SkippableFact]
    public void A_debug_box_draws_its_edges_where_they_project_and_leaves_its_inside_clear()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        Camera camera = window.Camera("Camera", new Vector3(0f, 0f, -6f), Backdrop);
        Caller caller = new SceneObject(window.World, "Caller").Attach<Caller>();
        caller.Always = () => DebugDraw.DrawBox(Vector3.Zero, Vector3.One, ColorF.Green);

        FramePixels frame = window.Capture("debug-box", frames: 3);

        // The box reaches one unit each way from the origin. Two of these points lie on the near
        // face at z −1 and two on the far face at z 1, five and seven units from the camera, so a
        // box drawn without perspective would miss some.
        foreach (Vector3 edgeMiddle in new[] { new Vector3(0f, 1f, -1f), new Vector3(1f, 0f, -1f), new Vector3(-1f, 0f, 1f), new Vector3(0f, -1f, 1f) })
        {
            (int x, int y) = Pixel(camera, edgeMiddle);
            Assert.True(AnyNear(frame, IsGreen, x, y), $"no line ink near {edgeMiddle} at ({x}, {y}) in {frame.Path}");
        }

        // No edge crosses the middle 40 × 40 pixels, so green here would mean filled faces.
        Assert.Empty(frame.Where(IsGreen, ProbeWindow.Width / 2 - 20, ProbeWindow.Height / 2 - 20, 40, 40));
    }

    [SkippableFact]
    public void A_filled_quad_with_an_edge_of_another_colour_shows_both_colours()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        Camera camera = window.Camera("Camera", new Vector3(0f, 0f, -6f), Backdrop);
        // The corners go round the quad from bottom left: up, across, down. That makes b to c the
        // top edge, whose middle (0, 1, 0) is probed for blue below.
        Vector3 a = new(-1.5f, -1f, 0f), b = new(-1.5f, 1f, 0f), c = new(1.5f, 1f, 0f), d = new(1.5f, -1f, 0f);
        Caller caller = new SceneObject(window.World, "Caller").Attach<Caller>();
        caller.Always = () => DebugDraw.DrawQuadImmediate(a, b, c, d, ColorF.Red, ColorF.Blue);

        FramePixels frame = window.Capture("two-colour-quad", frames: 3);

        (int cx, int cy) = Pixel(camera, Vector3.Zero);
        Assert.True(IsRed(frame.At(cx, cy)), $"the face reads {frame.At(cx, cy)} in {frame.Path}");
        (int ex, int ey) = Pixel(camera, (b + c) / 2f);
        Assert.True(AnyNear(frame, IsBlue, ex, ey), $"no blue edge near ({ex}, {ey}) in {frame.Path}");
        // Where reads one pixel in four, so 1000 hits stand for about 4000 red pixels. One red
        // pixel at the centre would not prove a filled face.
        Assert.True(frame.Where(IsRed, 0, 0, ProbeWindow.Width, ProbeWindow.Height).Count > 1000, "the face is filled");
    }

    /// <summary>Every pixel within 3 of the point, since a one-pixel line can fall between the rows a sampled search reads.</summary>
    private static bool AnyNear(FramePixels frame, Func<ColorF, bool> test, int x, int y)
    {
        for (int dy = -3; dy <= 3; dy++)
        {
            for (int dx = -3; dx <= 3; dx++)
            {
                if (test(frame.At(x + dx, y + dy)))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The window pixel (top-left origin) a world point projects to.</summary>
    private static (int X, int Y) Pixel(Camera camera, Vector3 world)
    {
        // Screen y grows upwards but image rows count from the top, hence the subtraction: a point
        // 10 above the bottom edge becomes row Height − 10.
        Vector3 screen = camera.WorldToScreenPoint(world);
        return ((int)MathF.Round(screen.X), ProbeWindow.Height - (int)MathF.Round(screen.Y));
    }

    private sealed class Caller : Component
    {
        public Action? Always;
        public Action? Once;

        protected override void OnFrame()
        {
            Always?.Invoke();
            // The field is cleared before the call, so an action that throws is not run again, and
            // one that sets Once anew is kept for the next frame.
            Action? once = Once;
            Once = null;
            once?.Invoke();
        }
    }
}
