using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Physics;

namespace Bench.Physics;

/// <summary>
/// One frame's walk of a character mover into a room's corner (floor, two walls and a crate it slides along), in a
/// world with nothing else as the baseline, and in the same room with 2,000 posts standing 20 to 80 units away.
/// Target: the move with the distant posts within 1.5 times the baseline, so a move's cost follows what is near it.
/// </summary>
[MemoryDiagnoser]
public class MoverCostBenchmark
{
    private const int DistantPosts = 2000;
    private static readonly Vector3 Start = new(3.3f, 1.02f, 3.2f);
    private static readonly Vector3 Walk = new(0.12f, -0.196f, 0.1f);

    private CharacterMover _alone = null!;
    private CharacterMover _crowded = null!;

    [GlobalSetup]
    public void Setup()
    {
        _alone = Room(new World().MakeCurrent(), posts: 0);
        _crowded = Room(new World().MakeCurrent(), DistantPosts);
    }

    [Benchmark(Baseline = true)]
    public Vector3 MoveInAnEmptyWorld() => Step(_alone);

    [Benchmark]
    public Vector3 MoveWith2000DistantColliders() => Step(_crowded);

    private static Vector3 Step(CharacterMover mover)
    {
        mover.Transform.Position = Start;
        mover.Move(Walk);
        return mover.Transform.Position;
    }

    private static CharacterMover Room(World world, int posts)
    {
        ItemPile.Slab(world, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(12f, 1f, 12f));
        ItemPile.Slab(world, "East", new Vector3(4.1f, 1f, 0f), new Vector3(0.2f, 2f, 8f));
        ItemPile.Slab(world, "North", new Vector3(0f, 1f, 4.1f), new Vector3(8f, 2f, 0.2f));
        ItemPile.Slab(world, "Crate", new Vector3(2.5f, 0.4f, 3.4f), new Vector3(0.8f, 0.8f, 0.8f));
        int placed = 0;
        for (int x = -25; x <= 25 && placed < posts; x++)
        {
            for (int z = -25; z <= 25 && placed < posts; z++)
            {
                if (Math.Abs(x) < 7 && Math.Abs(z) < 7)
                {
                    continue;
                }

                ItemPile.Slab(world, "Post" + placed, new Vector3(x * 3.2f, 1f, z * 3.2f), new Vector3(0.3f, 2f, 0.3f));
                placed++;
            }
        }

        var character = new SceneObject(world, "Character");
        character.Transform.Position = Start;
        return character.Attach<CharacterMover>();
    }
}
