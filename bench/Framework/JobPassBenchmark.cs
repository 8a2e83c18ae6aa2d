using BenchmarkDotNet.Attributes;
using QuelmEngine;

namespace Bench.Framework;

/// <summary>
/// The initialisation facade's per-frame pass once start-up is over: 50 finished jobs, stepped every frame for the rest
/// of the run, against a bare loop over the same 50 jobs. Target: under 2 µs and no allocation.
/// </summary>
[MemoryDiagnoser]
public class JobPassBenchmark
{
    private const int JobCount = 50;

    private readonly FinishedJob[] _jobs = new FinishedJob[JobCount];
    private JobManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        _manager = new JobManager(new Owner());
        for (int i = 0; i < JobCount; i++)
        {
            _jobs[i] = new FinishedJob();
            _manager.RegisterJob(_jobs[i], enable: true);
        }

        _manager.Update();
        if (!_manager._pHasAllJobsFinished)
        {
            throw new InvalidOperationException("The jobs did not finish in the first pass.");
        }
    }

    [Benchmark(Baseline = true)]
    public int BareLoop()
    {
        int unfinished = 0;
        foreach (FinishedJob job in _jobs)
        {
            if (!job._pIsFinished)
            {
                unfinished++;
            }
        }

        return unfinished;
    }

    [Benchmark]
    public void Pass() => _manager.Update();

    private sealed class Owner : JobManager.IOwner
    {
        public string _pName => "Bench";

        public bool _pCanStartJobs => true;
    }

    private sealed class FinishedJob : JobManager.IJob
    {
        public string _pName => "Job";

        public bool _pIsFinished => true;

        public bool Start() => true;

        public void Update()
        {
        }
    }
}
