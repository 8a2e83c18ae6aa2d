using System.Collections;
using Platform;
using Platform.Diagnostics;
using Platform.Routines;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace Game;

/// <summary>
/// Stands in for the day in the test room: reads the stored day and shows the hired cleaners, a second later shows its HUD
/// and starts the clean with every cleaner, turns the hired cleaners to mopping once the last item is in, and ends the
/// clean once nothing is left to vacuum or mop, checking once a second. Where the room has a day it does nothing.
/// </summary>
public sealed class CleanStarter : Component
{
    public const string LOG_TAG = "[CleanerTest] ";

    /// <summary>The hired cleaners, in hire order.</summary>
    public List<AIFastSingle> _cleaners = new();

    private bool _cleanersMopping;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        // A room with a day has the day's own cleaner steps; standing in beside them would run each twice.
        if (World.FindFirst<DayManager>(includeInactive: true) is not null)
        {
            Log.Info(LOG_TAG + "the room has a day; the stand-in steps aside");
            Enabled = false;
            return;
        }

        DayManager.DAY = SaveDataFacade.GetInt(CleanSaveKeys.CLEAN_DAY, 1);
        foreach (AIFastSingle cleaner in LiveCleaners())
        {
            cleaner.Owner.Active = true;
        }

        StartRoutine(RunClean());
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        // The nozzles' last-item call reaches the day, which this room does not have, so its turn to mopping is done
        // here, a frame late. The nozzle's own order is replayed: the cleaners' mopping writes the shared phase, and
        // the human is sent to the bin after it, so that no mop scrubs before the human's own mop arrives.
        if (!DayManager.CLEAN_STARTED || _cleanersMopping || World.CountWithTag(GlobalDefines.TAG_SUCKABLE) > 0)
        {
            return;
        }

        _cleanersMopping = true;
        foreach (AIFastSingle cleaner in LiveCleaners())
        {
            Log.Info("AIStartMopping:" + cleaner.Owner.Name);
            cleaner.StartMopping();
        }

        Player.UpdateBagCount();
    }

    private IEnumerable<AIFastSingle> LiveCleaners() => _cleaners.Where(c => c.IsAlive());

    private IEnumerator RunClean()
    {
        yield return Wait.Seconds(1f);

        // The test HUD takes the game screen's place, so the game's joystick exits and leaves the cleaner to the pilot.
        Facades<ScreenFacade>.Instance?.ShowScreen(CleanerTestHud.SCREEN_NAME);

        DayManager.COUNTDOWN_HAS_BEGUN = true;
        DayManager.CLEAN_STARTED = true;
        Player.CleanStart();
        foreach (AIFastSingle cleaner in LiveCleaners())
        {
            cleaner.StartCleaning();
        }

        Log.Info(LOG_TAG + "clean started");
        while (World.CountWithTag(GlobalDefines.TAG_SUCKABLE) > 0 || World.CountWithTag(GlobalDefines.TAG_MOPABLE) > 0)
        {
            yield return Wait.Seconds(1f);
        }

        DayManager.CLEAN_STARTED = false;
        Player.CleanOver();
        foreach (AIFastSingle cleaner in LiveCleaners())
        {
            cleaner.EndCleaning();
        }

        Log.Info(LOG_TAG + "clean over");
    }
}
