using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Bench.Utility;

/// <summary>
/// Reading a field by name through a five-level class chain, against reading it through a field handle already in
/// hand. Target: under 1 us a read.
/// </summary>
[MemoryDiagnoser]
public class ReflectionLookupBenchmark
{
    private readonly Level5 _target = new();
    private FieldInfo _field = null!;

    [GlobalSetup]
    public void Setup() => _field = typeof(Level1).GetField("speed", BindingFlags.Instance | BindingFlags.NonPublic)!;

    [Benchmark(Baseline = true)]
    public object? FieldInHand() => _field.GetValue(_target);

    [Benchmark]
    public object? ByName() => _target.GetFieldOrProperty("speed", false);

    [Benchmark]
    public object? DeepestByName() => _target.GetFieldOrProperty("depth", false);

    public class Level1
    {
#pragma warning disable CS0414 // read by name only
        private float speed = 1f;
#pragma warning restore CS0414
    }

    public class Level2 : Level1
    {
    }

    public class Level3 : Level2
    {
    }

    public class Level4 : Level3
    {
    }

    public class Level5 : Level4
    {
        public int depth = 5;
    }
}
