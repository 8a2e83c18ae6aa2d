using App.Demo;
using Game;
using Game.Content.Sounds;
using Platform;
using Platform.Resources;
using Platform.Scenes;
using QuelmEngine;

namespace App.Startup;

/// <summary>
/// The start-up scene, first in the build: the application layer whose objects survive every later load. The
/// initialisation facade's children are the start-up jobs; the scene loader among them loads the level in the background.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";

    /// <summary>The level the start-up loads unless told otherwise: the demo room until the game has its own.</summary>
    public const string LevelName = DemoScene.Name;

    public static void Build(SceneBuilder scene, string levelName)
    {
        SceneObject facade = scene.Object("InitialisationFacade");
        facade.Attach<InitialisationFacade>(f => f._orderByNumberPrefix = false);

        SceneObject loaderObject = scene.Object("SceneLoader", facade.Transform);
        SceneLoader loader = loaderObject.Attach<SceneLoader>(l =>
        {
            l.levelName = levelName;
            l.loadAsync = true;
            l.assetbundle = false;
        });
        AddProxy(loaderObject, loader);

        SceneObject checkerObject = scene.Object("FirstLaunchChecker", facade.Transform);
        AddProxy(checkerObject, checkerObject.Attach<FirstLaunchChecker>());

        SceneObject advertisingObject = scene.Object("AdvertisingAnalyticsService", facade.Transform);
        AddProxy(advertisingObject, advertisingObject.Attach<AdvertisingAnalyticsService>());

        scene.Object("WebGLBootParams", facade.Transform).Attach<WebGLBootParams>();

        SceneObject timeObject = scene.Object("InternetTime", facade.Transform);
        AddProxy(timeObject, timeObject.Attach<InternetTime>(t =>
        {
            t._initType = EInitializeType.INIT_FACADE;
            t._initWaitTimeout = 5f;
            t._serverTimeSyncPeriodSecs = 600f;
            t._useDeviceTime = false;
            t._serverUrl = "";
        }));
        scene.Object("SoundFacade", facade.Transform).Attach<SoundFacade>(GameSounds.Configure);

        CleanerTestHudContent.Build(scene, null);

        scene.Object("AppSessionEvents").Attach<AppSessionEvents>(s => s._appClosedLengthMaxSecs = 600f);

        SceneObject runFromMain = scene.Object("RunFromMain");
        runFromMain.Attach<RunFromMain>();
        runFromMain.Attach<DontDestroyOnLoad>();

        SceneObject sleepTimeout = scene.Object("SetScreenSleepTimeout");
        sleepTimeout.Attach<SetScreenSleepTimeout>(s => s._sleepTimeout = SetScreenSleepTimeout.ESleepTimeout.NEVER_SLEEP);
        sleepTimeout.Attach<DontDestroyOnLoad>();

        scene.Object("QuelmScriptableObjectReference").Attach<QuelmScriptableObjectReference>(r =>
            r._scriptableObjects = new DataAsset?[] { GameDataContent.Create() });
    }

    private static void AddProxy(SceneObject host, Component target) =>
        host.Attach<InitialisationProxy>(p => p._targetScript = target);
}
