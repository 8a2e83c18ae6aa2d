using Platform.Audio;
using Platform.Maths;

namespace QuelmEngine;

/// <summary>One effect group as the designer lists it on the sound service: its id, its clips and the voice settings.</summary>
public sealed class SoundFacadeSoundEffectInfo
{
    public string soundGroupName = "";
    public SoundClip[]? audioClips = Array.Empty<SoundClip>();
    public MixerBus? mixer;
    public int poolPriority;
    public float volume = 1f;
    public float pitch = 1f;
    public float pan;
    public float space;
    public float reverbZoneMix = 1f;
    public float dopplerLevel;
    public RolloffCurve rolloffMode = RolloffCurve.Logarithmic;
    public float minDistance = 1f;
    public float spread;
    public float maxDistance = 500f;

    /// <summary>A uniformly random clip of the group, or none when it has none.</summary>
    public SoundClip? GetClip() =>
        audioClips is { Length: > 0 } clips ? clips[RandomSource.Shared.Next(clips.Length)] : null;

    /// <summary>Puts the group's voice settings on a source before it starts.</summary>
    internal void ApplyTo(SoundEmitter source)
    {
        source.Volume = volume;
        source.StereoPan = pan;
        source.SpatialBlend = space;
        source.DopplerLevel = dopplerLevel;
        source.Spread = spread;
        source.ReverbZoneMix = reverbZoneMix;
        source.Rolloff = rolloffMode;
        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
        source.Pitch = pitch;
    }
}
