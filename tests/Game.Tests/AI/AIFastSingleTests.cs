/*
 * Checks a hired cleaner inside the running test room: its phases, its searches for items and
 * spills, its bagging, steering and giving up. Most tests take a world from StartedRoom, arrange
 * items and positions by hand, let StepUntil run it until a condition holds or the time is up,
 * then read fields, tags and the captured log. KeepItems thins out the items, and RevealedNozzle
 * starts a cleaner and waits for its vacuum. A finally block shuts the world down even when an
 * assertion throws, which matters because some of the state, such as DayManager.CLEAN_STARTED, is
 * static.
 */
using Platform;
using Platform.Diagnostics;
using Game.Tests.Characters;

namespace Game.Tests.AI;

public sealed class AIFastSingleTests
{
    private const float Frame = CleanerWorld.Frame;

    [Fact]
    public void A_cleaner_turned_to_mopping_before_its_vacuum_is_out_never_writes_the_phase_back_to_vacuuming()
    {
        using CaptureLog log = Log.Capture();
        (World world, Player human, AIFastSingle ai) = StartedRoom();
        try
        {
            ai.StartCleaning();
            // Switched on by hand so that the check below shows it being switched off again.
            ai._bagFullObj!.Active = true;
            // No step is taken since StartCleaning, so the vacuum's delayed appearance is still to
            // come when the cleaner turns to mopping.
            ai.StartMopping();

            // A condition that stays false makes StepUntil run the full time; three seconds
            // outlast this cleaner's one-second delay, so a late reveal would show up in the log.
            CleanerWorld.StepUntil(world, () => false, 3f);
            Assert.DoesNotContain(log.Entries, e => e.Text.StartsWith("ChangeState:Vacuum playerIndex:1", StringComparison.Ordinal));
            Assert.False(ai._vacuumObj!.Active);
            Assert.False(ai._bagFullObj.Active);
            Assert.Equal(Player.PlayerState.Mop, ai._playerState);
            // The human's field stands for the shared phase, which a late write by the cleaner
            // would have put back to vacuuming.
            Assert.Equal(Player.PlayerState.Mop, human._playerState);
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void However_many_spills_a_cleaner_finishes_one_spill_search_is_pending()
    {
        (World world, _, AIFastSingle ai) = StartedRoom();
        try
        {
            ai.StartMopping();
            // Five finished spills, a frame apart. If each search added a follow-up call without
            // replacing the one before, the calls would pile up.
            for (int finished = 0; finished < 5; finished++)
            {
                ai.FindSpillToMop();
                world.Step(Frame);
            }

            Assert.Equal(1, ai.PendingCallCount(nameof(AIFastSingle.FindSpillToMop)));
            Assert.Equal(GlobalDefines.TAG_MOPABLE, ai._targetGameObj!.Tag);
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// With one item left, the swallowed item is the last, so the vacuum stage ends and the human
    /// gets the full bag. With five, four are still loose, so the cleaner carries its own bag to
    /// the bin.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(5, false)]
    public void A_hired_cleaners_full_bag_sends_it_to_the_bin_and_the_rooms_last_item_sends_the_human(int itemsLeft, bool humanSent)
    {
        using CaptureLog log = Log.Capture();
        (World world, Player human, AIFastSingle ai) = StartedRoom();
        try
        {
            KeepItems(world, itemsLeft);
            Sucker nozzle = RevealedNozzle(world, ai);
            // Fills the bag up beforehand, so that the single item collected below is enough to
            // send it off.
            nozzle._bagItems = 10;
            SceneObject item = world.FindFirstWithTag(GlobalDefines.TAG_SUCKABLE)!;
            nozzle.CollectItemFX(item);
            // CollectItemFX does not finish the item at once; the bag is dealt with when the item
            // is swallowed, so the checks wait until it is gone.
            Assert.True(CleanerWorld.StepUntil(world, () => !item.IsAlive(), 2f));

            Assert.Equal(humanSent, log.Entries.Any(e => e.Text == "### vacuumStageEnd ###"));
            // Either way the shared phase is now carrying bags: a hired cleaner's own bagging writes it too.
            Assert.Equal(Player.PlayerState.Bags, human._playerState);
            Assert.Equal(humanSent, human._bagFullObj!.Active);
            // When the human is sent, the cleaner's own state stays at vacuuming although the
            // shared phase has moved on to bags.
            Assert.Equal(humanSent ? Player.PlayerState.Vacuum : Player.PlayerState.Bags, ai._playerState);
            // A missing target reads as the suckable tag here. That is accepted when the human is
            // sent, where no item is left to aim at, but fails the other case, which needs the
            // bin.
            Assert.Equal(humanSent ? GlobalDefines.TAG_SUCKABLE : GlobalDefines.TAG_BIN, ai._targetGameObj?.Tag ?? GlobalDefines.TAG_SUCKABLE);
            // This total counts items really taken, so it is 1 and not 11: the ten put into
            // _bagItems above do not enter it.
            Assert.Equal(1, ai.Owner.GetInTree<Sucker>(includeInactive: true)!._totalBaggedItems);
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void Two_nozzles_swallowing_the_last_two_items_in_one_frame_still_end_the_vacuuming()
    {
        using CaptureLog log = Log.Capture();
        (World world, Player human, AIFastSingle ai) = StartedRoom();
        try
        {
            KeepItems(world, 2);
            Sucker aiNozzle = RevealedNozzle(world, ai);
            // The search skips inactive objects, so it relies on the human's vacuum being out
            // already, unlike the cleaner's, which has to be waited for.
            Sucker humanNozzle = human.Owner.GetInTree<Sucker>(includeInactive: false)!;
            List<SceneObject> items = world.FindAllWithTag(GlobalDefines.TAG_SUCKABLE);
            // Both items are collected with no step between, so the two swallows fall together.
            // Were each nozzle to take the other's item for one still loose, neither would end the
            // stage.
            humanNozzle.CollectItemFX(items[0]);
            aiNozzle.CollectItemFX(items[1]);
            Assert.True(CleanerWorld.StepUntil(world, () => !items[0].IsAlive() && !items[1].IsAlive(), 2f));

            // Exactly one message: none would leave the room stuck in vacuuming, and two would end
            // the stage twice.
            Assert.Single(log.Entries, e => e.Text == "### vacuumStageEnd ###");
            Assert.Equal(Player.PlayerState.Bags, human._playerState);
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void Items_destroyed_this_frame_or_already_counted_as_fallen_are_not_left_to_take()
    {
        (World world, _, _) = StartedRoom();
        try
        {
            KeepItems(world, 4);
            List<SceneObject> items = world.FindAllWithTag(GlobalDefines.TAG_SUCKABLE);
            // Puts the item below the floor so that its FallCheck counts it as fallen.
            items[1].Transform.Position = new System.Numerics.Vector3(0f, -3f, 0f);
            Assert.True(CleanerWorld.StepUntil(world, () => items[1].Get<FallCheck>()!.HasCounted, 0.1f));
            // The fallen item still exists, so the count below has to leave it out because of
            // HasCounted, not because it was destroyed.
            Assert.True(items[1].IsAlive());
            // No step follows, so the count is taken in the very frame of the destruction. Of four
            // items, one is fallen and one destroyed, which leaves two.
            items[0].Destroy();
            Assert.Equal(2, Sucker.CountItemsStillLoose());
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_started_cleaner_follows_the_human_and_its_vacuum_comes_out_after_its_index_in_seconds(int hireOrder)
    {
        (World world, Player human, _) = StartedRoom();
        try
        {
            AIFastSingle ai = world.FindFirst<CleanStarter>()!._cleaners[hireOrder];
            ai.StartCleaning();
            Assert.Same(human.Owner, ai._targetGameObj);
            // The index serves as the delay in seconds. With index 1 the vacuum must still be
            // hidden after 0.9 s and be out after 1.1 s, the two runs adding up.
            float reveal = ai._playerIndex;
            CleanerWorld.StepUntil(world, () => false, reveal - 0.1f);
            Assert.False(ai._vacuumObj!.Active);
            CleanerWorld.StepUntil(world, () => false, 0.2f);
            Assert.True(ai._vacuumObj.Active);
            Assert.True(ai._bag.IsAlive());
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0f)]
    public void A_cleaner_ends_up_facing_the_way_it_steers(float x, float z)
    {
        (World world, _, AIFastSingle ai) = StartedRoom();
        try
        {
            // With no target to steer to, the heading set by hand below is the one the cleaner
            // turns towards.
            ai._targetGameObj = null;
            ai.moveDir = new System.Numerics.Vector3(x, 0f, z);
            // The turn is spread over several steps, so it gets time to settle.
            CleanerWorld.StepUntil(world, () => false, 1.5f);

            System.Numerics.Vector3 forward = ai.Transform.Forward;
            // Between two unit vectors a distance of 0.05 is an angle of just under 3°.
            Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(x, 0f, z), forward) < 0.05f, $"facing {forward}");
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_its_throw_a_cleaner_goes_back_to_vacuuming_the_closest_item_and_a_throw_ending_with_no_item_left_brings_the_humans_mop(
        bool itemsLeft)
    {
        using CaptureLog log = Log.Capture();
        (World world, Player human, AIFastSingle ai) = StartedRoom();
        try
        {
            Sucker nozzle = RevealedNozzle(world, ai);
            nozzle._bagItems = 10;
            nozzle.CollectItemFX(world.FindFirstWithTag(GlobalDefines.TAG_SUCKABLE)!);
            // Waits for the swallowed item to fill the bag, which is what turns the cleaner to the
            // bin.
            Assert.True(CleanerWorld.StepUntil(world, () => ai._playerState == Player.PlayerState.Bags, 2f));
            Assert.Equal(GlobalDefines.TAG_BIN, ai._targetGameObj?.Tag);

            System.Numerics.Vector3 bin = world.FindFirstWithTag(GlobalDefines.TAG_BIN)!.Transform.Position;
            // A flat unit vector from the bin to the room's middle at the origin. For a bin at x
            // 6, z 8 it is (−0.6, 0, −0.8), which puts the cleaner at x 5.1, z 6.8, beside the bin
            // and inside the room.
            System.Numerics.Vector3 inward = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(-bin.X, 0f, -bin.Z));
            ai.SetPos(new System.Numerics.Vector3(bin.X, ai.Transform.Position.Y, bin.Z) + 1.5f * inward);
            Assert.True(CleanerWorld.StepUntil(world, () => ai._numBagsInBin == 1, 2f));
            // The items go after the bag has been counted but before the throw is over, so it is
            // the end of the throw that finds nothing left.
            if (!itemsLeft)
            {
                foreach (SceneObject item in world.FindAllWithTag(GlobalDefines.TAG_SUCKABLE))
                {
                    item.Destroy();
                }
            }

            CleanerWorld.StepUntil(world, () => false, 4f);
            Assert.Equal(!itemsLeft, log.Entries.Any(e => e.Text == "SetMopping: 0 AI:False"));
            if (itemsLeft)
            {
                Assert.Equal(Player.PlayerState.Vacuum, ai._playerState);
                Assert.Equal(GlobalDefines.TAG_SUCKABLE, ai._targetGameObj?.Tag);
                // One search stays scheduled while the cleaner vacuums; more would mean that
                // coming back from the throw had started a second chain.
                Assert.Equal(1, ai.PendingCallCount(nameof(AIFastSingle.FindItemToVacuum)));
            }
            else
            {
                Assert.Equal(Player.PlayerState.Mop, human._playerState);
            }
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// Each value but Free breaks one condition for moving and leaves the others met, so a failing
    /// row points at its own condition.
    /// </summary>
    public enum MoveGate { Free, WithinReach, CleanNotRunning, ControllerOff, NaNHeading }

    /// <summary>
    /// The last column tells the refusals apart: with the clean stopped or the controller off the
    /// cleaner also drops the item and follows the human, while a short distance or an unusable
    /// heading leaves its target alone.
    /// </summary>
    [Theory]
    [InlineData(MoveGate.Free, true, GlobalDefines.TAG_SUCKABLE)]
    // Within reach of an item the cleaner stands and turns to it rather than walking off to the human.
    [InlineData(MoveGate.WithinReach, false, GlobalDefines.TAG_SUCKABLE)]
    [InlineData(MoveGate.CleanNotRunning, false, GlobalDefines.TAG_PLAYER)]
    [InlineData(MoveGate.ControllerOff, false, GlobalDefines.TAG_PLAYER)]
    [InlineData(MoveGate.NaNHeading, false, GlobalDefines.TAG_SUCKABLE)]
    public void A_cleaner_moves_towards_its_target_only_while_far_enough_with_the_clean_running_and_its_controller_on(
        MoveGate gate, bool moves, string targetTag)
    {
        (World world, _, AIFastSingle ai) = StartedRoom();
        try
        {
            System.Numerics.Vector3 at = ai.Transform.Position;
            System.Numerics.Vector3 towardsMiddle = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(-at.X, 0f, -at.Z));
            SceneObject item = world.FindFirstWithTag(GlobalDefines.TAG_SUCKABLE)!;
            // Five units leave room to walk, while 1.5 is already within reach.
            item.Transform.Position = at + towardsMiddle * (gate == MoveGate.WithinReach ? 1.5f : 5f) + new System.Numerics.Vector3(0f, 0.2f, 0f);
            if (item.Get<Platform.Physics.RigidBody>() is { } body)
            {
                // Keeps the item from falling or being pushed, so the distance set above still
                // holds when the step is taken.
                body.IsKinematic = true;
            }

            ai._targetGameObj = item;
            ai.moveDir = gate == MoveGate.NaNHeading ? new System.Numerics.Vector3(float.NaN, 0f, 0f) : towardsMiddle;
            DayManager.CLEAN_STARTED = gate != MoveGate.CleanNotRunning;
            ai._characterController!.Enabled = gate != MoveGate.ControllerOff;

            // One physics step: after it a cleaner sent back to the human follows that instead.
            int steps = ai._fixedFrameCount;
            Assert.True(CleanerWorld.StepUntil(world, () => ai._fixedFrameCount > steps, 0.1f));

            System.Numerics.Vector3 moved = ai.Transform.Position - at;
            // Height is left out because gravity is part of the cleaner's step and can move it
            // down even when it does not walk.
            Assert.Equal(moves, new System.Numerics.Vector2(moved.X, moved.Z).Length() > 0.01f);
            Assert.Equal(targetTag, ai._targetGameObj?.Tag);
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Theory]
    // Narrower than the cleaner's 1.04 (two radii and the skins) the rays still pass, so the fan keeps aiming the body
    // at it; wider, the cleaner runs through along the wall and on to the target.
    [InlineData(0.9f, false)]
    [InlineData(1.3f, true)]
    public void A_cleaner_steered_through_a_gap_between_the_wall_and_furniture_wedges_in_it_unless_it_fits(float gap, bool fits)
    {
        (World world, _, AIFastSingle ai) = StartedRoom();
        try
        {
            // The west wall's face is at x = −10; an armchair stands the gap off it, and the target waits beyond it.
            const float wallFace = -10f;
            var chair = new SceneObject(world, "Armchair");
            // The chair is 1.6 wide, so adding half of that puts its west face exactly the gap off
            // the wall: for 0.9 the centre is at x = −8.3 and the face at −9.1.
            chair.Transform.Position = new System.Numerics.Vector3(wallFace + gap + 0.8f, 0.55f, 0f);
            chair.Attach<Platform.Physics.BoxCollider>(b => b.Size = new System.Numerics.Vector3(1.6f, 1.1f, 1.6f));
            // Leaves no other item for the cleaner to turn to when it gets stuck.
            KeepItems(world, 1);
            SceneObject item = world.FindFirstWithTag(GlobalDefines.TAG_SUCKABLE)!;
            // Behind the chair, whose far side is at z = 0.8, and within its width, so the chair
            // blocks the straight way from the start.
            item.Transform.Position = new System.Numerics.Vector3(wallFace + gap + 1.4f, 0.2f, 2.4f);
            item.Get<Platform.Physics.RigidBody>()!.IsKinematic = true;
            // 0.55 off the wall is slightly more than half of the cleaner's 1.04, so it starts
            // clear of the wall and in line with the gap.
            ai.SetPos(new System.Numerics.Vector3(wallFace + 0.55f, ai.Transform.Position.Y, -2.5f));
            ai._targetGameObj = item;

            bool ranTheGap = false;
            CleanerWorld.StepUntil(world, () =>
            {
                System.Numerics.Vector3 now = ai.Transform.Position;
                // Past the chair's middle and west of its near face: a way round the chair's other
                // side would not count.
                ranTheGap |= now.Z > 0f && now.X < wallFace + gap;
                return false;
            }, 6f);
            // Compared with the place three seconds later, to tell a cleaner that is held from one
            // still creeping on.
            System.Numerics.Vector3 settled = ai.Transform.Position;
            CleanerWorld.StepUntil(world, () => false, 3f);
            System.Numerics.Vector3 at = ai.Transform.Position;

            Assert.Equal(fits, ranTheGap);
            Assert.Same(item, ai._targetGameObj);
            if (fits)
            {
                Assert.True(System.Numerics.Vector3.Distance(at, item.Transform.Position) < 2f, $"stopped at {at}");
            }
            else
            {
                // Touching the wall and the chair's corner, and held there: its place, so the fan's choice, never changes.
                Assert.InRange(at.X, wallFace + 0.5f, wallFace + 0.53f);
                // The chair's corner is at x −9.1, z −0.8. A body of half-width 0.52 against the
                // wall has its centre at x −9.48, 0.38 from the corner sideways, so it touches
                // when about 0.355 short of it: z ≈ −1.155.
                Assert.InRange(at.Z, -1.2f, -1.1f);
                Assert.True(System.Numerics.Vector3.Distance(settled, at) < 0.01f, $"moved from {settled} to {at}");
            }
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void A_cleaner_whose_vacuum_comes_out_beside_a_human_standing_still_goes_to_the_items_and_vacuums_them()
    {
        (World world, Player human, AIFastSingle ai) = StartedRoom();
        try
        {
            // Kept to show at the end that the human has not moved, so the cleaner cannot have
            // been led to the items by following it.
            System.Numerics.Vector3 start = human.Transform.Position;
            ai.SetPos(start + new System.Numerics.Vector3(1.5f, 0f, 0f));
            // Nothing within the cleaner's reach of the human: only by looking for items does it find any.
            foreach (SceneObject item in world.FindAllWithTag(GlobalDefines.TAG_SUCKABLE))
            {
                if (System.Numerics.Vector3.Distance(item.Transform.Position, start) < 5f)
                {
                    item.Destroy();
                }
            }

            Sucker nozzle = RevealedNozzle(world, ai);
            // StartCleaning aimed the cleaner at the human, so by the time the vacuum is out a
            // search must have replaced that target.
            Assert.Equal(GlobalDefines.TAG_SUCKABLE, ai._targetGameObj?.Tag);
            Assert.True(CleanerWorld.StepUntil(world, () => nozzle._totalBaggedItems >= 1, 10f), $"{nozzle._totalBaggedItems} items taken");
            Assert.True(System.Numerics.Vector3.Distance(start, human.Transform.Position) < 0.1f);
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void An_item_the_cleaner_gets_no_nearer_to_is_left_for_the_next_and_tried_again_once_no_other_is_left()
    {
        using CaptureLog log = Log.Capture();
        (World world, _, AIFastSingle ai) = StartedRoom();
        try
        {
            // The closest item lies on a cupboard taller than the nozzle reaches; the other is on the open floor.
            KeepItems(world, 2);
            List<SceneObject> items = world.FindAllWithTag(GlobalDefines.TAG_SUCKABLE);
            (SceneObject high, SceneObject low) = (items[0], items[1]);
            var cupboard = new SceneObject(world, "Cupboard");
            // Three high and centred at 1.5, the cupboard has its top at y = 3, just under the
            // item at 3.2.
            cupboard.Transform.Position = new System.Numerics.Vector3(-4f, 1.5f, -1f);
            cupboard.Attach<Platform.Physics.BoxCollider>(b => b.Size = new System.Numerics.Vector3(1.5f, 3f, 1.5f));
            high.Transform.Position = new System.Numerics.Vector3(-4f, 3.2f, -1f);
            low.Transform.Position = new System.Numerics.Vector3(4f, 0.2f, -4f);
            // Without this the item could roll or be knocked off the cupboard and come within
            // reach.
            high.Get<Platform.Physics.RigidBody>()!.IsKinematic = true;

            // Over the floor the high item is 3 away and the low one 8, so the unreachable one is
            // chosen first.
            ai.SetPos(new System.Numerics.Vector3(-4f, ai.Transform.Position.Y, -4f));
            RevealedNozzle(world, ai);
            Assert.Same(high, ai._targetGameObj);

            Assert.True(CleanerWorld.StepUntil(world, () => ReferenceEquals(ai._targetGameObj, low), 8f), "the item on the cupboard was never left");
            Assert.Contains(log.Entries, e => e.Text == "AI gives up:1 : " + high.Name);
            // Takes away the last alternative: an item given up is put behind the others, not
            // struck off for good.
            low.Destroy();
            Assert.True(CleanerWorld.StepUntil(world, () => ReferenceEquals(ai._targetGameObj, high), 1f));
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void Two_seeded_runs_of_the_room_with_hired_cleaners_end_alike()
    {
        // Both runs share one process, so static state left behind by the first would show up as a
        // difference in the second.
        Assert.Equal(RunToEnd(), RunToEnd());
    }

    /// <summary>
    /// Sums up the room as text, so that positions, states and counts are compared in one go and a
    /// mismatch shows in the failure message.
    /// </summary>
    private static string RunToEnd()
    {
        World world = CleanerWorld.Load(3);
        try
        {
            // Runs a fixed 30 seconds, whether or not the clean is over by then, so both runs are
            // read at the same moment.
            CleanerWorld.StepUntil(world, () => false, 30f);
            IEnumerable<string> cleaners = world.FindFirst<CleanStarter>()!._cleaners
                .Select(c => $"{c.Transform.Position} {c._playerState} {c._numBagsInBin} {c.Owner.GetInTree<Sucker>(includeInactive: true)!._totalBaggedItems}");
            return string.Join(" | ", cleaners) + $" | {Player._instance!.Transform.Position} {world.CountWithTag(GlobalDefines.TAG_SUCKABLE)} {world.CountWithTag(GlobalDefines.TAG_MOPABLE)}";
        }
        finally
        {
            world.Shutdown();
        }
    }

    // The test room with its clean started and the human standing still; the hired cleaners are out but not started.
    private static (World, Player, AIFastSingle) StartedRoom()
    {
        // The fixed seed makes the room the same for each test; without the pilot nobody drives
        // the human. Shutting the world down is left to the caller.
        World world = CleanerWorld.Load(17, pilot: false);
        Player human = CleanerWorld.StartClean(world);
        // The first cleaner hired has player index 1, hence its one-second delay and the 1 in the
        // log messages checked above.
        AIFastSingle ai = world.FindFirst<CleanStarter>()!._cleaners[0];
        return (world, human, ai);
    }

    /// <summary>
    /// Keeps the first items in the order of the tag search; if there are no more than the count,
    /// nothing is destroyed. The frame stepped at the end puts the destruction behind the test
    /// before it looks items up again.
    /// </summary>
    private static void KeepItems(World world, int count)
    {
        foreach (SceneObject item in world.FindAllWithTag(GlobalDefines.TAG_SUCKABLE).Skip(count))
        {
            item.Destroy();
        }

        world.Step(Frame);
    }

    private static Sucker RevealedNozzle(World world, AIFastSingle ai)
    {
        ai.StartCleaning();
        // The nozzle belongs to the vacuum, so the search below, which skips inactive objects, has
        // to wait for it. Two seconds cover the first cleaner's delay of one; a cleaner with a
        // higher index may need longer.
        Assert.True(CleanerWorld.StepUntil(world, () => ai._vacuumObj!.Active, 2f));
        return ai.Owner.GetInTree<Sucker>(includeInactive: false)!;
    }
}
