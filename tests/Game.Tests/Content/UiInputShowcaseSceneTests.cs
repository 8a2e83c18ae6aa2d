/*
 * Runs the input showcase scene for 600 frames, ten seconds at 60 a second, and judges its driver
 * by the log it leaves. The world is put together by hand: the object with the router switch and
 * input module exists before the scene loads. The captured lines must match the six expected ones
 * exactly and in order, after which the input state must be back at rest.
 */
using Platform;
using Platform.Diagnostics;
using Platform.Input;
using Platform.UI;
using QuelmEngine;

namespace Game.Tests.Content;

public sealed class UiInputShowcaseSceneTests : IDisposable
{
    /// <summary>
    /// Framework statics outlive a test, so they are reset before and after each one.
    /// </summary>
    public UiInputShowcaseSceneTests() => FrameworkStatics.ResetAll();

    public void Dispose() => FrameworkStatics.ResetAll();

    [Fact]
    public void The_driver_plays_every_step_once_in_order_through_the_real_pointer_path_and_logs_no_fault()
    {
        using CaptureLog log = Log.Capture();
        var world = new World(new WorldOptions { ScreenWidth = 1280, ScreenHeight = 720 }).MakeCurrent();
        // The start-up scene's event-system object, as the App has it.
        var uiInput = new SceneObject(world, "UiInput");
        PointerRouterSwitch routerSwitch = uiInput.Attach<PointerRouterSwitch>();
        uiInput.Attach<OverridableInputModule>();
        world.Scenes.Catalog.Register(UiInputShowcaseScene.Name, UiInputShowcaseScene.Build);
        world.Scenes.Load(UiInputShowcaseScene.Name);
        UiInputShowcaseDriver driver = world.FindFirst<UiInputShowcaseDriver>()!;
        bool sawBlocked = false;

        for (int frame = 0; frame < 600; frame++)
        {
            world.Step(1f / 60f);
            // Sampled on each frame because the block is lifted again before the end, when the
            // switch must read enabled.
            sawBlocked |= !routerSwitch.Enabled;
        }

        Assert.Equal(
            new[]
            {
                "1/6 Blocked by \"Block A\" and unblocked",
                "2/6 Taps: 1 counted, covered True",
                "3/6 Analogue holds",
                "4/6 Focus: Tile 8, popup Close, back on Tile 1",
                "5/6 Long list from row 500",
                "6/6 Entries: 5 added, 0 after clearing",
            },
            log.Texts.Where(t => t.StartsWith(UiInputShowcaseDriver.LOG_TAG)).Select(t => t[UiInputShowcaseDriver.LOG_TAG.Length..]));
        Assert.True(driver._pIsDone);
        Assert.True(sawBlocked);
        Assert.True(routerSwitch.Enabled);
        Assert.Equal(0f, world.Input.Axis(InputState.HorizontalAxis));
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Warning or LogLevel.Error or LogLevel.Exception);
        world.Shutdown();
    }
}
