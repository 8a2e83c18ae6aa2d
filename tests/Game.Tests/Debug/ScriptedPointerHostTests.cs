using System.Numerics;
using Platform;
using Platform.Audio;

namespace Game.Tests.Debug;

public sealed class ScriptedPointerHostTests
{
    // A window polls its own mouse into the world every frame; a scripted run that fed the pointer before the step saw
    // it written over, so in a window its cleaner never walked and its clicks never landed.
    [Fact]
    public void A_scripted_press_and_click_land_through_a_window_that_feeds_its_own_mouse()
    {
        var host = new ScriptedPointerHost(new ParkedMouseWindow(), new NullAudioOutput());
        World world = new World(new WorldOptions { Host = host, ScreenWidth = 800, ScreenHeight = 600 }).MakeCurrent();
        try
        {
            var cleaner = new ScriptedCleaner(world, host.SetPointer);

            cleaner.Drive();
            world.Step(1f / 60f);
            Assert.Equal(cleaner.PressPoint, world.Input.PointerPosition);
            Assert.True(world.Input.IsPointerHeld);

            cleaner.Release();
            world.Step(1f / 60f);
            Assert.False(world.Input.IsPointerHeld);
        }
        finally
        {
            world.Shutdown();
        }
    }

    private sealed class ParkedMouseWindow : IFrameHost
    {
        public void Poll(World world) => world.Input.SetPointer(Vector2.Zero, false);

        public void Render(World world, Action guiPass) => guiPass();
    }
}
