using System.Collections;

namespace Platform.Routines;

/// <summary>A running routine owned by a component. It ends when its steps run out, when stopped, or with its owner.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        _stack.Push(steps);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal object? CurrentWait { get; set; }

    internal int YieldFrame { get; set; }

    internal long YieldTick { get; set; }

    internal double YieldGameTime { get; set; }

    internal double YieldRealTime { get; set; }

    /// <summary>Ends the routine; it is never resumed again.</summary>
    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        CurrentWait = null;
    }
}
