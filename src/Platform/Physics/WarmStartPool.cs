using System.Numerics;

namespace Platform.Physics;

/// <summary>Impulses a contact pair kept from the last step, matched to new points by position.</summary>
internal sealed class WarmStartCache
{
    public long Key;
    public long Stamp;
    public int Count;

    /// <summary>The pair's relative speed at its contact point before the last step's solve.</summary>
    public float LastSpeed;

    /// <summary>The speed the pair would have met with had the last step not slowed it to land it; 0 when it did not.</summary>
    public float Approach;
    public readonly Vector3[] Points = new Vector3[ContactManifold.Capacity];
    public readonly float[] Normal = new float[ContactManifold.Capacity];
    public readonly float[] Tangent1 = new float[ContactManifold.Capacity];
    public readonly float[] Tangent2 = new float[ContactManifold.Capacity];
}

/// <summary>
/// The warm-start records of the contact pairs seen on the last step, looked up by pair key. A record unused for a
/// step goes back to the pool, so a scene whose pairs come and go stops allocating once the pool has grown.
/// </summary>
internal sealed class WarmStartPool
{
    private readonly Dictionary<long, WarmStartCache> _caches = new();
    private readonly List<WarmStartCache> _live = new();
    private readonly Stack<WarmStartCache> _spare = new();

    public WarmStartCache For(long key, long step)
    {
        if (!_caches.TryGetValue(key, out WarmStartCache? cache))
        {
            cache = _spare.Count > 0 ? _spare.Pop() : new WarmStartCache();
            cache.Key = key;
            cache.Count = 0;
            cache.LastSpeed = 0f;
            cache.Approach = 0f;
            cache.Stamp = step - 1;
            _caches.Add(key, cache);
            _live.Add(cache);
        }

        return cache;
    }

    public void DropUnused(long step)
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            WarmStartCache cache = _live[i];
            if (cache.Stamp == step)
            {
                continue;
            }

            _caches.Remove(cache.Key);
            _live.RemoveAt(i);
            _spare.Push(cache);
        }
    }
}
