using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench.Framework;

/// <summary>
/// Handing out one pooled instance and taking it back, after initialisation, against switching the same kind of
/// object on and off by hand (the state change a cycle cannot avoid). Target: no allocation and under 1 us a cycle.
/// </summary>
[MemoryDiagnoser]
public class PrefabPoolCycleBenchmark
{
    private const int Cycles = 1_000;

    private World _world = null!;
    private PrefabPool _pool = null!;
    private SceneObject _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World().MakeCurrent();
        _world.Resources.RegisterTemplate("Pooled", root => root.Attach<Payload>());
        _pool = new SceneObject(_world, "Pool").Attach<PrefabPool>(p =>
            p._prefabs = new[] { new PrefabPool.PrefabInfo { _prefab = _world.Resources.TryLoadTemplate("Pooled"), _count = 16 } });
        _pool.Initialize();
        SceneObject warm = _pool.AllocateFromPool()!;
        _pool.ReturnToPool(warm);
        _bare = _world.Clone(_world.Resources.TryLoadTemplate("Pooled")!);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Cycles)]
    public void ToggleByHand()
    {
        for (int i = 0; i < Cycles; i++)
        {
            _bare.Active = true;
            _bare.Active = false;
        }
    }

    [Benchmark(OperationsPerInvoke = Cycles)]
    public void AllocateAndReturn()
    {
        for (int i = 0; i < Cycles; i++)
        {
            _pool.ReturnToPool(_pool.AllocateFromPool());
        }
    }

    public sealed class Payload : Component
    {
    }
}
