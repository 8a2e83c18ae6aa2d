/*
 * Checks SceneLoader by itself: the static list of loaded names, the frame timing of background
 * and blocking loads, and what happens when one attempt replaces another. A test creates a loader,
 * calls AttemptLoadLevel with a completion that records what it sees, and steps the world frame by
 * frame. levelLoader holds the running operation and stays null while the loader waits, whereas
 * _world.Applied shows what the engine really applied. The two can differ: a superseded load may
 * still be applied although its completion reported failure.
 */
using Platform;
using Platform.Diagnostics;
using Platform.Scenes;

namespace QuelmEngine.Tests.Core.SceneLoading;

public sealed class SceneLoaderTests : IDisposable
{
    private readonly SceneLoadingWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_loaded_list_holds_each_scene_once_in_the_order_of_its_latest_additive_load()
    {
        Assert.Null(SceneLoader._pLastLoadedSceneName);

        SceneLoader.AddLoadedScene("A");
        SceneLoader.AddLoadedScene("B");
        // Adding a name again moves it to the end: A, B, A gives B, A. Adding the name that is
        // already last changes nothing.
        SceneLoader.AddLoadedScene("A");
        Assert.Equal(new[] { "B", "A" }, SceneLoader._sLoadedSceneNames);
        SceneLoader.AddLoadedScene("A");
        Assert.Equal(new[] { "B", "A" }, SceneLoader._sLoadedSceneNames);
        Assert.True(SceneLoader.IsSceneLoaded("B"));
        Assert.False(SceneLoader.IsSceneLoaded("b"));
        Assert.True(SceneLoader.IsSceneLoadedLast("A"));
        Assert.False(SceneLoader.IsSceneLoadedLast("B"));

        // Unlike AddLoadedScene, this replaces the whole list with the one name.
        SceneLoader.SetLoadedScene("C");
        Assert.Equal(new[] { "C" }, SceneLoader._sLoadedSceneNames);
        Assert.Equal("C", SceneLoader._pLastLoadedSceneName);
    }

    [Fact]
    public void A_background_load_starts_after_two_end_of_frame_waits_and_reports_progress_until_it_ends()
    {
        SceneLoader loader = _world.NewLoader("Level");
        var results = new List<bool>();

        Assert.True(loader.AttemptLoadLevel(results.Add));
        // Accepted but not started: the operation appears only after the second step, once both
        // end-of-frame waits are over.
        Assert.Null(loader.levelLoader);
        _world.Step();
        Assert.Null(loader.levelLoader);
        _world.Step();
        Assert.NotNull(loader.levelLoader);
        Assert.True(loader.isLoading);

        var progress = new List<float> { loader._pLoadingProgress };
        _world.StepUntil(() =>
        {
            progress.Add(loader._pLoadingProgress);
            return results.Count > 0;
        });

        Assert.Equal(new[] { true }, results);
        Assert.Equal("Level", _world.ActiveName);
        Assert.Equal(new[] { "Level" }, SceneLoader._sLoadedSceneNames);
        // The last sample is taken after the load has ended, when progress is back at 0, so the
        // final pair is left out. For 0, 0.5, 0.9, 0 there are three pairs and Take(4 - 2)
        // compares only the first two.
        Assert.True(progress.Take(progress.Count - 1).Zip(progress.Skip(1)).Take(progress.Count - 2).All(p => p.First <= p.Second));
        // Requires a value strictly between 0 and 1, so progress that merely jumps from start to
        // end would fail.
        Assert.Contains(progress, p => p > 0f && p < 1f);
        Assert.Equal(0f, loader._pLoadingProgress);
        Assert.False(loader.isLoading);
        // This load replaces the open scene; the loader has to outlive that to report its
        // completion.
        Assert.True(loader.Owner.Scene!.IsKeptAcrossLoads);
    }

    [Fact]
    public void A_second_attempt_in_mid_load_fails_the_first_at_once_and_reports_only_after_its_own_load()
    {
        SceneLoader loader = _world.NewLoader("Level");
        var results = new List<string>();
        loader.AttemptLoadLevel(ok => results.Add("first " + ok));
        _world.Step(2);
        SceneLoadOperation first = loader.levelLoader!;

        loader.levelName = "Other";
        loader.AttemptLoadLevel(ok => results.Add($"second {ok} after {_world.Applied.Count} loads, active {_world.ActiveName}"));

        // No frame has passed since the second attempt, so the first completion was failed inside
        // that call.
        Assert.Equal(new[] { "first False" }, results);
        Assert.Equal(0f, loader._pLoadingProgress);
        _world.Step();
        // The second attempt goes through its own two waits, and the first operation is no longer
        // exposed meanwhile.
        Assert.Null(loader.levelLoader);
        _world.Step();
        SceneLoadOperation second = loader.levelLoader!;
        Assert.NotSame(first, second);
        _world.StepUntil(() =>
        {
            // Progress must follow the second operation alone, and read 0 while there is none,
            // even though the first is still running in the engine.
            Assert.Equal(loader.levelLoader?.Progress ?? 0f, loader._pLoadingProgress);
            Assert.True(loader.levelLoader is null || ReferenceEquals(loader.levelLoader, second));
            return results.Count == 2;
        });

        // Two loads were applied: the engine still finished "Level", but it neither reported
        // success nor stayed in the loaded list.
        Assert.Equal("second True after 2 loads, active Other", results[1]);
        Assert.Equal(new[] { "Other" }, SceneLoader._sLoadedSceneNames);
        Assert.Equal(0f, loader._pLoadingProgress);
    }

