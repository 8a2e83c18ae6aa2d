using Platform.Diagnostics;

namespace Platform.Tweening;

/// <summary>
/// One timed change, stepped on game time. It waits out its delay, reads its start value, then moves along its
/// shape and lands exactly on its end in the first step whose elapsed time reaches delay plus duration (summed in
/// double and compared with a slack far below a frame, so float frame times cannot make it a frame late). A killed
/// tween raises no completion; "complete now" jumps to the end and raises it. A tween whose target is destroyed
/// stops silently at its next step.
/// </summary>
public abstract class Tween
{
    private double _elapsed;
    private float _delay;
    private bool _started;

    protected Tween(EngineObject? target, float duration)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>The object the tween writes to; matched exactly by the runner's by-target calls.</summary>
    public EngineObject? Target { get; }

    public float Duration { get; protected set; }

    /// <summary>Seconds of game time before the start; negative counts as 0.</summary>
    public float Delay
    {
        get => _delay;
        set => _delay = Math.Max(0f, value);
    }

    public Curve Curve { get; set; } = Curve.QuadOut;

    /// <summary>Raised once when the tween reaches its end, or is completed from code.</summary>
    public Action? Done { get; set; }

    public bool IsFinished { get; private set; }

    public bool IsStopped { get; private set; }

    /// <summary>Playing, waiting or paused: not yet finished or killed.</summary>
    public bool IsRunning => !IsFinished && !IsStopped;

    /// <summary>Delay plus duration: the time the tween takes inside a sequence.</summary>
    public float TotalTime => _delay + Duration;

    internal TweenRunner? Runner { get; set; }

    internal TweenSequence? Parent { get; set; }

    public Tween Delayed(float seconds)
    {
        Delay = seconds;
        return this;
    }

    public Tween Curved(Curve curve)
    {
        Curve = curve;
        return this;
    }

    public Tween WhenDone(Action completed)
    {
        Done += completed;
        return this;
    }

    /// <summary>Stops here, without a completion.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsStopped = true;
        OnStopped();
    }

    /// <summary>Jumps to the end value and raises the completion.</summary>
    public void CompleteNow()
    {
        if (!IsRunning)
        {
            return;
        }

        if (TargetGone)
        {
            Stop();
            return;
        }

        SeekTo(double.PositiveInfinity);
    }

    /// <summary>Moves the clock on; answers whether the tween is done (finished, killed or its target gone).</summary>
    internal bool Advance(float delta)
    {
        if (!IsRunning)
        {
            return true;
        }

        SeekTo(_elapsed + delta);
        return !IsRunning;
    }

    /// <summary>Places the tween at a time from its own beginning (delay included).</summary>
    internal void SeekTo(double elapsed)
    {
        if (!IsRunning)
        {
            return;
        }

        if (TargetGone)
        {
            Stop();
            return;
        }

        _elapsed = elapsed;
        double played = elapsed - _delay;
        if (played < -FrameClock.DueTolerance)
        {
            return;
        }

        if (!_started)
        {
            _started = true;
            Begin();
        }

        if (played >= Duration - FrameClock.DueTolerance)
        {
            Land();
            Finish();
            return;
        }

        Apply((float)(Math.Max(0.0, played) / Duration));
    }

    private bool TargetGone => Target is not null && !Target.IsAlive;

    private void Finish()
    {
        IsFinished = true;
        Action? completed = Done;
        if (completed is not null)
        {
            HandlerGuard.Invoke(completed);
        }

        Runner?.Forget(this);
    }

    /// <summary>Reads the start value: called once, when the delay is over.</summary>
    protected abstract void Begin();

    /// <summary>Writes the value at a linear progress in [0, 1).</summary>
    protected abstract void Apply(float progress);

    /// <summary>Writes the exact final value.</summary>
    protected abstract void Land();

    protected virtual void OnStopped() => Runner?.Forget(this);
}
