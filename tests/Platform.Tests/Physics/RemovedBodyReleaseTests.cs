using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>
/// The physics world lives for the run and reuses its per-step buffers. A body taken out of it must not stay reachable
/// from them: through its object it would keep the rest of an unloaded scene in the heap.
/// </summary>
public class RemovedBodyReleaseTests : PhysicsScene
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Bodies_destroyed_while_touching_are_collectable_after_the_next_step(int kept)
    {
        Floor();
        List<WeakReference> removed = DropAndDestroyBoxes(4, kept);

        PhysicsSteps(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Empty(removed.Select(static w => w.Target).OfType<EngineObject>().Select(static o => o.ToString()));
    }

    // Its own frame, so that no local of the test keeps a removed body alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference> DropAndDestroyBoxes(int count, int kept)
    {
        var boxes = new List<RigidBody>();
        for (int i = 0; i < count; i++)
        {
            boxes.Add(BoxBody(new Vector3(i * 1.5f, 0.55f, 0f), name: "Box" + i));
        }

        // Landed and still awake: every box has its contacts with the floor in this step's solve.
        PhysicsSteps(10);
        Assert.All(boxes, static b => Assert.False(b.IsSleeping));

        var removed = new List<WeakReference>();
        foreach (RigidBody body in boxes.Skip(kept))
        {
            removed.Add(new WeakReference(body));
            removed.Add(new WeakReference(body.Owner));
            World.Destroy(body.Owner);
        }

        return removed;
    }
}
