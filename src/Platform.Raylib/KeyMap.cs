/*
 * Builds one fixed table pairing the platform's keys with raylib's, for code that polls raylib and
 * reports in the platform's own keys. Keys whose names or order differ are listed by hand, while
 * digits, letters and function keys are filled in by offset.
 */
using Platform.Input;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>Every key of ours with the raylib key that reports it.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Built once, when the type is initialised; later reads return the same array.
    /// </summary>
    public static IReadOnlyList<(Key Key, KeyboardKey Raylib)> Pairs { get; } = Build();

    private static (Key, KeyboardKey)[] Build()
    {
        var pairs = new List<(Key, KeyboardKey)>
        {
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Escape, KeyboardKey.Escape),
            (Key.Space, KeyboardKey.Space),
            (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.Comma, KeyboardKey.Comma),
            (Key.Minus, KeyboardKey.Minus),
            (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash),
            (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Equals, KeyboardKey.Equal),
            (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.Backslash, KeyboardKey.Backslash),
            (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Backquote, KeyboardKey.Grave),
            (Key.Delete, KeyboardKey.Delete),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.Right, KeyboardKey.Right),
            (Key.Left, KeyboardKey.Left),
            (Key.Insert, KeyboardKey.Insert),
            (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp),
            (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.RightAlt, KeyboardKey.RightAlt),
        };

        // Adding an offset relies on both enums numbering the digits in sequence: i = 3 pairs
        // Digit0 + 3 with raylib's Three. Inserting a member inside such a run would shift the
        // pairs after it without a compile error.
        for (int i = 0; i < 10; i++)
        {
            pairs.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        for (int i = 0; i < 26; i++)
        {
            pairs.Add((Key.A + i, KeyboardKey.A + i));
        }

        // Covers F1 to F12, as i stops at 11.
        for (int i = 0; i < 12; i++)
        {
            pairs.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        return pairs.ToArray();
    }
}
