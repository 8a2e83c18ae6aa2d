/*
 * Drives the world's continuation queue with a hand-moved real clock and checks when queued steps
 * run, in what order, and what removes them. Most tests follow one path: make probes, queue steps
 * against them, advance the clock, call World.Step, then read a probe's call counter or the shared
 * Journal. The clock has to be advanced before the step, because due steps run inside World.Step.
 * The last test builds a second world without the manual clock to cover the default one.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Frame;

/// <summary>
/// Real-time continuations follow the real clock alone: game time is held with zero-delta frames, or run on with the
/// real clock frozen, and a manual clock is moved by hand.
/// </summary>
public sealed class RealTimeContinuationTests : WorldTest
{
    /// <summary>
    /// The same instance the base world was given, so advancing it here moves the time by which
    /// that world judges its waits.
    /// </summary>
    private readonly ManualRealClock _clock;

    /// <summary>
    /// Two chained constructors are needed because the base constructor runs before this class's
    /// body: the clock must exist early enough to be passed up, and still be reachable for storing.
    /// </summary>
    public RealTimeContinuationTests() : this(new ManualRealClock())
    {
    }

    private RealTimeContinuationTests(ManualRealClock clock) : base(new WorldOptions { RealClock = clock })
    {
        _clock = clock;
    }

    private RealTimeContinuations Queue => World.Continuations;

    /// <summary>Frames at which each noted step ran, given how far the real clock and the game clock move per frame.</summary>
    [Theory]
    [InlineData("game time held, real 100 ms a frame", 0.1, 0f, new[] { 15 })]
    [InlineData("game time held, real 1 s a frame", 1.0, 0f, new[] { 2 })]
    [InlineData("game time racing, real 100 ms a frame", 0.1, 1f / 3f, new[] { 15 })]
    [InlineData("game time racing, real clock frozen", 0.0, 1f / 3f, new int[0])]
    public void A_step_runs_in_the_first_frame_whose_real_time_reaches_its_wait(string clocks, double realPerFrame, float gameDelta, int[] expected)
    {
        Probe owner = MakeProbe("Owner");
        // A wait of 1500 ms is reached at 0.1 s a frame in frame 15, and at 1 s a frame in frame
        // 2, since frame 1 has only reached 1.0 s. At a third of a second of game time a frame,
        // the game clock would pass 1.5 s in frame 5, so an expected 15 shows that it is ignored.
        Queue.Schedule(owner, 1500, () => owner.Calls++);
        var ranAt = new List<int>();

        for (int frame = 1; frame <= 20; frame++)
        {
            _clock.Advance(realPerFrame);
            // Comparing the counter around the step ties a run to its frame. The loop goes on to
            // frame 20, so a step that ran again later would add a second entry and fail the
            // comparison.
            int before = owner.Calls;
            World.Step(gameDelta);
            if (owner.Calls > before)
            {
                ranAt.Add(frame);
            }
        }

        Assert.True(expected.SequenceEqual(ranAt), $"{clocks}: ran in frames {string.Join(",", ranAt)}");
    }

    /// <summary>
    /// The steps are requested out of due order, with two sharing 300 ms, so neither request order
    /// alone nor an unstable sort by time would pass.
    /// </summary>
    [Fact]
    public void Due_steps_run_after_the_delayed_calls_in_due_time_then_request_order()
    {
        Probe owner = MakeProbe("Owner");
        owner.CallLater(nameof(Probe.Ping), 0f);
        Queue.Schedule(owner, 300, () => Journal.Add("300 first"));
        Queue.Schedule(owner, 100, () => Journal.Add("100"));
        Queue.Schedule(owner, 300, () => Journal.Add("300 second"));
        Queue.Schedule(owner, -40, () => Journal.Add("negative"));
        Journal.Clear();

        // Half a second exceeds the longest wait, which makes all four steps due in the same frame
        // and leaves only their order to be judged.
        _clock.Advance(0.5);
        World.Step(0f);

        // The owner also starts in this frame, so its first-frame entry is filtered out. The wait
        // of -40 sorts by its value, ahead of 100.
        Assert.Equal(new[] { "Owner.Ping", "negative", "100", "300 first", "300 second" }, Journal.Entries.Where(e => e != "Owner.FirstFrame"));
    }

    [Fact]
    public void A_step_scheduled_while_steps_run_waits_for_the_next_frame_even_with_no_wait()
    {
        Probe owner = MakeProbe("Owner");
        // Declared outside the loop because the inner closure reads it when it runs, not when it
        // is queued, and so reports the frame of its own run.
        int frame = 0;
        // The outer step runs in frame 1 and queues the inner one then; the inner runs in frame 2
        // although its wait is zero and the clock does not move.
        Queue.Schedule(owner, 0, () => Queue.Schedule(owner, 0, () => Journal.Add("inner@" + frame)));

        for (frame = 1; frame <= 3; frame++)
        {
            World.Step(0f);
        }

        Assert.Equal(new[] { "inner@2" }, Journal.Entries.Where(e => e.StartsWith("inner", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The flag says whether the owner's step should still run: making the owner inactive or
    /// disabled leaves the step alive, while destroying or cancelling drops it. The Killer row
    /// destroys the owner from inside the very frame in which the step is due.
    /// </summary>
    public static TheoryData<string, Action<Probe, ContinuationHandle, RealTimeContinuations>, bool> Cancellations => new()
    {
        { "owner inactive", (p, _, _) => p.Owner.Active = false, true },
        { "owner disabled", (p, _, _) => p.Enabled = false, true },
        { "owner destroyed between frames", (p, _, _) => p.Owner.Destroy(), false },
        { "owner's object destroyed by another's update", (p, _, _) => new SceneObject(p.World, "Killer").Attach<FrameProbe>(k => k.WhenFrame = _ => p.Owner.Destroy()), false },
        { "cancelled by handle", (_, h, q) => q.Cancel(h), false },
        { "all of the owner's cancelled", (p, _, q) => q.CancelAll(p), false },
    };

    [Theory]
    [MemberData(nameof(Cancellations))]
    public void A_step_belongs_to_its_owner_and_dies_with_it_or_its_cancel(string what, Action<Probe, ContinuationHandle, RealTimeContinuations> arrange, bool runs)
    {
        Probe owner = MakeProbe("Owner");
        Probe other = MakeProbe("Other");
        ContinuationHandle handle = Queue.Schedule(owner, 200, () => owner.Calls++);
        // The control: its step has the same wait and must run in each row, which proves that a
        // cancel reaches the owner's steps alone.
        Queue.Schedule(other, 200, () => other.Calls++);

        arrange(owner, handle, Queue);
        // Exactly the 200 ms wait, so a step counts as due when the time is equal. The second
        // World.Step below would expose a step that ran twice.
        _clock.Advance(0.2);
        World.Step(0f);
        World.Step(0f);

        Assert.True(runs == (owner.Calls == 1), $"{what}: ran {owner.Calls} times");
        Assert.Equal(1, other.Calls);
        Assert.False(handle.IsPending);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroy_request_takes_the_owners_steps_out_of_the_queue_at_once_so_nothing_of_its_scene_is_held(bool insideFrame)
    {
        Probe owner = MakeProbe("Owner");
        // The clock is not moved in this test, so no step comes due and a drop in the count can
        // only come from the destroy request.
        Queue.Schedule(owner, 60_000, () => owner.Calls++);
        Queue.Schedule(owner, 30_000, () => owner.Calls++);
        Queue.Schedule(MakeProbe("Other"), 60_000, () => { });
        if (insideFrame)
        {
            new SceneObject(World, "Killer").Attach<FrameProbe>(k => k.WhenFrame = _ => owner.Owner.Destroy());
            World.Step(0f);
        }
        else
        {
            owner.Owner.Destroy();
        }

        // The queue keeps only the other owner's step: the owner's closures (and what they hold) are let go now, not when due.
        Assert.Equal(1, Queue.PendingCount);
    }

    [Fact]
    public void A_step_for_an_owner_already_destroyed_is_never_pending_and_a_second_cancel_reports_nothing_to_cancel()
    {
        Probe owner = MakeProbe("Owner");
        owner.Owner.Destroy();

        // Scheduling for a destroyed owner returns a handle instead of throwing. With a wait of
        // zero, the step would run in the World.Step below if it had been queued.
        ContinuationHandle late = Queue.Schedule(owner, 0, () => owner.Calls++);
        ContinuationHandle live = Queue.Schedule(MakeProbe("Live"), 10, () => { });

        Assert.False(late.IsPending);
        Assert.True(Queue.Cancel(live));
        Assert.False(Queue.Cancel(live));
        World.Step(0f);
        Assert.Equal(0, owner.Calls);
    }

    [Fact]
    public void A_step_that_throws_is_logged_and_the_next_due_step_still_runs()
    {
        Probe owner = MakeProbe("Owner");
        // Both steps have the same due time, so request order puts the throwing one first and the
        // second can run only if the exception is contained.
        Queue.Schedule(owner, 0, () => throw new InvalidOperationException("step failed"));
        Queue.Schedule(owner, 0, () => owner.Calls++);

        World.Step(0f);

        Assert.Equal(1, owner.Calls);
        Assert.Contains(Logged.Entries, e => e.Level == Diagnostics.LogLevel.Exception && e.Text.Contains("step failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_stepped_clock_of_a_headless_world_moves_continuations_with_the_frames()
    {
        // Made without options, so this world does not use the manual clock, and World.Step alone
        // has to move its real time.
        var world = new World();
        var owner = new SceneObject(world, "Owner").Attach<Probe>();
        world.Continuations.Schedule(owner, 1000, () => owner.Calls++);

        for (int frame = 0; frame < 59; frame++)
        {
            world.Step(Frame60);
        }

        // Read after 59 frames, which must fall short of the 1000 ms wait. Two more frames follow
        // rather than one, so rounding in the summed frame times cannot decide the result.
        int before = owner.Calls;
        world.Step(Frame60);
        world.Step(Frame60);

        Assert.Equal(0, before);
        Assert.Equal(1, owner.Calls);
        // Leaves the fixture's world as the current one after the second world was made and
        // stepped.
        World.MakeCurrent();
    }
}
