/*
 * Checks what Log.MessageReceived hands to handlers, and that handlers or sinks which log or throw
 * cannot set off an endless loop. The constructor opens a capture sink and subscribes Hear, giving
 * two views of the same traffic: _sinks for what sinks receive and _heard for what handlers
 * receive. Subscriptions and the stack trace switch are static state on Log, so Dispose undoes
 * them and tests remove their extra handlers and sinks in finally blocks.
 */
using System.Runtime.CompilerServices;
using Platform.Diagnostics;

namespace Platform.Tests.Logging;

/// <summary>The log-message callback: what a handler is given, and what happens when a handler logs or throws.</summary>
public sealed class LogCallbackTests : IDisposable
{
    /// <summary>
    /// Filled by Hear in the order of delivery, which tests rely on when they index it or take the
    /// first entries.
    /// </summary>
    private readonly List<(string Text, string Stack, LogLevel Level)> _heard = new();
    private readonly CaptureLog _sinks;

    public LogCallbackTests()
    {
        new World().MakeCurrent();
        _sinks = Log.Capture();
        Log.MessageReceived += Hear;
    }

    public void Dispose()
    {
        Log.MessageReceived -= Hear;
        // The traced-entry test turns this on for some rows, and being static it would carry over
        // into later tests.
        Log.CaptureStackTraces = false;
        _sinks.Dispose();
    }

    /// <summary>
    /// The flag is the value given to CaptureStackTraces. Errors and assertions must carry a stack
    /// even with it off; warnings and messages need it on.
    /// </summary>
    public static TheoryData<LogLevel, bool> TracedEntries => new()
    {
        { LogLevel.Error, false },
        { LogLevel.Assertion, false },
        { LogLevel.Warning, true },
        { LogLevel.Message, true },
    };

    [Theory]
    [MemberData(nameof(TracedEntries))]
    public void The_second_line_of_a_traced_entry_names_the_method_that_logged(LogLevel level, bool captureAll)
    {
        Log.CaptureStackTraces = captureAll;

        LogFromHere(level);

        (string text, string stack, LogLevel heardLevel) = Assert.Single(_heard);
        Assert.Equal(("from here", level), (text, heardLevel));
        string[] lines = stack.Split('\n');
        // The stack starts with Log's own method and the caller comes next, so anything that adds
        // a frame inside Log moves the caller off the second line.
        Assert.Contains("Platform.Diagnostics.Log.", lines[0], StringComparison.Ordinal);
        Assert.Contains(nameof(LogFromHere), lines[1], StringComparison.Ordinal);
        Assert.Equal(stack, Assert.Single(_sinks.Entries).StackTrace);
    }

    [Fact]
    public void Messages_and_warnings_carry_no_stack_text_unless_asked_and_an_exception_carries_its_own()
    {
        Log.Info("plain");
        Log.Warning("careful");
        var thrown = new InvalidOperationException("broken");
        Log.Exception(thrown);

        Assert.Equal(new[] { "", "" }, _heard.Take(2).Select(h => h.Stack));
        // An exception's stack text is its ToString. This one was created but not thrown, so that
        // text holds its type and message without any frames.
        Assert.Equal((thrown.ToString(), LogLevel.Exception), (_heard[2].Stack, _heard[2].Level));
    }

    [Fact]
    public void What_a_handler_logs_reaches_the_sinks_but_no_handler()
    {
        var second = new List<string>();
        // Logs from inside a handler. If that entry were handed to handlers, Echo would answer
        // itself without end, so only the sinks may get it.
        void Echo(string text, string stack, LogLevel level) => Log.Warning("echo of " + text);
        void Second(string text, string stack, LogLevel level) => second.Add(text);
        Log.MessageReceived += Echo;
        Log.MessageReceived += Second;
        try
        {
            Log.Info("original");
        }
        finally
        {
            Log.MessageReceived -= Echo;
            Log.MessageReceived -= Second;
        }

        Assert.Equal(new[] { "original", "echo of original" }, _sinks.Texts);
        // Hear was subscribed before Echo and Second after it, so handlers on both sides are shown
        // not to receive the echo.
        Assert.Equal(new[] { "original" }, _heard.Select(h => h.Text));
        Assert.Equal(new[] { "original" }, second);
    }

    [Fact]
    public void A_throwing_handler_is_reported_through_the_sinks_as_an_exception_and_the_next_handler_still_runs()
    {
        var after = new List<string>();
        // Subscribed between Hear and After, so the test covers a handler that runs before the
        // failure and one that runs after it.
        void Throw(string text, string stack, LogLevel level) => throw new InvalidOperationException("handler broke");
        void After(string text, string stack, LogLevel level) => after.Add(text);
        Log.MessageReceived += Throw;
        Log.MessageReceived += After;
        try
        {
            Log.Info("one");
            Log.Info("two");
        }
        finally
        {
            Log.MessageReceived -= Throw;
            Log.MessageReceived -= After;
        }

        Assert.Equal(new[] { "one", "two" }, after);
        Assert.Equal(2, _sinks.TextsAt(LogLevel.Exception).Count(t => t == "InvalidOperationException: handler broke"));
        // The exception reports reach the sinks but not the handlers, so only the two messages are
        // heard.
        Assert.Equal(new[] { "one", "two" }, _heard.Select(h => h.Text));
    }

    [Fact]
    public void What_a_sink_logs_is_dropped()
    {
        // This sink logs on each Write. Were its own entry delivered, it would be written to again
        // and loop, so "once" must stay the only entry.
        var talkative = new TalkativeSink();
        Log.AddSink(talkative);
        try
        {
            Log.Info("once");
        }
        finally
        {
            Log.RemoveSink(talkative);
        }

        Assert.Equal(new[] { "once" }, _sinks.Texts);
        Assert.Equal(new[] { "once" }, _heard.Select(h => h.Text));
    }

    /// <summary>
    /// NoInlining keeps this method as its own stack frame. If it were folded into its caller, the
    /// second stack line would name the test instead.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LogFromHere(LogLevel level)
    {
        switch (level)
        {
            case LogLevel.Error:
                Log.Error("from here");
                break;
            case LogLevel.Assertion:
                Log.Assertion("from here");
                break;
            case LogLevel.Warning:
                Log.Warning("from here");
                break;
            default:
                Log.Info("from here");
                break;
        }
    }

    private void Hear(string text, string stack, LogLevel level) => _heard.Add((text, stack, level));

    private sealed class TalkativeSink : ILogSink
    {
        public void Write(in LogEntry entry) => Log.Info("the sink speaks");
    }
}
