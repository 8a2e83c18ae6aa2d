using App.Demo;
using App.Startup;
using Platform;
using Platform.Diagnostics;
using Platform.Lifecycle;
using Platform.Resources;
using QuelmEngine;

namespace App.Tests.Startup;

/// <summary>
/// The App's own composition, headless, on a fresh data folder: start-up runs through "Main" to the level. Framework
/// statics live for the process, so the App is booted once in this assembly.
/// </summary>
public sealed class AppStartupTests : IDisposable
{
    private const int MAX_FRAMES = 120;

    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "quelm-app-startup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    [Fact]
    public void Start_up_runs_every_job_loads_the_level_and_reports_one_open_and_the_first_launch()
    {
        using CaptureLog log = Log.Capture();
        World world = AppComposition.CreateWorld(new AppOptions { Headless = true }, null, new AppPaths(_dataFolder));
        Assert.Equal(new[] { MainScene.Name, DemoScene.Name, DefaultSceneLoader.EMPTY_SCENE_NAME, App.Bench.BenchmarkRoom.Name }, world.Scenes.Catalog.Scenes.Select(s => s.Name));
        Assert.Equal(ResourceStatus.Present, world.Resources.TryLoadText("BuildInfo", out _));

        world.Boot();
        InitialisationFacade facade = world.FindFirst<InitialisationFacade>()!;
        int finishedEvents = 0;
        facade._pOnFinished += () => finishedEvents++;
        int frames = 0;
        while (!(facade._pHasFinished && world.Scenes.IsLoaded(DemoScene.Name)) && frames < MAX_FRAMES)
        {
            world.Step(1f / 60f);
            frames++;
        }

        Assert.True(facade._pHasFinished, $"start-up not finished after {frames} frames");
        world.Step(1f / 60f);
        Assert.Equal(1, finishedEvents);
        Assert.Equal(new[] { DemoScene.Name }, world.Scenes.Loaded.Select(s => s.Name));
        Assert.NotNull(world.FindObject("Bobbing Ball"));
        Assert.All(world.FindAll<InitialisationObject>(), job => Assert.Equal(InitialisationState.FINISHED, job._pInitialisationState));
        Assert.Equal(4, world.FindAll<InitialisationObject>().Count);
        Assert.True(SceneLoader.IsSceneLoadedLast(DemoScene.Name));
        Assert.Equal(0f, world.FindFirst<SceneLoader>()!._pLoadingProgress);
        foreach (string kept in new[] { "InitialisationFacade", "AppSessionEvents", "RunFromMain", "SetScreenSleepTimeout", "AppOpenCloseEvents" })
        {
            Assert.True(world.FindObject(kept)!.Scene!.IsKeptAcrossLoads, kept);
        }

        Assert.Single(log.Texts, t => t == "[AppOpenCloseEvents] OnAppOpened");
        Assert.Single(log.Texts, t => t == "[FirstLaunchChecker] SetFirstLaunchValue: _isFirstLaunch=True");
        Assert.True(RunFromMain._pDidRunFromMain);
        Assert.Equal("Quelm Clean", TessikBuildInfo._pTitle);
        Assert.Equal("Desktop", TessikBuildInfo._pPlatform);
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);

        world.Shutdown();

        string preferences = File.ReadAllText(Path.Combine(_dataFolder, AppComposition.PreferencesFileName));
        foreach (string key in new[] { "AOCE_ACT", "SSFC_INS", "SSFC_SLN", "FLC_HDFL" })
        {
            Assert.Contains("\"" + key + "\"", preferences, StringComparison.Ordinal);
        }
    }
}
