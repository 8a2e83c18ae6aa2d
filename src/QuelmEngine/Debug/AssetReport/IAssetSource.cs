using Platform;

namespace QuelmEngine;

/// <summary>What the asset report reads: loaded assets by class in creation order, their sizes and the object totals.</summary>
internal interface IAssetSource
{
    List<T> Assets<T>() where T : EngineObject;

    long MemorySize(EngineObject asset);

    int LoadedSceneObjectCount { get; }

    int LoadedObjectCount { get; }
}
