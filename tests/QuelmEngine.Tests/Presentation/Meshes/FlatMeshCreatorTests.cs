/*
 * Checks CreateMesh, which lays a flat grid of quads along two axes, against positions, texture
 * coordinates, normals and indices written out in the tests. Vertices run row by row from the top
 * left, so vertex (c, r) has index r * (quads.X + 1) + c, and the expected triangles build on that
 * layout. The quad counts come back through the out parameter. Refused parameters give a null
 * mesh, counts of 0 and one error, which the test reads from a log capture.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;
using static QuelmEngine.FlatMeshCreator;

namespace QuelmEngine.Tests.Presentation.Meshes;

public sealed class FlatMeshCreatorTests
{
    private const float TOLERANCE = 1e-5f;

    /// <summary>A grid's expected quads, and vertex (c, r)'s position and texture coordinates, written out per case.</summary>
    public sealed record Grid(MeshParameters Parameters, (int X, int Y) Quads, Func<int, int, Vector3> Position, Func<int, int, Vector2> Uv, Vector3 Normal);

    /// <summary>
    /// Each grid starts half the mesh size left of and above the centre and steps by whole quads: a
    /// width of 2.5 takes 3 unit quads, so X runs from -1.25 to 1.75. Texture coordinates are
    /// lengths divided by the texture size, with V counted up from the bottom row; a size of 0.5 by
    /// 2 gives U = c / 0.5 and V = (1 - r) / 2. Axes and normals keep their length, so (0, 1, 1)
    /// cross (1, 0, 1) is expected as (1, 1, -1).
    /// </summary>
    public static TheoryData<string, Grid> Grids => new()
    {
        {
            "the defaults",
            new Grid(new MeshParameters(), (1, 1), (c, r) => new Vector3(c - 0.5f, 0.5f - r, 0f), (c, r) => new Vector2(c, 1 - r), -Vector3.UnitZ)
        },
        {
            "2.5 by 1 in unit quads reaches past +x",
            new Grid(new MeshParameters { _meshSize = new Vector2(2.5f, 1f) }, (3, 1), (c, r) => new Vector3(-1.25f + c, 0.5f - r, 0f), (c, r) => new Vector2(c, 1 - r), -Vector3.UnitZ)
        },
        {
            "a texture repeating every 0.5 by 2",
            new Grid(new MeshParameters { _textureSize = new Vector2(0.5f, 2f) }, (1, 1), (c, r) => new Vector3(c - 0.5f, 0.5f - r, 0f), (c, r) => new Vector2(2 * c, (1 - r) * 0.5f), -Vector3.UnitZ)
        },
        {
            "a floor on +X and +Z",
            new Grid(new MeshParameters { _meshSize = new Vector2(4f, 2f), _xAxis = Vector3.UnitX, _yAxis = Vector3.UnitZ }, (4, 2), (c, r) => new Vector3(-2f + c, 0f, 1f - r), (c, r) => new Vector2(c, 2 - r), Vector3.UnitY)
        },
        {
            "a wall on +Z and +Y, rows starting back at -Z",
            new Grid(new MeshParameters { _meshSize = new Vector2(2f, 2f), _xAxis = Vector3.UnitZ, _yAxis = Vector3.UnitY }, (2, 2), (c, r) => new Vector3(0f, 1f - r, -1f + c), (c, r) => new Vector2(c, 2 - r), Vector3.UnitX)
        },
        {
            "a diagonal pair of non-unit axes",
            new Grid(new MeshParameters { _meshSize = new Vector2(2f, 2f), _xAxis = new Vector3(1f, 0f, 1f), _yAxis = new Vector3(0f, 1f, 1f) }, (2, 2), (c, r) => new Vector3(-1f + c, 1f - r, c - r), (c, r) => new Vector2(c, 2 - r), new Vector3(1f, 1f, -1f))
        },
        {
            "half-size quads",
            new Grid(new MeshParameters { _quadSize = new Vector2(0.5f, 0.5f) }, (2, 2), (c, r) => new Vector3(-0.5f + 0.5f * c, 0.5f - 0.5f * r, 0f), (c, r) => new Vector2(0.5f * c, 0.5f * (2 - r)), -Vector3.UnitZ)
        },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void A_grid_puts_every_vertex_row_by_row_from_the_top_with_its_coordinates_normal_and_white(string name, Grid grid)
    {
        Mesh mesh = CreateMesh(grid.Parameters, out (int X, int Y) quads)!;

        Assert.Equal(grid.Quads, quads);
        int columns = quads.X + 1;
        Assert.Equal(columns * (quads.Y + 1), mesh.Vertices.Length);
        for (int r = 0; r <= quads.Y; r++)
        {
            for (int c = 0; c <= quads.X; c++)
            {
                int index = r * columns + c;
                AssertClose(grid.Position(c, r), mesh.Vertices[index], $"{name}: vertex ({c}, {r})");
                Assert.True(Vector2.Distance(grid.Uv(c, r), mesh.Uvs[index]) < TOLERANCE, $"{name}: uv ({c}, {r}) is {mesh.Uvs[index]}");
            }
        }

        Assert.All(mesh.Normals, n => AssertClose(grid.Normal, n, name));
        Assert.All(mesh.Colors, color => Assert.Equal(ColorF.White, color));
        Assert.Equal(6 * quads.X * quads.Y, mesh.Triangles.Length);
        Assert.True(VectorMath.Approximately(mesh.Bounds.Min.X, mesh.Vertices.Min(v => v.X)) && VectorMath.Approximately(mesh.Bounds.Max.Y, mesh.Vertices.Max(v => v.Y)), $"{name}: bounds {mesh.Bounds}");
    }

    [Fact]
    public void The_default_grid_is_two_triangles_over_four_corners()
    {
        Mesh mesh = CreateMesh(new MeshParameters(), out _)!;

        Assert.Equal(new[] { new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f) }, mesh.Vertices);
        Assert.Equal(new[] { new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 0f), new Vector2(1f, 0f) }, mesh.Uvs);
        // The triangles share the edge between corners 1 and 2. In the first, the edges (1, 0, 0)
        // and (0, -1, 0) cross to (0, 0, -1), the default normal; swapping two indices would turn
        // the face round.
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2 }, mesh.Triangles);
    }

    /// <summary>
    /// Neither 4.9 nor 0.7 is exact as a float, and their quotient comes out slightly above 7, so a
    /// plain ceiling would give 8. The last row is the opposite limit: 0.000001 lies close to the
    /// whole number 0 but still has to give one quad.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 0.7f, 7)]
    [InlineData(0.6f, 0.2f, 3)]
    [InlineData(1f, 0.3f, 4)]
    [InlineData(2.5f, 1f, 3)]
    [InlineData(1e-6f, 1f, 1)]
    public void A_whole_quotient_stays_whole_and_a_fractional_one_rounds_up(float size, float quad, int expected)
    {
        CreateMesh(new MeshParameters { _meshSize = new Vector2(size, 1f), _quadSize = new Vector2(quad, 1f) }, out (int X, int Y) quads);

        Assert.Equal((expected, 1), quads);
    }

    /// <summary>
    /// The reasons are beginnings of the error text, so a row may stop early. 5000 by 5000 quads
    /// need 5001 * 5001 = 25010001 vertices. In the last row both sizes are finite and above 0, but
    /// 3e38 / 1e-3 is past the largest float and becomes Infinity, so the check on the count has to
    /// catch it.
    /// </summary>
    public static TheoryData<string, MeshParameters, string> Refusals => new()
    {
        { "a zero size", new MeshParameters { _meshSize = new Vector2(0f, 1f) }, "_meshSize must be finite and above 0 on both sides, not (0, 1)" },
        { "a negative quad", new MeshParameters { _quadSize = new Vector2(1f, -0.5f) }, "_quadSize must be finite and above 0 on both sides, not (1, -0.5)" },
        { "an endless size", new MeshParameters { _meshSize = new Vector2(float.PositiveInfinity, 1f) }, "_meshSize must be finite and above 0 on both sides, not (Infinity, 1)" },
        { "a NaN quad", new MeshParameters { _quadSize = new Vector2(float.NaN, 1f) }, "_quadSize must be finite and above 0 on both sides, not (NaN, 1)" },
        { "a zero texture size", new MeshParameters { _textureSize = new Vector2(1f, 0f) }, "_textureSize must be finite and above 0 on both sides, not (1, 0)" },
        { "a NaN texture size", new MeshParameters { _textureSize = new Vector2(float.NaN, 1f) }, "_textureSize must be finite and above 0 on both sides, not (NaN, 1)" },
        { "a zero axis", new MeshParameters { _xAxis = Vector3.Zero }, "_xAxis must be a finite, non-zero direction, not (0, 0, 0)" },
        { "a NaN axis", new MeshParameters { _yAxis = new Vector3(0f, float.NaN, 0f) }, "_yAxis must be a finite, non-zero direction, not (0, NaN, 0)" },
        { "parallel axes", new MeshParameters { _yAxis = new Vector3(-2f, 0f, 0f) }, "_xAxis (1, 0, 0) and _yAxis (-2, 0, 0) are parallel" },
        { "too many vertices", new MeshParameters { _meshSize = new Vector2(5000f, 5000f) }, "5000 x 5000 quads need 25010001 vertices, above the 16777216 a grid may have (_meshSize (5000, 5000), _quadSize (1, 1))" },
        { "a count past any integer", new MeshParameters { _meshSize = new Vector2(3e38f, 1f), _quadSize = new Vector2(1e-3f, 1f) }, "Infinity x 1 quads need Infinity vertices" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Parameters_that_give_no_sound_grid_are_refused_with_one_error_naming_them(string name, MeshParameters parameters, string reason)
    {
        using CaptureLog log = Log.Capture();

        Mesh? mesh = CreateMesh(parameters, out (int X, int Y) quads);

        Assert.True(mesh is null, name);
        Assert.Equal((0, 0), quads);
        // Single also fails on a second entry of any level, so a refusal can't log a follow-up
        // message.
        LogEntry error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith("[FlatMeshCreator] CreateMesh: " + reason, error.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// 257 * 257 = 66049 vertices put the highest index at 66048, which would wrap to 512 in 16
    /// bits.
    /// </summary>
    [Fact]
    public void A_grid_of_256_by_256_quads_is_one_mesh_whose_indices_pass_65535_without_wrapping()
    {
        Mesh mesh = CreateMesh(new MeshParameters { _meshSize = new Vector2(256f, 256f) }, out (int X, int Y) quads)!;

        Assert.Equal((256, 256), quads);
        Assert.Equal(66_049, mesh.Vertices.Length);
        Assert.Equal(393_216, mesh.Triangles.Length);
        Assert.Equal(66_048, mesh.Triangles.Max());
        Assert.Equal(1, mesh.SubMeshCount);
        // The last quad's second triangle reaches the bottom-right corner.
        Assert.Equal(new[] { 65_791, 66_048, 66_047 }, mesh.Triangles[^3..]);
        AssertClose(new Vector3(128f, -128f, 0f), mesh.Vertices[66_048], "bottom-right corner");
    }

    /// <summary>
    /// Takes in a reversed axis and pairs that are neither perpendicular nor of unit length, where
    /// a winding that suits only the default axes would show.
    /// </summary>
    public static TheoryData<Vector3, Vector3> AxisPairs => new()
    {
        { Vector3.UnitX, Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitZ },
        { Vector3.UnitZ, Vector3.UnitY },
        { -Vector3.UnitX, Vector3.UnitY },
        { new Vector3(1f, 0f, 1f), new Vector3(0f, 2f, 1f) },
        { new Vector3(0.3f, -0.8f, 0.2f), new Vector3(0.5f, 0.4f, -0.7f) },
    };

    [Theory]
    [MemberData(nameof(AxisPairs))]
    public void Every_triangle_faces_along_y_cross_x_which_is_the_engines_own_face_normal(Vector3 xAxis, Vector3 yAxis)
    {
        Mesh mesh = CreateMesh(new MeshParameters { _meshSize = new Vector2(3f, 2f), _xAxis = xAxis, _yAxis = yAxis }, out _)!;
        // The order matters: Y cross X gives -Z for the default axes, and X cross Y would give +Z.
        Vector3 facing = Vector3.Normalize(Vector3.Cross(yAxis, xAxis));

        int[] triangles = mesh.Triangles;
        Vector3[] v = mesh.Vertices;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            // Built from the corners in index order, so this tests the winding itself and not the
            // stored normals.
            Vector3 face = Vector3.Cross(v[triangles[i + 1]] - v[triangles[i]], v[triangles[i + 2]] - v[triangles[i]]);
            AssertClose(facing, Vector3.Normalize(face), $"triangle {i / 3}");
        }

        // Cloned before the recalculation, so the normals from CreateMesh stay available for
        // comparison even if the mesh writes into the same array.
        Vector3[] given = (Vector3[])mesh.Normals.Clone();
        mesh.RecalculateNormals();
        for (int i = 0; i < given.Length; i++)
        {
            // The given normals need not have length 1, so they are normalised first. The
            // triangles of a flat grid face one way, so combining them at shared vertices keeps
            // the direction.
            AssertClose(Vector3.Normalize(given[i]), mesh.Normals[i], $"recalculated normal {i}");
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < TOLERANCE, $"{what}: expected {expected}, got {actual}");
}
