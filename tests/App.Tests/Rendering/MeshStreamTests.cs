/*
 * Exercises MeshStream, which Build makes from one sub-mesh of a Mesh and Refill later updates
 * from the same mesh after an edit. The first two tests edit a copied primitive and check that
 * Refill either rewrites the existing arrays in place or returns false and leaves the positions
 * alone. The last one builds twice from a hand-made mesh to find when a stream carries indices.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Raylib;
using Platform.Rendering;

namespace App.Tests.Rendering;

/// <summary>A reshaped mesh refilled into the stream it already has; when a stream is indexed (no window is opened).</summary>
public sealed class MeshStreamTests
{
    [Fact]
    public void A_refill_after_the_vertices_move_keeps_the_arrays_and_matches_a_fresh_build()
    {
        Mesh mesh = Primitives.Sphere.Copy();
        MeshStream stream = MeshStream.Build(mesh, 0)!;
        (Vector3[] positions, Vector3[] normals, Vector2[] uvs) = (stream.Positions, stream.Normals, stream.Uvs);
        Vector3[] moved = mesh.Vertices;
        for (int i = 0; i < moved.Length; i++)
        {
            // Scales about the origin, then lifts by one: (0, 0.5, 0) becomes (0, 2, 0).
            moved[i] = moved[i] * 2f + Vector3.UnitY;
        }

        mesh.Vertices = moved;
        mesh.RecalculateNormals();

        Assert.True(stream.Refill(mesh, 0));
        // Built from the same edited mesh, so it gives the expected contents; the Same checks show
        // that Refill kept the arrays, the Equal checks that it filled them correctly.
        MeshStream fresh = MeshStream.Build(mesh, 0)!;
        Assert.Same(positions, stream.Positions);
        Assert.Same(normals, stream.Normals);
        Assert.Same(uvs, stream.Uvs);
        Assert.Equal(fresh.Positions, stream.Positions);
        Assert.Equal(fresh.Normals, stream.Normals);
        Assert.Equal(fresh.Uvs, stream.Uvs);
        Assert.Equal(fresh.Colors, stream.Colors);
    }

    public static TheoryData<string, Action<Mesh>> Refusals => new()
    {
        { "a triangle fewer", m => m.Triangles = m.Triangles[..^3] },
        { "an index past the vertices", m => m.Triangles = m.Triangles.Select((t, i) => i == 4 ? m.Vertices.Length : t).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refill_that_does_not_fit_writes_nothing(string change, Action<Mesh> apply)
    {
        Mesh mesh = Primitives.Box.Copy();
        MeshStream stream = MeshStream.Build(mesh, 0)!;
        // Refill writes into the stream's own arrays, so without a clone the final comparison
        // would set the array against itself.
        Vector3[] before = (Vector3[])stream.Positions.Clone();
        // Moves each vertex, so that a refill which wrote positions before refusing would show.
        mesh.Vertices = mesh.Vertices.Select(v => v + Vector3.UnitX).ToArray();
        apply(mesh);
        using CaptureLog log = Log.Capture();

        Assert.False(stream.Refill(mesh, 0), change);
        Assert.Equal(before, stream.Positions);
    }

    [Fact]
    public void A_sub_mesh_using_more_vertices_than_16_bit_indices_reach_is_spread_into_plain_triangles()
    {
        // 22,000 triangles with three corners each use 66,000 vertices, above the 65,536 that
        // 16-bit indices can tell apart.
        const int triangles = 22_000;
        var mesh = new Mesh("Wide");
        // Triangle k lies in the plane x = k, and so its normal is the X axis. For i = 7, 7 / 3 =
        // 2 and 7 % 3 = 1 give (2, 1, 0).
        mesh.Vertices = Enumerable.Range(0, triangles * 3).Select(i => new Vector3(i / 3, i % 3 == 1 ? 1f : 0f, i % 3 == 2 ? 1f : 0f)).ToArray();
        mesh.Normals = Enumerable.Repeat(Vector3.UnitX, triangles * 3).ToArray();
        mesh.Triangles = Enumerable.Range(0, triangles * 3).ToArray();

        MeshStream wide = MeshStream.Build(mesh, 0)!;
        // The mesh keeps its 66,000 vertices but now uses 63,000, so the choice must rest on the
        // vertices used.
        mesh.Triangles = mesh.Triangles[..(21_000 * 3)];
        MeshStream fits = MeshStream.Build(mesh, 0)!;

        Assert.Null(wide.Indices);
        Assert.Equal((triangles * 3, triangles), (wide.VertexCount, wide.TriangleCount));
        Assert.NotNull(fits.Indices);
        Assert.Equal(21_000 * 3, fits.VertexCount);
        Assert.Equal(fits.VertexCount - 1, fits.Indices!.Max());
    }
}
