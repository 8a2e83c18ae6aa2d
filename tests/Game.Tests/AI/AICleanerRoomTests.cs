/*
 * Plays one whole clean of the test room, in which hired cleaners work beside a human through
 * vacuuming, bags and mopping. The stepping predicate doubles as a sampler: it latches flags and
 * keeps a maximum while the room runs. What is left over, and the order of events, is read
 * afterwards from the tags and the captured log.
 */
using Platform;
using Platform.Diagnostics;
using Game.Tests.Characters;

namespace Game.Tests.AI;

public sealed class AICleanerRoomTests
{
    [Fact]
    public void Hired_cleaners_vacuum_into_their_bags_throw_full_bags_and_mop_the_room_clean()
    {
        using CaptureLog log = Log.Capture();
        World world = CleanerWorld.Load(17);
        try
        {
            List<AIFastSingle> cleaners = world.FindFirst<CleanStarter>()!._cleaners;
            // Bags full at their first item, so that the hired cleaners fill some beside a human who vacuums too: they
            // are slow to turn their nozzles onto an item, and no longer walk over the items in their way.
            foreach (AIFastSingle c in cleaners)
            {
                c.Owner.GetInTree<Sucker>(includeInactive: true)!._maxBagItems = 0f;
            }

            int mostPending = 0;
            bool humanMopArrived = false, humanLeftMop = false;
            bool over = CleanerWorld.StepUntil(world, () =>
            {
                humanMopArrived |= log.Entries.Any(e => e.Text == "SetMopping: 0 AI:False");
                // Counts once the human's mop has come out and while the clean still runs, so a
                // phase change after the end does not trip it.
                humanLeftMop |= humanMopArrived && DayManager.CLEAN_STARTED && Player.GetPlayerGameState() != Player.PlayerState.Mop;
                foreach (AIFastSingle c in cleaners)
                {
                    // Sampled during the run because a pile-up of searches could be gone again by
                    // the end.
                    mostPending = Math.Max(mostPending, c.PendingCallCount(nameof(AIFastSingle.FindSpillToMop)));
                }

                return log.Entries.Any(e => e.Text == "[CleanerTest] clean over");
            }, 240f);

            List<string> messages = log.Entries.Select(e => e.Text).ToList();
            Assert.True(over);
            Assert.Contains(cleaners, c => c._numBagsInBin >= 1);
            int firstAIScrub = messages.FindIndex(m => m.StartsWith("AI ScrubMop:", StringComparison.Ordinal));
            // FindIndex gives −1 when no AI scrub was logged, and −1 exceeds no index, so this
            // also demands that one took place.
            Assert.True(firstAIScrub > messages.IndexOf("SetMopping: 0 AI:False"), "an AI mop scrubbed before the human's mop arrived");
            Assert.False(humanLeftMop);
            Assert.Equal(0, world.CountWithTag(GlobalDefines.TAG_SUCKABLE));
            Assert.Equal(0, world.CountWithTag(GlobalDefines.TAG_MOPABLE));
            Assert.True(mostPending <= 1);
            Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        }
        finally
        {
            world.Shutdown();
        }
    }
}
