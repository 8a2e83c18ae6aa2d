/*
 * Exercises a fixed-size ring of characters in which each entry is stored as a kind, a length and
 * its text, with an end mark after the newest. Tests fill a buffer through Store or the log
 * methods, then read it with ToString, replay it, or look at the raw characters. The framework
 * world supplies the clock for time stamps and catches what the buffer itself sends to the game
 * log, such as refusals and replays.
 */
using System.Globalization;
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Debug;

/// <summary>The ring of log entries: its layout, what survives a refill, and how entries are read back and replayed.</summary>
public sealed class LogBufferTests : IDisposable
{
    /// <summary>
    /// Moved by hand, so that time stamps are exact: 1.5 until a test changes it.
    /// </summary>
    private readonly ManualRealClock _clock = new() { Seconds = 1.5 };
    private readonly FrameworkWorld _framework;

    public LogBufferTests()
    {
        _framework = new FrameworkWorld(new WorldOptions { RealClock = _clock });
    }

    public void Dispose() => _framework.Dispose();

    /// <summary>
    /// Rows give size, time stamps, entries, expected text and number dropped; the letter before
    /// the colon picks the kind. An entry costs its text plus three characters, and the end mark
    /// one more. In the row with 26 x's, the y's replace the x's and take 29; "z" then needs 3 + 1
    /// + 1 = 5 with the mark, 34 in all, so the y's go too.
    /// </summary>
    public static TheoryData<LogBuffer.EBufferSize, bool, string[], string, int> Stored => new()
    {
        // 28 characters and the entry's four fill a 32-character buffer exactly.
        { LogBuffer.EBufferSize.TEST, false, ["M:" + new string('a', 28)], new string('a', 28) + "\n", 0 },
        { LogBuffer.EBufferSize.TEST, false, ["M:one", "W:two", "E:three"], "one\nWARN: two\nERROR: three\n", 0 },
        // The second entry runs past the buffer's end and back to its start.
        { LogBuffer.EBufferSize.TEST, false, ["M:" + new string('a', 20), "W:0123456789"], "WARN: 0123456789\n", 1 },
        { LogBuffer.EBufferSize.TEST, false, ["M:aaaaaa", "M:bbbbbb", "M:cccccc", "M:dddddd", "E:eeeeee"], "cccccc\ndddddd\nERROR: eeeeee\n", 2 },
        { LogBuffer.EBufferSize.TEST, false, ["M:" + new string('x', 26), "M:" + new string('y', 26), "M:z"], "z\n", 2 },
        { LogBuffer.EBufferSize.TEST, true, ["W:ab", "M:cd"], "WARN: @1.5: ab\n@1.5: cd\n", 0 },
        { LogBuffer.EBufferSize._1K, false, ["M:", "W:"], "\nWARN: \n", 0 },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void Entries_read_back_oldest_first_after_the_oldest_were_dropped_to_make_room(
        LogBuffer.EBufferSize size, bool timeStamps, string[] entries, string expected, int dropped)
    {
        var buffer = new LogBuffer(size, timeStamps);
        foreach (string entry in entries)
        {
            Store(buffer, entry);
        }

        Assert.Equal(expected, buffer.ToString());
        Assert.Equal(dropped, buffer._dropCount);
        // Reads a second time to show that reading neither consumes nor changes the entries.
        Assert.Equal(expected, buffer.ToString());
        Assert.Empty(_framework.Log.Entries);
    }

    [Fact]
    public void A_warning_lies_as_its_kind_two_length_characters_and_its_text_with_the_end_mark_after_it()
    {
        var buffer = new LogBuffer(LogBuffer.EBufferSize.TEST);

        buffer.LogWarning("abc");

        // The length 3 is split over two characters, high part first. The entry takes 3 + 3 = 6
        // characters, so the end mark sits at index 6, which is also where the next entry will
        // start.
        Assert.Equal(new[] { 'W', '\0', '\u0003', 'a', 'b', 'c', 'N' }, buffer._buffer[..7]);
        Assert.Equal(6, buffer._nextEntryPos);
    }

    [Fact]
    public void An_entry_that_cannot_fit_an_empty_buffer_is_refused_with_an_error_and_nothing_changes()
    {
        var buffer = new LogBuffer(LogBuffer.EBufferSize.TEST);
        buffer.Log("kept");
        // A copy is needed: _buffer is the live array, and comparing it with itself would hide a
        // change.
        char[] before = buffer._buffer.ToArray();

        // 29 characters and the four extra make 33, one more than the buffer holds, even if
        // everything in it were dropped.
        buffer.Log(new string('a', 29));
        new LogBuffer(LogBuffer.EBufferSize.ZERO).LogError("x");

        Assert.Equal(new[] { "[LogBuffer] message too long", "[LogBuffer] message too long" }, _framework.Log.TextsAt(LogLevel.Error));
        Assert.Equal(before, buffer._buffer);
        Assert.Equal("kept\n", buffer.ToString());
    }

    [Fact]
    public void A_time_stamp_is_the_real_time_in_the_invariant_culture_and_a_none_message_is_stored_empty()
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a stamp formatted in the current culture would read
        // 1,5. The finally block puts the old culture back for whatever runs next on this thread.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var buffer = new LogBuffer(LogBuffer.EBufferSize._1K, isShowTimeStamp: true);
            buffer.Log(null, context: new object());
            // The first entry still reads 1.5 after this change, so the stamp is fixed when the
            // entry is logged, not when it is read.
            _clock.Seconds = 12.25;
            buffer.LogError("late");

            Assert.Equal("@1.5: \nERROR: @12.25: late\n", buffer.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData(null, true, new[] { "one", "two", "three" })]
    [InlineData("[Replay] ", false, new[] { "[Replay] one", "[Replay] two", "[Replay] three" })]
    public void Dumping_replays_each_entry_at_its_severity_behind_the_prefix_and_clears_when_asked(
        string? prefix, bool clear, string[] expected)
    {
        var buffer = new LogBuffer(LogBuffer.EBufferSize._1K);
        buffer.Log("one");
        buffer.LogWarning("two");
        buffer.LogError("three");

        buffer.DumpToKelvraLog(prefix, clear);

        Assert.Equal(expected, _framework.Log.Texts);
        Assert.Equal(new[] { LogLevel.Message, LogLevel.Warning, LogLevel.Error }, _framework.Log.Entries.Select(e => e.Level));
        // Without clearing, the buffer reads as before and without the prefix, which is added only
        // to the replayed lines.
        Assert.Equal(clear ? "" : "one\nWARN: two\nERROR: three\n", buffer.ToString());
    }

    [Fact]
    public void Each_kind_goes_to_its_own_function_and_a_missing_function_skips_its_kind()
    {
        var buffer = new LogBuffer(LogBuffer.EBufferSize._1K);
        buffer.Log("m1");
        buffer.LogError("e1");
        buffer.LogWarning("w1");
        buffer.Log("m2");
        var seen = new List<string>();

        // The functions stand in the order message, warning, error. The null one skips w1, yet the
        // walk still steps over that entry and reaches m2.
        buffer.ForEachEntry(t => seen.Add("M " + t), null, t => seen.Add("E " + t));

        Assert.Equal(new[] { "M m1", "E e1", "M m2" }, seen);
    }

    /// <summary>
    /// The kind is the first character and the text starts at index 2, after the colon; any letter
    /// but W or E is stored as a plain message.
    /// </summary>
    private static void Store(LogBuffer buffer, string entry)
    {
        string text = entry[2..];
        switch (entry[0])
        {
            case 'W':
                buffer.LogWarning(text);
                break;
            case 'E':
                buffer.LogError(text);
                break;
            default:
                buffer.Log(text);
                break;
        }
    }
}
