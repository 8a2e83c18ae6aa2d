using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Rendering;

namespace Bench.Platform;

/// <summary>
/// Loading a scene of n flat objects (bare, or each drawing a mesh) and unloading it again, and destroying them all inside
/// a frame so the end-of-frame sweep removes them. Target: unloading and sweeping cost the same per object from 1,000 to
/// 20,000 (within 2x). Each iteration is one load or sweep, whose error exceeds its mean over the three iterations of the
/// short job, so the class keeps thirty iterations whatever job is asked for.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(3)]
[IterationCount(30)]
public class SceneTeardownBenchmark
{
    private const string Full = "Full";
    private const string Empty = "Empty";

    private World _world = null!;
    private bool _destroyThisFrame;

    [Params(1_000, 5_000, 20_000)]
    public int Objects { get; set; }

    [Params(false, true)]
    public bool Drawn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World().MakeCurrent();
        _world.Scenes.Catalog.Register(Empty, static _ => { });
        _world.Scenes.Catalog.Register(Full, _ =>
        {
            for (int i = 0; i < Objects; i++)
            {
                var crate = new SceneObject(_world, "Crate");
                if (Drawn)
                {
                    crate.Attach<MeshDrawer>(d => d.Mesh = Primitives.Box);
                }
            }
        });
        _world.AddSystem(new FrameSystem("Bench.DestroyEveryObject", FramePhase.Tweens, 0), DestroyEveryObject);
    }

    [IterationSetup(Targets = new[] { nameof(Create) })]
    public void LoadEmpty() => _world.Scenes.Load(Empty);

    [IterationSetup(Targets = new[] { nameof(Unload), nameof(SweepDestroyed) })]
    public void LoadFull() => _world.Scenes.Load(Full);

    [Benchmark(Baseline = true)]
    public void Create() => _world.Scenes.Load(Full);

    /// <summary>Loading the empty scene tears the full one down.</summary>
    [Benchmark]
    public void Unload() => _world.Scenes.Load(Empty);

    [Benchmark]
    public void SweepDestroyed()
    {
        _destroyThisFrame = true;
        _world.Step(0f);
    }

    private void DestroyEveryObject()
    {
        if (!_destroyThisFrame)
        {
            return;
        }

        _destroyThisFrame = false;
        foreach (SceneObject root in _world.Scenes.ActiveScene!.RootObjects.ToArray())
        {
            root.Destroy();
        }
    }
}
