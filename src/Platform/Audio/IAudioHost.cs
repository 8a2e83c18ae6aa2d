namespace Platform.Audio;

/// <summary>The world's host offers an output of its own (a window backend with a sound device).</summary>
public interface IAudioHost
{
    IAudioOutput AudioOutput { get; }
}
