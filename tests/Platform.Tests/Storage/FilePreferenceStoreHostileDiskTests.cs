/*
 * Puts FilePreferenceStore through failing disk operations and checks that the last good values
 * survive and that trouble is reported without repetition. Failures come in three ways: the
 * AtFlushStep hook throws in the middle of a flush, the opener passed to the constructor refuses
 * or breaks a read, and real folders, pipes, devices or oversized files are placed at the paths
 * used. Results are mostly read back through a second store on the same path, as a restart would
 * do. The main file, its .bak and its .tmp are checked against each other because a flush involves
 * all three.
 */
using System.Diagnostics;
using System.Text;
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>A disk that works against the store: kills mid-flush, odd modes, things in the way, refused reads, devices.</summary>
public sealed class FilePreferenceStoreHostileDiskTests : IDisposable
{
    private static readonly DateTime Now = new(2031, 2, 3, 4, 5, 6, DateTimeKind.Utc);

    private readonly TempFolder _folder = new();
    private readonly string _path;

    public FilePreferenceStoreHostileDiskTests() => _path = _folder.PathOf("preferences.json");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The number is the day a restart must find. A kill before the backup step gives the older
    /// set, day 2; from BackupKept onwards the new set, day 3, must come through.
    /// </summary>
    [Theory]
    [InlineData(nameof(FilePreferenceStore.FlushStep.TemporaryHalfWritten), 2)]
    [InlineData(nameof(FilePreferenceStore.FlushStep.TemporaryWritten), 2)]
    [InlineData(nameof(FilePreferenceStore.FlushStep.BackupKept), 3)]
    [InlineData(nameof(FilePreferenceStore.FlushStep.Replaced), 3)]
    public void After_a_kill_at_any_step_of_a_flush_both_files_hold_a_whole_set(string killedAtStep, int expectedDay)
    {
        var killedAt = Enum.Parse<FilePreferenceStore.FlushStep>(killedAtStep);
        var store = new FilePreferenceStore(_path, () => Now);
        // Two flushes leave day 2 in the main file and day 1 in the backup. The note grows by 5000
        // characters a day, so its length shows whether it was written together with the day.
        for (int day = 1; day <= 2; day++)
        {
            store.SetInt("day", day);
            store.SetString("note", new string('x', 5000 * day));
            store.Flush();
        }

        store.SetInt("day", 3);
        store.SetString("note", new string('x', 15000));
        store.AtFlushStep = (step, _) =>
        {
            if (step == killedAt)
            {
                throw new ProcessKilled();
            }
        };
        // The exception has to escape from Flush, so that no later step or tidying for disk errors
        // runs, much as when a process dies.
        Assert.Throws<ProcessKilled>(store.Flush);

        using var log = Log.Capture();
        var restarted = new FilePreferenceStore(_path, () => Now);

        Assert.Equal(expectedDay, restarted.GetInt("day"));
        Assert.Equal(5000 * expectedDay, restarted.GetString("note").Length);
        // Both files are read after the restart, so anything it finishes or repairs counts. The
        // backup must be exactly one day behind the main file.
        Assert.Equal(expectedDay, WholeSetIn(_path));
        Assert.Equal(expectedDay - 1, WholeSetIn(_path + ".bak"));
        Assert.Equal(0, log.Count(LogLevel.Error));

        restarted.SetInt("day", 4);
        restarted.Flush();
        Assert.Equal(4, new FilePreferenceStore(_path).GetInt("day"));
        // A temporary file left by the kill must not outlive the next complete flush.
        Assert.False(File.Exists(_path + ".tmp"));
    }

