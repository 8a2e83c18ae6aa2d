/*
 * Checks mesh data and the built-in primitive meshes: version changes on edits, recalculated
 * normals, copies, destruction, and the simplified round shapes. A built-in mesh is one shared
 * object for the whole process, so tests that edit or destroy successfully work on a Copy. The
 * destruction tests use two worlds to show that one cannot take a shared mesh from the other. The
 * detail tests go through each triangle and compare its normals and winding with the direction
 * away from the shape's core.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Touch is listed because writing to an element of a mesh array runs no property setter, so
    /// the mesh cannot notice it; the caller has to report such an edit.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> Edits => new()
    {
        { "vertices", m => m.Vertices = new Vector3[3] },
        { "normals", m => m.Normals = new Vector3[3] },
        { "colours", m => m.Colors = new ColorF[3] },
        { "uvs", m => m.Uvs = new Vector2[3] },
        { "triangles", m => m.Triangles = new[] { 0, 1, 2 } },
        { "second sub-mesh", m => m.SetTriangles(new[] { 2, 1, 0 }, 1) },
        { "recalculated normals", m => m.RecalculateNormals() },
        { "in-place edit", m => m.Touch() },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Every_edit_of_mesh_data_moves_the_version_so_the_backend_uploads_it_again(string edit, Action<Mesh> apply)
    {
        // Edits a copy, since the box itself is shared with other tests.
        Mesh mesh = Primitives.Box.Copy();
        int before = mesh.Version;

        apply(mesh);

        Assert.True(mesh.Version > before, edit);
    }

    [Fact]
    public void Recalculated_normals_reuse_their_array_and_stay_area_weighted_after_the_vertices_move()
    {
        // Vertex 0 joins a large triangle facing up and a small one facing -Z: area weighting leans its normal up.
        var mesh = new Mesh("Corner")
        {
            Vertices = new[] { Vector3.Zero, new Vector3(0f, 0f, 2f), new Vector3(2f, 0f, 0f), Vector3.UnitY, Vector3.UnitX },
            Triangles = new[] { 0, 1, 2, 0, 3, 4 },
        };
        mesh.RecalculateNormals();
        // Keeps hold of the array to show later that the second calculation wrote into it instead
        // of replacing it.
        Vector3[] normals = mesh.Normals;
        // The cross products are (0, 4, 0) for the large triangle and (0, 0, -1) for the small
        // one. Added without normalising first, they give (0, 4, -1).
        AssertClose(Vector3.Normalize(new Vector3(0f, 4f, -1f)), normals[0]);

        mesh.Vertices = new[] { Vector3.Zero, new Vector3(0f, 0f, 3f), new Vector3(3f, 0f, 0f), Vector3.UnitY, Vector3.UnitX };
        int before = mesh.Version;
        mesh.RecalculateNormals();

        Assert.Same(normals, mesh.Normals);
        Assert.True(mesh.Version > before);
        // The larger triangle's sides grew from 2 to 3, so its part is now 3 × 3 = 9 while the
        // small one still adds -1.
        AssertClose(Vector3.Normalize(new Vector3(0f, 9f, -1f)), normals[0]);
        // Vertices 1 and 3 belong to one triangle each, so they take that triangle's direction
        // unmixed.
        AssertClose(Vector3.UnitY, normals[1]);
        AssertClose(-Vector3.UnitZ, normals[3]);
    }

    [Fact]
    public void Recalculated_normals_of_the_wrong_length_are_replaced_by_one_per_vertex()
    {
        Mesh mesh = Primitives.Box.Copy();
        var tooFew = new Vector3[3];
        mesh.Normals = tooFew;

        mesh.RecalculateNormals();

        Assert.NotSame(tooFew, mesh.Normals);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        for (int i = 0; i < mesh.Normals.Length; i++)
        {
            // Matching the box's own normals works only if its faces do not share vertices; a
            // shared corner would average several directions.
            AssertClose(Primitives.Box.Normals[i], mesh.Normals[i]);
        }
    }

    /// <summary>
    /// Compares by distance, since normalised results can differ in their last digits.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_copy_of_a_mesh_is_its_own_and_not_built_in()
    {
        Mesh copy = Primitives.Sphere.Copy();
        copy.Colors = Enumerable.Repeat(ColorF.Red, copy.Vertices.Length).ToArray();

        Assert.False(copy.IsBuiltIn);
        // Giving the copy colours must not give any to the sphere it came from.
        Assert.Empty(Primitives.Sphere.Colors);
        Assert.Equal(Primitives.Sphere.Vertices, copy.Vertices);
    }
}

public class BuiltInMeshTests
{
    /// <summary>
    /// The flag chooses between DestroyNow and Destroy, so both ways are tried on built-in meshes.
    /// </summary>
    public static TheoryData<PrimitiveShape, bool> Destroys => new()
    {
        { PrimitiveShape.Box, false },
        { PrimitiveShape.Sphere, true },
        { PrimitiveShape.Capsule, false },
        { PrimitiveShape.Cylinder, true },
        { PrimitiveShape.Plane, false },
    };

    [Theory]
    [MemberData(nameof(Destroys))]
    public void A_built_in_mesh_destroyed_in_one_world_stays_alive_for_another(PrimitiveShape shape, bool immediate)
    {
        using CaptureLog log = Log.Capture();
        var first = new World();
        var second = new World();
        Mesh shared = Primitives.Get(shape);
        // The second world draws the same shared mesh, so it would be left with a dead one if the
        // first world could destroy it.
        MeshDrawer drawn = new SceneObject(second, "Drawn").Attach<MeshDrawer>(d => d.Mesh = shared);

        if (immediate)
        {
            first.DestroyNow(shared);
        }
        else
        {
            first.Destroy(shared);
        }

        // Both worlds step before the checks, so that a destruction put off until a step would
        // show up too.
        first.Step(0.02f);
        second.Step(0.02f);

        Assert.True(shared.IsAlive);
        Assert.True(drawn.Mesh!.IsAlive);
        Assert.Same(shared, Primitives.Get(shape));
        // Exactly one warning for the refused request; the steps must not add another.
        string warning = Assert.Single(log.TextsAt(LogLevel.Warning));
        Assert.Contains("built-in mesh", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_copy_of_a_built_in_mesh_can_be_destroyed()
    {
        var world = new World();
        Mesh copy = Primitives.Box.Copy();

        world.Destroy(copy);

        // Checked without a step: the copy counts as no longer alive as soon as Destroy returns.
        Assert.False(copy.IsAlive);
        Assert.True(Primitives.Box.IsAlive);
    }
}

public class PrimitiveDetailTests
{
    /// <summary>
    /// Three round shapes at two lower details make six cases.
    /// </summary>
    public static TheoryData<PrimitiveShape, PrimitiveDetail> RoundShapes()
    {
        var data = new TheoryData<PrimitiveShape, PrimitiveDetail>();
        foreach (PrimitiveShape shape in new[] { PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder })
        {
            data.Add(shape, PrimitiveDetail.Low);
            data.Add(shape, PrimitiveDetail.Tiny);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void A_lower_detail_keeps_the_full_shapes_bounds_with_fewer_vertices_and_outward_normals(PrimitiveShape shape, PrimitiveDetail detail)
    {
        Mesh full = Primitives.Get(shape);
        Mesh low = Primitives.Get(shape, detail);

        Assert.True(low.IsBuiltIn);
        // The bounds must match so that swapping in a lower detail changes neither the shape's
        // size nor its place.
        Assert.True(Vector3.Distance(full.Bounds.Min, low.Bounds.Min) < 1e-5f && Vector3.Distance(full.Bounds.Max, low.Bounds.Max) < 1e-5f,
            $"{detail} bounds {low.Bounds.Min}..{low.Bounds.Max} against {full.Bounds.Min}..{full.Bounds.Max}");
        Assert.True(low.Vertices.Length < full.Vertices.Length, $"{low.Vertices.Length} vertices against {full.Vertices.Length}");
        Assert.Equal(low.Vertices.Length, low.Normals.Length);
        int[] triangles = low.Triangles;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            Vector3 a = low.Vertices[triangles[i]], b = low.Vertices[triangles[i + 1]], c = low.Vertices[triangles[i + 2]];
            // The centre is compared with the nearest point of the shape's core on the Y axis. On
            // a capsule, a centre at height 0.2 is measured straight out sideways, and one at 0.8
            // from height 0.5, so also upwards. On a cylinder, a cap centre at height 1 is
            // measured from 0.999: that leaves 0.001 upwards, just enough for a cap normal to give
            // a positive product.
            Vector3 centre = (a + b + c) / 3f;
            // Outward from the shape's axis (or its end caps): away from the nearest point of the Y axis segment.
            Vector3 core = new(0f, Math.Clamp(centre.Y, -CoreHalfLength(shape), CoreHalfLength(shape)), 0f);
            for (int k = 0; k < 3; k++)
            {
                Vector3 normal = low.Normals[triangles[i + k]];
                Assert.True(MathF.Abs(normal.Length() - 1f) < 1e-4f, $"normal {normal} is not unit");
                Assert.True(Vector3.Dot(normal, centre - core) > 0f, $"normal {normal} at {centre} points inward");
            }

            // The normals could be right while the corners run the wrong way round. The cross
            // product depends on corner order alone, so this checks the winding separately.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centre - core) > 0f, $"triangle at {centre} winds the wrong way");
        }
    }

    // The straight part a round shape wraps: none for a sphere; for a cylinder the caps' centres lie on it.
    private static float CoreHalfLength(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Capsule => 0.5f,
        PrimitiveShape.Cylinder => 0.999f,
        _ => 0f,
    };
}
