using System.Diagnostics;
using Platform;
using Platform.Audio;

namespace App.Bench;

/// <summary>
/// Stands in for the window around a benchmarked world and adds up the time its polls and draws take, so that the
/// rest of each frame (the game logic) can be told apart from the drawing.
/// </summary>
internal sealed class TimedFrameHost : IFrameHost, IAudioHost
{
    private readonly IFrameHost _window;

    public TimedFrameHost(IFrameHost window, IAudioOutput audio)
    {
        _window = window;
        AudioOutput = audio;
    }

    public IAudioOutput AudioOutput { get; }

    /// <summary>Stopwatch ticks spent polling and drawing since the last reset.</summary>
    public long WindowTicks { get; set; }

    public void Poll(World world)
    {
        long start = Stopwatch.GetTimestamp();
        _window.Poll(world);
        WindowTicks += Stopwatch.GetTimestamp() - start;
    }

    public void Render(World world, Action guiPass)
    {
        long start = Stopwatch.GetTimestamp();
        _window.Render(world, guiPass);
        WindowTicks += Stopwatch.GetTimestamp() - start;
    }

    // The window polls its events here while paused; without it a minimised window would never be seen coming back.
    public void Idle(World world) => _window.Idle(world);
}
