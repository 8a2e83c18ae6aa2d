/*
 * Checks when a scene load takes effect, what it reports and how its event handlers are called. A
 * blocking load applies at once when no frame is running, but waits for the end of the frame when
 * a hook asks for it; a background load spreads over several frames. Both return an operation,
 * whose state is compared with the active scene, the probes' journal and the log. The constructor
 * only registers Menu and Game, so a test has to load a scene itself before one is active.
 */
using System.Collections;
using Platform.Diagnostics;
using Platform.Routines;
using Platform.Scenes;
using Platform.Tests.Support;

namespace Platform.Tests.Scenes;

public class SceneLoadTests : WorldTest
{
    public SceneLoadTests()
    {
        World.Scenes.Catalog.Register("Menu", b => b.Object("MenuRoot").Attach<Probe>());
        // Menu is given no path and gets one made from its name, while Game keeps the one given
        // here; both cases are checked below.
        World.Scenes.Catalog.Register("Game", b => b.Object("GameRoot").Attach<Probe>(), "Levels/Game.scene");
    }

    /// <summary>
    /// Each row puts the load action on one hook of the probe, so the same test body runs with the
    /// load asked for at different points of the frame.
    /// </summary>
    public static TheoryData<string, Action<FrameProbe, Action>> HooksThatLoad => new()
    {
        { "first-frame hook", (p, load) => p.WhenFirstFrame = _ => load() },
        { "physics step", (p, load) => p.WhenPhysicsStep = _ => load() },
        { "per-frame update", (p, load) => p.WhenFrame = _ => load() },
        { "late update", (p, load) => p.WhenLateFrame = _ => load() },
    };

    [Theory]
    [MemberData(nameof(HooksThatLoad))]
    public void A_blocking_load_from_a_hook_applies_at_the_end_of_the_frame_never_inside_the_hook(string hook, Action<FrameProbe, Action> arrange)
    {
        World.Scenes.Load("Menu");
        // The probe sits on a kept object outside Menu, so the load it asks for does not destroy
        // the object whose hook and routine are in use.
        var keeper = new SceneObject(World, "Keeper");
        keeper.KeepAcrossLoads();
        FrameProbe probe = keeper.Attach<FrameProbe>();
        var seen = new List<string>();
        arrange(probe, () =>
        {
            // A hook can fire more than once, so the guard keeps it to one load. The entry is
            // written after Load returns and still names Menu, which shows that the call came back
            // without applying the load.
            if (seen.Count == 0)
            {
                World.Scenes.Load("Game");
                seen.Add($"in hook: {World.Scenes.ActiveScene!.Name}");
            }
        });
        probe.StartRoutine(EndOfFrame(seen));

        // The step must be long enough to run a physics step, or that row would never ask for the
        // load.
        World.Step(0.02f);

        // The end-of-frame routine still sees Menu, while Game is active once the step returns, so
        // the load applies between the two.
        Assert.True(
            new[] { "in hook: Menu", "end of frame: Menu" }.SequenceEqual(seen.Take(2)),
            $"{hook}: {string.Join(", ", seen)}");
        Assert.Equal("Game", World.Scenes.ActiveScene!.Name);
        Assert.Null(World.FindObject("MenuRoot"));
        Assert.NotNull(World.FindObject("GameRoot"));
    }

