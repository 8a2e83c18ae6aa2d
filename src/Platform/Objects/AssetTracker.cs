namespace Platform;

/// <summary>
/// Every asset made in the process (anything that is not a scene object, component or transform), held weakly in
/// creation order so listing them never keeps one alive.
/// </summary>
internal static class AssetTracker
{
    private static readonly List<WeakReference<EngineObject>> _sAssets = new();
    private static int _sSinceCompaction;

    public static void Track(EngineObject asset)
    {
        lock (_sAssets)
        {
            _sAssets.Add(new WeakReference<EngineObject>(asset));
            if (++_sSinceCompaction > 4096)
            {
                _sSinceCompaction = 0;
                _sAssets.RemoveAll(static w => !w.TryGetTarget(out EngineObject? a) || !a.IsAlive);
            }
        }
    }

    /// <summary>Live assets of a class, in creation order.</summary>
    public static List<T> Live<T>() where T : EngineObject
    {
        var found = new List<T>();
        lock (_sAssets)
        {
            foreach (WeakReference<EngineObject> reference in _sAssets)
            {
                if (reference.TryGetTarget(out EngineObject? asset) && asset is T match && asset.IsAlive)
                {
                    found.Add(match);
                }
            }
        }

        return found;
    }
}
