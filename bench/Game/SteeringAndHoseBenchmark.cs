/*
 * Compares ray casts with the steering choice built on them, and a room's frame with and without
 * hoses. Setup builds three identical rooms: one is only queried through the ray adapter, while
 * the other two get three cleaners each at the same spots, with hoses in just one. The two frame
 * benchmarks step their worlds onward without a reset, so each call continues from the state the
 * previous one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game;
using Platform;
using Platform.Maths;
using Platform.Physics;

namespace Bench.Game;

/// <summary>
/// The AI cleaner's per-step costs in a furnished 20 × 20 room: one pass of the steering fan against 22 bare rays
/// along the same headings (the fan's most), and one 50 Hz frame of a room with three cleaners' eight-bone hoses
/// against the same room with the cleaners and no hoses. Both should report 0 B once warm.
/// </summary>
[MemoryDiagnoser]
public class SteeringAndHoseBenchmark
{
    private World _room = null!;
    private PhysicsSteeringRays _rays = null!;
    private World _bare = null!;
    private World _hosed = null!;
    /// <summary>
    /// Both points sit 0.05 above the floor's top at y = 0, so the level rays between them skim
    /// over the floor and can still meet furniture standing on it.
    /// </summary>
    private readonly Vector3 _from = new(0f, 0.05f, -6f);
    private readonly Vector3 _steering = new(1f, 0.05f, 6f);

    [GlobalSetup]
    public void Setup()
    {
        _room = Room();
        _rays = new PhysicsSteeringRays(_room.Physics);
        _bare = Room();
        _hosed = Room();
        for (int i = 0; i < 3; i++)
        {
            Cleaner(_bare, i, hose: false);
            Cleaner(_hosed, i, hose: true);
        }

        // Runs 6 s of simulated time (300 × 0.02 s) in each world, keeping first-step work out of
        // the measurements.
        for (int i = 0; i < 300; i++)
        {
            _room.Step(0.02f);
            _bare.Step(0.02f);
            _hosed.Step(0.02f);
        }
    }

    [Benchmark(Baseline = true)]
    public float BareRays()
    {
        float sum = 0f;
        Vector3 n = Vector3.Normalize(_steering - _from);
        for (int k = 0; k < 11; k++)
        {
            // Headings run from -90° at k = 0 through straight ahead at k = 5 to +90° at k = 10.
            Vector3 r = Rotations.Rotate(Rotations.AxisAngle(Vector3.UnitY, -90f + 18f * k), n);
            if (_rays.Cast(_from, r, 12f, out float d, out _))
            {
                sum += d;
            }

            // The second ray keeps the forward heading but starts one unit out along r, which is
            // still of unit length.
            if (_rays.Cast(_from + r, n, 12f, out d, out _))
            {
                sum += d;
            }
        }

        // Returning the sum keeps the casts' results in use, so they can't be optimised away.
        return sum;
    }

    [Benchmark]
    public float Fan() => CleanerSteering.ChooseDirection(_rays, _from, _steering, Quaternion.Identity).angle;

    [Benchmark]
    public void FrameWithoutHoses() => _bare.Step(0.02f);

    [Benchmark]
    public void FrameWithThreeHoses() => _hosed.Step(0.02f);

    private static World Room()
    {
        var world = new World().MakeCurrent();
        Box(world, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        Box(world, "Sofa", new Vector3(-1f, 0.5f, 0f), new Vector3(4f, 1f, 1.2f));
        Box(world, "Table", new Vector3(3f, 0.5f, 3f), new Vector3(1.5f, 1f, 1.5f));
        Box(world, "Shelf", new Vector3(-5f, 1f, 4f), new Vector3(0.5f, 2f, 3f));
        for (int side = 0; side < 4; side++)
        {
            // Sides 0 and 1 take -10, 2 and 3 take +10; even sides lie on x and odd on z, so side
            // 3 is centred at (0, 1.5, 10).
            float s = side < 2 ? -10f : 10f;
            Vector3 at = side % 2 == 0 ? new Vector3(s, 1.5f, 0f) : new Vector3(0f, 1.5f, s);
            Box(world, "Wall" + side, at, side % 2 == 0 ? new Vector3(0.2f, 3f, 20f) : new Vector3(20f, 3f, 0.2f));
        }

        // Stops hose bodies from colliding with one another.
        world.Physics.Settings.Matrix.Set(FlexiTube.HoseBodyLayer, FlexiTube.HoseBodyLayer, false);
        return world;
    }

    private static void Box(World world, string name, Vector3 at, Vector3 size)
    {
        var box = new SceneObject(world, name);
        box.Transform.Position = at;
        box.Attach<BoxCollider>(b => b.Size = size);
    }

    private static void Cleaner(World world, int index, bool hose)
    {
        var cleaner = new SceneObject(world, "Cleaner" + index);
        cleaner.Transform.Position = new Vector3(-4f + 4f * index, 0f, -6f);
        if (!hose)
        {
            return;
        }

        var root = new SceneObject(world, "HoseRoot", cleaner.Transform);
        root.Transform.LocalPosition = new Vector3(0f, 1f, 0.3f);
        Transform bone = root.Transform;
        // Seven links chained under the root make eight bones, the last 7 × 0.15 = 1.05 behind the
        // root.
        for (int i = 0; i < 7; i++)
        {
            var next = new SceneObject(world, "Link" + i, bone);
            next.Transform.LocalPosition = new Vector3(0f, 0f, -0.15f);
            bone = next.Transform;
        }

        // The mounts are siblings under the last bone, so they don't lengthen the chain.
        for (int m = 0; m < 3; m++)
        {
            new SceneObject(world, "Mount" + m, bone).Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
        }

        var canister = new SceneObject(world, "Canister") { Active = false };
        root.Attach<FlexiTube>(h =>
        {
            h._vacuumCylinderObj = canister;
            h._parentPlayer = cleaner;
        });
    }
}
