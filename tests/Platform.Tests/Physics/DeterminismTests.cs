using System.Numerics;
using Platform.Maths;
using Platform.Physics;

namespace Platform.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A seeded pile of boxes, balls and capsules dropped into a walled pen, stepped until the given step count.</summary>
    private static ulong PileHash(int seed, int bodies, long steps, float frameDelta)
    {
        var world = new World();
        var floor = new SceneObject(world, "Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Attach<BoxCollider>(b => b.Size = new Vector3(12f, 1f, 12f));
        for (int side = 0; side < 4; side++)
        {
            var wall = new SceneObject(world, "Wall");
            float x = side switch { 0 => -3f, 1 => 3f, _ => 0f }, z = side switch { 2 => -3f, 3 => 3f, _ => 0f };
            wall.Transform.Position = new Vector3(x, 1.5f, z);
            wall.Attach<BoxCollider>(b => b.Size = side < 2 ? new Vector3(0.2f, 3f, 6f) : new Vector3(6f, 3f, 0.2f));
        }

        var random = new RandomSource(seed);
        for (int i = 0; i < bodies; i++)
        {
            var item = new SceneObject(world, "Item" + i);
            item.Transform.Position = new Vector3(random.Range(-2.5f, 2.5f), 0.5f + i * 0.08f, random.Range(-2.5f, 2.5f));
            item.Transform.Rotation = random.Rotation();
            switch (i % 3)
            {
                case 0: item.Attach<BoxCollider>(b => b.Size = new Vector3(0.3f, 0.2f, 0.25f)); break;
                case 1: item.Attach<SphereCollider>(s => s.Radius = 0.15f); break;
                default:
                    item.Attach<CapsuleCollider>(c =>
                    {
                        c.Radius = 0.1f;
                        c.Height = 0.45f;
                    });
                    break;
            }

            item.Attach<RigidBody>(b => b.Mass = 0.25f);
        }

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
