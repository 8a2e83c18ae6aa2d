/*
 * Pins the complete order of one frame by having systems, component hooks, delayed calls,
 * continuations, routines and the host write to one shared Journal. A first frame of zero length
 * sets up the state, then the journal is cleared and a second frame is recorded. Changing the
 * order of phases, or adding a journal entry to a hook used here, changes the expected list.
 */
using System.Collections;
using Platform.Routines;
using Platform.Tests.Support;

namespace Platform.Tests.Frame;

public class FramePhaseOrderTests : WorldTest
{
    public FramePhaseOrderTests() : base(new WorldOptions { Host = new RecordingHost { NotePolls = true } })
    {
    }

    [Fact]
    public void One_frame_with_two_physics_steps_runs_every_phase_in_the_fixed_order()
    {
        // One system per enum value, so a new FramePhase member makes this test fail until its
        // place is added to the list below.
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
        {
            World.AddSystem(new FrameSystem("Test." + phase, phase, 0), () => Journal.Add("system " + phase));
        }

        World.Scenes.Catalog.Register("First", _ => { });
        World.Scenes.Catalog.Register("Next", _ => Journal.Add("load Next"));
        World.Scenes.Load("First");
        var player = new SceneObject(World, "P");
        player.KeepAcrossLoads();
        FrameProbe probe = player.Attach<FrameProbe>();
        Probe doomed = MakeProbe("Doomed");
        // The routine starts in the setup frame and stops at its first yield, so its resumption
        // falls in the recorded frame.
        probe.WhenFirstFrame = self => self.StartRoutine(Resumptions());
        // An object made in the late phase has missed its chance to start in that frame, so
        // Newcomer.FirstFrame appears early in the next one.
        probe.WhenLateFrame = self => new SceneObject(World, "Newcomer").Attach<Probe>();
        World.Step(0f);

        // Cleared so that the recorded frame does not make a second Newcomer.
        probe.WhenLateFrame = null;
        probe.WhenFrame = self =>
        {
            self.CallLater(nameof(Probe.Ping), 0f);
            World.Continuations.Schedule(self, 0, () => Journal.Add("continued"));
            doomed.Owner.Destroy();
            World.Scenes.Load("Next");
        };
        Journal.Clear();
        // 0.04 is two steps of 0.02, so the physics hook and its simulation system alternate
        // twice. The destruction and the load requested in the update both wait for the end of the
        // frame: first Doomed is swept, then the load removes Newcomer, while P stays because it
        // is kept across loads.
        World.Step(0.04f);

        Assert.Equal(
            new[]
            {
                "poll",
                "system NetworkResults",
                "Newcomer.FirstFrame",
                "P.Physics", "system PhysicsSimulation",
                "P.Physics", "system PhysicsSimulation",
                "system PointerEvents",
                "P.Frame",
                "system NavigationAgents",
                "P.Ping",
                "continued",
                "routine resumed",
                "system Tweens",
                "system Animators",
                "P.Late",
                "system CameraDirector",
                "system Effects",
                "system Audio",
                "render", "P.Gui",
                "end of frame",
                "Doomed.Disable", "Doomed.Destroyed",
                "system EndOfFrameCleanup",
                "Newcomer.Disable", "Newcomer.Destroyed",
                "load Next",
            },
            Journal.Take());
    }

    private static IEnumerator Resumptions()
    {
        yield return null;
        Journal.Add("routine resumed");
        yield return Wait.EndOfFrame;
        Journal.Add("end of frame");
    }
}
