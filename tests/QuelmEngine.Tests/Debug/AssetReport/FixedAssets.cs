/*
 * Takes over the static AssetLogger source on construction and sets it to null on disposal, so the
 * instance made last is the one in effect and a report has to run before Dispose.
 */
using Platform;

namespace QuelmEngine.Tests.Debug;

/// <summary>An asset report source holding only the assets a test lists, with sizes it may set; installed while alive.</summary>
internal sealed class FixedAssets : IAssetSource, IDisposable
{
    private readonly List<EngineObject> _loaded = new();
    /// <summary>
    /// Keyed by reference, so assets that compare equal keep separate sizes. Remove leaves the
    /// entry here, and MemorySize still answers with it.
    /// </summary>
    private readonly Dictionary<EngineObject, long> _sizes = new(ReferenceEqualityComparer.Instance);

    public FixedAssets()
    {
        AssetLogger._pSource = this;
    }

    public int LoadedSceneObjectCount { get; set; }

    public int LoadedObjectCount { get; set; }

    public T Add<T>(T asset, long? size = null) where T : EngineObject
    {
        _loaded.Add(asset);
        if (size is { } bytes)
        {
            _sizes[asset] = bytes;
        }

        return asset;
    }

    public void Remove(EngineObject asset) => _loaded.Remove(asset);

    public List<T> Assets<T>() where T : EngineObject => _loaded.OfType<T>().ToList();

    public long MemorySize(EngineObject asset) => _sizes.TryGetValue(asset, out long bytes) ? bytes : ObjectRegistry.EstimateBytes(asset);

    public void Dispose() => AssetLogger._pSource = null!;
}
