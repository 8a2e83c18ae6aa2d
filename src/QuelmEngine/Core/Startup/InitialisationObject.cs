using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Base of a start-up job: it queues itself with the initialisation facade when created and goes from
/// WAITING_TO_START through INITIALISING to FINISHED in <see cref="startInitialising"/> or, over several frames,
/// <see cref="updateInitialisation"/>.
/// </summary>
public abstract class InitialisationObject : Component, JobManager.IJob
{
    /// <summary>The jobs this one waits for. Entries that are none are skipped; they reach the facade when this job is queued.</summary>
    public List<InitialisationObject?>? _initDepends;

    protected InitialisationState _currentState;

    public InitialisationState _pInitialisationState => _currentState;

    /// <summary>Whether the facade may queue this job; a proxy without a target may not.</summary>
    internal virtual bool _pCanBeQueued => true;

    string JobManager.IJob._pName => Name;

    bool JobManager.IJob._pIsFinished => _currentState == InitialisationState.FINISHED;

    bool JobManager.IJob.Start()
    {
        startInitialising();
        return _currentState != InitialisationState.WAITING_TO_START;
    }

    void JobManager.IJob.Update() => _currentState = updateInitialisation();

    /// <summary>Adding to a finished job warns: it changes nothing any more. It is handed over when the job is next queued.</summary>
    public void AddInitialisationDependency(InitialisationObject? newDep)
    {
        if (_currentState == InitialisationState.FINISHED)
        {
            Log.Warning("[InitialisationObject] Adding dependency: New dependency will have no effect because initialisaion has already finished", this);
        }

        if (newDep is null)
        {
            return;
        }

        _initDepends ??= new List<InitialisationObject?>();
        if (!_initDepends.Contains(newDep))
        {
            _initDepends.Add(newDep);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        InitialisationFacade? facade = QuelmMonoSingleton<InitialisationFacade>._pInstance;
        if (facade is null)
        {
            // Only after the facade's final destruction, at shutdown.
            Log.Error("[InitialisationObject] No InitialisationFacade; job not queued", this);
            return;
        }

        facade.addToQueue(this);
        _currentState = InitialisationState.WAITING_TO_START;
    }

    protected override void OnDestroyed()
    {
        _currentState = InitialisationState.FINISHED;
        if (QuelmMonoSingleton<InitialisationFacade>._pExists)
        {
            QuelmMonoSingleton<InitialisationFacade>._pInstance!.removeFromQueue(this);
        }

        base.OnDestroyed();
    }

    /// <summary>Moves the state on: to INITIALISING, or straight to FINISHED. Leaving it waiting retries next pass.</summary>
    protected virtual void startInitialising()
    {
    }

    /// <summary>Called each pass once started; answers the new state (FINISHED when done).</summary>
    protected virtual InitialisationState updateInitialisation() => _currentState;
}
