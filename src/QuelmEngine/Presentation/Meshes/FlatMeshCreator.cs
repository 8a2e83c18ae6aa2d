using System.Globalization;
using System.Numerics;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;

namespace QuelmEngine;

/// <summary>
/// Builds flat grid meshes: a size cut into quads along two axes, with texture coordinates that repeat every
/// <see cref="MeshParameters._textureSize"/>. A size that is not a whole number of quads gets one more column or row,
/// reaching past it on the +x and −y sides. The faces point along <c>_yAxis × _xAxis</c> and are front faces from that
/// side. Sizes that are not finite and positive, zero, non-finite or parallel axes, and grids above
/// <see cref="MAX_VERTICES"/> vertices are refused with one error and give no mesh.
/// </summary>
public static class FlatMeshCreator
{
    /// <summary>Our cap, so a mistyped size is an error rather than running out of memory.</summary>
    public const int MAX_VERTICES = 16_777_216;

    private const string ERROR_PREFIX = "[FlatMeshCreator] CreateMesh: ";

    /// <summary>What a grid is made of: sizes in world units and the two axes it spans.</summary>
    public sealed record MeshParameters
    {
        public Vector2 _meshSize = Vector2.One;
        public Vector2 _quadSize = Vector2.One;

        /// <summary>The size one repeat of the texture covers, in the same units.</summary>
        public Vector2 _textureSize = Vector2.One;
        public Vector3 _xAxis = Vector3.UnitX;
        public Vector3 _yAxis = Vector3.UnitY;
    }

    /// <summary>A grid of <paramref name="resOut"/> quads, or none (and (0, 0)) when the parameters are refused.</summary>
    public static Mesh? CreateMesh(MeshParameters meshParams, out (int X, int Y) resOut)
    {
        resOut = (0, 0);
        if (Refusal(meshParams) is { } reason)
        {
            Log.Error(ERROR_PREFIX + reason);
            return null;
        }

        double columns = QuadCount(meshParams._meshSize.X, meshParams._quadSize.X);
        double rows = QuadCount(meshParams._meshSize.Y, meshParams._quadSize.Y);
        double vertexCount = (columns + 1.0) * (rows + 1.0);
        if (vertexCount > MAX_VERTICES)
        {
            Log.Error(ERROR_PREFIX + string.Create(CultureInfo.InvariantCulture,
                $"{columns:G9} x {rows:G9} quads need {vertexCount:G9} vertices, above the {MAX_VERTICES} a grid may have (_meshSize {Text(meshParams._meshSize)}, _quadSize {Text(meshParams._quadSize)})"));
            return null;
        }

        resOut = ((int)columns, (int)rows);
        return Build(meshParams, resOut.X, resOut.Y);
    }

    /// <summary>
    /// Quads along one side: the quotient rounded up, except that a quotient within single-precision noise of a whole
    /// number stays whole (4.9 ÷ 0.7 gives 7.0000005), and never fewer than one.
    /// </summary>
    private static double QuadCount(float size, float quad)
    {
        float q = size / quad;
        // A quotient past float's range is endless, and the noise allowance would make it NaN.
        return float.IsFinite(q) ? Math.Max(1.0, Math.Ceiling(q - 1e-5 * Math.Max(1.0, q))) : double.PositiveInfinity;
    }

    private static Mesh Build(MeshParameters p, int nx, int ny)
    {
        int columns = nx + 1;
        int vertexCount = columns * (ny + 1);
        Vector3 start = -p._meshSize.X / 2f * p._xAxis + p._meshSize.Y / 2f * p._yAxis;
        Vector3 stepAcross = p._quadSize.X * p._xAxis;
        Vector3 stepDown = p._quadSize.Y * p._yAxis;
        Vector3 normal = Vector3.Cross(p._yAxis, p._xAxis);
        var vertices = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new ColorF[vertexCount];
        for (int r = 0; r <= ny; r++)
        {
            for (int c = 0; c <= nx; c++)
            {
                int index = r * columns + c;
                vertices[index] = start + c * stepAcross - r * stepDown;
                uvs[index] = new Vector2(c * p._quadSize.X / p._textureSize.X, (ny - r) * p._quadSize.Y / p._textureSize.Y);
            }
        }

        Array.Fill(normals, normal);
        Array.Fill(colors, ColorF.White);
        var triangles = new int[6 * nx * ny];
        int t = 0;
        for (int r = 0; r < ny; r++)
        {
            for (int c = 0; c < nx; c++)
            {
                int k = r * columns + c;
                triangles[t++] = k;
                triangles[t++] = k + 1;
                triangles[t++] = k + columns;
                triangles[t++] = k + 1;
                triangles[t++] = k + columns + 1;
                triangles[t++] = k + columns;
            }
        }

        var mesh = new Mesh("Flat Mesh");
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Colors = colors;
        mesh.Uvs = uvs;
        mesh.Triangles = triangles;
        return mesh;
    }

    private static string? Refusal(MeshParameters p)
    {
        foreach ((string name, Vector2 size) in new[] { ("_meshSize", p._meshSize), ("_quadSize", p._quadSize), ("_textureSize", p._textureSize) })
        {
            if (!(float.IsFinite(size.X) && size.X > 0f && float.IsFinite(size.Y) && size.Y > 0f))
            {
                return $"{name} must be finite and above 0 on both sides, not {Text(size)}";
            }
        }

        foreach ((string name, Vector3 axis) in new[] { ("_xAxis", p._xAxis), ("_yAxis", p._yAxis) })
        {
            if (!VectorMath.IsFinite(axis) || axis == Vector3.Zero)
            {
                return $"{name} must be a finite, non-zero direction, not {Text(axis)}";
            }
        }

        if (Vector3.Cross(p._yAxis, p._xAxis).Length() < 1e-5f)
        {
            return $"_xAxis {Text(p._xAxis)} and _yAxis {Text(p._yAxis)} are parallel";
        }

        return null;
    }

    private static string Text(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:G9}, {v.Y:G9})");

    private static string Text(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:G9}, {v.Y:G9}, {v.Z:G9})");
}
