using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Physics;

namespace Bench.Physics;

/// <summary>
/// One 50 Hz step of 500 prepared items: falling into the pen as a pile, the pile at rest, the pile kept stirred by a
/// kinematic paddle (the steady state of a pile in motion), and as the baseline the same bodies integrated with
/// every contact switched off. Each falling iteration starts from a fresh pile and
/// times its first 100 steps. Target: under 2 ms a step and no allocation once running. The pose hash after 300
/// steps from the fixed seed is printed and must be the same on every run. A falling iteration is a fresh pile, whose
/// error exceeds its mean over the three iterations of the short job, so the class keeps twenty-five iterations
/// whatever job is asked for.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(25)]
public class PhysicsStepBenchmark
{
    private const int Items = 500;

    private World _world = null!;

    [GlobalSetup(Target = nameof(RestingPile))]
    public void SetupResting()
    {
        World hashed = ItemPile.Build(Items);
        ItemPile.Steps(hashed, 300);
        Console.WriteLine($"// Pose hash after 300 steps: {hashed.Physics.PoseHash():X16}");

        _world = ItemPile.Build(Items);
        ItemPile.Steps(_world, 1500);
        int sleeping = _world.Physics.Bodies.Count(b => b.IsSleeping);
        Console.WriteLine($"// At rest after 1500 steps: {sleeping} of {Items} bodies asleep");
    }

    [IterationSetup(Target = nameof(FallingPile))]
    public void SetupFalling()
    {
        _world = ItemPile.Build(Items);
        _world.Step(0.02f);
    }

    [IterationSetup(Target = nameof(WithoutContacts))]
    public void SetupWithoutContacts()
    {
        _world = ItemPile.Build(Items);
        for (int layer = 0; layer < 32; layer++)
        {
            _world.Physics.Settings.Matrix.Set(ItemPile.ItemLayer, layer, false);
        }

        _world.Step(0.02f);
    }

    [GlobalSetup(Target = nameof(StirredPile))]
    public void SetupStirred()
    {
        _world = ItemPile.Build(Items);
        ItemPile.Steps(_world, 1500);
        ItemPile.AddPaddle(_world);

        // Past the pools' growth: what is left is the steady cost of a pile kept in motion.
        ItemPile.Steps(_world, 500);
    }

    [Benchmark(Baseline = true)]
    [InvocationCount(100, 1)]
    public void WithoutContacts() => _world.Step(0.02f);

    [Benchmark]
    [InvocationCount(100, 1)]
    public void FallingPile() => _world.Step(0.02f);

    [Benchmark]
    public void RestingPile() => _world.Step(0.02f);

    [Benchmark]
    public void StirredPile() => _world.Step(0.02f);
}
