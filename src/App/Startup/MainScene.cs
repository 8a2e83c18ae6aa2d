using System.Numerics;
using App.Demo;
using Game;
using Game.Content.Sounds;
using Platform;
using Platform.Maths;
using Platform.Rendering;
using Platform.Resources;
using Platform.Scenes;
using Platform.Text;
using Platform.UI;
using QuelmEngine;

namespace App.Startup;

/// <summary>
/// The start-up scene, first in the build: the application layer whose objects survive every later load. The
/// initialisation facade's children are the start-up jobs; the scene loader among them loads the level in the background,
/// the screen loader creates the screens and the start-screen job shows the first one. The screen service holds the
/// root canvases and the UI camera they render through.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";

    /// <summary>The level the start-up loads unless told otherwise.</summary>
    public const string LevelName = GameScene.Name;

    public static void Build(SceneBuilder scene, string levelName)
    {
        // First, so that the log file holds every start-up line after the writer's own.
        SceneObject logWriter = scene.Object("DebugLogSerializer");
        logWriter.Attach<DebugLogSerializer>();
        logWriter.Attach<DontDestroyOnLoad>();
        // In every build: without developer tools it registers its pages and never opens.
        scene.Object("QuelmDebugMenuManager").Attach<QuelmDebugMenuManager>();
        SceneObject cheats = scene.Object("CheatCodes");
        cheats.Attach<CheatCodes>();
        cheats.Attach<CheatKeys>();
        cheats.Attach<DontDestroyOnLoad>();
        if (scene.World.Lifecycle.DeveloperMode)
        {
            BuildDeveloperTools(scene);
        }

        SceneObject facade = scene.Object("InitialisationFacade");
        facade.Attach<InitialisationFacade>(f => f._orderByNumberPrefix = false);

        SceneObject loaderObject = scene.Object("SceneLoader", facade.Transform);
        SceneLoader loader = loaderObject.Attach<SceneLoader>(l =>
        {
            l.levelName = levelName;
            l.loadAsync = true;
            l.assetbundle = false;
        });
        InitialisationProxy loaderJob = AddProxy(loaderObject, loader);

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
        SoundFacade sound = scene.Object("SoundFacade", facade.Transform).Attach<SoundFacade>(GameSounds.Configure);
        CurrencyController wallet = scene.Object("CurrencyController", facade.Transform).Attach<CurrencyController>();

        ScreenLoader screenLoader = BuildScreens(scene, facade, loaderJob);

        // The loading screen shows and the wallet is loaded before the level starts.
        loaderJob._initDepends = [screenLoader, wallet, sound];
        SceneFade.Create(scene.Object("SceneFade"));

        scene.Object("AppSessionEvents").Attach<AppSessionEvents>(s => s._appClosedLengthMaxSecs = 600f);

        SceneObject runFromMain = scene.Object("RunFromMain");
        runFromMain.Attach<RunFromMain>();
        runFromMain.Attach<DontDestroyOnLoad>();

        // The one event-system object: the blocker switches it, and taps go through its overridable source.
        SceneObject uiInput = scene.Object("UiInput");
        uiInput.Attach<PointerRouterSwitch>();
        uiInput.Attach<OverridableInput>();
        uiInput.Attach<OverridableInputModule>();
        uiInput.Attach<DontDestroyOnLoad>();

        SceneObject sleepTimeout = scene.Object("SetScreenSleepTimeout");
        sleepTimeout.Attach<SetScreenSleepTimeout>(s => s._sleepTimeout = SetScreenSleepTimeout.ESleepTimeout.NEVER_SLEEP);
        sleepTimeout.Attach<DontDestroyOnLoad>();

        scene.Object("QuelmScriptableObjectReference").Attach<QuelmScriptableObjectReference>(r =>
            r._scriptableObjects = new DataAsset?[] { GameDataContent.Create() });
    }

    /// <summary>The log console, hidden until the space key, and the frame rate at the lower left.</summary>
    private static void BuildDeveloperTools(SceneBuilder scene)
    {
        SceneObject console = scene.Object("ConsoleToGUI");
        console.Attach<ConsoleToGUI>(c => c.doShow = false);
        console.Attach<DontDestroyOnLoad>();

        SceneObject frameRate = scene.Object("DebugFPSDisplay");
        frameRate.Attach<DebugFPSDisplay>(d =>
        {
            d._displayType = DebugFPSDisplay.EDisplayType.ONGUI;
            d._onGuiTextPos = TextAlign.BottomLeft;
            d._onGuiTextPosAdjustNorm = new Vector2(0.01f, -0.01f);
            d._onGuiFontSize = 28;
            d._onGuiTextColour = ColorF.White;
            d._measurePeriod = 0.5f;
            d._decimalPlaces = 0;
        });
        frameRate.Attach<DontDestroyOnLoad>();
    }

    /// <summary>The screen service with its canvases and camera, the back key, and the jobs that create and show the screens.</summary>
    private static ScreenLoader BuildScreens(SceneBuilder scene, SceneObject facade, InitialisationProxy levelJob)
    {
        GameHud.RegisterTemplates(scene.Resources);

        SceneObject service = scene.Object("ScreenFacade");
        Camera uiCamera = scene.Object("UI Camera", service.Transform, new Vector3(0f, -500f, 0f)).Attach<Camera>(c =>
        {
            c.Kind = CameraKind.Overlay;
            c.CullingMask = 1u << GameLayers.HudEffects;
            c.FieldOfView = GameHud.UiCameraFieldOfView;
        });
        UiCanvas mainCanvas = RootCanvas(scene, "Main Canvas", service.Transform, uiCamera, drawOrder: 0);
        UiCanvas secondaryCanvas = RootCanvas(scene, "Secondary Canvas", service.Transform, uiCamera, drawOrder: 100);
        service.Attach<ScreenFacade>(f =>
        {
            f._kguiMainCanvas = mainCanvas;
            f._secondaryCanvas = secondaryCanvas;
            f._kguiUICamera = uiCamera;
        });

        SceneObject backButton = scene.Object("BackButtonHandler");
        backButton.Attach<BackButtonHandler>();
        backButton.Attach<DontDestroyOnLoad>();

        ScreenLoader screenLoader = scene.Object("ScreenLoader", facade.Transform).Attach<ScreenLoader>(l => l.screensToLoad = [.. GameHud.LoaderList(scene.Resources)]);

        // The game screen replaces the loading screen once the level is in.
        scene.Object("ScreenFlowInit", facade.Transform).Attach<ScreenFlowInit>(j =>
        {
            j._screenName = GameHud.Game;
            j._doClearHistory = true;
            j._initDepends = [screenLoader, levelJob];
        });
        return screenLoader;
    }

    private static UiCanvas RootCanvas(SceneBuilder scene, string name, Transform parent, Camera camera, int drawOrder)
    {
        SceneObject canvasObject = scene.Object(name, parent);
        canvasObject.Attach<UiRect>();
        return GameHud.FollowWindow(canvasObject.Attach<UiCanvas>(c =>
        {
            c.Mode = CanvasMode.CameraPlane;
            c.Camera = camera;
            c.CameraDistance = GameHud.CanvasPlaneDistance;
            c.DrawOrder = drawOrder;
        }));
    }

    private static InitialisationProxy AddProxy(SceneObject host, Component target) =>
        host.Attach<InitialisationProxy>(p => p._targetScript = target);
}
