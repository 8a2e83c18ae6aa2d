/*
 * Sends real X events to a raylib window and checks what the world makes of them. XServerDriver is
 * the second connection: it moves the pointer, clicks, finds the window by its title and changes
 * its iconic state, while the test steps the world between those calls. Both tests are skipped
 * without a display or the X test extension. The pause test also runs a timer on another thread,
 * which shares a stall flag and the time of the last frame with the stepping loop.
 */
using System.Numerics;
using App.Startup;
using Game;
using Platform;
using Platform.Diagnostics;
using Platform.Lifecycle;
using Platform.Raylib;
using Platform.UI;
using QuelmEngine;

using static App.Tests.Support.Frames;

namespace App.Tests.Input;

/// <summary>
/// The real window under a virtual display, driven from a second X connection as a user and a window manager would:
/// a click whose press and release come together still clicks, and a window the manager marks iconic pauses the App,
/// which saves.
/// </summary>
public sealed class WindowEventTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 180;

    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "quelm-window-events-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        FrameworkStatics.ResetAll();
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    [SkippableFact]
    public void A_press_and_release_with_no_gap_clicks_a_button_once()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using XServerDriver? x = XServerDriver.TryOpen();
        Skip.If(x is null, "no X test extension");
        using var host = new RaylibHost("no-gap click", Width, Height);
        var world = new World(new WorldOptions { Host = host, ScreenWidth = Width, ScreenHeight = Height }).MakeCurrent();
        var canvasObject = new SceneObject(world, "Canvas");
        canvasObject.Attach<UiRect>();
        canvasObject.Attach<UiCanvas>();
        int clicks = 0;
        UiImage.Create("Face", canvasObject.Transform).Owner.Attach<UiButton>().AddClickHandler(() => clicks++);

        // The pointer is placed in desktop coordinates, so the window's corner is added to (160,
        // 90), the middle of the window.
        Vector2 at = Raylib_cs.Raylib.GetWindowPosition();
        x!.MovePointer((int)at.X + Width / 2, (int)at.Y + Height / 2);
        // These steps let the window take in the pointer's move before the press arrives.
        Step(world, 5);
        // No step runs between press and release, so the next frame meets both at once. Reading
        // only the button's state at that frame would find it up and miss the click.
        x.ClickWithNoGap();
        Step(world, 5);
        world.Shutdown();

        // Zero would mean a lost click, two a click counted twice.
        Assert.Equal(1, clicks);
    }

    [SkippableFact]
    public void A_window_the_manager_marks_iconic_pauses_and_the_preferences_reach_the_disk()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using XServerDriver? x = XServerDriver.TryOpen();
        Skip.If(x is null, "no X test extension");
        using CaptureLog log = Log.Capture();
        using var host = new RaylibHost("iconic window", Width, Height);
        // The real window's host is passed although the options say headless, because the pause
        // has to come from that window's state.
        World world = AppComposition.CreateWorld(new AppOptions { Headless = true }, host, new AppPaths(_dataFolder)).MakeCurrent();
        world.Boot();
        InitialisationFacade facade = world.FindFirst<InitialisationFacade>()!;
        // Start-up gets at most 200 steps, and the loop ends early once the facade reports that it
        // has finished.
        for (int i = 0; i < 200 && !facade._pHasFinished; i++)
        {
            world.Step(Delta);
        }

        // Start-up writes the file once already; only the pause may write it again.
        string preferences = Path.Combine(_dataFolder, AppComposition.PreferencesFileName);
        File.Delete(preferences);
        // The title must be the one given to the host above, as the window is looked up by it.
        IntPtr window = x!.FindWindow("iconic window");
        Assert.NotEqual(IntPtr.Zero, window);

        // Were the frame loop to wait for events while iconic, the watchdog restores the window to wake it.
        x.SetIconic(window, true);
        bool stalled = false;
        long lastFrame = Environment.TickCount64;
        // The timer fires every 500 ms on a pool thread, so it keeps running even while a step
        // blocks the test's thread.
        using var watchdog = new Timer(_ =>
        {
            // More than 3 seconds without a finished step counts as a stall. The callback then
            // opens its own connection and does not share the one the test's thread is using.
            if (Environment.TickCount64 - Interlocked.Read(ref lastFrame) > 3000 && !stalled)
            {
                stalled = true;
                using XServerDriver? rescue = XServerDriver.TryOpen();
                rescue?.SetIconic(window, false);
            }
        }, null, 500, 500);
        for (int i = 0; i < 30 && !world.Lifecycle.IsPaused; i++)
        {
            world.Step(Delta);
            // The time is stored after the step returns, so a step that never returns leaves it
            // old for the watchdog to notice.
            Interlocked.Exchange(ref lastFrame, Environment.TickCount64);
        }

        // Checked before the pause, since a rescue restores the window and would blur the cause of
        // a failure.
        Assert.False(stalled, "the frame loop stopped while the window was iconic");
        Assert.True(world.Lifecycle.IsPaused, "no pause while iconic");
        // The file was deleted before the window went iconic, so its presence shows a new write.
        Assert.True(File.Exists(preferences), "the pause did not save");

        x.SetIconic(window, false);
        // The pause must also end by itself once the window is restored, within 30 steps.
        for (int i = 0; i < 30 && world.Lifecycle.IsPaused; i++)
        {
            world.Step(Delta);
        }

        Assert.False(world.Lifecycle.IsPaused, "still paused after the restore");
        world.Shutdown();
    }

}
