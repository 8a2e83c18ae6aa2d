using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench.Framework;

/// <summary>
/// Looking for a name that is not there in a 1,010-node hierarchy (10 x 10 x 9 under a root), so the whole tree is
/// walked, against the engine's own depth-first listing of the same nodes. Target: under 50 us and no allocation.
/// </summary>
[MemoryDiagnoser]
public class FindChildDeepBenchmark
{
    private World _world = null!;
    private Transform _root = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World().MakeCurrent();
        _root = new SceneObject(_world, "Root").Transform;
        for (int a = 0; a < 10; a++)
        {
            var first = new SceneObject(_world, "A" + a, _root);
            for (int b = 0; b < 10; b++)
            {
                var second = new SceneObject(_world, "B" + b, first.Transform);
                for (int c = 0; c < 9; c++)
                {
                    _ = new SceneObject(_world, "C" + c, second.Transform);
                }
            }
        }
    }

    [Benchmark(Baseline = true)]
    public Transform? ListAndCompare()
    {
        foreach (Transform t in _root.Descendants())
        {
            if (t.Name == "Missing")
            {
                return t;
            }
        }

        return null;
    }

    [Benchmark]
    public Transform? FindChildDeep() => _root.FindChildDeep("Missing");
}
