/*
 * Forwards list and count queries to whichever world is current at each call, so the one stateless
 * instance outlives a change of world.
 */
using Platform;

namespace QuelmEngine;

/// <summary>The current world's object registry.</summary>
internal sealed class RegistryAssetSource : IAssetSource
{
    public static readonly RegistryAssetSource Instance = new();

    public List<T> Assets<T>() where T : EngineObject => World.Current.Registry.Assets<T>();

    /// <summary>
    /// Asks the registry type, not the current world's registry.
    /// </summary>
    public long MemorySize(EngineObject asset) => ObjectRegistry.EstimateBytes(asset);

    public int LoadedSceneObjectCount => World.Current.Registry.LoadedSceneObjectCount;

    public int LoadedObjectCount => World.Current.Registry.LoadedObjectCount;
}
