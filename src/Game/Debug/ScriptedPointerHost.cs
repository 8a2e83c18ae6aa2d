using System.Numerics;
using Platform;
using Platform.Audio;

namespace Game;

/// <summary>
/// A window for a scripted run: each poll reads the window as usual, then puts the script's pointer back over the
/// window's own mouse, so a scripted cleaner given <see cref="SetPointer"/> walks and clicks in a window as it does
/// headless. Until the script first feeds it, the window's mouse stands.
/// </summary>
public sealed class ScriptedPointerHost : IFrameHost, IAudioHost
{
    private readonly IFrameHost _window;
    private (Vector2 At, bool Held)? _pointer;

    public ScriptedPointerHost(IFrameHost window, IAudioOutput audio)
    {
        _window = window;
        AudioOutput = audio;
    }

    public IAudioOutput AudioOutput { get; }

    /// <summary>The script's mouse (bottom-left origin), in place from the next poll on.</summary>
    public void SetPointer(Vector2 at, bool held) => _pointer = (at, held);

    public void Poll(World world)
    {
        _window.Poll(world);
        if (_pointer is { } pointer)
        {
            world.Input.SetPointer(pointer.At, pointer.Held);
        }
    }

    public void Render(World world, Action guiPass) => _window.Render(world, guiPass);

    // The window polls its events here while paused; without it a minimised window would never be seen coming back.
    public void Idle(World world) => _window.Idle(world);
}
