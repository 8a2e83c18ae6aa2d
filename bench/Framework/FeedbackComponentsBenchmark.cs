using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Game;
using Platform;
using QuelmEngine;

namespace Bench.Framework;

/// <summary>
/// One headless frame over 1,000 bouncing cubes and 1,000 popping objects, each held mid-animation, against a frame
/// over as many components with empty update hooks. Target: at most 0.5 ms and no allocation a frame.
/// </summary>
[MemoryDiagnoser]
public class FeedbackComponentsBenchmark
{
    private const int PerKind = 1_000;
    private const float Frame = 1f / 60f;

    private World _emptyWorld = null!;
    private World _feedbackWorld = null!;

    [GlobalSetup]
    public void Setup()
    {
        _emptyWorld = new World().MakeCurrent();
        for (int i = 0; i < 2 * PerKind; i++)
        {
            new SceneObject(_emptyWorld, "Idle").Attach<EmptyUpdate>();
        }

        _feedbackWorld = new World().MakeCurrent();
        for (int i = 0; i < PerKind; i++)
        {
            // A speed this slow keeps every bounce mid-wobble for the whole run.
            ReactBounce bounce = new SceneObject(_feedbackWorld, "Cube").Attach<ReactBounce>(b => b.animSpeed = 1e-7f);
            bounce.Bounce();
            ScalePopper popper = new SceneObject(_feedbackWorld, "Popped").Attach<ScalePopper>(p => p._popTime = 1e7f);
            popper.TriggerPop();
        }

        foreach (World world in new[] { _emptyWorld, _feedbackWorld })
        {
            world.Step(Frame);
            world.Step(Frame);
        }
    }

    [Benchmark(Baseline = true)]
    public void EmptyComponents() => _emptyWorld.Step(Frame);

    [Benchmark]
    public void BounceAndPop() => _feedbackWorld.Step(Frame);

    private sealed class EmptyUpdate : Component
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        protected internal override void OnFrame()
        {
        }
    }
}
