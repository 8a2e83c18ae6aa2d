using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Physics;
using Platform.Raylib;
using Platform.Rendering;

namespace App.Tests.Rendering;

/// <summary>
/// A red box gliding at constant speed in a real window, stepped at 60 frames a second over 50 Hz physics: drawn
/// between steps it moves the same number of pixels every frame; drawn at its last step it stands still one frame
/// in six and makes up for it on the others.
/// </summary>
public sealed class SmoothMotionProbeTests : IClassFixture<SharedProbeWindow>
{
    private readonly SharedProbeWindow _shared;

    public SmoothMotionProbeTests(SharedProbeWindow shared)
    {
        _shared = shared;
    }

    private static bool IsRed(ColorF c) => c.R > 0.35f && c.R > 2f * c.G && c.R > 2f * c.B;

    /// <summary>The box's centre across the picture, every pixel weighted by how red it is, so a blended edge counts in part.</summary>
    private static double RedCentre(FramePixels frame)
    {
        double sum = 0, weight = 0;
        for (int y = 0; y < frame.Height; y++)
        {
            for (int x = 0; x < frame.Width; x++)
            {
                ColorF c = frame.At(x, y);
                double red = Math.Max(0.0, c.R - Math.Max(c.G, c.B));
                sum += red * x;
                weight += red;
            }
        }

        return sum / weight;
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_gliding_box_moves_evenly_frame_by_frame_only_when_drawn_between_steps(bool interpolated)
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        window.Camera("Camera", new Vector3(0f, 0f, -10f), new ColorF(0.1f, 0.1f, 0.12f));
        new SceneObject(window.World, "Sun").Attach<DirectionalLight>();
        MeshDrawer box = window.Shape("Box", Primitives.Box, new Vector3(-5f, 0f, 0f), ColorF.Red);
        box.Owner.Attach<BoxCollider>();
        RigidBody body = box.Owner.Attach<RigidBody>(b =>
        {
            b.UseGravity = false;
            b.DrawInterpolated = interpolated;
        });
        body.Velocity = new Vector3(12f, 0f, 0f);
        window.Capture("glide-start", frames: 12);

        var centres = new List<double>();
        for (int i = 0; i < 7; i++)
        {
            FramePixels frame = window.Capture($"glide-{interpolated}-{i}", frames: 1);
            Assert.True(frame.Where(IsRed).Count > 50, $"no red box in {frame.Path}");
            centres.Add(RedCentre(frame));
        }

        double[] moves = centres.Zip(centres.Skip(1), (a, b) => b - a).ToArray();
        string seen = string.Join(", ", moves.Select(m => m.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.True(moves.Average() > 5.0, $"pixels moved per frame: {seen}");
        if (interpolated)
        {
            // Within the picture's own rounding: a frame that stood still would differ by a whole move.
            Assert.True(moves.Max() - moves.Min() < 2.0, $"pixels moved per frame: {seen}");
        }
        else
        {
            Assert.True(moves.Min() < 1.0, $"pixels moved per frame: {seen}");
        }
    }
}
