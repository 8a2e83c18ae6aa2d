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

    private readonly string _path;
    private readonly string _temporaryPath;
    private readonly string _backupPath;
    private readonly Func<DateTime> _utcNow;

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
            // A left-over temporary file is harmless: it is never read and the next flush recreates it.
            Log.Error($"{LogPrefix}could not save {_path}: {failure.Message}");
        }
    }

    private PreferenceTable Load()
    {
        if (!File.Exists(_path))
        {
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
        try
        {
            table = PreferenceFileFormat.Read(File.ReadAllBytes(path), skippedKeys);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or JsonException
            or InvalidDataException or InvalidOperationException)
        {
            // InvalidOperationException: a key whose escapes are not valid UTF-16.
            problem = failure.Message;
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
}
