using System.Numerics;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>
/// One sub-mesh spread out into plain triangles, ready to copy into raylib's buffers. Without an index buffer
/// there is no 16-bit index limit to split around, and each triangle is put in front-face order for the mirror.
/// Missing normals become face normals, missing colours white, missing UVs zero. A stream can be refilled in place
/// from a changed mesh of the same triangle count, so a mesh reshaped every frame allocates nothing.
/// </summary>
internal sealed class MeshStream
{
    private MeshStream(int vertexCount)
    {
        Positions = new Vector3[vertexCount];
        Normals = new Vector3[vertexCount];
        Uvs = new Vector2[vertexCount];
        Colors = new Raylib_cs.Color[vertexCount];
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public Raylib_cs.Color[] Colors { get; }

    public int VertexCount => Positions.Length;

    /// <summary>The stream of a sub-mesh; null, with an error logged, when an index points outside the vertices.</summary>
    public static MeshStream? Build(Mesh mesh, int subMesh)
    {
        if (!IndicesFit(mesh, subMesh))
        {
            return null;
        }

        var stream = new MeshStream(mesh.GetTriangles(subMesh).Length / 3 * 3);
        stream.Fill(mesh, subMesh);
        return stream;
    }

    /// <summary>
    /// Rewrites this stream from a sub-mesh with as many triangles as it was built from; false, with nothing written,
    /// when the count differs or an index points outside the vertices (logged).
    /// </summary>
    public bool Refill(Mesh mesh, int subMesh)
    {
        if (mesh.GetTriangles(subMesh).Length / 3 * 3 != VertexCount || !IndicesFit(mesh, subMesh))
        {
            return false;
        }

        Fill(mesh, subMesh);
        return true;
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
        int[] triangles = mesh.GetTriangles(subMesh);
        bool hasNormals = mesh.Normals.Length == vertices.Length;
        bool hasColors = mesh.Colors.Length == vertices.Length;
        bool hasUvs = mesh.Uvs.Length == vertices.Length;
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
