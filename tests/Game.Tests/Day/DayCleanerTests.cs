/*
 * Plays days with a chosen number of hired cleaners and checks who is shown, who works and what
 * state each ends in. Hired stores the count and loads the level, optionally with a builder that
 * alters the scene; Cleaners then reads the day manager's list. The tests drive time through the
 * day's steps, and many wait for CLEAN_STARTED before acting. Log messages, captured per test,
 * show which cleaners were told to mop and which warnings were given.
 */
using Game.Tests.Support;
using Platform;
using Platform.Diagnostics;
using Platform.Scenes;
using Platform.Storage;

namespace Game.Tests.Day;

public sealed class DayCleanerTests : IDisposable
{
    private readonly CaptureLog _log = Log.Capture();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The count is stored before the world loads the level, since the day reads it at its start. A
    /// given level callback has to build the whole scene itself, as the callers do with
    /// GameScene.Build.
    /// </summary>
    private static DayWorld Hired(int count, Action<SceneBuilder>? level = null)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(StoredUpgrades.HELPER_HIRED_COUNT, count);
        var day = new DayWorld(preferences, level);
        day.Load(GameScene.Name);
        return day;
    }

    /// <summary>
    /// Gives a copy of the list, so a test keeps its cleaners in hand; hidden ones are included
    /// because the list does not depend on who is active.
    /// </summary>
    private static List<AIFastSingle> Cleaners(DayWorld day) => day.World.FindFirst<DayManager>()!._cleaners.Select(c => c!).ToList();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    public void The_hired_cleaners_show_at_the_day_start_and_start_with_the_clean_while_the_others_stay_hidden(int hired, int shown)
    {
        using DayWorld day = Hired(hired);
        List<AIFastSingle> cleaners = Cleaners(day);
        Assert.Equal(3, cleaners.Count);
        // The first cleaners in the list are the ones shown: with one hired the expected row is
        // true, false, false, and a stored 4 gives three times true.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < shown), cleaners.Select(c => c.Owner.Active));

        Assert.True(day.StepUntil(() => DayManager.CLEAN_STARTED, 6f));
        day.Step(3);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < shown), cleaners.Select(c => c._playerState == Player.PlayerState.Vacuum));
        Assert.All(cleaners.Skip(shown), c => Assert.False(c.Owner.Active));
    }

    [Fact]
    public void A_stored_count_above_the_scenes_cleaners_shows_every_cleaner_there_is_and_the_day_still_runs()
    {
        using DayWorld day = Hired(3, scene =>
        {
            GameScene.Build(scene);
            // Three are hired but two remain, so the count is valid in itself and only the scene
            // falls short.
            scene.World.FindFirst<DayManager>()!._cleaners.RemoveAt(2);
        });

        List<AIFastSingle> cleaners = Cleaners(day);
        Assert.Equal(2, cleaners.Count);
        Assert.All(cleaners, c => Assert.True(c.Owner.Active));
        Assert.Contains(_log.TextsAt(LogLevel.Warning), t => t.Contains("above the scene's 2 cleaners", StringComparison.Ordinal));
        Assert.True(day.StepUntil(() => DayManager.CLEAN_STARTED, 6f));

        // Indexes outside the list, negative ones too, do nothing.
        DayManager.SetRoamAICleanerVisible(2, false);
        DayManager.SetRoamAICleanerVisible(-1, false);
        Assert.All(cleaners, c => Assert.True(c.Owner.Active));
        DayManager.SetRoamAICleanerVisible(1, false);
        Assert.False(cleaners[1].Owner.Active);
    }

    [Fact]
    public void The_last_item_turns_every_listed_cleaner_to_mopping_hidden_ones_too_and_the_day_end_puts_the_active_ones_tools_away()
    {
        using DayWorld day = Hired(1);
        List<AIFastSingle> cleaners = Cleaners(day);
        Assert.True(day.StepUntil(() => DayManager.CLEAN_STARTED, 6f));
        day.Step(120);
        Assert.True(cleaners[0]._vacuumObj!.Active);

        DayManager.AIStartMopping();
        // One message per listed cleaner, in list order, shows that hidden ones are reached as
        // well.
        Assert.Equal(
            cleaners.Select(c => "AIStartMopping:" + c.Owner.Name),
            _log.TextsAt(LogLevel.Message).Where(t => t.StartsWith("AIStartMopping:", StringComparison.Ordinal)));
        Assert.All(cleaners, c => Assert.Equal(Player.PlayerState.Mop, c._playerState));
        Assert.False(cleaners[1].Owner.Active);

        foreach (string tag in new[] { GlobalDefines.TAG_SUCKABLE, GlobalDefines.TAG_MOPABLE })
        {
            foreach (SceneObject left in day.World.FindAllWithTag(tag))
            {
                // With no item and no spill left the room counts as cleaned, which ends the day
                // without waiting for the timer.
                left.Destroy();
            }
        }

        Assert.True(day.StepUntil(() => !DayManager.CLEAN_STARTED, 2f));
        Assert.False(cleaners[0]._vacuumObj!.Active);
        Assert.False(cleaners[0]._mopObj!.Active);
        // The third cleaner was never shown, so the day's end passes it by and it keeps the
        // mopping state.
        Assert.Equal(Player.PlayerState.Mop, cleaners[2]._playerState);
    }

    [Fact]
    public void With_no_cleaner_hired_the_humans_last_item_turns_the_hidden_ones_to_mopping_and_leaves_the_human_carrying_its_bag()
    {
        using DayWorld day = Hired(0);
        List<AIFastSingle> cleaners = Cleaners(day);
        Assert.True(day.StepUntil(() => DayManager.CLEAN_STARTED, 6f));
        day.Step(30);
        Player human = Player._instance!;
        // All items but one go, so that the next one swallowed is the last.
        foreach (SceneObject extra in day.World.FindAllWithTag(GlobalDefines.TAG_SUCKABLE).Skip(1))
        {
            extra.Destroy();
        }

        day.Step();
        SceneObject last = day.World.FindFirstWithTag(GlobalDefines.TAG_SUCKABLE)!;
        // Hands the item straight to the active nozzle, so the test needs no walking or aiming;
        // the item is gone once it has been swallowed.
        human.Owner.GetInTree<Sucker>(includeInactive: false)!.CollectItemFX(last);
        Assert.True(day.StepUntil(() => !last.IsAlive(), 2f));

        // The hidden cleaners' mopping wrote the shared phase first; the nozzle then sent the human to the bin.
        Assert.All(cleaners, c => Assert.Equal(Player.PlayerState.Mop, c._playerState));
        Assert.Equal(3, _log.TextsAt(LogLevel.Message).Count(t => t.StartsWith("AIStartMopping:", StringComparison.Ordinal)));
        day.Step(60);
        Assert.Equal(Player.PlayerState.Bags, human._playerState);
        Assert.NotEmpty(human._bagsHolding);
    }

    [Fact]
    public void The_test_rooms_stand_in_steps_aside_in_a_room_with_a_day()
    {
        using DayWorld day = Hired(1, scene =>
        {
            GameScene.Build(scene);
            List<AIFastSingle> listed = scene.World.FindFirst<DayManager>()!._cleaners.Select(c => c!).ToList();
            scene.Object("CleanStarter").Attach<CleanStarter>(s => s._cleaners = listed);
        });

        // The stand-in would show every cleaner and start the clean after a second; the day starts it after its intro.
        day.Step(100);
        Assert.False(DayManager.CLEAN_STARTED);
        Assert.Equal(new[] { true, false, false }, Cleaners(day).Select(c => c.Owner.Active));
        Assert.True(day.StepUntil(() => DayManager.CLEAN_STARTED, 5f));
        Assert.DoesNotContain(_log.TextsAt(LogLevel.Message), t => t == CleanStarter.LOG_TAG + "clean started");
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void A_helper_index_outside_the_list_logs_and_gives_none(int index)
    {
        using DayWorld day = Hired(0);
        // With nobody hired even index 0 lies outside the list; the call answers null and a
        // message and does not throw.
        Assert.Null(DayManager.GetHelper(index, true));
        Assert.Contains("GetHelper index out of range for _helpers", _log.TextsAt(LogLevel.Message));
    }
}
