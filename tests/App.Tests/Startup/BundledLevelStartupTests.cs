/*
 * Boots the App headless on a temporary folder and checks that a level can come from a bundle file
 * instead of a scene built in code. The test writes the JSON package, boots the world, switches
 * the scene loader to bundles, then steps frames until start-up has finished and the level is
 * loaded. Framework statics are reset before and after, since the loader keeps its list of loaded
 * scene names in a static.
 */
using App.Startup;
using Platform;
using Platform.Diagnostics;
using Platform.Lifecycle;
using QuelmEngine;

namespace App.Tests.Startup;

/// <summary>
/// The App's start-up, headless, with its scene loader switched to scene bundles: the level comes from a packed-scene
/// file in the packaged-assets folder, a scene the build does not list in code.
/// </summary>
public sealed class BundledLevelStartupTests : IDisposable
{
    private const string LEVEL = "PackedLevel";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "quelm-app-bundle-" + Guid.NewGuid().ToString("N"));

    public BundledLevelStartupTests() => FrameworkStatics.ResetAll();

    public void Dispose()
    {
        FrameworkStatics.ResetAll();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void Start_up_with_bundles_on_loads_the_level_from_the_packed_scene_file_in_the_packaged_assets()
    {
        string packaged = Path.Combine(_root, "packaged");
        Directory.CreateDirectory(Path.Combine(packaged, "Android"));
        File.WriteAllText(Path.Combine(packaged, "Android", LEVEL + ".assetbundle"), """
            {"format": "quelm-scene-package", "version": 1, "scenes": [
              {"name": "PackedLevel", "objects": [
                {"name": "Packed Island", "parent": -1, "position": [0, 0, 0]},
                {"name": "Packed Rock", "parent": 0, "position": [2, 0, 1]}
              ]}
            ]}
            """);
        using CaptureLog log = Log.Capture();
        World world = AppComposition.CreateWorld(new AppOptions { Headless = true, SceneName = LEVEL }, null, new AppPaths(Path.Combine(_root, "data"), null, packaged)).MakeCurrent();
        // Guards the premise: were the level in the catalog, a load from code could pass for a
        // load from the file.
        Assert.False(world.Scenes.Catalog.Contains(LEVEL));
        world.Boot();
        SceneLoader loader = world.FindFirst<SceneLoader>()!;
        Assert.False(loader.assetbundle);
        // Boot leaves the switch off, so it is turned on here, before the first frame is stepped.
        loader.assetbundle = true;

        InitialisationFacade facade = world.FindFirst<InitialisationFacade>()!;
        // The limit is wall-clock time, because a count of frames says nothing about how long a
        // background read takes.
        DateTime deadline = DateTime.UtcNow.AddSeconds(10);
        while (!(facade._pHasFinished && world.Scenes.IsLoaded(LEVEL)) && DateTime.UtcNow < deadline)
        {
            // The bundle file is read in the background: give it real time between frames.
            Thread.Sleep(5);
            world.Step(1f / 60f);
        }

        Assert.True(facade._pHasFinished, "start-up did not finish");
        Assert.Equal(new[] { LEVEL }, world.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal(new[] { LEVEL }, SceneLoader._sLoadedSceneNames);
        // Parent -1 makes Packed Island a root and parent 0 hangs Packed Rock under entry 0, so a
        // single root is expected.
        Assert.Equal("Packed Island", Assert.Single(world.Scenes.ActiveScene!.RootObjects).Name);
        Assert.Equal(LEVEL, world.FindObject("Packed Rock")!.Scene!.Name);
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        world.Shutdown();
    }
}
