using Platform;
using Platform.Diagnostics;
using Platform.Scenes;

namespace QuelmEngine;

/// <summary>
/// Loads any scene of the build by name through one scene loader of its own, kept across scene loads. It can keep the
/// start screens from showing while it loads, and hold its completion back until start-up has finished.
/// </summary>
public static class DefaultSceneLoader
{
    public const string LOG_TAG = "[DefaultSceneLoader]";
    public const string EMPTY_SCENE_NAME = "Empty";

    private static SceneLoader? _instance;

    // The build list belongs to a world; a new world (a test's) reads its own.
    private static World? _scenesWorld;
    private static string[] _scenesInBuildSettingsOfWorld = Array.Empty<string>();

    // Loads still outstanding that asked to ignore start screens; the request is withdrawn when the last one ends, so
    // an older load finishing never lets the start screens back in while a newer one runs.
    private static int _ignoringScreenFlowInitCount;

    static DefaultSceneLoader() => FrameworkStatics.OnReset(static () =>
    {
        _instance = null;
        _scenesWorld = null;
        _scenesInBuildSettingsOfWorld = Array.Empty<string>();
        _ignoringScreenFlowInitCount = 0;
    });

    /// <summary>The build's scenes in build order, by the file name of their paths without extension.</summary>
    public static string[] _scenesInBuildSettings
    {
        get
        {
            World world = World.Current;
            if (_scenesWorld != world)
            {
                _scenesWorld = world;
                _scenesInBuildSettingsOfWorld = world.Scenes.Catalog.Scenes.Select(scene => scene.FileName).ToArray();
            }

            return _scenesInBuildSettingsOfWorld;
        }
    }

    /// <summary>Its own loader, or none before the first load.</summary>
    public static SceneLoader? _pInstance => _instance;

    public static bool LoadLevel(string? sceneName, bool isAsync, bool isAdditive, bool isReload, Action? onComplete, bool isWaitForSceneInit, bool isIgnoreScreenFlowInit) =>
        LoadLevel(sceneName, isAsync, isAdditive, isReload, onComplete is null ? null : _ => onComplete(), isWaitForSceneInit, isIgnoreScreenFlowInit);

    /// <summary>As the other form, with a completion told whether the scene loaded.</summary>
    public static bool LoadLevel(string? sceneName, bool isAsync, bool isAdditive, bool isReload, Action<bool>? onComplete, bool isWaitForSceneInit, bool isIgnoreScreenFlowInit)
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            Log.Error(LOG_TAG + " LoadLevel() - sceneName is null or empty");
            return false;
        }

        if (!IsInBuildSettings(sceneName))
        {
            Log.Error(LOG_TAG + " LoadLevel() - Scene \"" + sceneName + "\" is not in build settings");
            return false;
        }

        CheckCreateInstance();
        SceneLoader loader = _instance!;
        loader.levelName = sceneName;
        loader.assetbundle = false;
        loader.forceLoadIfAlreadyLoaded = isReload;
        loader.loadAdditively = isAdditive;
        loader.loadAsync = isAsync;
        if (isIgnoreScreenFlowInit)
        {
            _ignoringScreenFlowInitCount++;
            ScreenFlowInit.DisableAll(loader);
        }

        return loader.AttemptLoadLevel(success => OnLoadComplete(loader, sceneName, success, onComplete, isWaitForSceneInit, isIgnoreScreenFlowInit));
    }

    /// <summary>Replaces the open scenes with the build's empty scene.</summary>
    public static bool ClearScene(bool isAsync, Action? onComplete) =>
        LoadLevel(EMPTY_SCENE_NAME, isAsync, false, false, onComplete, false, false);

    /// <summary>Loads the scene loaded last again, in the background.</summary>
    public static bool ReloadLevel(Action? onComplete, bool isWaitForSceneInit, bool isIgnoreScreenFlowInit) =>
        LoadLevel(SceneLoader._pLastLoadedSceneName, true, false, true, onComplete, isWaitForSceneInit, isIgnoreScreenFlowInit);

    /// <summary>Whether the build lists the scene; letter case counts.</summary>
    public static bool IsInBuildSettings(string sceneName) => Array.Exists(_scenesInBuildSettings, name => string.Equals(name, sceneName, StringComparison.Ordinal));

    public static void CheckCreateInstance()
    {
        if (_instance.IsAlive())
        {
            return;
        }

        var host = new SceneObject("DefaultSceneLoader");
        host.KeepAcrossLoads();
        _instance = host.Attach<SceneLoader>();
    }

    private static void OnLoadComplete(SceneLoader loader, string sceneName, bool success, Action<bool>? onComplete, bool isWaitForSceneInit, bool isIgnoreScreenFlowInit)
    {
        if (!success)
        {
            Log.Error(LOG_TAG + " LoadLevel() - Scene \"" + sceneName + "\" failed to load");
        }

        void Finish()
        {
            if (isIgnoreScreenFlowInit && --_ignoringScreenFlowInitCount == 0)
            {
                ScreenFlowInit.ReenableAll(loader);
            }

            onComplete?.Invoke(success);
        }

        InitialisationFacade? facade = QuelmMonoSingleton<InitialisationFacade>._pExists ? QuelmMonoSingleton<InitialisationFacade>._pInstance : null;
        if (isWaitForSceneInit && success && facade is not null && !facade._pHasFinished)
        {
            facade._pOnFinished += Finish;
        }
        else
        {
            Finish();
        }
    }
}
