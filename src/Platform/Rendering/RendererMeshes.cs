namespace Platform.Rendering;

/// <summary>
/// A drawer's own mesh copy, made on demand for code that edits the mesh: the shared mesh and its other users stay
/// untouched, and the copy belongs to the drawer's object, so it is released with it. A clone of the object owns none
/// of its source's copies and makes its own on its first call.
/// </summary>
public static class RendererMeshes
{
    /// <summary>The drawer's own copy of its mesh, made once with <see cref="Mesh.Copy"/>; none when it has no mesh.</summary>
    public static Mesh? OwnMesh(this MeshDrawer drawer)
    {
        if (drawer.Mesh is not { } mesh)
        {
            return null;
        }

        OwnedAssets owned = OwnedAssets.Of(drawer.Owner);
        if (!owned.Owns(mesh))
        {
            drawer.Mesh = owned.Adopt(mesh.Copy());
        }

        return drawer.Mesh;
    }
}
