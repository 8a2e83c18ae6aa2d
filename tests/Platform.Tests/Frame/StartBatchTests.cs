/*
 * Checks when components get their first-frame call: in which order, in which frame, and ahead of
 * which other phases. Tests shape the moment of activation, step the world, and compare the names
 * the probes wrote to the shared Journal. Two tests also boot the world to cover the static hooks
 * that run before the first scene. Those hooks are found in every boot, so they stay quiet unless
 * a test switches them on through a static field, which it must reset afterwards.
 */
using Platform.Diagnostics;
using Platform.Lifecycle;
using Platform.Tests.Support;

namespace Platform.Tests.Frame;

public class StartBatchTests : WorldTest
{
    [Fact]
    public void The_start_batch_runs_in_activation_order_not_creation_order()
    {
        // Created inactive, so that the three assignments below, not creation, set the order in
        // which the probes become ready to start.
        Probe first = MakeProbe("First", active: false);
        Probe second = MakeProbe("Second", active: false);
        Probe third = MakeProbe("Third", active: false);

        third.Owner.Active = true;
        first.Owner.Active = true;
        second.Owner.Active = true;
        Journal.Clear();
        World.Step(Frame60);

        Assert.Equal(new[] { "Third.FirstFrame", "First.FirstFrame", "Second.FirstFrame" }, Journal.Take());
    }

    public static TheoryData<string, Action<FrameProbe, SceneObject>> ActivationsDuringAFrame => new()
    {
        { "attached in a per-frame update", (host, late) => host.WhenFrame = _ => late.Attach<FrameProbe>() },
        { "attached in a first-frame hook", (host, late) => host.WhenFirstFrame = _ => late.Attach<FrameProbe>() },
        { "activated in a late update", (host, late) => host.WhenLateFrame = _ => late.Active = true },
    };

    [Theory]
    [MemberData(nameof(ActivationsDuringAFrame))]
    public void Whatever_becomes_active_during_a_frame_starts_in_the_next_frames_batch_and_only_then_updates(
        string how, Action<FrameProbe, SceneObject> arrange)
    {
        // The row's text steers the setup: a text starting with "activated" gives an inactive
        // object that already has its probe, and the others give an active, empty object that gets
        // one during the frame. Rewording a row can therefore break its test.
        var late = new SceneObject(World, "Late") { Active = !how.StartsWith("activated", StringComparison.Ordinal) };
        if (!late.Active)
        {
            late.Attach<FrameProbe>();
        }

        var host = new SceneObject(World, "Host").Attach<FrameProbe>();
        arrange(host, late);
        Journal.Clear();

        World.Step(0f);
        string[] frame1 = Journal.Take().Where(e => e.StartsWith("Late.", StringComparison.Ordinal)).ToArray();
        // The hooks are cleared before the second frame; left in place, the update hook would
        // attach another probe and add entries to frame 2.
        host.WhenFrame = null;
        host.WhenFirstFrame = null;
        host.WhenLateFrame = null;
        World.Step(0f);
        string[] frame2 = Journal.Take().Where(e => e.StartsWith("Late.", StringComparison.Ordinal)).ToArray();

        // Only the start and the update are ruled out for frame 1; other entries from the late
        // object are allowed there.
        Assert.DoesNotContain("Late.FirstFrame", frame1);
        Assert.DoesNotContain("Late.Frame", frame1);
        Assert.Equal(new[] { "Late.FirstFrame", "Late.Frame", "Late.Late", "Late.Gui" }, frame2);
    }

    /// <summary>
    /// The journal is not cleared between steps, so the single entry at the end covers the whole
    /// run: no start while disabled, one after enabling, and no repeat in the last frame.
    /// </summary>
    [Fact]
    public void A_component_disabled_before_its_batch_is_skipped_and_starts_in_the_batch_after_it_is_enabled_again()
    {
        Probe probe = MakeProbe("Shy");
        probe.Enabled = false;
        World.Step(Frame60);
        Assert.False(probe.IsStarted);

        probe.Enabled = true;
        World.Step(Frame60);
        World.Step(Frame60);

        Assert.Single(Journal.Entries, "Shy.FirstFrame");
    }

