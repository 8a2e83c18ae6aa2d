using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Platform.Diagnostics;

/// <summary>
/// The process-wide log. Entries raised on the main thread reach the sinks, then the <see cref="MessageReceived"/>
/// handlers, at once; entries raised on other threads wait in a queue until the main thread drains it (the frame loop
/// does so every frame). An entry raised by a handler reaches the sinks but no handler; one raised by a sink is dropped.
/// </summary>
public static class Log
{
    private static readonly object _sinksLock = new();

    // Replaced whole under the lock, so a message on any thread walks a complete list without taking it.
    private static volatile ILogSink[] _sinks = { new ConsoleLogSink() };
    private static readonly System.Collections.Concurrent.ConcurrentQueue<LogEntry> _fromOtherThreads = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;
    private static Delivery _delivering;

    private enum Delivery
    {
        None,
        ToSinks,
        ToHandlers,
    }

    /// <summary>Whether <see cref="Debug"/> entries are kept; noisy per-step lines use that level.</summary>
    public static bool DebugEnabled { get; set; }

    /// <summary>When true, stack traces are captured for every entry, not only for errors and exceptions.</summary>
    public static bool CaptureStackTraces { get; set; }

    /// <summary>
    /// Raised for every entry after the sinks, with (text, stack trace, level), each handler under its own guard. The
    /// stack trace of an error or assertion starts with the log call itself, so its second line names the method that
    /// logged; other entries carry none unless <see cref="CaptureStackTraces"/> is on.
    /// </summary>
    public static event Action<string, string, LogLevel>? MessageReceived;

    /// <summary>Makes the calling thread the main thread: entries from any other thread are queued.</summary>
    public static void BindMainThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    public static void AddSink(ILogSink sink)
    {
        lock (_sinksLock)
        {
            if (!_sinks.Contains(sink))
            {
                _sinks = [.. _sinks, sink];
            }
        }
    }

    public static void RemoveSink(ILogSink sink) => RemoveSinks(s => ReferenceEquals(s, sink));

    /// <summary>Removes the console sink, for runs whose output is read by a program.</summary>
    public static void RemoveConsole() => RemoveSinks(static s => s is ConsoleLogSink);

    private static void RemoveSinks(Func<ILogSink, bool> match)
    {
        lock (_sinksLock)
        {
            _sinks = _sinks.Where(s => !match(s)).ToArray();
        }
    }

    /// <summary>Attaches a capture sink for a test; dispose it to detach.</summary>
    public static CaptureLog Capture()
    {
        var capture = new CaptureLog();
        AddSink(capture);
        return capture;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(string text, object? context = null) => Write(LogLevel.Message, text, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(string text, object? context = null) => Write(LogLevel.Warning, text, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(string text, object? context = null) => Write(LogLevel.Error, text, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assertion(string text, object? context = null) => Write(LogLevel.Assertion, text, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Debug(string text, object? context = null)
    {
        if (DebugEnabled)
        {
            Write(LogLevel.Debug, text, context);
        }
    }

    public static void Exception(Exception exception, object? context = null)
    {
        string text = $"{exception.GetType().Name}: {exception.Message}";
        Emit(new LogEntry(LogLevel.Exception, text, exception.ToString(), context));
    }

    /// <summary>Delivers entries that other threads raised. Called by the frame loop on the main thread.</summary>
    public static void DrainQueued()
    {
        if (Environment.CurrentManagedThreadId != _mainThreadId)
        {
            return;
        }

        while (_fromOtherThreads.TryDequeue(out LogEntry entry))
        {
            Deliver(entry);
        }
    }

    // Not inlined, so skipping this one frame leaves the public log call first in the trace.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Write(LogLevel level, string text, object? context)
    {
        bool wantTrace = CaptureStackTraces || level is LogLevel.Error or LogLevel.Assertion;
        string trace = wantTrace ? new StackTrace(1, false).ToString() : "";
        Emit(new LogEntry(level, text ?? "", trace, context));
    }

    private static void Emit(LogEntry entry)
    {
        if (Environment.CurrentManagedThreadId != _mainThreadId)
        {
            _fromOtherThreads.Enqueue(entry);
            return;
        }

        Deliver(entry);
    }

    private static void Deliver(in LogEntry entry)
    {
        switch (_delivering)
        {
            case Delivery.ToSinks:
                // A sink that logs must not recurse into the sinks again.
                return;
            case Delivery.ToHandlers:
                // What a handler logs (a writer reporting its own failure) is still heard, but never re-enters a handler.
                WriteToSinks(entry);
                _delivering = Delivery.ToHandlers;
                return;
        }

        try
        {
            WriteToSinks(entry);
            _delivering = Delivery.ToHandlers;
            HandlerGuard.Invoke(MessageReceived, entry.Text, entry.StackTrace, entry.Level);
        }
        finally
        {
            _delivering = Delivery.None;
        }
    }

    private static void WriteToSinks(in LogEntry entry)
    {
        _delivering = Delivery.ToSinks;
        foreach (ILogSink sink in _sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (System.Exception sinkFailure)
            {
                Console.Error.WriteLine($"log sink {sink.GetType().Name} failed: {sinkFailure.Message}");
            }
        }
    }
}
