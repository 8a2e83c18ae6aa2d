using System.Collections;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Captured log lines on a fixed pool of line objects made up front: when the pool is full the oldest line is
/// recycled for the newest (line-removed is raised with it, still holding its old message, before line-added). A
/// filter and a pause switch decide what is kept. Walking the store while it changes fails; each handler runs under
/// its own guard.
/// </summary>
public sealed class LogData : IEnumerable<LogData.ILine>
{
    public const string LOG_TAG = "[LogData] ";

    /// <summary>True keeps the line.</summary>
    public delegate bool DLineFilter(string message, string stackTrace, LogLevel logType);

    public interface ILine
    {
        string _pFullMessage { get; }

        string _pStackTrace { get; }

        LogLevel _pLogType { get; }

        string _pPartMessage { get; }
    }

    /// <summary>A pooled line; it carries its own list node, so the pool recycles it without a search.</summary>
    public sealed class Line : ILine, IObjectPoolFFItem<Line>
    {
        internal string _fullMessage = "";
        internal string _stackTrace = "";
        internal LogLevel _logType;
        internal string _partMessage = "";
        private readonly LinkedListNode<Line> _listNode;

        public Line()
        {
            _listNode = new LinkedListNode<Line>(this);
        }

        public string _pFullMessage => _fullMessage;

        public string _pStackTrace => _stackTrace;

        public LogLevel _pLogType => _logType;

        public string _pPartMessage => _partMessage;

        public LinkedListNode<Line> _pObjectPoolListNode => _listNode;
    }

    private readonly ObjectPoolFF<Line> _lines;
    private readonly int _partMessageLength;
    private bool _isLoggingPaused;
    private DLineFilter? _lineFilter;
    private int _version;

    /// <summary>A negative part length counts as 0.</summary>
    public LogData(int poolSize, int partMessageLength)
    {
        _lines = new ObjectPoolFF<Line>(Math.Max(0, poolSize), static () => new Line());
        _partMessageLength = Math.Max(0, partMessageLength);
    }

    public event Action<ILine>? _pOnLineAdded;

    public event Action<ILine>? _pOnLineRemoved;

    public bool _pIsLoggingPaused
    {
        get => _isLoggingPaused;
        set => _isLoggingPaused = value;
    }

    public DLineFilter? _pLineFilter
    {
        set => _lineFilter = value;
    }

    /// <summary>The newest stored line, or none.</summary>
    public ILine? _pLastLine => _lines.ActiveList.Last?.Value;

    /// <summary>Shaped like the log-message callback. None texts are stored as empty ones.</summary>
    public void OnLog(string? message, string? stackTrace, LogLevel logType)
    {
        message ??= "";
        stackTrace ??= "";
        if (_isLoggingPaused || (_lineFilter is { } filter && !filter(message, stackTrace, logType)))
        {
            return;
        }

        AddLine(message, stackTrace, logType);
    }

    /// <summary>Raises line-removed for every stored line, oldest first, then frees them all.</summary>
    public void Reset()
    {
        _version++;
        if (_pOnLineRemoved is { } removed)
        {
            foreach (Line line in _lines.ActiveObjects)
            {
                HandlerGuard.Invoke<ILine>(removed, line);
            }
        }

        _lines.FreeAll();
    }

    public IEnumerator<ILine> GetEnumerator() => new LineWalk(this);

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void AddLine(string message, string stackTrace, LogLevel logType)
    {
        Line? line = GetNewLine();
        if (line is null)
        {
            return;
        }

        line._fullMessage = message;
        line._stackTrace = stackTrace;
        line._logType = logType;
        line._partMessage = message.Length > _partMessageLength ? message[.._partMessageLength] : message;
        HandlerGuard.Invoke<ILine>(_pOnLineAdded, line);
    }

    private Line? GetNewLine()
    {
        Line? line = _lines.Allocate();
        bool recycled = false;
        if (line is null && _lines.ActiveCount > 0)
        {
            _lines.FreeOldest(1);
            line = _lines.Allocate();
            recycled = true;
        }

        if (line is null)
        {
            return null;
        }

        _version++;
        if (recycled)
        {
            HandlerGuard.Invoke<ILine>(_pOnLineRemoved, line);
        }

        return line;
    }

    /// <summary>The stored lines oldest first; a change to the store during the walk ends it with an error.</summary>
    private sealed class LineWalk : IEnumerator<ILine>
    {
        private readonly LogData _store;
        private readonly int _version;
        private LinkedListNode<Line>? _next;
        private ILine? _current;

        public LineWalk(LogData store)
        {
            _store = store;
            _version = store._version;
            _next = store._lines.ActiveList.First;
        }

        public ILine Current => _current ?? throw new InvalidOperationException(LOG_TAG + "The walk has not started or has ended.");

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_version != _store._version)
            {
                throw new InvalidOperationException(LOG_TAG + "The lines changed during the walk.");
            }

            if (_next is null)
            {
                _current = null;
                return false;
            }

            _current = _next.Value;
            _next = _next.Next;
            return true;
        }

        public void Reset() => throw new NotSupportedException(LOG_TAG + "A walk of the lines cannot be restarted.");

        public void Dispose()
        {
        }
    }
}
