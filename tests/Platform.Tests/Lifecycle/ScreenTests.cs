/*
 * Checks that Screen.Resized calls its handlers on a real change of size, logs one that throws and
 * goes on to the next, and that a world without a host reports its configured size.
 */
using Platform.Diagnostics;
using Platform.Tests.Support;

namespace Platform.Tests.Lifecycle;

public class ScreenTests : WorldTest
{
    [Fact]
    public void Resize_handlers_each_run_under_their_own_guard_and_one_added_inside_waits_for_the_next_resize()
    {
        var seen = new List<string>();
        void Late(int width, int height) => seen.Add($"late {width}x{height}");
        World.Screen.Resized += (_, _) => throw new InvalidOperationException("layout failed");
        World.Screen.Resized += (width, height) =>
        {
            seen.Add($"second {width}x{height}");
            // The count is 1 only after the first call, so Late is added once. Being added during
            // the 800x600 round, it first hears 1024x768.
            if (seen.Count == 1)
            {
                World.Screen.Resized += Late;
            }
        };

        World.Screen.SetSize(800, 600);
        // Setting the same size again raises nothing, which is why three calls leave only two
        // logged exceptions.
        World.Screen.SetSize(800, 600);
        World.Screen.SetSize(1024, 768);

        Assert.Equal(new[] { "second 800x600", "second 1024x768", "late 1024x768" }, seen);
        Assert.Equal(new[] { "InvalidOperationException: layout failed", "InvalidOperationException: layout failed" }, Logged.TextsAt(LogLevel.Exception));
        Assert.Equal((1024, 768), (World.Screen.Width, World.Screen.Height));
    }

    [Fact]
    public void A_headless_world_reports_its_configured_size()
    {
        var world = new World(new WorldOptions { ScreenWidth = 640, ScreenHeight = 480 }).MakeCurrent();

        Assert.Equal((640, 480), (world.Screen.Width, world.Screen.Height));
        Assert.EndsWith("/", world.Paths.PersistentData, StringComparison.Ordinal);
    }
}
