using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// Sweep and prune along X. The order array persists between steps and is re-sorted by insertion, which is nearly
/// linear while bodies move a little; ties break by collider index, so the pair order is the same on every run. A
/// scene of many colliders is swept in bands across Z (<see cref="SweepBands"/>), which finds the same pairs in the
/// same order while each collider meets only the neighbours of its band.
/// </summary>
internal sealed class BroadPhase
{
    private const float Margin = 0.02f;

    private Vector3[] _min = new Vector3[64];
    private Vector3[] _max = new Vector3[64];
    private bool[] _live = new bool[64];
    private bool[] _passive = new bool[64];
    private int _passiveCount;
    private int[] _order = new int[64];
    private int[] _sweep = new int[64];
    private (int, int)[] _pairs = new (int, int)[256];
    private int _count;
    private bool _membershipChanged = true;
    private readonly SweepBands _bands = new();

    public int PairCount { get; private set; }

    public (int First, int Second) PairAt(int index) => _pairs[index];

    public void MarkMembershipChanged() => _membershipChanged = true;

    public void Update(IReadOnlyList<Collider> colliders, float dt)
    {
        _count = colliders.Count;
        if (_min.Length < _count)
        {
            int size = Math.Max(_count, _min.Length * 2);
            _min = new Vector3[size];
            _max = new Vector3[size];
            _live = new bool[size];
            _passive = new bool[size];
            _order = new int[size];
            _sweep = new int[size];
            _membershipChanged = true;
        }

        if (_membershipChanged)
        {
            _membershipChanged = false;
            for (int i = 0; i < _count; i++)
            {
                _order[i] = i;
            }
        }

        _passiveCount = 0;
        for (int i = 0; i < _count; i++)
        {
            Collider collider = colliders[i];
            ref WorldShape shape = ref collider.Shape;
            Vector3 min = shape.Min - new Vector3(Margin), max = shape.Max + new Vector3(Margin);
            if (collider.AttachedBody is { IsAwakeDynamic: true } body)
            {
                // Swept by this step's motion, so speculative contacts are found ahead of time.
                Vector3 travel = body.LinearVelocity * dt;
                min += Vector3.Min(travel, Vector3.Zero);
                max += Vector3.Max(travel, Vector3.Zero);
            }

            _min[i] = min;
            _max[i] = max;
            // A trigger nobody listens to only matters to colliders that do: it stays out of the sweep.
            bool passive = collider.IsTrigger && !collider.HasContactHandler;
            _live[i] = collider.Takes && !passive;
            _passive[i] = collider.Takes && passive;
            if (_passive[i])
            {
                _passiveCount++;
            }
        }

        SortByMinX();
        Sweep();
        if (_passiveCount > 0)
        {
            PairListenersWithPassiveTriggers(colliders);
        }
    }

    /// <summary>Each collider with a contact handler meets the passive triggers by a plain box test; listeners are few.</summary>
    private void PairListenersWithPassiveTriggers(IReadOnlyList<Collider> colliders)
    {
        for (int a = 0; a < _count; a++)
        {
            if (!_live[a] || !colliders[a].HasContactHandler)
            {
                continue;
            }

            Vector3 minA = _min[a], maxA = _max[a];
            for (int b = 0; b < _count; b++)
            {
                if (!_passive[b])
                {
                    continue;
                }

                if (WorldShape.BoxesApart(minA, maxA, _min[b], _max[b]))
                {
                    continue;
                }

                AddPair(a, b);
            }
        }
    }

    private void AddPair(int a, int b)
    {
        if (PairCount == _pairs.Length)
        {
            Array.Resize(ref _pairs, _pairs.Length * 2);
        }

        _pairs[PairCount++] = a < b ? (a, b) : (b, a);
    }

    private void SortByMinX()
    {
        for (int i = 1; i < _count; i++)
        {
            int item = _order[i];
            float key = _min[item].X;
            int j = i - 1;
            while (j >= 0 && Before(item, key, _order[j]))
            {
                _order[j + 1] = _order[j];
                j--;
            }

            _order[j + 1] = item;
        }
    }

    private bool Before(int item, float key, int other)
    {
        float otherKey = _min[other].X;
        return key < otherKey || (key == otherKey && item < other);
    }

    private void Sweep()
    {
        // Only the colliders in the sweep, still in sorted order, so the inner loop never steps over the rest.
        int swept = 0;
        for (int i = 0; i < _count; i++)
        {
            int index = _order[i];
            if (_live[index])
            {
                _sweep[swept++] = index;
            }
        }

        PairCount = 0;
        if (!_bands.TrySweep(_sweep, swept, _min, _max))
        {
            SweepAll(swept);
            return;
        }

        ReadOnlySpan<uint> found = _bands.Pairs;
        for (int i = 0; i < found.Length; i++)
        {
            AddPair(_sweep[(int)(found[i] >> 16)], _sweep[(int)(found[i] & 0xFFFF)]);
        }
    }

    /// <summary>One sweep over everything: what a small scene does, and the order the banded sweep reproduces.</summary>
    private void SweepAll(int swept)
    {
        for (int i = 0; i < swept; i++)
        {
            int a = _sweep[i];
            Vector3 minA = _min[a], maxA = _max[a];
            for (int j = i + 1; j < swept; j++)
            {
                int b = _sweep[j];
                Vector3 minB = _min[b];
                if (minB.X > maxA.X)
                {
                    break;
                }

                if (SweepBands.ApartInYOrZ(minA, maxA, minB, _max[b]))
                {
                    continue;
                }

                AddPair(a, b);
            }
        }
    }
}
