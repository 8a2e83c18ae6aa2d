using System.Collections;
using Platform;
using Platform.Diagnostics;
using Platform.Routines;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace Game;

/// <summary>
/// Stands in for the day in the test room: reads the stored day, a second later shows its HUD and starts the clean, and ends it once
/// nothing is left to vacuum or mop, checking once a second.
/// </summary>
public sealed class CleanStarter : Component
{
    public const string LOG_TAG = "[CleanerTest] ";

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        DayManager.DAY = SaveDataFacade.GetInt(CleanSaveKeys.CLEAN_DAY, 1);
        StartRoutine(RunClean());
    }

    private IEnumerator RunClean()
    {
        yield return Wait.Seconds(1f);

        // The test HUD takes the game screen's place, so the game's joystick exits and leaves the cleaner to the pilot.
        Facades<ScreenFacade>.Instance?.ShowScreen(CleanerTestHud.SCREEN_NAME);

        DayManager.COUNTDOWN_HAS_BEGUN = true;
        DayManager.CLEAN_STARTED = true;
        Player.CleanStart();
        Log.Info(LOG_TAG + "clean started");
        while (World.CountWithTag(GlobalDefines.TAG_SUCKABLE) > 0 || World.CountWithTag(GlobalDefines.TAG_MOPABLE) > 0)
        {
            yield return Wait.Seconds(1f);
        }

        DayManager.CLEAN_STARTED = false;
        Player.CleanOver();
        Log.Info(LOG_TAG + "clean over");
    }
}
