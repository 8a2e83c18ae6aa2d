/*
 * Checks calls scheduled by method name, one-shot and repeating, together with timed destroys, all
 * driven by game time. Tests schedule through a component, step the world by fixed amounts and
 * look at call counters, a journal or a shared list to see what ran and in which frame. The rules
 * at stake are due-time order, the point in the frame where due calls run, cancellation by owner
 * and name, and the dropping of calls whose owner is destroyed. Small private components at the
 * end supply methods to be called by name.
 */
using System.Runtime.CompilerServices;
using Platform.Tests.Support;

namespace Platform.Tests.Frame;

public class DelayedCallTests : WorldTest
{
    /// <summary>
    /// The state is applied after the call has been scheduled, so these cases cover a pending call
    /// whose owner is switched off, not scheduling from an inactive owner.
    /// </summary>
    public static TheoryData<string, Action<Probe>> OwnerStates => new()
    {
        { "active and enabled", _ => { } },
        { "object inactive", p => p.Owner.Active = false },
        { "component disabled", p => p.Enabled = false },
        { "parent inactive", p => p.Transform.SetParent(new SceneObject(p.World, "Off") { Active = false }.Transform) },
    };

    [Theory]
    [MemberData(nameof(OwnerStates))]
    public void A_call_runs_on_game_time_whatever_the_owners_activity(string state, Action<Probe> arrange)
    {
        Probe probe = MakeProbe("Owner");
        probe.CallLater(nameof(Probe.Ping), 0.3f);
        arrange(probe);
        var firedAt = new List<int>();

        for (int frame = 1; frame <= 5; frame++)
        {
            // The counter is compared before and after the step, which records the frame of the
            // call and not just that it happened. A delay of 0.3 s at 0.1 s per frame comes due in
            // frame 3.
            int before = probe.Calls;
            World.Step(0.1f);
            if (probe.Calls > before)
            {
                firedAt.Add(frame);
            }
        }

        Assert.True(firedAt.SequenceEqual(new[] { 3 }), $"{state}: fired in frames {string.Join(",", firedAt)}");
    }

