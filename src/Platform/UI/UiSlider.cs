using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle whose upper-right anchor follows it from the
/// left and an optional handle at the same point. Values are set from code; the pointer does not drag it.
/// </summary>
public sealed class UiSlider : Component
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private UiRect? _fill;
    private UiRect? _handle;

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

    public float NormalizedValue => _max == _min ? 0f : (_value - _min) / (_max - _min);

    public bool Interactable = true;

    /// <summary>Its own flag and every group above allow interaction.</summary>
    public bool IsInteractable => Interactable && UiGroup.AllowInteraction(Owner);

    public UiRect? Fill
    {
        get => _fill;
        set
        {
            _fill = value;
            Place();
        }
    }

    public UiRect? Handle
    {
        get => _handle;
        set
        {
            _handle = value;
            Place();
        }
    }

    private void Place()
    {
        float t = NormalizedValue;
        if (_fill is { IsAlive: true } fill)
        {
            fill.AnchorLow = new Vector2(0f, fill.AnchorLow.Y);
            fill.AnchorHigh = new Vector2(t, fill.AnchorHigh.Y);
        }

        if (_handle is { IsAlive: true } handle)
        {
            handle.AnchorLow = new Vector2(t, handle.AnchorLow.Y);
            handle.AnchorHigh = new Vector2(t, handle.AnchorHigh.Y);
        }
    }
}
