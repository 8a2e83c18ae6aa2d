using App.Demo;
using App.Startup;
using Game;
using Game.Content.Sounds;
using Platform;
using Platform.Lifecycle;
using Platform.Scenes;
using Platform.Storage;
using QuelmEngine;

namespace App;

/// <summary>Puts the program together: the world with its clocks, storage and host, then the build's scenes and resources.</summary>
public static class AppComposition
{
    public const string ProductName = "Quelm Clean";
    public const string DataFolderName = "QuelmClean";
    public const string PreferencesFileName = "preferences.json";

    /// <summary>The title from the build information, read before any world exists.</summary>
    public static string WindowTitle()
    {
        TessikBuildInfo.Initialize(BuildInfoResource.Read(typeof(AppComposition).Assembly) ?? "");
        return TessikBuildInfo._pTitle;
    }

    /// <summary>Where the window library's own F12 screenshots and Ctrl+F12 recordings land: under the per-user data folder.</summary>
    public static string CaptureFolder() => Path.Combine(AppPaths.DefaultPersistentData(DataFolderName), "screenshots");

    /// <summary>The world the App runs, with the build's scenes registered; <paramref name="host"/> null means headless.</summary>
    public static World CreateWorld(AppOptions options, IFrameHost? host, AppPaths? paths = null)
    {
        paths ??= new AppPaths(AppPaths.DefaultPersistentData(DataFolderName));
        var world = new World(new WorldOptions
        {
            Host = host,
            Paths = paths,
            RealClock = options.Headless ? null : new StopwatchRealClock(),
            Preferences = new FilePreferenceStore(paths.PersistentData + PreferencesFileName),
            DeveloperMode = options.Developer || IsDebugBuild,
        });
        Platform.Raylib.OcclusionVibranceShader.Register(world.Shaders);
        RegisterScenes(world.Scenes.Catalog, options.SceneName ?? MainScene.LevelName);
        BuildInfoResource.Register(world.Resources, typeof(AppComposition).Assembly);
        GameSounds.RegisterResources(world.Resources);
        return world;
    }

    /// <summary>
    /// Why <paramref name="sceneName"/> cannot follow the start-up scene, or none when it can: it must be in the build,
    /// and not be the start-up scene itself.
    /// </summary>
    public static string? RefuseSceneAfterStartup(string sceneName)
    {
        if (sceneName == MainScene.Name)
        {
            return $"--scene {MainScene.Name}: the start-up scene always runs first; name the scene to load after it.";
        }

        var catalog = new SceneCatalog();
        RegisterScenes(catalog, MainScene.LevelName);
        return catalog.Contains(sceneName)
            ? null
            : $"Unknown scene \"{sceneName}\". The build's scenes: {string.Join(", ", catalog.Scenes.Select(s => s.Name))}.";
    }

    /// <summary>The build's scene list, in build order; start-up loads <paramref name="levelName"/> after "Main".</summary>
    private static void RegisterScenes(SceneCatalog catalog, string levelName)
    {
        catalog.Register(MainScene.Name, scene => MainScene.Build(scene, levelName));
        catalog.Register(GameScene.Name, GameScene.Build);
        catalog.Register(DayStartScene.Name, DayStartScene.Build);
        catalog.Register(DefaultSceneLoader.EMPTY_SCENE_NAME, static _ => { });
        catalog.Register(IslandScene.Name, IslandScene.Build);
        catalog.Register(CleanerTestScene.Name, CleanerTestScene.Build);
        catalog.Register(FeedbackShowcaseScene.Name, FeedbackShowcaseScene.Build);
        catalog.Register(UiInputShowcaseScene.Name, UiInputShowcaseScene.Build);
        catalog.Register(IslandTourScene.Name, IslandTourScene.Build);
        catalog.Register(MeshShowcaseScene.Name, MeshShowcaseScene.Build);
        catalog.Register(DemoScene.Name, DemoScene.Build);
        catalog.Register(Bench.BenchmarkRoom.Name, Bench.BenchmarkRoom.Build);
    }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
