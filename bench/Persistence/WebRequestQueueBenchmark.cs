using BenchmarkDotNet.Attributes;
using QuelmEngine;

namespace Bench.Persistence;

/// <summary>
/// One frame's update of a web request queue at the default limit of 1 with one request running and 100 waiting,
/// paused and not, against the update of an empty queue. Target: no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class WebRequestQueueBenchmark
{
    private const int WaitingCount = 100;

    private readonly WebRequestQueue _empty = new("empty");
    private readonly WebRequestQueue _waiting = new("waiting");
    private readonly WebRequestQueue _paused = new("paused");

    [GlobalSetup]
    public void Setup()
    {
        Fill(_waiting);
        Fill(_paused);
        _paused.PauseRequests(true, this);
    }

    [Benchmark(Baseline = true)]
    public void EmptyQueue() => _empty.Update();

    [Benchmark]
    public void HundredWaiting() => _waiting.Update();

    [Benchmark]
    public void HundredWaitingPaused() => _paused.Update();

    private static void Fill(WebRequestQueue queue)
    {
        // The first request takes the one place and never ends, so every later update only asks the gate.
        queue.SendRequestNow(new NeverEndingRequest());
        for (int i = 0; i < WaitingCount; i++)
        {
            queue.SendRequest(new NeverEndingRequest());
        }
    }

    private sealed class NeverEndingRequest : IWebRequest
    {
        public event Action _pOnResult
        {
            add { }
            remove => throw new NotSupportedException();
        }

        public void Send()
        {
        }
    }
}
