using Platform;
using Platform.UI;

namespace QuelmEngine;

/// <summary>
/// A UI control whose value ramps while it is held, on game time, along its parameters' curves. It hears the press
/// and the release of its object (it needs a hit-taking image on or below it); the release reaches it wherever it
/// happens, and a block of all input releases it too. While its live opposite button is held and it is not, its ramp
/// stays at 0; when both are held neither snaps.
/// </summary>
public sealed class AnalogButton : Component, IPressListener, IReleaseListener
{
    public const string LOG_TAG = "[AnalogButton] ";

    public AnalogButtonParams _params = new();

    public AnalogButton? _oppositeButton;

    /// <summary>Nothing sets it: a button never acts as a toggle.</summary>
    public bool _isToggle;

    private AnalogButtonCore _core = new();
    private bool _buttonDown;

    public float _pValue => _core._pValue;

    /// <summary>The core's ramp position, 0 … 1.</summary>
    internal float _pRampPosition => _core._pCurrTime;

    public void OnPressed()
    {
        _buttonDown = true;
        _core.Update(true, 0f);
    }

    public void OnReleased()
    {
        _buttonDown = false;
        _core.Update(false, 0f);
    }

    void IPressListener.OnPressed(PointerInfo pointer) => OnPressed();

    void IReleaseListener.OnReleased(PointerInfo pointer) => OnReleased();

    /// <summary>A copy ramps on its own: its parameters and core are its own objects.</summary>
    protected override void OnCloned()
    {
        base.OnCloned();
        var copied = new AnalogButtonParams();
        copied.CopyFrom(_params);
        _params = copied;
        _core = new AnalogButtonCore();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _core.SetParams(_params);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (_oppositeButton.IsAlive() && _oppositeButton!._buttonDown && !_buttonDown)
        {
            _core.SetFullyUp();
        }

        _core.Update(_buttonDown, World.Time.Delta);
    }
}
