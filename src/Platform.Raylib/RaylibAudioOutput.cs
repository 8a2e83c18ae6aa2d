using Platform.Audio;
using Platform.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Plays the audio module's emitters through raylib's device. A short clip is loaded once as a sound and each emitter
/// plays it through an alias of its own, so one clip sounds on many voices; a long clip plays through a music stream
/// per emitter, made from a WAV image that stays in native memory until the stream is unloaded. raylib sounds do not
/// loop or seek, so a short sound always starts from its beginning and a looping one restarts when the module's clock
/// wraps. Aliases and streams are freed when their emitter goes, sounds at disposal, then the device closes.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private readonly Dictionary<SoundClip, Sound> _sounds = new();
    private readonly Dictionary<SoundEmitter, Voice> _voices = new();
    private bool _disposed;

    private RaylibAudioOutput()
    {
    }

    /// <summary>Opens the device; test seam: answers whether it is ready.</summary>
    internal static Func<bool> OpenDevice { get; set; } = static () =>
    {
        InitAudioDevice();
        return IsAudioDeviceReady();
    };

    /// <summary>The raylib output when the device opens; otherwise one warning and silence (the module's clock still runs).</summary>
    public static IAudioOutput Open()
    {
        if (OpenDevice())
        {
            return new RaylibAudioOutput();
        }

        Log.Warning("[Audio] No sound device could be opened; the game runs silent.");
        return new NullAudioOutput();
    }

    public void Started(SoundEmitter emitter)
    {
        if (VoiceFor(emitter) is not { } voice)
        {
            return;
        }

        // Gain and pan go first: the device thread may mix the first buffer before the next call returns.
        Mirror(emitter);
        if (voice.IsStream)
        {
            StopMusicStream(voice.Music);
            voice.Music.Looping = emitter.Loop;
            PlayMusicStream(voice.Music);
            if (emitter.Position > 0f)
            {
                SeekMusicStream(voice.Music, emitter.Position);
            }
        }
        else
        {
            StopSound(voice.Alias);
            PlaySound(voice.Alias);
        }
    }

    public void Stopped(SoundEmitter emitter)
    {
        if (!_voices.TryGetValue(emitter, out Voice? voice))
        {
            return;
        }

        if (voice.IsStream)
        {
            StopMusicStream(voice.Music);
        }
        else
        {
            StopSound(voice.Alias);
        }
    }

    public void Wrapped(SoundEmitter emitter)
    {
        // Streams loop by themselves; a sound has to be started again.
        if (_voices.TryGetValue(emitter, out Voice? voice) && !voice.IsStream)
        {
            PlaySound(voice.Alias);
        }
    }

    public void Released(SoundEmitter emitter)
    {
        if (_voices.Remove(emitter, out Voice? voice))
        {
            Free(voice);
        }
    }

    public void Mirror(SoundEmitter emitter)
    {
        if (!_voices.TryGetValue(emitter, out Voice? voice))
        {
            return;
        }

        float pan = AudioPan.ToRaylib(emitter.EffectivePan);
        if (voice.IsStream)
        {
            SetMusicVolume(voice.Music, emitter.EffectiveGain);
            SetMusicPitch(voice.Music, emitter.Pitch);
            SetMusicPan(voice.Music, pan);
        }
        else
        {
            SetSoundVolume(voice.Alias, emitter.EffectiveGain);
            SetSoundPitch(voice.Alias, emitter.Pitch);
            SetSoundPan(voice.Alias, pan);
        }
    }

    public void Update()
    {
        // A stream not fed every frame stutters, then stops.
        foreach (Voice voice in _voices.Values)
        {
            if (voice.IsStream)
            {
                UpdateMusicStream(voice.Music);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (Voice voice in _voices.Values)
        {
            Free(voice);
        }

        _voices.Clear();
        foreach (Sound sound in _sounds.Values)
        {
            UnloadSound(sound);
        }

        _sounds.Clear();
        CloseAudioDevice();
    }

    /// <summary>The emitter's voice for its current clip, made (or remade for a new clip) on demand; none for an unplayable clip.</summary>
    private Voice? VoiceFor(SoundEmitter emitter)
    {
        SoundClip? clip = emitter.Clip;
        if (clip is null)
        {
            return null;
        }

        if (_voices.TryGetValue(emitter, out Voice? voice))
        {
            if (ReferenceEquals(voice.Clip, clip))
            {
                return voice;
            }

            _voices.Remove(emitter);
            Free(voice);
        }

        voice = clip.Loading == ClipLoading.Streaming ? LoadStream(clip) : LoadAlias(clip);
        if (voice is not null)
        {
            _voices[emitter] = voice;
        }

        return voice;
    }

    private Voice? LoadAlias(SoundClip clip)
    {
        if (!_sounds.TryGetValue(clip, out Sound sound))
        {
            using AudioWave pcm = AudioWave.Pcm(clip);
            var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = pcm.Data };
            sound = LoadSoundFromWave(wave);
            if (!IsSoundValid(sound))
            {
                Log.Warning($"[Audio] \"{clip.Name}\" could not be loaded as a sound; it plays silent.");
            }

            _sounds[clip] = sound;
        }

        return IsSoundValid(sound) ? new Voice(clip) { Alias = LoadSoundAlias(sound) } : null;
    }

    private static Voice? LoadStream(SoundClip clip)
    {
        AudioWave image = AudioWave.File(clip);
        byte* fileType = stackalloc byte[] { (byte)'.', (byte)'w', (byte)'a', (byte)'v', 0 };
        Music music = LoadMusicStreamFromMemory((sbyte*)fileType, image.Data, image.Size);
        if (!IsMusicValid(music) || music.FrameCount == 0)
        {
            UnloadMusicStream(music);
            image.Dispose();
            Log.Warning($"[Audio] \"{clip.Name}\" could not be opened as a stream; it plays silent.");
            return null;
        }

        return new Voice(clip) { IsStream = true, Music = music, Image = image };
    }

    private static void Free(Voice voice)
    {
        if (voice.IsStream)
        {
            // The decoder reads the image until the stream is gone, so the image goes second.
            UnloadMusicStream(voice.Music);
            voice.Image?.Dispose();
        }
        else
        {
            UnloadSoundAlias(voice.Alias);
        }
    }

    private sealed class Voice(SoundClip clip)
    {
        public SoundClip Clip { get; } = clip;

        public bool IsStream { get; init; }

        public Sound Alias;

        public Music Music;

        public AudioWave? Image { get; init; }
    }
}
