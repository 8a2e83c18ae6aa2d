using Platform;
using Platform.Audio;
using Platform.Resources;
using Platform.Storage;
using QuelmEngine;

namespace Game.Tests.Support;

/// <summary>Puts the framework's and the game's run-long statics back and makes a headless world over a memory store.</summary>
internal static class GameStatics
{
    public const float Frame = 1f / 60f;

    public static World NewWorld(MemoryPreferenceStore? preferences = null, params DataAsset?[] assets) => NewWorld(null, preferences, assets);

    /// <summary>The same world, its sounds going to <paramref name="audio"/>.</summary>
    public static World NewWorld(IAudioOutput? audio, MemoryPreferenceStore? preferences, params DataAsset?[] assets) => NewWorld(audio, preferences, null, assets);

    /// <summary>The same world behind a stand-in for the window.</summary>
    public static World NewWorld(MemoryPreferenceStore? preferences, IFrameHost? host) => NewWorld(null, preferences, host);

    private static World NewWorld(IAudioOutput? audio, MemoryPreferenceStore? preferences, IFrameHost? host, params DataAsset?[] assets)
    {
        FrameworkStatics.ResetAll();
        ResetDay();
        var world = new World(new WorldOptions { Preferences = preferences ?? new MemoryPreferenceStore(), ScreenWidth = 1280, ScreenHeight = 720, AudioOutput = audio, Host = host }).MakeCurrent();
        if (assets.Length > 0)
        {
            new SceneObject(world, "Assets").Attach<QuelmScriptableObjectReference>(r => r._scriptableObjects = assets);
        }

        return world;
    }

    /// <summary>Steps the world by whole frames of <see cref="Frame"/>.</summary>
    public static void Step(World world, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }

    /// <summary>A HUD screen from its template, kept across loads and registered, as the application layer holds it.</summary>
    public static T PlaceScreen<T>(World world, string name) where T : ScreenBase
    {
        T screen = world.Clone(GameHud.Template<T>(world.Resources, name));
        screen.Owner.KeepAcrossLoads();
        screen.Owner.Active = true;
        screen.RegisterScreen();
        return screen;
    }

    /// <summary>Runs the wallet's start-up job, as the start-up scene does.</summary>
    public static void LoadWallet(World world)
    {
        var facade = new SceneObject(world, "InitialisationFacade");
        facade.Attach<InitialisationFacade>(f => f._orderByNumberPrefix = false);
        new SceneObject(world, "CurrencyController", facade.Transform).Attach<CurrencyController>();
        world.Step(Frame);
        world.Step(Frame);
    }

    public static void ResetDay()
    {
        DayManager.CLEAN_STARTED = false;
        DayManager.COUNTDOWN_HAS_BEGUN = false;
        DayManager.CLEAN_COUNTDOWN_IN_PROGRESS = false;
        DayManager.ROOM_CLEANED = false;
        DayManager.HELPERS_ADDED = false;
        DayManager.HIRED_HELPER_COUNT = 0;
        DayManager.DAY = 1;
        Tutorial.HAS_SHOWN_MOP_ARROW_GUIDE = false;
    }
}
