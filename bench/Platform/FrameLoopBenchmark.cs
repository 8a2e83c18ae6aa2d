using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench.Platform;

/// <summary>
/// One headless frame over 10,000 started components whose update and late-update hooks are empty, against a bare
/// loop making the same 20,000 virtual calls in the engine's order: every update, then every late update. Target: at
/// most 1.5 times the bare loop and no allocation a frame. The one-pass loop, each component's two calls together,
/// is there to show what the order alone costs.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private const int ComponentCount = 10_000;

    private World _world = null!;
    private Component[] _components = Array.Empty<Component>();

    [GlobalSetup]
    public void Setup()
    {
        _world = new World().MakeCurrent();
        _components = new Component[ComponentCount];
        for (int i = 0; i < ComponentCount; i++)
        {
            _components[i] = new SceneObject(_world, "Idle").Attach<EmptyHooks>();
        }

        // The first frame runs the start batch; the second leaves only steady-state work.
        _world.Step(1f / 60f);
        _world.Step(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void BareVirtualCallsTwoPasses()
    {
        foreach (Component component in _components)
        {
            component.OnFrame();
        }

        foreach (Component component in _components)
        {
            component.OnLateFrame();
        }
    }

    [Benchmark]
    public void BareVirtualCallsOnePass()
    {
        foreach (Component component in _components)
        {
            component.OnFrame();
            component.OnLateFrame();
        }
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);

    private sealed class EmptyHooks : Component
    {
        // Kept out of line so both loops pay for a real call, as game hooks would.
        [MethodImpl(MethodImplOptions.NoInlining)]
        protected internal override void OnFrame()
        {
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        protected internal override void OnLateFrame()
        {
        }
    }
}
