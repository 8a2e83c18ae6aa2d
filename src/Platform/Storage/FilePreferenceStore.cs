using System.Buffers;
using System.Globalization;
using Platform.Diagnostics;

namespace Platform.Storage;

/// <summary>
/// Preferences kept in one file. The file is read once, at construction; <see cref="Flush"/> writes a synced temporary
/// file, renames the previous file to "&lt;name&gt;.bak" and renames the temporary file into place, so after a kill at any
/// step each file is a whole old or whole new set (a kill between the two renames is finished at the next start).
/// Only a regular file of at most <see cref="MaxFileBytes"/> is read. One whose contents are bad is moved aside, never
/// written over; one the game may not read is left alone and not written that run. The backup or the defaults take its place.
/// </summary>
public sealed class FilePreferenceStore : TablePreferenceStore
{
    /// <summary>Far above any real save; a larger file is treated as corrupt rather than read into memory.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    internal const string LogPrefix = "[Preferences] ";

    private readonly string _path;
    private readonly string _backupPath;
    private readonly string[] _temporaryPaths;
    private readonly Func<DateTime> _utcNow;
    private readonly PreferenceFileReader _reader;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    // Kept from flush to flush, so a save does not allocate the file's bytes again.
    private readonly ArrayBufferWriter<byte> _encoded = new();

    // Set when the data folder cannot be made or the file may not be read: this run keeps its progress in memory.
    private bool _writesRefused;

    public FilePreferenceStore(string filePath)
        : this(filePath, () => DateTime.UtcNow)
    {
    }

    /// <summary>The clock names the moved-aside copy of a corrupt file; <paramref name="openRead"/> stands in for the disk's reads.</summary>
    internal FilePreferenceStore(string filePath, Func<DateTime> utcNow, Func<string, Stream>? openRead = null)
    {
        _path = Path.GetFullPath(filePath);
        _backupPath = _path + ".bak";
        _temporaryPaths = [_path + ".tmp", _path + ".tmp-alt"];
        _utcNow = utcNow;
        _reader = new PreferenceFileReader(openRead);
        Table = Load();
    }

    /// <summary>The steps of a flush, in order, at which <see cref="AtFlushStep"/> runs.</summary>
    internal enum FlushStep
    {
        TemporaryHalfWritten,
        TemporaryWritten,
        BackupKept,
        Replaced,
    }

    /// <summary>Whether something was written since the last successful flush.</summary>
    public bool IsDirty => Table.Changed;

    /// <summary>Runs at each step of a flush with the path just written; a test throws here to kill the flush at that step.</summary>
    internal Action<FlushStep, string>? AtFlushStep { get; set; }

