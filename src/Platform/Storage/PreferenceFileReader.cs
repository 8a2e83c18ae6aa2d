using System.Globalization;
using System.Text.Json;
using Platform.Diagnostics;

namespace Platform.Storage;

/// <summary>
/// Reads one preference file for the store: at most a bounded size, however short each read comes back, telling a file
/// whose contents are bad from one that could not be read at all. Problems are quoted as printable text.
/// </summary>
internal sealed class PreferenceFileReader
{
    private const int ExcerptLength = 40;
    private const int ExcerptLeadIn = 10;
    private const int ReadChunkBytes = 64 * 1024;

    private readonly Func<string, Stream> _openRead;

    public PreferenceFileReader(Func<string, Stream>? openRead) =>
        _openRead = openRead ?? (static path => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read));

    public enum Outcome
    {
        Read,

        /// <summary>The bytes are not a preference file, or too many of them.</summary>
        Corrupt,

        /// <summary>Opening or reading failed: an access error or the disk's, not the file's fault.</summary>
        Refused,
    }

    public Outcome TryRead(string path, List<string> dropped, out PreferenceTable table, out string problem)
    {
        table = new PreferenceTable();
        problem = "";
        byte[]? bytes;
        try
        {
            bytes = ReadAtMost(path, FilePreferenceStore.MaxFileBytes);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            problem = Escape(failure.Message);
            return Outcome.Refused;
        }

        if (bytes is null)
        {
            problem = $"larger than {FilePreferenceStore.MaxFileBytes.ToString(CultureInfo.InvariantCulture)} bytes";
            return Outcome.Corrupt;
        }

        try
        {
            table = PreferenceFileFormat.Read(bytes, dropped);
        }
        catch (JsonException failure)
        {
            // The parser's own message quotes the offending byte raw; a log line must not carry control bytes.
            long line = (failure.LineNumber ?? 0) + 1;
            long column = (failure.BytePositionInLine ?? 0) + 1;
            problem = $"not valid JSON at line {line}, byte {column}, near \"{Excerpt(bytes, OffsetOf(bytes, line, column) - ExcerptLeadIn)}\"";
            return Outcome.Corrupt;
        }
        catch (InvalidDataException failure)
        {
            problem = Escape(failure.Message);
            return Outcome.Corrupt;
        }

        foreach (string key in dropped)
        {
            Log.Warning($"{FilePreferenceStore.LogPrefix}skipped the malformed entry \"{Escape(key)}\" in {path}");
        }

        return Outcome.Read;
    }

    /// <summary>The whole file, however short each read comes back; null when it holds more than <paramref name="limit"/> bytes.</summary>
    private byte[]? ReadAtMost(string path, int limit)
    {
        using Stream stream = _openRead(path);
        var content = new MemoryStream();
        byte[] chunk = new byte[ReadChunkBytes];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (content.Length + read > limit)
            {
                return null;
            }

            content.Write(chunk, 0, read);
        }

        return content.ToArray();
    }

    /// <summary>Up to 40 characters of the file from <paramref name="start"/>: printable ASCII as it is, other bytes as \xNN.</summary>
    internal static string Excerpt(byte[] bytes, int start)
    {
        var text = new System.Text.StringBuilder(ExcerptLength);
        for (int i = Math.Clamp(start, 0, bytes.Length); i < bytes.Length; i++)
        {
            string piece = Quote(bytes[i]);
            if (text.Length + piece.Length > ExcerptLength)
            {
                break;
            }

            text.Append(piece);
        }

        return text.ToString();
    }

    private static string Quote(byte b) => b switch
    {
        (byte)'"' => "\\\"",
        (byte)'\\' => "\\\\",
        >= 0x20 and < 0x7F => ((char)b).ToString(),
        _ => "\\x" + b.ToString("X2", CultureInfo.InvariantCulture),
    };

    public static string Escape(string message)
    {
        var text = new System.Text.StringBuilder(message.Length);
        foreach (char c in message)
        {
            text.Append(c is >= ' ' and < (char)0x7F ? c.ToString() : "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    /// <summary>The byte offset of a 1-based line and byte-in-line, as the parser reports them.</summary>
    private static int OffsetOf(byte[] bytes, long line, long column)
    {
        int offset = 0;
        for (long seen = 1; seen < line && offset < bytes.Length; offset++)
        {
            if (bytes[offset] == (byte)'\n')
            {
                seen++;
            }
        }

        return (int)Math.Min(bytes.Length, offset + column - 1);
    }
}
