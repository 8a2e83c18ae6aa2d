using Platform.Maths;

namespace Platform.Rendering;

/// <summary>Draws a shared mesh with one material per sub-mesh at its object's transform.</summary>
public sealed class MeshDrawer : Component
{
    public Mesh? Mesh;

    public Material[] Materials = Array.Empty<Material>();

    /// <summary>
    /// Drops a soft round shadow on what lies below it. Off by default: it is for what moves about (characters, loose
    /// items); still objects stand on the floor and would only darken it under them.
    /// </summary>
    public bool CastsShadowBlob;

    /// <summary>Where the render registry keeps it, so that a scene of drawers is torn down in linear time.</summary>
    internal int DrawerSlot { get; set; } = -1;

    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value is null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>The mesh's box in world space (the box around the transformed corners).</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (Mesh is null)
            {
                return new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
            }

            Bounds local = Mesh.Bounds;
            System.Numerics.Matrix4x4 toWorld = Transform.LocalToWorld;
            System.Numerics.Vector3 min = local.Min;
            System.Numerics.Vector3 max = local.Max;
            var bounds = new Bounds(System.Numerics.Vector3.Transform(local.Center, toWorld), System.Numerics.Vector3.Zero);
            for (int corner = 0; corner < 8; corner++)
            {
                var p = new System.Numerics.Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
                bounds.Encapsulate(System.Numerics.Vector3.Transform(p, toWorld));
            }

            return bounds;
        }
    }

    protected internal override void OnEnabled() => World.Rendering.Add(this);

    protected internal override void OnDisabled() => World.Rendering.Remove(this);
}
