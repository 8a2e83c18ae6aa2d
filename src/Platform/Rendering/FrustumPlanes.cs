using System.Numerics;
using Platform.Maths;

namespace Platform.Rendering;

/// <summary>A camera's six view planes with inward normals, in the order left, right, bottom, top, near, far.</summary>
public readonly struct FrustumPlanes
{
    public const int Count = 6;

    private readonly Plane3D _left, _right, _bottom, _top, _near, _far;

    private FrustumPlanes(Plane3D left, Plane3D right, Plane3D bottom, Plane3D top, Plane3D near, Plane3D far)
    {
        (_left, _right, _bottom, _top, _near, _far) = (left, right, bottom, top, near, far);
    }

    public Plane3D this[int index] => index switch
    {
        0 => _left,
        1 => _right,
        2 => _bottom,
        3 => _top,
        4 => _near,
        5 => _far,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public static FrustumPlanes Of(Camera camera)
    {
        float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float halfWidth = tanHalf * camera.Aspect;
        Quaternion rotation = camera.Transform.Rotation;
        Vector3 eye = camera.Transform.Position;
        Vector3 forward = Rotations.Rotate(rotation, Vector3.UnitZ);
        Plane3D ThroughEye(Vector3 localNormal) => Plane3D.FromNormalAndPoint(Rotations.Rotate(rotation, localNormal), eye);
        return new FrustumPlanes(
            ThroughEye(new Vector3(1f, 0f, halfWidth)),
            ThroughEye(new Vector3(-1f, 0f, halfWidth)),
            ThroughEye(new Vector3(0f, 1f, tanHalf)),
            ThroughEye(new Vector3(0f, -1f, tanHalf)),
            Plane3D.FromNormalAndPoint(forward, eye + forward * camera.NearClip),
            Plane3D.FromNormalAndPoint(-forward, eye + forward * camera.FarClip));
    }

    /// <summary>True when the box lies wholly behind any plane; boxes that straddle count as inside.</summary>
    public bool IsOutside(Bounds box)
    {
        for (int i = 0; i < Count; i++)
        {
            Plane3D plane = this[i];
            // The corner furthest along the normal: if even that is behind, the whole box is.
            Vector3 n = plane.Normal;
            Vector3 e = box.Extents;
            float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
            if (plane.GetDistanceToPoint(box.Center) + reach < 0f)
            {
                return true;
            }
        }

        return false;
    }
}
