/*
 * Checks how minimising a window and losing focus reach components as Pause, Resume, Blur and
 * Focus. The tests change the state of a RecordingHost, step the world, then read the journal,
 * where probes write entries as "name.hook". Where set-up entries would get in the way, the
 * journal is cleared before the change. One test also compares the clock counters, since a
 * minimised window must hold back frames, physics and delayed calls.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Lifecycle;

public class PauseFocusTests : WorldTest
{
    public PauseFocusTests() : base(new WorldOptions { Host = new RecordingHost() })
    {
    }

    /// <summary>
    /// The cast holds because the constructor gives the world a RecordingHost.
    /// </summary>
    private RecordingHost Host => (RecordingHost)World.Host;

    /// <summary>
    /// The actions take the host as a parameter because this static data has no test instance to
    /// get it from. When both changes fall together, Blur is expected before Pause.
    /// </summary>
    public static TheoryData<string, Action<RecordingHost>, string[]> Transitions => new()
    {
        { "minimised", h => h.Minimise(true), new[] { "Pause" } },
        { "lost focus", h => h.Focus(false), new[] { "Blur" } },
        { "minimised and lost focus", h => { h.Minimise(true); h.Focus(false); }, new[] { "Blur", "Pause" } },
        { "nothing changed", h => { h.Minimise(false); h.Focus(true); }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Window_changes_are_raised_once_on_the_transition_and_reversed_on_the_way_back(string what, Action<RecordingHost> change, string[] expected)
    {
        Probe probe = MakeProbe("C");
        Steps(2);
        Journal.Clear();

        change(Host);
        // Stepping three times shows that a hook is raised on the change and not repeated while
        // the state lasts.
        Steps(3);
        // The slice removes the two characters "C.", so it depends on the probe's one-letter name.
        string[] goingAway = Journal.Take().Select(e => e[2..]).Where(e => e != "FirstFrame").ToArray();
        Host.Minimise(false);
        Host.Focus(true);
        Steps(3);
        string[] comingBack = Journal.Take().Select(e => e[2..]).ToArray();

        Assert.True(expected.SequenceEqual(goingAway), $"{what}: {string.Join(",", goingAway)}");
        // The way back mirrors the way out: Blur, Pause maps to Focus, Resume, and turning the
        // order round gives Resume, Focus.
        Assert.Equal(expected.Select(Reverse).Reverse(), comingBack);
        Assert.False(World.Lifecycle.IsPaused);
        Assert.True(World.Lifecycle.IsFocused);
        Assert.True(probe.IsAlive);
    }

    [Fact]
    public void A_window_already_minimised_and_unfocused_at_the_first_frame_raises_nothing_in_frame_1()
    {
        MakeProbe("C");
        // No frame has run yet, so the first one already finds the window away. The lifecycle
        // flags must show that, though no hook is raised for it.
        Host.Minimise(true);
        Host.Focus(false);

        World.Step(Frame60);

        Assert.DoesNotContain(Journal.Entries, e => e is "C.Pause" or "C.Blur");
        Assert.True(World.Lifecycle.IsPaused);
        Assert.False(World.Lifecycle.IsFocused);

        Host.Minimise(false);
        World.Step(Frame60);
        Assert.Equal("C.Resume", Journal.Entries[^1]);
    }

    [Fact]
    public void A_minimised_window_steps_no_frames_so_game_time_physics_and_delayed_calls_stand_still_until_it_is_back()
    {
        FrameProbe probe = Make<FrameProbe>("C");
        Steps(2);
        probe.CallLater(nameof(Probe.Ping), 0.1f);
        Host.Minimise(true);
        // This step takes in the minimised state, so the counters read below are those of a world
        // already paused.
        World.Step(Frame60);
        Assert.Equal("C.Pause", Journal.Entries.Last(e => e is "C.Pause" or "C.Resume"));
        (double gameTime, int frames, long steps) = (World.Time.GameTimeExact, World.Time.FrameCount, World.Time.PhysicsStepCount);
        Journal.Clear();

        // Six steps are enough to fire the delayed call further down, so 120 would have fired it
        // if game time had moved.
        Steps(120);

        Assert.Empty(Journal.Entries);
        Assert.Equal((gameTime, frames, steps), (World.Time.GameTimeExact, World.Time.FrameCount, World.Time.PhysicsStepCount));
        Assert.True(World.Lifecycle.IsPaused);

        Host.Minimise(false);
        World.Step(Frame60);

        Assert.Equal("C.Resume", Journal.Entries[0]);
        Assert.Contains("C.Frame", Journal.Entries);
        Assert.Equal(frames + 1, World.Time.FrameCount);
        // Coming back adds a single frame of time, not the 120 steps spent minimised, so the
        // delayed call is still waiting.
        Assert.Equal(gameTime + Frame60, World.Time.GameTimeExact, 6);
        Assert.Equal(0, probe.Calls);
        Steps(6);
        Assert.Equal(1, probe.Calls);
    }

    [Fact]
    public void Pause_reaches_every_live_created_component_including_disabled_ones_and_ones_on_inactive_objects()
    {
        MakeProbe("Active");
        MakeProbe("Disabled").Enabled = false;
        MakeProbe("Sleeping").Owner.Active = false;
        MakeProbe("Gone").Owner.Destroy();
        // This object is inactive before its probe is attached, so the probe is not created and
        // gets no Pause. "Sleeping" differs: it was switched off only after MakeProbe had
        // returned.
        var neverCreated = new SceneObject(World, "NeverActive") { Active = false };
        neverCreated.Attach<Probe>();
        World.Step(Frame60);
        Journal.Clear();

        Host.Minimise(true);
        World.Step(Frame60);

        Assert.Equal(
            new[] { "Active.Pause", "Disabled.Pause", "Sleeping.Pause" },
            Journal.Entries.Where(e => e.EndsWith(".Pause", StringComparison.Ordinal)));
    }

    private static string Reverse(string hook) => hook switch
    {
        "Pause" => "Resume",
        "Blur" => "Focus",
        _ => hook,
    };
}
