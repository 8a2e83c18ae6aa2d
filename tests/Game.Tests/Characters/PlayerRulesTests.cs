/*
 * Checks the player's day formulas as plain static calls, and its movement, falling, thinning,
 * waypoints and human-player slot by stepping a loaded cleaner world. Most world tests load with
 * the pilot off, run a first step, and then read Player._instance and set
 * DayManager.CLEAN_STARTED, without which the player stays put. Input goes in through
 * UpdateMoveDirection and takes effect in the steps that follow. Each world is shut down in a
 * finally block, so a failed assertion does not leave it running for the next test.
 */
using System.Numerics;
using Platform;

namespace Game.Tests.Characters;

public sealed class PlayerRulesTests
{
    /// <summary>
    /// The rows pin the rounding down to whole sixes: on day 1, 7 placed items keep none, 60 keep 6
    /// and 72 keep 12. The day matters too, since the same 60 items keep 42 on day 17.
    /// </summary>
    [Theory]
    [InlineData(1, 60, 6)]
    [InlineData(1, 7, 0)]
    [InlineData(17, 60, 42)]
    [InlineData(1, 72, 12)]
    [InlineData(1, 0, 0)]
    public void A_day_keeps_a_multiple_of_six_items_below_its_target(int day, int placed, int kept) =>
        Assert.Equal(kept, Player.ItemsKeptForDay(day, placed));

    /// <summary>
    /// Each expected count is the smaller of cleanDay and placed - 1, but not below zero. With
    /// cleanDay 3, ten spills keep 3, two keep 1 because one must go, and an empty room keeps 0
    /// rather than -1.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 3)]
    [InlineData(3, 2, 1)]
    [InlineData(1, 4, 1)]
    [InlineData(3, 0, 0)]
    public void A_stored_day_keeps_at_most_its_number_of_spills_and_always_removes_one(int cleanDay, int placed, int kept) =>
        Assert.Equal(kept, Player.SpillsKeptForDay(cleanDay, placed));

    /// <summary>
    /// A full bag is 0.3708 larger than an empty one at level 0. Level 1 adds nothing to that,
    /// while level 3 adds 0.618, so an upgrade formula must leave the first level neutral.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0.6483f)]
    [InlineData(1f, 0, 1.0191f)]
    [InlineData(1f, 3, 1.6371f)]
    [InlineData(1f, 1, 1.0191f)]
    public void The_bag_grows_with_its_fill_and_the_vacuum_level(float frac, int level, float scale) =>
        Assert.Equal(scale, Player.BagScale(frac, level), 3);

    /// <summary>
    /// A drag of 15 is full stick: the vector is divided by 15 and then limited to length 1. So (9,
    /// 12), which is 15 long, gives (0.6, 0.8), a drag of 3 gives 0.2, and 30 is cut to 1. The
    /// drag's Y becomes the ground's Z, and the direction's own Y stays 0.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 1f, 0f)]
    [InlineData(9f, 12f, 0.6f, 0.8f)]
    [InlineData(3f, 0f, 0.2f, 0f)]
    [InlineData(0f, -30f, 0f, -1f)]
    public void A_drag_becomes_a_ground_direction_of_at_most_unit_length(float x, float y, float dirX, float dirZ)
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            Player player = world.FindFirst<Player>()!;
            player.UpdateMoveDirection(new Vector3(x, y, 0f));
            Assert.Equal(dirX, player._moveDirection.X, 4);
            Assert.Equal(0f, player._moveDirection.Y);
            Assert.Equal(dirZ, player._moveDirection.Z, 4);
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// The drag of 15 gives a direction of length 1, so the distance covered is the phase speed
    /// itself. The bags phase runs at 1.18 times the vacuum speed (9.42 * 1.18 = 11.1156), and only
    /// the mop row sets a dig speed.
    /// </summary>
    [Theory]
    [InlineData(Player.PlayerState.Vacuum, 0f, 9.42f)]
    [InlineData(Player.PlayerState.Bags, 0f, 11.1156f)]
    [InlineData(Player.PlayerState.Mop, 1.5f, 3.6f)]
    public void At_full_stick_the_cleaner_covers_its_phase_speed(Player.PlayerState state, float digSpeed, float speed)
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            world.Step(CleanerWorld.Frame);
            Player player = Player._instance!;
            DayManager.CLEAN_STARTED = true;
            player._playerState = state;
            player.UpdateMoveDirection(new Vector3(15f, 0f, 0f));
            player._digSpeed = digSpeed;
            float x = player.Transform.Position.X;
            world.Step(CleanerWorld.Frame);
            // One frame's travel divided by the frame length gives units per second. Only X is
            // measured, because the drag points along X and any fall must not count.
            float perSecond = (player.Transform.Position.X - x) / CleanerWorld.Frame;
            // The scrub timer runs before the move in the same frame, so the slowed speed reads a little above 3.6.
            Assert.InRange(perSecond, speed * 0.99f, speed * 1.04f);
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// The drag is held for thirty frames before the clean starts, and the exact comparison shows
    /// that neither the input nor gravity moved the player from its warped position.
    /// </summary>
    [Fact]
    public void Nothing_moves_before_the_clean_starts_and_the_fall_is_a_constant_speed()
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            world.Step(CleanerWorld.Frame);
            Player player = Player._instance!;
            player.UpdateMoveDirection(new Vector3(15f, 0f, 0f));
            player.Warp(new Vector3(0f, 30f, 0f));
            for (int i = 0; i < 30; i++)
            {
                world.Step(CleanerWorld.Frame);
            }

