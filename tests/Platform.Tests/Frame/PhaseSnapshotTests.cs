/*
 * Checks which components and systems take part in a phase when the set changes before or during
 * it. Hooks run in the order components first started, and that place survives being switched off
 * and on. A component removed while a phase is being walked is skipped, and one that returns
 * during the walk waits for the next phase. The tests set FrameProbe callbacks to cause changes or
 * exceptions mid-frame, then compare the Journal with the expected order.
 */
using Platform.Diagnostics;
using Platform.Tests.Support;

namespace Platform.Tests.Frame;

public class PhaseSnapshotTests : WorldTest
{
    public static TheoryData<string, Action<FrameProbe>> Removals => new()
    {
        { "deactivated", p => p.Owner.Active = false },
        { "disabled", p => p.Enabled = false },
        { "destroyed", p => p.Destroy() },
        { "object destroyed", p => p.Owner.Destroy() },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_component_taken_out_during_a_phase_is_skipped_from_then_on(string how, Action<FrameProbe> remove)
    {
        FrameProbe first = new SceneObject(World, "First").Attach<FrameProbe>();
        FrameProbe second = new SceneObject(World, "Second").Attach<FrameProbe>();
        // Gets the first-frame hooks over with, so that the next step holds only per-frame hooks.
        // First was activated earlier, so its callback removes Second before Second's turn.
        World.Step(0f);
        first.WhenFrame = _ => remove(second);
        Journal.Clear();

        World.Step(0f);

        // Disable, Enable and Destroyed are the results of the removal itself and are dropped;
        // anything left is a hook that ran on a component already taken out.
        string[] secondHooks = Journal.Entries.Where(e => e.StartsWith("Second.", StringComparison.Ordinal) && !e.EndsWith("able", StringComparison.Ordinal) && !e.EndsWith("Destroyed", StringComparison.Ordinal)).ToArray();
        Assert.True(secondHooks.Length == 0, $"{how}: {string.Join(",", secondHooks)}");
    }

    [Fact]
    public void Per_frame_hooks_run_in_first_activation_order_even_after_a_later_reactivation()
    {
        FrameProbe a = new SceneObject(World, "A").Attach<FrameProbe>();
        new SceneObject(World, "B").Attach<FrameProbe>();
        World.Step(0f);
        a.Owner.Active = false;
        // A whole frame passes without A, so its return is a real rejoin and not a change undone
        // before it was noticed.
        World.Step(0f);
        a.Owner.Active = true;
        Journal.Clear();

        World.Step(0f);

        // The dot in ".Frame" keeps FirstFrame entries out of the match.
        Assert.Equal(new[] { "A.Frame", "B.Frame" }, Journal.Entries.Where(e => e.EndsWith(".Frame", StringComparison.Ordinal)));
    }

    /// <summary>Which of five components throw in every per-frame hook: at either end, side by side, all of them.</summary>
    public static TheoryData<string> Throwers => new() { "T....", "....T", "..T..", ".TT..", "T.T.T", "TTTTT", "....." };

    [Theory]
    [MemberData(nameof(Throwers))]
    public void Every_per_frame_hook_runs_under_its_own_guard_in_first_start_order(string throwers)
    {
        var probes = new FrameProbe[throwers.Length];
        for (int i = 0; i < throwers.Length; i++)
        {
            probes[i] = Make<FrameProbe>("P" + i);
            if (throwers[i] == 'T')
            {
                // The probe writes its journal entry before calling these, so a hook that throws
                // still appears in the Journal.
                probes[i].WhenFrame = probes[i].WhenLateFrame = probes[i].WhenPhysicsStep = _ => throw new InvalidOperationException("boom");
            }
        }

        // The throwers already fail in this starting frame, so the log is cleared along with the
        // journal before counting.
        World.Step(0f);
        Journal.Clear();
        Logged.Clear();

        // 0.02 is exactly one physics step, so each of the two frames runs every hook once per
        // component.
        World.Step(0.02f);
        World.Step(0.02f);

        string[] names = probes.Select(p => p.Name).ToArray();
        string[] oneFrame = names.Select(n => n + ".Physics").Concat(names.Select(n => n + ".Frame")).Concat(names.Select(n => n + ".Late")).ToArray();
        Assert.Equal(oneFrame.Concat(oneFrame), Journal.Entries.Where(e => !e.EndsWith(".Gui", StringComparison.Ordinal)));
        List<LogEntry> exceptions = Logged.Entries.Where(e => e.Level == LogLevel.Exception).ToList();
        // Three hooks in two frames: "T.T.T" has three throwers and must log 3 * 3 * 2 = 18
        // exceptions. Fewer would mean that one failure had cut others short.
        Assert.Equal(throwers.Count(c => c == 'T') * 3 * 2, exceptions.Count);
        Assert.All(exceptions, e => Assert.Contains(nameof(PhaseSnapshotTests), e.StackTrace, StringComparison.Ordinal));
    }

    /// <summary>Switch-offs and switch-ons between and inside frames, named by step: "-B" takes B out, "+B" puts it back.</summary>
    public static TheoryData<string, string[], string> Toggles => new()
    {
        { "back in reverse order", new[] { "-B", "-D", "step", "+D", "+B" }, "ABCDE" },
        { "out and back before a frame", new[] { "-C", "+C", "-C", "+C" }, "ABCDE" },
        { "most out, back one by one", new[] { "-A", "-B", "-C", "-D", "step", "+C", "step", "+A", "+D", "step", "+B" }, "ABCDE" },
        { "out and back inside the update", new[] { "frame:-B+B" }, "ABCDE" },
        { "out again before its return is merged", new[] { "-B", "step", "+B", "-B", "+B" }, "ABCDE" },
        { "back and out again before a frame", new[] { "-B", "step", "+B", "-B" }, "ACDE" },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void Components_switched_off_and_on_rejoin_every_phase_in_first_start_order(string how, string[] script, string running)
    {
        FrameProbe[] probes = "ABCDE".Select(name => Make<FrameProbe>(name.ToString())).ToArray();
        // All five start here, which fixes their order as A to E before the script changes
        // anything.
        World.Step(0f);
        FrameProbe Named(char name) => probes["ABCDE".IndexOf(name, StringComparison.Ordinal)];
        foreach (string step in script)
        {
            if (step == "step")
            {
                World.Step(0.02f);
            }
            else if (step.StartsWith("frame:", StringComparison.Ordinal))
            {
                // Index 7 is the letter after "frame:-", so "frame:-B+B" gives B. The rest is not
                // read: the target goes off and on whatever follows.
                FrameProbe target = Named(step[7]);
                probes[0].WhenFrame = _ =>
                {
                    target.Owner.Active = false;
                    target.Owner.Active = true;
                };
                World.Step(0.02f);
                // Removed so that the frame measured below does not toggle the target again.
                probes[0].WhenFrame = null;
            }
            else
            {
                Named(step[1]).Owner.Active = step[0] == '+';
            }
        }

        Journal.Clear();
        World.Step(0.02f);

        // Built hook by hook, so "ACDE" expects A, C, D and E in Physics, then the same four in
        // Frame, then in Late.
        string[] expected = new[] { "Physics", "Frame", "Late" }.SelectMany(hook => running.Select(name => $"{name}.{hook}")).ToArray();
        Assert.True(expected.SequenceEqual(Journal.Entries.Where(e => !e.EndsWith(".Gui", StringComparison.Ordinal))), $"{how}: {string.Join(",", Journal.Entries)}");
    }

    [Fact]
    public void A_component_switched_off_and_on_during_the_update_skips_the_rest_of_that_walk_and_runs_in_the_late_one()
    {
        FrameProbe first = Make<FrameProbe>("First");
        FrameProbe second = Make<FrameProbe>("Second");
        World.Step(0f);
        // Second is off and on again before the update reaches it. It loses its place in the
        // current walk, so there is no Second.Frame, but it is back for the late walk of the same
        // frame.
        first.WhenFrame = _ =>
        {
            second.Enabled = false;
            second.Enabled = true;
        };
        Journal.Clear();

        World.Step(0f);

        Assert.Equal(
            new[] { "First.Frame", "Second.Disable", "Second.Enable", "First.Late", "Second.Late" },
            Journal.Entries.Where(e => !e.EndsWith(".Gui", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_system_step_added_inside_a_step_runs_from_the_next_frame_and_the_frame_still_ends()
    {
        var ran = new List<string>();
        Probe doomed = MakeProbe("Doomed");
        World.AddSystem(new FrameSystem("Test.First", FramePhase.Tweens, 0), () =>
        {
            ran.Add($"first@{World.Time.FrameCount}");
            // Restricts the additions to the first frame, since adding the same names again would
            // be refused with an exception.
            if (World.Time.FrameCount == 1)
            {
                World.AddSystem(new FrameSystem("Test.Added", FramePhase.Tweens, 1), () => ran.Add($"added@{World.Time.FrameCount}"));
                World.AddSystem(new FrameSystem("Test.Cleanup", FramePhase.EndOfFrameCleanup, 0), () => ran.Add($"cleanup@{World.Time.FrameCount}"));
                doomed.Owner.Destroy();
            }
        });
        FrameProbe late = Make<FrameProbe>("Late");
        late.WhenLateFrame = _ => ran.Add($"late@{World.Time.FrameCount}");

        World.Step(0f);
        World.Step(0f);

        // Test.Added joins the phase being walked and so first runs in frame 2. Test.Cleanup
        // belongs to a phase that has not begun, so it already runs in frame 1.
        Assert.Equal(new[] { "first@1", "late@1", "cleanup@1", "first@2", "added@2", "late@2", "cleanup@2" }, ran);
        Assert.Empty(Logged.TextsAt(LogLevel.Exception));
        // Doomed was destroyed in the same system step, so this entry shows that the sweep was
        // still reached.
        Assert.Contains("Doomed.Destroyed", Journal.Entries);
    }
}
