/*
 * These tests check that ReadOnlyListWrapper is a live view and not a copy. It wraps either a list
 * or a function that returns one, and reads go to the current list at each call. The write members
 * of IList throw, each with its own text, and leave the wrapped list as it was.
 */
namespace QuelmEngine.Tests.Core.Utility;

public class ReadOnlyListWrapperTests
{
    [Fact]
    public void FollowsWhicheverListItsFunctionReturns()
    {
        var small = new List<int> { 1 };
        var large = new List<int> { 1, 2, 3 };
        IList<int> current = small;
        // The lambda captures the variable and not its value, so assigning current later switches
        // the view to the other list.
        var view = new ReadOnlyListWrapper<int>(() => current);

        Assert.Single(view);
        current = large;
        Assert.Equal(3, view.Count);
        Assert.Equal(3, view[2]);
        bool containsTwo = view.Contains(2);
        Assert.True(containsTwo);
        Assert.Equal(1, view.IndexOf(2));
        large.Add(4);
        Assert.Equal(new[] { 1, 2, 3, 4 }, view);
        Assert.True(view.IsReadOnly);
    }

    [Fact]
    public void ADirectListIsReadAtEveryCall()
    {
        var list = new List<string> { "a" };
        var view = new ReadOnlyListWrapper<string>(list);
        list.Add("b");
        var copy = new string[3];
        view.CopyTo(copy, 1);
        // Copying starts at index 1, so slot 0 stays null. The "b" added after wrapping is
        // included.
        Assert.Equal(new[] { null, "a", "b" }, copy);
        Assert.Same(list, view._pWrappedList);
    }

    [Fact]
    public void WritesThrowWithTheirTexts()
    {
        IList<int> view = new ReadOnlyListWrapper<int>(new List<int> { 1 });
        var writes = new (Action Write, string Text)[]
        {
            (() => view[0] = 2, "Cannot set item in readonly list"),
            (() => view.Add(2), "Cannot add item in readonly list"),
            (() => view.Clear(), "Cannot clear items in readonly list"),
            (() => view.Insert(0, 2), "Cannot insert item in readonly list"),
            (() => view.Remove(1), "Cannot remove item in readonly list"),
            (() => view.RemoveAt(0), "Cannot remove item in readonly list"),
        };

        foreach ((Action write, string text) in writes)
        {
            // Assert.Throws wants exactly this exception type; a derived one or
            // NotSupportedException would fail.
            Assert.Equal(text, Assert.Throws<NotImplementedException>(write).Message);
        }

        Assert.Equal(new[] { 1 }, view);
    }
}
