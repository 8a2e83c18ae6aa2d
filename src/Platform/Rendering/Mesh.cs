using System.Numerics;
using Platform.Maths;

namespace Platform.Rendering;

/// <summary>
/// Triangle mesh data kept on the CPU. Front faces wind clockwise seen from outside (our left-handed world).
/// The backend uploads lazily and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private ColorF[] _colors = Array.Empty<ColorF>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private int[][] _subMeshes = { Array.Empty<int>() };

    public Mesh(string name = "Mesh") : base(name)
    {
    }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? Array.Empty<Vector3>();
            RecalculateBounds();
            Touch();
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? Array.Empty<Vector3>();
            Touch();
        }
    }

    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public ColorF[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? Array.Empty<ColorF>();
            Touch();
        }
    }

    /// <summary>Texture coordinates: (0, 0) samples the bottom-left of a picture or a render target, and v runs up.</summary>
    public Vector2[] Uvs
    {
        get => _uvs;
        set
        {
            _uvs = value ?? Array.Empty<Vector2>();
            Touch();
        }
    }

    /// <summary>One of the engine's shared primitives: every world uses it, so nobody may destroy it.</summary>
    public bool IsBuiltIn { get; internal set; }

    /// <summary>The first sub-mesh's triangle indices.</summary>
    public int[] Triangles
    {
        get => _subMeshes[0];
        set => SetTriangles(value, 0);
    }

    public int SubMeshCount => _subMeshes.Length;

    public Bounds Bounds { get; private set; }

    /// <summary>Grows whenever the data changes, so a backend knows to upload again.</summary>
    public int Version { get; private set; }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (subMesh >= _subMeshes.Length)
        {
            Array.Resize(ref _subMeshes, subMesh + 1);
            for (int i = 0; i < _subMeshes.Length; i++)
            {
                _subMeshes[i] ??= Array.Empty<int>();
            }
        }

        _subMeshes[subMesh] = triangles ?? Array.Empty<int>();
        Touch();
    }

    /// <summary>Marks the data changed after writing into the arrays in place.</summary>
    public void Touch() => Version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        Vector3 min = _vertices[0];
        Vector3 max = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Face normals averaged per vertex, for the clockwise winding, weighted by the faces' areas. The normal array is
    /// rewritten in place when it has one entry per vertex, so a mesh reshaped every step allocates nothing.
    /// </summary>
    public void RecalculateNormals()
    {
        Vector3[] normals = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(normals);
        foreach (int[] triangles in _subMeshes)
        {
            for (int i = 0; i + 2 < triangles.Length; i += 3)
            {
                int a = triangles[i];
                int b = triangles[i + 1];
                int c = triangles[i + 2];
                Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                normals[a] += face;
                normals[b] += face;
                normals[c] += face;
            }
        }

        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = VectorMath.SafeNormalize(normals[i]);
        }

        Normals = normals;
    }

    /// <summary>An independent copy, for objects that edit their own mesh.</summary>
    public Mesh Copy()
    {
        var copy = new Mesh(Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _colors = (ColorF[])_colors.Clone(),
            _uvs = (Vector2[])_uvs.Clone(),
            _subMeshes = _subMeshes.Select(t => (int[])t.Clone()).ToArray(),
        };
        copy.RecalculateBounds();
        return copy;
    }
}
