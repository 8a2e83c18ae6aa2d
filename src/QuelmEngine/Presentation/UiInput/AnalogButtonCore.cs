namespace QuelmEngine;

/// <summary>
/// An on/off press turned into a ramp position that moves toward 1 over the down time while pressed and toward 0 over
/// the up time while released; a time of 0 or less jumps straight to the end. The value is the pressed or released
/// curve at that position (0 for an empty curve).
/// </summary>
public sealed class AnalogButtonCore
{
    public const string LOG_TAG = "[AnalogButtonCore] ";

    private readonly AnalogButtonParams _params = new();
    private bool _buttonDown;
    private float _currTime;

    public float _pValue => (_buttonDown ? _params._pDownCurve : _params._pUpCurve).Evaluate(_currTime);

    /// <summary>The ramp position, 0 … 1.</summary>
    internal float _pCurrTime => _currTime;

    public void SetParams(AnalogButtonParams? newParams) => _params.CopyFrom(newParams);

    public void SetFullyUp()
    {
        _buttonDown = false;
        _currTime = 0f;
    }

    public void Update(bool buttonDown, float dt)
    {
        _buttonDown = buttonDown;
        if (buttonDown)
        {
            _currTime = _params._pDownTime > 0f ? MathF.Min(1f, _currTime + dt / _params._pDownTime) : 1f;
        }
        else
        {
            _currTime = _params._pUpTime > 0f ? MathF.Max(0f, _currTime - dt / _params._pUpTime) : 0f;
        }
    }
}
