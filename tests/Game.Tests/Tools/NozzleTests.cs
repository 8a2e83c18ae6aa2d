/*
 * Checks how the vacuum nozzle counts items, when it sends the player to the bin, and how it pulls
 * items in. Most tests load a cleaner world without a pilot, call StartClean to bring up the
 * nozzle and the player, and then either count items through ForceAddItem or place a real item and
 * step the world. Sucker._instance is shared static state, so it is read after StartClean, and
 * each world is shut down at the end.
 */
using System.Numerics;
using Platform;
using Game.Tests.Characters;
using QuelmEngine.SaveData;

namespace Game.Tests.Tools;

public sealed class NozzleTests
{
    /// <summary>
    /// Capacity is 10 + 5 × level: level 0 holds 10 and is full on item 11, level 3 holds 25 and is
    /// full on item 26.
    /// </summary>
    [Theory]
    [InlineData(0, 11, 17)]
    [InlineData(3, 26, 17)]
    public void The_bag_is_full_on_the_item_after_its_capacity(int vacuumLevel, int fullOn, int cleanDay)
    {
        World world = CleanerWorld.Load(cleanDay, pilot: false);
        try
        {
            // Saved before StartClean, so that the nozzle comes up with this level's capacity.
            SaveDataFacade.SetInt(CleanSaveKeys.VACUUM_LEVEL, vacuumLevel);
            Player player = CleanerWorld.StartClean(world);
            Sucker nozzle = Sucker._instance!;
            // Fills the bag exactly to its capacity, which must leave the player vacuuming.
            for (int i = 1; i < fullOn; i++)
            {
                Sucker.ForceAddItem();
                Assert.Equal(i, nozzle._bagItems);
                Assert.Equal(Player.PlayerState.Vacuum, player._playerState);
            }

            Sucker.ForceAddItem();
            // The item over capacity empties the bag's count, while the running total keeps it.
            Assert.Equal(0, nozzle._bagItems);
            Assert.Equal(fullOn, nozzle._totalBaggedItems);
            Assert.Equal(10f + 5f * vacuumLevel, nozzle._upgradedMaxBagItems);
            Assert.Equal(Player.PlayerState.Bags, player._playerState);
            Assert.True(player._bagFullObj!.Active);
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// The two cases straddle a limit of 2 on the squared distance, that is, real distances of
    /// about 1.38 and 1.45.
    /// </summary>
    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(2.1f, false)]
    public void An_item_within_twice_the_radius_squared_distance_is_swallowed_otherwise_tugged(float squaredDistance, bool swallowed)
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            CleanerWorld.StartClean(world);
            Sucker nozzle = Sucker._instance!;
            SceneObject item = world.FindFirstWithTag(GlobalDefines.TAG_SUCKABLE)!;
            // Without gravity the item stays at the distance set below until the nozzle looks at
            // it.
            item.Get<Platform.Physics.RigidBody>()!.UseGravity = false;
            item.Transform.Position = nozzle.Transform.Position + new Vector3(MathF.Sqrt(squaredDistance), 0f, 0f);
            world.Step(0.02f);
            // Swallowing shows as the nozzle holding this very item; for the farther case the test
            // checks just that it was not taken.
            Assert.Equal(swallowed, ReferenceEquals(nozzle._collectItemObj, item));
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void The_last_item_sends_the_human_player_to_the_bin_with_the_bag_not_full()
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            Player player = CleanerWorld.StartClean(world);
            List<SceneObject> items = world.FindAllWithTag(GlobalDefines.TAG_SUCKABLE);
            // Leaves one item in the room. DestroyNow is used because no step runs before
            // ForceAddItem, which must already find the others gone.
            foreach (SceneObject extra in items.Skip(1))
            {
                extra.DestroyNow();
            }

            Sucker.ForceAddItem();
            // One item is far below capacity, so the count of 0 and the trip to the bin come from
            // the room running out.
            Assert.Equal(0, Sucker._instance!._bagItems);
            Assert.Equal(Player.PlayerState.Bags, player._playerState);
            Assert.True(player._arrow!.Owner.Active);
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// From an empty bag the fallen item makes 1. After 10 it is the eleventh, one over the level 0
    /// capacity, so the bag resets to 0 and the player goes to the bin.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(10, 0, true)]
    public void A_fallen_item_counts_once_into_the_first_nozzle_and_is_gone(int alreadyBagged, int bagAfter, bool sentToBin)
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            Player player = CleanerWorld.StartClean(world);
            Sucker nozzle = Sucker._instance!;
            for (int i = 0; i < alreadyBagged; i++)
            {
                Sucker.ForceAddItem();
            }

            SceneObject item = world.FindAllWithTag(GlobalDefines.TAG_SUCKABLE)[^1];
            item.Transform.Position = new Vector3(0f, -2f, 0f);
            // Runs on for several steps, so an item counted again on a later step would show in
            // the total.
            for (int i = 0; i < 6; i++)
            {
                world.Step(0.02f);
            }

            Assert.False(item.IsAlive);
            Assert.Equal(alreadyBagged + 1, nozzle._totalBaggedItems);
            Assert.Equal(bagAfter, nozzle._bagItems);
            Assert.Equal(sentToBin, player._playerState == Player.PlayerState.Bags);
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void A_fallen_last_item_sends_the_human_player_to_the_bin()
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            Player player = CleanerWorld.StartClean(world);
            List<SceneObject> items = world.FindAllWithTag(GlobalDefines.TAG_SUCKABLE);
            foreach (SceneObject extra in items.Skip(1))
            {
                extra.DestroyNow();
            }

            // Drops the sole remaining item below the floor, so the fall itself has to trigger the
            // trip to the bin.
            items[0].Transform.Position = new Vector3(0f, -2f, 0f);
            world.Step(0.02f);
            world.Step(0.02f);
            Assert.Equal(Player.PlayerState.Bags, player._playerState);
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void With_no_live_nozzle_a_fallen_item_counts_nothing_and_is_still_removed()
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            // StartClean is left out on purpose: the scene starts up, but no nozzle registers
            // itself as the instance.
            world.Step(CleanerWorld.Frame);
            world.Step(CleanerWorld.Frame);
            Assert.Null(Sucker._instance);
            SceneObject item = world.FindFirstWithTag(GlobalDefines.TAG_SUCKABLE)!;
            item.Transform.Position = new Vector3(0f, -2f, 0f);
            for (int i = 0; i < 6; i++)
            {
                world.Step(0.02f);
            }

            Assert.False(item.IsAlive);
            // With no nozzle to count for, the fall must not change the player's state either.
            Assert.Equal(Player.PlayerState.Movement, Player.GetPlayerGameState());
        }
        finally
        {
            world.Shutdown();
        }
    }
}

