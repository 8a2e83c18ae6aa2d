/*
 * Turns a local centre and radius into a world-space round shape whose core segment has zero
 * length, which makes it a sphere.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>A sphere; its radius scales by the largest scale component. Added to a meshed object, it starts around the mesh's bounds.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => Fitted(ref _center);
        set => Reshape(ref _center, value);
    }

    public float Radius
    {
        get => Fitted(ref _radius);
        set => Reshape(ref _radius, MathF.Max(0f, value));
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        Fit();
    }

    internal override WorldShape BuildShape()
    {
        Fit();
        Transform t = Transform;
        Vector3 scale = AbsScale(t);
        // The result stays a sphere under uneven scale: radius 0.5 at scale (1, 3, 2) becomes 1.5
        // in all directions.
        float largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return WorldShape.Round(t.LocalToWorldPoint(_center), t.Rotation, _radius * largest, 0f);
    }

    private protected override void FitTo(Maths.Bounds bounds)
    {
        _center = bounds.Center;
        // Half the longest side, not the half-diagonal, so box corners can stick out: extents (1,
        // 2, 3) give 3, with corners about 3.74 away.
        _radius = MathF.Max(bounds.Extents.X, MathF.Max(bounds.Extents.Y, bounds.Extents.Z));
    }
}
