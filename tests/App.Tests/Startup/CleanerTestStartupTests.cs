/*
 * Runs the cleaner test room from boot to its closing log line and checks that an inventory stored
 * beforehand reaches the HUD slots. Preferences are filled between creating the world and booting
 * it, then frames are stepped until the room logs that cleaning is over. The slots, the HUD and
 * the stored stack are examined before the world is shut down.
 */
using Game;
using Platform;
using Platform.Diagnostics;
using Platform.Lifecycle;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace App.Tests.Startup;

/// <summary>The test room started the way the App starts it, with the HUD of the start-up scene and a stored inventory.</summary>
public sealed class CleanerTestStartupTests : IDisposable
{
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "quelm-cleaner-test-" + Guid.NewGuid().ToString("N"));

    public CleanerTestStartupTests() => FrameworkStatics.ResetAll();

    public void Dispose()
    {
        FrameworkStatics.ResetAll();
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    [Fact]
    public void After_start_up_the_room_restores_the_stored_inventory_into_the_hud_and_is_cleaned_without_errors()
    {
        using CaptureLog log = Log.Capture();
        // Both flags are static, so they are cleared by hand to keep a day begun by an earlier
        // test out of this run.
        DayManager.CLEAN_STARTED = false;
        DayManager.COUNTDOWN_HAS_BEGUN = false;
        World world = AppComposition.CreateWorld(
            new AppOptions { Headless = true, SceneName = CleanerTestScene.Name }, null, new AppPaths(_dataFolder));
        world.Preferences.SetString("playerInventory0", "soap");
        world.Preferences.SetInt("playerInventorystack0", 3);
        world.Preferences.SetString("playerInventory2", "sponge");
        world.Preferences.SetInt("playerInventorystack2", 10);
        world.Boot();
        int frames = 0;
        // The cap is 9000 frames, or 150 game seconds; a run that hits it fails at the next
        // assertion instead of hanging.
        while (!log.Entries.Any(e => e.Text == "[CleanerTest] clean over") && frames < 150 * 60)
        {
            world.Step(1f / 60f);
            frames++;
        }

        Assert.Contains(log.Entries, e => e.Text == "[CleanerTest] clean over");
        ScreenLayerInventory layer = ScreenLayerInventory._pInstance!;
        // Keys 0 and 2 were stored and 1 and 3 were not, so the gap must survive: stacks stay in
        // their own slots.
        Assert.Equal(new[] { true, false, true, false }, layer.Slots.Select(s => s.Owner.Active));
        Assert.Equal(new[] { 3, 0, 10, 0 }, layer.Slots.Select(s => s._stack));
        Assert.True(CleanerTestHud._pInstance!._pIsShowing);
        Assert.Equal(3, SaveDataFacade.GetInt("playerInventorystack0", 0));
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        world.Shutdown();
    }
}