    /// <summary>
    /// Writes the entries if anything changed or the file is missing. Failures are logged, never thrown:
    /// the entries stay in memory and dirty, so a later flush tries again.
    /// </summary>
    public override void Flush()
    {
        PathKind kind = PathProbe.KindOf(_path);
        if (_writesRefused || (!Table.Changed && kind == PathKind.File))
        {
            return;
        }

        if (kind is PathKind.Folder or PathKind.Special)
        {
            // The user's folder (or pipe, or device) is theirs: no write is tried while it is there.
            ReportOnce(_path, asError: true, $"could not save: {_path} is {Describe(kind)}, not a file. Progress is kept in memory only for this run.");
            return;
        }

        string? temporary = ChooseTemporary();
        if (temporary is null)
        {
            return;
        }

        bool keepBackup = kind == PathKind.File && BackupIsPossible();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            _encoded.ResetWrittenCount();
            PreferenceFileFormat.Write(Table, _encoded);
            WriteSynced(temporary, _encoded.WrittenSpan);
            if (keepBackup)
            {
                KeepBackup();
            }

            File.Move(temporary, _path, overwrite: true);
            AtFlushStep?.Invoke(FlushStep.Replaced, _path);
            Table.Changed = false;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{LogPrefix}could not save {_path}: {failure.Message}");
            DeleteTemporary(temporary);
        }
    }

    private void WriteSynced(string temporary, ReadOnlySpan<byte> bytes)
    {
        // A leftover of another mode (read-only, say) must not block the write.
        File.Delete(temporary);
        using var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        int half = bytes.Length / 2;
        stream.Write(bytes[..half]);
        AtFlushStep?.Invoke(FlushStep.TemporaryHalfWritten, temporary);
        stream.Write(bytes[half..]);
        stream.Flush(flushToDisk: true);
        AtFlushStep?.Invoke(FlushStep.TemporaryWritten, temporary);
    }

    /// <summary>The previous file becomes the backup by a rename, so it keeps its bytes whatever its mode; failing that is no reason not to save.</summary>
    private void KeepBackup()
    {
        try
        {
            File.Move(_path, _backupPath, overwrite: true);
            AtFlushStep?.Invoke(FlushStep.BackupKept, _backupPath);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            ReportOnce(_backupPath, asError: false, $"could not keep the previous file as the backup {_backupPath} ({failure.Message}); saving without it");
        }
    }

    private bool BackupIsPossible()
    {
        PathKind kind = PathProbe.KindOf(_backupPath);
        if (kind is PathKind.Missing or PathKind.File)
        {
            return true;
        }

        ReportOnce(_backupPath, asError: true, $"{_backupPath} is {Describe(kind)}, not a file: saving without a backup while it is there");
        return false;
    }

    private string? ChooseTemporary()
    {
        foreach (string candidate in _temporaryPaths)
        {
            PathKind kind = PathProbe.KindOf(candidate);
            if (kind is PathKind.Missing or PathKind.File)
            {
                return candidate;
            }

            ReportOnce(candidate, asError: true, $"{candidate} is {Describe(kind)}, not a file: saving by another temporary name while it is there");
        }

        ReportOnce(_path, asError: true, $"could not save {_path}: every temporary name is taken. Progress is kept in memory only for this run.");
        return null;
    }

    private void DeleteTemporary(string temporary)
    {
        try
        {
            File.Delete(temporary);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{LogPrefix}could not remove the temporary file {temporary}: {failure.Message}");
        }
    }

    private PreferenceTable Load()
    {
        if (!TryMakeFolder(Path.GetDirectoryName(_path)!))
        {
            return new PreferenceTable();
        }

        PathKind kind = PathProbe.KindOf(_path);
        switch (kind)
        {
            case PathKind.File:
                return LoadFile();
            case PathKind.Missing:
                return TryFinishCutShortSave() ?? LoadBackup();
            default:
                ReportOnce(_path, asError: true, $"{_path} is {Describe(kind)}, not a file: it is left alone. Progress is kept in memory only for this run.");
                return LoadBackup();
        }
    }

    private PreferenceTable LoadFile()
    {
        var dropped = new List<string>();
        switch (_reader.TryRead(_path, dropped, out PreferenceTable table, out string problem))
        {
            case PreferenceFileReader.Outcome.Read:
                if (dropped.Count > 0)
                {
                    // The dropped entries leave the file at the next save; a copy keeps them for whoever wants them back.
                    KeepCopyAside();
                    table.Changed = true;
                }

                return table;
            case PreferenceFileReader.Outcome.Refused:
                _writesRefused = true;
                Log.Error($"{LogPrefix}could not read {_path} ({problem}): it is left as it is, not written this run, and read again at the next start");
                return LoadBackup();
            default:
                MoveAside(problem);
                return LoadBackup();
        }
    }

    /// <summary>A kill between the flush's two renames leaves the main file missing and the new set whole in a temporary file.</summary>
    private PreferenceTable? TryFinishCutShortSave()
    {
        foreach (string temporary in _temporaryPaths)
        {
            if (PathProbe.KindOf(temporary) != PathKind.File
                || _reader.TryRead(temporary, new List<string>(), out PreferenceTable table, out _) != PreferenceFileReader.Outcome.Read)
            {
                continue;
            }

            try
            {
                File.Move(temporary, _path);
                Log.Warning($"{LogPrefix}finished a save that was cut short: {temporary} is now {_path}");
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"{LogPrefix}took the entries of a save that was cut short from {temporary}, which could not be renamed: {failure.Message}");
                table.Changed = true;
            }

            return table;
        }

        return null;
    }

    private PreferenceTable LoadBackup()
    {
        if (PathProbe.KindOf(_backupPath) != PathKind.File)
        {
            return new PreferenceTable();
        }

        if (_reader.TryRead(_backupPath, new List<string>(), out PreferenceTable backup, out string problem) == PreferenceFileReader.Outcome.Read)
        {
            Log.Warning($"{LogPrefix}restored {backup.Count} entries from the backup {_backupPath}");
            return backup;
        }

        Log.Warning($"{LogPrefix}the backup {_backupPath} is unreadable too ({problem}); starting with defaults");
        return new PreferenceTable();
    }

    private bool TryMakeFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            _writesRefused = true;
            Log.Error($"{LogPrefix}could not make the data folder {folder} ({failure.Message}): running on defaults in memory, and progress is not saved this run");
            return false;
        }
    }

    private void MoveAside(string problem)
    {
        string aside = AsideName();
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

    private void KeepCopyAside()
    {
        string aside = AsideName();
        try
        {
            File.Copy(_path, aside);
            Log.Warning($"{LogPrefix}kept the file as it was in {aside}; the skipped entries leave {_path} at the next save");
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{LogPrefix}could not keep a copy of {_path} in {aside}: {failure.Message}");
        }
    }

    private string AsideName()
    {
        string stamp = _utcNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = $"{_path}.corrupt-{stamp}";
        for (int counter = 2; PathProbe.KindOf(aside) != PathKind.Missing; counter++)
        {
            aside = $"{_path}.corrupt-{stamp}-{counter.ToString(CultureInfo.InvariantCulture)}";
        }

        return aside;
    }

    /// <summary>One report per path for the run: a folder in the way would otherwise log at every save.</summary>
    private void ReportOnce(string path, bool asError, string message)
    {
        if (!_reported.Add(path))
        {
            return;
        }

        if (asError)
        {
            Log.Error(LogPrefix + message);
        }
        else
        {
            Log.Warning(LogPrefix + message);
        }
    }

    private static string Describe(PathKind kind) => kind == PathKind.Folder ? "a folder" : "a pipe, device or socket";
}
