/*
 * Checks what ends a routine and what must survive its end. A routine runs its first step inside
 * StartRoutine and later steps as the world is stepped, and the probe's Steps enumerator journals
 * an entry such as "R.tick@1", where the number is the frame. Tests stop or break a routine
 * between or during frames, then read the journal, the log and IsRunning. Disabling or
 * deactivating the owner ends its routine for good, and an exception ends the failing routine but
 * not the frame.
 */
using System.Collections;
using Platform.Diagnostics;
using Platform.Routines;
using Platform.Tests.Support;

namespace Platform.Tests.Routines;

public class RoutineLifetimeTests : WorldTest
{
    /// <summary>
    /// Each row holds a label, the action that stops the routine and the one that brings its owner
    /// back. The second does nothing where the owner is gone or was never switched off.
    /// </summary>
    public static TheoryData<string, Action<Probe>, Action<Probe>> Stoppers => new()
    {
        { "object deactivated", p => p.Owner.Active = false, p => p.Owner.Active = true },
        { "parent deactivated", p => p.Transform.Parent!.Owner.Active = false, p => p.Transform.Parent!.Owner.Active = true },
        { "component disabled", p => p.Enabled = false, p => p.Enabled = true },
        { "stopped by handle", p => p.StopRoutine(p.World.Routines.RunningCount > 0 ? Running : null), _ => { } },
        { "all stopped", p => p.StopAllRoutines(), _ => { } },
        { "component destroyed", p => p.Destroy(), _ => { } },
        { "object destroyed", p => p.Owner.Destroy(), _ => { } },
    };

    /// <summary>
    /// The theory data is static and built before any routine exists, so the handle reaches the
    /// "stopped by handle" row through here; its lambda reads the value only when invoked.
    /// </summary>
    private static Routine? Running { get; set; }

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void A_routine_stops_with_its_owner_and_is_not_restarted(string how, Action<Probe> stop, Action<Probe> revive)
    {
        var parent = new SceneObject(World, "Parent");
        Probe probe = MakeProbe("R", parent: parent.Transform);
        // Five waits would give six entries, so the routine still has steps left when it is
        // stopped after two.
        Running = probe.StartRoutine(probe.Steps("tick", null, null, null, null, null));
        World.Step(Frame60);

        stop(probe);
        World.Step(Frame60);
        revive(probe);
        // These frames give a wrongly revived routine the chance to write a third entry.
        Steps(3);

        // Entries of the routine are picked out by the @ sign; the label and the actual entries go
        // into the failure message.
        Assert.True(
            new[] { "R.tick@0", "R.tick@1" }.SequenceEqual(Journal.Entries.Where(e => e.Contains('@'))),
            $"{how}: {string.Join(", ", Journal.Entries.Where(e => e.Contains('@')))}");
        Assert.False(Running.IsRunning);
        Assert.Equal(0, World.Routines.RunningCount);
    }

    [Theory]
    [InlineData("component disabled", false)]
    [InlineData("component disabled", true)]
    [InlineData("object deactivated", false)]
    [InlineData("object deactivated", true)]
    [InlineData("parent deactivated", true)]
    public void A_routine_whose_owner_goes_off_and_on_again_before_its_next_step_stays_stopped(string how, bool insideAFrame)
    {
        var parent = new SceneObject(World, "Parent");
        Probe probe = MakeProbe("R", parent: parent.Transform);
        Routine routine = probe.StartRoutine(probe.Steps("tick", null, null, null));
        // Both changes happen with no routine step between them, so a check made only at the next
        // resumption would see an active owner and miss the interruption.
        void OffAndOn()
        {
            switch (how)
            {
                case "component disabled":
                    probe.Enabled = false;
                    probe.Enabled = true;
                    break;
                case "object deactivated":
                    probe.Owner.Active = false;
                    probe.Owner.Active = true;
                    break;
                default:
                    parent.Active = false;
                    parent.Active = true;
                    break;
            }
        }

        if (insideAFrame)
        {
            FrameProbe toggler = Make<FrameProbe>("Toggler");
            // Lets the toggler get through its first frame, and the routine its second entry,
            // before the journal is cleared. Two of the routine's four entries are still to come,
            // so a survivor would show.
            World.Step(Frame60);
            Journal.Clear();
            // Runs from inside the frame hook of the following steps, and so within a frame
            // instead of between two.
            toggler.WhenFrame = _ => OffAndOn();
        }
        else
        {
            Journal.Clear();
            OffAndOn();
        }

        Steps(3);

        Assert.DoesNotContain(Journal.Entries, e => e.StartsWith("R.tick@", StringComparison.Ordinal));
        Assert.False(routine.IsRunning, how);
    }

