using System.Numerics;
using Platform.Diagnostics;
using Platform.Raylib;
using Platform.Rendering;

namespace App.Tests.Rendering;

/// <summary>A reshaped mesh refilled into the stream it already has (no window is opened).</summary>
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
            moved[i] = moved[i] * 2f + Vector3.UnitY;
        }

        mesh.Vertices = moved;
        mesh.RecalculateNormals();

        Assert.True(stream.Refill(mesh, 0));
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
        Vector3[] before = (Vector3[])stream.Positions.Clone();
        mesh.Vertices = mesh.Vertices.Select(v => v + Vector3.UnitX).ToArray();
        apply(mesh);
        using CaptureLog log = Log.Capture();

        Assert.False(stream.Refill(mesh, 0), change);
        Assert.Equal(before, stream.Positions);
    }
}
