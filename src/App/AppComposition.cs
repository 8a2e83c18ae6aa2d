using App.Demo;
using Platform;
using Platform.Lifecycle;
using Platform.Storage;

namespace App;

/// <summary>Puts the program together: the world with its clocks, storage and host, then the build's scenes and resources.</summary>
public static class AppComposition
{
    public const string ProductName = "Quelm Clean";
    public const string DataFolderName = "QuelmClean";
    public const string PreferencesFileName = "preferences.json";

    public static string WindowTitle() => ProductName;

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
        return world;
    }

    private static void RegisterScenes(World world)
    {
        world.Scenes.Catalog.Register(DemoScene.Name, DemoScene.Build);
    }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
