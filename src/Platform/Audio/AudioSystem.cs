using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// The world's audio module: the playing emitters, the listeners and the output that mirrors them. Its step (after
/// the late updates) moves every playing emitter's clock, works out its gain and pan and pushes them to the output;
/// it allocates nothing. With no enabled listener every emitter is heard flat: no distance factor, stereo pan only.
/// </summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private readonly List<SoundEmitter> _playing = new();
    private readonly List<SoundListener> _listeners = new();

    internal AudioSystem(World world, IAudioOutput output)
    {
        _world = world;
        Output = output;
    }

    /// <summary>Where the sound goes: a device, nothing, or a recorder in tests.</summary>
    public IAudioOutput Output { get; }

    /// <summary>Emitters playing as of now, in the order they started.</summary>
    public int PlayingCount => _playing.Count;

    /// <summary>The listener heard through: the first enabled one on an active object, in activation order.</summary>
    public SoundListener? Listener
    {
        get
        {
            foreach (SoundListener listener in _listeners)
            {
                if (listener.IsActiveAndEnabled)
                {
                    return listener;
                }
            }

            return null;
        }
    }

    internal void AddListener(SoundListener listener) => _listeners.Add(listener);

    internal void RemoveListener(SoundListener listener) => _listeners.Remove(listener);

    internal void Track(SoundEmitter emitter)
    {
        if (!_playing.Contains(emitter))
        {
            _playing.Add(emitter);
        }
    }

    internal void Release(SoundEmitter emitter)
    {
        _playing.Remove(emitter);
        Output.Released(emitter);
    }

    /// <summary>One audio step: clocks, gains and pans, then the output's own per-frame work.</summary>
    internal void Step()
    {
        float delta = _world.Time.UnscaledDelta;
        int frame = _world.Time.FrameCount;
        SoundListener? listener = Listener;
        int kept = 0;
        for (int i = 0; i < _playing.Count; i++)
        {
            SoundEmitter emitter = _playing[i];
            if (!emitter.IsPlaying || !emitter.IsAlive)
            {
                continue;
            }

            bool wrapped = emitter.Advance(delta, frame);
            if (!emitter.IsPlaying)
            {
                continue;
            }

            _playing[kept++] = emitter;
            Mix(emitter, listener);
            if (wrapped)
            {
                Output.Wrapped(emitter);
            }

            Output.Mirror(emitter);
        }

        _playing.RemoveRange(kept, _playing.Count - kept);
        Output.Update();
    }

    internal void Mix(SoundEmitter emitter) => Mix(emitter, Listener);

    private static void Mix(SoundEmitter emitter, SoundListener? listener)
    {
        float gain = emitter.Volume * (emitter.Bus?.PathGain ?? 1f);
        if (listener is null)
        {
            emitter.EffectiveGain = gain;
            emitter.EffectivePan = emitter.StereoPan;
            return;
        }

        Transform ears = listener.Transform;
        Vector3 offset = emitter.Transform.Position - ears.Position;
        float rolloff = Spatial.Rolloff(emitter.Rolloff, emitter.MinDistance, emitter.MaxDistance, offset.Length());
        emitter.EffectiveGain = gain * Spatial.DistanceFactor(rolloff, emitter.SpatialBlend);
        emitter.EffectivePan = Spatial.Pan(emitter.StereoPan, emitter.SpatialBlend, ears.WorldToLocalDirection(offset));
    }
}
