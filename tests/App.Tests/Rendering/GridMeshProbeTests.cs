/*
 * Renders flat grids built by FlatMeshCreator and checks in captured frames that they cover what
 * they should. Each test opens a ProbeWindow, adds a camera and a directional light, and gets a
 * green mesh from Grid. The expected area comes from probe counts or from world points projected
 * through the camera, and IsGreen tells the mesh from the grey background. The deformer test also
 * steps the world many times before its capture, so that the mesh has been rewritten repeatedly by
 * then.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Maths;
using Platform.Raylib;
using Platform.Rendering;
using QuelmEngine;

namespace App.Tests.Rendering;

/// <summary>
/// Flat grid meshes drawn in a real window: the default grid faces −Z and is culled from behind, a grid past 65,535
/// vertices draws whole to its corners, and a floor reshaped every frame through the in-place rewrite has no hole.
/// </summary>
public sealed class GridMeshProbeTests : IClassFixture<SharedProbeWindow>
{
    private static readonly ColorF Background = new(0.1f, 0.1f, 0.1f);
    private static readonly ColorF Green = new(0.2f, 0.9f, 0.3f);
    private readonly SharedProbeWindow _shared;

    public GridMeshProbeTests(SharedProbeWindow shared)
    {
        _shared = shared;
    }

    /// <summary>
    /// The mesh is registered with the OwnedAssets of the drawer's owner, so the tests do no
    /// cleanup of their own for it.
    /// </summary>
    private static MeshDrawer Grid(ProbeWindow window, FlatMeshCreator.MeshParameters parameters)
    {
        Mesh mesh = FlatMeshCreator.CreateMesh(parameters, out _)!;
        MeshDrawer drawer = window.Shape("Grid", mesh, Vector3.Zero, Green);
        OwnedAssets.Of(drawer.Owner).Adopt(mesh);
        return drawer;
    }

    [SkippableTheory]
    [InlineData(-3f, true)]
    [InlineData(3f, false)]
    public void The_default_grid_shows_from_minus_z_and_only_the_background_from_behind(float cameraZ, bool seen)
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        window.Camera("Camera", new Vector3(0f, 0f, cameraZ), Background);
        // The light shines along +Z, onto the side that faces −Z. Unlit, the grid could be too
        // dark for IsGreen.
        new SceneObject(window.World, "Sun").Attach<DirectionalLight>(l => l.Transform.Forward = Vector3.UnitZ);
        Grid(window, new FlatMeshCreator.MeshParameters());

        FramePixels frame = window.Capture("default-grid-" + (seen ? "front" : "back"));

        // 80 × 80 pixels read at every second column and row make 40 × 40 = 1600 probes. From the
        // front all have to hit, from behind none.
        int green = frame.Where(IsGreen, ProbeWindow.Width / 2 - 40, ProbeWindow.Height / 2 - 40, 80, 80).Count;
        Assert.True(seen ? green == 1600 : green == 0, $"{green} of 1600 probes read the grid in {frame.Path}");
    }

    [SkippableFact]
    public void A_grid_of_300_by_300_quads_draws_whole_out_to_its_four_corners()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        Camera camera = window.Camera("Camera", new Vector3(0f, 0f, -3f), Background);
        new SceneObject(window.World, "Sun").Attach<DirectionalLight>(l => l.Transform.Forward = Vector3.UnitZ);
        // 3 / 0.01 gives 300 quads a side, so 301 × 301 = 90,601 vertices, more than a 16-bit
        // index can address.
        MeshDrawer grid = Grid(window, new FlatMeshCreator.MeshParameters { _meshSize = new Vector2(3f, 3f), _quadSize = new Vector2(0.01f, 0.01f) });
        Assert.Equal(90_601, grid.Mesh!.Vertices.Length);

        FramePixels frame = window.Capture("grid-300");

        // The grid ends at ±1.5, so these points lie 0.05, or five quads, inside its corners.
        // Triangles lost or misplaced by wrapped indices would leave background at some of them.
        foreach (Vector3 corner in new[] { new Vector3(-1.45f, 1.45f, 0f), new Vector3(1.45f, 1.45f, 0f), new Vector3(-1.45f, -1.45f, 0f), new Vector3(1.45f, -1.45f, 0f) })
        {
            Vector3 screen = camera.WorldToScreenPoint(corner);
            (int x, int y) = ((int)screen.X, ProbeWindow.Height - (int)screen.Y);
            Assert.True(IsGreen(frame.At(x, y)), $"near the corner {corner}: ({x}, {y}) reads {frame.At(x, y)} in {frame.Path}");
        }
    }

    [SkippableFact]
    public void A_floor_lifted_by_the_curve_deformer_every_frame_draws_with_no_hole()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        Camera camera = window.Camera("Camera", new Vector3(0f, 5f, 0f), Background);
        new SceneObject(window.World, "Sun").Attach<DirectionalLight>(l => l.Transform.Forward = -Vector3.UnitY);
        // With X and Z as its axes the grid lies flat, with its visible side up towards the camera
        // and the light.
        MeshDrawer floor = Grid(window, new FlatMeshCreator.MeshParameters { _meshSize = new Vector2(3f, 3f), _quadSize = new Vector2(0.05f, 0.05f), _xAxis = Vector3.UnitX, _yAxis = Vector3.UnitZ });
        CurveShapeDeformer lift = floor.Owner.Attach<CurveShapeDeformer>(d =>
        {
            // The curve stays at 0.5, so the whole floor rises evenly by half the multiplier: 2
            // lifts it to y 1.
            d.Refinecurve = KeyframeCurve.Linear(0f, 0.5f, 1f, 0.5f);
            d.RecalculateNormals = true;
        });
        // Several changed frames in a row move the mesh onto dynamic buffers, rewritten in place from then on.
        for (int frame = 0; frame < 12; frame++)
        {
            // The multiplier differs in each step, from 0 to 2.2, so the shape really changes
            // every frame. The 2 set after the loop differs from the last value too, which makes
            // the captured frame another rewrite.
            lift.Multiplier = frame * 0.2f;
            window.World.Step(1f / 60f);
        }

        lift.Multiplier = 2f;
        FramePixels shot = window.Capture("lifted-floor");

        Assert.Equal(1f, floor.Mesh!.Vertices[0].Y, 5);
        // Lifted a unit towards the camera, the 3 × 3 floor now covers what ±1.5 covered at 5 units.
        Vector3 nearCorner = camera.WorldToScreenPoint(new Vector3(-1.4f, 1f, -1.4f));
        Vector3 farCorner = camera.WorldToScreenPoint(new Vector3(1.4f, 1f, 1.4f));
        // Looking straight down, which corner lands left or on top depends on how the camera is
        // turned, so the bounds are sorted here. The corners are taken at 1.4 instead of 1.5 to
        // keep the floor's blurred rim out of the hole count.
        int left = (int)MathF.Min(nearCorner.X, farCorner.X), right = (int)MathF.Max(nearCorner.X, farCorner.X);
        int top = ProbeWindow.Height - (int)MathF.Max(nearCorner.Y, farCorner.Y), bottom = ProbeWindow.Height - (int)MathF.Min(nearCorner.Y, farCorner.Y);
        List<(int X, int Y)> holes = shot.Where(c => !IsGreen(c), left, top, right - left, bottom - top);
        Assert.True(holes.Count == 0, $"{holes.Count} probes show no floor inside it, first at {(holes.Count > 0 ? holes[0] : default)}, in {shot.Path}");
        // A floor drawn too large would still pass the hole check. This point lies beyond the
        // lifted floor's edge and has to miss it.
        Assert.False(IsGreen(shot.At(left - 12, ProbeWindow.Height / 2)), $"the floor reaches past its lifted edge in {shot.Path}");
    }

    /// <summary>
    /// Compares channels by ratio because lighting scales them together: the mesh colour at half
    /// light, (0.1, 0.45, 0.15), still passes, while a grey never does.
    /// </summary>
    private static bool IsGreen(ColorF c) => c.G > 0.4f && c.G > 1.5f * c.R && c.G > 1.5f * c.B;
}
