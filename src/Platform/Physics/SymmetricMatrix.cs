using System.Numerics;

namespace Platform.Physics;

/// <summary>A symmetric 3 × 3 matrix, as an inertia tensor and its inverse are: six numbers.</summary>
internal readonly struct SymmetricMatrix
{
    public readonly float XX, YY, ZZ, XY, XZ, YZ;

    public SymmetricMatrix(float xx, float yy, float zz, float xy, float xz, float yz)
    {
        XX = xx;
        YY = yy;
        ZZ = zz;
        XY = xy;
        XZ = xz;
        YZ = yz;
    }

    public static SymmetricMatrix Diagonal(Vector3 d) => new(d.X, d.Y, d.Z, 0f, 0f, 0f);

    /// <summary>A diagonal matrix given in axes turned by a rotation, expressed in the unturned axes: R · diag · Rᵀ.</summary>
    public static SymmetricMatrix Turned(Vector3 diagonal, Quaternion turn) => Diagonal(diagonal).Turned(turn);

    /// <summary>What a point mass at an offset adds about the origin (the parallel-axis term): m · (|d|² · I − d · dᵀ).</summary>
    public static SymmetricMatrix Shifted(float mass, Vector3 d)
    {
        float squared = d.LengthSquared();
        return new SymmetricMatrix(
            mass * (squared - d.X * d.X), mass * (squared - d.Y * d.Y), mass * (squared - d.Z * d.Z),
            -mass * d.X * d.Y, -mass * d.X * d.Z, -mass * d.Y * d.Z);
    }

    public static SymmetricMatrix operator +(SymmetricMatrix a, SymmetricMatrix b) =>
        new(a.XX + b.XX, a.YY + b.YY, a.ZZ + b.ZZ, a.XY + b.XY, a.XZ + b.XZ, a.YZ + b.YZ);

    public Vector3 Times(Vector3 v) => new(
        XX * v.X + XY * v.Y + XZ * v.Z,
        XY * v.X + YY * v.Y + YZ * v.Z,
        XZ * v.X + YZ * v.Y + ZZ * v.Z);

    /// <summary>This matrix carried into axes turned by a rotation: R · M · Rᵀ.</summary>
    public SymmetricMatrix Turned(Quaternion turn)
    {
        Vector3 x = Vector3.Transform(Vector3.UnitX, turn), y = Vector3.Transform(Vector3.UnitY, turn), z = Vector3.Transform(Vector3.UnitZ, turn);
        // Columns of M · Rᵀ, read as rows: each turned axis through M.
        Vector3 cx = Times(new Vector3(x.X, y.X, z.X)), cy = Times(new Vector3(x.Y, y.Y, z.Y)), cz = Times(new Vector3(x.Z, y.Z, z.Z));
        return new SymmetricMatrix(
            x.X * cx.X + y.X * cx.Y + z.X * cx.Z,
            x.Y * cy.X + y.Y * cy.Y + z.Y * cy.Z,
            x.Z * cz.X + y.Z * cz.Y + z.Z * cz.Z,
            x.X * cy.X + y.X * cy.Y + z.X * cy.Z,
            x.X * cz.X + y.X * cz.Y + z.X * cz.Z,
            x.Y * cz.X + y.Y * cz.Y + z.Y * cz.Z);
    }

    public SymmetricMatrix Inverse()
    {
        float cxx = YY * ZZ - YZ * YZ, cxy = XZ * YZ - XY * ZZ, cxz = XY * YZ - XZ * YY;
        float determinant = XX * cxx + XY * cxy + XZ * cxz;
        if (!(MathF.Abs(determinant) > 1e-30f))
        {
            return default;
        }

        float f = 1f / determinant;
        return new SymmetricMatrix(
            cxx * f, (XX * ZZ - XZ * XZ) * f, (XX * YY - XY * XY) * f,
            cxy * f, cxz * f, (XY * XZ - XX * YZ) * f);
    }
}
