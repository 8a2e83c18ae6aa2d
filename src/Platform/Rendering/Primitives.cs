using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Shared placeholder meshes: a unit box, a sphere of radius 0.5, a capsule and a cylinder 2 high with radius 0.5,
/// and a 10 x 10 plane facing up. All are centred on the origin and wind clockwise seen from outside. The round ones
/// come in detail levels with the same bounds and outward normals, since the renderer's cost follows vertices: small
/// parts take a low level. They belong to the engine and outlive every world: a destroy request for one is refused.
/// Copy one to edit or own it.
/// </summary>
public static class Primitives
{
    private static readonly Lazy<Mesh> _sBox = new(BuildBox);
    private static readonly Lazy<Mesh> _sPlane = new(BuildPlane);
    private static readonly Lazy<Mesh>[] _sSpheres = ByDetail(d => BuildRounded("Sphere", 0f, d));
    private static readonly Lazy<Mesh>[] _sCapsules = ByDetail(d => BuildRounded("Capsule", 0.5f, d));
    private static readonly Lazy<Mesh>[] _sCylinders = ByDetail(BuildCylinder);

    public static Mesh Box => _sBox.Value;

    public static Mesh Sphere => Get(PrimitiveShape.Sphere);

    public static Mesh Capsule => Get(PrimitiveShape.Capsule);

    public static Mesh Cylinder => Get(PrimitiveShape.Cylinder);

    public static Mesh Plane => _sPlane.Value;

    /// <summary>A shape at a detail level; boxes and planes have one level only.</summary>
    public static Mesh Get(PrimitiveShape shape, PrimitiveDetail detail = PrimitiveDetail.Full) => shape switch
    {
        PrimitiveShape.Box => Box,
        PrimitiveShape.Sphere => _sSpheres[(int)detail].Value,
        PrimitiveShape.Capsule => _sCapsules[(int)detail].Value,
        PrimitiveShape.Cylinder => _sCylinders[(int)detail].Value,
        _ => Plane,
    };

    // Segments round the axis, and rings from pole to pole (an even number, so a capsule splits at its equator).
    private static (int Segments, int Rings) Divisions(PrimitiveDetail detail) => detail switch
    {
        PrimitiveDetail.Low => (12, 6),
        PrimitiveDetail.Tiny => (8, 4),
        _ => (24, 12),
    };

    private static Lazy<Mesh>[] ByDetail(Func<PrimitiveDetail, Mesh> build) =>
        Enum.GetValues<PrimitiveDetail>().Select(d => new Lazy<Mesh>(() => build(d))).ToArray();

    private static Mesh BuildBox()
    {
        var builder = new MeshBuilder();
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (Vector3 n in normals)
        {
            Vector3 up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            builder.AddQuad(n * 0.5f, n, up * 0.5f, 0.5f);
        }

        return builder.Build("Box");
    }

    private static Mesh BuildPlane()
    {
        var builder = new MeshBuilder();
        const int cells = 10;
        for (int x = 0; x < cells; x++)
        {
            for (int z = 0; z < cells; z++)
            {
                var centre = new Vector3(x - cells / 2f + 0.5f, 0f, z - cells / 2f + 0.5f);
                builder.AddQuad(centre, Vector3.UnitY, Vector3.UnitZ * 0.5f, 0.5f);
            }
        }

        return builder.Build("Plane");
    }

    /// <summary>A sphere, or with a half-length above 0 a capsule whose hemispheres are pulled apart along Y.</summary>
    private static Mesh BuildRounded(string name, float halfLength, PrimitiveDetail detail)
    {
        (int segments, int rings) = Divisions(detail);
        var builder = new MeshBuilder();
        int ringCount = halfLength > 0f ? rings + 1 : rings;
        var rows = new List<(Vector3 Position, Vector3 Normal)[]>();
        for (int ring = 0; ring <= ringCount; ring++)
        {
            int hemisphereRing = halfLength > 0f && ring > rings / 2 ? ring - 1 : ring;
            float latitude = -MathF.PI / 2f + MathF.PI * hemisphereRing / rings;
            float offset = halfLength > 0f ? (ring <= rings / 2 ? -halfLength : halfLength) : 0f;
            var row = new (Vector3, Vector3)[segments + 1];
            for (int segment = 0; segment <= segments; segment++)
            {
                float longitude = MathF.Tau * segment / segments;
                var normal = new Vector3(MathF.Cos(latitude) * MathF.Sin(longitude), MathF.Sin(latitude), MathF.Cos(latitude) * MathF.Cos(longitude));
                row[segment] = (normal * 0.5f + new Vector3(0f, offset, 0f), normal);
            }

            rows.Add(row);
        }

        for (int ring = 0; ring < rows.Count - 1; ring++)
        {
            for (int segment = 0; segment < segments; segment++)
            {
                var a = rows[ring][segment];
                var b = rows[ring + 1][segment];
                var c = rows[ring + 1][segment + 1];
                var d = rows[ring][segment + 1];
                builder.AddOutward(a, b, c);
                builder.AddOutward(a, c, d);
            }
        }

        return builder.Build(name);
    }

