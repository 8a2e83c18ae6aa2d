namespace Platform.Audio;

/// <summary>
/// Keeps what was pushed to it, for tests: one voice per emitter with its clip, whether it still sounds, how often it
/// started and wrapped, and the gain, pitch and pan of the last step; and the clip name of every start, in order.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly Dictionary<SoundEmitter, Voice> _voices = new();
    private readonly List<string> _starts = new();

    public IReadOnlyCollection<Voice> Voices => _voices.Values;

    /// <summary>Clip names in the order they started.</summary>
    public IReadOnlyList<string> Starts => _starts;

    public int UpdateCount { get; private set; }

    public bool IsDisposed { get; private set; }

    public IEnumerable<Voice> Sounding => _voices.Values.Where(v => v.Sounding);

    public Voice? VoiceOf(SoundEmitter emitter) => _voices.GetValueOrDefault(emitter);

    public void Started(SoundEmitter emitter)
    {
        Voice voice = Get(emitter);
        voice.Clip = emitter.Clip;
        voice.Sounding = true;
        voice.Starts++;
        _starts.Add(emitter.Clip?.Name ?? "");
    }

    public void Stopped(SoundEmitter emitter) => Get(emitter).Sounding = false;

    public void Wrapped(SoundEmitter emitter) => Get(emitter).Wraps++;

    public void Released(SoundEmitter emitter) => _voices.Remove(emitter);

    public void Mirror(SoundEmitter emitter)
    {
        Voice voice = Get(emitter);
        voice.Gain = emitter.EffectiveGain;
        voice.Pan = emitter.EffectivePan;
        voice.Pitch = emitter.Pitch;
    }

    public void Update()
    {
        UpdateCount++;
        foreach (Voice voice in _voices.Values)
        {
            // A one-shot that reached its end rings out here without a stop.
            if (voice.Sounding && !voice.Emitter.IsPlaying)
            {
                voice.Sounding = false;
            }
        }
    }

    public void Dispose() => IsDisposed = true;

    private Voice Get(SoundEmitter emitter)
    {
        if (!_voices.TryGetValue(emitter, out Voice? voice))
        {
            _voices[emitter] = voice = new Voice(emitter);
        }

        return voice;
    }

    public sealed class Voice(SoundEmitter emitter)
    {
        public SoundEmitter Emitter { get; } = emitter;

        public SoundClip? Clip { get; internal set; }

        public bool Sounding { get; internal set; }

        public int Starts { get; internal set; }

        public int Wraps { get; internal set; }

        public float Gain { get; internal set; }

        public float Pitch { get; internal set; }

        public float Pan { get; internal set; }
    }
}
