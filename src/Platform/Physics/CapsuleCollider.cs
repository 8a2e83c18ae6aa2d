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
    private bool _fitted;

    public Vector3 Center
    {
        get
        {
            Fit();
            return _center;
        }
        set
        {
            Fit();
            _center = value;
            World.Physics.ShapeChanged(this);
        }
    }

    public float Radius
    {
        get
        {
            Fit();
            return _radius;
        }
        set
        {
            Fit();
            _radius = MathF.Max(0f, value);
            World.Physics.ShapeChanged(this);
        }
    }

    public float Height
    {
        get
        {
            Fit();
            return _height;
        }
        set
        {
            Fit();
            _height = MathF.Max(0f, value);
            World.Physics.ShapeChanged(this);
        }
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

    private void Fit()
    {
        if (_fitted)
        {
            return;
        }

        _fitted = true;
        if (MeshBounds() is { } bounds)
        {
            _center = bounds.Center;
            _height = bounds.Size.Y;
            _radius = MathF.Max(bounds.Extents.X, bounds.Extents.Z);
        }
    }
}