    [Fact]
    public void A_second_attempt_while_the_first_waits_its_frames_keeps_the_first_from_loading_at_all()
    {
        SceneLoader loader = _world.NewLoader("Level");
        loader.AttemptLoadLevel(null);
        // One step leaves the first attempt inside its waits, with no engine operation yet. It can
        // therefore be dropped completely, and only "Other" is applied.
        _world.Step();

        loader.levelName = "Other";
        loader.AttemptLoadLevel(null);
        _world.StepUntil(() => SceneLoader.IsSceneLoaded("Other"));

        Assert.Equal(new[] { "Other" }, _world.Applied.Select(s => s.Name));
    }

    [Fact]
    public void A_scene_already_loaded_finishes_the_job_in_the_pass_that_starts_it()
    {
        // Only records the name; no scene is loaded, so an empty Applied list proves that the
        // loader trusted the record.
        SceneLoader.SetLoadedScene("Level");
        var host = new SceneObject("Loader");
        SceneLoader loader = host.Attach<SceneLoader>(l => l.levelName = "Level");
        host.Attach<InitialisationProxy>(p => p._targetScript = loader);
        InitialisationFacade facade = QuelmMonoSingleton<InitialisationFacade>._pInstance!;

        _world.Step();

        Assert.True(facade._pHasFinished);
        Assert.Equal(InitialisationState.FINISHED, loader._pInitialisationState);
        Assert.Empty(_world.Applied);
    }

    [Fact]
    public void A_scene_the_build_does_not_list_logs_an_error_fails_and_finishes_the_job_at_once()
    {
        var host = new SceneObject("Loader");
        // Lower case on purpose: the build lists "Level", and names are compared with case.
        SceneLoader loader = host.Attach<SceneLoader>(l => l.levelName = "level");
        host.Attach<InitialisationProxy>(p => p._targetScript = loader);
        InitialisationFacade facade = QuelmMonoSingleton<InitialisationFacade>._pInstance!;
        var results = new List<bool>();

        Assert.False(loader.AttemptLoadLevel(results.Add));
        Assert.Equal(new[] { false }, results);
        _world.Step();

        Assert.True(facade._pHasFinished);
        // One error comes from the direct attempt and the second from the start-up job, which
        // tries the same name when the world is stepped.
        Assert.Equal(2, _world.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text == "[SceneLoader] Scene \"level\" is not in the build's scene list"));
        Assert.Empty(_world.Applied);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_blocking_load_asked_for_in_a_frame_applies_at_its_end_and_its_completion_sees_the_new_scene(bool additive)
    {
        SceneLoader loader = _world.NewLoader("Level", l =>
        {
            l.loadAsync = false;
            l.loadAdditively = additive;
        });
        var seen = new List<string>();
        // Set after AttemptLoadLevel returns, so a completion that ran inside the call would
        // record False here.
        bool returnedFromHook = false;
        new SceneObject("Caller").Attach<FrameCaller>(c => c._onFrame = () =>
        {
            loader.AttemptLoadLevel(ok => seen.Add($"{ok} {returnedFromHook} {_world.ActiveName} {SceneLoader._pLastLoadedSceneName}"));
            returnedFromHook = true;
        });

        _world.Step();

        // The parts are the result, whether the hook had returned, the active scene and the last
        // loaded name. An additive load leaves "Main" active yet still lists "Level" last.
        Assert.Equal(new[] { "True True " + (additive ? "Main" : "Level") + " Level" }, seen);
        Assert.Equal(additive ? new[] { "Main", "Level" } : new[] { "Level" }, _world.World.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal(0f, loader._pLoadingProgress);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 8)]
    public void Clearing_resources_after_a_background_load_waits_a_tenth_of_a_second_before_reporting(bool clear, int framesAfterApply)
    {
        SceneLoader loader = _world.NewLoader("Level", l => l._isClearResourcesOnLoadComplete = clear);
        bool done = false;
        loader.AttemptLoadLevel(_ => done = true);
        _world.StepUntil(() => _world.Applied.Count == 1);

        // Counting starts after the frame that applied the scene, and StepUntil returns 1 for the
        // first step. So 1 means that the completion ran in the very next frame, and 8 includes
        // the wait after clearing.
        int frames = _world.StepUntil(() => done);

        Assert.Equal(framesAfterApply, frames);
    }
}
