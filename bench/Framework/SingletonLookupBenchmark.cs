using BenchmarkDotNet.Attributes;
using Platform;
using QuelmEngine;

namespace Bench.Framework;

/// <summary>
/// <c>_pInstance</c> of a registered singleton (no search), against reading a plain static field. Target: under 20 ns.
/// </summary>
[MemoryDiagnoser]
public class SingletonLookupBenchmark
{
    private static BenchService? _sPlain;

    [GlobalSetup]
    public void Setup()
    {
        new World().MakeCurrent();
        _sPlain = BenchService._pInstance ?? throw new InvalidOperationException("No instance was made.");
    }

    [Benchmark(Baseline = true)]
    public BenchService? StaticField() => _sPlain;

    [Benchmark]
    public BenchService? Instance() => BenchService._pInstance;

    public sealed class BenchService : QuelmMonoSingleton<BenchService>
    {
    }
}
