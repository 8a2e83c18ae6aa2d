/*
 * Plays single stages of the clean in the test room with the pilot switched off: scrubbing spills,
 * the wait for a bag, the throw into the bin, the mop's arrival and the end of the clean. Each
 * test sets up its situation by writing player and day state and moving objects directly, then
 * steps the world until a condition holds or time runs out. The player, the bin and the day flags
 * are reached through statics, so every test starts from CleanerWorld.Load, which resets them, and
 * ends with a shutdown in a finally block.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Physics;

namespace Game.Tests.Characters;

public sealed class CleaningCycleTests
{
    /// <summary>
    /// Both rows come to one scrub for each 0.25 of scale: 1 / 0.25 = 4 and 0.5 / 0.25 = 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 2)]
    public void A_spill_is_scrubbed_away_in_as_many_scrubs_as_its_size_needs(float scale, int scrubs)
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            Player player = CleanerWorld.StartClean(world);
            foreach (SceneObject item in world.FindAllWithTag(GlobalDefines.TAG_SUCKABLE))
            {
                item.DestroyNow();
            }

            SceneObject spill = world.FindFirstWithTag(GlobalDefines.TAG_MOPABLE)!;
            spill.Transform.LocalScale = new Vector3(scale);
            Player.StartMopping();
            bool mopping = CleanerWorld.StepUntil(world, () => player._playerState == Player.PlayerState.Mop, 2f);
            Assert.True(mopping);
            Mopper mop = world.FindFirst<Mopper>()!;
            using CaptureLog log = Log.Capture();
            // The spill is brought to the mop, just above the floor, because no pilot is there to
            // walk the player to it. The log capture is already open, so no scrub is missed.
            spill.Transform.Position = mop.Transform.Position with { Y = 0.01f };
            bool gone = CleanerWorld.StepUntil(world, () => !spill.IsAlive, 10f);
            Assert.True(gone);
            // Scrubs are counted by their log line, so this test depends on the start of that
            // message staying the same.
            Assert.Equal(scrubs, log.Entries.Count(e => e.Text.StartsWith("scaleAnim.magnitude:", StringComparison.Ordinal)));
            // The bar shows its fill as the panel's X scale. This day has a single spill, so
            // finishing it fills the bar to 1.
            Assert.Equal(1f, player._healthBar!._layoutPanel!.Transform.LocalScale.X);
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void Each_spill_done_fills_the_bar_by_its_share_of_the_spills_counted_when_mopping_began()
    {
        World world = CleanerWorld.Load(cleanDay: 3, pilot: false);
        try
        {
            Player player = CleanerWorld.StartClean(world);
            foreach (SceneObject item in world.FindAllWithTag(GlobalDefines.TAG_SUCKABLE))
            {
                item.DestroyNow();
            }

            Player.StartMopping();
            Assert.True(CleanerWorld.StepUntil(world, () => player._playerState == Player.PlayerState.Mop, 2f));
            // Day 3 lays out three spills, and this count is the divisor behind the thirds
            // expected at the end.
            Assert.Equal(3, Player.GetTotalMoppableItems());
            Mopper mop = world.FindFirst<Mopper>()!;
            var fills = new List<float>();
            foreach (SceneObject spill in world.FindAllWithTag(GlobalDefines.TAG_MOPABLE))
            {
                // Spills are shrunk and brought to the mop one at a time, so each fill can be read
                // right after its own spill is gone.
                spill.Transform.LocalScale = new Vector3(0.3f);
                spill.Transform.Position = mop.Transform.Position with { Y = 0.01f };
                Assert.True(CleanerWorld.StepUntil(world, () => !spill.IsAlive, 5f));
                fills.Add(player._healthBar!._layoutPanel!.Transform.LocalScale.X);
            }

            Assert.Equal(new[] { 1f / 3f, 2f / 3f, 1f }, fills.Select(f => MathF.Round(f, 4)).ToArray(), new FloatTolerance());
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// Compares the fills element by element within a thousandth, since thirds have no exact float
    /// value.
    /// </summary>
    private sealed class FloatTolerance : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;

        /// <summary>
        /// Values that compare equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }

    [Fact]
    public void No_mop_scrubs_while_the_human_player_is_not_mopping()
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            CleanerWorld.StartClean(world);
            Mopper mop = world.FindFirst<Mopper>(includeInactive: true)!;
            // The mop is switched on by hand and the spill laid under it, so the player's state is
            // what is left to hold the scrubbing back.
            mop.Owner.Active = true;
            SceneObject spill = world.FindFirstWithTag(GlobalDefines.TAG_MOPABLE)!;
            spill.Transform.Position = mop.Transform.Position with { Y = 0.01f };
            for (int i = 0; i < 30; i++)
            {
                world.Step(CleanerWorld.Frame);
            }

            Assert.Null(mop._collectItemObj);
            Assert.Equal(Vector3.One, spill.Transform.LocalScale);
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void The_first_bag_waits_the_cleaners_index_in_seconds_and_later_ones_come_at_once()
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            world.Step(CleanerWorld.Frame);
            Player player = Player._instance!;
            // The index has to be set before CleanStart, so the start is written out here instead
            // of calling StartClean. Index 1 should give a wait of one second.
            player._playerIndex = 1;
            DayManager.CLEAN_STARTED = true;
            world.FindFirst<CleanStarter>()!.Enabled = false;
            Player.CleanStart();
            // The two calls bracket the wait: no bag in the first 0.95 s, then one within the next
            // 0.1 s.
            Assert.False(CleanerWorld.StepUntil(world, () => player._bag is not null, 0.95f));
            Assert.True(CleanerWorld.StepUntil(world, () => player._bag is not null, 0.1f));

            // With one bag already in the bin, the next is no longer the first, so no wait
            // applies.
            player._numBagsInBin = 1;
            player._numBagsHolding = 0;
            player._vacuumObj!.Active = false;
            SceneObject first = player._bag!;
            // The method is private and found by its name, so renaming it breaks this test only at
            // run time. No step follows the call, so the new bag must be there when it returns.
            player.GetType().GetMethod("SetVacuuming", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(player, null);
            Assert.NotSame(first, player._bag);
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// The lid opens for a carried bag when the marker is on or no items are left. The throw also
    /// needs the shorter distance: at 3 the lid opens but the bag stays, at 2.4 it goes in.
    /// </summary>
    [Theory]
    [InlineData(3f, true, 1, true, true, false)]
    [InlineData(2.4f, true, 1, true, true, true)]
    [InlineData(2.4f, false, 0, true, true, true)]
    [InlineData(2.4f, false, 1, true, false, false)]
    [InlineData(2.4f, true, 1, false, false, false)]
    public void The_bin_takes_a_carried_bag_within_reach(float distance, bool marker, int itemsLeft, bool bagCarried, bool lidOpens, bool throws)
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            Player player = CleanerWorld.StartClean(world);
            // Skipping itemsLeft items keeps that many on the floor; with 0 all of them go.
            foreach (SceneObject item in world.FindAllWithTag(GlobalDefines.TAG_SUCKABLE).Skip(itemsLeft))
            {
                item.DestroyNow();
            }

            player._bagFullObj!.Active = marker;
            if (!bagCarried)
            {
                player._bagsHolding.Clear();
            }

            TrashWithLid bin = TrashWithLid._instance!;
            Vector3 binAt = bin.Transform.Position;
            player.Warp(new Vector3(binAt.X - distance, player.Transform.Position.Y, binAt.Z));
            // The warp keeps the player's own height. Setting the position again at the bin's
            // height makes the gap exactly the given distance, with no vertical part.
            player.Transform.Position = new Vector3(binAt.X - distance, binAt.Y, binAt.Z);
            world.Step(0.02f);
            Assert.Equal(lidOpens, bin._openLidTime > 0f);
            Assert.Equal(throws ? 1 : 0, player._numBagsInBin);

            if (throws)
            {
                // The player is still within reach, so further steps show that one bag is not
                // counted twice.
                world.Step(0.02f);
                world.Step(0.02f);
                Assert.Equal(1, player._numBagsInBin);
            }
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// The 0.25 s step is coarse enough to jump over the exact end of the throw, which must still
    /// finish properly.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    public void A_throw_ends_with_dust_over_the_landing_point_and_the_cleaner_vacuums_again(float step)
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            Player player = CleanerWorld.StartClean(world);
            Player.UpdateBagCount();
            SceneObject thrown = player._bag!;
            TrashWithLid bin = TrashWithLid._instance!;
            // Two units is closer than the 2.4 at which the bin takes a bag, so the next step
            // starts the throw.
            player.Transform.Position = bin.Transform.Position - new Vector3(2f, 0f, 0f);
            world.Step(0.02f);
            Assert.Equal(1, player._numBagsInBin);
            Vector3 towards = Vector3.Normalize(bin.Transform.Position - thrown.Transform.Position);
            // The dust is expected 1 + 1.618 = 2.618 above the bin and half a unit further along
            // the line from the bag to the bin.
            Vector3 dustAt = bin.Transform.Position + Vector3.UnitY + 0.5f * towards + 1.618f * Vector3.UnitY;

            bool spareBag = false;
            bool done = CleanerWorld.StepUntil(world, () =>
            {
                // The flag latches, so an extra bag that shows up for one frame in the middle of
                // the throw is still caught.
                spareBag |= world.CountWithTag(GlobalDefines.TAG_BAG) > 2 || player._numBagsHolding > 1;
                // The comparison with zero is exact, so the timer has to be set to 0 at its end
                // and not left slightly below it.
                return player._bagThrowAnimTime == 0f && !player._bagFullObj!.Active;
            }, 2f, step);
            Platform.Effects.ParticleEffect? dust = world.FindAll<Platform.Effects.ParticleEffect>().FirstOrDefault(e => e.Name.StartsWith("DustCloudUp", StringComparison.Ordinal));

            Assert.True(done);
            Assert.False(spareBag);
            Assert.NotNull(dust);
            Assert.True(Vector3.Distance(dustAt, dust!.Transform.Position) < 0.3f, $"dust at {dust.Transform.Position}, expected {dustAt}");
            Assert.True(CleanerWorld.StepUntil(world, () => player._playerState == Player.PlayerState.Vacuum && player._bag.IsAlive(), 1f, step));
            Assert.True(CleanerWorld.StepUntil(world, () => !thrown.IsAlive, 1f, step));
            world.Step(step);
            Assert.Equal(1, world.CountWithTag(GlobalDefines.TAG_BAG));
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void The_mop_flies_in_for_about_0_82_seconds_while_the_cleaner_stands_and_faces_the_camera()
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            Player player = CleanerWorld.StartClean(world);
            // The player is given a direction to move in, so the unchanged X at the end shows that
            // the mop's arrival holds it still.
            player.UpdateMoveDirection(new Vector3(15f, 0f, 0f));
            Vector3 start = player.Transform.Position;
            Player.StartMopping();
            // The second call must add nothing; the single Pad checked below shows that only one
            // mop was made.
            Player.StartMopping();
            world.Step(CleanerWorld.Frame);
            Assert.Single(world.FindAll<Platform.Rendering.MeshDrawer>(), r => r.Owner.Name == "Pad");
            float time = 0f;
            // The limit of 2 s keeps a timer that never ends from hanging the test; the range
            // check then fails instead.
            while (player._equipMopAnimtime > 0f && time < 2f)
            {
                // The reverse of the camera's view direction, flattened to the ground, points
                // towards the camera. A dot product above 0.99 allows about 8 degrees of error.
                Vector3 away = -world.Rendering.MainCamera!.Transform.Forward;
                Assert.True(Vector3.Dot(player.Transform.Forward, Vector3.Normalize(away with { Y = 0f })) > 0.99f);
                world.Step(CleanerWorld.Frame);
                time += CleanerWorld.Frame;
            }

            Assert.InRange(time, 0.80f, 0.85f);
            Assert.Equal(start.X, player.Transform.Position.X, 3);
            Assert.Equal(Player.PlayerState.Mop, player._playerState);
            Assert.True(player._arrow!.Owner.Active);
            Assert.Same(world.FindFirstWithTag(GlobalDefines.TAG_MOPABLE)!.Transform, player._arrow.target);
            Assert.True(Tutorial.HAS_SHOWN_MOP_ARROW_GUIDE);
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void The_end_of_the_clean_puts_the_tools_away_and_drops_the_carried_bag()
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            Player player = CleanerWorld.StartClean(world);
            SceneObject bag = player._bag!;
            // No step follows, so the tools, the bag and the state must all be settled by the time
            // this call returns.
            Player.CleanOver();
            Assert.False(player._vacuumObj!.Active);
            Assert.False(player._mopObj!.Active);
            Assert.Null(bag.Transform.Parent);
            // A body that is no longer kinematic is moved by physics, so the bag can fall once it
            // has no parent.
            Assert.False(bag.Get<RigidBody>()!.IsKinematic);
            Assert.Equal(Player.PlayerState.Movement, player._playerState);
        }
        finally
        {
            world.Shutdown();
        }
    }
}
