using Platform;
using Platform.Audio;

namespace Game;

/// <summary>
/// A window for a scripted run: each poll reads the window as usual, then puts the scripted cleaner's last pointer back
/// over the window's own mouse, so the cleaner walks and clicks in a window as it does headless.
/// </summary>
public sealed class ScriptedPointerHost : IFrameHost, IAudioHost
{
    private readonly IFrameHost _window;

    public ScriptedPointerHost(IFrameHost window, IAudioOutput audio)
    {
        _window = window;
        AudioOutput = audio;
    }

    public IAudioOutput AudioOutput { get; }

    /// <summary>The cleaner whose pointer wins; none leaves the window's mouse.</summary>
    public ScriptedCleaner? Cleaner { get; set; }

    public void Poll(World world)
    {
        _window.Poll(world);
        Cleaner?.FeedAgain();
    }

    public void Render(World world, Action guiPass) => _window.Render(world, guiPass);
}
