/*
 * Checks how transforms and meshes are converted for raylib, whose z axis runs the other way.
 * Matrices are compared by moving a point along both routes, and built mesh streams are checked
 * for winding, completeness, filled-in normals and colours, and the refusal of bad indices. The
 * cases need no shared state and work on plain data.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Raylib;
using Platform.Rendering;
using Raylib_cs;

namespace App.Tests.Rendering;

/// <summary>The mirror into raylib's space, checked against raylib's own maths (no window is opened).</summary>
public sealed class WorldMirrorTests
{
    /// <summary>
    /// Each row gives a position, Euler angles, a scale and a local point. The cases go from a
    /// plain move, to a turn about y, to a combined turn with uneven scale, where a wrong order of
    /// operations would show.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Placements => new()
    {
        { new Vector3(1f, 2f, 3f), Vector3.Zero, Vector3.One, new Vector3(0.5f, -0.5f, 0.5f) },
        { new Vector3(-4f, 0f, 7f), new Vector3(0f, 90f, 0f), Vector3.One, new Vector3(0f, 0f, 1f) },
        { new Vector3(0f, 1f, 0f), new Vector3(30f, -45f, 10f), new Vector3(2f, 0.5f, 3f), new Vector3(0.3f, 0.2f, -0.4f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_model_matrix_puts_a_local_point_where_our_world_has_it_with_z_negated(Vector3 position, Vector3 euler, Vector3 scale, Vector3 local)
    {
        Matrix4x4 localToWorld = MatrixMath.Trs(position, Rotations.FromEuler(euler), scale);
        Vector3 expected = Vector3.Transform(local, localToWorld);

        // The local point goes in unmirrored, so the matrix alone must supply the negated z. In
        // the first case (0.5, -0.5, 0.5) lands at (1.5, 1.5, 3.5) in the world and must be drawn
        // at (1.5, 1.5, -3.5).
        Vector3 drawn = Raymath.Vector3Transform(local, WorldMirror.Model(localToWorld));

        AssertClose(new Vector3(expected.X, expected.Y, -expected.Z), drawn);
    }

    public static TheoryData<string> PrimitiveNames => new() { "Box", "Sphere", "Capsule", "Cylinder", "Plane" };

    [Theory]
    [MemberData(nameof(PrimitiveNames))]
    public void Uploaded_triangles_wind_counter_clockwise_from_outside_once_mirrored(string name)
    {
        Platform.Rendering.Mesh mesh = Primitives.Get(Enum.Parse<PrimitiveShape>(name));

        MeshStream stream = MeshStream.Build(mesh, 0)!;

        // Indexed, since every primitive has normals: each vertex once, each triangle through the indices.
        Assert.NotNull(stream.Indices);
        // Three indices make a triangle, so a stream that dropped or added one would not match the
        // mesh's index count.
        Assert.Equal(mesh.Triangles.Length, stream.TriangleCount * 3);
        Assert.Equal(mesh.Vertices.Length, stream.VertexCount);
        for (int i = 0; i < stream.TriangleCount * 3; i += 3)
        {
            (int ia, int ib, int ic) = (stream.CornerVertex(i), stream.CornerVertex(i + 1), stream.CornerVertex(i + 2));
            // Negating one axis reverses a triangle's winding, so the corners must be mirrored
            // before their order is judged.
            Vector3 a = WorldMirror.Point(stream.Positions[ia]);
            Vector3 b = WorldMirror.Point(stream.Positions[ib]);
            Vector3 c = WorldMirror.Point(stream.Positions[ic]);
            // The sum of the corner normals is not normalised, because only the sign of the dot
            // product below matters.
            Vector3 outward = WorldMirror.Direction(stream.Normals[ia] + stream.Normals[ib] + stream.Normals[ic]);
            // Right-handed: counter-clockwise seen from outside means the cross product points outward.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0f, $"{name} triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void A_bare_mesh_gets_white_colours_and_outward_face_normals()
    {
        // The mesh has positions and indices only, so its normals and colours must come from the
        // build. Its edges give Z × X = +Y, hence the upward normal expected below.
        var mesh = new Platform.Rendering.Mesh("Bare")
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX },
            Triangles = new[] { 0, 1, 2 },
        };

        MeshStream stream = MeshStream.Build(mesh, 0)!;

        // Clockwise seen from above in our world, so it faces up.
        Assert.All(stream.Normals, n => AssertClose(Vector3.UnitY, n));
        Assert.All(stream.Colors, c => Assert.Equal(new Color((byte)255, (byte)255, (byte)255, (byte)255), c));
    }

    [Fact]
    public void A_mesh_with_an_index_past_its_vertices_is_refused_with_an_error()
    {
        // Three vertices allow indices 0 to 2, so the 3 is the first value out of range.
        var mesh = new Platform.Rendering.Mesh("Broken")
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX },
            Triangles = new[] { 0, 1, 3 },
        };
        using CaptureLog log = Log.Capture();

        // The build must report the bad index by returning null and logging, not by throwing, and
        // the log entry has to name the mesh.
        MeshStream? stream = MeshStream.Build(mesh, 0);

        Assert.Null(stream);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Broken", StringComparison.Ordinal));
    }

    /// <summary>
    /// Compares by distance, since the two matrix routes round differently and exact equality would
    /// be too strict.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
