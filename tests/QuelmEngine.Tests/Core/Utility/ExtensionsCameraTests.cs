/*
 * Tests the camera, bounds, triangle and drawing extension methods against small scenes whose
 * answers can be worked out by hand. The view tests share a square screen and a camera from
 * MakeCamera, which make the visible half-width at a depth equal to that depth. The drawing tests
 * use DrawWorld, which routes submitted meshes into a list, so order, layer, camera and material
 * can be read back without rendering. FrameworkWorld is disposed by each test that creates one,
 * through using or through DrawWorld.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;

namespace QuelmEngine.Tests.Core.Utility;

public class ExtensionsCameraTests
{
    /// <summary>A 90-degree camera at the origin looking along +Z over a square screen, so edges are easy to aim at.</summary>
    private static Camera MakeCamera(FrameworkWorld fw)
    {
        Camera camera = new SceneObject(fw.World, "Camera").Attach<Camera>();
        camera.FieldOfView = 90f;
        return camera;
    }

    /// <summary>
    /// The centre is pixel (200, 200), and with the 90-degree camera one world unit at depth z
    /// covers 200 / z pixels. The screen values expected below follow from this.
    /// </summary>
    private static FrameworkWorld SquareWorld() => new(new WorldOptions { ScreenWidth = 400, ScreenHeight = 400 });

    /// <summary>
    /// At depth 5 the view reaches from -5 to 5 on both axes. So 4.9 is inside, exactly 5 lies on
    /// the edge and is refused, and a point at depth -5 is behind the camera even though it is
    /// centred.
    /// </summary>
    public static TheoryData<Vector3, bool> ViewPoints => new()
    {
        { new Vector3(0f, 0f, 5f), true },
        { new Vector3(4.9f, -4.9f, 5f), true },
        { new Vector3(5f, 0f, 5f), false },
        { new Vector3(0f, -5f, 5f), false },
        { new Vector3(0f, 0f, -5f), false },
        { new Vector3(6f, 0f, 5f), false },
    };

    [Theory]
    [MemberData(nameof(ViewPoints))]
    public void IsInView_and_IsPointInFrustrum_agree_at_the_defaults_and_refuse_the_edges(Vector3 point, bool inside)
    {
        using FrameworkWorld fw = SquareWorld();
        Camera camera = MakeCamera(fw);

        Assert.Equal((inside, inside), (camera.IsInView(point), camera.IsPointInFrustrum(point)));
    }

    [Fact]
    public void Padding_widens_and_a_border_shrinks_the_accepted_area()
    {
        using FrameworkWorld fw = SquareWorld();
        Camera camera = MakeCamera(fw);

        // In viewport terms x = 6 at depth 5 is 0.5 + 6/10 = 1.1, which padding of 0.2 accepts up
        // to 1.2. The same 0.2 as a border lowers the limit to 0.8, so x = 4 at 0.9 fails and x =
        // 2 at 0.7 passes.
        Assert.True(camera.IsInView(new Vector3(6f, 0f, 5f), 0.2f));
        Assert.False(camera.IsPointInFrustrum(new Vector3(4f, 0f, 5f), 0.2f));
        Assert.True(camera.IsPointInFrustrum(new Vector3(2f, 0f, 5f), 0.2f));
    }

    [Fact]
    public void IsOnScreen_includes_the_edges_and_refuses_a_point_behind_the_camera()
    {
        using FrameworkWorld fw = SquareWorld();
        Camera camera = MakeCamera(fw);

        // This corner projects to pixel (400, 400) and counts as on screen, unlike IsInView, which
        // refuses points on the edge.
        Assert.True(new Vector3(5f, 5f, 5f).IsOnScreen(camera));
        Assert.True(new Vector3(0f, 0f, 5f).IsOnScreen(camera));
        Assert.False(new Vector3(0f, 0f, -5f).IsOnScreen(camera));
        // A null camera gives false instead of throwing.
        Assert.False(new Vector3(0f, 0f, 5f).IsOnScreen(null));

        var front = new SceneObject(fw.World, "Front").Transform;
        front.Position = new Vector3(0f, 0f, 3f);
        // The object is 3 units ahead. The distance must be strictly greater than the one passed,
        // so 2.9 passes and 3 does not.
        Assert.True(front.Owner.Attach<Marker>().IsInfrontOf(camera, 2.9f));
        Assert.False(front.Owner.Get<Marker>()!.IsInfrontOf(camera, 3f));
    }

    /// <summary>
    /// IsInfrontOf is called on a component, and this one exists to provide it without behaviour of
    /// its own.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void AreBoundsInView_keeps_a_box_that_reaches_into_the_view()
    {
        using FrameworkWorld fw = SquareWorld();
        Camera camera = MakeCamera(fw);

        Assert.True(camera.AreBoundsInView(new Bounds(new Vector3(0f, 0f, 10f), Vector3.One)));
        // The box spans x from 9.75 to 12.25 and the view ends near x = 10 at this depth, so its
        // centre is outside while its near side is inside. The next box starts at 12 and misses
        // the view entirely.
        Assert.True(camera.AreBoundsInView(new Bounds(new Vector3(11f, 0f, 10f), new Vector3(2.5f, 1f, 1f))));
        Assert.False(camera.AreBoundsInView(new Bounds(new Vector3(13f, 0f, 10f), new Vector3(2f, 1f, 1f))));
        Assert.False(camera.AreBoundsInView(new Bounds(new Vector3(0f, 0f, -3f), Vector3.One)));
        // The last two boxes are centred in the view, so depth alone rules them out: one lies
        // beyond the far plane and the other, at depths 0.075 to 0.125, in front of the near
        // plane.
        Assert.False(camera.AreBoundsInView(new Bounds(new Vector3(0f, 0f, 2000f), Vector3.One)));
        Assert.False(camera.AreBoundsInView(new Bounds(new Vector3(0f, 0f, 0.1f), new Vector3(0.05f, 0.05f, 0.05f))));
    }

    [Fact]
    public void ForEachCorner_walks_the_fixed_order_and_a_zero_box_maps_to_a_zero_box()
    {
        var corners = new List<Vector3>();
        new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f)).ForEachCorner(corners.Add);
        // The box is centred on the origin, so the signs of X, Y and Z identify a corner. The
        // comparison is ordered: changing the walk order fails here even if all eight corners are
        // still visited.
        Assert.Equal(
            new[] { "+++", "-++", "--+", "+-+", "+--", "++-", "-+-", "---" },
            corners.Select(c => new string(new[] { c.X > 0 ? '+' : '-', c.Y > 0 ? '+' : '-', c.Z > 0 ? '+' : '-' })));

        using FrameworkWorld fw = SquareWorld();
        Camera camera = MakeCamera(fw);
        Bounds screen = camera.WorldToScreenBounds(new Bounds(new Vector3(1f, 0f, 2f), Vector3.Zero));
        // At depth 2 a unit is 100 pixels, so x = 1 lands at 200 + 100 = 300, and Z keeps the
        // depth. All corners of a zero box project to one point, hence the exact zero size.
        Close.Equal(new Vector3(300f, 200f, 2f), screen.Center);
        Assert.Equal(Vector3.Zero, screen.Size);
        Bounds wide = camera.WorldToScreenBounds(new Bounds(new Vector3(0f, 0f, 4f), new Vector3(2f, 2f, 0f)));
        // At depth 4 a unit is 50 pixels, so the box from -1 to 1 covers 150 to 250 and has
        // extents of 50.
        Close.Equal(new Vector3(50f, 50f, 0f), wide.Extents);
    }

    [Fact]
    public void Triangle_walks_skip_trailing_entries_and_refuse_missing_input()
    {
        // Seven entries hold two whole triangles, and the leftover 6 belongs to none.
        int[] seven = { 0, 1, 2, 3, 4, 5, 6 };
        var seen = new List<(int, int, int, int)>();
        seven.ForEachTriangle((t, a, b, c) => seen.Add((t, a, b, c)));
        var looked = new List<int>();

        Assert.Equal(new[] { (0, 0, 1, 2), (1, 3, 4, 5) }, seen);
        // The result is the triangle number, 1, not the position 3 of its first entry in the
        // array.
        Assert.Equal(1, seven.FindTriangle((t, a, _, _) => a == 3));
        Assert.Equal(-1, seven.FindTriangle((t, a, b, c) =>
        {
            looked.Add(c);
            return c == 6;
        }));
        // The predicate saw the third entry of both triangles and was not offered the trailing 6,
        // so the search ended in -1.
        Assert.Equal(new[] { 2, 5 }, looked);
        Assert.Equal(-1, ((int[]?)null).FindTriangle((_, _, _, _) => true));
        Assert.Equal(-1, seven.FindTriangle(null));
        ((int[]?)null).ForEachTriangle((_, _, _, _) => Assert.Fail("called"));
    }

    private static Mesh SlabMesh(float minX, float maxX)
    {
        // The x range stays clear of zero, so a box that also takes in the origin can be told from
        // the plain mesh bounds.
        var mesh = new Mesh("Slab") { Vertices = new[] { new Vector3(minX, 0f, 0f), new Vector3(maxX, 1f, 0f), new Vector3(maxX, 0f, 1f) } };
        mesh.RecalculateBounds();
        return mesh;
    }

    [Fact]
    public void GetLocalMeshBounds_always_holds_the_origin_and_follows_rotated_children()
    {
        using var fw = new FrameworkWorld();
        var root = new SceneObject(fw.World, "Root");
        root.Transform.Position = new Vector3(100f, 0f, 0f);
        root.Attach<MeshDrawer>().Mesh = SlabMesh(5f, 7f);

        // The root stands at x = 100, yet the box runs from 0 to 7: its position is left out, and
        // the origin pulls the minimum down from 5.
        Bounds own = root.GetLocalMeshBounds();
        Close.Equal(0f, own.Min.X);
        Close.Equal(7f, own.Max.X);

        var child = new SceneObject(fw.World, "Child", root.Transform);
        // A quarter turn about Y carries +X to -Z, so the child's far end at x = 7 shows up as z =
        // -7. Its own z range of 0 to 1 becomes x, which leaves the root's maximum of 7 standing.
        // The inactive child would raise that maximum to 70 if it were counted.
        child.Transform.LocalRotation = Rotations.AxisAngle(Vector3.UnitY, 90f);
        child.Attach<MeshDrawer>().Mesh = SlabMesh(5f, 7f);
        var hidden = new SceneObject(fw.World, "Hidden", root.Transform) { Active = false };
        hidden.Attach<MeshDrawer>().Mesh = SlabMesh(50f, 70f);

        Bounds both = root.GetLocalMeshBounds();
        Close.Equal(-7f, both.Min.Z);
        Close.Equal(7f, both.Max.X);
        // With no mesh at all the result is a zero-size box at the origin.
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), new SceneObject(fw.World, "Bare").GetLocalMeshBounds());
    }

    private sealed class DrawWorld : IDisposable
    {
        public readonly FrameworkWorld Fw = new();
        public readonly List<MeshSubmission> Recorded = new();
        public readonly Material Red = new(ColorF.Red, "Red");
        public readonly Material Blue = new(ColorF.Blue, "Blue");

        /// <summary>
        /// Recording must be set before the first Draw. The list keeps its entries after the
        /// pending queue is emptied at the end of a step.
        /// </summary>
        public DrawWorld() => Fw.World.Rendering.Submissions.Recording = Recorded;

        /// <summary>
        /// Builds a hierarchy in which the parts differ by layer: Root 3, Arm 4, Skin 6. Describe
        /// and the layer checks can then tell which drawer a submission came from.
        /// </summary>
        public SceneObject Root()
        {
            var root = new SceneObject(Fw.World, "Root") { Layer = 3 };
            var twoParts = new Mesh("TwoParts") { Vertices = new Vector3[3] };
            // Filling submesh 1 gives the mesh two submeshes, although submesh 0 has no triangles.
            // Draw submits both, pairing submesh 0 with Red and submesh 1 with Blue.
            twoParts.SetTriangles(new[] { 0, 1, 2 }, 1);
            root.Attach<MeshDrawer>(r =>
            {
                r.Mesh = twoParts;
                r.Materials = new[] { Red, Blue };
            });
            var arm = new SceneObject(Fw.World, "Arm", root.Transform) { Layer = 4 };
            arm.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            arm.Attach<MeshDrawer>(r =>
            {
                r.Mesh = Primitives.Box;
                r.Material = Red;
            });
            // This inactive child would add a fifth submission if Draw did not pass over it.
            var off = new SceneObject(Fw.World, "Off", root.Transform) { Active = false };
            off.Attach<MeshDrawer>(r =>
            {
                r.Mesh = Primitives.Cylinder;
                r.Material = Red;
            });
            var skin = new SceneObject(Fw.World, "Skin", root.Transform) { Layer = 6 };
            skin.Attach<SkinnedMeshDrawer>(s =>
            {
                s.SharedMesh = Primitives.Sphere;
                s.Materials = new[] { Blue };
            });
            return root;
        }

        public void Dispose() => Fw.Dispose();
    }

    [Fact]
    public void Draw_submits_renderers_last_first_and_submeshes_last_first_at_the_given_place()
    {
        using var dw = new DrawWorld();
        SceneObject root = dw.Root();
        root.Transform.Position = new Vector3(50f, 0f, 0f);

        root.Draw(new Vector3(10f, 0f, 0f), Quaternion.Identity, Vector3.One);

        // Mesh drawers are taken from the last to the first, so Arm precedes its parent, and
        // submesh 1 precedes submesh 0. Skinned meshes follow after all of them.
        Assert.Equal(new[] { "Arm 0 L4", "TwoParts 1 L3", "TwoParts 0 L3", "Skin 0 L6" }, Describe(dw.Recorded));
        // The position passed in replaces the root's own x = 50, and the arm keeps its local
        // offset of 2 on Y.
        Close.Equal(new Vector3(10f, 2f, 0f), dw.Recorded[0].Matrix.Translation);
        Assert.All(dw.Recorded, s => Assert.Null(s.Camera));
        Assert.Equal(new[] { dw.Red, dw.Blue, dw.Red, dw.Blue }, dw.Recorded.Select(s => s.Material));
    }

    /// <summary>
    /// The shared primitives get a fixed label, so the expected texts do not depend on what their
    /// meshes are named.
    /// </summary>
    private static string[] Describe(List<MeshSubmission> recorded) =>
        recorded.Select(s => (s.Mesh == Primitives.Sphere ? "Skin" : s.Mesh == Primitives.Box ? "Arm" : s.Mesh.Name) + " " + s.SubMesh + " L" + s.Layer).ToArray();

    [Fact]
    public void A_given_layer_and_camera_apply_to_mesh_renderers_but_never_to_skinned_meshes()
    {
        using var dw = new DrawWorld();
        SceneObject root = dw.Root();
        Camera camera = new SceneObject(dw.Fw.World, "Cam").Attach<Camera>();

        root.Draw(root.Transform, camera, 5);

        // Layer 5 overrides 3 and 4 on the three mesh submissions. The skinned mesh keeps its own
        // layer 6 and, below, a null camera.
        Assert.Equal(new[] { 5, 5, 5, 6 }, dw.Recorded.Select(s => s.Layer));
        Assert.Equal(new[] { camera, camera, camera, null }, dw.Recorded.Select(s => s.Camera));
    }

    [Fact]
    public void A_renderer_without_a_mesh_or_a_material_is_skipped_with_a_warning_and_the_queue_empties_each_frame()
    {
        using var dw = new DrawWorld();
        var root = new SceneObject(dw.Fw.World, "Root");
        MeshDrawer empty = root.Attach<MeshDrawer>();
        var bare = new SceneObject(dw.Fw.World, "Bare", root.Transform);
        MeshDrawer noMaterial = bare.Attach<MeshDrawer>(r => r.Mesh = Primitives.Box);

        root.Draw(Matrix4x4.Identity);

        Assert.Empty(dw.Recorded);
        // The child is reported first because drawers are walked backwards. This check must come
        // before the second Draw, which meets the drawer without a mesh again.
        Assert.Equal(new[] { "[Extensions] Draw: skipped " + noMaterial + " submesh 0", "[Extensions] Draw: skipped " + empty + " submesh 0" }, dw.Fw.Log.TextsAt(LogLevel.Warning));
        Assert.Throws<ArgumentNullException>(() => ((SceneObject)null!).Draw(Matrix4x4.Identity));

        noMaterial.Material = dw.Red;
        root.Draw(Matrix4x4.Identity);
        Assert.Single(dw.Fw.World.Rendering.Submissions.Pending);
        // Stepping a frame clears the pending queue, so a mesh has to be drawn again in each frame
        // where it should appear. The recording still holds its one entry.
        dw.Fw.Step();
        Assert.Empty(dw.Fw.World.Rendering.Submissions.Pending);
        Assert.Single(dw.Recorded);
    }
}
