using System.Text;
using Platform;
using Platform.Diagnostics;
using Platform.Lifecycle;

namespace QuelmEngine;

/// <summary>
/// Copies every log line heard after its creation hook into "KelvraLog.txt" in the per-user data folder, which it
/// recreates at each start: UTF-8 without a byte-order mark, each record the message, CR LF, an optional stack line
/// and CR LF, then an empty line. The file is flushed after every frame's late updates, on an exception and on focus
/// loss, and closed with a final record at quit or destruction. A file that cannot be created, written or flushed is
/// given up with one warning, and the game goes on. Only one writer is active at a time; a later one stays idle.
/// </summary>
public sealed class DebugLogSerializer : Component
{
    public const string LOG_TAG = "[DebugLogSerializer] ";
    public const string NEW_LINE = "\r\n";
    public const string LOG_FILE_NAME = "KelvraLog.txt";

    private static readonly UTF8Encoding _sEncoding = new(encoderShouldEmitUTF8Identifier: false);
    private static string _sLogFilePath = "";
    private static DebugLogSerializer? _sActiveWriter;

    private byte[] _newLineBytes = Array.Empty<byte>();
    private byte[] _encoded = new byte[256];
    private Stream? _logFileStream;
    private bool _isSubscribed;

    /// <summary>Opens the file; tests replace it to fail a create, a write or a flush.</summary>
    internal Func<string, Stream> _openStream = static path =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);

    // A reset stands for a fresh process: the writer of the run before must stop listening too.
    static DebugLogSerializer() => FrameworkStatics.OnReset(static () =>
    {
        _sActiveWriter?.StopWriting("framework reset");
        _sLogFilePath = "";
        _sActiveWriter = null;
    });

    /// <summary>The log file's full path; empty until a writer has been created.</summary>
    public static string _pLogFilePath => _sLogFilePath;

    /// <summary>Writes the closing record naming <paramref name="endOfFile"/> and closes the file; nothing once closed.</summary>
    public void FinaliseLog(string endOfFile)
    {
        if (_logFileStream is null)
        {
            return;
        }

        WriteToLogFile("External Message Handler destroyed [" + endOfFile + "]");
        FlushLogFile();
        CloseStream();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_sActiveWriter.IsAlive())
        {
            Log.Warning(LOG_TAG + "Another log writer is already active; this one stays idle");
            return;
        }

        _sActiveWriter = this;
        _sLogFilePath = AppPaths.Join(World.Paths.PersistentData, LOG_FILE_NAME);
        Log.Info(LOG_TAG + "Log file path: " + _sLogFilePath);
        Log.MessageReceived += OnLog;
        _isSubscribed = true;
        _newLineBytes = _sEncoding.GetBytes(NEW_LINE);
        OpenLogFile();
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        FlushLogFile();
    }

    protected override void OnAppFocus(bool focused)
    {
        base.OnAppFocus(focused);
        if (!focused && _logFileStream is not null)
        {
            WriteToLogFile("Application was paused!");
            FlushLogFile();
        }
    }

    protected override void OnAppQuit()
    {
        base.OnAppQuit();
        FinaliseLog("application quit");
    }

    protected override void OnDestroyed()
    {
        StopWriting("component destroyed");
        if (_sActiveWriter == this)
        {
            _sActiveWriter = null;
        }

        base.OnDestroyed();
    }

    private void StopWriting(string reason)
    {
        FinaliseLog(reason);
        if (_isSubscribed)
        {
            Log.MessageReceived -= OnLog;
            _isSubscribed = false;
        }
    }

    private void OpenLogFile()
    {
        try
        {
            string? folder = Path.GetDirectoryName(_sLogFilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            _logFileStream = _openStream(_sLogFilePath);
        }
        catch (Exception exception) when (IsFileFailure(exception) || exception is ArgumentException)
        {
            Disable(exception);
        }
    }

    internal void OnLog(string message, string stackTrace, LogLevel type)
    {
        WriteToLogFile(message, StackLine(stackTrace));
        if (type == LogLevel.Exception && _logFileStream is not null)
        {
            WriteToLogFile("Exception detected! Flushing log file!");
            FlushLogFile();
        }
    }

    // The line under the first: for a traced entry, the method that logged; for an exception, the throwing frame.
    private static string? StackLine(string? stackTrace)
    {
        int first = string.IsNullOrEmpty(stackTrace) ? -1 : stackTrace.IndexOf('\n');
        if (first < 0)
        {
            return null;
        }

        int second = stackTrace!.IndexOf('\n', first + 1);
        return second < 0 ? stackTrace[(first + 1)..] : stackTrace[(first + 1)..second];
    }

    private void WriteToLogFile(string? newMessage, string? stackLine = null)
    {
        if (_logFileStream is null)
        {
            return;
        }

        try
        {
            WriteText(newMessage ?? "");
            _logFileStream.Write(_newLineBytes);
            if (!string.IsNullOrEmpty(stackLine))
            {
                WriteText(stackLine);
                _logFileStream.Write(_newLineBytes);
            }

            _logFileStream.Write(_newLineBytes);
        }
        catch (Exception exception) when (IsFileFailure(exception))
        {
            Disable(exception);
        }
    }

    private void WriteText(string text)
    {
        int most = _sEncoding.GetMaxByteCount(text.Length);
        if (most > _encoded.Length)
        {
            _encoded = new byte[Math.Max(most, _encoded.Length * 2)];
        }

        int length = _sEncoding.GetBytes(text, 0, text.Length, _encoded, 0);
        _logFileStream!.Write(_encoded, 0, length);
    }

    private void FlushLogFile()
    {
        if (_logFileStream is null)
        {
            return;
        }

        try
        {
            _logFileStream.Flush();
        }
        catch (Exception exception) when (IsFileFailure(exception))
        {
            Disable(exception);
        }
    }

    private void Disable(Exception failure)
    {
        CloseStream();
        // Raised from inside the log's handlers, this line reaches the other sinks but never this writer.
        Log.Warning(LOG_TAG + "Log file disabled: " + _sLogFilePath + ": " + failure.Message);
    }

    private void CloseStream()
    {
        Stream? stream = _logFileStream;
        _logFileStream = null;
        try
        {
            stream?.Dispose();
        }
        catch (Exception exception) when (IsFileFailure(exception))
        {
            // Closing flushes what is left; a disk that refused the flush has already been reported.
        }
    }

    private static bool IsFileFailure(Exception exception) =>
        exception is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException;
}
