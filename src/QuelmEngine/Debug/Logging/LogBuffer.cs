using System.Globalization;
using System.Text;
using Platform;
using PlatformLog = Platform.Diagnostics.Log;

namespace QuelmEngine;

/// <summary>
/// A fixed ring of characters holding log entries (kind, length in two characters, optional time stamp, text), oldest
/// first, with an end mark after the newest. Room for a new entry is made by dropping the oldest ones; an entry that
/// cannot fit even in an empty buffer is refused with an error and the buffer stays as it was. Storing allocates
/// nothing after construction except the time stamp text.
/// </summary>
public sealed class LogBuffer
{
    public const string LOG_TAG = "[LogBuffer] ";
    public const char LOG_TYPE_MESSAGE = 'M';
    public const char LOG_TYPE_WARNING = 'W';
    public const char LOG_TYPE_ERROR = 'E';
    public const char LOG_TYPE_NULL = 'N';
    public const string TIME_STAMP_BEGIN = "@";
    public const string TIME_STAMP_END = ": ";

    // Kind, two length characters and the end mark after the entry.
    private const int ENTRY_OVERHEAD = 4;

    /// <summary>The buffer holds 2 to the power of the value characters.</summary>
    public enum EBufferSize
    {
        ZERO = 0,
        TEST = 5,
        _1K = 10,
        _2K = 11,
        _4K = 12,
        _8K = 13,
        _16K = 14,
        _32K = 15,
        _64K = 16,
        _128K = 17,
        _256K = 18,
        _512K = 19,
        _1M = 20,
        _2M = 21,
        _4M = 22,
        _8M = 23,
        _16M = 24,
        _32M = 25,
        _64M = 26,
        _128M = 27,
        _256M = 28,
        _512M = 29,
    }

    internal readonly char[] _buffer;
    private readonly int _idxModMask;
    private readonly bool _isShowTimeStamp;
    internal int _firstEntryPos;
    internal int _nextEntryPos;
    internal int _dropCount;
    private StringBuilder? _sb;

    public LogBuffer(EBufferSize bufferSize, bool isShowTimeStamp = false)
    {
        _buffer = new char[GetBufferSizeInChars(bufferSize)];
        _idxModMask = _buffer.Length - 1;
        _isShowTimeStamp = isShowTimeStamp;
        Clear();
    }

    public static int GetBufferSizeInChars(EBufferSize bufferSize) => 1 << ((int)bufferSize & 31);

    public void Clear()
    {
        _firstEntryPos = 0;
        _nextEntryPos = 0;
        _dropCount = 0;
        WriteChar(0, LOG_TYPE_NULL);
    }

    /// <summary>The context is accepted and ignored, so calls read like the engine log's.</summary>
    public void Log(string? message, object? context = null) => LogInternal(LOG_TYPE_MESSAGE, message);

    public void LogWarning(string? message, object? context = null) => LogInternal(LOG_TYPE_WARNING, message);

    public void LogError(string? message, object? context = null) => LogInternal(LOG_TYPE_ERROR, message);

    /// <summary>Sends every entry, oldest first, to the engine log at its severity, behind the prefix; then clears unless told not to.</summary>
    public void DumpToKelvraLog(string? logPrefix = null, bool isClearLog = true)
    {
        string prefix = logPrefix ?? "";
        ForEachEntry(
            text => PlatformLog.Info(prefix + text),
            text => PlatformLog.Warning(prefix + text),
            text => PlatformLog.Error(prefix + text));
        if (isClearLog)
        {
            Clear();
        }
    }

    /// <summary>Each entry's text (time stamp included), oldest first, to the function of its kind; a missing function skips the kind.</summary>
    public void ForEachEntry(Action<string>? onMessage, Action<string>? onWarning, Action<string>? onError)
    {
        int pos = _firstEntryPos;
        while (true)
        {
            char kind = ReadChar(pos);
            if (kind is not (LOG_TYPE_MESSAGE or LOG_TYPE_WARNING or LOG_TYPE_ERROR))
            {
                return;
            }

            pos = ReadEntry(pos, out _, out string text);
            Action<string>? deliver = kind switch
            {
                LOG_TYPE_WARNING => onWarning,
                LOG_TYPE_ERROR => onError,
                _ => onMessage,
            };
            deliver?.Invoke(text);
        }
    }

