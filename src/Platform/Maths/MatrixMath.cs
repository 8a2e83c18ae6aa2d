using System.Numerics;

namespace Platform.Maths;

/// <summary>
/// The one bridge between column-vector maths and <see cref="Matrix4x4"/>'s row-vector storage; code that
/// thinks in m[row, col] with p' = M x p goes through here and nowhere else.
/// <list type="bullet">
/// <item>Column-vector element m[row, col] is stored in <see cref="Matrix4x4"/> at M(col+1)(row+1): the
/// storage is the transpose of the column-vector matrix.</item>
/// <item>A column-vector product A x B (B applied first) is <c>B * A</c> in row-vector form.</item>
/// <item>Translation sits in column 3 of the column-vector form, which is M41..M43 in storage.</item>
/// </list>
/// Rows and columns below are in the column-vector sense, 0-based.
/// </summary>
public static class MatrixMath
{
    /// <exception cref="ArgumentOutOfRangeException">row or col outside 0..3.</exception>
    public static float Get(in Matrix4x4 m, int row, int col) => m[col, row];

    /// <exception cref="ArgumentOutOfRangeException">row or col outside 0..3.</exception>
    public static void Set(ref Matrix4x4 m, int row, int col, float value) => m[col, row] = value;

    /// <summary>Column col: the image of local axis col (3 is the translation with w).</summary>
    public static Vector4 GetColumn(in Matrix4x4 m, int col) => new(m[col, 0], m[col, 1], m[col, 2], m[col, 3]);

    public static Vector4 GetRow(in Matrix4x4 m, int row) => new(m[0, row], m[1, row], m[2, row], m[3, row]);

    /// <summary>outer x inner in column-vector form: the result applies inner first, then outer.</summary>
    public static Matrix4x4 Compose(in Matrix4x4 outer, in Matrix4x4 inner) => inner * outer;

    /// <summary>Scales, then rotates, then translates.</summary>
    public static Matrix4x4 Trs(Vector3 translation, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);

    /// <summary>Transforms a point by the affine part, ignoring the projective row.</summary>
    public static Vector3 MultiplyPoint3x4(in Matrix4x4 m, Vector3 p) => Vector3.Transform(p, m);

    /// <summary>Transforms a point and divides by the resulting w; a w of exactly 0 is left undivided.</summary>
    public static Vector3 MultiplyPoint(in Matrix4x4 m, Vector3 p)
    {
        Vector4 h = Vector4.Transform(new Vector4(p, 1f), m);
        var xyz = new Vector3(h.X, h.Y, h.Z);
        return h.W == 0f ? xyz : xyz / h.W;
    }

    /// <summary>Transforms a direction: rotation and scale apply, translation does not.</summary>
    public static Vector3 MultiplyVector(in Matrix4x4 m, Vector3 v) => Vector3.TransformNormal(v, m);

    /// <summary>The inverse, or the zero matrix when m is singular (callers test for that, never for NaN).</summary>
    public static Matrix4x4 Inverse(in Matrix4x4 m) => Matrix4x4.Invert(m, out Matrix4x4 inverse) ? inverse : default;

    public static Vector3 GetTranslation(in Matrix4x4 m) => m.Translation;

    public static Matrix4x4 Transpose(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
