using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench.Platform;

/// <summary>
/// Switching an object off and on again, as pools, scroll lists and floating texts do all the time: an object with two
/// components, and a parent with three children of one component each, against a bare object with neither (the flag
/// and hierarchy walk alone). Target: 0 B a cycle.
/// </summary>
[MemoryDiagnoser]
public class ActiveToggleBenchmark
{
    private const int Cycles = 1_000;

    private World _world = null!;
    private SceneObject _bare = null!;
    private SceneObject _twoComponents = null!;
    private SceneObject _withChildren = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World().MakeCurrent();
        _bare = new SceneObject(_world, "Bare");
        _twoComponents = new SceneObject(_world, "Two");
        _twoComponents.Attach<Listener>();
        _twoComponents.Attach<Listener>();
        _withChildren = new SceneObject(_world, "Parent");
        for (int i = 0; i < 3; i++)
        {
            new SceneObject(_world, "Child", _withChildren.Transform).Attach<Listener>();
        }

        _world.Step(0f);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Cycles)]
    public void BareObject() => Toggle(_bare);

    [Benchmark(OperationsPerInvoke = Cycles)]
    public void TwoComponents() => Toggle(_twoComponents);

    [Benchmark(OperationsPerInvoke = Cycles)]
    public void ThreeChildren() => Toggle(_withChildren);

    private static void Toggle(SceneObject target)
    {
        for (int i = 0; i < Cycles; i++)
        {
            target.Active = false;
            target.Active = true;
        }
    }

    private sealed class Listener : Component
    {
        public int Switches;

        protected internal override void OnEnabled() => Switches++;

        protected internal override void OnDisabled() => Switches++;
    }
}
