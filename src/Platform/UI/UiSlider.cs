using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a bar rectangle whose upper-right anchor follows it from the
/// left and an optional knob at the same point. Values are set from code; the pointer does not drag it.
/// </summary>
public sealed class UiSlider : Component
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private UiRect? _bar;
    private UiRect? _knob;

    public float Min
    {
        get => _min;
        set
        {
            _min = value;
            Value = _value;
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            _max = value;
            Value = _value;
        }
    }

    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, Math.Min(_min, _max), Math.Max(_min, _max));
            Place();
        }
    }

    public float Fraction => _max == _min ? 0f : (_value - _min) / (_max - _min);

    public bool Interactable = true;

    /// <summary>Its own flag and every group above allow interaction.</summary>
    public bool IsInteractable => Interactable && UiGroup.AllowInteraction(Owner);

    public UiRect? Bar
    {
        get => _bar;
        set
        {
            _bar = value;
            Place();
        }
    }

    public UiRect? Knob
    {
        get => _knob;
        set
        {
            _knob = value;
            Place();
        }
    }

    private void Place()
    {
        float t = Fraction;
        if (_bar is { IsAlive: true } bar)
        {
            bar.AnchorLow = new Vector2(0f, bar.AnchorLow.Y);
            bar.AnchorHigh = new Vector2(t, bar.AnchorHigh.Y);
        }

        if (_knob is { IsAlive: true } knob)
        {
            knob.AnchorLow = new Vector2(t, knob.AnchorLow.Y);
            knob.AnchorHigh = new Vector2(t, knob.AnchorHigh.Y);
        }
    }
}
