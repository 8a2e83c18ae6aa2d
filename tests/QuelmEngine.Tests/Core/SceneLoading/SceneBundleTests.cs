/*
 * Drives SceneLoader through real files: a test writes a JSON package as
 * Android/Level.assetbundle, starts a load directly or as a start-up job, and steps frames until
 * it ends. The private StepUntil sleeps between frames because the fetch runs on real time, unlike
 * the frame-counted one in SceneLoadingWorld. Root object names tell which copy was loaded.
 * AssertPackageClosed loads "Level" itself, so checks on the applied scenes, the loaded names or
 * the active scene have to come before it.
 */
using Platform;
using Platform.Diagnostics;
using Platform.Lifecycle;
using Platform.Scenes;

namespace QuelmEngine.Tests.Core.SceneLoading;

/// <summary>
/// Loading the level from a scene bundle file in the packaged-assets or the persistent-data folder, through the
/// app-wide download queue. The bundle's "Level" holds "Bundle Root", the build's holds "Level Root", so a package
/// left open would show as the wrong object on a later load.
/// </summary>
public sealed class SceneBundleTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so bundles written by one test are not
    /// found by another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quelm-bundles-" + Guid.NewGuid().ToString("N"));
    private readonly SceneLoadingWorld _world;

    public SceneBundleTests()
    {
        // The trailing slash matters: WriteBundle and the expected paths append "Android/..." by
        // plain concatenation.
        Persistent = Path.Combine(_root, "persistent") + "/";
        Packaged = Path.Combine(_root, "packaged") + "/";
        _world = new SceneLoadingWorld(new WorldOptions { Paths = new AppPaths(Persistent, null, Packaged) });
    }

    private string Persistent { get; }

    private string Packaged { get; }

    public void Dispose()
    {
        _world.Dispose();
        // A test that writes no bundle may leave no folder behind, and Directory.Delete throws on
        // a missing one.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>
    /// With the $$ prefix single braces are literal JSON and only double braces insert a value. A
    /// parent of -1 marks a root and 0 points at the first object in the list, so the result is one
    /// root with one child.
    /// </summary>
    public static string Package(string sceneName, string rootName) => $$"""
        {"format": "quelm-scene-package", "version": 1, "scenes": [
          {"name": "{{sceneName}}", "objects": [
            {"name": "{{rootName}}", "parent": -1, "position": [0, 1, 0]},
            {"name": "{{rootName}} Child", "parent": 0}
          ]}
        ]}
        """;

    /// <summary>
    /// The third row fixes the precedence: with both copies present the packaged one wins. The last
    /// row shows that a bundle found on disk is loaded in the background even when loadAsync is
    /// false.
    /// </summary>
    public static TheoryData<bool, bool, bool, string> Found => new()
    {
        // persistent copy, packaged copy, loadAsync → the root that loads
        { true, false, true, "Persistent Root" },
        { false, true, true, "Packaged Root" },
        { true, true, true, "Packaged Root" },
        { false, true, false, "Packaged Root" },
    };

    [Theory]
    [MemberData(nameof(Found))]
    public void A_bundle_file_loads_its_level_in_the_background_closes_afterwards_and_finishes_the_job(bool persistent, bool packaged, bool loadAsync, string expectedRoot)
    {
        if (persistent)
        {
            WriteBundle(Persistent, Package("Level", "Persistent Root"));
        }

        if (packaged)
        {
            WriteBundle(Packaged, Package("Level", "Packaged Root"));
        }

        (SceneLoader loader, InitialisationFacade facade) = StartUpJob(l => l.loadAsync = loadAsync);
        var progressDuringFetch = new List<float>();
        bool loadedInBackground = false;

        StepUntil(() =>
        {
            // Samples only the fetch phase: no load operation exists yet and no scene has been
            // applied. This also keeps StepUntil's final extra call of the condition from adding a
            // sample.
            if (loader.levelLoader is null && _world.Applied.Count == 0)
            {
                progressDuringFetch.Add(loader._pLoadingProgress);
            }

            // The operation is unfinished for only some of the frames, so |= remembers that it was
            // seen once; the pattern is false while levelLoader is null.
            loadedInBackground |= loader.levelLoader is { IsDone: false };
            return facade._pHasFinished;
        });

        Assert.True(loadedInBackground);
        // Assert.All passes on an empty list, so the next check means something only if several
        // fetch frames were sampled.
        Assert.True(progressDuringFetch.Count > 2);
        Assert.All(progressDuringFetch, p => Assert.Equal(0f, p));
        Assert.Equal(0f, loader._pLoadingProgress);
        Assert.Equal(InitialisationState.FINISHED, loader._pInitialisationState);
        Assert.Equal(new[] { "Level" }, SceneLoader._sLoadedSceneNames);
        Assert.Equal("Level", _world.ActiveName);
        SceneObject root = Assert.Single(_world.World.Scenes.ActiveScene!.RootObjects);
        Assert.Equal(expectedRoot, root.Name);
        Assert.Equal(expectedRoot + " Child", Assert.Single(root.Transform.Children).Owner.Name);
        AssertPackageClosed();
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void No_bundle_file_at_either_path_logs_both_paths_finishes_the_job_and_leaves_the_completion_pending()
    {
        SceneLoader loader = _world.NewLoader("Level", l => l.assetbundle = true);
        var results = new List<bool>();

        // False means that nothing was started, but the completion is kept, not called, as the
        // empty list below confirms.
        Assert.False(loader.AttemptLoadLevel(results.Add));

        Assert.Equal(Packaged + "Android/Level.assetbundle", loader.streamingFilePath());
        Assert.Equal(Persistent + "Android/Level.assetbundle", loader.persistantFilePath());
        Assert.True(_world.Log.Contains(
            LogLevel.Error,
            "[SceneLoader] No scene bundle for \"Level\" at " + Packaged + "Android/Level.assetbundle or " + Persistent + "Android/Level.assetbundle"));
        Assert.Empty(results);
        loader.assetbundle = false;
        // A new attempt fails whichever completion is still pending. This one passes null, so the
        // single false in the list can only come from the first attempt.
        loader.AttemptLoadLevel(null);
        Assert.Equal(new[] { false }, results);

        (_, InitialisationFacade facade) = StartUpJob();
        // One frame is enough, since there is no file to wait for: the job must finish even though
        // no level was loaded.
        _world.Step();
        Assert.True(facade._pHasFinished);
    }

    /// <summary>
    /// The first two rows fail when the package is opened, one for a scene without a name and one
    /// for text that is not JSON. The third opens properly and fails only when "Level" is looked up
    /// in it.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { """{"format": "quelm-scene-package", "version": 1, "scenes": [{"objects": []}]}""", "[SceneLoader] Scene bundle fetch failed for \"Level\": FAILED The scene package cannot be opened" },
        { "not a package", "[SceneLoader] Scene bundle fetch failed for \"Level\": FAILED The scene package cannot be opened" },
        { Package("Elsewhere", "Stray Root"), "[SceneLoader] Scene bundle does not hold the scene \"Level\"" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_corrupt_bundle_or_one_without_the_level_fails_the_completion_after_its_error_and_loads_nothing(string content, string error)
    {
        WriteBundle(Packaged, content);
        SceneLoader loader = _world.NewLoader("Level", l => l.assetbundle = true);
        var seen = new List<string>();
        // Notes at the moment of the call whether the error is already in the log, which pins the
        // order: first the error, then the completion.
        loader.AttemptLoadLevel(ok => seen.Add(ok + " after error " + _world.Log.Entries.Any(e => e.Level == LogLevel.Error && e.Text.StartsWith(error, StringComparison.Ordinal))));

        StepUntil(() => seen.Count > 0);
        // Extra frames give a repeated completion or a late load the chance to show up before the
        // checks.
        _world.Step(3);

        Assert.Equal(new[] { "False after error True" }, seen);
        (_, InitialisationFacade facade) = StartUpJob();
        StepUntil(() => facade._pHasFinished);
        Assert.Empty(_world.Applied);
        Assert.Empty(SceneLoader._sLoadedSceneNames);
        // The build does not list "Elsewhere", so a load of it could succeed only from a package
        // that was left open.
        Assert.Null(_world.World.Scenes.Load("Elsewhere"));
        AssertPackageClosed();
    }

    public static TheoryData<bool, string, string> GivenPackage => new()
    {
        // loadAsync, scene in the package → what the completion saw
        { false, "Level", "True Given Root" },
        { true, "Level", "True Given Root" },
        { false, "Elsewhere", "False " },
        { true, "Elsewhere", "False " },
    };

    [Theory]
    [MemberData(nameof(GivenPackage))]
    public void A_package_handed_to_the_load_is_loaded_from_blocking_or_in_the_background_and_closed_either_way(bool loadAsync, string packedScene, string expected)
    {
        // Opened straight from memory with no file written, so the attempt below finds no bundle
        // on disk.
        ScenePackage package = _world.World.Scenes.OpenPackage(System.Text.Encoding.UTF8.GetBytes(Package(packedScene, "Given Root")));
        SceneLoader loader = _world.NewLoader("Level", l =>
        {
            l.loadAsync = loadAsync;
            l.assetbundle = true;
        });
        // An entry is the result, a space and the active scene's roots whose names start with
        // "Given". A failed load finds none, which is why the expected text is "False " with a
        // trailing space.
        var seen = new List<string>();

        // With no bundle file the attempt starts nothing and leaves its completion pending for this load.
        Assert.False(loader.AttemptLoadLevel(ok => seen.Add(ok + " " + string.Join(",", _world.World.Scenes.ActiveScene!.RootObjects.Select(o => o.Name).Where(n => n.StartsWith("Given", StringComparison.Ordinal))))));
        loader.LoadLevel(package);
        StepUntil(() => seen.Count > 0);

        Assert.Equal(new[] { expected }, seen);
        Assert.False(package.IsOpen);
        // Both sides must agree: the error is logged exactly when the package lacks "Level".
        Assert.Equal(packedScene == "Level", !_world.Log.Contains(LogLevel.Error, "[SceneLoader] Scene bundle does not hold the scene \"Level\""));
    }

    [Fact]
    public void A_superseded_attempt_closes_its_bundle_when_the_fetch_ends_and_neither_loads_nor_reports()
    {
        WriteBundle(Packaged, Package("Level", "Packaged Root"));
        SceneLoader loader = _world.NewLoader("Level", l => l.assetbundle = true);
        var results = new List<string>();
        Assert.True(loader.AttemptLoadLevel(ok => results.Add("bundle " + ok)));
        _world.Step();

        loader.assetbundle = false;
        loader.levelName = "Other";
        loader.AttemptLoadLevel(ok => results.Add("other " + ok));
        GlobalDownloadQueue queue = GlobalDownloadQueue._pInstance!;
        // Waits for both, because the abandoned fetch and the load of "Other" can end in either
        // order.
        StepUntil(() => queue.IsAllDownloadsEnded() && SceneLoader.IsSceneLoaded("Other"));
        // Gives the finished but superseded fetch a few frames in which it could wrongly load or
        // report.
        _world.Step(5);

        Assert.Equal(new[] { "bundle False", "other True" }, results);
        Assert.Equal(new[] { "Other" }, _world.Applied.Select(s => s.Name));
        AssertPackageClosed();
    }

    [Fact]
    public void A_download_queue_destroyed_for_good_fails_the_fetch_with_an_error_instead_of_crashing()
    {
        WriteBundle(Packaged, Package("Level", "Packaged Root"));
        GlobalDownloadQueue._pInstance!.Owner.Destroy();
        // Stepped so that the destruction has taken effect before the load asks for the queue.
        _world.Step();
        SceneLoader loader = _world.NewLoader("Level", l => l.assetbundle = true);
        var results = new List<bool>();

        // Still true, since the bundle file exists and the attempt begins; the failure arrives
        // through the completion one frame later.
        Assert.True(loader.AttemptLoadLevel(results.Add));
        _world.Step();

        Assert.Equal(new[] { false }, results);
        Assert.True(_world.Log.Contains(LogLevel.Error, "[SceneLoader] Scene bundle fetch failed for \"Level\": NOT_DOWNLOADING the download queue is gone"));
        Assert.Empty(_world.Applied);
    }

    private static void WriteBundle(string folder, string content)
    {
        Directory.CreateDirectory(folder + "Android");
        File.WriteAllText(folder + "Android/Level.assetbundle", content);
    }

    /// <summary>
    /// Builds the loader and the proxy that presents it to the facade as a start-up job. The
    /// configure action runs after the defaults, so it can override them. The load begins only once
    /// the caller steps the world.
    /// </summary>
    private (SceneLoader Loader, InitialisationFacade Facade) StartUpJob(Action<SceneLoader>? configure = null)
    {
        var host = new SceneObject("Start-up Loader");
        SceneLoader loader = host.Attach<SceneLoader>(l =>
        {
            l.levelName = "Level";
            l.assetbundle = true;
            configure?.Invoke(l);
        });
        host.Attach<InitialisationProxy>(p => p._targetScript = loader);
        return (loader, QuelmMonoSingleton<InitialisationFacade>._pInstance!);
    }

    /// <summary>The build's own "Level" loads again: no bundle is left open to shadow it.</summary>
    private void AssertPackageClosed()
    {
        // An open bundle would answer to the same name with "Bundle"-side roots, so finding "Level
        // Root" shows that the build's scene was used.
        SceneLoadOperation? load = _world.World.Scenes.Load("Level");
        Assert.NotNull(load);
        Assert.Equal("Level Root", Assert.Single(load.Loaded!.RootObjects).Name);
    }

    // Local files are read in the background: give the reads real time between frames, with a bound so a hang fails.
    private void StepUntil(Func<bool> condition)
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(10);
        // The condition is tested before the first step and once more in the final assert, so it
        // has to tolerate being called again after it has become true.
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            _world.Step();
        }

        Assert.True(condition(), "not reached within 10 s");
    }
}
