/*
 * Renders a floor and two boxes from above and compares single pixels with the background and with
 * bare floor. Points are chosen in world space on the plane y = 0, projected through the camera
 * and read from one captured frame. One point on the floor must be darker than plain floor, while
 * points past its edge or round the unsupported box must match the background.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Physics;
using Platform.Raylib;
using Platform.Rendering;

namespace App.Tests.Rendering;

/// <summary>
/// Seen from straight above: a mover standing half over a floor's edge darkens the floor round it, but its blob stops at
/// the edge instead of spilling onto the background; one out over nothing has no blob.
/// </summary>
public sealed class ShadowBlobProbeTests : IClassFixture<SharedProbeWindow>
{
    private static readonly ColorF Background = new(0.3f, 0.5f, 0.8f);

    private readonly SharedProbeWindow _shared;

    public ShadowBlobProbeTests(SharedProbeWindow shared) => _shared = shared;

    [SkippableFact]
    public void A_blob_is_cut_at_the_edge_of_the_floor_it_falls_on()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        // The tiny z offset keeps the view direction from being parallel to the up axis, where a
        // look-at has no defined roll.
        Camera camera = window.Camera("Eye", new Vector3(0f, 10f, -0.001f), Background);
        // Scaled to 4 by 0.1 by 4 and centred at y = -0.05, a unit box has its top at y = 0 and
        // its edges at x and z of ±2.
        MeshDrawer floor = window.Shape("Floor", Primitives.Box, new Vector3(0f, -0.05f, 0f), ColorF.White);
        floor.Transform.LocalScale = new Vector3(4f, 0.1f, 4f);
        floor.Owner.Attach<BoxCollider>();
        // Shape switches the blob off, so it must be switched on again here. At x = 1.8 a unit box
        // spans 1.3 to 2.3, across the floor's edge at 2.
        window.Shape("On the edge", Primitives.Box, new Vector3(1.8f, 0.5f, 0f), ColorF.Red).CastsShadowBlob = true;
        window.Shape("Over nothing", Primitives.Box, new Vector3(-3.5f, 0.5f, 0f), ColorF.Red).CastsShadowBlob = true;

        FramePixels frame = window.Capture("blob-edge", frames: 3);

        ColorF At(float x, float z)
        {
            Vector3 screen = camera.WorldToScreenPoint(new Vector3(x, 0f, z));
            // Screen points count up from the bottom and image rows down from the top, so screen y
            // 0 reads row 359.
            return frame.At((int)screen.X, ProbeWindow.Height - 1 - (int)screen.Y);
        }

        static bool Near(ColorF a, ColorF b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.03f;
        ColorF plainFloor = At(0f, -1.5f);
        // z = 0.62 lies just beyond the box's side at 0.5, so the pixel shows floor and not the
        // box itself.
        Assert.True(At(1.7f, 0.62f).R < plainFloor.R - 0.01f, $"no blob beside the mover on the floor: {At(1.7f, 0.62f)} against {plainFloor} ({frame.Path})");
        foreach ((float x, float z) in new[] { (2.1f, 0.62f), (2.4f, 0.6f), (2.1f, -0.62f), (-3.5f, 0.65f), (-2.9f, 0f) })
        {
            Assert.True(Near(At(x, z), Background), $"({x}, {z}) is {At(x, z)}, not the background ({frame.Path})");
        }
    }
}
