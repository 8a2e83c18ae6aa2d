namespace Platform.Diagnostics;

/// <summary>
/// Collects log entries while it is attached, so a test can assert exact texts.
/// Disposing detaches it.
/// </summary>
public sealed class CaptureLog : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries => _entries;

    public IEnumerable<string> Texts => _entries.Select(e => e.Text);

    public IEnumerable<string> TextsAt(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Text);

    public bool Contains(LogLevel level, string text) => _entries.Any(e => e.Level == level && e.Text == text);

    public int Count(LogLevel level) => _entries.Count(e => e.Level == level);

    public void Clear() => _entries.Clear();

    public void Write(in LogEntry entry) => _entries.Add(entry);

    public void Dispose() => Log.RemoveSink(this);
}
