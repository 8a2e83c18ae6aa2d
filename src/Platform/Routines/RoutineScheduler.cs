/*
 * Steps coroutine-style enumerators on behalf of their owning components. Start runs a routine up
 * to its first pause straight away; after that, ResumeDue and ResumeEndOfFrame, each under a tick
 * of its own, pick the routines whose wait is over and hand them to Advance. Advance records the
 * yielded wait with the frame, tick and clocks at that moment, and IsDue later measures against
 * that record. Ended routines stay in the shared list until a pass finishes and compacts it.
 */
using System.Collections;
using Platform.Diagnostics;

namespace Platform.Routines;

/// <summary>Steps routines at the frame's resumption point and at its end-of-frame point.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = new();

    internal RoutineScheduler(World world)
    {
        _world = world;
    }

    /// <summary>
    /// Filters on IsRunning because the list can still hold routines that ended since the last
    /// Compact.
    /// </summary>
    public int RunningCount => _running.Count(r => r.IsRunning);

    internal Routine Start(Component owner, IEnumerator steps)
    {
        var routine = new Routine(owner, steps);
        if (!owner.IsActiveAndEnabled)
        {
            Log.Warning($"[Routines] {owner} is inactive or disabled; the routine was not started.", owner);
            // The caller gets an ended routine rather than null, so another routine that yields it
            // is not held up.
            routine.Stop();
            return routine;
        }

        List<Routine> owned = owner._routines ??= new List<Routine>();
        // Compact prunes only the scheduler's list, so the owner's list sheds its ended routines
        // here.
        owned.RemoveAll(static r => !r.IsRunning);
        owned.Add(routine);
        _running.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>The resumption point after the delayed calls.</summary>
    internal void ResumeDue()
    {
        long tick = _world.NextTick();
        // Routines started during the pass are appended beyond this count and wait for a later
        // pass.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Routine routine = _running[i];
            if (routine.IsRunning && routine.CurrentWait is not EndOfFrameWait && IsDueGuarded(routine, tick))
            {
                Advance(routine);
            }
        }

        Compact();
    }

    /// <summary>The end-of-frame point, after rendering and the GUI.</summary>
    internal void ResumeEndOfFrame()
    {
        long tick = _world.NextTick();
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Routine routine = _running[i];
            if (routine.IsRunning && routine.CurrentWait is EndOfFrameWait && routine.YieldTick < tick)
            {
                Advance(routine);
            }
        }

        Compact();
    }

    /// <summary>A condition or an operation that throws while polled ends its routine, logged, and nothing else.</summary>
    private bool IsDueGuarded(Routine routine, long tick)
    {
        try
        {
            return IsDue(routine, tick);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, routine.Owner);
            routine.Stop();
            return false;
        }
    }

    private bool IsDue(Routine routine, long tick)
    {
        // A routine that paused during this very pass must not be resumed by it again.
        if (routine.YieldTick >= tick)
        {
            return false;
        }

        FrameClock time = _world.Time;
        bool laterFrame = time.FrameCount > routine.YieldFrame;
        // Operations and other routines may resume within the frame of the yield; the rest need a
        // later one. FramesWait with Count 3 yielded at frame 10 is due from frame 13. An
        // unrecognised value acts like null.
        return routine.CurrentWait switch
        {
            null or NextFrameWait => laterFrame,
            GameSecondsWait w => laterFrame && time.GameTimeExact - routine.YieldGameTime >= w.Duration - FrameClock.DueTolerance,
            RealSecondsWait w => laterFrame && time.RealTimeExact - routine.YieldRealTime >= w.Duration - FrameClock.DueTolerance,
            FramesWait w => time.FrameCount >= routine.YieldFrame + w.Count,
            ConditionWait w => laterFrame && w.IsSatisfied(),
            OperationWait w => w.Operation.IsDone,
            Routine other => !other.IsRunning,
            _ => laterFrame,
        };
    }

    /// <summary>
    /// Runs the innermost enumerator until it yields something other than an enumerator. Entering
    /// or leaving a nested one costs no frame, and an exception in it ends the whole routine, not
    /// just that level.
    /// </summary>
    private void Advance(Routine routine)
    {
        while (routine.IsRunning)
        {
            if (!routine.Owner.IsActiveAndEnabled)
            {
                routine.Stop();
                return;
            }

            IEnumerator top = routine._stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, routine.Owner);
                routine.Stop();
                return;
            }

            // The step may have stopped its own routine, in which case what it yielded is dropped.
            if (!routine.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                routine._stack.Pop();
                if (routine._stack.Count == 0)
                {
                    routine.Stop();
                    return;
                }

                continue;
            }

            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                routine._stack.Push(nested);
                continue;
            }

            routine.CurrentWait = yielded;
            routine.YieldFrame = _world.Time.FrameCount;
            routine.YieldTick = _world.CurrentTick;
            routine.YieldGameTime = _world.Time.GameTimeExact;
            routine.YieldRealTime = _world.Time.RealTimeExact;
            return;
        }
    }

    private void Compact()
    {
        // Runs after the loops, since removing entries during one would shift the indexes it
        // walks.
        _running.RemoveAll(static r => !r.IsRunning);
    }
}