/// <summary>
/// Follows items over many steps of contact with a nozzle: how often they are tugged, who counts an
/// item that two nozzles reach, and how a swallowed one looks on its way in.
/// </summary>
public sealed class NozzleContactTests
{
    [Fact]
    public void Items_in_reach_are_tugged_one_physics_step_in_four_starting_with_the_first()
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            CleanerWorld.StartClean(world);
            Sucker nozzle = Sucker._instance!;
            // Keeps the nozzle's collect timer far above zero for the whole run of 12 × 0.02 =
            // 0.24 s.
            nozzle._collectItemAnimTime = 100f;
            SceneObject item = world.FindFirstWithTag(GlobalDefines.TAG_SUCKABLE)!;
            // At unit scale the item's trigger capsule keeps its full radius, so it overlaps the nozzle out of swallow reach.
            item.Transform.LocalScale = Vector3.One;
            Platform.Physics.RigidBody body = item.Get<Platform.Physics.RigidBody>()!;
            body.UseGravity = false;
            int first = nozzle._fixedframes;
            var tugged = new List<int>();
            for (int step = 0; step < 12; step++)
            {
                // Clear of the floor and the character, so only the nozzle moves it.
                item.Transform.Position = nozzle.Transform.Position + new Vector3(1.4f, 0.6f, 0f);
                // Cleared before each step, so speed found afterwards was given in that step and
                // is not left over from an earlier tug.
                body.Velocity = Vector3.Zero;
                world.Step(0.02f);
                if (body.Velocity.LengthSquared() > 1e-6f)
                {
                    tugged.Add(nozzle._fixedframes);
                }
            }

            // Any 12 consecutive counter values hold exactly three with remainder 1 when divided
            // by 4; from a counter of 0 those would be 1, 5 and 9.
            Assert.Equal(3, tugged.Count);
            Assert.All(tugged, f => Assert.Equal(1, f % 4));
            Assert.True(first < tugged[0]);
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void An_item_swallowed_by_two_nozzles_counts_once()
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            CleanerWorld.StartClean(world);
            Sucker first = Sucker._instance!;
            // The copy shares the first nozzle's place and rotation, so the item lies 0.5 from
            // both.
            SceneObject secondObject = world.Clone(first.Owner, first.Transform.Position, first.Transform.Rotation);
            Sucker second = secondObject.Get<Sucker>()!;
            SceneObject item = world.FindFirstWithTag(GlobalDefines.TAG_SUCKABLE)!;
            item.Get<Platform.Physics.RigidBody>()!.UseGravity = false;
            item.Transform.Position = first.Transform.Position + new Vector3(0.5f, 0f, 0f);
            for (int i = 0; i < 40; i++)
            {
                world.Step(CleanerWorld.Frame);
            }

            Assert.False(item.IsAlive);
            // Either nozzle may win the item, so the sum is checked and not the separate totals.
            Assert.Equal(1, first._totalBaggedItems + second._totalBaggedItems);
        }
        finally
        {
            world.Shutdown();
        }
    }
    [Fact]
    public void A_swallowed_room_item_shrinks_and_streaks_on_its_way_into_the_nozzle()
    {
        using var level = new Support.DayWorld();
        level.Load(GameScene.Name);
        // The day has to start the clean by itself here, so the nozzle may be missing or inactive
        // for a while; 8 s is the limit.
        Assert.True(level.StepUntil(() => DayManager.CLEAN_STARTED && Sucker._instance is { IsActiveAndEnabled: true }, 8f));
        Sucker nozzle = Sucker._instance!;
        SceneObject item = level.World.FindFirstWithTag(GlobalDefines.TAG_SUCKABLE)!;
        Platform.Effects.Trail streak = item.Get<Platform.Effects.Trail>()!;
        Assert.False(streak.Enabled, "an item lying on the floor draws no streak");
        // Taken before the swallow begins, as the base for the shrink ratio below.
        Vector3 start = item.Transform.LocalScale;
        item.Transform.Position = nozzle.Transform.Position + new Vector3(3f, 0f, 0f);
        // Starts the swallow directly from 3 units away instead of waiting for contact.
        nozzle.CollectItemFX(item);

        int longest = 0;
        float smallest = 1f;
        // Ends when the swallow destroys the item. The longest streak and smallest ratio are kept
        // along the way, since neither can be judged from the last frame alone.
        while (item.IsAlive)
        {
            level.Step();
            longest = Math.Max(longest, streak.Points.Count);
            smallest = MathF.Min(smallest, item.Transform.LocalScale.X / start.X);
        }

        Assert.True(longest >= 3, $"the streak had {longest} points");
        Assert.True(smallest < 0.2f, $"the item shrank only to {smallest:P0}");
    }
}
