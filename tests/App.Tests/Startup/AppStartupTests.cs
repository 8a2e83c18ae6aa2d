/*
 * Boots the whole application without a display and steps it frame by frame until the level is
 * loaded, then inspects scenes, log texts, screens and the preferences file. Each test owns a
 * temporary data folder, and framework statics are cleared round it because they would otherwise
 * carry over within the process. One test follows a first launch through minimising and shutdown,
 * and the other boots twice on the same folder to show that the first launch is remembered on
 * disk.
 */
using App.Demo;
using App.Startup;
using Game;
using Platform;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Lifecycle;
using Platform.Resources;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace App.Tests.Startup;

/// <summary>
/// The App's own composition, headless, on a fresh data folder: start-up runs through "Main" to the level. Framework
/// statics are reset before and after, so each case boots as a fresh process would.
/// </summary>
public sealed class AppStartupTests : IDisposable
{
    /// <summary>
    /// Caps each wait at two seconds of game time (120 steps of 1/60), so a start-up that hangs
    /// fails an assertion instead of looping for ever.
    /// </summary>
    private const int MAX_FRAMES = 120;

    /// <summary>
    /// xUnit creates a new instance for each test, so the Guid gives every test an empty folder,
    /// while two boots inside one test share it.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "quelm-app-startup-" + Guid.NewGuid().ToString("N"));

    public AppStartupTests() => FrameworkStatics.ResetAll();

