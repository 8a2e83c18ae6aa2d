using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Counts the outstanding jobs of a batch: the first begin calls the begin callback, each begin may add a one-shot
/// callback for this batch, and the last end calls those and then the standing end callback. Never below zero.
/// </summary>
public sealed class JobCounter
{
    private readonly Action? _onBegin;
    private readonly Action? _onEnd;
    private int _count;
    private List<Action> _onNextEnd = new();

    public JobCounter(Action? onBegin, Action? onEnd)
    {
        _onBegin = onBegin;
        _onEnd = onEnd;
    }

    public JobCounter(Action? onEnd) : this(null, onEnd)
    {
    }

    public bool _pHasJobs => _count > 0;

    public void BeginJob(Action? onEnd = null)
    {
        if (_count == 0)
        {
            _onNextEnd.Clear();
            HandlerGuard.Invoke(_onBegin);
        }

        if (onEnd is not null)
        {
            _onNextEnd.Add(onEnd);
        }

        _count++;
    }

    /// <summary>A begin inside the end callbacks starts a new batch with one-shot callbacks of its own.</summary>
    public void EndJob()
    {
        if (_count == 0)
        {
            return;
        }

        if (--_count > 0)
        {
            return;
        }

        List<Action> taken = _onNextEnd;
        _onNextEnd = new List<Action>();
        foreach (Action callback in taken)
        {
            HandlerGuard.Invoke(callback);
        }

        HandlerGuard.Invoke(_onEnd);
    }
}