    [Fact]
    public void An_exception_inside_a_routine_is_logged_and_ends_only_that_routine()
    {
        Probe probe = MakeProbe("R");
        // Starting runs it to its first yield, so the exception comes in the first frame and not
        // out of StartRoutine.
        Routine failing = probe.StartRoutine(FailsOnSecondStep());
        Routine healthy = probe.StartRoutine(probe.Steps("ok", null, null));

        Steps(3);

        Assert.False(failing.IsRunning);
        Assert.False(healthy.IsRunning);
        // Two waits give three entries, at frames 0, 1 and 2, so the healthy routine ended by
        // finishing.
        Assert.Equal(new[] { "R.ok@0", "R.ok@1", "R.ok@2" }, Journal.Entries.Where(e => e.Contains('@')));
        Assert.Equal(new[] { "InvalidOperationException: step two" }, Logged.TextsAt(LogLevel.Exception));
        Assert.DoesNotContain("after the failure", Journal.Entries);
    }

    [Fact]
    public void An_exception_in_a_nested_routine_ends_the_whole_routine()
    {
        Probe probe = MakeProbe("R");

        // The outer routine waits on the inner enumerator. The inner failure must not count as
        // completion, or the outer would resume and write its line.
        Routine outer = probe.StartRoutine(Wrapping(FailsOnSecondStep()));
        Steps(3);

        Assert.False(outer.IsRunning);
        Assert.DoesNotContain("outer went on", Journal.Entries);
        Assert.Single(Logged.TextsAt(LogLevel.Exception));
    }

    [Theory]
    [InlineData("operation")]
    [InlineData("condition")]
    public void A_wait_that_fails_while_polled_ends_only_its_routine_and_the_frame_goes_on(string kind)
    {
        FrameProbe probe = new SceneObject(World, "R").Attach<FrameProbe>();
        // Both kinds throw the same message from the poll itself: one through IsDone, the other
        // through the condition.
        Wait wait = kind == "operation"
            ? Wait.For(new FailingOperation())
            : Wait.Until(() => throw new InvalidOperationException("lost connection"));
        Routine broken = probe.StartRoutine(WaitOn(wait));
        Journal.Clear();

        World.Step(0f);
        World.Step(0f);

        Assert.False(broken.IsRunning);
        // One log entry after two steps shows that the failed wait is not polled again.
        Assert.Equal(new[] { "InvalidOperationException: lost connection" }, Logged.TextsAt(LogLevel.Exception));
        // The late hook ran in both frames, so the exception did not cut either short.
        Assert.Equal(2, Journal.Entries.Count(e => e == "R.Late"));
        Assert.DoesNotContain("operation over", Journal.Entries);
    }

    [Fact]
    public void A_routine_can_be_started_from_the_creation_hook()
    {
        var sceneObject = new SceneObject(World, "Early");

        // The callback sets WhenCreated before the creation hook runs, which lets the hook start
        // the routine. Its first entry falls in frame 0, and the one after the wait in frame 1.
        Probe probe = sceneObject.Attach<Probe>(p => p.WhenCreated = self => self.StartRoutine(self.Steps("boot", Wait.NextFrame)));
        Steps(2);

        Assert.Equal(new[] { "Early.boot@0", "Early.boot@1" }, Journal.Entries.Where(e => e.Contains('@')));
        Assert.Empty(Logged.TextsAt(LogLevel.Warning));
        Assert.True(probe.IsCreated);
    }

    [Theory]
    [InlineData("inactive object")]
    [InlineData("disabled component")]
    public void Starting_on_an_inactive_or_disabled_owner_warns_and_runs_nothing(string state)
    {
        Probe probe = MakeProbe("Idle");
        if (state == "inactive object")
        {
            probe.Owner.Active = false;
        }
        else
        {
            probe.Enabled = false;
        }

        Routine routine = probe.StartRoutine(probe.Steps("never"));

        // StartRoutine still returns a handle, one that is already not running, so callers can
        // query it without a null check.
        Assert.False(routine.IsRunning);
        Assert.DoesNotContain(Journal.Entries, e => e.Contains("never", StringComparison.Ordinal));
        Assert.Single(Logged.TextsAt(LogLevel.Warning));
    }

    private static IEnumerator WaitOn(Wait wait)
    {
        yield return wait;
        Journal.Add("operation over");
    }

    private static IEnumerator FailsOnSecondStep()
    {
        yield return null;
        throw new InvalidOperationException("step two");
    }

    private static IEnumerator Wrapping(IEnumerator inner)
    {
        yield return inner;
        Journal.Add("outer went on");
    }

    private sealed class FailingOperation : IEngineOperation
    {
        /// <summary>
        /// Throws on every read, so whichever frame first polls the operation triggers the failure.
        /// </summary>
        public bool IsDone => throw new InvalidOperationException("lost connection");

        public float Progress => 0f;
    }
}
