using Platform;
using Platform.Diagnostics;
using Platform.Rendering;

namespace QuelmEngine;

/// <summary>How a vertex deformer takes the mesh it reshapes: its object's own copy, so the shared mesh stays as it is.</summary>
internal static class DeformerMeshes
{
    /// <summary>The object's own copy of its drawer's mesh; none, with one warning, without a drawer or a mesh on it.</summary>
    public static Mesh? TakeOwn(Component deformer)
    {
        if (deformer.Get<MeshDrawer>()?.OwnMesh() is { } mesh)
        {
            return mesh;
        }

        Log.Warning($"[{deformer.GetType().Name}] No mesh on {deformer.Owner}");
        return null;
    }
}
