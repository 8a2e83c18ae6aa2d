using System.Globalization;
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// The application-wide queue of start-up jobs. Jobs queue themselves when created; from the facade's first frame on,
/// its <see cref="JobManager"/> steps them each frame, and <see cref="_pOnFinished"/> fires once when the last is done.
/// With <see cref="_orderByNumberPrefix"/>, jobs whose object names begin with a dotted number run in number order.
/// </summary>
public sealed class InitialisationFacade : QuelmMonoSingleton<InitialisationFacade>, JobManager.IOwner
{
    /// <summary>Switches the progress lines on.</summary>
    public static readonly bool DO_DEBUG = false;

    public bool _orderByNumberPrefix;

    private float _queueStartTime;

    // Opened in the first frame. Not "_queueStartTime > 0": the real clock may still read 0 then.
    private bool _canStartJobs;

    private JobManager? _jobManager;
    private List<InitialisationObject> _objects = new();
    private Action? _onFinished;

    /// <summary>One-shot: each subscriber is called once, at the first completion after it subscribed.</summary>
    public event Action? _pOnFinished
    {
        add => _onFinished += value;
        remove => _onFinished -= value;
    }

    public bool _pHasFinished => _jobManager is null || _jobManager._pHasAllJobsFinished;

    string JobManager.IOwner._pName => "InitialisationFacade";

    bool JobManager.IOwner._pCanStartJobs => _canStartJobs;

    public void addToQueue(InitialisationObject? obj)
    {
        if (obj is null || !obj._pCanBeQueued)
        {
            return;
        }

        if (!_objects.Contains(obj))
        {
            _objects.Add(obj);
            if (_orderByNumberPrefix)
            {
                OrderAndChain();
            }
        }

        if (_jobManager is null)
        {
            return;
        }

        Log("Added new init job [" + obj.Name + "]", obj);
        _jobManager.RegisterJob(obj, enable: false);
        if (obj._initDepends is not null)
        {
            foreach (InitialisationObject? dependency in obj._initDepends)
            {
                if (dependency is not null)
                {
                    _jobManager.AddDependency(obj, dependency);
                }
            }
        }

        _jobManager.EnableJob(obj);
    }

    /// <summary>A job that depended on the removed one no longer waits for it.</summary>
    public void removeFromQueue(InitialisationObject? obj)
    {
        if (obj is null)
        {
            return;
        }

        _jobManager?.UnregisterJob(obj);
        _objects.Remove(obj);
    }

    public void Log(string message, object? o = null)
    {
        if (DO_DEBUG)
        {
            Platform.Diagnostics.Log.Info(message, o);
        }
    }

    protected override void OnInitialise()
    {
        base.OnInitialise();
        _jobManager = new JobManager(this);
        _jobManager._pOnJobStarting += job => Log("Starting job '" + job._pName + "'");
        _jobManager._pOnJobStarted += job => Log("Job '" + job._pName + "' started");
        _jobManager._pOnJobFinished += job => Log("Job '" + job._pName + "' finished");
        _jobManager._pOnAllJobsFinished += OnAllJobsFinished;
        _objects = new List<InitialisationObject>();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _queueStartTime = World.Time.RealTime;
        _canStartJobs = true;

        // Queueing the children again hands the manager every dependency and chain link made since they queued.
        foreach (Transform child in Transform.Children.ToArray())
        {
            if (child.Owner.Get<InitialisationObject>() is { } job)
            {
                addToQueue(job);
            }
        }
    }

    protected override void OnFrame() => _jobManager?.Update();

    private void OnAllJobsFinished()
    {
        if (DO_DEBUG)
        {
            float seconds = World.Time.RealTime - _queueStartTime;
            Log("All jobs finished. Time taken: [" + seconds.ToString(CultureInfo.InvariantCulture) + "] secs.");
        }

        Action? subscribers = _onFinished;
        _onFinished = null;
        HandlerGuard.Invoke(subscribers);
    }

    /// <summary>Each prefixed job waits for the one before it in number order; links are only ever added.</summary>
    private void OrderAndChain()
    {
        NumberPrefixOrder.StableSort(_objects, static o => o.Name);
        bool chaining = false;
        for (int i = 0; i < _objects.Count; i++)
        {
            // A link already made is not added again: on a finished job that would warn about nothing new.
            if (chaining && _objects[i]._initDepends?.Contains(_objects[i - 1]) != true)
            {
                _objects[i].AddInitialisationDependency(_objects[i - 1]);
            }
            else
            {
                chaining = NumberPrefixOrder.HasPrefix(_objects[i].Name);
            }
        }
    }
}
