using System.Collections;
using Platform;
using Platform.Diagnostics;
using Platform.Routines;
using QuelmEngine.SaveData;

namespace Game;

/// <summary>
/// Stands in for the day in the test room: reads the stored day, starts the clean a second later, and ends it once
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

        // The game's joystick would hold the cleaner against the pilot: it lets go once and stays quiet here.
        if (ScreenLayerPlayerControl._pInstance is { } joystick)
        {
            joystick.UpdatePlayerDir(System.Numerics.Vector3.Zero);
            joystick.Enabled = false;
        }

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
