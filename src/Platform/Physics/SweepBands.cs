using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// The sweep along X cut into bands across Z. A single sweep meets every collider whose X range overlaps, so a wide
/// pile's cost grew with its depth in Z as well as its size; in bands of about a constant number of colliders each
/// meets only its band's neighbours. A collider sits in every band its box touches and a pair is kept only in the band
/// where their Z overlap begins, so each pair is found once; the pairs are then sorted back into the single sweep's
/// order (by the first collider's place along X, then the second's), so the simulation cannot tell the two apart.
/// </summary>
internal sealed class SweepBands
{
    /// <summary>Below this many colliders one sweep is as cheap, and keeps the pairs in order as it finds them.</summary>
    private const int FewestToBand = 64;

    // About this many colliders to a band, and no more bands than this.
    private const int PerBand = 8;
    private const int MostBands = 64;

    // Places along X are packed two to a 32-bit key.
    private const int MostPlaces = 1 << 16;

    private int[] _rank = new int[64];
    private int[] _first = new int[65];
    private int[] _next = new int[65];
    private int[] _members = new int[64];
    private uint[] _pairs = new uint[256];
    private uint[] _spare = new uint[256];
    private int _pairCount;
    private float _low;
    private float _width;
    private int _bandCount;

    /// <summary>Each pair as (first place along X) × 65,536 + (second place), in the single sweep's order.</summary>
    public ReadOnlySpan<uint> Pairs => _pairs.AsSpan(0, _pairCount);

    /// <summary>Whether two boxes already known to overlap along X are apart along Y or Z; one branch for four tests.</summary>
    public static bool ApartInYOrZ(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        (minB.Y > maxA.Y) | (maxB.Y < minA.Y) | (minB.Z > maxA.Z) | (maxB.Z < minA.Z);

    /// <summary>
    /// Finds the overlapping pairs among the swept colliders (indices in X order); false when the scene is too small
    /// or too large to band, or its boxes are not finite, and one sweep should do.
    /// </summary>
    public bool TrySweep(int[] swept, int count, Vector3[] min, Vector3[] max)
    {
        if (count < FewestToBand || count >= MostPlaces || !Lay(swept, count, min, max))
        {
            return false;
        }

        _pairCount = 0;
        for (int band = 0; band < _bandCount; band++)
        {
            SweepBand(band, min, max);
        }

        SortPairs();
        return true;
    }

    /// <summary>Chooses the bands and files each collider, in X order, into every band its box touches.</summary>
    private bool Lay(int[] swept, int count, Vector3[] min, Vector3[] max)
    {
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            low = MathF.Min(low, min[swept[i]].Z);
            high = MathF.Max(high, max[swept[i]].Z);
        }

        _bandCount = Math.Min(MostBands, (int)MathF.Sqrt(count / (float)PerBand));
        if (_bandCount < 2 || !float.IsFinite(high - low) || high <= low)
        {
            return false;
        }

        _low = low;
        _width = (high - low) / _bandCount;
        if (_rank.Length < swept.Length)
        {
            _rank = new int[swept.Length];
        }

        Array.Clear(_first, 0, _bandCount + 1);
        int filed = 0;
        for (int i = 0; i < count; i++)
        {
            int index = swept[i];
            _rank[index] = i;
            int from = BandOf(min[index].Z), to = BandOf(max[index].Z);
            for (int band = from; band <= to; band++)
            {
                _first[band + 1]++;
            }

            filed += to - from + 1;
        }

        for (int band = 0; band < _bandCount; band++)
        {
            _first[band + 1] += _first[band];
        }

        if (_members.Length < filed)
        {
            _members = new int[Math.Max(filed, _members.Length * 2)];
        }

        Array.Copy(_first, _next, _bandCount);
        for (int i = 0; i < count; i++)
        {
            int index = swept[i];
            int from = BandOf(min[index].Z), to = BandOf(max[index].Z);
            for (int band = from; band <= to; band++)
            {
                _members[_next[band]++] = index;
            }
        }

        return true;
    }

    private int BandOf(float z) => Math.Clamp((int)((z - _low) / _width), 0, _bandCount - 1);

    private void SweepBand(int band, Vector3[] min, Vector3[] max)
    {
        int end = _first[band + 1];
        for (int i = _first[band]; i < end; i++)
        {
            int a = _members[i];
            Vector3 minA = min[a], maxA = max[a];
            for (int j = i + 1; j < end; j++)
            {
                int b = _members[j];
                Vector3 minB = min[b];
                if (minB.X > maxA.X)
                {
                    break;
                }

                // Kept only where the two first share a band, so a pair in several bands counts once.
                if (ApartInYOrZ(minA, maxA, minB, max[b]) || BandOf(MathF.Max(minA.Z, minB.Z)) != band)
                {
                    continue;
                }

                if (_pairCount == _pairs.Length)
                {
                    Array.Resize(ref _pairs, _pairs.Length * 2);
                }

                _pairs[_pairCount++] = ((uint)_rank[a] << 16) | (uint)_rank[b];
            }
        }
    }

    /// <summary>Least significant byte first, four passes: linear in the pairs, where a comparison sort is not.</summary>
    private void SortPairs()
    {
        if (_spare.Length < _pairs.Length)
        {
            _spare = new uint[_pairs.Length];
        }

        Span<int> counts = stackalloc int[256];
        for (int shift = 0; shift < 32; shift += 8)
        {
            counts.Clear();
            for (int i = 0; i < _pairCount; i++)
            {
                counts[(int)((_pairs[i] >> shift) & 0xFF)]++;
            }

            for (int digit = 0, sum = 0; digit < 256; digit++)
            {
                (counts[digit], sum) = (sum, sum + counts[digit]);
            }

            for (int i = 0; i < _pairCount; i++)
            {
                uint key = _pairs[i];
                _spare[counts[(int)((key >> shift) & 0xFF)]++] = key;
            }

            (_pairs, _spare) = (_spare, _pairs);
        }
    }
}
