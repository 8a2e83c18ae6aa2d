using Platform.Rendering;
using Platform.Scenes;

namespace Platform;

/// <summary>
/// What is loaded, for the debug tools: assets by class and scene objects (inactive and hidden ones included), each
/// in creation order, with estimated run-time sizes. Templates live in their own hidden store and are not listed.
/// </summary>
public sealed class ObjectRegistry
{
    private const long MaterialBaseBytes = 256;
    private const long MaterialBytesPerProperty = 16;

    private readonly World _world;

    internal ObjectRegistry(World world)
    {
        _world = world;
    }

    /// <summary>Live assets that are a T (textures, render targets, shaders, meshes, materials...), in creation order.</summary>
    public List<T> Assets<T>() where T : EngineObject
    {
        List<T> assets = AssetTracker.Live<T>();
        // Stand-ins for images the backend owns are not assets of their own.
        assets.RemoveAll(a => a is RenderTarget { IsStandIn: true } || _world.Resources.IsUnloaded(a));
        return assets;
    }

    /// <summary>Every object in a loaded scene or kept across loads, active or not, in creation order.</summary>
    public List<SceneObject> SceneObjects()
    {
        var found = new List<SceneObject>();
        foreach (SceneInstance scene in _world.Scenes.SearchOrder())
        {
            foreach (SceneObject sceneObject in scene.Objects)
            {
                if (sceneObject.IsAlive)
                {
                    found.Add(sceneObject);
                }
            }
        }

        found.Sort(static (a, b) => a.CreationOrder.CompareTo(b.CreationOrder));
        return found;
    }

    public int LoadedSceneObjectCount => SceneObjects().Count;

    /// <summary>Scene objects, their components and every live asset.</summary>
    public int LoadedObjectCount
    {
        get
        {
            int count = 0;
            foreach (SceneObject sceneObject in SceneObjects())
            {
                count += 1 + sceneObject.Components.Count;
            }

            return count + Assets<EngineObject>().Count;
        }
    }

    /// <summary>
    /// Estimated run-time bytes: a texture w × h × 4 (a third more with mips); a render target 4 bytes a pixel, 4 more
    /// with depth; a mesh 12 + 12 + 8 + 4 bytes a vertex for the arrays it has, plus 4 an index; a material 256 plus 16
    /// a property; others as they report it, else 0.
    /// </summary>
    public static long EstimateBytes(EngineObject asset) => asset switch
    {
        Texture texture => TextureBytes(texture),
        RenderTarget target => (long)target.Width * target.Height * (target.HasDepth ? 8 : 4),
        Mesh mesh => MeshBytes(mesh),
        Material material => MaterialBaseBytes + MaterialBytesPerProperty * material.PropertyCount,
        IMemoryEstimate sized => sized.EstimatedBytes,
        _ => 0,
    };

    private static long TextureBytes(Texture texture)
    {
        long bytes = (long)texture.Width * texture.Height * 4;
        return texture.HasMips ? bytes + bytes / 3 : bytes;
    }

    private static long MeshBytes(Mesh mesh)
    {
        int vertices = mesh.Vertices.Length;
        long perVertex = 12
            + (mesh.Normals.Length == vertices ? 12 : 0)
            + (mesh.Uvs.Length == vertices ? 8 : 0)
            + (mesh.Colors.Length == vertices ? 4 : 0);
        long indices = 0;
        for (int i = 0; i < mesh.SubMeshCount; i++)
        {
            indices += mesh.GetTriangles(i).Length;
        }

        return vertices * perVertex + indices * 4;
    }
}
