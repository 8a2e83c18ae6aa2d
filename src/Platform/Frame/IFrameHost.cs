namespace Platform;

/// <summary>What stands around the world each frame: the window backend, or nothing when headless.</summary>
public interface IFrameHost
{
    /// <summary>Reads window, input and lifecycle state into the world (frame step 1).</summary>
    void Poll(World world);

    /// <summary>Draws the world, then runs the immediate-GUI pass inside the same frame (frame step 11).</summary>
    void Render(World world, Action guiPass);

    /// <summary>
    /// In place of a frame while the app is paused: nothing is stepped or drawn, so the host keeps the window's events
    /// coming and waits about a frame's time rather than spin.
    /// </summary>
    void Idle(World world)
    {
    }
}

/// <summary>No window: nothing to poll, nothing to draw (a plan only when asked); the GUI pass still runs so its hooks behave the same.</summary>
public sealed class HeadlessHost : IFrameHost
{
    public void Poll(World world)
    {
    }

    public void Render(World world, Action guiPass)
    {
        world.PlanHeadlessFrame();
        guiPass();
    }
}
