using System.Numerics;
using Platform.Maths;
using Platform.Rendering;

namespace Platform.Physics;

/// <summary>
/// A shape in the physics world, in its object's local space with the world scale applied. Enabled and live, it
/// takes part in contacts, triggers, rays and mover moves; a destroy request takes it out at once. It belongs to the
/// nearest body on its object or an ancestor, and moves with it.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private bool _fitted;

    /// <summary>A trigger reports overlaps and never pushes. Changing the flag forgets the collider's current pairs.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Presence++;
            }
        }
    }

    /// <summary>Friction and bounce; none means the defaults.</summary>
    public PhysicsMaterial? Material { get; set; }

    /// <summary>The body this collider moves with, if any.</summary>
    public RigidBody? Body
    {
        get
        {
            World.Physics.Refresh();
            return AttachedBody;
        }
    }

    /// <summary>The box around the shape where its transform is now.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (IsInWorld)
            {
                World.Physics.Refresh();
                return Shape.Bounds;
            }

            return BuildShape().Bounds;
        }
    }

    internal RigidBody? AttachedBody { get; set; }

    internal WorldShape Shape;

    /// <summary>Changes whenever the collider leaves the world or turns trigger, so old pairs are not mistaken for current ones.</summary>
    internal int Presence { get; set; }

    internal bool IsInWorld { get; set; }

    /// <summary>The step on which code last moved this collider's transform.</summary>
    internal long MovedOnStep { get; set; } = -1;

    internal PoseWatch? Watch { get; set; }

    /// <summary>The query grid's cells this collider is filed under, while <see cref="InGrid"/>.</summary>
    internal ColliderGrid.GridSpan Cells { get; set; }

    /// <summary>Whether the query grid has this collider filed; a clone starts out of it.</summary>
    internal bool InGrid { get; set; }

    /// <summary>Whether the query grid holds this collider among those to file before its next query.</summary>
    internal bool AwaitsFiling { get; set; }

    /// <summary>The last grid query that met this collider, so one spanning several cells is given once.</summary>
    internal int QueryStamp { get; set; }

    /// <summary>Whether a component on this object handles overlaps or touches, refreshed each step.</summary>
    internal bool HasContactHandler { get; set; }

    /// <summary>In the world and not pending destruction.</summary>
    internal bool Takes => IsInWorld && IsAlive;

    internal virtual bool IsMover => false;

    internal float Friction => Material?.Friction ?? PhysicsMaterial.DefaultFriction;

    internal float Bounce => Material?.Bounce ?? PhysicsMaterial.DefaultBounce;

    /// <summary>The shape placed by the transform as it is now.</summary>
    internal abstract WorldShape BuildShape();

    /// <summary>A copy starts out of the world and joins it when its own enable hook runs.</summary>
    protected internal override void OnCloned()
    {
        base.OnCloned();
        IsInWorld = false;
        Watch = null;
        InGrid = false;
        AwaitsFiling = false;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        World.Physics.Add(this);
    }

    protected internal override void OnDisabled()
    {
        World.Physics.Remove(this);
        base.OnDisabled();
    }

    /// <summary>The local bounds of the mesh drawn on this object, if it has one.</summary>
    internal Bounds? MeshBounds()
    {
        Mesh? mesh = Owner.Get<MeshDrawer>()?.Mesh;
        return mesh is null ? null : mesh.Bounds;
    }

    /// <summary>Takes the starting size from the drawn mesh once, the first time the shape is read or written.</summary>
    private protected void Fit()
    {
        if (_fitted)
        {
            return;
        }

        _fitted = true;
        if (MeshBounds() is { } bounds)
        {
            FitTo(bounds);
        }
    }

    private protected virtual void FitTo(Bounds bounds)
    {
    }

    /// <summary>Reads one shape field after fitting, so the first read already sees the mesh's size.</summary>
    private protected T Fitted<T>(ref T field)
    {
        Fit();
        return field;
    }

    /// <summary>Sets one shape field after fitting, so a later fit cannot overwrite it, and tells the world.</summary>
    private protected void Reshape<T>(ref T field, T value)
    {
        Fit();
        field = value;
        World.Physics.ShapeChanged(this);
    }

    internal static Vector3 AbsScale(Transform transform) => Vector3.Abs(transform.WorldScale);
}
