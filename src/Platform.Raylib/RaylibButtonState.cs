using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The button as raylib keeps it: its state once per frame. A press and release that both land between two frames
/// leave that state unchanged, so this source loses them; it serves where no event source is to be had.
/// </summary>
internal sealed class RaylibButtonState : IButtonEventSource
{
    private bool _down;

    public void ReadChanges(List<bool> changes)
    {
        bool down = IsMouseButtonDown(MouseButton.Left);
        if (down != _down)
        {
            _down = down;
            changes.Add(down);
        }
    }
}
