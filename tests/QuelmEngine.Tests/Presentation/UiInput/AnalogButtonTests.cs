/*
 * Tests the analogue button, whose ramp position climbs towards 1 while it is held and falls
 * towards 0 after release, each at its own speed. A script-driven theory covers the ramp and its
 * link to an opposite button; the facts cover curves, parameter copying and a destroyed opposite.
 * Tests call OnPressed and OnReleased directly, step a FrameworkWorld and read the position or the
 * curve value. The default step is 1/60 s, which the expected numbers of the facts depend on.
 */
using Platform;
using Platform.Animation;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Presentation.UiInput;

public sealed class AnalogButtonTests
{
    /// <summary>
    /// Script steps: "P" presses this button, "R" releases it, "O" presses the opposite one, "o" releases it, a number
    /// runs that many frames. After each run of frames: the ramp position of this button.
    /// </summary>
    public static TheoryData<float, float, int, string, string> Cases => new()
    {
        // Held a quarter second with a half-second down time, at three frame rates.
        { 0.5f, 0.5f, 30, "P 7.5", "0.50" },
        { 0.5f, 0.5f, 60, "P 15", "0.50" },
        { 0.5f, 0.5f, 144, "P 36", "0.50" },
        { 0.5f, 0.25f, 60, "P 60 R 6", "1.00 0.60" },
        { 0f, 0f, 60, "P 0 R 0", "1.00 0.00" },
        { 0.5f, 0.5f, 60, "P 60 O 1 R 1 3", "1.00 1.00 0.00 0.00" },
        { 0.5f, 0.5f, 60, "O P 15 o 15", "0.50 1.00" },
    };

    /// <summary>
    /// Two buttons are linked to each other and the script is played on them. With an up time of
    /// 0.25 s, six frames at 60 fps after release are 0.1 s, so the ramp loses 0.4 and reads 0.60.
    /// With both times zero, press and release jump to 1 and 0 without any frame. While both are
    /// held the ramp keeps its course; it drops to 0 only when this button is released and the
    /// opposite is still down.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_ramp_moves_on_game_time_and_snaps_to_zero_while_only_the_opposite_is_held(float down, float up, int fps, string script, string expected)
    {
        using var world = new FrameworkWorld();
        AnalogButton button = MakeButton(world.World, "This", down, up);
        AnalogButton opposite = MakeButton(world.World, "Opposite", down, up);
        button._oppositeButton = opposite;
        opposite._oppositeButton = button;
        world.Step(1, 1f / fps);
        var seen = new List<string>();
        foreach (string step in script.Split(' '))
        {
            switch (step)
            {
                case "P": button.OnPressed(); break;
                case "R": button.OnReleased(); break;
                case "O": opposite.OnPressed(); break;
                case "o": opposite.OnReleased(); break;
                default:
                    // A fraction of a frame count is one shorter frame, so 7.5 frames at 30 fps is 0.25 s.
                    float frames = float.Parse(step, System.Globalization.CultureInfo.InvariantCulture);
                    // The cast drops the fraction, so 7.5 runs seven whole frames here and half a
                    // frame below. A step of 0 runs none but still records the position.
                    world.Step((int)frames, 1f / fps);
                    if (frames % 1f > 0f)
                    {
                        world.Step(1, frames % 1f / fps);
                    }

                    // Both parsing and printing use the invariant culture, so the decimal point
                    // matches the table on any machine.
                    seen.Add(button._pRampPosition.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }

        Assert.Equal(expected, string.Join(" ", seen));
    }

    [Fact]
    public void The_value_follows_the_down_curve_while_held_and_the_up_curve_after()
    {
        using var world = new FrameworkWorld();
        AnalogButton button = MakeButton(world.World, "Curved", 1f, 1f);
        // The up curve reaches only 0.5, half of the down curve, so the same ramp position gives
        // different values depending on which curve is read.
        button._params._pUpCurve.SetKeys(KeyframeCurve.Linear(0f, 0f, 1f, 0.5f).CopyKeys());
        world.Step();
        button.OnPressed();
        world.Step(30);
        float held = button._pValue;
        button.OnReleased();
        // No frame runs between the release and this read, so the position is still 0.5. The down
        // curve gave 0.5 there and the up curve gives 0.25.
        float released = button._pValue;

        Assert.Equal(0.5f, held, 1e-3f);
        Assert.Equal(0.25f, released, 1e-3f);
    }

    [Fact]
    public void Parameters_copy_values_into_their_own_curves_and_a_missing_source_changes_nothing()
    {
        using var world = new FrameworkWorld();
        var source = new AnalogButtonParams { _pDownTime = 0.5f, _pUpTime = 0.3f };
        source._pDownCurve.SetKeys(KeyframeCurve.Linear(0f, 0f, 1f, 1f).CopyKeys());
        var target = new AnalogButtonParams();
        KeyframeCurve targetDown = target._pDownCurve;

        target.CopyFrom(source);
        // A third key is added to the source after the copy. The target must still count two keys,
        // which shows that it holds its own keys and not the source's curve.
        source._pDownCurve.AddKey(new CurveKey(0.5f, 0.9f));
        // A null source must only log a warning and leave the copied values alone. The up curve
        // ends with 0 keys because the source's up curve had none.
        target.CopyFrom(null);

        Assert.Same(targetDown, target._pDownCurve);
        Assert.Equal((0.5f, 0.3f, 2, 0), (target._pDownTime, target._pUpTime, target._pDownCurve.Count, target._pUpCurve.Count));
        Assert.Equal(new[] { "[AnalogButtonParams] CopyFrom: null source" }, world.Log.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void An_opposite_that_is_destroyed_no_longer_snaps_and_a_button_without_curves_reads_zero()
    {
        using var world = new FrameworkWorld();
        // Built without MakeButton so that its curves stay without keys; the value must then read
        // 0 even while the ramp is at 0.9.
        AnalogButton plain = new SceneObject(world.World, "Plain").Attach<AnalogButton>(b =>
        {
            b._params._pDownTime = 0.5f;
            b._params._pUpTime = 0.5f;
        });
        AnalogButton opposite = MakeButton(world.World, "Opposite", 0.5f, 0.5f);
        plain._oppositeButton = opposite;
        world.Step();
        opposite.OnPressed();
        plain.OnPressed();
        world.Step(30);
        // The opposite is destroyed while still pressed. If it still counted, the release would
        // snap the ramp to 0; instead three frames, 0.05 s of a 0.5 s up time, take it from 1 to
        // 0.9.
        opposite.Owner.Destroy();
        plain.OnReleased();
        world.Step(3);

        Assert.Equal(0.9f, plain._pRampPosition, 1e-4f);
        Assert.Equal(0f, plain._pValue);
        Assert.False(plain._isToggle);
    }

    /// <summary>
    /// Both curves are straight lines from 0 to 1, so the value equals the ramp position unless a
    /// test replaces a curve.
    /// </summary>
    private static AnalogButton MakeButton(World world, string name, float down, float up) =>
        new SceneObject(world, name).Attach<AnalogButton>(b =>
        {
            b._params._pDownTime = down;
            b._params._pUpTime = up;
            b._params._pDownCurve.SetKeys(KeyframeCurve.Linear(0f, 0f, 1f, 1f).CopyKeys());
            b._params._pUpCurve.SetKeys(KeyframeCurve.Linear(0f, 0f, 1f, 1f).CopyKeys());
        });
}
