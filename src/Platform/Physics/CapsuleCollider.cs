using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// A capsule along local Y: radius and total height. Shorter than twice its radius it is a sphere of that radius.
/// Added to a meshed object, it starts with the bounds' centre, height and larger horizontal half-extent.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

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

    public float Height
    {
        get => Fitted(ref _height);
        set => Reshape(ref _height, MathF.Max(0f, value));
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        Fit();
    }

    internal override WorldShape BuildShape()
    {
        Fit();
        return Capsule(Transform, _center, _radius, _height);
    }

    /// <summary>A Y-axis capsule placed by a transform: the radius by the larger cross-axis scale, the height by the axis scale.</summary>
    internal static WorldShape Capsule(Transform t, Vector3 center, float radius, float height)
    {
        Vector3 scale = AbsScale(t);
        float r = radius * MathF.Max(scale.X, scale.Z);
        float h = height * scale.Y;
        return WorldShape.Round(t.LocalToWorldPoint(center), t.Rotation, r, h * 0.5f - r);
    }

    private protected override void FitTo(Maths.Bounds bounds)
    {
        _center = bounds.Center;
        _height = bounds.Size.Y;
        _radius = MathF.Max(bounds.Extents.X, bounds.Extents.Z);
    }
}
