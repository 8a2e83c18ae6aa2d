/*
 * Steps the headless app from boot to the start of the clean and inspects the screen state after
 * each frame. Violations are collected as text and asserted only after shutdown, so one failure
 * reports several frames. Two further facts gathered on the way, that the loading screen was seen
 * and how many slots existed, keep the test from passing when there was nothing to inspect.
 */
using Game;
using Platform;
using Platform.Lifecycle;
using Platform.UI;
using QuelmEngine;

namespace App.Tests.Startup;

/// <summary>
/// The first frames of the App, headless, frame by frame from boot to the clean: nothing of the day is drawn over the
/// loading screen, and no empty inventory slot shows while the inventory is being laid out.
/// </summary>
public sealed class StartupOrderTests : IDisposable
{
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "quelm-startup-order-" + Guid.NewGuid().ToString("N"));

    public StartupOrderTests()
    {
        FrameworkStatics.ResetAll();
    }

    public void Dispose()
    {
        FrameworkStatics.ResetAll();
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    [Fact]
    public void The_day_intro_waits_for_the_loading_screen_to_go_and_no_empty_slot_shows_on_the_way()
    {
        World world = AppComposition.CreateWorld(new AppOptions { Headless = true }, null, new AppPaths(_dataFolder)).MakeCurrent();
        world.Boot();
        var problems = new List<string>();
        int slots = 0;
        bool sawLoading = false;
        int frame = 0;
        // The limit is 10 s of frames. The counter also advances after the step that starts the
        // clean, so a start on the 600th step leaves it at 600 and fails below.
        for (; frame < 600 && !DayManager.CLEAN_STARTED; frame++)
        {
            world.Step(1f / 60f);
            bool loading = ScreenLoading._pInstance is { } screen && screen.Owner.IsActiveInHierarchy;
            sawLoading |= loading;
            // The intro counts as showing only with non-empty text and an alpha above zero; a
            // missing DayManager or label simply does not match.
            if (loading && DayManager._instance?._matchIntroCountdownText is { Text.Length: > 0, Color.A: > 0f } intro)
            {
                problems.Add($"frame {frame}: \"{intro.Text}\" shows over the loading screen");
            }

            // Inactive slots are counted too, and the highest count is kept, so slots that stay
            // hidden throughout still reach the expected four.
            slots = Math.Max(slots, world.FindAll<InventorySlotUI>(includeInactive: true).Count);
            foreach (InventorySlotUI slot in world.FindAll<InventorySlotUI>())
            {
                if (slot.Owner.IsActiveInHierarchy && slot._stack == 0)
                {
                    problems.Add($"frame {frame}: empty slot {slot._slotIndex} shows");
                }
            }
        }

        world.Shutdown();
        Assert.True(sawLoading, "the loading screen never showed");
        Assert.True(frame < 600, "the clean never started");
        Assert.Equal(4, slots);
        // At most ten problems are printed, since one fault can repeat on each frame.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(10)));
    }
}
