using System.Numerics;

namespace Platform.Physics;

/// <summary>A sphere; its radius scales by the largest scale component. Added to a meshed object, it starts around the mesh's bounds.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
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
        float largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return WorldShape.Round(t.LocalToWorldPoint(_center), t.Rotation, _radius * largest, 0f);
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
            _radius = MathF.Max(bounds.Extents.X, MathF.Max(bounds.Extents.Y, bounds.Extents.Z));
        }
    }
}
