/*
 * Checks in which frame, and at which point of it, a routine resumes after each kind of yielded
 * wait. A test starts an iterator on a probe, steps the world by hand and compares the frame
 * counts or game times that were written into a list or the journal. Starting a routine runs it up
 * to its first yield, so the first entry belongs to the frame of the start call. The private
 * iterators at the end do the recording, and those that read World.Current need the stepped world
 * to be the current one.
 */
using System.Collections;
using Platform.Routines;
using Platform.Scenes;
using Platform.Tests.Support;

namespace Platform.Tests.Routines;

public class RoutineWaitTests : WorldTest
{
    /// <summary>
    /// Moves only through Advance, so stepping the world leaves real time still.
    /// </summary>
    private readonly ManualRealClock _realClock = new();

    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        Probe probe = MakeProbe("R");

        Routine routine = probe.StartRoutine(probe.Steps("go", Wait.NextFrame));

        // No step has been taken yet, so the entry for frame 0 can only come from the start call
        // itself.
        Assert.Equal("R.go@0", Journal.Entries[^1]);
        Assert.True(routine.IsRunning);
        Assert.Same(probe, routine.Owner);
    }

    /// <summary>
    /// Rows give a label, a factory for the wait, the step length and the frames of the first two
    /// entries. A timed wait ends in the first frame whose game time reaches its due time: 0.25 s
    /// at 0.1 falls between frames 2 and 3, so it resumes in 3. Zero seconds and zero frames still
    /// cost one frame.
    /// </summary>
    public static TheoryData<string, Func<object?>, float, int[]> Waits => new()
    {
        { "null", () => null, 0.1f, new[] { 0, 1 } },
        { "next frame", () => Wait.NextFrame, 0.1f, new[] { 0, 1 } },
        { "0 seconds", () => Wait.Seconds(0f), 0.1f, new[] { 0, 1 } },
        { "0.3 seconds at 0.1", () => Wait.Seconds(0.3f), 0.1f, new[] { 0, 3 } },
        { "0.25 seconds at 0.1", () => Wait.Seconds(0.25f), 0.1f, new[] { 0, 3 } },
        { "1 second at 60 Hz", () => Wait.Seconds(1f), 1f / 60f, new[] { 0, 60 } },
        { "3 frames", () => Wait.Frames(3), 0.1f, new[] { 0, 3 } },
        { "0 frames", () => Wait.Frames(0), 0.1f, new[] { 0, 1 } },
        { "end of frame", () => Wait.EndOfFrame, 0.1f, new[] { 0, 1 } },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_at_the_first_resumption_point_that_satisfies_it(string wait, Func<object?> make, float delta, int[] frames)
    {
        Probe probe = MakeProbe("R");
        var resumedIn = new List<int>();
        // Two waits in a row show that the second counts from the frame the first ended in: 0.25 s
        // yielded at 0.3 is due at 0.55, so it ends in frame 6, twice 3.
        probe.StartRoutine(Track(resumedIn, make(), make()));

        // The longest row needs 120 frames, two waits of 60, so 130 leaves room to catch a late
        // resumption.
        for (int i = 0; i < 130; i++)
        {
            World.Step(delta);
        }

        int[] expected = { frames[0], frames[1], frames[1] * 2 };
        Assert.True(expected.SequenceEqual(resumedIn), $"{wait}: resumed in frames {string.Join(",", resumedIn)}");
    }

    [Fact]
    public void A_game_seconds_wait_counts_from_the_frame_it_was_yielded_in()
    {
        World.Step(0.5f);
        Probe probe = MakeProbe("R");
        var resumedAt = new List<float>();

        // The step of 0.5 has moved game time only to 0.333, where the wait starts. It is due at
        // 0.833; steps of 0.2 give 0.533, 0.733 and 0.933, and the last is the first to reach it.
        probe.StartRoutine(TrackTime(resumedAt, Wait.Seconds(0.5f)));
        Steps(10, 0.2f);

        Assert.Equal(new[] { 0.333f, 0.933f }, resumedAt.Select(t => MathF.Round(t, 3)));
    }

    [Fact]
    public void A_real_seconds_wait_follows_the_real_clock_not_game_time()
    {
        // Track reads World.Current, so this world, built for its own clock, has to be made
        // current before the routine starts.
        var world = new World(new WorldOptions { RealClock = _realClock }).MakeCurrent();
        var probe = new SceneObject(world, "R").Attach<Probe>();
        var resumedIn = new List<int>();
        probe.StartRoutine(Track(resumedIn, Wait.RealSeconds(1f)));

        for (int i = 0; i < 5; i++)
        {
            world.Step(1f);
        }

        // Frames 1 to 5 added game time but no real time. Frame 6 sees 0.6 real seconds and frame
        // 7 sees 1.0, which ends the wait although both steps add no game time.
        _realClock.Advance(0.6f);
        world.Step(0f);
        _realClock.Advance(0.4f);
        world.Step(0f);

        Assert.Equal(new[] { 0, 7 }, resumedIn);
    }

    [Fact]
    public void End_of_frame_resumes_after_render_and_gui_and_before_the_sweep()
    {
        var world = new World(new WorldOptions { Host = new RecordingHost { NotePolls = true } });
        FrameProbe gui = new SceneObject(world, "G").Attach<FrameProbe>();
        Probe doomed = new SceneObject(world, "Doomed").Attach<Probe>();
        doomed.Owner.Tag = "Bin";
        // The object is destroyed during the update, yet the routine still counts it at the end of
        // the frame. Its Disable and Destroyed entries come after that, which places the
        // resumption before the sweep.
        gui.WhenFrame = _ => doomed.Owner.Destroy();
        gui.StartRoutine(EndOfFrame(world));
        world.Step(0f);

        Assert.Equal(
            new[] { "render", "G.Gui", "end of frame: 1 bin", "Doomed.Disable", "Doomed.Destroyed" },
            Journal.Entries.SkipWhile(e => e != "render"));
    }

    [Fact]
    public void Until_is_polled_once_a_frame_and_resumes_in_the_frame_it_first_holds()
    {
        Probe probe = MakeProbe("R");
        int polls = 0;
        var resumedIn = new List<int>();
        // The condition is true on the fourth call only, so a second poll within one frame would
        // bring the resumption forward. Polling starts in frame 1, not at the yield, and the count
        // staying at 4 after six steps shows that it stops with the wait.
        probe.StartRoutine(Track(resumedIn, Wait.Until(() => ++polls == 4)));

        Steps(6);

        Assert.Equal(new[] { 0, 4 }, resumedIn);
        Assert.Equal(4, polls);
    }

    [Fact]
    public void While_waits_as_long_as_the_condition_holds()
    {
        Probe probe = MakeProbe("R");
        bool busy = true;
        var resumedIn = new List<int>();
        probe.StartRoutine(Track(resumedIn, Wait.While(() => busy)));

        // Frames 1 and 2 find the condition true; it turns false between steps, so frame 3 is the
        // first to let the routine go on.
        Steps(2);
        busy = false;
        Steps(2);

        Assert.Equal(new[] { 0, 3 }, resumedIn);
    }

    [Fact]
    public void Waiting_for_a_background_scene_load_resumes_once_the_scene_is_active()
    {
        World.Scenes.Catalog.Register("Next", b => b.Object("Arrived"));
        Probe probe = MakeProbe("Loader");
        var seen = new List<string>();

        probe.StartRoutine(LoadAndWait(seen));
        Steps(6);

        Assert.Equal(new[] { "requested in 0", "resumed in 4: done True, progress 1, active Next, arrived True" }, seen);
    }

    [Fact]
    public void Waiting_for_an_already_finished_operation_such_as_the_asset_sweep_resumes_at_the_next_resumption_point()
    {
        Probe probe = MakeProbe("R");
        var resumedIn = new List<int>();

        // The operation is finished before the routine starts, yet yielding it still gives up
        // control until frame 1 instead of running on within the start call.
        probe.StartRoutine(Track(resumedIn, Wait.For(World.Resources.UnloadUnused())));
        World.Step(Frame60);

        Assert.Equal(new[] { 0, 1 }, resumedIn);
    }

    [Fact]
    public void A_nested_routine_runs_inside_its_parent_which_goes_on_when_it_ends()
    {
        Probe probe = MakeProbe("R");

        probe.StartRoutine(Outer(probe));
        Steps(4);

        // The inner iterator's last entry and the outer's next one share frame 2, so starting or
        // ending a nested routine costs no frame; only the yielded nulls do.
        Assert.Equal(new[] { "R.outer@0", "R.inner@0", "R.inner@1", "R.inner@2", "R.outer@2", "R.outer@3" }, Journal.Entries.Where(e => e.Contains('@')));
    }

    [Fact]
    public void Yielding_another_routine_waits_until_it_ends()
    {
        Probe probe = MakeProbe("R");
        Routine slow = probe.StartRoutine(probe.Steps("slow", null, null, null));

        // Three nulls give the slow routine entries in frames 0 to 3. The waiting one goes on in
        // that same frame 3, after the last of them.
        probe.StartRoutine(WaitFor(slow));
        Steps(5);

        Assert.Equal(
            new[] { "R.slow@0", "R.slow@1", "R.slow@2", "R.slow@3", "waited until 3" },
            Journal.Entries.Where(e => e.Contains('@') || e.StartsWith("waited", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Writes the frame count at the start and after each wait, so a wait that never ends shows as
    /// a missing entry.
    /// </summary>
    private static IEnumerator Track(List<int> into, params object?[] waits)
    {
        into.Add(World.Current.Time.FrameCount);
        foreach (object? wait in waits)
        {
            yield return wait;
            into.Add(World.Current.Time.FrameCount);
        }
    }

    private static IEnumerator TrackTime(List<float> into, object wait)
    {
        into.Add(World.Current.Time.GameTime);
        yield return wait;
        into.Add(World.Current.Time.GameTime);
    }

    private static IEnumerator EndOfFrame(World world)
    {
        yield return Wait.EndOfFrame;
        Journal.Add($"end of frame: {world.CountWithTag("Bin")} bin");
    }

    private IEnumerator LoadAndWait(List<string> seen)
    {
        SceneLoadOperation operation = World.Scenes.LoadInBackground("Next")!;
        seen.Add($"requested in {World.Time.FrameCount}");
        yield return Wait.For(operation);
        seen.Add($"resumed in {World.Time.FrameCount}: done {operation.IsDone}, progress {operation.Progress}, " +
                 $"active {World.Scenes.ActiveScene?.Name}, arrived {World.FindObject("Arrived") is not null}");
    }

    private static IEnumerator Outer(Probe probe)
    {
        // With no waits, this nested iterator writes one entry and ends in the frame it started
        // in, so the inner one starts in frame 0 too.
        yield return probe.Steps("outer");
        yield return probe.Steps("inner", null, null);
        Journal.Add("R.outer@" + probe.World.Time.FrameCount);
        yield return null;
        Journal.Add("R.outer@" + probe.World.Time.FrameCount);
    }

    private static IEnumerator WaitFor(Routine other)
    {
        yield return other;
        Journal.Add("waited until " + World.Current.Time.FrameCount);
    }
}
