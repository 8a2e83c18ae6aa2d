/*
 * Checks the pooled line store through its public behaviour: which lines it keeps, which events it
 * raises and when a walk over it breaks. Most tests pass the store through Watched, which appends
 * "added ..." and "removed ..." entries to the shared _events list, so one ordered list shows both
 * the messages and the order of the events. xUnit builds a new instance of the class for each
 * test, so neither that list nor the framework world carries over. The world also collects the log
 * entries that failing handlers leave behind.
 */
using System.Collections;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Debug;

/// <summary>The pooled line store: recycling the oldest line, its events, what it keeps, and walking it.</summary>
public sealed class LogDataTests : IDisposable
{
    private readonly FrameworkWorld _framework = new();
    private readonly List<string> _events = new();

    public void Dispose() => _framework.Dispose();

    [Fact]
    public void A_full_pool_recycles_its_oldest_line_raising_removed_with_the_old_message_before_added()
    {
        // Room for three lines, so the fourth message forces a recycle. The part length of 100 is
        // longer than these messages and cuts nothing.
        LogData store = Watched(new LogData(3, 100));

        foreach (string message in new[] { "first", "second", "third", "fourth" })
        {
            store.OnLog(message, "stack of " + message, LogLevel.Message);
        }

        // The removal must come while the line still holds "first". If the pooled line were
        // overwritten before the event, the entry would read "removed fourth".
        Assert.Equal(new[] { "added first", "added second", "added third", "removed first", "added fourth" }, _events);
        Assert.Equal("fourth", store._pLastLine!._pFullMessage);
        Assert.Equal("stack of fourth", store._pLastLine._pStackTrace);
        Assert.Equal(new[] { "second", "third", "fourth" }, store.Select(l => l._pFullMessage));
    }

    /// <summary>
    /// With a limit of 4, ten characters give "0123", while texts of four or three characters come
    /// through whole. A negative limit gives an empty part, and a null message is stored as an
    /// empty string, as is the null stack trace.
    /// </summary>
    [Theory]
    [InlineData("0123456789", 4, "0123")]
    [InlineData("0123", 4, "0123")]
    [InlineData("012", 4, "012")]
    [InlineData("0123", -2, "")]
    [InlineData(null, 4, "")]
    public void The_part_message_is_the_message_cut_at_the_part_length(string? message, int partLength, string part)
    {
        var store = new LogData(2, partLength);

        store.OnLog(message, null, LogLevel.Warning);

        Assert.Equal((message ?? "", part, LogLevel.Warning, ""), (store._pLastLine!._pFullMessage, store._pLastLine._pPartMessage, store._pLastLine._pLogType, store._pLastLine._pStackTrace));
    }

    [Fact]
    public void The_filter_and_the_pause_keep_lines_out_and_reset_removes_every_line_oldest_first()
    {
        LogData store = Watched(new LogData(5, 10));
        // A line is kept when the filter returns true. This one turns away each warning by its
        // level and one message by its text.
        store._pLineFilter = (message, _, type) => type != LogLevel.Warning && message != "filtered";
        store.OnLog("kept", "", LogLevel.Message);
        store.OnLog("warned", "", LogLevel.Warning);
        store.OnLog("filtered", "", LogLevel.Error);
        store._pIsLoggingPaused = true;
        store.OnLog("paused", "", LogLevel.Message);
        store._pIsLoggingPaused = false;
        store.OnLog("kept too", "", LogLevel.Error);

        store.Reset();

        Assert.Equal(new[] { "added kept", "added kept too", "removed kept", "removed kept too" }, _events);
        Assert.Empty(store);
        Assert.Null(store._pLastLine);
        // Reset empties the store but leaves it usable, so a later message becomes its single
        // line.
        store.OnLog("after", "", LogLevel.Message);
        Assert.Equal(new[] { "after" }, store.Select(l => l._pFullMessage));
    }

    [Fact]
    public void A_walk_fails_when_the_store_changes_under_it_and_cannot_be_restarted()
    {
        var store = new LogData(2, 10);
        store.OnLog("one", "", LogLevel.Message);
        store.OnLog("two", "", LogLevel.Message);

        IEnumerator<LogData.ILine> walk = store.GetEnumerator();
        Assert.True(walk.MoveNext());
        // The store holds two lines and is full, so this call recycles "one" in the middle of the
        // walk. The next MoveNext has to throw instead of giving a reused line.
        store.OnLog("three", "", LogLevel.Message);

        Assert.Throws<InvalidOperationException>(() => walk.MoveNext());
        Assert.Throws<NotSupportedException>(() => ((IEnumerator)store.GetEnumerator()).Reset());
        // A second walk is needed because the first has already failed. It shows that Reset also
        // ends walks in progress.
        IEnumerator<LogData.ILine> reset = store.GetEnumerator();
        Assert.True(reset.MoveNext());
        store.Reset();
        Assert.Throws<InvalidOperationException>(() => reset.MoveNext());
    }

    [Fact]
    public void A_store_of_no_lines_keeps_nothing_and_raises_nothing()
    {
        LogData store = Watched(new LogData(0, 10));

        store.OnLog("lost", "", LogLevel.Message);
        store.Reset();

        Assert.Empty(_events);
        Assert.Empty(store);
        Assert.Null(store._pLastLine);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_handlers_and_the_line_survive()
    {
        var store = new LogData(1, 10);
        // The throwing handlers are attached before the recording ones, so entries in _events
        // prove that the calls went on past the exception.
        store._pOnLineAdded += _ => throw new InvalidOperationException("added broke");
        store._pOnLineRemoved += _ => throw new InvalidOperationException("removed broke");
        Watched(store);

        store.OnLog("one", "", LogLevel.Message);
        store.OnLog("two", "", LogLevel.Message);

        // With room for one line, "two" first removes "one" and is then added. That makes three
        // events, and each logs one exception from its throwing handler.
        Assert.Equal(new[] { "added one", "removed one", "added two" }, _events);
        Assert.Equal(new[] { "InvalidOperationException: added broke", "InvalidOperationException: removed broke", "InvalidOperationException: added broke" }, _framework.Log.TextsAt(LogLevel.Exception));
        Assert.Equal("two", store._pLastLine!._pFullMessage);
    }

    /// <summary>
    /// Returns the store it was given, so a test can create and watch it in one expression.
    /// </summary>
    private LogData Watched(LogData store)
    {
        store._pOnLineAdded += line => _events.Add("added " + line._pFullMessage);
        store._pOnLineRemoved += line => _events.Add("removed " + line._pFullMessage);
        return store;
    }
}
