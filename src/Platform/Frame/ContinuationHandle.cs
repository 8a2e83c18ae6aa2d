namespace Platform;

/// <summary>One scheduled step of <see cref="RealTimeContinuations"/>; pending until it runs, is cancelled or its owner dies.</summary>
public sealed class ContinuationHandle
{
    internal ContinuationHandle(Component owner, Action step, long order)
    {
        Owner = owner;
        Step = step;
        Order = order;
    }

    public Component Owner { get; }

    /// <summary>Real time, in seconds on the world's real clock, at which the step is due.</summary>
    public double Due { get; internal init; }

    /// <summary>Still to run: not yet run, not cancelled, and its owner alive.</summary>
    public bool IsPending => IsQueued && Owner.IsAlive;

    /// <summary>Neither run nor cancelled yet, whatever became of its owner.</summary>
    internal bool IsQueued { get; set; } = true;

    internal Action Step { get; }

    internal long Order { get; }
}
