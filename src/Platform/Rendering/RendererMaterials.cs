namespace Platform.Rendering;

/// <summary>
/// A renderer's own material copies, made on demand: the shared materials stay untouched, and the copies belong to the
/// renderer's object, so they are released with it.
/// </summary>
public static class RendererMaterials
{
    /// <summary>The renderer's own copy of its first material, made on the first call.</summary>
    public static Material? OwnMaterial(this MeshDrawer renderer) => renderer.Materials.Length == 0 ? null : OwnMaterials(renderer)[0];

    /// <summary>Replaces every material of the renderer by its own copy (once) and returns them.</summary>
    public static Material[] OwnMaterials(this MeshDrawer renderer)
    {
        OwnedAssets owned = OwnedAssets.Of(renderer.Owner);
        Material[] materials = renderer.Materials;
        bool changed = false;
        var own = new Material[materials.Length];
        for (int i = 0; i < materials.Length; i++)
        {
            Material shared = materials[i];
            if (shared is null || owned.Owns(shared))
            {
                own[i] = shared!;
                continue;
            }

            own[i] = owned.Adopt(shared.Copy());
            changed = true;
        }

        if (changed)
        {
            renderer.Materials = own;
        }

        return renderer.Materials;
    }
}