    private static Mesh BuildCylinder(PrimitiveDetail detail)
    {
        int segments = Divisions(detail).Segments;
        var builder = new MeshBuilder();
        for (int segment = 0; segment < segments; segment++)
        {
            float a0 = MathF.Tau * segment / segments;
            float a1 = MathF.Tau * (segment + 1) / segments;
            var n0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var n1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            Vector3 bottom0 = n0 * 0.5f - Vector3.UnitY;
            Vector3 bottom1 = n1 * 0.5f - Vector3.UnitY;
            Vector3 top0 = n0 * 0.5f + Vector3.UnitY;
            Vector3 top1 = n1 * 0.5f + Vector3.UnitY;
            builder.AddOutward((bottom0, n0), (top0, n0), (top1, n1));
            builder.AddOutward((bottom0, n0), (top1, n1), (bottom1, n1));
            builder.AddOutward((Vector3.UnitY, Vector3.UnitY), (top0, Vector3.UnitY), (top1, Vector3.UnitY));
            builder.AddOutward((-Vector3.UnitY, -Vector3.UnitY), (bottom0, -Vector3.UnitY), (bottom1, -Vector3.UnitY));
        }

        return builder.Build("Cylinder");
    }

    /// <summary>
    /// Collects triangles, turning each so its winding agrees with the outward normal it was given. Corners with the
    /// same place and normal are one vertex, shared by the triangles round it.
    /// </summary>
    private sealed class MeshBuilder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _triangles = new();
        private readonly Dictionary<(Vector3, Vector3), int> _shared = new();

        /// <summary>A square face of half-size <paramref name="half"/> around a centre, facing along a normal.</summary>
        public void AddQuad(Vector3 centre, Vector3 normal, Vector3 halfUp, float half)
        {
            Vector3 right = Vector3.Normalize(Vector3.Cross(normal, halfUp)) * half;
            Vector3 bottomLeft = centre - right - halfUp;
            Vector3 topLeft = centre - right + halfUp;
            Vector3 topRight = centre + right + halfUp;
            Vector3 bottomRight = centre + right - halfUp;
            AddOutward((bottomLeft, normal), (topLeft, normal), (topRight, normal));
            AddOutward((bottomLeft, normal), (topRight, normal), (bottomRight, normal));
        }

        public void AddOutward((Vector3 Position, Vector3 Normal) a, (Vector3 Position, Vector3 Normal) b, (Vector3 Position, Vector3 Normal) c)
        {
            Vector3 face = Vector3.Cross(b.Position - a.Position, c.Position - a.Position);
            if (face.LengthSquared() < 1e-14f)
            {
                return;
            }

            Vector3 outward = a.Normal + b.Normal + c.Normal;
            if (Vector3.Dot(face, outward) < 0f)
            {
                (b, c) = (c, b);
            }

            Add(a);
            Add(b);
            Add(c);
        }

        private void Add((Vector3 Position, Vector3 Normal) vertex)
        {
            if (_shared.TryGetValue(vertex, out int index))
            {
                _triangles.Add(index);
                return;
            }

            _shared[vertex] = _positions.Count;
            _triangles.Add(_positions.Count);
            _positions.Add(vertex.Position);
            _normals.Add(vertex.Normal);
            _uvs.Add(new Vector2(vertex.Position.X + 0.5f, vertex.Position.Z + 0.5f));
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name) { Normals = _normals.ToArray(), Uvs = _uvs.ToArray(), IsBuiltIn = true };
            mesh.Vertices = _positions.ToArray();
            mesh.Triangles = _triangles.ToArray();
            return mesh;
        }
    }
}

public enum PrimitiveShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
}

/// <summary>How finely a round primitive is divided: full for what fills the view, low for small parts, tiny for dots.</summary>
public enum PrimitiveDetail
{
    Full,
    Low,
    Tiny,
}
