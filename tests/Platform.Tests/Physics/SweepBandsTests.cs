/*
 * Checks SweepBands against a brute-force reference over seeded or gridded boxes. Boxes builds the
 * bounds and the order along X, TrySweep fills Pairs from them, and AllOverlapping compares the
 * same boxes two by two. Both results name a box by its place in the swept order, not by its own
 * index, so they can be compared element by element. A second test covers the inputs for which
 * TrySweep declines and returns false.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Physics;

namespace Platform.Tests.Physics;

public class SweepBandsTests
{
    /// <summary>Scenes of boxes: how many, how far they spread, how big they come, and how many span the whole scene.</summary>
    public static TheoryData<string, int, float, float, int> Scenes => new()
    {
        { "a pile of small items", 500, 10f, 0.4f, 0 },
        { "a pile on a floor between walls", 500, 10f, 0.4f, 5 },
        { "mixed sizes, many across several bands", 300, 6f, 2.5f, 2 },
        { "a deep pile of a thousand", 1000, 20f, 0.5f, 1 },
        { "items on a grid, touching their neighbours", 400, 19f, 1f, 0 },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_bands_find_every_overlapping_pair_once_in_the_order_of_one_sweep(string scene, int count, float spread, float size, int spanning)
    {
        (int[] swept, Vector3[] min, Vector3[] max) = Boxes(count, spread, size, spanning, gridded: scene.Contains("grid", StringComparison.Ordinal));
        var bands = new SweepBands();

        Assert.True(bands.TrySweep(swept, count, min, max), scene);

        // The reference walks first places upward and second places upward within them, so this
        // equality fails on a missing pair, a repeated one or a different order.
        Assert.Equal(AllOverlapping(swept, count, min, max), bands.Pairs.ToArray());
    }

    [Fact]
    public void A_small_scene_or_one_with_no_depth_in_z_is_left_to_a_single_sweep()
    {
        (int[] swept, Vector3[] min, Vector3[] max) = Boxes(40, 10f, 0.4f, 0, gridded: false);
        (int[] flatSwept, Vector3[] flatMin, Vector3[] flatMax) = Boxes(200, 10f, 0.4f, 0, gridded: false);
        // Flattening puts every box at Z 0 with no thickness, while X and Y keep their spread.
        for (int i = 0; i < flatMin.Length; i++)
        {
            flatMin[i].Z = 0f;
            flatMax[i].Z = 0f;
        }

        var bands = new SweepBands();

        Assert.False(bands.TrySweep(swept, 40, min, max));
        Assert.False(bands.TrySweep(flatSwept, 200, flatMin, flatMax));
    }

    /// <summary>Boxes from a fixed seed, their indices sorted as the broad phase sorts them: by least X, then index.</summary>
    private static (int[] Swept, Vector3[] Min, Vector3[] Max) Boxes(int count, float spread, float size, int spanning, bool gridded)
    {
        var random = new RandomSource(7);
        var min = new Vector3[count];
        var max = new Vector3[count];
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            // For 400 boxes the side is 20 and a spread of 19 gives a spacing of 1, so boxes of
            // size 1 share exact faces with their neighbours.
            Vector3 centre = gridded
                ? new Vector3(i % side, 0f, i / side) * (spread / (side - 1))
                : new Vector3(random.Range(0f, spread), random.Range(0f, 2f), random.Range(0f, spread));
            Vector3 half = gridded ? new Vector3(size / 2f) : new Vector3(random.Range(0.1f, size), random.Range(0.1f, size), random.Range(0.1f, size)) / 2f;
            if (i < spanning)
            {
                // The random numbers for this box are already drawn, so changing how many boxes
                // span leaves the later ones as they were.
                half = new Vector3(spread, 0.5f, spread);
            }

            min[i] = centre - half;
            max[i] = centre + half;
        }

        // On the grid a whole column shares one least X, so the index has to settle the order of
        // the places.
        int[] swept = Enumerable.Range(0, count).OrderBy(i => min[i].X).ThenBy(i => i).ToArray();
        return (swept, min, max);
    }

    /// <summary>Every pair whose boxes overlap or touch, as places along X, first place first.</summary>
    private static uint[] AllOverlapping(int[] swept, int count, Vector3[] min, Vector3[] max)
    {
        var pairs = new List<uint>();
        for (int i = 0; i < count; i++)
        {
            for (int j = i + 1; j < count; j++)
            {
                int a = swept[i], b = swept[j];
                // The comparisons are strict, so boxes that share only a face, edge or corner
                // still count as a pair.
                bool apart = min[b].X > max[a].X || max[b].X < min[a].X || min[b].Y > max[a].Y || max[b].Y < min[a].Y
                    || min[b].Z > max[a].Z || max[b].Z < min[a].Z;
                if (!apart)
                {
                    // The first place fills the high 16 bits: places 1 and 3 give 65536 + 3 =
                    // 65539. Places must stay below 65536 for this to hold.
                    pairs.Add(((uint)i << 16) | (uint)j);
                }
            }
        }

        return pairs.ToArray();
    }
}
