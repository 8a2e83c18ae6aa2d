using Platform.Physics;

namespace Platform.Tests.Physics;

public class WarmStartPoolTests
{
    /// <summary>
    /// Steps as the pair keys whose contacts stored a record on each (comma-separated, one letter a pair), and the
    /// pairs whose records must still be held after the last step's drop.
    /// </summary>
    public static TheoryData<string, string> Steps => new()
    {
        { "abc,c,", "" },
        { "abc,c,c", "c" },
        { "abc,ab,b", "b" },
        { "abcd,bd,d,d", "d" },
        { "ab,,ab", "ab" },
        { "abc,c,,de,ce", "ce" },
        { "abcdef,af,,bcde,bcde", "bcde" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_record_is_held_while_its_pair_stores_each_step_and_never_handed_to_two_pairs(string steps, string held)
    {
        var pool = new WarmStartPool();
        var last = new Dictionary<char, WarmStartCache>();
        string[] used = steps.Split(',');
        for (int step = 1; step <= used.Length; step++)
        {
            var handedOut = new HashSet<WarmStartCache>(ReferenceEqualityComparer.Instance);
            foreach (char pair in used[step - 1])
            {
                WarmStartCache cache = pool.For(pair, step);
                Assert.True(handedOut.Add(cache), $"step {step}: pair {pair} got a record another pair holds");
                // What the solver's store does for a pair that touched this step.
                cache.Stamp = step;
                cache.Count = 1;
                last[pair] = cache;
            }

            pool.DropUnused(step);
        }

        string kept = string.Concat(last.Keys.Order().Where(pair =>
        {
            WarmStartCache cache = pool.For(pair, used.Length + 1);
            return ReferenceEquals(cache, last[pair]) && cache.Count == 1;
        }));
        Assert.Equal(held, kept);
    }
}
