using System.Globalization;
using System.Numerics;
using Game.Tests.Support;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Scenes;
using Platform.Storage;

namespace Game.Tests.AI;

/// <summary>
/// A whole day in the level with three hired cleaners doing the vacuuming: the human, played through the joystick,
/// waits by its start until it is sent to the bin, then throws its bag and mops beside them.
/// </summary>
public sealed class AICleanerDayTests
{
    private const int SpillsPlaced = 4;

    private sealed record DayOutcome(
        int AISwallowed, int HumanSwallowed, int AIBagsThrown, int AISpillsFinished, int ItemsLeft, int SpillsLeft,
        int MostPendingSpillSearches, bool HumanMopArrived, bool HumanLeftMop, int Errors, string EndState);

    // Every seed's day ends cleaned, but how the items split between the nozzles and whether a hired mop finishes a
    // spill depend on the seed; on this one the hired cleaners take more than the human and one of their mops finishes.
    [Fact]
    public void Three_hired_cleaners_clean_a_kept_room_while_the_human_waits_then_mops_and_the_day_ends_cleaned()
    {
        DayOutcome day = PlayDay(seed: 3);

        Assert.True(day.AISwallowed > day.HumanSwallowed, $"AI nozzles {day.AISwallowed}, human's {day.HumanSwallowed}");
        Assert.True(day.AIBagsThrown >= 1);
        Assert.True(day.AISpillsFinished >= 1);
        Assert.Equal((0, 0), (day.ItemsLeft, day.SpillsLeft));
        Assert.True(day.MostPendingSpillSearches <= 1, $"{day.MostPendingSpillSearches} spill searches pending at once");
        Assert.True(day.HumanMopArrived);
        Assert.False(day.HumanLeftMop, "the human's phase left mopping before the day ended");
        Assert.Equal(0, day.Errors);
    }

    [Fact]
    public void Two_days_played_from_the_same_seed_end_in_the_same_state()
    {
        Assert.Equal(PlayDay(seed: 5).EndState, PlayDay(seed: 5).EndState);
    }

    // A human who never moves leaves every item to the hired cleaners; the clean runs its normal 60 s. A bag holds 11:
    // three cleaners sharing day 6's 24 items fill none, the living room's on day 17 fill some.
    [Theory]
    [InlineData(3, 2, 0)]
    [InlineData(6, 3, 0)]
    [InlineData(17, 3, 1)]
    public void Hired_cleaners_beside_a_human_who_never_moves_vacuum_the_whole_room_and_bin_their_bags(int day, int hired, int bagsBinned)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(CleanSaveKeys.CLEAN_DAY, day);
        preferences.SetInt(StoredUpgrades.HELPER_HIRED_COUNT, hired);
        using var world = new DayWorld(preferences);
        RandomSource.Shared = new RandomSource(day);
        world.Load(GameScene.Name);
        Assert.True(world.StepUntil(() => DayManager.CLEAN_STARTED, 10f));
        List<AIFastSingle> cleaners = world.World.FindFirst<DayManager>()!._cleaners.Select(c => c!).Where(c => c.Owner.Active).ToList();
        Assert.Equal(hired, cleaners.Count);

        world.StepUntil(() => !DayManager.CLEAN_STARTED || world.World.CountWithTag(GlobalDefines.TAG_SUCKABLE) == 0, 61f);

