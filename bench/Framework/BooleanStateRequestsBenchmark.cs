using BenchmarkDotNet.Attributes;
using QuelmEngine;

namespace Bench.Framework;

/// <summary>
/// Resolving a request-resolved state over 100 requests (a changed default makes it resolve and apply), against a
/// bare loop that finds the highest of 100 priorities. Target: under 10 µs.
/// </summary>
[MemoryDiagnoser]
public class BooleanStateRequestsBenchmark
{
    private const int RequestCount = 100;

    private readonly int[] _priorities = new int[RequestCount];
    private BooleanStateRequests _requests = null!;
    private bool _state;
    private bool _default;

    [GlobalSetup]
    public void Setup()
    {
        _requests = new BooleanStateRequests(value => _state = value, () => _state, defaultState: false);
        for (int i = 0; i < RequestCount; i++)
        {
            _priorities[i] = (i * 37) % 50;
            _requests.RequestState(true, new BooleanStateRequests.Context("source " + i), _priorities[i], i % 2 == 0);
        }
    }

    [Benchmark(Baseline = true)]
    public int BareLoop()
    {
        int best = int.MinValue;
        foreach (int priority in _priorities)
        {
            if (priority > best)
            {
                best = priority;
            }
        }

        return best;
    }

    [Benchmark]
    public bool Resolve()
    {
        _default = !_default;
        _requests.SetDefaultState(_default);
        return _state;
    }
}