            Assert.Equal(new Vector3(0f, 30f, 0f), player.Transform.Position);
            DayManager.CLEAN_STARTED = true;
            // Clearing the drag leaves the fall as the only motion. Sixty steps must lower the
            // player by 9.81, an average of 0.1635 a step, from 30 to 20.19; a fall that gathered
            // speed from rest at that rate would cover only about half as much in a second.
            player.UpdateMoveDirection(Vector3.Zero);
            for (int i = 0; i < 60; i++)
            {
                world.Step(CleanerWorld.Frame);
            }

            Assert.Equal(30f - 9.81f, player.Transform.Position.Y, 2);
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void A_character_below_the_world_is_back_on_the_floor_within_five_seconds()
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            world.Step(CleanerWorld.Frame);
            Player player = Player._instance!;
            player.Warp(new Vector3(2f, -3f, 1f));
            // Stepping stops at the first frame with a positive height, so the position below is
            // read just as the player returns: X and Z are kept, and the height is exactly 0.58.
            Assert.True(CleanerWorld.StepUntil(world, () => player.Transform.Position.Y > 0f, 5f));
            Assert.Equal(new Vector3(2f, 0.58f, 1f), player.Transform.Position);
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void The_thinning_keeps_the_first_created_and_counts_them_for_the_human_player()
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            world.Step(CleanerWorld.Frame);
            world.Step(CleanerWorld.Frame);
            List<string> kept = world.FindAllWithTag(GlobalDefines.TAG_SUCKABLE).Select(o => o.Name).ToList();
            // Comparing whole sequences pins the order as well as the survivors: items 0 to 11
            // stay, and twelve is again a multiple of six.
            Assert.Equal(Enumerable.Range(0, 12).Select(i => "Item " + i), kept);
            Assert.Equal(12, Player.GetTotalSuckableItems());
            Assert.Equal(new[] { "Spill 0" }, world.FindAllWithTag(GlobalDefines.TAG_MOPABLE).Select(o => o.Name));
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void A_room_with_nothing_to_thin_is_searched_and_logged_once_not_every_frame()
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            // The room must be emptied before the first step, since the thinning runs during the
            // steps and would otherwise find something to remove.
            foreach (SceneObject loose in world.FindAllWithTag(GlobalDefines.TAG_SUCKABLE).Concat(world.FindAllWithTag(GlobalDefines.TAG_MOPABLE)))
            {
                world.DestroyNow(loose);
            }

            using Platform.Diagnostics.CaptureLog log = Platform.Diagnostics.Log.Capture();
            // Ten frames must give one line of each kind. An empty result therefore has to count
            // as done; a search repeated while the count is zero would log ten.
            for (int frame = 0; frame < 10; frame++)
            {
                world.Step(CleanerWorld.Frame);
            }

