using Platform.Animation;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// How an analogue button ramps: seconds from released to fully pressed and back, and the curves of value over ramp
/// position 0 … 1 used while pressed and while released. Copying replaces the keys of its own curves, which stay its
/// own objects.
/// </summary>
[Serializable]
public sealed class AnalogButtonParams
{
    public const string LOG_TAG = "[AnalogButtonParams] ";

    private readonly KeyframeCurve _downCurve = new();
    private readonly KeyframeCurve _upCurve = new();
    private float _downTime;
    private float _upTime;

    public float _pDownTime
    {
        get => _downTime;
        set => _downTime = value;
    }

    public float _pUpTime
    {
        get => _upTime;
        set => _upTime = value;
    }

    public KeyframeCurve _pDownCurve => _downCurve;

    public KeyframeCurve _pUpCurve => _upCurve;

    public void CopyFrom(AnalogButtonParams? src)
    {
        if (src is null)
        {
            Log.Warning(LOG_TAG + "CopyFrom: null source");
            return;
        }

        _downTime = src._downTime;
        _upTime = src._upTime;
        _downCurve.SetKeys(src._downCurve.CopyKeys());
        _upCurve.SetKeys(src._upCurve.CopyKeys());
    }
}
