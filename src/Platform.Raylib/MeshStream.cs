using System.Numerics;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>
/// One sub-mesh ready to copy into raylib's buffers, each triangle put in front-face order for the mirror. A sub-mesh
/// with normals whose triangles use at most 65,535 vertices is indexed: its vertices are copied once each, however
/// many triangles share them, since the renderer's cost follows the vertices it shades. Any other is spread out into
/// plain triangles (no 16-bit index limit to split around), missing normals becoming face normals. Missing colours
/// become white, missing UVs zero. A stream can be refilled in place from a changed mesh of the same triangles, so a
/// mesh reshaped every frame allocates nothing.
/// </summary>
internal sealed class MeshStream
{
    private const int MaxIndexedVertices = ushort.MaxValue;

    // Indexed only: the mesh vertex behind each stream vertex, and the triangles the indices were made from.
    private readonly int[] _sources;
    private readonly int[] _triangles;

    private MeshStream(int vertexCount, int[] sources, int[] triangles, ushort[]? indices)
    {
        Positions = new Vector3[vertexCount];
        Normals = new Vector3[vertexCount];
        Uvs = new Vector2[vertexCount];
        Colors = new Raylib_cs.Color[vertexCount];
        (_sources, _triangles, Indices) = (sources, triangles, indices);
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public Raylib_cs.Color[] Colors { get; }

    /// <summary>Three per triangle into the vertices, when indexed; none for plain triangles.</summary>
    public ushort[]? Indices { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices is null ? VertexCount / 3 : Indices.Length / 3;

    /// <summary>The stream vertex of a triangle corner, 0 to 3 × <see cref="TriangleCount"/>.</summary>
    public int CornerVertex(int corner) => Indices is null ? corner : Indices[corner];

    /// <summary>The stream of a sub-mesh; null, with an error logged, when an index points outside the vertices.</summary>
    public static MeshStream? Build(Mesh mesh, int subMesh)
    {
        if (!IndicesFit(mesh, subMesh))
        {
            return null;
        }

        int[] triangles = mesh.GetTriangles(subMesh);
        int cornerCount = triangles.Length / 3 * 3;
        MeshStream stream = mesh.Normals.Length == mesh.Vertices.Length && Indexed(mesh, triangles, cornerCount) is ({ } sources, { } indices)
            ? new MeshStream(sources.Length, sources, triangles.AsSpan(0, cornerCount).ToArray(), indices)
            : new MeshStream(cornerCount, Array.Empty<int>(), Array.Empty<int>(), null);
        stream.Fill(mesh, subMesh);
        return stream;
    }

    /// <summary>
    /// Rewrites this stream from a sub-mesh with the same triangles it was built from (plain triangles: as many); false,
    /// with nothing written, when they differ or an index points outside the vertices (logged).
    /// </summary>
    public bool Refill(Mesh mesh, int subMesh)
    {
        int[] triangles = mesh.GetTriangles(subMesh);
        bool same = Indices is null
            ? triangles.Length / 3 * 3 == VertexCount
            : triangles.AsSpan(0, triangles.Length / 3 * 3).SequenceEqual(_triangles) && mesh.Normals.Length == mesh.Vertices.Length;
        if (!same || !IndicesFit(mesh, subMesh))
        {
            return false;
        }

        Fill(mesh, subMesh);
        return true;
    }

    // The vertices the triangles use, in first-use order, and the triangles' corners as indices into them, each
    // triangle in front-face order; none when there are too many vertices for 16-bit indices.
    private static (int[]? Sources, ushort[]? Indices) Indexed(Mesh mesh, int[] triangles, int cornerCount)
    {
        // One past each mesh vertex's place in the stream, 0 while unused.
        var slot = new int[mesh.Vertices.Length];
        var sources = new List<int>();
        var indices = new ushort[cornerCount];
        int SlotOf(int vertex)
        {
            if (slot[vertex] == 0)
            {
                sources.Add(vertex);
                slot[vertex] = sources.Count;
            }

            return slot[vertex] - 1;
        }

        for (int t = 0; t < cornerCount / 3; t++)
        {
            (int first, int second, int third) = WorldMirror.FrontFaceOrder(triangles[t * 3], triangles[t * 3 + 1], triangles[t * 3 + 2]);
            (int i, int j, int k) = (SlotOf(first), SlotOf(second), SlotOf(third));
            if (sources.Count > MaxIndexedVertices)
            {
                return (null, null);
            }

            (indices[t * 3], indices[t * 3 + 1], indices[t * 3 + 2]) = ((ushort)i, (ushort)j, (ushort)k);
        }

        return (sources.ToArray(), indices);
    }
    private static bool IndicesFit(Mesh mesh, int subMesh)
    {
        int vertexCount = mesh.Vertices.Length;
        int[] triangles = mesh.GetTriangles(subMesh);
        foreach (int index in triangles.AsSpan(0, triangles.Length / 3 * 3))
        {
            if ((uint)index >= (uint)vertexCount)
            {
                Log.Error($"[Render] Mesh '{mesh.Name}' sub-mesh {subMesh} has index {index} outside its {vertexCount} vertices; it is not drawn.");
                return false;
            }
        }

        return true;
    }

    private void Fill(Mesh mesh, int subMesh)
    {
        Vector3[] vertices = mesh.Vertices;
        bool hasNormals = mesh.Normals.Length == vertices.Length;
        bool hasColors = mesh.Colors.Length == vertices.Length;
        bool hasUvs = mesh.Uvs.Length == vertices.Length;
        if (Indices is not null)
        {
            for (int slot = 0; slot < _sources.Length; slot++)
            {
                Put(slot, _sources[slot], mesh, hasNormals, hasColors, hasUvs, Vector3.Zero);
            }

            return;
        }

        int[] triangles = mesh.GetTriangles(subMesh);
        int triangleCount = VertexCount / 3;
        for (int t = 0; t < triangleCount; t++)
        {
            int a = triangles[t * 3];
            int b = triangles[t * 3 + 1];
            int c = triangles[t * 3 + 2];
            Vector3 face = VectorMath.SafeNormalize(Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]));
            (int first, int second, int third) = WorldMirror.FrontFaceOrder(a, b, c);
            Put(t * 3, first, mesh, hasNormals, hasColors, hasUvs, face);
            Put(t * 3 + 1, second, mesh, hasNormals, hasColors, hasUvs, face);
            Put(t * 3 + 2, third, mesh, hasNormals, hasColors, hasUvs, face);
        }
    }

    private void Put(int slot, int vertex, Mesh mesh, bool hasNormals, bool hasColors, bool hasUvs, Vector3 face)
    {
        Positions[slot] = mesh.Vertices[vertex];
        Normals[slot] = hasNormals ? mesh.Normals[vertex] : face;
        Uvs[slot] = hasUvs ? mesh.Uvs[vertex] : Vector2.Zero;
        Colors[slot] = hasColors ? RaylibColor.From(mesh.Colors[vertex]) : RaylibColor.White;
    }
}
