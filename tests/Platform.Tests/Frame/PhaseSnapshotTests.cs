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
        World.Step(0f);
        first.WhenFrame = _ => remove(second);
        Journal.Clear();

        World.Step(0f);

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
        World.Step(0f);
        a.Owner.Active = true;
        Journal.Clear();

        World.Step(0f);

        Assert.Equal(new[] { "A.Frame", "B.Frame" }, Journal.Entries.Where(e => e.EndsWith(".Frame", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_system_step_added_inside_a_step_runs_from_the_next_frame_and_the_frame_still_ends()
    {
        var ran = new List<string>();
        Probe doomed = MakeProbe("Doomed");
        World.AddSystem(new FrameSystem("Test.First", FramePhase.Tweens, 0), () =>
        {
            ran.Add($"first@{World.Time.FrameCount}");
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

        Assert.Equal(new[] { "first@1", "late@1", "cleanup@1", "first@2", "added@2", "late@2", "cleanup@2" }, ran);
        Assert.Empty(Logged.TextsAt(LogLevel.Exception));
        Assert.Contains("Doomed.Destroyed", Journal.Entries);
    }
}
