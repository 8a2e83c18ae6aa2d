/*
 * Checks SoundFacadePool by itself: which voice it hands out, which one it gives up when full, and
 * how voices come back. Voices move between a free list, used from its end, and a list of used
 * ones kept in order of use, which UsedAt reads. Load gives a voice the priority that later
 * requests are compared with. AssertInvariant is shared with the re-entrancy tests.
 */
using System.Numerics;

namespace QuelmEngine.Tests.Presentation.Sound;

public sealed class SoundFacadePoolTests : IDisposable
{
    /// <summary>
    /// The service stays unstarted because the pools under test are built directly.
    /// </summary>
    private readonly SoundWorld _world = new(start: false);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_new_pool_hands_out_from_the_top_and_a_returned_voice_comes_next()
    {
        var pool = new SoundFacadePool(4, "Test");
        int[] first = Enumerable.Range(0, 4).Select(_ => IndexOf(pool, pool.GetFreeElement(0)!)).ToArray();
        Assert.Equal(new[] { 3, 2, 1, 0 }, first);

        pool.ReturnToPool(pool.ElementAt(2));

        Assert.Same(pool.ElementAt(2), pool.GetFreeElement(0));
    }

    /// <summary>
    /// The voices have priorities 5, 2, 2, 7 in order of use. The lowest is 2 and its oldest holder
    /// is at index 1, so requests 3 and 9 take that one. Request 2 gets nothing because equal
    /// priority is not enough.
    /// </summary>
    public static TheoryData<int, int?> Steals => new()
    {
        // request priority, index in use order of the voice it takes (none: nothing)
        { 3, 1 },
        { 2, null },
        { 9, 1 },
        { 1, null },
    };

    [Theory]
    [MemberData(nameof(Steals))]
    public void A_full_pool_gives_the_oldest_voice_of_the_lowest_priority_strictly_below_the_request(int request, int? stolenOrder)
    {
        var pool = new SoundFacadePool(4, "Test");
        foreach (int priority in new[] { 5, 2, 2, 7 })
        {
            Load(pool.GetFreeElement(0)!, priority);
        }

        // Taken before the request, so that the comparison at the end shows the request itself
        // left the order of use unchanged.
        SoundFacadePooledElement[] inUse = Enumerable.Range(0, 4).Select(pool.UsedAt).ToArray();

        SoundFacadePooledElement? got = pool.GetFreeElement(request);

        Assert.Same(stolenOrder is { } order ? inUse[order] : null, got);
        Assert.Equal(inUse, Enumerable.Range(0, 4).Select(pool.UsedAt));
    }

    [Fact]
    public void Returning_keeps_the_order_of_the_others_and_every_voice_is_free_or_in_use()
    {
        var pool = new SoundFacadePool(5, "Test");
        SoundFacadePooledElement a = pool.GetFreeElement(0)!;
        SoundFacadePooledElement b = pool.GetFreeElement(0)!;
        SoundFacadePooledElement c = pool.GetFreeElement(0)!;
        AssertInvariant(pool);

        pool.ReturnToPool(b);
        AssertInvariant(pool);
        Assert.Equal(new[] { a, c }, new[] { pool.UsedAt(0), pool.UsedAt(1) });

        // Returning a voice that is already free must change nothing; a second entry in the free
        // list would let two callers share one voice.
        pool.ReturnToPool(b);
        AssertInvariant(pool);
        Assert.Equal(2, pool._pUsedCount);

        pool.ReturnToPool(a);
        pool.ReturnToPool(c);
        AssertInvariant(pool);
        Assert.Equal(0, pool._pUsedCount);
    }

    [Fact]
    public void The_report_of_a_fresh_pool_lists_its_free_voices_by_name()
    {
        var pool = new SoundFacadePool(2, "Looping");

        Assert.Equal("Unused Elements\nLoopingSFXPool0\nLoopingSFXPool1\n\n\nUsed Elements\n", pool.ReportPools());
    }

    [Fact]
    public void A_pool_of_size_zero_gives_nothing()
    {
        var pool = new SoundFacadePool(0, "Empty");

        Assert.Null(pool.GetFreeElement(100));
    }

    /// <summary>
    /// The counts must add up to the pool size, and the report must name that many different
    /// voices. A voice listed as both free and used shows up as a repeated name, and a lost one as
    /// a missing name.
    /// </summary>
    internal static void AssertInvariant(SoundFacadePool pool)
    {
        Assert.Equal(pool._pPoolSize, pool._pFreeCount + pool._pUsedCount);
        string[] report = pool.ReportPools().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string[] names = report.Where(l => l.Contains("SFXPool", StringComparison.Ordinal)).ToArray();
        Assert.Equal(names.Length, names.Distinct().Count());
        Assert.Equal(pool._pPoolSize, names.Length);
    }

    private static void Load(SoundFacadePooledElement voice, int priority)
    {
        SoundFacadeSoundEffectInfo info = SoundWorld.Group("P" + priority, 1f);
        info.poolPriority = priority;
        voice.LoadAudio(info, 0f, null, null, null, new SoundSpawnBehaviourBase(), Vector3.Zero);
    }

    /// <summary>
    /// Finds the slot by reference and throws if the element does not belong to the pool.
    /// </summary>
    private static int IndexOf(SoundFacadePool pool, SoundFacadePooledElement element) =>
        Enumerable.Range(0, pool._pPoolSize).First(i => ReferenceEquals(pool.ElementAt(i), element));
}
