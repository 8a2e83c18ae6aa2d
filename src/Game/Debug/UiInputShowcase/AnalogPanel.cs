using Platform;
using Platform.Maths;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>
/// Shows two opposite analogue buttons: each one's value fills its bar, their difference moves a marker along a
/// track, and four arrows light while the analogue d-pad reports each direction from the movement axes.
/// </summary>
public sealed class AnalogPanel : Component
{
    public static readonly ColorF ArrowOff = new(0.80f, 0.82f, 0.86f);
    public static readonly ColorF ArrowOn = new(0.99f, 0.78f, 0.22f);

    public AnalogButton? _left;
    public AnalogButton? _right;
    public UiRect? _leftFill;
    public UiRect? _rightFill;
    public UiRect? _marker;
    public float _markerTravel = 150f;

    /// <summary>Up, down, left, right.</summary>
    public UiImage[] _arrows = System.Array.Empty<UiImage>();

    private AnalogDpad? _dpad;
    private float _markerRestX;

    public AnalogDpad? _pDpad => _dpad;

    protected override void OnCreate()
    {
        base.OnCreate();
        _dpad = new AnalogDpad();
        _markerRestX = _marker?.AnchoredAt.X ?? 0f;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        _dpad!.OnUpdate();
        float left = _left?._pValue ?? 0f;
        float right = _right?._pValue ?? 0f;
        Fill(_leftFill, left);
        Fill(_rightFill, right);
        if (_marker is not null)
        {
            _marker.AnchoredAt = _marker.AnchoredAt with { X = _markerRestX + (right - left) * _markerTravel };
        }

        if (_arrows.Length == 4)
        {
            Light(_arrows[0], _dpad._pIsPressedUp);
            Light(_arrows[1], _dpad._pIsPressedDown);
            Light(_arrows[2], _dpad._pIsPressedLeft);
            Light(_arrows[3], _dpad._pIsPressedRight);
        }
    }

    /// <summary>A fill bar spans its track from the left anchor to the value.</summary>
    private static void Fill(UiRect? fill, float value)
    {
        if (fill is not null)
        {
            fill.AnchorHigh = fill.AnchorHigh with { X = Interp.Clamp01(value) };
        }
    }

    private static void Light(UiImage arrow, bool on) => arrow.Color = on ? ArrowOn : ArrowOff;
}
