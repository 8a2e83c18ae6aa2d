namespace Platform.Tweening;

/// <summary>
/// Steps placed on one timeline: appended one after another, joined alongside the previous step, intervals and
/// callbacks at a point. Its delay holds the whole timeline back; it completes after its last step. Killing it
/// kills its steps without completions; completing it completes every step in timeline order.
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<Entry> _entries = new();
    private float _end;
    private float _lastStart;

    public TweenSequence(EngineObject? target = null) : base(target, 0f)
    {
    }

    private record struct Entry(float At, Tween? Step, Action? Callback)
    {
        public bool CallbackDone { get; set; }
    }

    public TweenSequence Then(Tween step)
    {
        Adopt(step);
        _lastStart = _end;
        _entries.Add(new Entry(_end, step, null));
        _end += step.TotalTime;
        Duration = _end;
        return this;
    }

    /// <summary>Runs the step alongside the previously appended or joined one, starting with it.</summary>
    public TweenSequence Alongside(Tween step)
    {
        Adopt(step);
        _entries.Add(new Entry(_lastStart, step, null));
        _end = Math.Max(_end, _lastStart + step.TotalTime);
        Duration = _end;
        return this;
    }

    public TweenSequence ThenWait(float seconds)
    {
        _end += Math.Max(0f, seconds);
        Duration = _end;
        return this;
    }

    public TweenSequence ThenCall(Action callback) => CallAt(_end, callback);

    public TweenSequence CallAt(float at, Action callback)
    {
        _entries.Add(new Entry(Math.Max(0f, at), null, callback));
        _end = Math.Max(_end, at);
        Duration = _end;
        return this;
    }

    private void Adopt(Tween step)
    {
        if (step.Parent is not null || step.Runner is not null)
        {
            throw new InvalidOperationException("A tween can sit in one sequence only, and not also run on its own.");
        }

        step.Parent = this;
    }

    protected override void Begin()
    {
    }

    protected override void Apply(float progress) => RunTo(progress * _end);

    protected override void Land() => RunTo(float.PositiveInfinity);

    private void RunTo(float time)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry entry = _entries[i];
            if (time < entry.At)
            {
                continue;
            }

            if (entry.Step is { } step)
            {
                step.SeekTo(float.IsPositiveInfinity(time) ? time : time - entry.At);
            }
            else if (!entry.CallbackDone)
            {
                entry.CallbackDone = true;
                _entries[i] = entry;
                Diagnostics.HandlerGuard.Invoke(entry.Callback);
            }

            if (IsStopped)
            {
                return;
            }
        }
    }

    protected override void OnStopped()
    {
        foreach (Entry entry in _entries)
        {
            entry.Step?.Stop();
        }

        base.OnStopped();
    }
}
