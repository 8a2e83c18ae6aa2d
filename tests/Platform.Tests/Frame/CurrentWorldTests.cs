/*
 * Checks which world new scene objects join when none is named, and which thread's log entries are
 * delivered directly. The current world is state shared beyond a single test, so each test starts
 * with its own bound world and Dispose binds that world again after a test has bound another or
 * cleared the binding.
 */
using Platform.Diagnostics;

namespace Platform.Tests.Frame;

public class CurrentWorldTests : IDisposable
{
    /// <summary>
    /// MakeCurrent returns the world it was called on, which lets creation and binding share one
    /// expression.
    /// </summary>
    private readonly World _bound = new World().MakeCurrent();

    public void Dispose()
    {
        _bound.MakeCurrent();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void Making_another_world_leaves_the_current_one_bound()
    {
        var other = new World();
        var placed = new SceneObject("Placed");

        Assert.Same(_bound, World.Current);
        Assert.Same(_bound, placed.World);
        Assert.Same(other, other.MakeCurrent());
        Assert.Same(other, new SceneObject("Later").World);
    }

    [Fact]
    public void Reading_the_current_world_before_any_is_made_current_names_the_call_that_binds_one()
    {
        // Clears the binding made by the field initialiser. Creating a world afterwards does not
        // bind it, so the object made without a world has none to join and throws.
        World.ForgetCurrent();
        var unbound = new World();

        var error = Assert.Throws<InvalidOperationException>(() => new SceneObject("Orphan"));
        Assert.Contains("World.MakeCurrent()", error.Message, StringComparison.Ordinal);
        Assert.False(World.HasCurrent);

        // The world itself still runs headless.
        new SceneObject(unbound, "Own");
        unbound.Step(0.1f);
        Assert.Equal(1, unbound.Time.FrameCount);
    }

    [Fact]
    public void The_thread_that_makes_a_world_current_is_the_one_whose_entries_reach_the_sinks_at_once()
    {
        // Entries an earlier test left queued from another thread would land in this capture.
        Log.DrainQueued();
        using CaptureLog log = Log.Capture();
        var elsewhere = new Thread(() => new World().MakeCurrent());
        elsewhere.Start();
        // Waits until the other thread has made its world current; before that, the test thread's
        // entries could still be delivered directly.
        elsewhere.Join();
        try
        {
            Log.Info("queued on the test thread");
            Assert.Empty(log.Texts);
        }
        finally
        {
            // Makes the test thread the bound one again even when the assertion fails, so later
            // tests do not inherit a binding to a finished thread.
            _bound.MakeCurrent();
        }

        // The entry was queued, not lost: draining delivers it to the capture, which was empty
        // until now.
        Log.DrainQueued();
        Assert.Equal(new[] { "queued on the test thread" }, log.Texts);
    }
}
