using System.Numerics;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// The one place our left-handed world (+Z forward) meets raylib's right-handed one: z is negated for points,
/// directions, the camera and model matrices. Mirroring scene and camera together leaves the picture as it was,
/// so our clockwise front faces stay clockwise on screen, where OpenGL calls counter-clockwise the front:
/// <see cref="FrontFaceOrder"/> reverses each triangle once, when a mesh is uploaded.
/// </summary>
internal static class WorldMirror
{
    private static readonly Matrix4x4 _flipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>Our row-vector local-to-world matrix as the mirrored model matrix raylib takes.</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => ToRaylib(localToWorld * _flipZ);

    /// <summary>
    /// raylib's matrices are column-vector maths stored so that a System.Numerics matrix reads as their transpose
    /// (translation in M14..M34), so every matrix we hand over goes through here.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>The corners of triangle (a, b, c) in the order that makes it a front face after the mirror.</summary>
    public static (int First, int Second, int Third) FrontFaceOrder(int a, int b, int c) => (a, c, b);

    public static Camera3D Camera(Camera camera)
    {
        Transform view = camera.Transform;
        Vector3 position = view.Position;
        return new Camera3D(
            Point(position),
            Point(position + view.Forward),
            Direction(view.Up),
            camera.FieldOfView,
            CameraProjection.Perspective);
    }
}
