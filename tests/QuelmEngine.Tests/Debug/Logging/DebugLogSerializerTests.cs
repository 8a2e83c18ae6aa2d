/*
 * Checks the exact bytes of the log file and the moments at which they reach the disk. Each test
 * starts a writer in its own folder, logs through Log or straight through OnLog, and reads the
 * file back. Plain records wait for a frame step, so tests of content step first, while tests of
 * exceptions, shutdown, destruction and reset read without one. The writer is tied to static
 * state, which is why only one can be active and why a framework reset matters.
 */
using System.Text;
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Debug;

/// <summary>The log file's records, byte for byte, and the file's life from the writer's creation to its last record.</summary>
public sealed class DebugLogSerializerTests : IDisposable
{
    private const string CRLF = "\r\n";

    private readonly LogFileFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, string?, LogLevel, string> Records => new()
    {
        // The stack line is the second line of the stack text.
        { "msg", "A\nB\nC", LogLevel.Message, "msg" + CRLF + "B" + CRLF + CRLF },
        { "msg", null, LogLevel.Error, "msg" + CRLF + CRLF },
        { "msg", "", LogLevel.Warning, "msg" + CRLF + CRLF },
        { "msg", "only one line", LogLevel.Error, "msg" + CRLF + CRLF },
        { "msg", "A\n\nC", LogLevel.Assertion, "msg" + CRLF + CRLF },
        { "msg", "A\nB", LogLevel.Debug, "msg" + CRLF + "B" + CRLF + CRLF },
        { "first\nsecond", "A\nB", LogLevel.Message, "first\nsecond" + CRLF + "B" + CRLF + CRLF },
        { "boom", "Boom: it broke\n   at Thrower()", LogLevel.Exception, "boom" + CRLF + "   at Thrower()" + CRLF + CRLF + "Exception detected! Flushing log file!" + CRLF + CRLF },
        { "Café ✓ \ud800", null, LogLevel.Message, "Café ✓ \ufffd" + CRLF + CRLF },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_is_the_message_an_optional_stack_line_and_an_empty_line_in_utf8_without_a_byte_order_mark(
        string message, string? stack, LogLevel type, string expected)
    {
        DebugLogSerializer writer = _folder.StartWriter();

        // Called directly instead of through Log, so that the test decides the stack text.
        writer.OnLog(message, stack!, type);
        _folder.Framework.Step();

        // Compares bytes, because reading the file as text could silently swallow a byte order
        // mark.
        Assert.Equal(new UTF8Encoding(false).GetBytes(expected), _folder.Bytes());
    }

    [Fact]
    public void The_file_is_recreated_at_each_start_and_holds_only_lines_logged_after_the_writer_was_created()
    {
        // Far longer than the new record, so a file opened without being emptied would keep a tail
        // of these characters.
        File.WriteAllText(_folder.LogFile, new string('x', 5000));
        Log.Info("before the writer");

        _folder.StartWriter();
        Log.Info("after the writer");
        _folder.Framework.Step();

        Assert.Equal("after the writer" + CRLF + CRLF, _folder.Text());
        Assert.Equal(_folder.DataFolder + "/" + DebugLogSerializer.LOG_FILE_NAME, DebugLogSerializer._pLogFilePath);
        // The path goes to the game log but is absent from the file text checked above, so the
        // file does not record its own announcement.
        Assert.Single(_folder.Framework.Log.Texts, t => t == "[DebugLogSerializer] Log file path: " + DebugLogSerializer._pLogFilePath);
    }

    [Fact]
    public void An_exception_and_its_follower_are_on_disk_at_once_while_a_plain_line_waits_for_the_frame()
    {
        _folder.StartWriter();
        _folder.Framework.Step();

        Log.Info("waits");
        Assert.Empty(_folder.Bytes());

        // No step follows: the exception's flush must also carry out the line still waiting, and
        // in its original order.
        Log.Exception(new InvalidOperationException("broken"));
        // Only the start and the end are pinned, which leaves room between them for a stack line.
        Assert.StartsWith("waits" + CRLF + CRLF + "InvalidOperationException: broken" + CRLF, _folder.Text(), StringComparison.Ordinal);
        Assert.EndsWith(CRLF + CRLF + "Exception detected! Flushing log file!" + CRLF + CRLF, _folder.Text(), StringComparison.Ordinal);
    }

    [Fact]
    public void Losing_focus_writes_the_pause_record_and_flushes_but_a_minimise_alone_does_not()
    {
        _folder.StartWriter();
        _folder.Framework.Step();
        _folder.World.Lifecycle.ReportWindow(minimised: true, focused: true);
        _folder.Framework.Step();
        Assert.Empty(_folder.Bytes());

        // The window was minimised already, so the lost focus is the only change and must be what
        // writes the record.
        _folder.World.Lifecycle.ReportWindow(minimised: true, focused: false);
        _folder.Framework.Step();

        Assert.Equal("Application was paused!" + CRLF + CRLF, _folder.Text());
    }

    [Fact]
    public void A_quit_ends_the_file_with_its_closing_record_and_the_destruction_that_follows_adds_nothing()
    {
        _folder.StartWriter();
        Log.Info("playing");

        // No frame is stepped, so the shutdown itself has to write out the waiting line before the
        // closing record.
        _folder.World.Shutdown();
        Log.Info("after the end");

        Assert.Equal("playing" + CRLF + CRLF + "External Message Handler destroyed [application quit]" + CRLF + CRLF, _folder.Text());
    }

    [Fact]
    public void Destroying_the_writer_closes_the_file_with_its_own_reason_and_stops_listening()
    {
        DebugLogSerializer writer = _folder.StartWriter();

        writer.Owner.DestroyNow();
        Log.Info("after the writer");
        // Goes past the log subscription, so the closed writer itself has to ignore the call.
        writer.OnLog("straight in", "", LogLevel.Message);

        Assert.Equal("External Message Handler destroyed [component destroyed]" + CRLF + CRLF, _folder.Text());
    }

    [Fact]
    public void A_framework_reset_closes_the_live_writers_file_and_lets_a_new_writer_start()
    {
        _folder.StartWriter();
        Log.Info("first run");

        FrameworkStatics.ResetAll();
        Log.Info("between runs");

        Assert.Equal("first run" + CRLF + CRLF + "External Message Handler destroyed [framework reset]" + CRLF + CRLF, _folder.Text());
        Assert.Equal("", DebugLogSerializer._pLogFilePath);
        // Starts in the same folder: the reset freed the place of the active writer, and the
        // recreated file no longer holds the first run.
        _folder.StartWriter();
        Log.Info("second run");
        _folder.Framework.Step();
        Assert.Equal("second run" + CRLF + CRLF, _folder.Text());
    }

    [Fact]
    public void A_second_writer_stays_idle_and_leaves_the_first_ones_file_alone()
    {
        _folder.StartWriter();
        Log.Info("kept");
        _folder.Framework.Step();

        DebugLogSerializer second = _folder.StartWriter();
        Log.Info("once");
        // An idle writer must not add a closing record to the first writer's file or close it.
        second.FinaliseLog("second");
        _folder.Framework.Step();

        const string idle = "[DebugLogSerializer] Another log writer is already active; this one stays idle";
        // The idle warning is itself a log line, so the first writer records it. The word "once"
        // appears a single time because the second writer does not listen.
        Assert.Equal("kept" + CRLF + CRLF + idle + CRLF + CRLF + "once" + CRLF + CRLF, _folder.Text());
        Assert.Single(_folder.Framework.Log.Entries, e => e.Level == LogLevel.Warning && e.Text == idle);
    }
}
