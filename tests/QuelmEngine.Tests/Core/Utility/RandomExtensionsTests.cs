/*
 * These tests pin down how the Shuffle extension draws its numbers as well as what it returns.
 * Seeded Random objects show that arrays and lists are permuted alike, and CountingRandom, which
 * gives a fixed answer and records each bound it is asked for, shows the order of the draws.
 * Changing that order would change the result for a given seed.
 */
namespace QuelmEngine.Tests.Core.Utility;

public class RandomExtensionsTests
{
    [Fact]
    public void OneSeedGivesOnePermutation()
    {
        int[] first = Enumerable.Range(0, 20).ToArray();
        var second = Enumerable.Range(0, 20).ToList();
        // Random has its own Shuffle for arrays, which wins over an extension: arrays go through the class.
        RandomExtensions.Shuffle(new Random(42), first);
        new Random(42).Shuffle(second);

        Assert.Equal(first, second);
        Assert.NotEqual(Enumerable.Range(0, 20), first);
        // Sorting the result back to 0 to 19 proves that no element was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 20), first.Order());
    }

    [Fact]
    public void DrawsFromTheEndInFisherYatesOrder()
    {
        var list = new List<string> { "a", "b", "c" };
        var rng = new CountingRandom(0);
        rng.Shuffle(list);
        // k = 0 with n = 3 swaps 2 and 0, then k = 0 with n = 2 swaps 1 and 0.
        Assert.Equal(new[] { "b", "c", "a" }, list);
        // The last remaining element needs no draw, so three items ask for two numbers.
        Assert.Equal(new[] { 3, 2 }, rng.Bounds);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ShortListsDrawNothing(int length)
    {
        var rng = new CountingRandom(0);
        var list = Enumerable.Range(5, length).ToList();
        rng.Shuffle(list);
        RandomExtensions.Shuffle(rng, list.ToArray());
        Assert.Empty(rng.Bounds);
        Assert.Equal(Enumerable.Range(5, length), list);
    }

    /// <summary>
    /// It intercepts Next(int) alone, so the shuffle must draw through that overload for Bounds to
    /// be filled. The answer has to lie below each bound, which 0 does.
    /// </summary>
    private sealed class CountingRandom : Random
    {
        private readonly int _answer;

        public CountingRandom(int answer) => _answer = answer;

        public List<int> Bounds { get; } = new();

        public override int Next(int maxValue)
        {
            Bounds.Add(maxValue);
            return _answer;
        }
    }
}
