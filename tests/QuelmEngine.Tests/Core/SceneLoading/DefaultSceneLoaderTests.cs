/*
 * Checks the static entry points of DefaultSceneLoader: which names are refused, how ClearScene
 * empties the world, when a completion is held back, and how long start screens stay disabled. The
 * tests read static state (_pInstance, _scenesInBuildSettings, ScreenFlowInit._pIsDisableAll) as
 * well as the return value and the log. SceneLoadingWorld supplies the four build scenes and the
 * frames, so a background load moves on only when a test steps the world. HeldJob stands for
 * start-up work that a test can leave unfinished.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Core.SceneLoading;

public sealed class DefaultSceneLoaderTests : IDisposable
{
    private readonly SceneLoadingWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(null, "[DefaultSceneLoader] LoadLevel() - sceneName is null or empty")]
    [InlineData("", "[DefaultSceneLoader] LoadLevel() - sceneName is null or empty")]
    [InlineData("level", "[DefaultSceneLoader] LoadLevel() - Scene \"level\" is not in build settings")]
    public void A_name_the_build_does_not_list_is_refused_without_disabling_start_screens(string? name, string error)
    {
        // Assigned only by the completion, so it staying false proves that a refusal reports
        // through the return value and the log alone.
        bool called = false;

        Assert.False(DefaultSceneLoader.LoadLevel(name, true, false, false, () => called = true, false, true));

        Assert.True(_world.Log.Contains(LogLevel.Error, error));
        Assert.False(called);
        // The last argument asks for start screens to be disabled; the flag staying false shows
        // that the name is checked before that request takes effect.
        Assert.False(ScreenFlowInit._pIsDisableAll);
        Assert.Null(DefaultSceneLoader._pInstance);
    }

    [Fact]
    public void The_build_list_holds_the_scene_paths_file_names_and_is_case_sensitive()
    {
        // "Level" is registered under the path Scenes/Levels/Level.scene, yet it is listed by its
        // bare file name.
        Assert.Equal(new[] { "Main", "Level", "Other", "Empty" }, DefaultSceneLoader._scenesInBuildSettings);
        Assert.True(DefaultSceneLoader.IsInBuildSettings("Level"));
        Assert.False(DefaultSceneLoader.IsInBuildSettings("LEVEL"));
    }

    [Fact]
    public void Reloading_with_nothing_loaded_is_refused()
    {
        Assert.False(DefaultSceneLoader.ReloadLevel(null, false, false));
        Assert.True(_world.Log.Contains(LogLevel.Error, "[DefaultSceneLoader] LoadLevel() - sceneName is null or empty"));
    }

    [Fact]
    public void ClearScene_replaces_the_open_scenes_with_Empty_through_its_own_kept_loader()
    {
        bool done = false;

        Assert.True(DefaultSceneLoader.ClearScene(false, () => done = true));

        // No frame is stepped between the call and this check, so the completion must have run
        // inside ClearScene.
        Assert.True(done);
        Assert.Equal(new[] { "Empty" }, _world.World.Scenes.Loaded.Select(s => s.Name));
        SceneLoader loader = DefaultSceneLoader._pInstance!;
        Assert.Equal("DefaultSceneLoader", loader.Owner.Name);
        Assert.True(loader.Owner.Scene!.IsKeptAcrossLoads);
    }

    public enum EFacade
    {
        RUNNING,
        FINISHED,
        ABSENT,
    }

    [Theory]
    [InlineData(EFacade.RUNNING, false)]
    [InlineData(EFacade.FINISHED, true)]
    [InlineData(EFacade.ABSENT, true)]
    public void Waiting_for_start_up_holds_the_completion_until_the_facade_has_finished(EFacade facadeState, bool completedWithTheLoad)
    {
        HeldJob? held = null;
        if (facadeState != EFacade.ABSENT)
        {
            held = new SceneObject("Held job").Attach<HeldJob>();
            held._finishAtStart = facadeState == EFacade.FINISHED;
            // A load that replaces the open scenes would otherwise take the job's object with it,
            // before Finish() is called below.
            held.Owner.KeepAcrossLoads();
            // _finishAtStart is read when the job starts, so it has to be set before this step.
            _world.Step();
        }

        var results = new List<bool>();
        DefaultSceneLoader.LoadLevel("Level", true, false, false, results.Add, true, false);
        _world.StepUntil(() => SceneLoader.IsSceneLoaded("Level"));

        // RUNNING must still show an empty list in the frame where the scene counts as loaded;
        // FINISHED and ABSENT must already show one true.
        Assert.Equal(completedWithTheLoad ? new[] { true } : Array.Empty<bool>(), results);
        if (held is not null && !completedWithTheLoad)
        {
            held.Finish();
            _world.Step();
            Assert.Equal(new[] { true }, results);
        }
    }

    [Fact]
    public void A_superseded_load_reports_its_failure_and_start_screens_stay_off_until_the_later_load_finishes()
    {
        var results = new List<string>();
        DefaultSceneLoader.LoadLevel("Level", true, false, false, ok => results.Add("Level " + ok), false, true);
        _world.Step(2);

        DefaultSceneLoader.LoadLevel("Other", true, false, false, ok => results.Add("Other " + ok), false, true);

        // Checked before any further step: the second LoadLevel call itself fails the first one's
        // completion.
        Assert.Equal(new[] { "Level False" }, results);
        Assert.True(_world.Log.Contains(LogLevel.Error, "[DefaultSceneLoader] LoadLevel() - Scene \"Level\" failed to load"));
        Assert.True(ScreenFlowInit._pIsDisableAll);
        _world.StepUntil(() =>
        {
            // Runs after each frame, so the failure of "Level" cannot switch start screens back on
            // while "Other" is still loading.
            Assert.True(results.Count == 2 || ScreenFlowInit._pIsDisableAll);
            return results.Count == 2;
        });
        Assert.Equal("Other True", results[1]);
        Assert.False(ScreenFlowInit._pIsDisableAll);
    }

    /// <summary>A start-up job that finishes when the test says so.</summary>
    public sealed class HeldJob : InitialisationObject
    {
        public bool _finishAtStart;

        /// <summary>
        /// Only changes the state; the waiting completion follows in the next stepped frame.
        /// </summary>
        public void Finish() => _currentState = InitialisationState.FINISHED;

        protected override void startInitialising() =>
            _currentState = _finishAtStart ? InitialisationState.FINISHED : InitialisationState.INITIALISING;
    }
}
