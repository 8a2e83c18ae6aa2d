using App.Bench;
using Game;
using Platform;
using Platform.Audio;

namespace App.Tests.Startup;

/// <summary>
/// The hosts that wrap a window for scripted runs and benchmarks: while the app is paused, the wrapped window still
/// gets its idle call, which is where it polls its events, or a minimised window would never be seen coming back.
/// </summary>
public sealed class WrappedWindowTests
{
    [Fact]
    public void A_paused_app_idles_the_window_inside_every_wrapper()
    {
        var wrappers = new (string Name, Func<IFrameHost, IFrameHost> Wrap)[]
        {
            ("scripted pointer", static window => new ScriptedPointerHost(window, new NullAudioOutput())),
            ("timed", static window => new TimedFrameHost(window, new NullAudioOutput())),
        };

        foreach ((string name, Func<IFrameHost, IFrameHost> wrap) in wrappers)
        {
            var window = new MinimisableWindow();
            World world = new World(new WorldOptions { Host = wrap(window) }).MakeCurrent();
            try
            {
                world.Step(1f / 60f);
                window.Minimised = true;
                for (int i = 0; i < 5; i++)
                {
                    world.Step(1f / 60f);
                }

                Assert.True(world.Lifecycle.IsPaused, name + ": the app did not pause");
                Assert.True(window.Idles > 0, name + ": the window was never idled while paused");
            }
            finally
            {
                world.Shutdown();
            }
        }
    }

    private sealed class MinimisableWindow : IFrameHost
    {
        public bool Minimised { get; set; }

        public int Idles { get; private set; }

        public void Poll(World world) => world.Lifecycle.ReportWindow(Minimised, focused: true);

        public void Render(World world, Action guiPass) => guiPass();

        public void Idle(World world) => Idles++;
    }
}