            Assert.Single(log.Texts, t => t.StartsWith("targetItemCount:", StringComparison.Ordinal));
            Assert.Single(log.Texts, t => t.StartsWith("targetSpillCount:", StringComparison.Ordinal));
            Assert.Equal(0, Player.GetTotalSuckableItems());
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void The_closest_object_with_a_tag_is_the_earlier_one_on_a_tie()
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            Player player = world.FindFirst<Player>()!;
            var first = new SceneObject(world, "First") { Tag = Waypoint.TAG };
            var second = new SceneObject(world, "Second") { Tag = Waypoint.TAG };
            // Both objects stand 3 units away on opposite sides, so distance cannot decide between
            // them and the one created first must win.
            first.Transform.Position = player.Transform.Position + new Vector3(3f, 0f, 0f);
            second.Transform.Position = player.Transform.Position + new Vector3(-3f, 0f, 0f);
            Assert.Same(first, player.FindClosestWithTag(Waypoint.TAG));
            Assert.Null(player.FindClosestWithTag("Nothing"));
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// Each coordinate is halved, rounded with halves going to the even number, and doubled. So 3
    /// gives 1.5, then 2, then 4, while -5 gives -2.5, then -2, then -4. For -0.5 the key must read
    /// 0, without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, "Player(0, 0)", 0f, 0f)]
    [InlineData(3f, -5f, "Player(4, -4)", 4f, -4f)]
    [InlineData(-0.5f, -0.5f, "Player(0, 0)", 0f, 0f)]
    [InlineData(-3.2f, 6.9f, "Player(-4, 6)", -4f, 6f)]
    public void Waypoints_drop_one_per_two_unit_cell_keyed_by_the_cell(float x, float z, string key, float cellX, float cellZ)
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            world.Step(CleanerWorld.Frame);
            Player player = Player._instance!;
            DayManager.CLEAN_STARTED = true;
            // The second visit lands in the same cell and must add neither a history entry nor a
            // tagged object. Warping again undoes whatever the step did to the position.
            for (int visit = 0; visit < 2; visit++)
            {
                player.Warp(new Vector3(x, 0.05f, z));
                world.Step(CleanerWorld.Frame);
            }

            Waypoint waypoint = Assert.Single(player._wayPointHistory).Value!;
            Assert.True(player._wayPointHistory.ContainsKey(key));
            Assert.Single(world.FindAllWithTag(Waypoint.TAG));
            Assert.Equal(new Vector3(cellX, 1f, cellZ - 0.1666667f), waypoint.Transform.Position);
            Assert.Equal(key.Substring("Player".Length), waypoint.Owner.Name);
        }
        finally
        {
            world.Shutdown();
        }
    }
}

/// <summary>
/// Covers who holds the static human-player slot across a reload, and what GetTransform returns
/// when nobody does.
/// </summary>
public sealed class HumanPlayerSlotTests
{
    [Fact]
    public void Each_load_has_its_own_human_player_and_a_cleaner_activated_later_does_not_take_the_slot()
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            world.Step(CleanerWorld.Frame);
            Player first = Player._instance!;
            // Loading the scene again must replace the player: after two steps the old one is dead
            // and the slot holds a new one.
            world.Scenes.Load(CleanerTestScene.Name);
            world.Step(CleanerWorld.Frame);
            world.Step(CleanerWorld.Frame);
            Player second = Player._instance!;
            Assert.False(first.IsAlive);
            Assert.NotSame(first, second);

            // The object is inactive while the component is attached, so its activation comes
            // last, when the slot is already taken.
            var late = new SceneObject(world, "Late Cleaner") { Active = false };
            late.Attach<Player>();
            late.Active = true;
            Assert.Same(second, Player._instance);
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void Without_a_human_player_the_transform_falls_back_to_the_object_named_player()
    {
        // No scene is loaded here, so the day flags are cleared by hand and the world is made
        // current directly. The object has only the name, with neither the tag nor a Player
        // component, which leaves the lookup by name to find it.
        CleanerWorld.ClearDayFlags();
        var world = new World().MakeCurrent();
        try
        {
            var named = new SceneObject(world, GlobalDefines.TAG_PLAYER);
            Assert.Same(named.Transform, Player.GetTransform());
        }
        finally
        {
            world.Shutdown();
        }
    }
}
