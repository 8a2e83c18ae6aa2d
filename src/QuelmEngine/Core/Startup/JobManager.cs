using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Steps registered jobs once per pass in registration order: a job starts once every job it depends on has finished,
/// is updated each pass until it reports finished, and the all-finished event fires when the last one is done. A pass
/// in which nothing moves while jobs wait for one another looks for dependency cycles and reports each once.
/// </summary>
public sealed class JobManager
{
    public const string LOG_TAG = "[JobManager] ";

    /// <summary>The manager's record of a job.</summary>
    public enum EJobState
    {
        /// <summary>Registered, not enabled.</summary>
        NULL = 0,
        WAITING_TO_START = 1,
        RUNNING = 2,
        WAITING_TO_FINISH = 3,
        FINISHED = 4,
    }

    public interface IJob
    {
        string _pName { get; }

        /// <summary>True once the job has started.</summary>
        bool Start();

        void Update();

        bool _pIsFinished { get; }
    }

    public interface IOwner
    {
        string _pName { get; }

        /// <summary>While false no job starts.</summary>
        bool _pCanStartJobs { get; }
    }

    public sealed class JobData
    {
        internal JobData(IJob job)
        {
            _job = job;
        }

        internal readonly IJob _job;
        public EJobState _state;
        public readonly List<JobData> _dependencies = new();

        // The pass that last stepped this job, so a pass steps each job once however the list changes under it.
        internal int _steppedInPass;
        internal bool _isRegistered = true;
        internal bool _isReportedInCycle;

        public bool _pHasUnfinishedDependencies
        {
            get
            {
                foreach (JobData dependency in _dependencies)
                {
                    if (dependency._state != EJobState.FINISHED)
                    {
                        return true;
                    }
                }

                return false;
            }
        }

        internal bool _pIsWaitingForDependencies =>
            (_state == EJobState.WAITING_TO_START || _state == EJobState.WAITING_TO_FINISH) && _pHasUnfinishedDependencies;
    }

    private readonly IOwner? _owner;
    private readonly List<IJob> _jobs = new();
    private readonly Dictionary<IJob, JobData> _jobDataDict = new(ReferenceEqualityComparer.Instance);
    private readonly List<IJob> _passJobs = new();
    private int _numUnfinishedJobs;
    private int _pass;
    private bool _jobAddedInPass;

    // Bumped by every change of a job's state, the job list or a dependency; a cycle search runs once per stable layout.
    private long _version;
    private long _cycleSearchVersion = -1;

    public JobManager(IOwner? owner)
    {
        _owner = owner;
    }

    public event Action<IJob>? _pOnJobStarting;

    public event Action<IJob>? _pOnJobStarted;

    public event Action<IJob>? _pOnJobFinished;

    public event Action? _pOnAllJobsFinished;

    public bool _pHasAllJobsFinished => _numUnfinishedJobs == 0;

    public string _pOwnerName => _owner?._pName ?? "[no owner]";

    public string _pLogTag => "[JobManager:" + _pOwnerName + "] ";

    /// <summary>Appends a new job (state NULL); a second registration only enables it when asked.</summary>
    public void RegisterJob(IJob? job, bool enable)
    {
        if (job is null)
        {
            return;
        }

        if (!_jobDataDict.ContainsKey(job))
        {
            _jobs.Add(job);
            _jobDataDict.Add(job, new JobData(job));
            _jobAddedInPass = true;
            _version++;
        }

        if (enable)
        {
            EnableJob(job);
        }
    }

    public void EnableJob(IJob? job)
    {
        if (job is not null && _jobDataDict.TryGetValue(job, out JobData? data) && data._state == EJobState.NULL)
        {
            data._state = EJobState.WAITING_TO_START;
            _numUnfinishedJobs++;
            _version++;
        }
    }

    /// <summary>Removes the job and releases every job that waited for it. The next pass recounts the unfinished jobs.</summary>
    public void UnregisterJob(IJob? job)
    {
        if (job is null || !_jobDataDict.Remove(job, out JobData? data))
        {
            return;
        }

        foreach (JobData other in _jobDataDict.Values)
        {
            other._dependencies.Remove(data);
        }

        data._isRegistered = false;
        _jobs.Remove(job);
        _version++;
    }

    /// <summary>Makes a registered job wait for another; a dependency not yet registered is registered without being enabled.</summary>
    public void AddDependency(IJob? job, IJob? dep)
    {
        if (job is null || dep is null || !_jobDataDict.TryGetValue(job, out JobData? data))
        {
            return;
        }

        RegisterJob(dep, enable: false);
        JobData depData = _jobDataDict[dep];
        if (!data._dependencies.Contains(depData))
        {
            data._dependencies.Add(depData);
            _version++;
        }
    }