    [Fact]
    public void A_failed_backup_is_reported_once_and_never_stops_the_main_file_being_saved()
    {
        var store = new FilePreferenceStore(_path, () => Now);
        store.SetInt("day", 1);
        store.Flush();
        if (!OperatingSystem.IsWindows())
        {
            // Without write permission on the main file, the flush has to succeed by replacing it
            // and not by writing into it. Windows has no such modes, hence the check.
            File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        store.AtFlushStep = (step, _) =>
        {
            // Throwing IOException here stands for a backup that fails on each of the three
            // flushes, yet just one warning may result.
            if (step == FilePreferenceStore.FlushStep.BackupKept)
            {
                throw new IOException("simulated: the backup could not be made");
            }
        };

        using var log = Log.Capture();
        for (int day = 2; day <= 4; day++)
        {
            store.SetInt("day", day);
            store.Flush();
            Assert.False(store.IsDirty);
            Assert.Equal(day, new FilePreferenceStore(_path).GetInt("day"));
        }

        string warning = Assert.Single(log.TextsAt(LogLevel.Warning));
        Assert.Contains(_path + ".bak", warning, StringComparison.Ordinal);
        Assert.Equal(0, log.Count(LogLevel.Error));

        store.AtFlushStep = null;
        store.SetInt("day", 5);
        store.Flush();
        // Once backups work again the previous set is kept: saving day 5 leaves day 4 in the
        // backup.
        Assert.Equal(4, ReadDay(_path + ".bak"));
    }

    [Theory]
    [InlineData(".tmp", true)]
    [InlineData(".bak", false)]
    public void A_folder_at_the_temporary_or_backup_name_is_reported_once_and_the_main_file_is_still_saved(string suffix, bool backupKept)
    {
        var store = new FilePreferenceStore(_path, () => Now);
        store.SetInt("day", 1);
        store.Flush();
        string inTheWay = _path + suffix;
        // File.Delete ignores a missing file, so this works whether or not the first flush left
        // one under this name.
        File.Delete(inTheWay);
        Directory.CreateDirectory(inTheWay);
        File.WriteAllText(Path.Combine(inTheWay, "theirs.txt"), "keep me");

        using var log = Log.Capture();
        for (int day = 2; day <= 4; day++)
        {
            store.SetInt("day", day);
            store.Flush();
            Assert.Equal(day, ReadDay(_path));
        }

        string error = Assert.Single(log.TextsAt(LogLevel.Error));
        Assert.Contains(inTheWay, error, StringComparison.Ordinal);
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(inTheWay, "theirs.txt")));
        Assert.Equal(backupKept, File.Exists(_path + ".bak"));
        if (backupKept)
        {
            // With only the temporary name blocked, backups still rotate: after day 4 is saved,
            // the backup holds day 3.
            Assert.Equal(3, ReadDay(_path + ".bak"));
        }

