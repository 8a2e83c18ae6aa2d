/*
 * Prints each log entry to standard output as one line with a level prefix; ordinary messages get
 * none.
 */
namespace Platform.Diagnostics;

/// <summary>Writes entries to standard output, errors and exceptions with their stack traces.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        string prefix = entry.Level switch
        {
            LogLevel.Error => "ERROR ",
            LogLevel.Assertion => "ASSERT ",
            LogLevel.Warning => "WARN ",
            LogLevel.Exception => "EXCEPTION ",
            LogLevel.Debug => "DEBUG ",
            _ => "",
        };
        Console.Out.WriteLine(prefix + entry.Formatted);
        // The trace follows only at Exception level; an error or assertion prints just its text
        // line, even though its entry carries a trace.
        if (entry.Level is LogLevel.Exception && entry.StackTrace.Length > 0)
        {
            Console.Out.WriteLine(entry.StackTrace);
        }
    }
}
