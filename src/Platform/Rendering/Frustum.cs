using System.Numerics;
using Platform.Maths;

namespace Platform.Rendering;

/// <summary>A camera's six view planes, normals pointing into the view, and the box-against-planes test.</summary>
public static class Frustum
{
    public const int PlaneCount = 6;

    /// <summary>Left, right, bottom, top, near, far.</summary>
    public static void PlanesOf(Camera camera, Span<Plane3D> planes)
    {
        if (planes.Length < PlaneCount)
        {
            throw new ArgumentException($"Six planes need room for six, not {planes.Length}.", nameof(planes));
        }

        float tanV = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float tanH = tanV * camera.Aspect;
        Quaternion rotation = camera.Transform.Rotation;
        Vector3 eye = camera.Transform.Position;
        Vector3 Turn(Vector3 local) => Rotations.Rotate(rotation, Vector3.Normalize(local));

        planes[0] = Plane3D.FromNormalAndPoint(Turn(new Vector3(1f, 0f, tanH)), eye);
        planes[1] = Plane3D.FromNormalAndPoint(Turn(new Vector3(-1f, 0f, tanH)), eye);
        planes[2] = Plane3D.FromNormalAndPoint(Turn(new Vector3(0f, 1f, tanV)), eye);
        planes[3] = Plane3D.FromNormalAndPoint(Turn(new Vector3(0f, -1f, tanV)), eye);
        Vector3 forward = Turn(Vector3.UnitZ);
        planes[4] = Plane3D.FromNormalAndPoint(forward, eye + forward * camera.NearClip);
        planes[5] = Plane3D.FromNormalAndPoint(-forward, eye + forward * camera.FarClip);
    }

    /// <summary>False when the box lies wholly behind any plane; a box that only touches a plane counts as inside.</summary>
    public static bool TestPlanesAabb(ReadOnlySpan<Plane3D> planes, Bounds box)
    {
        foreach (Plane3D plane in planes)
        {
            Vector3 n = plane.Normal;
            float reach = MathF.Abs(n.X) * box.Extents.X + MathF.Abs(n.Y) * box.Extents.Y + MathF.Abs(n.Z) * box.Extents.Z;
            if (plane.GetDistanceToPoint(box.Center) + reach < 0f)
            {
                return false;
            }
        }

        return true;
    }
}
