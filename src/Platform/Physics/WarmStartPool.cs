using System.Numerics;
using System.Runtime.CompilerServices;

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

    /// <summary>Held in the record itself, so a lookup reads one object.</summary>
    public KeptPoints Points;

    /// <summary>One point's place and the impulses it ended the step with.</summary>
    public struct KeptPoint
    {
        public Vector3 Point;
        public float Normal;
        public float Tangent1;
        public float Tangent2;
    }

    [InlineArray(ContactManifold.Capacity)]
    public struct KeptPoints
    {
        private KeptPoint _point;
    }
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

    /// <summary>Returns the records no contact used on this step, in one pass over the live ones.</summary>
    public void DropUnused(long step)
    {
        int kept = 0;
        for (int i = 0; i < _live.Count; i++)
        {
            WarmStartCache cache = _live[i];
            if (cache.Stamp == step)
            {
                _live[kept++] = cache;
                continue;
            }

            _caches.Remove(cache.Key);
            _spare.Push(cache);
        }

        _live.RemoveRange(kept, _live.Count - kept);
    }
}
