/*
 * Runs one frame on a host whose Poll and Render both throw, and checks that the frame goes on
 * regardless. Each exception is logged in the order raised, and the end-of-frame sweep still
 * removes destroyed objects.
 */
using Platform.Diagnostics;
using Platform.Tests.Support;

namespace Platform.Tests.Frame;

public class HostFailureTests : WorldTest
{
    private sealed class BrokenDrawing : IFrameHost
    {
        public void Poll(World world) => throw new InvalidOperationException("poll broke");

        public void Render(World world, Action guiPass) => throw new InvalidOperationException("drawing broke");
    }

    public HostFailureTests() : base(new WorldOptions { Host = new BrokenDrawing() })
    {
    }

    [Fact]
    public void A_backend_that_throws_is_logged_and_the_frame_still_ends_with_its_sweep()
    {
        var doomed = new SceneObject(World, "Doomed") { Tag = "Doomed" };
        FrameProbe probe = Make<FrameProbe>("Destroyer");
        // The destruction is asked for between the failed poll and the failed drawing, so it also
        // shows that the update ran after the first exception.
        probe.WhenFrame = _ => doomed.Destroy();

        World.Step(Frame60);

        // Tag counts see a pending object until the end-of-frame sweep, so zero proves the sweep ran.
        Assert.Equal(0, World.CountWithTag("Doomed"));
        Assert.Equal(new[] { "InvalidOperationException: poll broke", "InvalidOperationException: drawing broke" }, Logged.TextsAt(LogLevel.Exception));
    }
}
