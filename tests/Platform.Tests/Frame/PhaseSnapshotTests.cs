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
}
