using System.Numerics;

namespace Platform.Physics;

/// <summary>A box given by centre and size. Added to an object with a mesh, it starts as the mesh's local bounds.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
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

    public Vector3 Size
    {
        get
        {
            Fit();
            return _size;
        }
        set
        {
            Fit();
            _size = value;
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
        return WorldShape.Box(t.LocalToWorldPoint(_center), t.Rotation, _size * 0.5f * AbsScale(t));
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
            _size = bounds.Size;
        }
    }
}
