using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Callbacks waiting for the next occurrence of a moment. Firing takes the whole list out first, so a callback added
/// while the list is being fired waits for the next occurrence instead of running now or being cleared away. Each
/// callback runs under its own guard. Two lists are kept and swapped so that steady use allocates nothing.
/// </summary>
internal sealed class OneShotCallbacks
{
    private List<Action> _pending = new();
    private List<Action>? _spare;

    public int Count => _pending.Count;

    public void Add(Action? callback)
    {
        if (callback is not null)
        {
            _pending.Add(callback);
        }
    }

    public void Clear() => _pending.Clear();

    /// <summary>Takes the pending callbacks out, leaving the list empty; hand them to <see cref="Invoke"/>.</summary>
    public List<Action> Take()
    {
        List<Action> taken = _pending;
        _pending = _spare ?? new List<Action>();
        _spare = null;
        return taken;
    }

    public void Invoke(List<Action> taken)
    {
        foreach (Action callback in taken)
        {
            HandlerGuard.Invoke(callback);
        }

        taken.Clear();
        _spare = taken;
    }

    public void Fire()
    {
        if (_pending.Count > 0)
        {
            Invoke(Take());
        }
    }
}
