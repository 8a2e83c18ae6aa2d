using System.Numerics;
using Platform.Maths;
using Platform.Rendering;

namespace Game;

/// <summary>The showcase's made pictures and meshes: a floor checker and a rounded cube with a sphere's vertices.</summary>
internal static class MeshShowcaseShapes
{
    private const int CheckerSide = 32;

    /// <summary>Two by two squares of two tones, so one repeat of it is one floor tile.</summary>
    public static Texture Checker(ColorF light, ColorF dark)
    {
        var checker = new Texture(CheckerSide, CheckerSide, "Checker");
        int half = CheckerSide / 2;
        for (int y = 0; y < CheckerSide; y++)
        {
            for (int x = 0; x < CheckerSide; x++)
            {
                checker.Write(x, y, (x < half) == (y < half) ? light : dark);
            }
        }

        checker.Apply();
        return checker;
    }

    /// <summary>
    /// A rounded cube of half-size 0.5 made from <paramref name="sphere"/>'s own vertices: each is pushed out along its
    /// direction onto the surface |x|⁶ + |y|⁶ + |z|⁶ = 0.5⁶, with that surface's normal, so it has the sphere's count.
    /// </summary>
    public static Mesh RoundedCube(Mesh sphere)
    {
        const float power = 6f;
        Mesh cube = sphere.Copy();
        cube.Name = "Rounded Cube";
        Vector3[] vertices = cube.Vertices;
        var normals = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 direction = VectorMath.SafeNormalize(vertices[i]);
            float reach = MathF.Pow(MathF.Pow(MathF.Abs(direction.X), power) + MathF.Pow(MathF.Abs(direction.Y), power) + MathF.Pow(MathF.Abs(direction.Z), power), -1f / power);
            Vector3 q = direction * reach * 0.5f;
            vertices[i] = q;
            normals[i] = VectorMath.SafeNormalize(new Vector3(Gradient(q.X), Gradient(q.Y), Gradient(q.Z)));
        }

        cube.Vertices = vertices;
        cube.Normals = normals;
        return cube;

        static float Gradient(float c) => MathF.Sign(c) * MathF.Pow(MathF.Abs(c), power - 1f);
    }
}
