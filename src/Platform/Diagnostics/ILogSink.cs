namespace Platform.Diagnostics;

/// <summary>Receives every log entry on the main thread.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
