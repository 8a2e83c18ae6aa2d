/*
 * Checks the list and array helpers: picking ends and random elements, searching, looping,
 * copying, appending, removing and resizing. Tests that involve chance open a SeededRandom scope
 * around their draws from the shared source, so results repeat from run to run. Several helpers
 * exist in two classes or for typed and untyped lists, and those variants are checked side by
 * side. The tests also cover null lists and null callbacks, which some helpers accept and others
 * reject.
 */
using System.Collections;
using Platform.Diagnostics;
using Platform.Maths;

namespace QuelmEngine.Tests.Core.Utility;

public class CollectionExtensionsTests
{
    [Fact]
    public void EndsAndRandomPicksOfAnEmptyListAreTheDefaultWithoutADraw()
    {
        var empty = new List<string>();
        int drawAfterwards;
        using (new SeededRandom(3))
        {
            Assert.Null(empty.First());
            Assert.Null(empty.Last());
            Assert.Null(empty.GetRandom());
            Assert.Null(empty.GetRandom(doRemove: true));
            Assert.Null(empty.GetRandom("a"));
            // This is the first draw of the scope if none of the calls above used the random
            // source. It is compared with the first draw of a second scope with the same seed.
            drawAfterwards = RandomSource.Shared.Next(1000);
        }

        using (new SeededRandom(3))
        {
            Assert.Equal(RandomSource.Shared.Next(1000), drawAfterwards);
        }

        Assert.Equal(3, new[] { 1, 2, 3 }.Last());
        Assert.Equal(1, new[] { 1, 2, 3 }.First());
    }

    /// <summary>
    /// A row holds the list, the element to exclude and the possible picks, where null means that
    /// nothing is left. In the last row "a" occurs twice and stays possible, because only one
    /// position is excluded and not every equal element.
    /// </summary>
    public static TheoryData<string[], string, string?[]> Exclusions => new()
    {
        { new[] { "a" }, "a", new string?[] { null } },
        { new[] { "a", "b" }, "a", new string?[] { "b" } },
        { new[] { "a", "b", "c" }, "b", new string?[] { "a", "c" } },
        { new[] { "a", "b" }, "z", new string?[] { "a", "b" } },
        { new[] { "a", "b", "a" }, "a", new string?[] { "a", "b" } },
    };

    [Theory]
    [MemberData(nameof(Exclusions))]
    public void RandomPickExcludingOnePositionSpreadsOverTheOthers(string[] list, string excluding, string?[] possible)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        using (new SeededRandom(11))
        {
            for (int i = 0; i < 2000; i++)
            {
                // A dictionary key cannot be null, so a pick of nothing is counted under a marker
                // text.
                string key = list.GetRandom(excluding) ?? "<none>";
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }

        // Comparing the sorted keys proves two things: no excluded pick turned up, and no possible
        // one was missed.
        Assert.Equal(possible.Select(p => p ?? "<none>").Order(StringComparer.Ordinal), counts.Keys.Order(StringComparer.Ordinal));
        foreach (int count in counts.Values)
        {
            // The picks should be spread evenly. With two possible results the 2000 draws give
            // about 1000 each, and 850 to 1150 is accepted.
            Assert.InRange(count, 2000 / possible.Length - 150, 2000 / possible.Length + 150);
        }
    }

    [Fact]
    public void RandomPickWithRemoveTakesTheElementOut()
    {
        var list = new List<int> { 1, 2, 3 };
        using var random = new SeededRandom(5);
        int picked = list.GetRandom(doRemove: true);
        // The elements are distinct, so the absence of the picked value proves that this very
        // element was removed.
        Assert.DoesNotContain(picked, list);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void IndexOfAndContainsUseElementEquality()
    {
        IReadOnlyList<string?> list = new[] { "a", null, "b", "b" };
        // The string is built at run time to be a different instance with equal text, so a
        // comparison by reference would not find it. The result is the first of the two matches.
        Assert.Equal(2, list.IndexOf(new string('b', 1)));
        Assert.Equal(1, list.IndexOf(null));
        Assert.Equal(-1, list.IndexOf("z"));
        Assert.True(list.Contains("a"));
        Assert.False(list.Contains("z"));
    }

    /// <summary>
    /// The action adds to the list while it is being walked: 1 adds 3, 2 adds 4 and 3 adds 5, then
    /// the growth stops. A foreach loop would throw after the first addition.
    /// </summary>
    [Fact]
    public void StaticForEachOnAListReadsTheCountBeforeEveryStep()
    {
        var list = new List<int> { 1, 2 };
        var seen = new List<int>();
        CollectionExtensions.ForEach(list, n =>
        {
            seen.Add(n);
            if (n < 4)
            {
                list.Add(n + 2);
            }
        });

        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, seen);
        // A missing action is ignored and does not throw.
        CollectionExtensions.ForEach(list, null);
    }

