using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;
using QuelmEngine;

public static partial class Extensions
{
    /// <summary>In front of the camera and strictly inside the viewport shrunk by the border on every side.</summary>
    public static bool IsPointInFrustrum(this Camera targ, Vector3 point, float normBorder = 0f)
    {
        Vector3 v = targ.WorldToViewportPoint(point);
        return v.Z > 0f && normBorder < v.X && v.X < 1f - normBorder && normBorder < v.Y && v.Y < 1f - normBorder;
    }

    /// <summary>In front of the camera and strictly inside the viewport widened by the padding on every side.</summary>
    public static bool IsInView(this Camera targ, Vector3 worldPoint, float normPadding = 0f)
    {
        Vector3 v = targ.WorldToViewportPoint(worldPoint);
        return v.Z > 0f && -normPadding < v.X && v.X < 1f + normPadding && -normPadding < v.Y && v.Y < 1f + normPadding;
    }

    /// <summary>On the screen rectangle, edges included, and in front: a point behind projects mirrored onto the screen.</summary>
    public static bool IsOnScreen(this Vector3 worldPos, Camera? camera)
    {
        if (camera is null)
        {
            return false;
        }

        Vector3 s = camera.WorldToScreenPoint(worldPos);
        return s.Z > 0f && s.X >= 0f && s.X <= camera.World.Screen.Width && s.Y >= 0f && s.Y <= camera.World.Screen.Height;
    }

    public static bool IsInfrontOf(this Component targ, Component other, float distanceOffset = 0f) =>
        Vector3.Dot(other.Transform.Forward, targ.Transform.Position - other.Transform.Position) > distanceOffset;

    public static bool AreBoundsInView(this Camera targ, Bounds bounds) => !targ.Frustum.IsOutside(bounds);

    /// <summary>The eight corners in a fixed order: +++, -++, --+, +-+, +--, ++-, -+-, ---.</summary>
    public static void ForEachCorner(this Bounds bounds, Action<Vector3> action)
    {
        Vector3 c = bounds.Center;
        Vector3 e = bounds.Extents;
        action(c + new Vector3(e.X, e.Y, e.Z));
        action(c + new Vector3(-e.X, e.Y, e.Z));
        action(c + new Vector3(-e.X, -e.Y, e.Z));
        action(c + new Vector3(e.X, -e.Y, e.Z));
        action(c + new Vector3(e.X, -e.Y, -e.Z));
        action(c + new Vector3(e.X, e.Y, -e.Z));
        action(c + new Vector3(-e.X, e.Y, -e.Z));
        action(c + new Vector3(-e.X, -e.Y, -e.Z));
    }

    /// <summary>The box around the screen points of the centre and the corners, in pixels with depth as z.</summary>
    public static Bounds WorldToScreenBounds(this Camera cam, Bounds bounds)
    {
        var result = new Bounds(cam.WorldToScreenPoint(bounds.Center), Vector3.Zero);
        bounds.ForEachCorner(corner => result.Encapsulate(cam.WorldToScreenPoint(corner)));
        return result;
    }

    public static Vector3 TransformExtents(this Matrix4x4 m, Vector3 extents) => MathHelper.TransformExtents(m, extents);

    public static Bounds TransformBounds(this Matrix4x4 m, Bounds bounds) => MathHelper.TransformBounds(m, bounds);

    /// <summary>The box of every mesh under the object in its local space; the local origin is always inside.</summary>
    public static Bounds GetLocalMeshBounds(this SceneObject targ)
    {
        var result = new Bounds(Vector3.Zero, Vector3.Zero);
        Matrix4x4 toLocal = targ.Transform.WorldToLocal;
        List<MeshDrawer> filters = targ.GetAllInTree<MeshDrawer>(includeInactive: false);
        for (int i = filters.Count - 1; i >= 0; i--)
        {
            if (filters[i].Mesh is { } mesh)
            {
                Matrix4x4 local = MatrixMath.Compose(toLocal, filters[i].Transform.LocalToWorld);
                result.Encapsulate(MathHelper.TransformBounds(local, mesh.Bounds));
            }
        }

        return result;
    }

