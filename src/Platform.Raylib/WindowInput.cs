using System.Numerics;
using Platform.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Feeds the window's keyboard and mouse into our input state. The mouse is touch 0; raylib's touch and gesture
/// calls echo the same mouse, so they are not read. Screen y is flipped here, to our bottom-left origin.
/// </summary>
internal static class WindowInput
{
    public static void Feed(InputState input, int screenHeight)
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

        Vector2 mouse = GetMousePosition();
        input.SetPointer(new Vector2(mouse.X, screenHeight - mouse.Y), IsMouseButtonDown(MouseButton.Left));
        Vector2 delta = GetMouseDelta();
        input.SetMouseDelta(new Vector2(delta.X, -delta.Y));
        input.AddWheel(GetMouseWheelMove());
    }
}