    public void Dispose()
    {
        FrameworkStatics.ResetAll();
        // A test that failed before anything was written may leave no folder, and deleting a
        // missing one would throw.
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    [Fact]
    public void Start_up_runs_every_job_loads_the_level_reports_one_open_and_the_first_launch_and_a_minimise_saves_to_disk()
    {
        using CaptureLog log = Log.Capture();
        var window = new FakeWindowHost();
        World world = AppComposition.CreateWorld(new AppOptions { Headless = true }, window, new AppPaths(_dataFolder)).MakeCurrent();
        // Compares the order as well as the names, so adding, removing or moving a scene in the
        // catalog means changing this list.
        Assert.Equal(new[] { MainScene.Name, GameScene.Name, DayStartScene.Name, DefaultSceneLoader.EMPTY_SCENE_NAME, IslandScene.Name, CleanerTestScene.Name, FeedbackShowcaseScene.Name, UiInputShowcaseScene.Name, IslandTourScene.Name, MeshShowcaseScene.Name, DemoScene.Name, App.Bench.BenchmarkRoom.Name }, world.Scenes.Catalog.Scenes.Select(s => s.Name));
        Assert.Equal(ResourceStatus.Present, world.Resources.TryLoadText("BuildInfo", out _));

        world.Boot();
        InitialisationFacade facade = world.FindFirst<InitialisationFacade>()!;
        int finishedEvents = 0;
        // Subscribed after Boot, which makes the facade available, and before the first step
        // below, so an event raised while stepping is counted.
        facade._pOnFinished += () => finishedEvents++;
        int frames = 0;
        // Waits for both conditions, since finished jobs and a loaded level need not arrive in the
        // same frame.
        while (!(facade._pHasFinished && world.Scenes.IsLoaded(GameScene.Name)) && frames < MAX_FRAMES)
        {
            world.Step(1f / 60f);
            frames++;
        }

        Assert.True(facade._pHasFinished, $"start-up not finished after {frames} frames");
        // One more frame gives a repeated finish event the chance to show up before the count is
        // checked.
        world.Step(1f / 60f);
        Assert.Equal(1, finishedEvents);
        Assert.Equal(new[] { GameScene.Name }, world.Scenes.Loaded.Select(s => s.Name));
        Assert.NotNull(world.FindFirst<DayManager>());
        Assert.All(world.FindAll<InitialisationObject>(), job => Assert.Equal(InitialisationState.FINISHED, job._pInitialisationState));
        // Assert.All also passes on an empty list, so the exact count proves that the jobs were
        // really there.
        Assert.Equal(9, world.FindAll<InitialisationObject>().Count);
        Assert.True(SceneLoader.IsSceneLoadedLast(GameScene.Name));
        Assert.Equal(0f, world.FindFirst<SceneLoader>()!._pLoadingProgress);
        // These objects must outlive the change from the start scene to the level, so the scene
        // each one now belongs to has to be marked as kept.
        foreach (string kept in new[] { "InitialisationFacade", "AppSessionEvents", "RunFromMain", "SetScreenSleepTimeout", "AppOpenCloseEvents", "QuelmScriptableObjectReference", "ScreenFacade", "BackButtonHandler", "CurrencyController", "SceneFade" })
        {
            Assert.True(world.FindObject(kept)!.Scene!.IsKeptAcrossLoads, kept);
        }

        // Assert.Single fails on none as well as on two, so the open must be reported exactly
        // once.
        Assert.Single(log.Texts, t => t == "[AppOpenCloseEvents] OnAppOpened");
        Assert.Single(log.Texts, t => t == "[FirstLaunchChecker] SetFirstLaunchValue: _isFirstLaunch=True");
        Assert.True(RunFromMain._pDidRunFromMain);
        GameData gameData = QuelmScriptableObjectReference.GetScriptableObject<GameData>()!;
        Assert.Equal((0d, 0d, 0.1f), (gameData._pStartMoney, gameData._pStartGems, gameData._pChunkBuyInterval));
        Assert.Equal("Quelm Clean", TessikBuildInfo._pTitle);
        Assert.Equal("Desktop", TessikBuildInfo._pPlatform);
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        List<string> texts = log.Texts.ToList();
        // IndexOf matches whole log lines and gives -1 for a missing one. The first part rejects a
        // missing backend line, and a missing second line fails too, as no index is below -1. The
        // backend must therefore be chosen before the first-launch value is written.
        Assert.True(texts.IndexOf("[SaveDataFacade] InitDefaultBackend: PlayerPrefs") is >= 0 and var backend && backend < texts.IndexOf("[FirstLaunchChecker] SetFirstLaunchValue"));
        Assert.Single(texts, t => t == "[InternetTime] GetInternetTime: No server address, using device time");
        Assert.Contains(QuelmDebugMenuManager._pRootMenus, p => p._debugMenuName == "SAVE DATA FACADE");
        Assert.Contains(QuelmDebugMenuManager._pRootMenus, p => p._debugMenuName == "TIME");

        string file = Path.Combine(_dataFolder, AppComposition.PreferencesFileName);
        SaveDataFacade.SetInt("CLEAN_DAY", 7);
        // The new value must still be in memory only. Without this check, the later one could not
        // show that minimising caused the save.
        Assert.DoesNotContain("\"CLEAN_DAY\"", File.ReadAllText(file), StringComparison.Ordinal);
        window.Minimised = true;
        // The window state reaches the world through Poll during a step, so setting the flag alone
        // saves nothing.
        world.Step(1f / 60f);
        string onDisk = File.ReadAllText(file);
        Assert.Contains("\"CLEAN_DAY\"", onDisk, StringComparison.Ordinal);
        Assert.Contains("\"SDGKLK\"", onDisk, StringComparison.Ordinal);
        Assert.Contains("CLEAN_DAY:INT", onDisk, StringComparison.Ordinal);
        // Restores the window before the wait for the game screen, so those frames run in the
        // normal state.
        window.Minimised = false;
        world.Step(1f / 60f);
        AssertTheGameScreenReplacedTheLoadingScreen(world, log);

        world.Shutdown();

        // Read again after the shutdown, so these keys may have been written at any time up to the
        // end of the run.
        string preferences = File.ReadAllText(Path.Combine(_dataFolder, AppComposition.PreferencesFileName));
        foreach (string key in new[] { "AOCE_ACT", "SSFC_INS", "SSFC_SLN", "FLC_HDFL" })
        {
            Assert.Contains("\"" + key + "\"", preferences, StringComparison.Ordinal);
        }
    }

    private static void AssertTheGameScreenReplacedTheLoadingScreen(World world, CaptureLog log)
    {
        ScreenFacade screens = Facades<ScreenFacade>.Instance!;
        // Stops as soon as the game screen is current. If the cap is reached first, the assertion
        // after the loop fails.
        for (int frame = 0; frame < MAX_FRAMES && screens._pCurrentScreen != ScreenGame._pInstance; frame++)
        {
            world.Step(1f / 60f);
        }

        Assert.Same(ScreenGame._pInstance, screens._pCurrentScreen);
        // An empty history means that going back from the game cannot lead to the loading screen.
        Assert.Empty(screens._pMainScreenFlow!._pScreenHistory);
        Assert.False(ScreenLoading._pInstance!._pIsShowing);
        Assert.True(ScreenLayerDynamicGroups._pInstance!._pIsShowing);
        Assert.True(ScreenLayerPlayerControl._pInstance!._pIsShowing);
        // Repeats the check for errors because more frames have run since the first one.
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void A_second_start_on_the_same_data_folder_in_one_process_is_not_a_first_launch()
    {
        RunUntilTheLevel().Shutdown();
        // Clears what the first world left in memory but not the data folder, so only saved data
        // can tell the second start that it is not the first.
        FrameworkStatics.ResetAll();

        using CaptureLog log = Log.Capture();
        // The log capture was opened after the first run ended, so the single entries expected
        // below belong to this run alone.
        World second = RunUntilTheLevel();
        second.Shutdown();

        Assert.Single(log.Texts, t => t == "[FirstLaunchChecker] SetFirstLaunchValue: _isFirstLaunch=False");
        Assert.Single(log.Texts, t => t == "[AppOpenCloseEvents] OnAppOpened");
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    /// <summary>
    /// Boots on the test's folder without a window host and returns a world that is still running,
    /// so the caller has to shut it down.
    /// </summary>
    private World RunUntilTheLevel()
    {
        World world = AppComposition.CreateWorld(new AppOptions { Headless = true }, null, new AppPaths(_dataFolder)).MakeCurrent();
        world.Boot();
        for (int frames = 0; !world.Scenes.IsLoaded(GameScene.Name) && frames < MAX_FRAMES; frames++)
        {
            world.Step(1f / 60f);
        }

        Assert.True(world.Scenes.IsLoaded(GameScene.Name), "the level never loaded");
        return world;
    }

    /// <summary>A window that only reports its state, as the desktop backend's poll does.</summary>
    private sealed class FakeWindowHost : IFrameHost
    {
        public bool Minimised { get; set; }

        /// <summary>
        /// Focus is reported as true throughout, so a minimise is the only change of window state
        /// the application sees.
        /// </summary>
        public void Poll(World world) => world.Lifecycle.ReportWindow(Minimised, focused: true);

        /// <summary>
        /// Draws nothing itself but still runs the GUI pass, so GUI code is exercised without a
        /// display.
        /// </summary>
        public void Render(World world, Action guiPass) => guiPass();
    }
}
