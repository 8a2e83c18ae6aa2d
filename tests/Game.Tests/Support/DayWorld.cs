using Platform;
using Platform.Scenes;
using Platform.Storage;
using QuelmEngine;

namespace Game.Tests.Support;

/// <summary>
/// A headless world with the HUD's named panels and joystick kept across loads, as the application layer holds them,
/// and the level and shop scenes in its catalog.
/// </summary>
internal sealed class DayWorld : IDisposable
{
    /// <param name="host">A stand-in for the window; none for a headless world.</param>
    public DayWorld(MemoryPreferenceStore? preferences = null, Action<SceneBuilder>? level = null, IFrameHost? host = null)
    {
        Preferences = preferences ?? new MemoryPreferenceStore();
        World = GameStatics.NewWorld(Preferences, host);
        World.Scenes.Catalog.Register("Boot", _ => { });
        World.Scenes.Catalog.Register(GameScene.Name, level ?? GameScene.Build);
        World.Scenes.Catalog.Register(DayStartScene.Name, DayStartScene.Build);
        World.Scenes.Load("Boot");
        World.Step(GameStatics.Frame);
        GameHud.RegisterTemplates(World.Resources);
        Groups = GameStatics.PlaceScreen<ScreenLayerDynamicGroups>(World, GameHud.DynamicGroups);
        Joystick = GameStatics.PlaceScreen<ScreenLayerPlayerControl>(World, GameHud.PlayerControl);
        ((ScreenBase)Groups).OnNewScreensRegistered();
    }

    public World World { get; }

    // Run-long statics hold scene objects; shutting the world down lets the next test's objects take their place.
    public void Dispose() => World.Shutdown();

    public MemoryPreferenceStore Preferences { get; }

    public ScreenLayerDynamicGroups Groups { get; }

    public ScreenLayerPlayerControl Joystick { get; }

    public float Time { get; private set; }

    public void Load(string scene)
    {
        World.Scenes.Load(scene);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(GameStatics.Frame);
            Time += GameStatics.Frame;
        }
    }

    /// <summary>Steps until the condition holds; false when <paramref name="seconds"/> ran out first.</summary>
    public bool StepUntil(Func<bool> condition, float seconds)
    {
        for (float t = 0f; t < seconds; t += GameStatics.Frame)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }
}
