/*
 * Tests the class that turns two input axes into four pressed directions with press and release
 * events. The d-pad is a plain object that no world updates, so each test sets the input, steps
 * the world and then calls OnUpdate itself, in that order. Events are collected as short marks
 * such as +U and -U, and compared with the pressed state read after the update. Log checks cover
 * unknown axis names and handlers that throw.
 */
using System.Numerics;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Presentation.UiInput;

public sealed class AnalogDpadTests
{
    /// <summary>
    /// Each frame feeds (h, v) as the movement axes, or, for the mouse axes, the pointer movement that reads (h, v);
    /// after each update: the pressed directions (U, D, L, R or -) and the edge events raised.
    /// </summary>
    public static TheoryData<string, string, float, (float H, float V)[], string> Cases => new()
    {
        { "Horizontal", "Vertical", 0.9f, [(0f, 0.9f), (0f, 0.5f), (0f, 0.5f)], "U +U, - -U, -" },
        { "Horizontal", "Vertical", 0.9f, [(0f, 0.89f), (0f, -0.9f), (0f, -1f), (0f, 0f)], "-, D +D, D, - -D" },
        { "Horizontal", "Vertical", 0.9f, [(1f, -1f), (-1f, 1f), (0f, 0f)], "DR +D +R, UL +U -D +L -R, - -U -L" },
        { "Horizontal", "Vertical", 0.5f, [(0.5f, -0.49f), (-0.5f, 0f)], "R +R, L +L -R" },
        { "Mouse X", "Mouse Y", 0.5f, [(0.5f, 0f), (0f, -0.5f), (0f, 0f)], "R +R, D +D -R, - -D" },
    };

    /// <summary>
    /// A direction counts as pressed once its axis reaches the threshold: at 0.9 a reading of 0.9
    /// presses and 0.89 does not. Edges come in the order up, down, left, right, whether they are
    /// presses or releases. Going from (1, -1) to (-1, 1) therefore gives +U -D +L -R.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Directions_press_at_the_threshold_and_raise_their_edges_in_order(string horz, string vert, float threshold, (float H, float V)[] feed, string expected)
    {
        using var world = new FrameworkWorld();
        var dpad = new AnalogDpad(horz, vert, threshold);
        var events = new List<string>();
        Subscribe(dpad, events);
        var seen = new List<string>();
        foreach ((float h, float v) in feed)
        {
            // The horizontal name alone decides how a row is fed, so a row must name either both
            // movement axes or both mouse axes.
            if (horz == AnalogDpad.HORZ_AXIS_DEFAULT)
            {
                world.World.Input.SetMovementAxes(new Vector2(h, v));
            }
            else
            {
                // Dividing by the scale cancels the factor applied when the mouse axis is read, so
                // the d-pad sees h and v themselves.
                world.World.Input.SetMouseDelta(new Vector2(h, v) / world.World.Input.MouseAxisScale);
            }

            world.Step();
            // Cleared just before the update, so each entry holds only the edges raised by that
            // one call.
            events.Clear();
            dpad.OnUpdate();
            seen.Add(string.Join(" ", events.Prepend(Pressed(dpad))));
        }

        Assert.Equal(expected, string.Join(", ", seen));
        Assert.Empty(world.Log.TextsAt(LogLevel.Warning));
    }

    /// <summary>
    /// Lists the held directions in the fixed order U, D, L, R, so a diagonal reads "UL" or "DR"; a
    /// dash stands for none and keeps the entry from being empty.
    /// </summary>
    private static string Pressed(AnalogDpad dpad)
    {
        string pressed = (dpad._pIsPressedUp ? "U" : "") + (dpad._pIsPressedDown ? "D" : "") + (dpad._pIsPressedLeft ? "L" : "") + (dpad._pIsPressedRight ? "R" : "");
        return pressed.Length == 0 ? "-" : pressed;
    }

    /// <summary>
    /// Adds one recorder to each of the eight events. The list order is then the order in which the
    /// d-pad raises them, which the expected strings check.
    /// </summary>
    private static void Subscribe(AnalogDpad dpad, List<string> events)
    {
        dpad._pOnJustPressedUp += () => events.Add("+U");
        dpad._pOnJustReleasedUp += () => events.Add("-U");
        dpad._pOnJustPressedDown += () => events.Add("+D");
        dpad._pOnJustReleasedDown += () => events.Add("-D");
        dpad._pOnJustPressedLeft += () => events.Add("+L");
        dpad._pOnJustReleasedLeft += () => events.Add("-L");
        dpad._pOnJustPressedRight += () => events.Add("+R");
        dpad._pOnJustReleasedRight += () => events.Add("-R");
    }

    [Fact]
    public void The_just_states_last_one_update_and_a_throwing_handler_stops_no_other_edge()
    {
        using var world = new FrameworkWorld();
        var dpad = new AnalogDpad();
        var events = new List<string>();
        // Attached before the recorders, so it runs first for the up edge. A plain multicast call
        // would end at the exception and lose the +U that follows; the test expects +U and +R to
        // arrive all the same.
        dpad._pOnJustPressedUp += () => throw new InvalidOperationException("handler fault");
        Subscribe(dpad, events);
        var states = new List<string>();
        // Up is held for two updates and then let go for two, so each just state must be true in
        // one update only. Right stays held throughout and gives a single +R.
        foreach (float v in new[] { 1f, 1f, 0f, 0f })
        {
            world.World.Input.SetMovementAxes(new Vector2(1f, v));
            world.Step();
            dpad.OnUpdate();
            states.Add($"{dpad._pIsJustPressedUp}/{dpad._pIsJustReleasedUp}");
        }

        Assert.Equal(new[] { "True/False", "False/False", "False/True", "False/False" }, states);
        Assert.Equal(new[] { "+U", "+R", "-U" }, events);
        Assert.Equal(1, world.Log.Count(LogLevel.Exception));
    }

    /// <summary>
    /// The bad name is used as the horizontal axis for three updates, but only one warning may
    /// appear. Right stays unpressed although the fed x is 1, while the valid vertical axis still
    /// presses up at a threshold of 0.5.
    /// </summary>
    [Fact]
    public void An_unknown_axis_name_is_warned_about_once_and_reads_zero()
    {
        using var world = new FrameworkWorld();
        var dpad = new AnalogDpad("Jump", "Vertical", 0.5f);
        world.World.Input.SetMovementAxes(new Vector2(1f, 1f));
        for (int i = 0; i < 3; i++)
        {
            world.Step();
            dpad.OnUpdate();
        }

        Assert.Equal(new[] { "[AnalogDpad] Unknown input axis \"Jump\"; it reads 0" }, world.Log.TextsAt(LogLevel.Warning));
        Assert.True(dpad._pIsPressedUp);
        Assert.False(dpad._pIsPressedRight);
    }
}
