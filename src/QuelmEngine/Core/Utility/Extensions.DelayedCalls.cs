using System.Collections;
using Platform;
using Platform.Diagnostics;
using Platform.Routines;

public static partial class Extensions
{
    public delegate void DInvokedFunction();

    /// <summary>The engine's delayed call by name, after <paramref name="time"/> game seconds.</summary>
    public static void Invoke(this Component mb, DInvokedFunction method, float time)
    {
        if (CallableName(mb, method) is { } name)
        {
            mb.CallLater(name, time);
        }
    }

    public static void InvokeRepeating(this Component mb, DInvokedFunction method, float time, float repeatRate)
    {
        if (CallableName(mb, method) is { } name)
        {
            mb.CallRepeating(name, time, repeatRate);
        }
    }

    public static void InvokeRepeating(this Component mb, DInvokedFunction method, float interval) => mb.InvokeRepeating(method, interval, interval);

    public static void CancelInvoke(this Component mb, DInvokedFunction method)
    {
        if (CallableName(mb, method) is { } name)
        {
            mb.CancelCalls(name);
        }
    }

    /// <summary>Calls after <paramref name="time"/> real seconds, as a routine of <paramref name="mb"/>: it stops with it.</summary>
    public static void Invoke_TimeScaleIndependent(this Component mb, DInvokedFunction method, float time) =>
        mb.StartRoutine(_Invoke_TimeScaleIndependent(mb.World.Time, method, time));

    /// <summary>Calls once the frame count has advanced by <paramref name="frames"/>; 0 calls before returning.</summary>
    public static void Invoke_AfterFrames(this Component mb, DInvokedFunction method, int frames) =>
        mb.StartRoutine(_Invoke_AfterFrames(mb.World.Time, method, frames));

    private static IEnumerator _Invoke_TimeScaleIndependent(FrameClock clock, DInvokedFunction method, float time)
    {
        float start = clock.RealTime;
        while (clock.RealTime < start + time)
        {
            yield return Wait.NextFrame;
        }

        method();
    }

    private static IEnumerator _Invoke_AfterFrames(FrameClock clock, DInvokedFunction method, int frames)
    {
        int start = clock.FrameCount;
        while (clock.FrameCount < start + frames)
        {
            yield return Wait.NextFrame;
        }

        method();
    }

    /// <summary>
    /// Calls by name can only be found again, and cancelled, when the callable is a named method of the component
    /// itself; a lambda's compiler-made name is neither stable nor reachable.
    /// </summary>
    private static string? CallableName(Component mb, DInvokedFunction method)
    {
        if (!ReferenceEquals(method.Target, mb) || method.Method.Name.Contains('<'))
        {
            Log.Error("[Extensions] Invoke: the callable must be a named method of " + mb, mb);
            return null;
        }

        return method.Method.Name;
    }
}