    [Fact]
    public void Cancel_by_name_removes_every_pending_call_of_that_name_and_only_those()
    {
        Probe probe = MakeProbe("Owner");
        probe.CallLater(nameof(Probe.Ping), 0.1f);
        probe.CallLater(nameof(Probe.Ping), 0.2f);
        probe.CallRepeating(nameof(Probe.Ping), 0.1f, 0.1f);
        probe.CallLater(nameof(Probe.Pong), 0.1f);
        // Drops what the probe recorded while being set up, so that the journal holds entries from
        // the steps below.
        Journal.Clear();

        probe.CancelCalls(nameof(Probe.Ping));
        Steps(3, 0.1f);

        Assert.False(probe.IsCallPending(nameof(Probe.Ping)));
        // The suffix "ng" matches both Ping and Pong and filters out the probe's other entries. A
        // surviving Ping, one-shot or repeating, would therefore show up here.
        Assert.Equal(new[] { "Owner.Pong" }, Journal.Entries.Where(e => e.EndsWith("ng", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destruction_drops_every_pending_call_even_one_due_this_frame(bool insideFrame)
    {
        Probe probe = MakeProbe("Owner");
        probe.CallLater(nameof(Probe.Ping), 0f);
        probe.CallRepeating(nameof(Probe.Pong), 0f, 0.1f);
        if (insideFrame)
        {
            // The destroy is requested in the per-frame update, which comes before the
            // delayed-call point, so both calls are already due in that same frame and must still
            // be dropped.
            new SceneObject(World, "Killer").Attach<FrameProbe>(p => p.WhenFrame = _ => probe.Owner.Destroy());
        }
        else
        {
            probe.Owner.Destroy();
        }

        Steps(3, 0.1f);

        Assert.Equal(0, probe.Calls);
        Assert.DoesNotContain("Owner.Pong", Journal.Entries);
    }

    /// <summary>
    /// Due calls run after the per-frame update and before the late update. The first three hooks
    /// therefore schedule in time for frame 1, while the late update has missed that point and its
    /// call runs in frame 2.
    /// </summary>
    public static TheoryData<string, Action<FrameProbe>, int> ZeroDelaySchedules => new()
    {
        { "first-frame hook", p => p.WhenFirstFrame = self => self.CallLater(nameof(Probe.Ping), 0f), 1 },
        { "physics step", p => p.WhenPhysicsStep = self => Once(self), 1 },
        { "per-frame update", p => p.WhenFrame = self => Once(self), 1 },
        { "late update", p => p.WhenLateFrame = self => Once(self), 2 },
    };

    [Theory]
    [MemberData(nameof(ZeroDelaySchedules))]
    public void A_delay_of_0_fires_this_frame_if_scheduled_before_the_delayed_call_point_else_next_frame(
        string where, Action<FrameProbe> arrange, int expectedFrame)
    {
        FrameProbe probe = new SceneObject(World, "Owner").Attach<FrameProbe>();
        arrange(probe);
        var firedIn = new List<int>();

        for (int frame = 1; frame <= 3; frame++)
        {
            int before = probe.Calls;
            World.Step(0.02f);
            if (probe.Calls > before)
            {
                firedIn.Add(frame);
            }
        }

        Assert.True(firedIn.SequenceEqual(new[] { expectedFrame }), $"{where}: fired in frames {string.Join(",", firedIn)}");
    }

    [Fact]
    public void A_call_scheduled_by_a_delayed_call_with_delay_0_waits_for_the_next_frame()
    {
        // The method schedules itself again with no delay. If new calls joined the batch being
        // run, the first step would never end; instead there is one run per frame.
        var probe = new SceneObject(World, "Owner").Attach<Chain>();
        probe.CallLater(nameof(Chain.Again), 0f);

        World.Step(0.1f);
        Assert.Equal(1, probe.Runs);
        World.Step(0.1f);
        Assert.Equal(2, probe.Runs);
    }

    [Fact]
    public void A_repeating_call_fires_first_after_the_delay_then_every_interval_until_cancelled()
    {
        Probe probe = MakeProbe("Owner");
        var times = new List<float>();
        probe.CallRepeating(nameof(Probe.Ping), 0.1f, 0.25f);

        // Due times are 0.1, 0.35 and 0.6, and each call runs in the first frame at or after its
        // due time, so at 0.1, 0.4 and 0.6. The interval counts from the previous due time:
        // counted from the late run at 0.4 it would give 0.65 and fire at 0.7. The next due time,
        // 0.85, lies beyond the eight frames.
        for (int frame = 0; frame < 8; frame++)
        {
            int before = probe.Calls;
            World.Step(0.1f);
            if (probe.Calls > before)
            {
                // Rounding removes the small error that builds up when 0.1 is added repeatedly, so
                // exact comparison works.
                times.Add(MathF.Round(World.Time.GameTime, 3));
            }
        }

        Assert.Equal(new[] { 0.1f, 0.4f, 0.6f }, times);
        Assert.True(probe.IsCallPending(nameof(Probe.Ping)));

        probe.CancelCalls(nameof(Probe.Ping));
        Steps(5, 0.1f);
        Assert.Equal(3, probe.Calls);
    }

    [Fact]
    public void A_missing_method_logs_a_warning_and_schedules_nothing()
    {
        Probe probe = MakeProbe("Owner");

        probe.CallLater("NoSuchMethod", 0f);
        // Steps is a member of the probe but not a parameterless method, so the name is refused
        // with the same warning as one that does not exist.
        probe.CallLater(nameof(Probe.Steps), 0f);
        World.Step(0.1f);

        Assert.Equal(
            new[]
            {
                "[DelayedCalls] Probe has no parameterless method named \"NoSuchMethod\".",
                "[DelayedCalls] Probe has no parameterless method named \"Steps\".",
            },
            Logged.TextsAt(Diagnostics.LogLevel.Warning));
        Assert.False(probe.IsCallPending("NoSuchMethod"));
        Assert.Equal(0, World.DelayedCalls.PendingCount);
    }

    [Fact]
    public void Due_calls_and_timed_destroys_run_in_due_time_then_request_order()
    {
        var order = new List<string>();
        Recorder first = new SceneObject(World, "First").Attach<Recorder>(r => r.Into = order);
        Recorder second = new SceneObject(World, "Second").Attach<Recorder>(r => r.Into = order);
        Recorder doomed = new SceneObject(World, "Doomed").Attach<Recorder>(r => r.Into = order);

        // One long step makes everything due at once, so the order must come from the due times.
        // At 0.1 Second precedes First because it asked earlier. At 0.15 the destroy was requested
        // before Doomed's call and so runs first, which drops that call and the one at 0.2.
        // First's call at 0.3 comes last.
        first.CallLater(nameof(Recorder.Run), 0.3f);
        second.CallLater(nameof(Recorder.Run), 0.1f);
        first.CallLater(nameof(Recorder.Run), 0.1f);
        doomed.CallLater(nameof(Recorder.Run), 0.2f);
        doomed.Owner.Destroy(0.15f);
        doomed.CallLater(nameof(Recorder.Run), 0.15f);
        World.Step(1f / 3f);

        Assert.Equal(new[] { "Second", "First", "First" }, order);
        Assert.False(doomed.IsAlive);
    }

    [Fact]
    public void An_object_destroyed_before_its_timed_destroy_is_due_is_not_kept_reachable_by_it()
    {
        WeakReference destroyed = DestroyedWithATimerPending();
        // The second collection reclaims objects that were still held for finalization during the
        // first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(destroyed.IsAlive);
    }

    // Its own frame, so that no local of the test keeps the object alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference DestroyedWithATimerPending()
    {
        var effect = new SceneObject(World, "Effect");
        // The timer is due in 10 s and the object is destroyed after about 0.1 s, so the timed
        // request is still outstanding when the weak reference is examined.
        effect.Destroy(10f);
        World.Step(0.1f);
        effect.Destroy();
        World.Step(0.1f);
        return new WeakReference(effect);
    }

    [Fact]
    public void Calls_and_timed_destroys_made_after_earlier_ones_have_gone_reach_their_own_targets()
    {
        var told = new List<string>();
        Teller source = new SceneObject(World, "Source").Attach<Teller>(t => t.Tell = told.Add);
        var first = new SceneObject(World, "First");
        source.CallLater(nameof(Teller.Run), 0f);
        source.CallLater(nameof(Teller.Run), 0.1f);
        // Both calls are cancelled while the destroy of First runs its course, so earlier requests
        // end in different ways before new ones are made.
        source.CancelCalls(nameof(Teller.Run));
        first.Destroy(0.1f);
        Steps(2, 0.1f);
        told.Clear();

        // The clone shares the delegate and so reports into the same list. It is renamed because
        // the reported name is the one thing that tells the two apart.
        Teller twin = World.Clone(source.Owner).Get<Teller>()!;
        twin.Owner.Name = "Twin";
        var second = new SceneObject(World, "Second");
        second.Destroy(0.1f);
        // Twin's call is due at once and Source's 0.1 s later, which fixes the expected order. A
        // call that reached the wrong target would report the wrong name.
        twin.CallLater(nameof(Teller.Run), 0f);
        source.CallLater(nameof(Teller.Run), 0.1f);
        Steps(2, 0.1f);

        Assert.Equal(new[] { "Twin", "Source" }, told);
        Assert.False(first.IsAlive);
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void A_method_that_returns_a_value_is_called_later_by_name_too()
    {
        var told = new List<string>();
        Teller teller = new SceneObject(World, "Teller").Attach<Teller>(t => t.Tell = told.Add);
        // Answer returns an int, which the scheduler has no use for; a return value must not stop
        // the method from being found by name.
        teller.CallLater(nameof(Teller.Answer), 0f);
        teller.CallLater(nameof(Teller.Answer), 0.1f);

        Steps(2, 0.1f);

        Assert.Equal(new[] { "answered", "answered" }, told);
    }

    /// <summary>
    /// The hooks that use this run again in later frames. Without the check on the frame count they
    /// would schedule a new call each time, and the frames recorded by the test would no longer
    /// show a single delay.
    /// </summary>
    private static void Once(FrameProbe probe)
    {
        if (probe.World.Time.FrameCount == 1)
        {
            probe.CallLater(nameof(Probe.Ping), 0f);
        }
    }

    private sealed class Chain : Component
    {
        public int Runs;

        public void Again()
        {
            Runs++;
            CallLater(nameof(Again), 0f);
        }
    }

    // Tells through a delegate, which a clone shares with its source.
    private sealed class Teller : Component
    {
        public Action<string>? Tell;

        /// <summary>
        /// The name is read when the call runs, not when it is scheduled, so a rename in between is
        /// seen.
        /// </summary>
        public void Run() => Tell?.Invoke(Name);

        public int Answer()
        {
            Tell?.Invoke("answered");
            return 42;
        }
    }

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Tests replace this with one list shared by several recorders, so that the order across
        /// objects can be compared.
        /// </summary>
        public List<string> Into = new();

        public void Run() => Into.Add(Name);
    }

    [Fact]
    public void Pending_calls_are_counted_by_name_until_they_run_or_are_cancelled()
    {
        Probe probe = MakeProbe("Owner");
        Probe other = MakeProbe("Other");
        probe.CallLater(nameof(Probe.Ping), 0.1f);
        probe.CallLater(nameof(Probe.Ping), 0.5f);
        probe.CallLater(nameof(Probe.Pong), 0.5f);
        other.CallLater(nameof(Probe.Ping), 0.5f);
        Assert.Equal(2, probe.PendingCallCount(nameof(Probe.Ping)));

        // Two steps reach 0.2 s, so the call due at 0.1 s has run and no longer counts, while the
        // one due at 0.5 s still does.
        Steps(2, 0.1f);
        Assert.Equal(1, probe.PendingCallCount(nameof(Probe.Ping)));

        probe.CancelCalls(nameof(Probe.Ping));
        Assert.Equal(0, probe.PendingCallCount(nameof(Probe.Ping)));
        Assert.Equal(1, probe.PendingCallCount(nameof(Probe.Pong)));
        // Counting and cancelling go by owner as well as name: the other probe's Ping survives
        // although the name was cancelled on the first probe.
        Assert.Equal(1, other.PendingCallCount(nameof(Probe.Ping)));
    }
}
