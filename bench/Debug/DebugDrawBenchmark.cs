using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Maths;
using Platform.Rendering;
using QuelmEngine;

namespace Bench.Debug;

/// <summary>
/// Headless frames with the frame plan built: 100 debug boxes (1,200 lines) a frame, and one ring sector of exactly
/// 64 vertices, each against the same frame without them. Targets: the boxes under 0.2 ms and the sector under 20 µs
/// above the bare frame, and no allocation in the drawing.
/// </summary>
[MemoryDiagnoser]
public class DebugDrawBenchmark
{
    private const int Boxes = 100;

    private World _bare = null!;
    private World _boxes = null!;
    private World _sector = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bare = Make(null);
        _boxes = Make(static () =>
        {
            for (int i = 0; i < Boxes; i++)
            {
                DebugDraw.DrawBox(new Vector3(i % 10, 0f, i / 10), new Vector3(0.4f), ColorF.Yellow);
            }
        });

        // 22 inner and 42 outer vertices: the whole scratch buffer, no cut.
        _sector = Make(static () => DebugDraw.DrawCircleSectorImmediate(
            Vector3.Zero, Quaternion.Identity, 3.3f, 6.5f, 0f, MathF.PI, 0.5f, new ColorF(0.3f, 0.7f, 1f, 0.5f), ColorF.White));
    }

    [Benchmark(Baseline = true)]
    public void BareFrame() => Step(_bare);

    [Benchmark]
    public void FrameWithHundredBoxes() => Step(_boxes);

    [Benchmark]
    public void FrameWithRingSector() => Step(_sector);

    private static void Step(World world) => world.MakeCurrent().Step(1f / 60f);

    private static World Make(Action? draw)
    {
        World world = new World(new WorldOptions { DeveloperMode = true }).MakeCurrent();
        world.Planner.BuildHeadless = true;
        new SceneObject(world, "Camera").Attach<Camera>();
        new SceneObject(world, "Drawer").Attach<Drawer>(d => d.Draw = draw);
        for (int i = 0; i < 3; i++)
        {
            world.Step(1f / 60f);
        }

        return world;
    }

    private sealed class Drawer : Component
    {
        public Action? Draw;

        protected internal override void OnFrame() => Draw?.Invoke();
    }
}
