using Platform;

namespace QuelmEngine;

/// <summary>
/// Frames per second over a fixed period of unscaled real time: the frames counted divided by the nominal period, not
/// by the time that really passed.
/// </summary>
public sealed class FrameRateTracker
{
    public const string LOG_TAG = "[FrameRateTracker] ";
    public const float MEASURE_PERIOD_DEFAULT = 0.5f;

    private readonly float _measurePeriod;
    private int _frameCounter;
    private float _nextMeasureTime;
    private float _currentFps;

    public FrameRateTracker() : this(MEASURE_PERIOD_DEFAULT)
    {
    }

    /// <summary>A period of 0 or less measures over the default period.</summary>
    public FrameRateTracker(float measurePeriod)
    {
        _measurePeriod = measurePeriod > 0f ? measurePeriod : MEASURE_PERIOD_DEFAULT;
    }

    public float _pCurrentFps => _currentFps;

    public void Reset()
    {
        _frameCounter = 0;
        _currentFps = 0f;
        _nextMeasureTime = World.Current.Time.RealTime + _measurePeriod;
    }

    /// <summary>Once per frame.</summary>
    public void Update()
    {
        _frameCounter++;
        float now = World.Current.Time.RealTime;
        if (now > _nextMeasureTime)
        {
            _currentFps = _frameCounter / _measurePeriod;
            _frameCounter = 0;
            _nextMeasureTime = now + _measurePeriod;
        }
    }
}