    public void RemoveDependency(IJob? job, IJob? dep)
    {
        if (job is not null && dep is not null && _jobDataDict.TryGetValue(job, out JobData? data) &&
            _jobDataDict.TryGetValue(dep, out JobData? depData) && data._dependencies.Remove(depData))
        {
            _version++;
        }
    }

    /// <summary>
    /// One pass. Every job registered when it begins is stepped once, unless it leaves first; jobs registered during the
    /// pass are stepped after them, in the same pass.
    /// </summary>
    public void Update()
    {
        int before = _numUnfinishedJobs;
        long versionBefore = _version;
        _pass++;
        _jobAddedInPass = false;
        _passJobs.Clear();
        _passJobs.AddRange(_jobs);

        int unfinished = 0;
        foreach (IJob job in _passJobs)
        {
            StepOnce(job, ref unfinished);
        }

        while (_jobAddedInPass)
        {
            _jobAddedInPass = false;
            for (int i = 0; i < _jobs.Count; i++)
            {
                IJob job = _jobs[i];
                if (_jobDataDict.TryGetValue(job, out JobData? data) && data._steppedInPass != _pass)
                {
                    StepOnce(job, ref unfinished);
                    _jobAddedInPass = true;
                    break;
                }
            }
        }

        _passJobs.Clear();
        _numUnfinishedJobs = unfinished;
        if (before != 0 && unfinished == 0)
        {
            HandlerGuard.Invoke(_pOnAllJobsFinished);
        }

        if (_version == versionBefore && _version != _cycleSearchVersion && unfinished > 0)
        {
            _cycleSearchVersion = _version;
            ReportCycles();
        }
    }

    private void StepOnce(IJob job, ref int unfinished)
    {
        if (!_jobDataDict.TryGetValue(job, out JobData? data) || data._steppedInPass == _pass)
        {
            return;
        }

        data._steppedInPass = _pass;
        if (data._state == EJobState.FINISHED)
        {
            return;
        }

        try
        {
            Step(job, data);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }

        if (data._state != EJobState.FINISHED)
        {
            unfinished++;
        }
    }

    private void Step(IJob job, JobData data)
    {
        if (data._state == EJobState.WAITING_TO_START && (_owner is null || _owner._pCanStartJobs) && !data._pHasUnfinishedDependencies)
        {
            HandlerGuard.Invoke(_pOnJobStarting, job);
            if (!data._isRegistered || !job.Start())
            {
                return;
            }

            SetState(data, EJobState.RUNNING);
            HandlerGuard.Invoke(_pOnJobStarted, job);
            if (!data._isRegistered)
            {
                return;
            }
        }

        if (data._state == EJobState.RUNNING)
        {
            job.Update();
            if (job._pIsFinished)
            {
                FinishCheck(job, data);
            }
        }
        else if (data._state == EJobState.WAITING_TO_FINISH)
        {
            FinishCheck(job, data);
        }
    }

    /// <summary>A dependency added after the job started holds it in WAITING_TO_FINISH until that dependency finishes.</summary>
    private void FinishCheck(IJob job, JobData data)
    {
        if (data._pHasUnfinishedDependencies)
        {
            SetState(data, EJobState.WAITING_TO_FINISH);
            return;
        }

        SetState(data, EJobState.FINISHED);
        HandlerGuard.Invoke(_pOnJobFinished, job);
    }

    private void SetState(JobData data, EJobState state)
    {
        if (data._state != state)
        {
            data._state = state;
            _version++;
        }
    }

    private void ReportCycles()
    {
        var onPath = new List<JobData>();
        var visited = new HashSet<JobData>(ReferenceEqualityComparer.Instance);
        foreach (IJob job in _jobs)
        {
            JobData data = _jobDataDict[job];
            if (data._pIsWaitingForDependencies)
            {
                Visit(data, onPath, visited);
            }
        }
    }

    // Depth first along the dependencies that hold jobs back; an edge back onto the path closes a cycle.
    private void Visit(JobData data, List<JobData> onPath, HashSet<JobData> visited)
    {
        if (!visited.Add(data))
        {
            return;
        }

        onPath.Add(data);
        foreach (JobData dependency in data._dependencies)
        {
            if (dependency._state == EJobState.FINISHED)
            {
                continue;
            }

            int start = onPath.IndexOf(dependency);
            if (start >= 0)
            {
                ReportCycle(onPath.GetRange(start, onPath.Count - start));
            }
            else if (dependency._pIsWaitingForDependencies)
            {
                Visit(dependency, onPath, visited);
            }
        }

        onPath.RemoveAt(onPath.Count - 1);
    }

    private void ReportCycle(List<JobData> cycle)
    {
        if (cycle.TrueForAll(static d => d._isReportedInCycle))
        {
            return;
        }

        foreach (JobData data in cycle)
        {
            data._isReportedInCycle = true;
        }

        Log.Error(_pLogTag + "Dependency cycle, these jobs cannot start: " + string.Join(" -> ", cycle.Select(static d => d._job._pName)));
    }
}
