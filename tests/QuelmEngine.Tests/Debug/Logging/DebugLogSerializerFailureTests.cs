/*
 * Breaks the log file in several ways and checks that the writer gives up once while the game log
 * carries on. Arrange prepares the failures that live on disk before the writer starts; the write
 * and flush failures come from a FailingStream put in place of the writer's own. The main test
 * then takes every case through plain lines, an exception, a focus loss and a shutdown, undoes any
 * folder protection, and only then asserts.
 */
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Debug;

/// <summary>A log file that cannot be made or kept costs one warning; nothing throws and the game's log goes on.</summary>
public sealed class DebugLogSerializerFailureTests : IDisposable
{
    private const string WARNING_START = "[DebugLogSerializer] Log file disabled: ";

    private LogFileFolder? _folder;
    /// <summary>
    /// True only when the immutable flag was really set on the data folder; the test then has to
    /// clear it, or the folder could not be removed.
    /// </summary>
    private bool _immutable;

    /// <summary>
    /// The first three are arranged in the file system before the writer starts; the last two leave
    /// the disk alone and act through the stream.
    /// </summary>
    public enum Failure
    {
        FolderTakenByAFile,
        FileTakenByAFolder,
        ReadOnlyFolder,
        WriteThrows,
        FlushThrows,
    }

    public void Dispose() => _folder?.Dispose();

    [Fact]
    public void A_missing_data_folder_is_created_and_written()
    {
        _folder = new LogFileFolder(dataFolder: Path.Combine("not", "yet", "there"));

        _folder.StartWriter();
        Log.Info("written");
        _folder.Framework.Step();

        Assert.Equal("written\r\n\r\n", _folder.Text());
        Assert.DoesNotContain(_folder.Framework.Log.Entries, e => e.Level != LogLevel.Message);
    }

    [SkippableTheory]
    [InlineData(Failure.FolderTakenByAFile, "")]
    [InlineData(Failure.FileTakenByAFolder, "")]
    [InlineData(Failure.ReadOnlyFolder, "")]
    [InlineData(Failure.WriteThrows, "disk full on write")]
    [InlineData(Failure.FlushThrows, "disk full on flush")]
    public void A_failing_file_is_given_up_with_one_warning_and_later_lines_still_reach_the_game_log(Failure failure, string reason)
    {
        _folder = new LogFileFolder(dataFolder: "data");
        // Built for every case but handed to the writer only for the two stream failures, which is
        // why the others expect zero disposals.
        var stream = new FailingStream { FailWrites = failure == Failure.WriteThrows, FailFlushes = failure == Failure.FlushThrows };
        Arrange(failure);

        try
        {
            _folder.StartWriter(w =>
            {
                if (failure is Failure.WriteThrows or Failure.FlushThrows)
                {
                    w._openStream = _ => stream;
                }
            });
            Log.Info("first");
            // More than one frame passes, so a writer that tried again each frame would show up as
            // a second warning or a further write.
            _folder.Framework.Step(3);
            Log.Info("second");
            // The exception, the focus loss and the shutdown each make a working writer write or
            // flush by another path, so each could touch the failed file again.
            Log.Exception(new InvalidOperationException("third"));
            _folder.World.Lifecycle.ReportWindow(minimised: false, focused: false);
            _folder.Framework.Step(2);
            _folder.World.Shutdown();
        }
        finally
        {
            // The flag has to go before the mode is restored, since an immutable folder refuses a
            // change of mode. The finally block does both even when the run throws, so the folder
            // can be deleted.
            if (_immutable)
            {
                Chattr("-i", _folder.DataFolder);
            }

            if (failure == Failure.ReadOnlyFolder && !OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(_folder.DataFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }

        LogEntry warning = Assert.Single(_folder.Framework.Log.Entries, e => e.Text.StartsWith(WARNING_START, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith(WARNING_START + _folder.LogFile + ": ", warning.Text, StringComparison.Ordinal);
        Assert.EndsWith(reason, warning.Text, StringComparison.Ordinal);
        Assert.Contains("second", _folder.Framework.Log.Texts);
        // The test logs one exception of its own; any other would be a failure that escaped from
        // the writer.
        Assert.DoesNotContain(_folder.Framework.Log.Entries, e => e.Level == LogLevel.Exception && e.Text != "InvalidOperationException: third");
        // Exactly one disposal: the stream is closed when it is given up, and the later shutdown
        // does not close it again.
        Assert.Equal(failure is Failure.WriteThrows or Failure.FlushThrows ? 1 : 0, stream.Disposals);
        Assert.False(stream.WrittenAfterFailure, "the writer kept writing to a failed stream");
    }

    private void Arrange(Failure failure)
    {
        switch (failure)
        {
            case Failure.FolderTakenByAFile:
                // A path ending in a slash names a folder, so the slash is trimmed before a file
                // is put there.
                File.WriteAllText(_folder!.DataFolder.TrimEnd('/'), "a file where the folder should be");
                break;
            case Failure.FileTakenByAFolder:
                Directory.CreateDirectory(_folder!.LogFile);
                break;
            case Failure.ReadOnlyFolder:
                Directory.CreateDirectory(_folder!.DataFolder);
                if (!OperatingSystem.IsWindows())
                {
                    // Read and execute let the folder be listed and entered, but no file can be
                    // created in it.
                    File.SetUnixFileMode(_folder.DataFolder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                }

                // Root ignores the mode; the immutable flag holds even for root where the file system has it.
                _immutable = CanWrite(_folder.DataFolder) && Chattr("+i", _folder.DataFolder);
                // Tries again after the flag: if this user can still write, the failure cannot be
                // staged, and the case is skipped instead of reported as passed.
                Skip.If(CanWrite(_folder.DataFolder), "this user can write into a read-only folder");
                break;
        }
    }

    /// <summary>
    /// Finds out by writing and deleting a real file, which also covers users whom the mode does
    /// not bind. Only a refusal of access counts as no; other errors go up to the test.
    /// </summary>
    private static bool CanWrite(string folder)
    {
        string probe = Path.Combine(folder, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// True only when the command ran and exited with 0. A system without the command raises
    /// Win32Exception, which counts as false, so the caller falls back on skipping.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [flag, path])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            });
            process!.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>A stream that fails its writes or its flushes like a full disk, and notes any use after the failure.</summary>
    private sealed class FailingStream : MemoryStream
    {
        private bool _failed;

        public bool FailWrites { get; init; }

        public bool FailFlushes { get; init; }

        public int Disposals { get; private set; }

        public bool WrittenAfterFailure { get; private set; }

        /// <summary>
        /// Both Write overloads fail alike, so the failure is met whichever one the writer's calls
        /// end in.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            Use();
            if (FailWrites)
            {
                Fail("disk full on write");
            }

            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            Use();
            if (FailWrites)
            {
                Fail("disk full on write");
            }

            base.Write(buffer);
        }

        public override void Flush()
        {
            Use();
            if (FailFlushes)
            {
                Fail("disk full on flush");
            }
        }

        /// <summary>
        /// Counts every explicit disposal, so a double close shows as 2. It does not call Use,
        /// because closing a failed stream is allowed.
        /// </summary>
        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                Disposals++;
            }

            base.Dispose(disposing);
        }

        /// <summary>
        /// Runs before Fail sets the flag, so the failing call itself is not counted; the next
        /// write or flush turns the property true, and the OR keeps it so.
        /// </summary>
        private void Use() => WrittenAfterFailure |= _failed;

        private void Fail(string reason)
        {
            _failed = true;
            throw new IOException(reason);
        }
    }
}
