/*
 * Checks the ordering, failure handling and naming rules for the systems a World runs in its frame
 * phases. Systems sort by phase, then order, then name, so the moment of registration has no
 * influence, and World.Systems lists them in the order they run. The name identifies a system
 * within its world. Engine modules register theirs when first asked for, which the first test uses
 * to vary the registration order.
 */
using Platform.Diagnostics;
using Platform.Tests.Support;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Tests.Frame;

public sealed class FrameSystemTests : WorldTest
{
    /// <summary>Makes every module that registers a frame system, in the order given.</summary>
    private static readonly Dictionary<string, Action<World>> Modules = new()
    {
        ["tweens"] = w => TweenRunner.Of(w),
        ["ui"] = w => UserInterface.Of(w),
        ["animation"] = w => _ = w.Animation,
        ["cameras"] = w => _ = w.CameraRig,
        ["effects"] = w => _ = w.Effects,
        ["debug lines"] = w => _ = w.DebugLines,
        ["immediate"] = w => _ = w.Immediate,
    };

    private static string[] SystemsAfterMaking(IEnumerable<string> modules)
    {
        // Each call builds its own world, because a module that already exists would not register
        // again and the order given would mean nothing.
        var world = new World();
        foreach (string module in modules)
        {
            Modules[module](world);
        }

        return world.Systems.Select(s => s.Name).ToArray();
    }

    [Fact]
    public void The_engine_s_systems_are_listed_in_the_order_a_frame_runs_them_whichever_module_was_made_first()
    {
        // Http.Results and some others have no entry of their own in Modules, yet must still
        // appear. A new engine system has to be added here at its place in the frame.
        string[] expected =
        {
            "Http.Results",
            "Physics.Simulation", "Physics.Contacts",
            "UI.PointerEvents",
            "Navigation.Agents",
            "Tweens",
            "Animation",
            "Cameras.Director",
            "Effects",
            "Audio",
            "Rendering.DrawQueue", "Rendering.DebugLines", "Rendering.ImmediateDrawing",
        };

        Assert.Equal(expected, SystemsAfterMaking(Modules.Keys));
        Assert.Equal(expected, SystemsAfterMaking(Modules.Keys.Reverse()));
    }

    [Fact]
    public void Systems_of_one_phase_run_by_order_then_name_not_by_when_they_were_added()
    {
        var ran = new List<string>();
        // Added in the order C, A, B, D. Order puts D (-5) first, then B (0), and the tie at 1
        // between C and A is settled by name.
        foreach ((string name, int order) in new[] { ("Test.C", 1), ("Test.A", 1), ("Test.B", 0), ("Test.D", -5) })
        {
            World.AddSystem(new FrameSystem(name, FramePhase.Effects, order), () => ran.Add(name));
        }

        World.Step(Frame60);

        Assert.Equal(new[] { "Test.D", "Test.B", "Test.A", "Test.C" }, ran);
        Assert.Equal(new[] { "Test.D", "Test.B", "Test.A", "Test.C" }, World.Systems.Where(s => s.Phase == FramePhase.Effects).Select(s => s.Name));
    }

    [Fact]
    public void An_exception_from_a_system_is_logged_naming_it_and_the_rest_of_its_phase_runs()
    {
        var ran = new List<string>();
        World.AddSystem(new FrameSystem("Test.Thrower", FramePhase.Tweens, 0), () => throw new InvalidOperationException("boom"));
        // Order 1 places this system behind the thrower, so it runs only if the exception does not
        // end the phase.
        World.AddSystem(new FrameSystem("Test.After", FramePhase.Tweens, 1), () => ran.Add("after"));

        World.Step(Frame60);

        LogEntry logged = Assert.Single(Logged.Entries, e => e.Level == LogLevel.Exception);
        Assert.Contains("frame system Test.Thrower", logged.Formatted, StringComparison.Ordinal);
        Assert.Equal(new[] { "after" }, ran);
    }

    [Theory]
    [InlineData("Tweens")]
    [InlineData("Test.Twice")]
    public void A_second_system_of_the_same_name_is_refused(string name)
    {
        // Registers the engine's own "Tweens" system, so the first case clashes with an engine
        // name and the second with a test's.
        TweenRunner.Of(World);
        World.AddSystem(new FrameSystem("Test.Twice", FramePhase.Audio, 0), () => { });
        int before = World.Systems.Count;

        // Phase and order differ from those of the existing systems, so the name alone causes the
        // refusal. The unchanged count shows that nothing was half added.
        Assert.Throws<ArgumentException>(() => World.AddSystem(new FrameSystem(name, FramePhase.Animators, 3), () => { }));
        Assert.Equal(before, World.Systems.Count);
    }
}
