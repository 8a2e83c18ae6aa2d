/*
 * Checks that opening a URL starts the given program with the URL as one untouched argument, and
 * that a program that cannot be started results in a logged error. The first test uses a small
 * script as the opener, which records its arguments in a file that the test waits for.
 */
using Platform.Device;
using Platform.Diagnostics;
using Platform.Tests.Storage;

namespace Platform.Tests.Device;

public sealed class SystemUrlOpenerTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly CaptureLog _logged = Log.Capture();

    [Fact]
    public void The_url_is_the_programs_one_argument_and_no_shell_reads_it()
    {
        // The script and its file mode need a Unix system, so elsewhere the test returns early and
        // passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string record = _root.PathOf("args.txt");
        string program = _root.PathOf("opener.sh");
        // Writes the argument count, then each argument on its own line. The output goes to a
        // .part file that is renamed when complete, so the waiting loop cannot see a half-written
        // record.
        File.WriteAllText(program, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{record}.part' && mv '{record}.part' '{record}'\n");
        // A newly written file is not executable, and the script could not be started without
        // this.
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Holds characters that a shell would expand, split or run, so passing through one would
        // change the recorded argument or create the file "pwned".
        const string url = "https://a.b/c?x=1&y=$(touch pwned) `id`; echo \"q\" *";

        new SystemUrlOpener(program).Open(url);

        // The opener runs as a separate process, so the record appears some time after Open
        // returns. The wait ends after 100 rounds of 50 ms, about 5 s, and the read below then
        // throws if there is no file.
        for (int i = 0; i < 100 && !File.Exists(record); i++)
        {
            Thread.Sleep(50);
        }

        Assert.Equal(new[] { "1", url }, File.ReadAllLines(record));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
        Assert.Empty(_logged.Entries);
    }

    [Fact]
    public void A_missing_opener_logs_an_error_and_starts_nothing()
    {
        string missing = _root.PathOf("no-such-opener");

        new SystemUrlOpener(missing).Open("https://a.b/c");

        string error = Assert.Single(_logged.TextsAt(LogLevel.Error));
        Assert.StartsWith($"[Device] Cannot start the system opener \"{missing}\" for https://a.b/c: ", error);
    }

    public void Dispose()
    {
        _logged.Dispose();
        _root.Dispose();
    }
}