    [Fact]
    public void StaticForEachOnAnArrayVisitsEveryElementAndIgnoresNoAction()
    {
        var seen = new List<int>();
        int[] array = { 4, 5, 6 };
        CollectionExtensions.ForEach(array, seen.Add);
        ReadOnlyListExtensions.ForEach(array, seen.Add);
        CollectionExtensions.ForEach(array, null);
        ReadOnlyListExtensions.ForEach(array, null);
        // Six entries, three from each class; the calls without an action add nothing.
        Assert.Equal(new[] { 4, 5, 6, 4, 5, 6 }, seen);
    }

    [Fact]
    public void FindAllWithoutAPredicateCopiesEveryElement()
    {
        var source = new List<int> { 1, 2, 3 };
        List<int> all = CollectionExtensions.FindAll(source, null);
        Assert.Equal(source, all);
        // The result must be a separate list, so that a caller can change it without touching the
        // source.
        Assert.NotSame(source, all);
        Assert.Equal(new[] { 1, 3 }, CollectionExtensions.FindAll(source, n => n % 2 == 1));
        Assert.Equal(new[] { 1, 2, 3 }, ReadOnlyListExtensions.FindAll(source, null));
        Assert.Equal(new[] { 2 }, ReadOnlyListExtensions.FindAll(source, n => n == 2));
    }

    /// <summary>
    /// The helpers return a new array and leave their input alone, although Add on a list normally
    /// changes it. The result has to be used, or the addition is lost.
    /// </summary>
    [Fact]
    public void AppendingMakesNewArrays()
    {
        var list = new List<int> { 1, 2 };
        int[] added = CollectionExtensions.Add(list, new[] { 3, 4 });
        Assert.Equal(new[] { 1, 2, 3, 4 }, added);
        Assert.Equal(new[] { 1, 2 }, list);
        Assert.Equal(new[] { 1, 2, 9 }, CollectionExtensions.Concat(list, new[] { 9 }));
        int[] array = { 7 };
        Assert.Equal(new[] { 7, 8 }, array.Push(8));
        Assert.Single(array);
    }

    /// <summary>
    /// Each entry removes one match from the front: the first 1 leaves 2, 1, 3, 1 and the second
    /// leaves 2, 3, 1. The 4 is not in the list and is passed over.
    /// </summary>
    [Fact]
    public void RemoveTakesTheFirstEqualElementPerEntry()
    {
        var list = new List<int> { 1, 2, 1, 3, 1 };
        CollectionExtensions.Remove(list, new[] { 1, 1, 4 });
        Assert.Equal(new[] { 2, 3, 1 }, list);
    }

    /// <summary>
    /// The rows cover a target that is longer than the source, one that is shorter, and an empty
    /// source, which must empty the target.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, new[] { 7, 8, 9, 10 })]
    [InlineData(new[] { 1, 2, 3 }, new[] { 9 })]
    [InlineData(new int[0], new[] { 5 })]
    public void CloneToMakesTheTargetEqual(int[] from, int[] into)
    {
        var typed = new List<int>(into);
        from.CloneTo(typed);
        Assert.Equal(from, typed);

        // The untyped overload gets its own target with the same starting content, so the typed
        // call before it has no influence.
        IList untyped = new ArrayList(into);
        ((IList)from).CloneTo(untyped);
        Assert.Equal(from, untyped.Cast<int>());
    }

    /// <summary>
    /// A null target makes the call do nothing, in the typed and the untyped version alike.
    /// </summary>
    [Fact]
    public void CloneToNoListLeavesTheSourceAsItWas()
    {
        var typed = new List<int> { 1, 2 };
        IList untyped = new ArrayList { 3 };

        typed.CloneTo(null);
        untyped.CloneTo(null);

        Assert.Equal(new[] { 1, 2 }, typed);
        Assert.Equal(new[] { 3 }, untyped.Cast<int>());
    }

