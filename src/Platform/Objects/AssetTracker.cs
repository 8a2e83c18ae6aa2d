namespace Platform;

/// <summary>
/// Every asset made in the process (anything that is not a scene object, component or transform), held weakly in
/// creation order so listing them never keeps one alive. The dead are dropped whenever the list has doubled since it
/// last was, so it stays within twice what is alive and each add costs constant time on average, and at the first add
/// after a full collection, which is when assets that were dropped without being destroyed are seen dead.
/// </summary>
internal static class AssetTracker
{
    private const int SmallestCompaction = 256;

    private static readonly List<WeakReference<EngineObject>> _sAssets = new();
    private static int _sCompactAt = SmallestCompaction;
    private static int _sFullCollectionsSeen;

    public static void Track(EngineObject asset)
    {
        lock (_sAssets)
        {
            // Compact before adding: the new asset is still in its constructor, and its liveness may read fields
            // that are not set yet. A prune after a full collection costs little beside the collection itself.
            int fullCollections = GC.CollectionCount(GC.MaxGeneration);
            if (_sAssets.Count >= _sCompactAt || (fullCollections != _sFullCollectionsSeen && _sAssets.Count >= SmallestCompaction))
            {
                _sFullCollectionsSeen = fullCollections;
                _sAssets.RemoveAll(static w => !w.TryGetTarget(out EngineObject? a) || !a.IsAlive);
                _sCompactAt = Math.Max(SmallestCompaction, 2 * _sAssets.Count);
            }

            _sAssets.Add(new WeakReference<EngineObject>(asset));
        }
    }

    /// <summary>Fills a reused list with the live assets of a class, for per-frame callers.</summary>
    public static void CopyLive<T>(List<T> into) where T : EngineObject
    {
        into.Clear();
        lock (_sAssets)
        {
            foreach (WeakReference<EngineObject> reference in _sAssets)
            {
                if (reference.TryGetTarget(out EngineObject? asset) && asset is T match && asset.IsAlive)
                {
                    into.Add(match);
                }
            }
        }
    }

    /// <summary>Entries held, the dead not yet dropped included.</summary>
    internal static int Tracked
    {
        get
        {
            lock (_sAssets)
            {
                return _sAssets.Count;
            }
        }
    }

    /// <summary>Live assets of a class, in creation order.</summary>
    public static List<T> Live<T>() where T : EngineObject
    {
        var found = new List<T>();
        CopyLive(found);
        return found;
    }
}
