/*
 * Checks the table that pairs the platform's keys with raylib's, first as a whole and then by
 * sample pairs, since two swapped entries would pass the first test.
 */
using Platform.Input;
using Platform.Raylib;
using Raylib_cs;

namespace App.Tests.Rendering;

public sealed class KeyMapTests
{
    [Fact]
    public void Every_key_of_ours_is_read_from_exactly_one_raylib_key()
    {
        Key[] ours = Enum.GetValues<Key>().Where(k => k != Key.None).Order().ToArray();

        // Comparing sorted lists catches a missing key, a key listed twice and a stray None alike.
        Assert.Equal(ours, KeyMap.Pairs.Select(p => p.Key).Order().ToArray());
        // If two keys shared a raylib key, there would be fewer distinct values than pairs.
        Assert.Equal(KeyMap.Pairs.Count, KeyMap.Pairs.Select(p => p.Raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.F1, KeyboardKey.F1)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.Backquote, KeyboardKey.Grave)]
    [InlineData(Key.Equals, KeyboardKey.Equal)]
    [InlineData(Key.RightShift, KeyboardKey.RightShift)]
    [InlineData(Key.Left, KeyboardKey.Left)]
    public void Keys_pair_with_the_raylib_key_of_the_same_name(Key key, KeyboardKey expected) =>
        Assert.Equal(expected, KeyMap.Pairs.Single(p => p.Key == key).Raylib);
}
