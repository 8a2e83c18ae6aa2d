using System.Globalization;
using System.Text.Json;
using Platform.Diagnostics;

namespace Platform.Storage;

/// <summary>
/// Preferences kept in one file. The file is read once, at construction; <see cref="Flush"/> replaces it
/// atomically (a synced temporary file renamed over it, the previous version kept as "&lt;name&gt;.bak").
/// A file that cannot be read is moved aside, never written over, and the backup or the defaults take its place.
/// </summary>
public sealed class FilePreferenceStore : TablePreferenceStore
{
    private const string LogPrefix = "[Preferences] ";
    private const int ExcerptLength = 40;
    private const int ExcerptLeadIn = 10;

    private readonly string _path;
    private readonly string _temporaryPath;
    private readonly string _backupPath;
    private readonly Func<DateTime> _utcNow;
    private bool _reportedFolderInTheWay;

    public FilePreferenceStore(string filePath)
        : this(filePath, () => DateTime.UtcNow)
    {
    }

    /// <summary>The clock names the moved-aside copy of a corrupt file.</summary>
    internal FilePreferenceStore(string filePath, Func<DateTime> utcNow)
    {
        _path = Path.GetFullPath(filePath);
        _temporaryPath = _path + ".tmp";
        _backupPath = _path + ".bak";
        _utcNow = utcNow;
        Table = Load();
    }

    /// <summary>Whether something was written since the last successful flush.</summary>
    public bool IsDirty => Table.Changed;

    /// <summary>Runs with the temporary file's path once it is complete on disk, before it replaces the file.</summary>
    internal Action<string>? AfterTemporaryWritten { get; set; }

    /// <summary>
    /// Writes the entries if anything changed or the file is missing. Failures are logged, never thrown:
    /// the entries stay in memory and dirty, so a later flush tries again.
    /// </summary>
    public override void Flush()
    {
        if (!Table.Changed && File.Exists(_path))
        {
            return;
        }

        if (Directory.Exists(_path))
        {
            // The user's folder is theirs: no write is tried while it is there, and it is reported once.
            if (!_reportedFolderInTheWay)
            {
                _reportedFolderInTheWay = true;
                Log.Error($"{LogPrefix}could not save: {_path} is a folder, not a file. Progress is kept in memory only for this run.");
            }

            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            byte[] bytes = PreferenceFileFormat.Write(Table);
            using (var temporary = new FileStream(_temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                temporary.Write(bytes);
                temporary.Flush(flushToDisk: true);
            }

            AfterTemporaryWritten?.Invoke(_temporaryPath);
            if (File.Exists(_path))
            {
                File.Copy(_path, _backupPath, overwrite: true);
            }

            File.Move(_temporaryPath, _path, overwrite: true);
            Table.Changed = false;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{LogPrefix}could not save {_path}: {failure.Message}");
            DeleteTemporary();
        }
    }

    private void DeleteTemporary()
    {
        try
        {
            File.Delete(_temporaryPath);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{LogPrefix}could not remove the temporary file {_temporaryPath}: {failure.Message}");
        }
    }

    private PreferenceTable Load()
    {
        if (!File.Exists(_path))
        {
            if (Directory.Exists(_path))
            {
                _reportedFolderInTheWay = true;
                Log.Error($"{LogPrefix}{_path} is a folder, not a file: starting with defaults. Progress is kept in memory only for this run.");
            }

            return new PreferenceTable();
        }

        if (TryRead(_path, out PreferenceTable table, out string problem))
        {
            return table;
        }

        MoveAside(problem);
        if (File.Exists(_backupPath))
        {
            if (TryRead(_backupPath, out PreferenceTable backup, out string backupProblem))
            {
                Log.Warning($"{LogPrefix}restored {backup.Count} entries from the backup {_backupPath}");
                return backup;
            }

            Log.Warning($"{LogPrefix}the backup {_backupPath} is unreadable too ({backupProblem}); starting with defaults");
        }

        return new PreferenceTable();
    }

    private static bool TryRead(string path, out PreferenceTable table, out string problem)
    {
        table = new PreferenceTable();
        problem = "";
        var skippedKeys = new List<string>();
        byte[] bytes = Array.Empty<byte>();
        try
        {
            bytes = File.ReadAllBytes(path);
            table = PreferenceFileFormat.Read(bytes, skippedKeys);
        }
        catch (JsonException failure)
        {
            // The parser's own message quotes the offending byte raw; a log line must not carry control bytes.
            long line = (failure.LineNumber ?? 0) + 1;
            long column = (failure.BytePositionInLine ?? 0) + 1;
            problem = $"not valid JSON at line {line}, byte {column}, near \"{Excerpt(bytes, OffsetOf(bytes, line, column) - ExcerptLeadIn)}\"";
            return false;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException
            or InvalidDataException or InvalidOperationException)
        {
            // InvalidOperationException: a key whose escapes are not valid UTF-16.
            problem = Escape(failure.Message);
            return false;
        }

        foreach (string key in skippedKeys)
        {
            Log.Warning($"{LogPrefix}skipped the malformed entry \"{key}\" in {path}");
        }

        return true;
    }

    private void MoveAside(string problem)
    {
        string stamp = _utcNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = $"{_path}.corrupt-{stamp}";
        for (int counter = 2; File.Exists(aside); counter++)
        {
            aside = $"{_path}.corrupt-{stamp}-{counter.ToString(CultureInfo.InvariantCulture)}";
        }

        try
        {
            File.Move(_path, aside);
            Log.Error($"{LogPrefix}{_path} is unreadable ({problem}); moved aside to {aside}");
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{LogPrefix}{_path} is unreadable ({problem}) and could not be moved aside to {aside}: {failure.Message}");
        }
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

    private static string Escape(string message)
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
