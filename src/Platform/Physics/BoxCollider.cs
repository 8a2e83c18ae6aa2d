using System.Numerics;

namespace Platform.Physics;

/// <summary>A box given by centre and size. Added to an object with a mesh, it starts as the mesh's local bounds.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => Fitted(ref _center);
        set => Reshape(ref _center, value);
    }

    public Vector3 Size
    {
        get => Fitted(ref _size);
        set => Reshape(ref _size, value);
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

    private protected override void FitTo(Maths.Bounds bounds)
    {
        _center = bounds.Center;
        _size = bounds.Size;
    }
}
