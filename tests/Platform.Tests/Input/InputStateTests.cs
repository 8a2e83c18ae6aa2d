/*
 * Checks how raw input fed between frames turns into per-frame state: key edges, touches, mouse
 * movement and named axes. Each test sets keys or the pointer, steps the world so that the input
 * state takes them in, and only then reads the result. Several tests repeat this in a loop and
 * note one line per frame, so a state that lasts a frame too long shows up as a wrong entry.
 */
using System.Numerics;
using Platform.Input;
using Platform.Tests.Support;

namespace Platform.Tests.Input;

public class InputStateTests : WorldTest
{
    private InputState Input => World.Input;

    [Fact]
    public void A_key_goes_down_is_held_and_goes_up_on_the_frames_it_changes()
    {
        // Held for three frames, released for two, pressed again. Down and up each show for one
        // frame only, and the final entry proves that a key can go down anew after a release.
        bool[] feed = { true, true, true, false, false, true };
        var seen = new List<string>();

        foreach (bool down in feed)
        {
            Input.SetKey(Key.Space, down);
            World.Step(Frame60);
            seen.Add($"{(Input.WentDown(Key.Space) ? "D" : "-")}{(Input.IsHeld(Key.Space) ? "H" : "-")}{(Input.WentUp(Key.Space) ? "U" : "-")}");
        }

        Assert.Equal(new[] { "DH-", "-H-", "-H-", "--U", "---", "DH-" }, seen);
    }

    /// <summary>
    /// A key's numeric value is the code of its lowercase character, so 'S' has to be folded to 115
    /// before it matches.
    /// </summary>
    [Theory]
    [InlineData('c', Key.C, 99)]
    [InlineData('f', Key.F, 102)]
    [InlineData('s', Key.S, 115)]
    [InlineData('S', Key.S, 115)]
    [InlineData(' ', Key.Space, 32)]
    public void Keys_are_readable_by_character_code(char character, Key key, int code)
    {
        Input.SetKey(key, true);
        World.Step(Frame60);

        Assert.Equal(code, (int)key);
        Assert.True(Input.WentDown(character));
        Assert.True(Input.IsHeld(character));
    }

    [Fact]
    public void Escape_is_the_back_key()
    {
        Input.SetKey(Key.Escape, true);
        World.Step(Frame60);

        Assert.True(Input.BackWentDown);
    }

    /// <summary>
    /// The feed covers one whole touch. It is released while moving, from 130 to 135, so the Ended
    /// entry still carries a movement of 5, and the touch is gone one frame later.
    /// </summary>
    [Fact]
    public void The_pointer_is_touch_0_through_began_moved_stationary_and_ended_in_bottom_left_pixels()
    {
        (Vector2 Position, bool Held)[] feed =
        {
            (new Vector2(100, 50), true),
            (new Vector2(130, 40), true),
            (new Vector2(130, 40), true),
            (new Vector2(135, 40), false),
            (new Vector2(135, 40), false),
        };
        var touches = new List<string>();

        foreach ((Vector2 position, bool held) in feed)
        {
            Input.SetPointer(position, held);
            World.Step(Frame60);
            // The touch is read only when one exists; the count is checked first so that the empty
            // frame can be noted too.
            touches.Add(Input.TouchCount == 0
                ? "none"
                : $"{Input.GetTouch(0).FingerId} {Input.GetTouch(0).Phase} {Input.GetTouch(0).Position} {Input.GetTouch(0).DeltaPosition}");
        }

        Assert.Equal(
            new[]
            {
                "0 Began <100, 50> <0, 0>",
                "0 Moved <130, 40> <30, -10>",
                "0 Stationary <130, 40> <0, 0>",
                "0 Ended <135, 40> <5, 0>",
                "none",
            },
            touches);
        Assert.False(Input.IsMouseButtonHeld(0));
    }

    [Fact]
    public void The_held_pointer_is_mouse_button_0_and_its_movement_feeds_the_mouse_axes()
    {
        // The first frame sets the starting point; movement is then measured from (10, 10) to (30,
        // 0). As y grows upwards, going down gives -10.
        Input.SetPointer(new Vector2(10, 10), true);
        World.Step(Frame60);
        Input.SetPointer(new Vector2(30, 0), true);
        World.Step(Frame60);

        Assert.True(Input.IsMouseButtonHeld(0));
        Assert.False(Input.IsMouseButtonHeld(1));
        Assert.Equal(new Vector2(20, -10), Input.MouseDelta);
        Assert.Equal(20 * Input.MouseAxisScale, Input.Axis("Mouse X"), 1e-5f);
        Assert.Equal(-10 * Input.MouseAxisScale, Input.Axis("Mouse Y"), 1e-5f);
    }

    [Fact]
    public void A_quick_second_press_counts_as_a_second_tap()
    {
        var taps = new List<int>();
        foreach (bool held in new[] { true, false, true, false })
        {
            Input.SetPointer(Vector2.Zero, held);
            // Steps of 0.05 s put the second press 0.1 s after the first and at the same point,
            // near enough to count as a double tap.
            World.Step(0.05f);
            if (held)
            {
                taps.Add(Input.GetTouch(0).TapCount);
            }
        }

        Assert.Equal(new[] { 1, 2 }, taps);
    }

    /// <summary>
    /// Opposite keys cancel out to zero, and two keys for the same direction still give 1, not 2,
    /// as the row with D and Right shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Up }, 0f, 1f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.D, Key.Right, Key.W }, 1f, 1f)]
    [InlineData(new Key[0], 0f, 0f)]
    public void The_movement_axes_come_raw_from_wasd_and_the_arrows(Key[] held, float horizontal, float vertical)
    {
        foreach (Key key in held)
        {
            Input.SetKey(key, true);
        }

        World.Step(Frame60);

        Assert.Equal(horizontal, Input.Axis("Horizontal"));
        Assert.Equal(vertical, Input.Axis("Vertical"));
        // An unknown axis reads as zero instead of throwing.
        Assert.Equal(0f, Input.Axis("No such axis"));
    }

    [Theory]
    [InlineData("Horizontal", true)]
    [InlineData("Vertical", true)]
    [InlineData("Mouse X", true)]
    [InlineData("Mouse Y", true)]
    [InlineData("horizontal", false)]
    [InlineData("Jump", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_known_axis_names_are_exactly_those_axis_reads(string? name, bool known)
    {
        // Movement and mouse are both fed nonzero values, so an axis that reads zero can only be
        // one whose name is not known. Names are matched by case, which is why "horizontal" fails.
        Input.SetMovementAxes(new Vector2(0.5f, 0.5f));
        Input.SetMouseDelta(new Vector2(10f, 10f));
        World.Step(Frame60);

        Assert.Equal(known, InputState.IsKnownAxis(name));
        // Null is kept away from Axis by the first condition, while IsKnownAxis above has to
        // accept it and answer false.
        Assert.Equal(known, name is not null && Input.Axis(name) != 0f);
    }
}
