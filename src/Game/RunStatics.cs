/*
 * Puts static state back by hand, since static fields keep their last values for as long as the
 * process lives. Some classes reset themselves through their own method, while the flags and
 * counters of the others are assigned here one by one.
 */
namespace Game;

/// <summary>The game's run-long statics put back as a fresh process has them, for hosts that run the game twice.</summary>
internal static class RunStatics
{
    public static void Reset()
    {
        CurrencyController.ResetForTests();
        DayManager.CLEAN_STARTED = false;
        DayManager.COUNTDOWN_HAS_BEGUN = false;
        DayManager.CLEAN_COUNTDOWN_IN_PROGRESS = false;
        DayManager.ROOM_CLEANED = false;
        DayManager.HELPERS_ADDED = false;
        DayManager.PLAYERS_RETURN_TO_HUB = false;
        DayManager.WIN_SEQUENCE_FINISHED = false;
        DayManager.HIRED_HELPER_COUNT = 0;
        DayManager.MAX_HELPERS = 0;
        // Unlike the other values assigned directly here, this one starts at neither zero nor
        // false.
        DayManager.CLEAN_LENGTH = 60;
        DayManager.DAY = 0;
        Tutorial.COMPLETE = false;
        Tutorial.ADD_XP_EVENT = false;
        Tutorial.HAS_SHOWN_MOP_ARROW_GUIDE = false;
        ScreenLayerCurrency.LEVEL_UP_POPUP_VISIBLE = false;
        TrashWithLid.HAS_SHOWN_ARROW_TUTORIAL = false;
        PathManager.NPC_FOLLOW_COUNT = 0;
        LevelController.ResetRunStatics();
        IslandManager.ResetRunStatics();
    }
}
