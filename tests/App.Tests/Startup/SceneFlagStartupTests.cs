/*
 * Boots the app's own composition headless with a scene name in its options, then steps the world
 * by hand at 1/60 s and inspects scenes, objects and captured log lines. xUnit builds a new
 * instance for each test, so each has its own data folder, and the constructor and Dispose reset
 * the framework statics on both sides of it. The reset must come before CreateWorld, because
 * MakeCurrent and the game's singletons live in process-wide state.
 */
using Game;
using Platform;
using Platform.Diagnostics;
using Platform.Lifecycle;
using QuelmEngine;

namespace App.Tests.Startup;

/// <summary>Start-up with a scene named on the command line, on a fresh data folder and fresh framework statics.</summary>
public sealed class SceneFlagStartupTests : IDisposable
{
    private const int MAX_FRAMES = 120;

    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "quelm-scene-flag-" + Guid.NewGuid().ToString("N"));

    public SceneFlagStartupTests() => FrameworkStatics.ResetAll();

    public void Dispose()
    {
        FrameworkStatics.ResetAll();
        // Directory.Delete throws on a missing folder, so a run that wrote nothing needs this
        // check.
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    [Fact]
    public void The_named_scene_is_loaded_after_the_start_up_scene_in_place_of_the_level_and_runs_cleanly()
    {
        using CaptureLog log = Log.Capture();
        World world = AppComposition.CreateWorld(
            new AppOptions { Headless = true, SceneName = FeedbackShowcaseScene.Name }, null, new AppPaths(_dataFolder)).MakeCurrent();
        world.Boot();
        InitialisationFacade facade = world.FindFirst<InitialisationFacade>()!;
        int frames = 0;
        // Both conditions must hold at once. The cap is 2 s of frames, and reaching the goal on
        // step 120 itself still leaves frames at 120 and fails the assertion below, so 119 steps
        // are the most that pass.
        while (!(facade._pHasFinished && world.Scenes.IsLoaded(FeedbackShowcaseScene.Name)) && frames < MAX_FRAMES)
        {
            world.Step(1f / 60f);
            frames++;
        }

        Assert.True(frames < MAX_FRAMES, $"the named scene is not loaded after {frames} frames");
        Assert.Equal(new[] { FeedbackShowcaseScene.Name }, world.Scenes.Loaded.Select(s => s.Name));
        // The facade outlives the scene change because its own scene is kept across loads; the
        // list of loaded scenes checked above does not include that scene.
        Assert.True(world.FindObject("InitialisationFacade")!.Scene!.IsKeptAcrossLoads);
        Assert.NotNull(world.FindObject("Bouncing Cube"));
        Assert.Null(world.FindObject("Bobbing Ball"));

        for (int i = 0; i < 600; i++)
        {
            world.Step(1f / 60f);
        }

        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        world.Shutdown();
    }

    [Fact]
    public void Ten_seconds_of_the_ui_input_showcase_play_its_whole_script_through_the_start_up_input_object()
    {
        using CaptureLog log = Log.Capture();
        World world = AppComposition.CreateWorld(
            new AppOptions { Headless = true, SceneName = UiInputShowcaseScene.Name }, null, new AppPaths(_dataFolder)).MakeCurrent();
        world.Boot();
        // The 600 steps are counted from boot, so start-up and the whole script must fit in the
        // same 10 s.
        for (int i = 0; i < 600; i++)
        {
            world.Step(1f / 60f);
        }

        Assert.Equal(6, log.Texts.Count(t => t.StartsWith(UiInputShowcaseDriver.LOG_TAG)));
        Assert.Contains("[KGUIInputBlocker] SetInputBlocked: Blocking EventSystem: /UiInput", log.Texts);
        Assert.True(world.FindFirst<UiInputShowcaseDriver>()!._pIsDone);
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        world.Shutdown();
    }
}
