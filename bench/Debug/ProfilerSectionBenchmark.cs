using BenchmarkDotNet.Attributes;
using Platform;
using QuelmEngine;

namespace Bench.Debug;

/// <summary>
/// A profiler begin and end of a section the frame has already met, against the two real-time reads any timing of
/// a span needs. Target: under 100 ns and no allocation.
/// </summary>
[MemoryDiagnoser]
public class ProfilerSectionBenchmark
{
    private World _world = null!;
    private DebugProfiler _profiler = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { RealClock = new StopwatchRealClock() }).MakeCurrent();
        _profiler = new DebugProfiler(128);
        _profiler.Reset();
        _profiler.BeginSection("update");
        _profiler.BeginSection("physics");
        _profiler.EndSection();
        _profiler.BeginSection("physics step");
        _profiler.EndSection();
    }

    [Benchmark(Baseline = true)]
    public float TwoClockReads() => World.Current.Time.RealTime - World.Current.Time.RealTime;

    [Benchmark]
    public void BeginAndEndExistingChild()
    {
        _profiler.BeginSection("physics step");
        _profiler.EndSection();
    }
}
