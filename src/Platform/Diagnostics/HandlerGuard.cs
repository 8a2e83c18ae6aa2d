/*
 * Runs multicast delegates so that a throwing handler cannot stop the ones after it or reach the
 * code that raised the event. Each overload walks the invocation list in subscription order on the
 * calling thread and hands what a handler throws to the log. The log delivers its own entries
 * through the three-argument overload, so a failure there re-enters the log in mid-delivery and
 * reaches the sinks but no handler.
 */
namespace Platform.Diagnostics;

/// <summary>
/// Fires a callback list one handler at a time, each under its own guard: a handler that throws is logged and the
/// others still run. Callers take their list out (a delegate value is already a snapshot) before firing it.
/// </summary>
public static class HandlerGuard
{
    public static void Invoke(Action? handlers)
    {
        // An event without subscribers is a null delegate, so raising it does nothing.
        if (handlers is null)
        {
            return;
        }

        // Delegates are immutable: a handler that unsubscribes another during this loop changes
        // the event's next raise, not this pass, so the removed one still runs once.
        foreach (Action handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    public static void Invoke<TArg>(Action<TArg>? handlers, TArg arg)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (Action<TArg> handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                // Handlers share one argument; if it is a mutable object, later handlers see what
                // earlier ones changed.
                handler(arg);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    public static void Invoke<TArg, TArg2>(Action<TArg, TArg2>? handlers, TArg arg, TArg2 arg2)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (Action<TArg, TArg2> handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(arg, arg2);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    public static void Invoke<TArg, TArg2, TArg3>(Action<TArg, TArg2, TArg3>? handlers, TArg arg, TArg2 arg2, TArg3 arg3)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (Action<TArg, TArg2, TArg3> handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(arg, arg2, arg3);
            }
            catch (Exception exception)
            {
                // On a thread other than the main one this only queues the entry, which is
                // delivered at the next drain.
                Log.Exception(exception);
            }
        }
    }

    public static void Invoke<TArg, TArg2, TArg3, TArg4>(
        Action<TArg, TArg2, TArg3, TArg4>? handlers, TArg arg, TArg2 arg2, TArg3 arg3, TArg4 arg4)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (Action<TArg, TArg2, TArg3, TArg4> handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(arg, arg2, arg3, arg4);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    /// <summary>For delegate types of their own: <paramref name="call"/> invokes one handler.</summary>
    public static void InvokeEach<TDelegate>(TDelegate? handlers, Action<TDelegate> call) where TDelegate : Delegate
    {
        if (handlers is null)
        {
            return;
        }

        foreach (TDelegate handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                // The guard covers the caller's lambda as well, so an exception thrown while it
                // prepares arguments is logged and skips only this handler.
                call(handler);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }
}
