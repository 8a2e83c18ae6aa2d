/*
 * Runs the whole program for 60 frames with the audio device's opening replaced by one that fails,
 * then reads the captured log and the exit code. The opener, the data folder variable and the
 * framework's statics are shared by the process, so they are restored or reset in the finally
 * block.
 */
using Platform.Diagnostics;
using Platform.Raylib;
using QuelmEngine;

namespace App.Tests.Launch;

public sealed class NoAudioDeviceTests
{
    [SkippableFact]
    public void Without_a_sound_device_the_app_warns_once_runs_silent_and_exits_0()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        // A fresh data folder keeps the run away from the user's own saved data.
        string dataHome = Path.Combine(Path.GetTempPath(), "quelm-no-audio-" + Guid.NewGuid().ToString("N"));
        string? previousDataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Func<bool> previousOpen = RaylibAudioOutput.OpenDevice;
        FrameworkStatics.ResetAll();
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
            // Makes the outcome the same on machines with and without sound.
            RaylibAudioOutput.OpenDevice = static () => false;
            using CaptureLog log = Log.Capture();

            int code = Program.Main(new[] { "--frames", "60" });

            Assert.Equal(0, code);
            // Assert.Single fails on no match and also on a second one, which is what checks
            // "once".
            LogEntry line = Assert.Single(log.Entries, e => e.Text.StartsWith("[Audio] No sound device", StringComparison.Ordinal));
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        }
        finally
        {
            RaylibAudioOutput.OpenDevice = previousOpen;
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previousDataHome);
            FrameworkStatics.ResetAll();
            if (Directory.Exists(dataHome))
            {
                Directory.Delete(dataHome, recursive: true);
            }
        }
    }
}
