using System.Numerics;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// Where the pointer router reads touches: the count once per frame, then each index once. Replaceable, so input
/// can be overridden or scripted.
/// </summary>
public interface ITouchSource
{
    int TouchCount { get; }

    Touch GetTouch(int index);

    /// <summary>A hovering pointer with no button held (the mouse), when there is one.</summary>
    bool TryGetHover(out Vector2 position);

    /// <summary>Mouse-wheel notches this frame, up positive.</summary>
    float Wheel { get; }
}

/// <summary>The world's own input: the mouse is touch 0 and hovers when no button is held.</summary>
public sealed class InputTouchSource : ITouchSource
{
    private readonly InputState _input;

    public InputTouchSource(InputState input)
    {
        _input = input;
    }

    public int TouchCount => _input.TouchCount;

    public Touch GetTouch(int index) => _input.GetTouch(index);

    public bool TryGetHover(out Vector2 position)
    {
        position = _input.PointerPosition;
        return !_input.IsPointerHeld;
    }

    public float Wheel => _input.WheelDelta;
}
