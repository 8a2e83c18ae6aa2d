using Platform.Rendering;

namespace Platform.Physics;

/// <summary>A collider for a mesh. It collides, triggers and is hit by rays as the box of its mesh's local bounds.</summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The mesh; none means the one drawn on this object.</summary>
    public Mesh? Mesh { get; set; }

    internal override WorldShape BuildShape()
    {
        Transform t = Transform;
        Maths.Bounds bounds = (Mesh ?? Owner.Get<MeshRenderer>()?.Mesh)?.Bounds ?? default;
        return WorldShape.Box(t.LocalToWorldPoint(bounds.Center), t.Rotation, bounds.Extents * AbsScale(t));
    }
}
