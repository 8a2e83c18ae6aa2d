using Platform;
using Platform.Storage;
using QuelmEngine;

namespace Game.Tests.Characters;

/// <summary>A headless world with the test room loaded and the day's flags cleared, stepped at a fixed delta.</summary>
internal static class CleanerWorld
{
    public const float Frame = 1f / 60f;

    public static World Load(int? cleanDay = null, bool pilot = true)
    {
        FrameworkStatics.ResetAll();
        ClearDayFlags();
        Platform.Maths.RandomSource.Shared = new Platform.Maths.RandomSource(17);
        var preferences = new MemoryPreferenceStore();
        if (cleanDay is { } day)
        {
            preferences.SetInt(CleanSaveKeys.CLEAN_DAY, day);
        }

        var world = new World(new WorldOptions { Preferences = preferences });
        world.Scenes.Catalog.Register(CleanerTestScene.Name, CleanerTestScene.Build);
        world.Scenes.Load(CleanerTestScene.Name);
        if (!pilot)
        {
            world.FindFirst<CleanerPilot>()!._autoPilot = false;
        }

        return world;
    }

    public static void ClearDayFlags()
    {
        DayManager.CLEAN_STARTED = false;
        DayManager.COUNTDOWN_HAS_BEGUN = false;
        DayManager.CLEAN_COUNTDOWN_IN_PROGRESS = false;
        DayManager.DAY = 1;
        Tutorial.HAS_SHOWN_MOP_ARROW_GUIDE = false;
        TrashWithLid.HAS_SHOWN_ARROW_TUTORIAL = false;
        CameraManager.PAUSE_GAMESTATE_UPDATES = false;
        CameraManager.DESIRED_NEXT_GAMESTATE = Player.CameraGameState.Unknown;
        CameraManager.DESIRED_NEXT_PLAYERSTATE = Player.PlayerState.Unknown;
    }

    /// <summary>Starts the clean at once, the starter's second skipped, and steps until the vacuum is out.</summary>
    public static Player StartClean(World world)
    {
        world.Step(Frame);
        DayManager.COUNTDOWN_HAS_BEGUN = true;
        DayManager.CLEAN_STARTED = true;
        world.FindFirst<CleanStarter>()!.Enabled = false;
        Player.CleanStart();
        world.Step(Frame);
        world.Step(Frame);
        return Player._instance!;
    }

    /// <summary>Steps until the condition holds or the simulated time runs out; true when it held.</summary>
    public static bool StepUntil(World world, Func<bool> condition, float seconds, float delta = Frame)
    {
        for (float t = 0f; t < seconds; t += delta)
        {
            if (condition())
            {
                return true;
            }

            world.Step(delta);
        }

        return condition();
    }
}