    /// <summary>Every entry on its own line, oldest first; warnings behind "WARN: ", errors behind "ERROR: ".</summary>
    public override string ToString()
    {
        StringBuilder sb = _pStringBuilder;
        sb.Clear();
        ForEachEntry(
            text => sb.Append(text).Append('\n'),
            text => sb.Append("WARN: ").Append(text).Append('\n'),
            text => sb.Append("ERROR: ").Append(text).Append('\n'));
        return sb.ToString();
    }

    private StringBuilder _pStringBuilder => _sb ??= new StringBuilder();

    private void LogInternal(char logType, string? message)
    {
        message ??= "";
        string? timeStamp = _isShowTimeStamp ? World.Current.Time.RealTime.ToString(CultureInfo.InvariantCulture) : null;
        int totalMessageLength = GetTotalLength(message, timeStamp);
        if (totalMessageLength + ENTRY_OVERHEAD > _buffer.Length)
        {
            PlatformLog.Error(LOG_TAG + "message too long");
            return;
        }

        EnsureSpace(_nextEntryPos, totalMessageLength + ENTRY_OVERHEAD);
        _nextEntryPos = WriteEntry(_nextEntryPos, logType, message, timeStamp, totalMessageLength);
        WriteChar(_nextEntryPos, LOG_TYPE_NULL);
        FixPointers();
    }

    private static int GetTotalLength(string message, string? timeStamp) =>
        timeStamp is null ? message.Length : message.Length + TIME_STAMP_BEGIN.Length + timeStamp.Length + TIME_STAMP_END.Length;

    // Positions are compared unreduced: the next entry's may run past the buffer's end by up to one length.
    private void EnsureSpace(int pos, int len)
    {
        while (pos + len - _firstEntryPos > _buffer.Length)
        {
            _dropCount++;
            _firstEntryPos = ReadEntry(_firstEntryPos);
        }
    }

    private int WriteEntry(int pos, char logType, string message, string? timeStamp, int totalMessageLength)
    {
        pos = WriteChar(pos, logType);
        pos = WriteInt(pos, totalMessageLength);
        if (timeStamp is not null)
        {
            pos = WriteString(pos, TIME_STAMP_BEGIN);
            pos = WriteString(pos, timeStamp);
            pos = WriteString(pos, TIME_STAMP_END);
        }

        return WriteString(pos, message);
    }

    private int WriteChar(int pos, char value)
    {
        _buffer[pos & _idxModMask] = value;
        return pos + 1;
    }

    private int WriteInt(int pos, int value)
    {
        pos = WriteChar(pos, (char)((value >> 16) & 0xFFFF));
        return WriteChar(pos, (char)(value & 0xFFFF));
    }

    private int WriteString(int pos, string value)
    {
        int start = pos & _idxModMask;
        int firstPiece = Math.Min(value.Length, _buffer.Length - start);
        value.AsSpan(0, firstPiece).CopyTo(_buffer.AsSpan(start));
        value.AsSpan(firstPiece).CopyTo(_buffer);
        return pos + value.Length;
    }

    private int ReadEntry(int pos, out char logType, out string fullMessage)
    {
        pos = ReadChar(pos, out logType);
        pos = ReadInt(pos, out int length);
        return ReadString(pos, length, out fullMessage);
    }

    // Skips one entry, or one character of anything else.
    private int ReadEntry(int pos)
    {
        pos = ReadChar(pos, out char logType);
        if (logType is not (LOG_TYPE_MESSAGE or LOG_TYPE_WARNING or LOG_TYPE_ERROR))
        {
            return pos;
        }

        pos = ReadInt(pos, out int length);
        return pos + length;
    }

    private char ReadChar(int pos) => _buffer[pos & _idxModMask];

    private int ReadChar(int pos, out char value)
    {
        value = ReadChar(pos);
        return pos + 1;
    }

    private int ReadInt(int pos, out int value)
    {
        pos = ReadChar(pos, out char high);
        pos = ReadChar(pos, out char low);
        value = (high << 16) | low;
        return pos;
    }

    private int ReadString(int pos, int length, out string value)
    {
        int start = pos & _idxModMask;
        int firstPiece = Math.Min(length, _buffer.Length - start);
        value = firstPiece == length
            ? new string(_buffer, start, length)
            : string.Concat(_buffer.AsSpan(start, firstPiece), _buffer.AsSpan(0, length - firstPiece));
        return pos + length;
    }

    private void FixPointers()
    {
        _firstEntryPos &= _idxModMask;
        _nextEntryPos &= _idxModMask;
        if (_nextEntryPos < _firstEntryPos)
        {
            _nextEntryPos += _buffer.Length;
        }
    }
}
