using App.Demo;
using App.Startup;
using Platform;
using Platform.Lifecycle;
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
        RegisterScenes(world);
        BuildInfoResource.Register(world.Resources, typeof(AppComposition).Assembly);
        return world;
    }

    private static void RegisterScenes(World world)
    {
        world.Scenes.Catalog.Register(MainScene.Name, MainScene.Build);
        world.Scenes.Catalog.Register(DemoScene.Name, DemoScene.Build);
        world.Scenes.Catalog.Register(DefaultSceneLoader.EMPTY_SCENE_NAME, static _ => { });
        world.Scenes.Catalog.Register(Bench.BenchmarkRoom.Name, Bench.BenchmarkRoom.Build);
    }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
