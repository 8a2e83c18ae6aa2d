namespace Platform.Diagnostics;

/// <summary>Severity of a log entry. Debug entries are dropped unless <see cref="Log.DebugEnabled"/> is on.</summary>
public enum LogLevel
{
    Error,
    Assertion,
    Warning,
    Message,
    Exception,
    Debug,
}
