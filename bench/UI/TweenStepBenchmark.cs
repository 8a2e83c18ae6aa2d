using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Tweening;

namespace Bench.UI;

/// <summary>
/// A frame stepping 2,000 running tweens, 1,500 of them sequences holding a jump joined by a scale (the largest
/// burst of item flights), against an empty frame of a world with the same objects. Target: under 1 ms more than
/// the empty frame, no allocation.
/// </summary>
[MemoryDiagnoser]
public class TweenStepBenchmark
{
    private const int Sequences = 1_500;
    private const int Plain = 500;

    private World _empty = null!;
    private World _busy = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = Build(withTweens: false);
        _busy = Build(withTweens: true);
    }

    private static World Build(bool withTweens)
    {
        var world = new World();
        TweenRunner runner = TweenRunner.Of(world);
        for (int i = 0; i < Sequences + Plain; i++)
        {
            Transform item = new SceneObject(world, "Item").Transform;
            if (!withTweens)
            {
                continue;
            }

            // Long enough that none finishes while measured.
            if (i < Sequences)
            {
                runner.Play(new TweenSequence()
                    .Then(TransformTweens.Jump(item, new Vector3(i, 0f, 5f), 2f, 1, 1e6f, local: false))
                    .Alongside(TransformTweens.Scale(item, Vector3.Zero, 1e6f)));
            }
            else
            {
                item.TweenScale(new Vector3(2f, 2f, 2f), 1e6f).Curved(Curve.ElasticOut);
            }
        }

        world.Step(1f / 60f);
        world.Step(1f / 60f);
        return world;
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Step(1f / 60f);

    [Benchmark]
    public void FrameWithTweens() => _busy.Step(1f / 60f);
}
