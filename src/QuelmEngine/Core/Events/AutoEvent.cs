/*
 * Gives code an event that can be subscribed to permanently or for one firing only, in five
 * variants that differ just in taking zero to four arguments. Subscribers use _pOnEvent or
 * _pOnNextEvent, and OnEvent hands both delegates to HandlerGuard. The variants share no code, so
 * a change to the firing order has to be made in all five. The accessors update their fields
 * without a lock, so subscribing and firing belong on one thread.
 */
using Platform.Diagnostics;

namespace QuelmEngine;

// An event object with standing handlers and one-shot handlers. Firing runs the standing handlers, then takes the
// one-shot list out and runs it, so a one-shot handler added during the firing waits for the next one. Each handler
// runs under its own guard. Adding a handler twice calls it twice; removing takes out its last occurrence.

public sealed class AutoEvent
{
    private Action? _onEvent;
    private Action? _onNextEvent;

    public event Action _pOnEvent
    {
        add => _onEvent += value;
        remove => _onEvent -= value;
    }

    public event Action _pOnNextEvent
    {
        add => _onNextEvent += value;
        remove => _onNextEvent -= value;
    }

    public void OnEvent()
    {
        HandlerGuard.Invoke(_onEvent);
        // Read only after the standing handlers have run, so a one-shot handler that one of them
        // adds still runs in this firing.
        Action? next = _onNextEvent;
        // Cleared before the call: clearing afterwards would drop handlers that the one-shot
        // handlers add, and a nested OnEvent would run the same ones again.
        _onNextEvent = null;
        HandlerGuard.Invoke(next);
    }
}

public sealed class AutoEvent<TArg>
{
    private Action<TArg>? _onEvent;
    private Action<TArg>? _onNextEvent;

    public event Action<TArg> _pOnEvent
    {
        add => _onEvent += value;
        remove => _onEvent -= value;
    }

    public event Action<TArg> _pOnNextEvent
    {
        add => _onNextEvent += value;
        remove => _onNextEvent -= value;
    }

    public void OnEvent(TArg arg)
    {
        // Delegates are immutable, so a standing handler added or removed by another during the
        // firing counts only from the next one.
        HandlerGuard.Invoke(_onEvent, arg);
        Action<TArg>? next = _onNextEvent;
        _onNextEvent = null;
        HandlerGuard.Invoke(next, arg);
    }
}

public sealed class AutoEvent<TArg, TArg2>
{
    private Action<TArg, TArg2>? _onEvent;
    private Action<TArg, TArg2>? _onNextEvent;

    public event Action<TArg, TArg2> _pOnEvent
    {
        add => _onEvent += value;
        remove => _onEvent -= value;
    }

    public event Action<TArg, TArg2> _pOnNextEvent
    {
        add => _onNextEvent += value;
        remove => _onNextEvent -= value;
    }

    public void OnEvent(TArg arg, TArg2 arg2)
    {
        HandlerGuard.Invoke(_onEvent, arg, arg2);
        Action<TArg, TArg2>? next = _onNextEvent;
        _onNextEvent = null;
        HandlerGuard.Invoke(next, arg, arg2);
    }
}

public sealed class AutoEvent<TArg, TArg2, TArg3>
{
    private Action<TArg, TArg2, TArg3>? _onEvent;
    private Action<TArg, TArg2, TArg3>? _onNextEvent;

    public event Action<TArg, TArg2, TArg3> _pOnEvent
    {
        add => _onEvent += value;
        remove => _onEvent -= value;
    }

    public event Action<TArg, TArg2, TArg3> _pOnNextEvent
    {
        add => _onNextEvent += value;
        remove => _onNextEvent -= value;
    }

    public void OnEvent(TArg arg, TArg2 arg2, TArg3 arg3)
    {
        HandlerGuard.Invoke(_onEvent, arg, arg2, arg3);
        Action<TArg, TArg2, TArg3>? next = _onNextEvent;
        _onNextEvent = null;
        HandlerGuard.Invoke(next, arg, arg2, arg3);
    }
}

public sealed class AutoEvent<TArg, TArg2, TArg3, TArg4>
{
    private Action<TArg, TArg2, TArg3, TArg4>? _onEvent;
    private Action<TArg, TArg2, TArg3, TArg4>? _onNextEvent;

    public event Action<TArg, TArg2, TArg3, TArg4> _pOnEvent
    {
        add => _onEvent += value;
        remove => _onEvent -= value;
    }

    public event Action<TArg, TArg2, TArg3, TArg4> _pOnNextEvent
    {
        add => _onNextEvent += value;
        remove => _onNextEvent -= value;
    }

    public void OnEvent(TArg arg, TArg2 arg2, TArg3 arg3, TArg4 arg4)
    {
        HandlerGuard.Invoke(_onEvent, arg, arg2, arg3, arg4);
        // When a standing handler calls OnEvent again, the inner firing uses up the one-shot
        // handlers with its own arguments, and the outer one finds here only those added since.
        Action<TArg, TArg2, TArg3, TArg4>? next = _onNextEvent;
        _onNextEvent = null;
        HandlerGuard.Invoke(next, arg, arg2, arg3, arg4);
    }
}
