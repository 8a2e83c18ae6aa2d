using Platform;
using Platform.Diagnostics;

namespace Game.Tests.Characters;

public sealed class CleaningCycleEndToEndTests
{
    [Theory]
    [InlineData(null, 12, 1)]
    [InlineData(3, 18, 3)]
    public void The_pilot_cleans_the_room_from_start_to_clean_over(int? cleanDay, int items, int spills)
    {
        using CaptureLog log = Log.Capture();
        World world = CleanerWorld.Load(cleanDay);
        try
        {
            Runs(world, log, items, spills);
        }
        finally
        {
            world.Shutdown();
        }
    }

    private static void Runs(World world, CaptureLog log, int items, int spills)
    {
        world.Step(CleanerWorld.Frame);
        world.Step(CleanerWorld.Frame);
        Assert.Equal(items, world.CountWithTag(GlobalDefines.TAG_SUCKABLE));
        Assert.Equal(spills, world.CountWithTag(GlobalDefines.TAG_MOPABLE));

        // Every trip to the bin leaves one bag in it. A full bag holds 11 items, but a last item swallowed on the way
        // rides in the full bag, so the trips, not the item count, say how many bags land.
        Player player = Player._instance!;
        int trips = 0;
        Player.PlayerState before = player._playerState;
        bool over = CleanerWorld.StepUntil(world, () =>
        {
            trips += player._playerState == Player.PlayerState.Bags && before != Player.PlayerState.Bags ? 1 : 0;
            before = player._playerState;
            return log.Entries.Any(e => e.Text == "[CleanerTest] clean over");
        }, 120f);
        Assert.True(over);
        List<string> messages = log.Entries.Select(e => e.Text).ToList();
        int started = messages.IndexOf("[CleanerTest] clean started");
        int stageEnd = messages.IndexOf("### vacuumStageEnd ###");
        int mopping = messages.IndexOf("SetMopping: 0 AI:False");
        int overAt = messages.IndexOf("[CleanerTest] clean over");
        Assert.True(started >= 0 && started < stageEnd && stageEnd < mopping && mopping < overAt);
        Assert.Equal(spills, messages.Count(m => m.StartsWith(" Item Spill", StringComparison.Ordinal)));
        // The hired cleaners take some of the items: the trips follow from the human's own.
        int humanItems = player.Owner.GetInTree<Sucker>(includeInactive: true)!._totalBaggedItems;
        Assert.InRange(trips, (humanItems + 10) / 11 - 1, (humanItems + 10) / 11);
        Assert.Equal(trips, player._numBagsInBin);
        Assert.Equal(0, world.CountWithTag(GlobalDefines.TAG_SUCKABLE));
        Assert.Equal(0, world.CountWithTag(GlobalDefines.TAG_MOPABLE));
        Assert.Equal(Player.PlayerState.Movement, player._playerState);
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }
}
