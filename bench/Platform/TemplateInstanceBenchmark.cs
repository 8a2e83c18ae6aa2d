/*
 * Times two ways of making the same 1,000 crates, building them by hand and cloning a registered
 * template. Setup creates the world and the template once; each benchmark then fills the shared
 * _live array and ends in DestroyAll, so the teardown weighs equally on both figures. Each slot is
 * overwritten before DestroyAll reads it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench.Platform;

/// <summary>
/// Instantiating and destroying 1,000 copies of a small template (one object, two components, one child), against
/// building and destroying the same hierarchy by hand. Each round ends with a frame so the sweep's bookkeeping is paid.
/// </summary>
[MemoryDiagnoser]
public class TemplateInstanceBenchmark
{
    private const int Count = 1_000;

    private readonly SceneObject[] _live = new SceneObject[Count];
    private World _world = null!;
    private SceneObject _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World().MakeCurrent();
        // The callback builds onto the root it is handed. Its child and two components must match
        // those in BuildByHand, or the ratio compares different work.
        _world.Resources.RegisterTemplate("Items/Crate", root =>
        {
            var lid = new SceneObject(_world, "Lid", root.Transform);
            root.Attach<Crate>(c => c.Lid = lid.Transform);
            root.Attach<Spin>();
        });
        _template = _world.Resources.LoadTemplate("Items/Crate")!;
    }

    [Benchmark(Baseline = true)]
    public void BuildByHand()
    {
        for (int i = 0; i < Count; i++)
        {
            var root = new SceneObject(_world, "Crate");
            root.Transform.Position = new Vector3(i, 0, 0);
            var lid = new SceneObject(_world, "Lid", root.Transform);
            root.Attach<Crate>(c => c.Lid = lid.Transform);
            root.Attach<Spin>();
            _live[i] = root;
        }

        DestroyAll();
    }

    [Benchmark]
    public void CloneTemplate()
    {
        for (int i = 0; i < Count; i++)
        {
            _live[i] = _world.Clone(_template, new Vector3(i, 0, 0), Quaternion.Identity);
        }

        DestroyAll();
    }

    private void DestroyAll()
    {
        foreach (SceneObject sceneObject in _live)
        {
            sceneObject.Destroy();
        }

        // A single step after the loop charges one frame to the whole batch; without it the sweep
        // of these objects would fall into a later invocation.
        _world.Step(0f);
    }

    private sealed class Crate : Component
    {
        public Transform? Lid;
    }

    private sealed class Spin : Component
    {
        public float DegreesPerSecond = 90f;
    }
}
