using System.Numerics;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class MeshTests
{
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
        Vector3[] normals = mesh.Normals;
        AssertClose(Vector3.Normalize(new Vector3(0f, 4f, -1f)), normals[0]);

        mesh.Vertices = new[] { Vector3.Zero, new Vector3(0f, 0f, 3f), new Vector3(3f, 0f, 0f), Vector3.UnitY, Vector3.UnitX };
        int before = mesh.Version;
        mesh.RecalculateNormals();

        Assert.Same(normals, mesh.Normals);
        Assert.True(mesh.Version > before);
        AssertClose(Vector3.Normalize(new Vector3(0f, 9f, -1f)), normals[0]);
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
            AssertClose(Primitives.Box.Normals[i], mesh.Normals[i]);
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_copy_of_a_mesh_is_its_own_and_not_built_in()
    {
        Mesh copy = Primitives.Sphere.Copy();
        copy.Colors = Enumerable.Repeat(ColorF.Red, copy.Vertices.Length).ToArray();

        Assert.False(copy.IsBuiltIn);
        Assert.Empty(Primitives.Sphere.Colors);
        Assert.Equal(Primitives.Sphere.Vertices, copy.Vertices);
    }
}

public class BuiltInMeshTests
{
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
        MeshDrawer drawn = new SceneObject(second, "Drawn").Attach<MeshDrawer>(d => d.Mesh = shared);

        if (immediate)
        {
            first.DestroyNow(shared);
        }
        else
        {
            first.Destroy(shared);
        }

        first.Step(0.02f);
        second.Step(0.02f);

        Assert.True(shared.IsAlive);
        Assert.True(drawn.Mesh!.IsAlive);
        Assert.Same(shared, Primitives.Get(shape));
        string warning = Assert.Single(log.TextsAt(LogLevel.Warning));
        Assert.Contains("built-in mesh", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_copy_of_a_built_in_mesh_can_be_destroyed()
    {
        var world = new World();
        Mesh copy = Primitives.Box.Copy();

        world.Destroy(copy);

        Assert.False(copy.IsAlive);
        Assert.True(Primitives.Box.IsAlive);
    }
}
