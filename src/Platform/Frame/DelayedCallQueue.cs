using System.Collections.Concurrent;
using System.Reflection;
using Platform.Diagnostics;

namespace Platform;

/// <summary>
/// Calls by method name after a delay of game time, and timed destroys. Due calls run at the frame's delayed-call point
/// in due-time then request order; they run also while the object is inactive, and are dropped with their component.
/// </summary>
public sealed class DelayedCallQueue
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> _sMethods = new();

    private readonly World _world;
    private readonly PriorityQueue<DelayedCall, (double Due, long Order)> _queue = new();
    private readonly List<(DelayedCall Call, double Due, long Order)> _heldBack = new();
    private readonly Stack<DelayedCall> _spare = new();
    private long _nextOrder;

    internal DelayedCallQueue(World world)
    {
        _world = world;
    }

    public int PendingCount => _queue.Count;

    internal void Schedule(Component owner, string methodName, float delay, float repeat)
    {
        if (!owner.IsAlive)
        {
            return;
        }

        MethodInfo? method = _sMethods.GetOrAdd((owner.GetType(), methodName), static key => FindMethod(key.Item1, key.Item2));
        if (method is null)
        {
            Log.Warning($"[DelayedCalls] {owner.GetType().Name} has no parameterless method named \"{methodName}\".", owner);
            return;
        }

        DelayedCall call = Rent();
        call.Invoke = BoundCall(owner, methodName, method);
        call.Owner = owner;
        call.MethodName = methodName;
        call.Due = _world.Time.GameTimeExact + Math.Max(0f, delay);
        call.Repeat = repeat;
        (owner._delayedCalls ??= new List<DelayedCall>()).Add(call);
        Enqueue(call);
    }

    /// <summary>Runs an engine action on its target after a delay, unless the target is gone by then.</summary>
    internal void ScheduleAction(EngineObject target, float delay, Action<EngineObject> action)
    {
        DelayedCall call = Rent();
        if (call.Target is { } kept)
        {
            kept.SetTarget(target);
        }
        else
        {
            call.Target = new WeakReference<EngineObject>(target);
        }

        call.Action = action;
        call.Due = _world.Time.GameTimeExact + Math.Max(0f, delay);
        Enqueue(call);
    }

    internal void Cancel(Component owner, string methodName)
    {
        if (owner._delayedCalls is null)
        {
            return;
        }

        foreach (DelayedCall call in owner._delayedCalls)
        {
            if (string.Equals(call.MethodName, methodName, StringComparison.Ordinal))
            {
                call.Cancelled = true;
            }
        }

        owner._delayedCalls.RemoveAll(static c => c.Cancelled);
    }

    internal bool IsPending(Component owner, string methodName) => CountPending(owner, methodName) > 0;

    internal int CountPending(Component owner, string methodName)
    {
        int count = 0;
        if (owner._delayedCalls is { } calls)
        {
            foreach (DelayedCall call in calls)
            {
                if (!call.Cancelled && string.Equals(call.MethodName, methodName, StringComparison.Ordinal))
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>Runs what is due. Calls scheduled while this runs wait for the next frame, even with a delay of 0.</summary>
    internal void RunDue()
    {
        double now = _world.Time.GameTimeExact;
        long limit = _nextOrder;
        while (_queue.TryPeek(out DelayedCall? call, out (double Due, long Order) key) && key.Due <= now + FrameClock.DueTolerance)
        {
            _queue.Dequeue();
            if (key.Order >= limit)
            {
                _heldBack.Add((call, key.Due, key.Order));
                continue;
            }

            Fire(call);
        }

        foreach ((DelayedCall held, double due, long order) in _heldBack)
        {
            _queue.Enqueue(held, (due, order));
        }

        _heldBack.Clear();
    }

    private void Fire(DelayedCall call)
    {
        EngineObject? target = null;
        if (call.Cancelled || (call.Owner is not null ? !call.Owner.IsAlive : !(call.Target!.TryGetTarget(out target) && target.IsAlive)))
        {
            GiveBack(call);
            return;
        }

        bool repeats = call.Repeat > 0f;
        if (!repeats)
        {
            call.Owner?._delayedCalls?.Remove(call);
        }

        try
        {
            if (call.Action is not null)
            {
                call.Action(target!);
            }
            else
            {
                call.Invoke!();
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception is TargetInvocationException { InnerException: { } inner } ? inner : exception, call.Owner);
        }

        if (repeats && !call.Cancelled && (call.Owner?.IsAlive ?? true))
        {
            call.Due += call.Repeat;
            Enqueue(call);
        }
        else
        {
            GiveBack(call);
        }
    }

    private void Enqueue(DelayedCall call) => _queue.Enqueue(call, (call.Due, _nextOrder++));

    private DelayedCall Rent() => _spare.TryPop(out DelayedCall? call) ? call : new DelayedCall();

    /// <summary>Empties a call that has left the queue for good and keeps it for a later request.</summary>
    private void GiveBack(DelayedCall call)
    {
        // A call dropped with its owner gone may still be on the owner's list.
        call.Owner?._delayedCalls?.Remove(call);
        call.Invoke = null;
        call.Owner = null;
        call.Action = null;
        call.Target?.SetTarget(null!);
        call.MethodName = null;
        call.Repeat = -1f;
        call.Cancelled = false;
        _spare.Push(call);
    }

    /// <summary>The owner's method as a delegate, made once while the same method is asked for again and again.</summary>
    private static Action BoundCall(Component owner, string methodName, MethodInfo method)
    {
        if (owner._boundCall is { } bound && string.Equals(bound.Method, methodName, StringComparison.Ordinal))
        {
            return bound.Invoke;
        }

        Action invoke = method.ReturnType == typeof(void) ? method.CreateDelegate<Action>(owner) : Reflected(owner, method);
        owner._boundCall = (methodName, invoke);
        return invoke;
    }

    // A method of its own: a lambda here would have its captures made on every call, cached delegate or not.
    private static Action Reflected(Component owner, MethodInfo method) => () => method.Invoke(owner, null);

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            MethodInfo? method = t.GetMethod(
                name,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null,
                Type.EmptyTypes,
                modifiers: null);
            if (method is not null)
            {
                return method;
            }
        }

        return null;
    }
}
