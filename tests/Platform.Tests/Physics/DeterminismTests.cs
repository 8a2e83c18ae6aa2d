using Platform.Physics;

namespace Platform.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A seeded pile of boxes, balls and capsules dropped into a walled pen, stepped until the given step count.</summary>
    private static ulong PileHash(int seed, int bodies, long steps, float frameDelta)
    {
        var world = new World().MakeCurrent();
        MixedPen.Build(world, seed, bodies);
        while (world.Time.PhysicsStepCount < steps)
        {
            world.Step(frameDelta);
        }

        Assert.Equal(steps, world.Time.PhysicsStepCount);
        return world.Physics.PoseHash();
    }

    [Fact]
    public void The_same_seeded_pile_gives_the_same_pose_hash_on_every_run_and_another_seed_another()
    {
        ulong first = PileHash(7, 200, 300, 0.02f);
        ulong second = PileHash(7, 200, 300, 0.02f);
        ulong otherSeed = PileHash(8, 200, 300, 0.02f);

        Assert.Equal(first, second);
        Assert.NotEqual(first, otherSeed);
    }

    [Fact]
    public void The_poses_depend_on_the_steps_not_on_how_frames_divide_them()
    {
        // A 1/30 s frame runs one or two steps; 1/60 s frames run none or one: both pass step 120.
        Assert.Equal(PileHash(3, 60, 120, 1f / 60f), PileHash(3, 60, 120, 1f / 30f));
    }
}
