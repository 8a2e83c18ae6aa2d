using System.Numerics;
using Platform.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Feeds the window's keyboard and mouse into our input state. The mouse is touch 0; raylib's touch and gesture
/// calls echo the same mouse, so they are not read. Screen y is flipped here, to our bottom-left origin. The left
/// button comes from its own event source and changes at most once a frame: a press and release read in one poll are
/// held this frame and let go in the next, so the pointer router sees the whole click. A press goes down where it
/// happened, even when the source reads it before the window library has read the move that came with it.
/// </summary>
internal sealed class WindowInput
{
    private readonly IButtonEventSource _buttons;
    private readonly List<bool> _changes = new();
    private readonly Queue<bool> _waiting = new();
    private bool _held;

    public WindowInput(IButtonEventSource buttons) => _buttons = buttons;

    public void Feed(InputState input, int screenHeight)
    {
        // Indexed: a foreach over the read-only list interface would box its enumerator every frame.
        IReadOnlyList<(Key Key, KeyboardKey Raylib)> pairs = KeyMap.Pairs;
        for (int i = 0; i < pairs.Count; i++)
        {
            (Key key, KeyboardKey raylibKey) = pairs[i];
            input.SetKey(key, IsKeyDown(raylibKey));
        }

        for (int codePoint = GetCharPressed(); codePoint > 0; codePoint = GetCharPressed())
        {
            // Text fields take UTF-16 units one by one; characters beyond the BMP are dropped.
            if (codePoint <= char.MaxValue && !char.IsSurrogate((char)codePoint))
            {
                input.AddTypedCharacter((char)codePoint);
            }
        }

        FeedPointer(input, GetMousePosition(), screenHeight, IsMouseButtonDown(MouseButton.Left));
        Vector2 delta = GetMouseDelta();
        input.SetMouseDelta(new Vector2(delta.X, -delta.Y));
        input.AddWheel(GetMouseWheelMove());
    }

    /// <summary>
    /// The pointer at a window position (top-left origin), held as the button's next waiting change says.
    /// <paramref name="libraryHeld"/> is the window library's own view of the button at the poll the position comes from.
    /// </summary>
    internal void FeedPointer(InputState input, Vector2 windowPosition, int screenHeight, bool libraryHeld)
    {
        _changes.Clear();
        _buttons.ReadChanges(_changes);
        foreach (bool change in _changes)
        {
            _waiting.Enqueue(change);
        }

        if (_waiting.Count > 0)
        {
            // An event source can read a press before the window library has polled the move that came with it (a
            // touch screen sends both at once), so the position is still the old one: a press read in this poll that
            // the library does not hold yet waits one poll, by which the library has caught up.
            bool readThisPoll = _waiting.Count <= _changes.Count;
            if (!(_waiting.Peek() && readThisPoll && !libraryHeld))
            {
                _held = _waiting.Dequeue();
            }
        }

        input.SetPointer(new Vector2(windowPosition.X, screenHeight - windowPosition.Y), _held);
    }
}
