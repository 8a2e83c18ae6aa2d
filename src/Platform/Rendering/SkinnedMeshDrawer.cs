namespace Platform.Rendering;

/// <summary>A deformable mesh with its own shared mesh and materials; for now it is drawn undeformed.</summary>
public sealed class SkinnedMeshDrawer : Component
{
    public Mesh? SharedMesh;

    public Material[] Materials = Array.Empty<Material>();

    protected internal override void OnEnabled() => World.Rendering.Add(this);

    protected internal override void OnDisabled() => World.Rendering.Remove(this);
}
