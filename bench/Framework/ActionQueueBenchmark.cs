using BenchmarkDotNet.Attributes;
using QuelmEngine;

namespace Bench.Framework;

/// <summary>
/// Adding 10,000 synchronous actions to an action queue and running them all, against calling the same action
/// 10,000 times in a bare loop. Target: under 5 ms.
/// </summary>
[MemoryDiagnoser]
public class ActionQueueBenchmark
{
    private const int ActionCount = 10_000;

    private readonly ActionQueue _queue = new("bench");
    private Action _action = null!;
    private int _runs;

    [GlobalSetup]
    public void Setup() => _action = () => _runs++;

    [Benchmark(Baseline = true)]
    public int BareLoop()
    {
        for (int i = 0; i < ActionCount; i++)
        {
            _action();
        }

        return _runs;
    }

    [Benchmark]
    public int AddAndRun()
    {
        for (int i = 0; i < ActionCount; i++)
        {
            _queue.AddAction(_action);
        }

        _queue.DoActions();
        return _queue._pTotalCount;
    }
}