    [Fact]
    public void SafeClearAcceptsNoList()
    {
        List<int>? none = null;
        // An extension method can be called on a null reference, so the helper itself has to deal
        // with null.
        none.SafeClear();
        var list = new List<int> { 1 };
        list.SafeClear();
        Assert.Empty(list);
    }

    [Fact]
    public void SetCountGrowsAndShrinksWithCallbacksInOrder()
    {
        var calls = new List<string>();
        IList list = new List<string?> { "a", "b" };
        // Growing from 2 to 5 calls the two add callbacks around each new element with its index,
        // 2 to 4. They are called in pairs, not all before and then all after.
        list.SetCount(5, "x", i => calls.Add("preAdd " + i), i => calls.Add("added " + i), null, null);
        Assert.Equal(new[] { "preAdd 2", "added 2", "preAdd 3", "added 3", "preAdd 4", "added 4" }, calls);
        Assert.Equal(new[] { "a", "b", "x", "x", "x" }, list.Cast<string>());

        calls.Clear();
        // Shrinking removes from the end, so the indexes run down from 4 to 2 and the elements
        // before them keep their positions.
        list.SetCount(2, null, null, null, i => calls.Add("preRemove " + i), i => calls.Add("removed " + i));
        Assert.Equal(new[] { "preRemove 4", "removed 4", "preRemove 3", "removed 3", "preRemove 2", "removed 2" }, calls);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void NegativeCountsThrowBeforeAnythingChanges()
    {
        IList list = new List<int> { 1, 2, 3 };
        // The callbacks fail the test if they run, so the count must be checked before the first
        // element is added or removed.
        var count = Assert.Throws<ArgumentOutOfRangeException>(() => list.SetCount(-1, 0, _ => Assert.Fail("added"), null, _ => Assert.Fail("removed"), null));
        Assert.Equal("count", count.ParamName);
        Assert.Equal(-1, count.ActualValue);
        // Only the start is compared, because .NET adds the parameter name and the actual value to
        // the message.
        Assert.StartsWith("expected non-negative value", count.Message, StringComparison.Ordinal);

        var atMost = Assert.Throws<ArgumentOutOfRangeException>(() => list.SetCountAtMost(-2, null, null));
        Assert.Equal("countAtMost", atMost.ParamName);
        Assert.Equal(-2, atMost.ActualValue);
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void MissingListsThrow()
    {
        IList? none = null;
        // SetCount has to report the same parameter name and message as the two methods for one
        // direction.
        foreach (Action call in new Action[]
        {
            () => none!.SetCountAtLeast(1, null, null, null),
            () => none!.SetCountAtMost(1, null, null),
            () => none!.SetCount(1, null, null, null, null, null),
        })
        {
            var error = Assert.Throws<ArgumentNullException>(call);
            Assert.Equal("list", error.ParamName);
            Assert.StartsWith("list is null", error.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// An array cannot change its length, so it is passed by ref and the variable receives a new
    /// one. Growing from 2 to 4 keeps a and b and fills the rest; shrinking to 1 keeps only a.
    /// </summary>
    [Fact]
    public void SetLengthKeepsThePrefixAndFillsTheRest()
    {
        string[]? array = new[] { "a", "b" };
        CollectionExtensions.SetLength(ref array, 4, "v", instantiateIfNull: false);
        Assert.Equal(new[] { "a", "b", "v", "v" }, array);
        CollectionExtensions.SetLength(ref array, 1, "v", instantiateIfNull: false);
        Assert.Equal(new[] { "a" }, array);

        string[]? none = null;
        // With instantiateIfNull a missing array is treated as empty, so all of its elements get
        // the fill value.
        CollectionExtensions.SetLength(ref none, 2, "n", instantiateIfNull: true);
        Assert.Equal(new[] { "n", "n" }, none);
    }

    /// <summary>
    /// Without permission to create an array, the call logs an error and returns normally; the
    /// caller still holds null afterwards and has to check for it.
    /// </summary>
    [Fact]
    public void SetLengthOfNoArrayWithoutInstantiatingLogsAndLeavesItMissing()
    {
        using CaptureLog log = Log.Capture();
        int[]? none = null;
        CollectionExtensions.SetLength(ref none, 3, 0, instantiateIfNull: false);
        Assert.Null(none);
        Assert.True(log.Contains(LogLevel.Error, "array is null"));
    }
}
