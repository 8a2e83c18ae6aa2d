/*
 * Checks how a scripted player steers: which job it heads for, how it gets round an obstacle, and
 * when a blocked drag is turned aside. The first two tests run a full cleaning world with a human
 * in it and shut it down in a finally block. The last two need no world: they feed StuckDetour a
 * drag and a made-up position frame by frame and look at the drag it returns.
 */
using System.Numerics;
using Game.Tests.Characters;
using Platform;
using Platform.Physics;

namespace Game.Tests.Debug;

public sealed class CleanerPilotTests
{
    private const float Frame = CleanerWorld.Frame;

    // The phase is the human's, but a hired cleaner's full bag writes it too; the pilot must not leave the items for a
    // bin it has nothing to throw into (it then stood by the bin for good while the hired cleaners crowded it there).
    [Theory]
    [InlineData(false, false, "item")]
    [InlineData(true, false, "item")]
    [InlineData(false, true, "bin")]
    [InlineData(true, true, "bin")]
    public void The_pilot_heads_for_the_bin_only_with_its_own_full_bag(bool hiredCleanersBagFull, bool ownBagFull, string goal)
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            Player human = CleanerWorld.StartClean(world);
            if (hiredCleanersBagFull)
            {
                // This fills the bag of a hired cleaner, while the static call further down fills
                // the human's own.
                world.FindFirst<CleanStarter>()!._cleaners[0].UpdateBagCount();
            }

            if (ownBagFull)
            {
                Player.UpdateBagCount();
            }

            Vector3 toItem = LevelFromHuman(human, human.FindClosestWithTag(GlobalDefines.TAG_SUCKABLE)!.Transform.Position);
            Vector3 toBin = LevelFromHuman(human, world.FindFirstWithTag(GlobalDefines.TAG_BIN)!.Transform.Position);
            // A dot product under 0.5 puts the two directions more than 60 degrees apart, so a
            // heading that passes the 0.99 check for one, about 8 degrees, cannot pass for the
            // other.
            Assert.True(Vector3.Dot(toItem, toBin) < 0.5f, "the fixture needs the item and the bin in different directions");
            // The phase reads Bags in both cases, which is why it cannot tell the pilot whose bag
            // is full.
            Assert.Equal(hiredCleanersBagFull || ownBagFull ? Player.PlayerState.Bags : Player.PlayerState.Vacuum, human._playerState);

            Vector3 drag = CleanerPilot.DragTowardsJob(human);
            // The drag is flat: its X runs along the world's X and its Y along the world's Z.
            Vector3 heading = Vector3.Normalize(new Vector3(drag.X, 0f, drag.Y));
            Assert.True(Vector3.Dot(heading, goal == "bin" ? toBin : toItem) > 0.99f, $"drag {drag} does not head for the {goal}");
        }
        finally
        {
            world.Shutdown();
        }
    }

    // Pushed straight at a wall, the mover does not slide; the scripted player has to step aside as a player would.
    [Fact]
    public void A_scripted_human_with_a_full_bag_walks_round_a_wall_in_its_way_and_throws()
    {
        World world = CleanerWorld.Load(pilot: true);
        try
        {
            Player human = CleanerWorld.StartClean(world);
            Vector3 bin = world.FindFirstWithTag(GlobalDefines.TAG_BIN)!.Transform.Position;
            // The human stands 6 units from the bin along Z with the wall halfway at 3. The wall
            // is 4 wide and centred on the line, so going round means moving more than 2 sideways.
            human.Warp(new Vector3(bin.X, human.Transform.Position.Y, bin.Z + 6f));
            var wall = new SceneObject(world, "Wall In The Way");
            wall.Transform.Position = new Vector3(bin.X, 1f, bin.Z + 3f);
            wall.Attach<BoxCollider>(b => b.Size = new Vector3(4f, 2f, 0.4f));
            // The full bag is what makes the bin the goal.
            Player.UpdateBagCount();

            var scripted = new ScriptedCleaner(world);
            bool thrown = CleanerWorld.StepUntil(world, () =>
            {
                // Driven from inside the condition, so the steering is renewed each time the loop
                // checks whether the bag is in the bin.
                scripted.Drive();
                return human._numBagsInBin == 1;
            }, 10f);
            scripted.Release();

            Assert.True(thrown, $"the human stopped at {human.Transform.Position}");
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// Standing still under a drag counts as stuck. Moving 0.01 a frame does not, and neither does
    /// standing still with no drag, since nothing is being asked for.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f, true)]
    [InlineData(15f, 0.01f, false)]
    [InlineData(0f, 0f, false)]
    public void A_held_drag_is_turned_aside_only_while_it_gets_the_cleaner_nowhere(float dragLength, float metresPerFrame, bool turnsAside)
    {
        var detour = new StuckDetour();
        var drag = new Vector3(0f, dragLength, 0f);
        bool turned = false;
        for (int i = 0; i < 180; i++)
        {
            // Steer hands back the very same drag while nothing is wrong, so one differing frame
            // among the 180 is enough to set the flag.
            turned |= detour.Steer(drag, new Vector3(i * metresPerFrame, 0f, 0f), Frame) != drag;
        }

        Assert.Equal(turnsAside, turned);
    }

    [Fact]
    public void A_cleaner_that_stays_stuck_steps_a_quarter_turn_aside_for_a_second_to_each_side_in_turn()
    {
        var detour = new StuckDetour();
        // The length is 5, and a quarter turn gives (4, -3) or (-4, 3): the same length, with a
        // dot product of 0.
        var drag = new Vector3(3f, 4f, 0f);
        var runs = new List<(Vector3 Drag, float Seconds)>();
        for (int i = 0; i < 240; i++)
        {
            Vector3 steered = detour.Steer(drag, Vector3.Zero, Frame);
            // Equal neighbouring results are merged into one run with its total time, which turns
            // 240 frames into a short list of phases.
            if (runs.Count > 0 && runs[^1].Drag == steered)
            {
                runs[^1] = (steered, runs[^1].Seconds + Frame);
            }
            else
            {
                runs.Add((steered, Frame));
            }
        }

        // The expected order is straight, aside, straight, aside to the other side, so at least
        // four runs are needed.
        Assert.True(runs.Count >= 4, string.Join(", ", runs));
        Assert.Equal(drag, runs[0].Drag);
        Assert.Equal(drag, runs[2].Drag);
        Assert.Equal(0f, Vector3.Dot(runs[1].Drag, drag), 4);
        Assert.Equal(drag.Length(), runs[1].Drag.Length(), 4);
        Assert.Equal(-runs[1].Drag, runs[3].Drag);
        // Time passes in whole frames, so the second aside may be off by up to a frame and a half.
        Assert.InRange(runs[1].Seconds, 1f - 1.5f * Frame, 1f + 1.5f * Frame);
    }

    /// <summary>
    /// Drops the height and scales to length one, so a dot product of two results is the cosine
    /// between them. The target must not be straight above or below the human, as a zero vector has
    /// no direction.
    /// </summary>
    private static Vector3 LevelFromHuman(Player human, Vector3 to)
    {
        Vector3 d = to - human.Transform.Position;
        return Vector3.Normalize(new Vector3(d.X, 0f, d.Z));
    }
}