        Assert.Equal(0, world.World.CountWithTag(GlobalDefines.TAG_SUCKABLE));
        Assert.All(cleaners, c => Assert.True(c.Owner.GetInTree<Sucker>(includeInactive: true)!._totalBaggedItems > 0, c.Owner.Name + " took nothing"));
        Assert.True(cleaners.Sum(c => c._numBagsInBin) >= bagsBinned, cleaners.Sum(c => c._numBagsInBin) + " bags binned");
    }

    // The plant stands against the living room's east wall on the way to the bin. A cleaner that comes down along
    // the wall into the corner behind it sees the way on blocked a step ahead and the way round it open.
    [Theory]
    [InlineData(12.48f, 0f)]
    [InlineData(12.3f, 0f)]
    public void A_hired_cleaner_with_a_full_bag_heading_into_the_corner_behind_the_plant_walks_round_it_and_bins_the_bag(float x, float z)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(CleanSaveKeys.CLEAN_DAY, 17);
        preferences.SetInt(StoredUpgrades.HELPER_HIRED_COUNT, 1);
        using var world = new DayWorld(preferences);
        RandomSource.Shared = new RandomSource(1);
        world.Load(GameScene.Name);
        Assert.True(world.StepUntil(() => DayManager.CLEAN_STARTED, 10f));
        AIFastSingle cleaner = world.World.FindFirst<DayManager>()!._cleaners.Single(c => c!.Owner.Active)!;
        Sucker nozzle = cleaner.Owner.GetInTree<Sucker>(includeInactive: true)!;
        Assert.True(world.StepUntil(() => nozzle.Owner.IsActiveInHierarchy, 3f));

        cleaner.SetPos(new Vector3(x, cleaner.Transform.Position.Y, z));
        // Facing and moving south-east, towards the wall and the plant.
        Vector3 heading = Vector3.Normalize(new Vector3(1f, 0f, -1f));
        cleaner.moveDir = cleaner.lerpDir = heading;
        cleaner.yawAngle = CleanerSteering.FacingAngle(heading);
        cleaner.Transform.Rotation = Rotations.AxisAngle(Vector3.UnitY, cleaner.yawAngle - 90f);
        nozzle._bagItems = 10;
        nozzle.CollectItemFX(world.World.FindFirstWithTag(GlobalDefines.TAG_SUCKABLE)!);
        Assert.True(world.StepUntil(() => cleaner._playerState == Player.PlayerState.Bags, 2f));

        Assert.True(world.StepUntil(() => cleaner._numBagsInBin == 1, 8f), "the bag is still carried, the cleaner at " + Describe(cleaner));
    }

    private static DayOutcome PlayDay(int seed)
    {
        using CaptureLog log = Log.Capture();
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(CleanSaveKeys.CLEAN_DAY, 17);
        preferences.SetInt(StoredUpgrades.HELPER_HIRED_COUNT, 3);
        using var world = new DayWorld(preferences, FourSpillLivingRoom);
        int cleanLength = DayManager.CLEAN_LENGTH;
        // Long enough for the room to be finished, so that the day ends because it is clean.
        DayManager.CLEAN_LENGTH = 600;
        try
        {
            RandomSource.Shared = new RandomSource(seed);
            world.Load(GameScene.Name);
            Assert.True(world.StepUntil(() => DayManager.CLEAN_STARTED, 10f));

            List<AIFastSingle> cleaners = world.World.FindFirst<DayManager>()!._cleaners.Select(c => c!).ToList();
            Assert.All(cleaners, c => Assert.True(c.Owner.Active));
            Player human = Player._instance!;
            List<Mopper> aiMops = cleaners.Select(c => c.Owner.GetInTree<Mopper>(includeInactive: true)!).ToList();
            var scripted = new ScriptedCleaner(world.World) { LeaveItemsToHelpers = true };
            int mostPending = 0, aiSpillsFinished = 0;
            bool mopArrived = false, leftMop = false;
            var held = new (SceneObject? spill, float timer)[aiMops.Count];
            bool ended = world.StepUntil(() =>
            {
                for (int i = 0; i < aiMops.Count; i++)
                {
                    // A mop that finishes its spill sets its timer to exactly 0; one whose spill went elsewhere runs below.
                    if (held[i].timer > 0f && aiMops[i]._collectItemAnimTime == 0f && held[i].spill is { IsAlive: false })
                    {
                        aiSpillsFinished++;
                    }

                    held[i] = (aiMops[i]._collectItemObj, aiMops[i]._collectItemAnimTime);
                }

                mostPending = Math.Max(mostPending, cleaners.Max(c => c.PendingCallCount(nameof(AIFastSingle.FindSpillToMop))));
                mopArrived |= log.Entries.Any(e => e.Text == "SetMopping: 0 AI:False");
                leftMop |= mopArrived && DayManager.CLEAN_STARTED && human._playerState != Player.PlayerState.Mop;
                if (!DayManager.CLEAN_STARTED)
                {
                    return true;
                }

                scripted.Drive();
                return false;
            }, 300f);
            scripted.Release();
            Assert.True(ended, "the day did not end: " + world.World.CountWithTag(GlobalDefines.TAG_SUCKABLE) + " items and "
                + world.World.CountWithTag(GlobalDefines.TAG_MOPABLE) + " spills left; " + string.Join(" | ", cleaners.Select(Describe).Append(Describe(human))));

            List<Sucker> aiNozzles = cleaners.Select(c => c.Owner.GetInTree<Sucker>(includeInactive: true)!).ToList();
            Sucker humanNozzle = human.Owner.GetInTree<Sucker>(includeInactive: true)!;
            string end = string.Join(" | ", cleaners.Select(Describe).Append(Describe(human)))
                + string.Create(CultureInfo.InvariantCulture, $" | money {CurrencyController._pMoney} day {DayManager.DAY} t {world.Time:F4}");
            return new DayOutcome(
                aiNozzles.Sum(n => n._totalBaggedItems), humanNozzle._totalBaggedItems, cleaners.Sum(c => c._numBagsInBin), aiSpillsFinished,
                world.World.CountWithTag(GlobalDefines.TAG_SUCKABLE), world.World.CountWithTag(GlobalDefines.TAG_MOPABLE),
                mostPending, mopArrived, leftMop, log.Entries.Count(e => e.Level is LogLevel.Error or LogLevel.Exception), end);
        }
        finally
        {
            DayManager.CLEAN_LENGTH = cleanLength;
        }
    }

    private static string Describe(Player cleaner)
    {
        int swallowed = cleaner.Owner.GetInTree<Sucker>(includeInactive: true)?._totalBaggedItems ?? -1;
        Vector3 at = cleaner.Transform.Position;
        return string.Create(CultureInfo.InvariantCulture,
            $"{cleaner.Owner.Name} ({at.X:R}, {at.Y:R}, {at.Z:R}) {cleaner._playerState} bags {cleaner._numBagsInBin} items {swallowed}");
    }

    // The day-17 room is the living room: its 60 items and furniture as the game builds them, with four of its spills.
    private static void FourSpillLivingRoom(SceneBuilder scene)
    {
        GameScene.Build(scene);
        Transform spills = scene.World.FindFirst<DayManager>()!._rooms[0]!.Transform.FindChild("Spills")!;
        foreach (Transform spill in spills.Children.Skip(SpillsPlaced).ToList())
        {
            spill.Owner.Destroy();
        }
    }
}
