using Platform.Diagnostics;

namespace Platform;

/// <summary>
/// Steps that go on after a number of real-time milliseconds, on the main thread, whatever the game clock does. Each
/// belongs to a component: a destroy request drops all of its owner's (the queue then holds nothing of a scene that
/// went), and a step can be cancelled alone or with all of its owner's. Due steps run right after the frame's delayed
/// calls, in due-time then request order, each under its own guard; a step scheduled while they run waits for the next
/// frame, even with a wait of 0.
/// </summary>
public sealed class RealTimeContinuations
{
    private readonly World _world;
    private readonly PriorityQueue<ContinuationHandle, (double Due, long Order)> _queue = new();
    private readonly List<ContinuationHandle> _heldBack = new();
    private long _nextOrder;

    internal RealTimeContinuations(World world)
    {
        _world = world;
    }

    /// <summary>Steps waiting to run.</summary>
    public int PendingCount => _queue.Count + _heldBack.Count;

    /// <summary>Runs <paramref name="step"/> once <paramref name="milliseconds"/> of real time have passed; below 0 counts as 0.</summary>
    public ContinuationHandle Schedule(Component owner, int milliseconds, Action step)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(step);
        var handle = new ContinuationHandle(owner, step, _nextOrder++)
        {
            Due = _world.Time.RealTimeExact + Math.Max(0, milliseconds) / 1000.0,
        };
        if (owner.IsAlive)
        {
            _queue.Enqueue(handle, (handle.Due, handle.Order));
        }
        else
        {
            handle.IsQueued = false;
        }

        return handle;
    }

    /// <summary>Drops one step; false when it had already run or been cancelled (or dropped with its owner).</summary>
    public bool Cancel(ContinuationHandle? handle)
    {
        if (handle is not { IsQueued: true })
        {
            return false;
        }

        handle.IsQueued = false;
        _queue.Remove(handle, out _, out _);
        _heldBack.Remove(handle);
        return true;
    }

    /// <summary>Drops every waiting step of the owner; returns how many there were.</summary>
    public int CancelAll(Component owner)
    {
        if (_queue.Count == 0 && _heldBack.Count == 0)
        {
            return 0;
        }

        List<ContinuationHandle>? owned = null;
        foreach ((ContinuationHandle handle, _) in _queue.UnorderedItems)
        {
            if (ReferenceEquals(handle.Owner, owner))
            {
                (owned ??= new List<ContinuationHandle>()).Add(handle);
            }
        }

        foreach (ContinuationHandle handle in _heldBack)
        {
            if (ReferenceEquals(handle.Owner, owner))
            {
                (owned ??= new List<ContinuationHandle>()).Add(handle);
            }
        }

        if (owned is null)
        {
            return 0;
        }

        foreach (ContinuationHandle handle in owned)
        {
            Cancel(handle);
        }

        return owned.Count;
    }

    internal void RunDue()
    {
        if (_queue.Count == 0)
        {
            return;
        }

        double now = _world.Time.RealTimeExact;
        long limit = _nextOrder;
        while (_queue.TryPeek(out ContinuationHandle? handle, out (double Due, long Order) key) && key.Due <= now + FrameClock.DueTolerance)
        {
            _queue.Dequeue();
            if (key.Order >= limit)
            {
                _heldBack.Add(handle);
                continue;
            }

            Run(handle);
        }

        foreach (ContinuationHandle held in _heldBack)
        {
            _queue.Enqueue(held, (held.Due, held.Order));
        }

        _heldBack.Clear();
    }

    private static void Run(ContinuationHandle handle)
    {
        if (!handle.IsPending)
        {
            return;
        }

        handle.IsQueued = false;

        try
        {
            handle.Step();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, handle.Owner);
        }
    }
}
