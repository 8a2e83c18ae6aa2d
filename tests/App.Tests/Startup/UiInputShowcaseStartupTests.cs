/*
 * Starts the app headless with the UI input showcase as its named scene, steps it for a fixed 600
 * frames and judges the run from captured log lines and the driver's done flag. Log capture begins
 * before the world is created, so start-up messages are covered too. The statics are reset before
 * and after the test.
 */
using Game;
using Platform;
using Platform.Diagnostics;
using Platform.Lifecycle;
using QuelmEngine;

namespace App.Tests.Startup;

/// <summary>The UI input showcase through the App's own start-up, with the HUD's screens and the one "UiInput" object.</summary>
public sealed class UiInputShowcaseStartupTests : IDisposable
{
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "quelm-ui-input-" + Guid.NewGuid().ToString("N"));

    public UiInputShowcaseStartupTests() => FrameworkStatics.ResetAll();

    public void Dispose()
    {
        FrameworkStatics.ResetAll();
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    [Fact]
    public void Ten_seconds_headless_play_the_whole_script_through_the_start_up_input_object_without_a_fault()
    {
        using CaptureLog log = Log.Capture();
        World world = AppComposition.CreateWorld(
            new AppOptions { Headless = true, SceneName = UiInputShowcaseScene.Name }, null, new AppPaths(_dataFolder)).MakeCurrent();
        world.Boot();
        // Ten simulated seconds from boot, shared by start-up and the script.
        for (int i = 0; i < 600; i++)
        {
            world.Step(1f / 60f);
        }

        // Milestones are recognised by their tag prefix alone, so the count of six catches a
        // skipped or repeated step but not a changed order.
        string[] milestones = log.Texts.Where(t => t.StartsWith(UiInputShowcaseDriver.LOG_TAG)).ToArray();
        Assert.Equal(6, milestones.Length);
        Assert.Contains("[KGUIInputBlocker] SetInputBlocked: Blocking EventSystem: /UiInput", log.Texts);
        Assert.True(world.FindFirst<UiInputShowcaseDriver>()!._pIsDone);
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        world.Shutdown();
    }
}
