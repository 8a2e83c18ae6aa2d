using Platform.Maths;

namespace Platform.Rendering;

/// <summary>
/// A stand-in for a bone-skinned renderer: nothing here is skinned, since characters are made of parts the animator
/// moves. It draws its own mesh with shared materials through the mesh drawer on its object, and answers whether it
/// was on screen: inside the view of a camera that drew its layer in the last planned frame (headless without a plan,
/// of any enabled camera).
/// </summary>
public sealed class SkinnedMeshDrawer : Component
{
    private MeshDrawer Drawer => Owner.GetOrAttach<MeshDrawer>();

    public Mesh? SharedMesh
    {
        get => Drawer.Mesh;
        set => Drawer.Mesh = value;
    }

    public Material[] Materials
    {
        get => Drawer.Materials;
        set => Drawer.Materials = value ?? Array.Empty<Material>();
    }

    /// <summary>The first shared material; setting it replaces that one and keeps the rest.</summary>
    public Material? Material
    {
        get => Drawer.Material;
        set
        {
            Material[] materials = Drawer.Materials;
            if (value is null || materials.Length <= 1)
            {
                Drawer.Material = value;
                return;
            }

            var replaced = (Material[])materials.Clone();
            replaced[0] = value;
            Drawer.Materials = replaced;
        }
    }

    public Bounds WorldBounds => Drawer.WorldBounds;

    public bool IsVisible => IsActiveAndEnabled && Drawer.IsActiveAndEnabled && World.Planner.WasSeen(WorldBounds, Owner.Layer);
}
