using Platform.Diagnostics;

namespace Platform.Audio;

/// <summary>
/// Plays a clip from its object. Playback runs on the audio module's own clock: a play starts at position 0, the audio
/// step of the same frame leaves it there and every later step adds the frame's unscaled real delta times the pitch. A
/// one-shot stops in the step where it reaches the clip's end; a looping emitter wraps until stopped. Whether a device
/// exists changes nothing here; outputs only mirror this state. Values out of range are clamped (volume 0..1, pans
/// -1..1, blend 0..1, 0 &lt; min ≤ max distance); a pitch of 0 or less and non-finite values are refused with a warning.
/// </summary>
public sealed class SoundEmitter : Component
{
    private SoundClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _stereoPan;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private int _startedInFrame = -1;
    // Summed in double and compared with a slack, so a clip ends in the frame whose time reaches its end.
    private double _position;

    public SoundClip? Clip
    {
        get => _clip;
        set
        {
            if (IsPlaying)
            {
                Stop();
            }

            _clip = value;
        }
    }

    /// <summary>The bus the emitter plays into; none plays outside the mixer at the emitter's own volume.</summary>
    public MixerBus? Bus { get; set; }

    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Checked(value, nameof(Volume), _volume, 0f, 1f);
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning($"[SoundEmitter] Pitch {value} refused; it stays {_pitch}.", this);
                return;
            }

            _pitch = value;
        }
    }

    /// <summary>-1 (left) to +1 (right), for the 2D share of the sound.</summary>
    public float StereoPan
    {
        get => _stereoPan;
        set => _stereoPan = Checked(value, nameof(StereoPan), _stereoPan, -1f, 1f);
    }

    /// <summary>0 plays flat; 1 places the sound fully by distance and direction from the listener.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Checked(value, nameof(SpatialBlend), _spatialBlend, 0f, 1f);
    }

    public RolloffCurve Rolloff { get; set; } = RolloffCurve.Logarithmic;

    public float MinDistance
    {
        get => _minDistance;
        set
        {
            _minDistance = Checked(value, nameof(MinDistance), _minDistance, 1e-3f, float.MaxValue);
            _maxDistance = Math.Max(_maxDistance, _minDistance);
        }
    }

    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = Checked(value, nameof(MaxDistance), _maxDistance, _minDistance, float.MaxValue);
    }

    /// <summary>Stored for content; the mix does not use it.</summary>
    public float DopplerLevel { get; set; }

    /// <summary>Stored for content; the mix does not use it.</summary>
    public float Spread { get; set; }

    /// <summary>Stored for content; the mix does not use it.</summary>
    public float ReverbZoneMix { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip. Setting it while playing restarts the output there; 0 is the start.</summary>
    public float Position
    {
        get => (float)_position;
        set
        {
            float length = _clip?.Length ?? 0f;
            _position = float.IsFinite(value) ? Math.Clamp(value, 0f, length) : 0f;
            if (IsPlaying)
            {
                _startedInFrame = World.Time.FrameCount;
                World.Audio.Output.Started(this);
            }
        }
    }

    /// <summary>Volume × the bus path × the distance factor, as of the last audio step.</summary>
    public float EffectiveGain { get; internal set; }

    /// <summary>-1..1, as of the last audio step.</summary>
    public float EffectivePan { get; internal set; }

    /// <summary>Starts the clip from the beginning; without a clip nothing plays.</summary>
    public void Play()
    {
        AudioSystem audio = World.Audio;
        if (_clip is null)
        {
            Stop();
            return;
        }

        _position = 0f;
        _startedInFrame = World.Time.FrameCount;
        IsPlaying = true;
        audio.Mix(this);
        audio.Track(this);
        audio.Output.Started(this);
    }

    public void Stop()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        World.Audio.Output.Stopped(this);
    }

    /// <summary>Moves the clock on by one audio step; answers whether the emitter wrapped.</summary>
    internal bool Advance(float unscaledDelta, int frame)
    {
        if (frame == _startedInFrame)
        {
            return false;
        }

        float length = _clip!.Length;
        _position += (double)unscaledDelta * _pitch;
        if (_position < length - FrameClock.DueTolerance)
        {
            return false;
        }

        if (!Loop || length <= 0f)
        {
            _position = length;
            // Ended by itself: the output may let the tail ring out, so it is not told to stop.
            IsPlaying = false;
            return false;
        }

        _position = Math.Max(0.0, _position - length) % length;
        return true;
    }

    protected internal override void OnDisabled()
    {
        Stop();
        base.OnDisabled();
    }

    protected internal override void OnDestroyed()
    {
        IsPlaying = false;
        World.Audio.Release(this);
        base.OnDestroyed();
    }

    private float Checked(float value, string what, float old, float min, float max)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"[SoundEmitter] {what} {value} refused; it stays {old}.", this);
            return old;
        }

        return Math.Clamp(value, min, max);
    }
}
