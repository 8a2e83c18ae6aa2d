namespace Platform.Diagnostics;

/// <summary>One line of log output: its text, a stack trace whose first line is the logging call, and an optional context object.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, string StackTrace, object? Context)
{
    /// <summary>The text with the context's readable form appended, as sinks print it.</summary>
    public string Formatted => Context is null ? Text : $"{Text} (context: {Context})";
}
