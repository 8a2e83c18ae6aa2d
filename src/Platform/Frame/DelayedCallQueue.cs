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

        Action invoke = method.ReturnType == typeof(void)
            ? method.CreateDelegate<Action>(owner)
            : () => method.Invoke(owner, null);
        var call = new DelayedCall
        {
            Invoke = invoke,
            Owner = owner,
            MethodName = methodName,
            Due = _world.Time.GameTimeExact + Math.Max(0f, delay),
            Repeat = repeat,
        };
        (owner._delayedCalls ??= new List<DelayedCall>()).Add(call);
        Enqueue(call);
    }

    /// <summary>Runs an engine action on its target after a delay, unless the target is gone by then.</summary>
    internal void ScheduleAction(EngineObject target, float delay, Action<EngineObject> action)
    {
        var weak = new WeakReference<EngineObject>(target);
        Enqueue(new DelayedCall
        {
            Invoke = () =>
            {
                if (weak.TryGetTarget(out EngineObject? alive))
                {
                    action(alive);
                }
            },
            Target = weak,
            Due = _world.Time.GameTimeExact + Math.Max(0f, delay),
        });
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
        if (call.Cancelled)
        {
            return;
        }

        if (call.Owner is not null ? !call.Owner.IsAlive : call.Target is not null && !(call.Target.TryGetTarget(out EngineObject? target) && target.IsAlive))
        {
            return;
        }

        bool repeats = call.Repeat > 0f;
        if (!repeats)
        {
            call.Owner?._delayedCalls?.Remove(call);
        }

        try
        {
            call.Invoke();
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
    }

    private void Enqueue(DelayedCall call) => _queue.Enqueue(call, (call.Due, _nextOrder++));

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