    /// <summary>Each whole triangle of the list; one or two trailing entries are skipped.</summary>
    public static void ForEachTriangle(this IList<int>? triangles, Action<int, int, int, int>? action)
    {
        if (triangles is null || action is null)
        {
            return;
        }

        for (int index = 0; index < triangles.Count - 2; index += 3)
        {
            action(index / 3, triangles[index], triangles[index + 1], triangles[index + 2]);
        }
    }

    /// <summary>The first triangle the predicate picks, or -1.</summary>
    public static int FindTriangle(this IList<int>? triangles, Func<int, int, int, int, bool>? match)
    {
        if (triangles is null || match is null)
        {
            return -1;
        }

        for (int index = 0; index < triangles.Count - 2; index += 3)
        {
            if (match(index / 3, triangles[index], triangles[index + 1], triangles[index + 2]))
            {
                return index / 3;
            }
        }

        return -1;
    }

    /// <summary>
    /// Submits the meshes under the object for this frame as if it stood at the matrix, without changing the scene.
    /// A layer of -1 keeps each renderer's own; skinned meshes always keep their own layer and go to every camera.
    /// A renderer without a mesh, or a submesh without a material, is skipped with a warning.
    /// </summary>
    /// <exception cref="ArgumentNullException">No object.</exception>
    public static void Draw(this SceneObject targ, Matrix4x4 matrix, Camera? camera = null, int layer = -1)
    {
        ArgumentNullException.ThrowIfNull(targ);
        MeshSubmissionQueue queue = targ.World.Rendering.Submissions;
        Matrix4x4 toLocal = targ.Transform.WorldToLocal;
        SubmitTree(queue, targ.Transform, skinned: false, matrix, toLocal, layer, camera);
        SubmitTree(queue, targ.Transform, skinned: true, matrix, toLocal, layer, camera);
    }

    public static void Draw(this SceneObject targ, Transform transform, Camera? camera = null, int layer = -1) =>
        targ.Draw(transform.LocalToWorld, camera, layer);

    public static void Draw(this SceneObject targ, Vector3 position, Quaternion rotation, Vector3 scale, Camera? camera = null, int layer = -1) =>
        targ.Draw(MatrixMath.Trs(position, rotation, scale), camera, layer);

    /// <summary>
    /// The active tree from the last of its depth-first listing to the first, walked without building the listing,
    /// since drawing elsewhere usually happens every frame.
    /// </summary>
    private static void SubmitTree(MeshSubmissionQueue queue, Transform node, bool skinned, Matrix4x4 matrix, Matrix4x4 toLocal, int layer, Camera? camera)
    {
        if (!node.Owner.IsActiveInHierarchy)
        {
            return;
        }

        IReadOnlyList<Transform> children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            SubmitTree(queue, children[i], skinned, matrix, toLocal, layer, camera);
        }

        IReadOnlyList<Component> components = node.Owner.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            // A skinned mesh draws through a mesh drawer of its own; it is submitted as the skinned one.
            if (!skinned && components[i] is MeshDrawer { IsAlive: true } renderer && node.Owner.Get<SkinnedMeshDrawer>() is null)
            {
                Submit(queue, renderer, renderer.Mesh, renderer.Materials, matrix, toLocal, layer == -1 ? renderer.Owner.Layer : layer, camera);
            }
            else if (skinned && components[i] is SkinnedMeshDrawer { IsAlive: true } drawer)
            {
                Submit(queue, drawer, drawer.SharedMesh, drawer.Materials, matrix, toLocal, drawer.Owner.Layer, null);
            }
        }
    }

    private static void Submit(MeshSubmissionQueue queue, Component renderer, Mesh? mesh, Material[] materials, Matrix4x4 matrix, Matrix4x4 toLocal, int layer, Camera? camera)
    {
        if (mesh is null)
        {
            Log.Warning("[Extensions] Draw: skipped " + renderer + " submesh 0", renderer);
            return;
        }

        Matrix4x4 placed = MatrixMath.Compose(matrix, MatrixMath.Compose(toLocal, renderer.Transform.LocalToWorld));
        for (int subMesh = mesh.SubMeshCount - 1; subMesh >= 0; subMesh--)
        {
            Material? material = subMesh < materials.Length ? materials[subMesh] : null;
            if (material is null)
            {
                Log.Warning("[Extensions] Draw: skipped " + renderer + " submesh " + subMesh, renderer);
                continue;
            }

            queue.Submit(new MeshSubmission(mesh, placed, material, layer, camera, subMesh));
        }
    }
}
