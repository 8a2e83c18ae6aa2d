namespace Platform.Animation;

/// <summary>
/// A float over time through keys kept in time order, with cubic Hermite segments between neighbours. Before the
/// first key and after the last it holds the end values; an empty curve reads 0 and a single key its value.
/// A key added at the time of an existing key replaces it.
/// </summary>
public sealed class KeyframeCurve
{
    private readonly List<CurveKey> _keys = new();

    public KeyframeCurve()
    {
    }

    public KeyframeCurve(params CurveKey[] keys) => SetKeys(keys);

    public int Count => _keys.Count;

    public CurveKey this[int index] => _keys[index];

    /// <summary>A straight line from (startTime, startValue) to (endTime, endValue).</summary>
    public static KeyframeCurve Linear(float startTime, float startValue, float endTime, float endValue)
    {
        float span = endTime - startTime;
        float slope = span == 0f ? 0f : (endValue - startValue) / span;
        return new KeyframeCurve(new CurveKey(startTime, startValue, slope, slope), new CurveKey(endTime, endValue, slope, slope));
    }

    /// <summary>Inserts a key in time order and returns its index.</summary>
    public int AddKey(CurveKey key)
    {
        int index = FindFirstAtOrAfter(key.Time);
        if (index < _keys.Count && _keys[index].Time == key.Time)
        {
            _keys[index] = key;
            return index;
        }

        _keys.Insert(index, key);
        return index;
    }

    /// <summary>Replaces the key at an index; the keys are re-sorted if its time moved past a neighbour.</summary>
    public void SetKey(int index, CurveKey key)
    {
        _keys.RemoveAt(index);
        AddKey(key);
    }

    public void SetKeys(IEnumerable<CurveKey> keys)
    {
        _keys.Clear();
        foreach (CurveKey key in keys)
        {
            AddKey(key);
        }
    }

    /// <summary>A copy of the keys, in time order.</summary>
    public CurveKey[] CopyKeys() => _keys.ToArray();

    public KeyframeCurve Copy() => new(CopyKeys());

    public float Evaluate(float time)
    {
        int count = _keys.Count;
        if (count == 0)
        {
            return 0f;
        }

        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        if (time >= _keys[count - 1].Time)
        {
            return _keys[count - 1].Value;
        }

        int next = FindFirstAtOrAfter(time);
        CurveKey from = _keys[next - 1];
        CurveKey to = _keys[next];
        float span = to.Time - from.Time;
        float s = (time - from.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * from.Value + h10 * span * from.OutTangent + h01 * to.Value + h11 * span * to.InTangent;
    }

    private int FindFirstAtOrAfter(float time)
    {
        int low = 0;
        int high = _keys.Count;
        while (low < high)
        {
            int mid = (low + high) >> 1;
            if (_keys[mid].Time < time)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        return low;
    }
}