        // The exact listing proves that no stray temporary or moved-aside file is left in the
        // folder.
        Assert.Equal(new[] { _path, inTheWay }.Concat(backupKept ? [_path + ".bak"] : []).Order(), Directory.GetFileSystemEntries(_folder.Root).Order());
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("folder")]
    [InlineData("corrupt")]
    public void A_good_backup_stands_in_for_a_main_file_that_is_not_there_and_is_never_overwritten_by_defaults(string mainShape)
    {
        File.WriteAllText(_path + ".bak", """{"format":1,"entries":{"day":{"int":9}}}""");
        // The "missing" case has no branch, because nothing is placed at the main path.
        switch (mainShape)
        {
            case "folder":
                Directory.CreateDirectory(_path);
                break;
            case "corrupt":
                File.WriteAllText(_path, "{ nope");
                break;
        }

        using var log = Log.Capture();
        var store = new FilePreferenceStore(_path, () => Now);
        store.Flush();
        // The second flush matters: a backup that survives one save could still be replaced by the
        // next.
        store.Flush();

        Assert.Equal(9, store.GetInt("day"));
        Assert.Contains(log.TextsAt(LogLevel.Warning), w => w.StartsWith("[Preferences] restored 1 entries from the backup", StringComparison.Ordinal));
        Assert.Equal(9, ReadDay(_path + ".bak"));
        // A folder at the main path blocks saving, so there the values live on in memory and in
        // the backup.
        if (mainShape != "folder")
        {
            Assert.Equal(9, ReadDay(_path));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_the_game_may_not_read_is_left_alone_for_the_run_and_read_again_at_the_next_start(bool withBackup)
    {
        const string mainFile = """{"format":1,"entries":{"day":{"int":30}}}""";
        File.WriteAllText(_path, mainFile);
        if (withBackup)
        {
            File.WriteAllText(_path + ".bak", """{"format":1,"entries":{"day":{"int":29}}}""");
        }

        using (var log = Log.Capture())
        {
            // The opener refuses the main path alone, so the backup can still be read through the
            // same delegate.
            var refused = new FilePreferenceStore(_path, () => Now, path => path == _path
                ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
                : File.OpenRead(path));
            Assert.Equal(withBackup ? 29 : 0, refused.GetInt("day"));

            // This change must stay in memory. The unread file may hold good data, so the flush
            // must neither overwrite it with the backup's or default values nor move it aside.
            refused.SetInt("day", 1);
            refused.Flush();

            string error = Assert.Single(log.TextsAt(LogLevel.Error));
            Assert.Contains(_path, error, StringComparison.Ordinal);
            Assert.Empty(Directory.GetFiles(_folder.Root, "*.corrupt-*"));
        }

        Assert.Equal(mainFile, File.ReadAllText(_path));
        // A store with the normal opener finds day 30 again, not the 1 set during the refused run.
        Assert.Equal(30, new FilePreferenceStore(_path).GetInt("day"));
    }

    /// <summary>
    /// A failAfter of -1 never fails. 20 falls inside the 65-byte file, so the read breaks after
    /// some valid JSON has already arrived.
    /// </summary>
    public static TheoryData<string, Func<Stream, Stream>> AwkwardReads => new()
    {
        { "one byte per read", inner => new TrickleStream(inner, failAfter: -1) },
        { "a read that fails half way", inner => new TrickleStream(inner, failAfter: 20) },
    };

    [Theory]
    [MemberData(nameof(AwkwardReads))]
    public void Short_reads_give_the_whole_file_and_a_failing_read_is_not_taken_for_corruption(string shape, Func<Stream, Stream> wrap)
    {
        const string mainFile = """{"format":1,"entries":{"day":{"int":30},"name":{"string":"Ada"}}}""";
        File.WriteAllText(_path, mainFile);

        using var log = Log.Capture();
        var store = new FilePreferenceStore(_path, () => Now, path => wrap(File.OpenRead(path)));

        // The expectation hangs on the word "fails" in the case name, so renaming a case can
        // change what is checked.
        bool fails = shape.Contains("fails", StringComparison.Ordinal);
        Assert.Equal(fails ? 0 : 30, store.GetInt("day"));
        Assert.Equal(fails ? 1 : 0, log.Count(LogLevel.Error));
        // A failed read says nothing about the contents, so the file stays in place and no copy is
        // set aside.
        Assert.Equal(mainFile, File.ReadAllText(_path));
        Assert.Empty(Directory.GetFiles(_folder.Root, "*.corrupt-*"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("link to /dev/null")]
    public void A_pipe_or_device_at_the_file_path_is_refused_as_a_folder_is_without_opening_it(string shape)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        if (shape == "fifo")
        {
            // Where mkfifo is missing or fails, the case ends without checking anything.
            if (!MakeFifo(_path))
            {
                return;
            }
        }
        else
        {
            File.CreateSymbolicLink(_path, shape["link to ".Length..]);
        }

        // Off the test thread first, so that a store that opens the pipe fails the test instead of hanging it.
        var start = new Thread(() => _ = new FilePreferenceStore(_path, () => Now)) { IsBackground = true };
        start.Start();
        // Opening a pipe for reading blocks until a writer appears, and /dev/zero never ends, so
        // ten seconds without an answer counts as a hang. The background thread cannot keep the
        // test process alive.
        Assert.True(start.Join(TimeSpan.FromSeconds(10)), $"{shape}: the start hung");

        using var log = Log.Capture();
        var store = new FilePreferenceStore(_path, () => Now);
        store.SetInt("day", 2);
        store.Flush();
        store.Flush();

        Assert.Equal(2, store.GetInt("day"));
        // After two flushes the pipe or device is still there: saving must not replace it with an
        // ordinary file.
        Assert.Equal(PathKind.Special, PathProbe.KindOf(_path));
        Assert.Empty(Directory.GetFiles(_folder.Root, "*.corrupt-*"));
        Assert.Single(log.TextsAt(LogLevel.Error), e => e.Contains(_path, StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_above_the_size_bound_is_treated_as_corrupt_without_reading_it_all()
    {
        using (FileStream big = File.Create(_path))
        {
            // SetLength reaches one byte above the limit without writing the contents from here.
            big.SetLength(FilePreferenceStore.MaxFileBytes + 1L);
        }

        using var log = Log.Capture();
        var store = new FilePreferenceStore(_path, () => Now);

        Assert.Empty(store.Keys);
        string error = Assert.Single(log.TextsAt(LogLevel.Error));
        Assert.Contains("larger than", error, StringComparison.Ordinal);
        // The oversized file is set aside at its full length, like any other corrupt file.
        Assert.Equal(FilePreferenceStore.MaxFileBytes + 1L, new FileInfo(_path + ".corrupt-20310203040506").Length);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_reported_once_and_the_store_runs_in_memory()
    {
        string blocker = _folder.PathOf("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        // The parent path runs through an ordinary file, so creating the folder fails on each
        // flush.
        string path = Path.Combine(blocker, "QuelmClean", "preferences.json");

        using var log = Log.Capture();
        var store = new FilePreferenceStore(path, () => Now);
        for (int day = 1; day <= 3; day++)
        {
            store.SetInt("day", day);
            store.Flush();
        }

        Assert.Equal(3, store.GetInt("day"));
        string error = Assert.Single(log.TextsAt(LogLevel.Error));
        Assert.Contains(Path.GetDirectoryName(path)!, error, StringComparison.Ordinal);
        Assert.Contains("defaults in memory", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reading goes through a new store, so the .bak beside the path can answer for an unusable
    /// main file. The -1 appears only when neither gives a day.
    /// </summary>
    private static int ReadDay(string path) => new FilePreferenceStore(path).GetInt("day", -1);

    /// <summary>The day of a file whose note matches it, as every flush writes them together; -1 for a torn or missing file.</summary>
    private static int WholeSetIn(string path)
    {
        var store = new FilePreferenceStore(path);
        int day = store.GetInt("day", -1);
        // Day 2 needs a note of 10000 characters. For a missing file the day is -1 and no length
        // equals -5000, so the result is -1 too.
        return store.GetString("note").Length == 5000 * day ? day : -1;
    }

    /// <summary>
    /// Returns false instead of throwing when the command cannot be started, which Process.Start
    /// reports as a Win32Exception, or when it exits with an error.
    /// </summary>
    private static bool MakeFifo(string path)
    {
        try
        {
            using Process? mkfifo = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false });
            mkfifo?.WaitForExit();
            return mkfifo?.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Derives straight from Exception, so handlers for IOException or UnauthorizedAccessException
    /// do not catch it.
    /// </summary>
    private sealed class ProcessKilled : Exception;

    /// <summary>Hands out one byte per read, and fails with a disk error after <c>failAfter</c> bytes when that is not negative.</summary>
    private sealed class TrickleStream(Stream inner, int failAfter) : Stream
    {
        /// <summary>
        /// Counts the bytes handed out, and serves both as the reported Position and as the measure
        /// for failAfter.
        /// </summary>
        private int _given;

        public override bool CanRead => true;

        /// <summary>
        /// Being unseekable, with Length throwing, the stream forces its reader to go on until a
        /// read returns 0.
        /// </summary>
        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => _given; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Checked before reading: with failAfter 20, twenty bytes are delivered and the next
            // call throws.
            if (failAfter >= 0 && _given >= failAfter)
            {
                throw new IOException("simulated: input/output error");
            }

            // Math.Min keeps a request for zero bytes at zero. At the end of the inner stream the
            // result is 0 and the count stands still.
            int read = inner.Read(buffer, offset, Math.Min(1, count));
            _given += read;
            return read;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // The wrapper owns the file stream it was given; left open, its handle could block
            // later moves or deletes on Windows.
            inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