    [Fact]
    public void Objects_made_before_the_first_scene_and_the_first_scenes_objects_start_together_in_frame_1()
    {
        // Must be set before Boot, which is when the hook runs. The finally block resets it
        // because the field is static and would otherwise add an object to later boots.
        EarlyObjects.Armed = true;
        try
        {
            World.Scenes.Catalog.Register("Start", b => b.Object("SceneObject").Attach<Probe>());
            World.Boot();
            // Boot creates the objects but starts none of them, which is why both can share the
            // batch of the first step, the early one first.
            Assert.DoesNotContain(Journal.Entries, e => e.EndsWith("FirstFrame", StringComparison.Ordinal));

            World.Step(Frame60);

            Assert.Equal(
                new[] { "Early.FirstFrame", "SceneObject.FirstFrame" },
                Journal.Entries.Where(e => e.EndsWith("FirstFrame", StringComparison.Ordinal)));
            Assert.True(World.FindObject("Early")!.Scene!.IsKeptAcrossLoads);
        }
        finally
        {
            EarlyObjects.Armed = false;
        }
    }

    [Fact]
    public void Boot_runs_the_marked_static_parameterless_methods_by_type_name_then_method_name_and_nothing_else_marked()
    {
        // Assigning a list turns recording on for the hooks below, and null turns it off again for
        // other boots.
        HookShapes.Seen = new List<string>();
        try
        {
            World.Scenes.Catalog.Register("Start", _ => { });
            World.Boot();

            // Declaration order is Zeta before Alpha and Second before First, so this result needs
            // sorting. The outer Zeta type comes before its nested one, so Public precedes Nested
            // although N sorts before P.
            Assert.Equal(new[] { "Alpha.First", "Alpha.Second", "Zeta.Public", "Zeta.Nested" }, HookShapes.Seen);
            // Marked methods of an unusable shape must be passed over, not called and logged as
            // failures.
            Assert.DoesNotContain(Logged.Entries, e => e.Level == LogLevel.Exception);
        }
        finally
        {
            HookShapes.Seen = null;
        }
    }

    [Fact]
    public void Start_runs_before_the_first_physics_step_and_update_of_the_frame()
    {
        var probe = new SceneObject(World, "P").Attach<FrameProbe>();
        Journal.Clear();

        // A step of 0.02 s yields exactly one physics step here, as the single Physics entry
        // requires.
        World.Step(0.02f);

        Assert.Equal(new[] { "P.FirstFrame", "P.Physics", "P.Frame", "P.Late", "P.Gui" }, Journal.Take());
        Assert.True(probe.IsStarted);
    }
}

/// <summary>A before-first-scene hook that only acts while a test arms it (every boot in this assembly finds it).</summary>
internal static class EarlyObjects
{
    public static bool Armed;

    [BeforeFirstScene]
    private static void MakeEarlyObject()
    {
        if (Armed)
        {
            // A hook takes no arguments, so no world can be named; the boot test then finds the
            // object in its own world.
            new SceneObject("Early").Attach<Probe>();
        }
    }
}

/// <summary>Hooks of several shapes, declared out of name order; they record only while a test listens.</summary>
internal static class HookShapes
{
    /// <summary>
    /// Null means that no test is listening, and the hooks' conditional calls then record nothing.
    /// </summary>
    public static List<string>? Seen;
}

internal static class ZetaHooks
{
    [BeforeFirstScene]
    public static void Public() => HookShapes.Seen?.Add("Zeta.Public");

    /// <summary>
    /// Carries the marker but takes an argument, so it must be missing from the recorded list.
    /// </summary>
    [BeforeFirstScene]
    private static void WithArgument(int ignored) => HookShapes.Seen?.Add("Zeta.WithArgument " + ignored);

    /// <summary>
    /// Has the right shape but a different attribute, which shows that the marker and not the
    /// signature selects a hook.
    /// </summary>
    [System.ComponentModel.Description("marked, but not as a hook")]
    public static void Described() => HookShapes.Seen?.Add("Zeta.Described");

    internal static class Nested
    {
        [BeforeFirstScene]
        private static void Hook() => HookShapes.Seen?.Add("Zeta.Nested");
    }
}

/// <summary>
/// Not static, unlike the other hook classes, because it has to hold an instance method.
/// </summary>
internal sealed class AlphaHooks
{
    [BeforeFirstScene]
    private static void Second() => HookShapes.Seen?.Add("Alpha.Second");

    [BeforeFirstScene]
    private static void First() => HookShapes.Seen?.Add("Alpha.First");

    /// <summary>
    /// Marked, but it would need an object to be called on, so Boot must leave it out.
    /// </summary>
    [BeforeFirstScene]
    private void Instance() => HookShapes.Seen?.Add("Alpha.Instance");
}
