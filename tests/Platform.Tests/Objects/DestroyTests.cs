/*
 * Checks when a destroyed object stops counting as alive, when its hooks run and when the world
 * forgets it. A destroy inside a frame ends liveness at once but leaves hooks and removal to a
 * later sweep, whereas outside a frame, or through DestroyNow, all of it happens within the call.
 * Other tests cover delays in seconds or physics steps, children, and routines or delayed calls
 * still waiting. Hook order is read from the shared Journal.
 */
using Platform.Scenes;
using System.Collections;
using Platform.Tests.Support;

namespace Platform.Tests.Objects;

public class DestroyTests : WorldTest
{
    [Fact]
    public void A_destroy_inside_a_frame_takes_liveness_at_once_and_removes_the_object_in_the_sweep()
    {
        SceneObject doomed = MakeProbe("Doomed").Owner;
        doomed.Tag = "Suckable";
        doomed.Attach<Marker>();
        var watcher = new SceneObject(World, "Watcher");
        var seen = new List<string>();
        watcher.Attach<FrameProbe>(p =>
        {
            p.WhenFrame = _ =>
            {
                // Limits the destroy to the second step, after the first has run the first-frame
                // hooks and the journal has been cleared.
                if (World.Time.FrameCount == 2)
                {
                    doomed.Destroy();
                    seen.Add($"alive {doomed.IsAlive}, probe alive {doomed.Get<Marker>().IsAlive()}");
                    // Tag lookups still find the pending object, while the search by type already
                    // passes over it.
                    seen.Add($"tag count {World.CountWithTag("Suckable")}, tag first {World.FindFirstWithTag("Suckable")?.Name}");
                    seen.Add($"tag list {World.FindAllWithTag("Suckable").Count}, type search {World.FindFirst<Marker>() is null}");
                }
            };
            p.WhenLateFrame = _ =>
            {
                if (World.Time.FrameCount == 2)
                {
                    // The late hook of the same frame still counts the object, so the sweep comes
                    // after it.
                    seen.Add($"late tag count {World.CountWithTag("Suckable")}");
                }
            };
        });
        World.Step(Frame60);
        Journal.Clear();

        World.Step(Frame60);

        Assert.Equal(
            new[]
            {
                "alive False, probe alive False",
                "tag count 1, tag first Doomed",
                "tag list 1, type search True",
                "late tag count 1",
            },
            seen);
        Assert.Equal(new[] { "Doomed.Disable", "Doomed.Destroyed" }, Journal.Entries.Where(e => e.StartsWith("Doomed", StringComparison.Ordinal)));
        Assert.Equal(0, World.CountWithTag("Suckable"));
        Assert.Null(World.FindObject("Doomed"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pending_object_gets_no_more_hooks_routine_steps_or_delayed_calls_nor_does_its_child(bool destroyTheParent)
    {
        var parent = new SceneObject(World, "Parent");
        var doomed = new SceneObject(World, "Doomed", parent.Transform);
        FrameProbe probe = doomed.Attach<FrameProbe>();
        // Three waits leave the routine with steps still to run when its owner is destroyed in the
        // second frame.
        probe.StartRoutine(probe.Steps("tick", null, null, null));
        probe.CallLater(nameof(Probe.Ping), 0f);
        World.Step(Frame60);
        Journal.Clear();
        // Set after the first step, so the destroy falls in the next frame, with a routine step
        // and a new zero-delay call both outstanding.
        probe.WhenFrame = self => (destroyTheParent ? parent : self.Owner).Destroy();
        probe.CallLater(nameof(Probe.Ping), 0f);

        World.Step(0f);
        // A second step gives any leftover hook, tick or call a chance to show itself in the
        // journal.
        World.Step(0f);

        Assert.Equal(new[] { "Doomed.Frame", "Doomed.Disable", "Doomed.Destroyed" }, Journal.Take());
        Assert.False(probe.IsCallPending(nameof(Probe.Ping)));
        Assert.Equal(0, World.Routines.RunningCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroyed_objects_leave_the_world_and_its_scene_so_their_lists_do_not_grow_with_each_round(bool insideAFrame)
    {
        // Counts are compared with this starting figure, so whatever the world already holds does
        // not matter.
        int baseline = World.AllObjects.Count;
        SceneInstance scene = World.Scenes.SceneForNewObjects;
        // Five rounds of 200 objects would leave 1000 behind if the lists were not cleaned.
        for (int round = 0; round < 5; round++)
        {
            SceneObject[] made = Enumerable.Range(0, 200).Select(i => new SceneObject(World, "Crumb") { Tag = "Crumb" }).ToArray();
            if (insideAFrame)
            {
                // Runs the destroys from a system within the step, so they take the deferred path;
                // the other branch destroys with no frame running.
                World.AddSystem(new FrameSystem("Test.DestroyCrumbs" + round, FramePhase.Tweens, 0), () => Array.ForEach(made, o => o.Destroy()));
            }
            else
            {
                Array.ForEach(made, o => o.Destroy());
            }

            World.Step(0f);
        }

        Assert.Equal(baseline, World.AllObjects.Count);
        Assert.Equal(baseline, scene.Objects.Count);
        Assert.Empty(World.FindAllWithTag("Crumb"));
    }

    [Fact]
    public void Children_are_destroyed_with_their_parent_each_component_disabled_then_destroyed()
    {
        Probe parent = MakeProbe("Parent");
        Probe child = MakeProbe("Child", parent: parent.Transform);
        Journal.Clear();

        parent.Owner.Destroy();

        // The disable hooks run through the whole hierarchy before the first destroyed hook, with
        // the parent ahead of the child in both passes.
        Assert.Equal(new[] { "Parent.Disable", "Child.Disable", "Parent.Destroyed", "Child.Destroyed" }, Journal.Take());
        Assert.False(child.Owner.IsAlive);
        Assert.False(child.Transform.IsAlive());
    }

    [Fact]
    public void With_no_frame_running_destroy_is_immediate()
    {
        Probe probe = MakeProbe("Gone");
        probe.Owner.Tag = "Bin";
        Journal.Clear();

        // No step follows, so hooks, tag index and root list must all be up to date when the call
        // returns.
        World.Destroy(probe.Owner);

        Assert.Equal(new[] { "Gone.Disable", "Gone.Destroyed" }, Journal.Take());
        Assert.Equal(0, World.CountWithTag("Bin"));
        Assert.Empty(World.RootObjects());
    }

    [Fact]
    public void Destroy_now_inside_a_frame_runs_the_hooks_at_once()
    {
        Probe target = MakeProbe("Target");
        var actor = new SceneObject(World, "Actor");
        actor.Attach<FrameProbe>(p => p.WhenFrame = _ =>
        {
            // The target's hooks must be logged before the next line adds its entry. The tag count
            // is then 1, the actor alone, since an immediate destroy also clears the tag index.
            target.Owner.DestroyNow();
            Journal.Add($"tag count {World.CountWithTag(SceneObject.DefaultTag)}");
        });
        Journal.Clear();

        World.Step(Frame60);

        Assert.Equal(
            new[] { "Target.FirstFrame", "Actor.FirstFrame", "Actor.Frame", "Target.Disable", "Target.Destroyed", "tag count 1" },
            Journal.Entries.Where(e => !e.EndsWith("Late", StringComparison.Ordinal) && !e.EndsWith("Gui", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_alive_test_treats_null_and_destroyed_alike()
    {
        Probe probe = MakeProbe("Short");
        // A typed null works here because IsAlive is an extension method, which can be called on a
        // null reference.
        Component? none = null;

        probe.Owner.Destroy();

        Assert.False(none.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.False(probe.Owner.IsAlive());
    }

    [Theory]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(0.25f, 0.1f, 3)]
    [InlineData(0f, 0.1f, 1)]
    public void A_timed_destroy_goes_in_the_frame_whose_game_time_reaches_the_delay(float seconds, float delta, int frame)
    {
        Probe probe = MakeProbe("Timed");
        var livesAfterFrame = new List<bool>();

        probe.Owner.Destroy(seconds);
        // A later request must neither postpone the earlier one nor run the destroyed hook a
        // second time.
        probe.Owner.Destroy(seconds + 1f);
        // Runs one frame past the expected one to see that the object stays gone. For 0.25 s in
        // steps of 0.1 s, game time is 0.2 after frame 2 and 0.3 after frame 3, so the list reads
        // true, true, false, false.
        for (int i = 0; i < frame + 1; i++)
        {
            World.Step(delta);
            livesAfterFrame.Add(probe.IsAlive);
        }

        Assert.Equal(Enumerable.Range(1, frame + 1).Select(f => f < frame), livesAfterFrame);
        Assert.Single(Journal.Entries, "Timed.Destroyed");
    }

    [Fact]
    public void A_destroy_after_physics_steps_counts_steps_not_frames()
    {
        Probe target = MakeProbe("Falling");
        var aliveAtEachStep = new List<bool>();
        var counter = new SceneObject(World, "Counter");
        // Records one entry for a physics step, not for a frame, so the list's length is the
        // number of steps taken.
        counter.Attach<FrameProbe>(p => p.WhenPhysicsStep = _ => aliveAtEachStep.Add(target.IsAlive));
        World.Step(0f);

        target.Owner.DestroyAfterPhysicsSteps(3);
        // These three frames yield four physics steps between them. The target is alive in the
        // first three and gone by the fourth, which counting frames would not give.
        World.Step(0.04f);
        World.Step(0.01f);
        World.Step(0.04f);

        Assert.Equal(new[] { true, true, true, false }, aliveAtEachStep);
        Assert.Contains("Falling.Destroyed", Journal.Entries);
    }

    [Fact]
    public void A_destroyed_component_stops_its_routines_even_mid_routine()
    {
        Probe probe = MakeProbe("Runner");
        probe.StartRoutine(SelfDestroying(probe));
        World.Step(Frame60);

        Assert.Contains("before", Journal.Entries);
        Assert.DoesNotContain("after", Journal.Entries);
    }

    /// <summary>
    /// Destroys its own component while running. The body still continues to the yield, since an
    /// iterator cannot be cut off between yields, but it must not be resumed, so "after" stays out
    /// of the journal.
    /// </summary>
    private static IEnumerator SelfDestroying(Probe probe)
    {
        Journal.Add("before");
        probe.Destroy();
        yield return null;
        Journal.Add("after");
    }
}
