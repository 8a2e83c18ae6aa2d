/*
 * Keeps a current and a previous flag for each direction and derives the pressed, just-pressed and
 * just-released properties from that pair. OnUpdate alone moves this state: it shifts current to
 * previous, reads both axes, sets the four new flags and hands each direction's edges to
 * RaiseEdges. An edge property therefore holds from one OnUpdate call to the next, so a second
 * call in the same frame would already clear it.
 */
using Platform;
using Platform.Diagnostics;
using Platform.Input;

namespace QuelmEngine;

/// <summary>
/// Turns two named input axes into four d-pad buttons: a direction is pressed while its axis is at or beyond the
/// threshold. Its owner calls <see cref="OnUpdate"/> once a frame; the edge events follow in the order up, down, left,
/// right, each handler under its own guard. An axis name the input does not know reads 0 and is warned about once.
/// </summary>
public sealed class AnalogDpad
{
    public const string LOG_TAG = "[AnalogDpad] ";
    public const string HORZ_AXIS_DEFAULT = InputState.HorizontalAxis;
    public const string VERT_AXIS_DEFAULT = InputState.VerticalAxis;
    /// <summary>
    /// The limit is inclusive and serves both press and release: with 0.9, an axis at 0.9 is
    /// pressed and one at 0.85 is not.
    /// </summary>
    public const float PRESS_VALUE_THRESHOLD_DEFAULT = 0.9f;

    private readonly string _horzAxis;
    private readonly string _vertAxis;
    private readonly float _pressValueThreshold;
    private bool _isPressedUp;
    private bool _isPressedDown;
    private bool _isPressedLeft;
    private bool _isPressedRight;
    private bool _wasPressedUp;
    private bool _wasPressedDown;
    private bool _wasPressedLeft;
    private bool _wasPressedRight;
    private bool _isNamesChecked;

    public AnalogDpad(string horzAxis = HORZ_AXIS_DEFAULT, string vertAxis = VERT_AXIS_DEFAULT, float pressValueThreshold = PRESS_VALUE_THRESHOLD_DEFAULT)
    {
        _horzAxis = horzAxis;
        _vertAxis = vertAxis;
        _pressValueThreshold = pressValueThreshold;
    }

    public event Action? _pOnJustPressedUp;

    public event Action? _pOnJustReleasedUp;

    public event Action? _pOnJustPressedDown;

    public event Action? _pOnJustReleasedDown;

    public event Action? _pOnJustPressedLeft;

    public event Action? _pOnJustReleasedLeft;

    public event Action? _pOnJustPressedRight;

    public event Action? _pOnJustReleasedRight;

    public bool _pIsPressedUp => _isPressedUp;

    public bool _pIsPressedDown => _isPressedDown;

    public bool _pIsPressedLeft => _isPressedLeft;

    public bool _pIsPressedRight => _isPressedRight;

    public bool _pIsJustPressedUp => _isPressedUp && !_wasPressedUp;

    public bool _pIsJustPressedDown => _isPressedDown && !_wasPressedDown;

    public bool _pIsJustPressedLeft => _isPressedLeft && !_wasPressedLeft;

    public bool _pIsJustPressedRight => _isPressedRight && !_wasPressedRight;

    public bool _pIsJustReleasedUp => !_isPressedUp && _wasPressedUp;

    public bool _pIsJustReleasedDown => !_isPressedDown && _wasPressedDown;

    public bool _pIsJustReleasedLeft => !_isPressedLeft && _wasPressedLeft;

    public bool _pIsJustReleasedRight => !_isPressedRight && _wasPressedRight;

    public void OnUpdate()
    {
        if (!_isNamesChecked)
        {
            _isNamesChecked = true;
            WarnIfUnknown(_horzAxis);
            // One name may serve both axes; it is then checked only once, so the warning is not
            // doubled.
            if (_vertAxis != _horzAxis)
            {
                WarnIfUnknown(_vertAxis);
            }
        }

        // Must run before the new flags are set, or no edge would ever show. When v goes from 0 to
        // 1, up has was = false and is = true, a press; on the next call with v still 1 both are
        // true and nothing is raised.
        _wasPressedUp = _isPressedUp;
        _wasPressedDown = _isPressedDown;
        _wasPressedLeft = _isPressedLeft;
        _wasPressedRight = _isPressedRight;
        InputState input = World.Current.Input;
        float h = input.Axis(_horzAxis);
        float v = input.Axis(_vertAxis);
        float t = _pressValueThreshold;
        // A threshold above 0 keeps opposite directions exclusive; at 0 or below, a resting axis
        // would press both.
        _isPressedDown = v <= -t;
        _isPressedLeft = h <= -t;
        _isPressedUp = v >= t;
        _isPressedRight = h >= t;
        // All four flags are already new here, so a handler for up can read the final state of the
        // other directions.
        RaiseEdges(_pIsJustPressedUp, _pOnJustPressedUp, _pIsJustReleasedUp, _pOnJustReleasedUp);
        RaiseEdges(_pIsJustPressedDown, _pOnJustPressedDown, _pIsJustReleasedDown, _pOnJustReleasedDown);
        RaiseEdges(_pIsJustPressedLeft, _pOnJustPressedLeft, _pIsJustReleasedLeft, _pOnJustReleasedLeft);
        RaiseEdges(_pIsJustPressedRight, _pOnJustPressedRight, _pIsJustReleasedRight, _pOnJustReleasedRight);
    }

    /// <summary>
    /// At most one branch runs, since a press needs the current flag set and a release needs it
    /// clear.
    /// </summary>
    private static void RaiseEdges(bool justPressed, Action? onPressed, bool justReleased, Action? onReleased)
    {
        if (justPressed)
        {
            HandlerGuard.Invoke(onPressed);
        }

        if (justReleased)
        {
            HandlerGuard.Invoke(onReleased);
        }
    }

    private static void WarnIfUnknown(string name)
    {
        if (!InputState.IsKnownAxis(name))
        {
            Log.Warning(LOG_TAG + "Unknown input axis \"" + name + "\"; it reads 0");
        }
    }
}