    [Fact]
    public void A_template_placed_by_a_scene_waits_with_the_rest_of_the_scene_and_is_created_in_its_place_in_the_order()
    {
        World.Resources.RegisterTemplate("Props/Bin", root => root.Attach<Probe>());
        // The callback only lists what to create: its own entry comes before the first creation
        // hook, and the template's hooks fall between Before and After, where it was placed.
        World.Scenes.Catalog.Register("Yard", b =>
        {
            b.Object("Before").Attach<Probe>();
            b.Place("Props/Bin");
            // A missing template gives null and a warning, so the condition is true and Require
            // has nothing to report.
            b.Require(b.Place("Props/Missing") is null, "never listed");
            b.Object("After").Attach<Probe>();
            Journal.Add("built");
        });

        World.Scenes.Load("Yard");

        Assert.Equal(
            new[] { "built", "Before.Create", "Before.Enable", "Bin (Clone).Create", "Bin (Clone).Enable", "After.Create", "After.Enable" },
            Journal.Take());
        Assert.Equal("Yard", World.FindObject("Bin (Clone)")!.Scene!.Name);
        Assert.Equal(new[] { "[Resources] No template at \"Props/Missing\"." }, Logged.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void A_blocking_load_with_no_frame_running_applies_at_once_replacing_the_loaded_scene()
    {
        World.Scenes.Load("Menu");
        Journal.Clear();

        // No step is running, so the operation is already done on return, and Menu's objects are
        // gone before Game's are created.
        SceneLoadOperation? operation = World.Scenes.Load("Game");

        Assert.True(operation!.IsDone);
        Assert.Equal(
            new[] { "MenuRoot.Disable", "MenuRoot.Destroyed", "GameRoot.Create", "GameRoot.Enable" },
            Journal.Take());
        Assert.Equal(new[] { "Game" }, World.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal("Levels/Game.scene", World.Scenes.ActiveScene!.Path);
    }

    [Fact]
    public void A_load_asked_for_by_a_creation_hook_of_the_scene_being_loaded_waits_for_the_end_of_the_frame()
    {
        // No frame is running here either, but this load comes from inside another one. Boot is
        // finished first, so the hook sees Boot as active, and Booter still gets its enable and
        // first-frame hooks before the next step ends with the switch to Menu.
        World.Scenes.Catalog.Register("Boot", b => b.Object("Booter").Attach<Probe>(p => p.WhenCreated = _ =>
        {
            World.Scenes.Load("Menu");
            Journal.Add("in hook: " + World.Scenes.ActiveScene?.Name);
        }));

        var changes = new List<string>();
        World.Scenes.ActiveSceneChanged += (_, current) => changes.Add(current.Name);
        World.Scenes.Load("Boot");
        Assert.Equal("Boot", World.Scenes.ActiveScene!.Name);
        Assert.NotNull(World.FindObject("Booter"));
        World.Step(Frame60);

        Assert.Equal(new[] { "Boot", "Menu" }, changes);
        Assert.Equal(
            new[] { "Booter.Create", "in hook: Boot", "Booter.Enable", "Booter.FirstFrame", "Booter.Disable", "Booter.Destroyed", "MenuRoot.Create", "MenuRoot.Enable" },
            Journal.Take());
        Assert.Equal(new[] { "Menu" }, World.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void A_background_load_reports_progress_over_frames_and_reaches_1_when_the_scene_is_active()
    {
        World.Scenes.Load("Menu");
        SceneLoadOperation operation = World.Scenes.LoadInBackground("Game")!;
        var progress = new List<(float Progress, bool Done, string Active)>();
        string? activeInCompleted = null;
        bool newObjectsInCompleted = false;
        // A handler must be able to use the new scene, so this one records whether the scene is
        // active and its object can be found at the moment of the call.
        operation.Completed += op =>
        {
            activeInCompleted = World.Scenes.ActiveScene?.Name;
            newObjectsInCompleted = World.FindObject("GameRoot") is not null && ReferenceEquals(op.Loaded, World.Scenes.ActiveScene);
        };

        progress.Add((operation.Progress, operation.IsDone, World.Scenes.ActiveScene!.Name));
        for (int i = 0; i < 4; i++)
        {
            World.Step(Frame60);
            progress.Add((operation.Progress, operation.IsDone, World.Scenes.ActiveScene!.Name));
        }

        // Comparing the samples with their sorted copy allows equal neighbours but no drop.
        Assert.True(progress.Select(p => p.Progress).SequenceEqual(progress.Select(p => p.Progress).Order()), "progress went down");
        Assert.All(progress, p => Assert.InRange(p.Progress, 0f, 1f));
        Assert.All(progress.Where(p => p.Active == "Menu"), p => Assert.True(p.Progress < 1f && !p.Done));
        Assert.Equal((1f, true, "Game"), progress[^1]);
        // The first sample was taken before any step, so a second one in Menu proves that the load
        // outlasted at least one frame.
        Assert.True(progress.Count(p => p.Active == "Menu") >= 2, "the load finished without spanning frames");
        Assert.Equal("Game", activeInCompleted);
        Assert.True(newObjectsInCompleted);
    }

    [Fact]
    public void Completed_subscribed_after_the_load_finished_runs_at_once_and_exactly_once()
    {
        SceneLoadOperation operation = World.Scenes.Load("Menu")!;
        int calls = 0;
        int nestedCalls = 0;
        // The operation is done, so the handler runs during the subscription, and the one it adds
        // inside runs at once too. The step afterwards would raise the counts if either were kept
        // and called again.
        operation.Completed += op =>
        {
            calls++;
            op.Completed += _ => nestedCalls++;
        };

        World.Step(Frame60);

        Assert.Equal(1, calls);
        Assert.Equal(1, nestedCalls);
    }

    [Fact]
    public void A_late_Completed_handler_that_throws_is_logged_and_the_subscriber_and_later_handlers_go_on()
    {
        SceneLoadOperation operation = World.Scenes.Load("Menu")!;
        var ran = new List<string>();

        // The handler runs inside this subscription, so an exception let through would end the
        // test here; it is logged instead.
        operation.Completed += _ => throw new InvalidOperationException("late handler failed");
        operation.Completed += op => ran.Add(op.Loaded!.Name);

        Assert.Equal(new[] { "Menu" }, ran);
        Assert.Equal(new[] { "InvalidOperationException: late handler failed" }, Logged.TextsAt(LogLevel.Exception));
    }

    [Fact]
    public void Active_scene_changed_takes_its_list_out_before_firing_so_a_handler_added_inside_lands_on_the_next_change()
    {
        var calls = new List<string>();
        void Late(SceneInstance? previous, SceneInstance current) => calls.Add($"late {previous?.Name}->{current.Name}");
        void AddsLate(SceneInstance? previous, SceneInstance current)
        {
            calls.Add($"first {previous?.Name}->{current.Name}");
            World.Scenes.ActiveSceneChanged -= AddsLate;
            World.Scenes.ActiveSceneChanged += Late;
        }

        // For Menu the list is AddsLate, the throwing handler and the last one. AddsLate swaps
        // itself for Late meanwhile, but Late is first called for Game, at the end of the list.
        // The throwing handler runs for both loads, hence two logged exceptions.
        World.Scenes.ActiveSceneChanged += AddsLate;
        World.Scenes.ActiveSceneChanged += (_, _) => throw new InvalidOperationException("bad handler");
        World.Scenes.ActiveSceneChanged += (_, current) => calls.Add("after the bad one " + current.Name);

        World.Scenes.Load("Menu");
        World.Scenes.Load("Game");

        Assert.Equal(new[] { "first ->Menu", "after the bad one Menu", "after the bad one Game", "late Menu->Game" }, calls);
        Assert.Equal(2, Logged.Count(LogLevel.Exception));
    }

    [Fact]
    public void An_unknown_scene_name_is_an_error_and_loads_nothing()
    {
        World.Scenes.Load("Menu");

        // Both kinds of load return null instead of an operation and log one error each, and the
        // scene already loaded stays.
        Assert.Null(World.Scenes.Load("Missing"));
        Assert.Null(World.Scenes.LoadInBackground("Missing"));

        Assert.Equal(2, Logged.TextsAt(LogLevel.Error).Count(t => t.Contains("\"Missing\"", StringComparison.Ordinal)));
        Assert.Equal("Menu", World.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void A_scene_lists_every_missing_required_reference_in_one_error()
    {
        World.Scenes.Catalog.Register("Broken", b =>
        {
            // Failed requirements are gathered and joined with semicolons into one error, a met
            // one is left out, and the scene is still built.
            b.Require(false, "at least one room");
            b.RequireReference<SceneObject>(null, "the DayCompletePanel group");
            b.Require(true, "never listed");
            b.Object("Built");
        });

        World.Scenes.Load("Broken");

        Assert.Equal(
            new[] { "[Scenes] Scene \"Broken\" is missing: at least one room; the DayCompletePanel group" },
            Logged.TextsAt(LogLevel.Error));
        Assert.NotNull(World.FindObject("Built"));
    }

    [Fact]
    public void The_catalog_is_the_build_list_in_registration_order()
    {
        SceneCatalog catalog = World.Scenes.Catalog;

        Assert.Equal(2, catalog.Count);
        Assert.Equal("Scenes/Menu.scene", catalog.PathAt(0));
        Assert.Equal("Game", catalog.Find("Game")!.FileName);
        Assert.True(catalog.Contains("Menu"));
        // Names match by exact case, and registering one twice throws rather than replacing the
        // first.
        Assert.False(catalog.Contains("menu"));
        Assert.Throws<InvalidOperationException>(() => catalog.Register("Menu", _ => { }));
    }

    /// <summary>
    /// Reads the active scene after the frame's hooks have run, which tells a load applied too
    /// early from one that waits.
    /// </summary>
    private IEnumerator EndOfFrame(List<string> seen)
    {
        yield return Wait.EndOfFrame;
        seen.Add($"end of frame: {World.Scenes.ActiveScene!.Name}");
    }
}
