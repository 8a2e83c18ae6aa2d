namespace Platform;

/// <summary>
/// Game time and real time as the frame loop sees them. Inside a physics-step hook <see cref="Delta"/> reads the fixed step.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Physics runs at 50 Hz.</summary>
    public const float DefaultFixedStep = 0.02f;

    /// <summary>A frame never advances game time by more than this, however long it took.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    /// <summary>
    /// Slack when a float time (a delay, a tween's length, a clip's end) is compared with time summed in double: 0.3 s
    /// must be reached by three 0.1 s frames although 0.3f is a little above three times 0.1f.
    /// </summary>
    internal const double DueTolerance = 1e-6;

    private readonly IRealClock _realClock;
    private double _lastRealSeconds;
    private float _fixedStep = DefaultFixedStep;
    private float _timeScale = 1f;

    internal FrameClock(IRealClock realClock)
    {
        _realClock = realClock;
        _lastRealSeconds = realClock.Seconds;
    }

    /// <summary>Game-time delta of this frame; the fixed step inside physics-step hooks.</summary>
    public float Delta => InPhysicsStep ? FixedStep : FrameDelta;

    /// <summary>Game-time delta of this frame, also inside physics steps.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Real time that passed since the previous frame, never scaled.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Game seconds since start-up.</summary>
    public float GameTime => (float)GameTimeExact;

    public double GameTimeExact { get; private set; }

    /// <summary>Real seconds since start-up, never scaled or paused.</summary>
    public float RealTime => (float)(_realClock.Seconds);

    public double RealTimeExact => _realClock.Seconds;

    /// <summary>Frames begun so far; the first frame is 1. Readable inside physics steps.</summary>
    public int FrameCount { get; private set; }

    public long PhysicsStepCount { get; internal set; }

    /// <summary>Fixed by the engine; only the engine's own tests change it.</summary>
    public float FixedStep
    {
        get => _fixedStep;
        internal set => _fixedStep = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive, finite number of seconds.");
    }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Scale of game time against the frame's delta; kept at 1 by this program.</summary>
    public float TimeScale
    {
        get => _timeScale;
        internal set => _timeScale = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
    }

    internal void BeginFrame(float requestedDelta)
    {
        FrameCount++;
        double real = _realClock.Seconds;
        UnscaledDelta = (float)Math.Max(0.0, real - _lastRealSeconds);
        _lastRealSeconds = real;
        float delta = Math.Clamp(requestedDelta, 0f, MaxFrameDelta) * TimeScale;
        FrameDelta = delta;
        GameTimeExact += delta;
    }
}
