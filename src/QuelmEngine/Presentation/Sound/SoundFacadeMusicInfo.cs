using Platform;
using Platform.Audio;
using Platform.Maths;

namespace QuelmEngine;

/// <summary>One music group: its id, its clips (listed, or loaded from resources by path) and the track settings.</summary>
public sealed class SoundFacadeMusicInfo
{
    public string musicGroupName = "";
    public SoundClip[]? audioClips = Array.Empty<SoundClip>();
    public string[]? resourceLoadedAudioClips = Array.Empty<string>();
    public float volume = 1f;
    public float pan;

    /// <summary>A random listed clip; else a random resource path, loaded, when it holds a clip; else none.</summary>
    public SoundClip? GetClip()
    {
        if (audioClips is { Length: > 0 } clips)
        {
            return clips[RandomSource.Shared.Next(clips.Length)];
        }

        if (resourceLoadedAudioClips is { Length: > 0 } paths)
        {
            return World.Current.Resources.Load<SoundClip>(paths[RandomSource.Shared.Next(paths.Length)]);
        }

        return null;
    }
}
