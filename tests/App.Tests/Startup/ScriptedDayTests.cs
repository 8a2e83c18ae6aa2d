using App.Startup;
using Game;
using Platform;
using Platform.Diagnostics;
using Platform.Lifecycle;
using Platform.Maths;
using Platform.Storage;
using Platform.UI;
using QuelmEngine;
using QuelmEngine.SaveData;

using static App.Tests.Support.Frames;

namespace App.Tests.Startup;

/// <summary>
/// A whole day through the App's own composition and its real input path: the scripted cleaner drags the joystick
/// to clean day 1, presses the panel buttons, hires in the shop, comes back for day 2 and quits; the file then holds
/// the money, the day and the hire.
/// </summary>
public sealed class ScriptedDayTests : IDisposable
{

    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "quelm-scripted-day-" + Guid.NewGuid().ToString("N"));

    public ScriptedDayTests()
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
    public void Day_one_cleaned_by_drag_then_a_hire_in_the_shop_then_day_two_and_the_file_holds_it_all()
    {
        using CaptureLog log = Log.Capture();
        RandomSource.Shared = new RandomSource(18);
        World world = AppComposition.CreateWorld(new AppOptions { Headless = true }, null, new AppPaths(_dataFolder)).MakeCurrent();
        world.Boot();
        var cleaner = new ScriptedCleaner(world);

        Assert.True(StepUntil(world, () => DayManager.CLEAN_STARTED && ScreenGame._pInstance is { _pIsShowing: true }, 20f), "the first clean never started");
        Assert.True(StepUntil(world, () =>
        {
            cleaner.Drive();
            return !DayManager.CLEAN_STARTED;
        }, 61f), "the day did not end");
        cleaner.Release();
        Assert.Equal(100d, CurrencyController._pMoney);
        Assert.Equal(2, DayManager.DAY);

        // The card slides in after the celebration; then its button is pressed where it shows.
        Step(world, 150);
        Click(world, cleaner, DayManager.DAY_CONTINUE_BUTTON);
        Assert.True(StepUntil(world, () => world.Scenes.ActiveScene?.Name == DayStartScene.Name && SceneFade.Of(world) is { IsFading: false }, 5f));
        Step(world, 20);
        Click(world, cleaner, HireCleaner.HIRE_BUTTON);
        Assert.Equal(50d, CurrencyController._pMoney);
        Assert.True(StepUntil(world, () => world.Scenes.ActiveScene?.Name == GameScene.Name, 4f));
        UiLabel intro = world.FindFirst<DayManager>()!._matchIntroCountdownText!;
        Assert.True(StepUntil(world, () => intro.Text == "DAY 2", 3f));

        world.Shutdown();

        // A fresh store, read from the file alone, as the next launch reads it.
        FrameworkStatics.ResetAll();
        _ = new World(new WorldOptions { Preferences = new FilePreferenceStore(Path.Combine(_dataFolder, AppComposition.PreferencesFileName)) }).MakeCurrent();
        Assert.Equal(50d, SaveDataFacade.GetDouble(CurrencyController.MONEY_KEY, -1d));
        Assert.Equal(2, SaveDataFacade.GetInt(CleanSaveKeys.CLEAN_DAY, 0));
        Assert.Equal(1, SaveDataFacade.GetInt(StoredUpgrades.HELPER_HIRED_COUNT, 0));
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    private static void Click(World world, ScriptedCleaner cleaner, string buttonName)
    {
        Assert.True(cleaner.BeginClick(ScreenLayerDynamicGroups._pInstance!.GetButton(buttonName).button), buttonName);
        world.Step(Delta);
        cleaner.EndClick();
        world.Step(Delta);
    }


}
