/*
 * Drives simulated taps through a headless UI world and checks what the target button, and
 * anything else under a pointer, hears. Buttons made by JournalledButton write both their click
 * handler's entry and their pointer events into one journal, so a single text shows what happened
 * and in which order. A test makes its attempt first and then steps the world through Frames,
 * because the tap plays out over the following frames. The success operation is checked without
 * any step.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;
using Quelm.TestSupport;

namespace QuelmEngine.Tests.Presentation.UiInput;

public sealed class SimulateButtonPressTests : IDisposable
{
    private readonly UiInputWorld _world = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _world.Dispose();

    private UiButton JournalledButton(string name, float x, float y, UiCanvas? canvas = null)
    {
        // The click handler adds "Target click" while PointerJournal adds "Target.Click". Sharing
        // one list lets a test tell a delivered pointer click from a button that acted on it.
        UiButton button = _world.Button(name, x, y, _journal, canvas);
        button.Owner.Attach<PointerJournal>().Journal = _journal;
        return button;
    }

    /// <summary>What each frame heard, the frames joined by " | ".</summary>
    private string Frames(int count)
    {
        var frames = new List<string>();
        for (int i = 0; i < count; i++)
        {
            // Clearing before the step confines each entry to its own frame. Hover entries are
            // dropped, and a silent frame still adds an empty text, so three silent frames read "
            // |  | ".
            _journal.Clear();
            _world.Step();
            frames.Add(string.Join(" ", _journal.Where(e => !e.EndsWith("Enter") && !e.EndsWith("Exit"))));
        }

        return string.Join(" | ", frames);
    }

    [Fact]
    public void The_tap_reads_began_then_ended_at_the_centre_with_finger_one_and_then_the_device_again()
    {
        UiButton button = JournalledButton("Target", 200f, 150f);
        // The device pointer is held away from the button, so the third read has a real touch to
        // fall back to.
        _world.World.Input.SetPointer(new Vector2(700f, 500f), held: true);
        _world.Step();
        OverridableInput input = OverridableInput._pInstance!;

        SimulateButtonPress.SimulateButtonPressAttempt(button);
        var reads = new List<(int Count, Touch Touch)>();
        // No Step runs between these reads, so the tap moves from Began to Ended, and then gives
        // way to the device, through reading alone.
        for (int i = 0; i < 3; i++)
        {
            reads.Add((input.TouchCount, input.GetTouch(0)));
        }

        var began = new Touch(1, new Vector2(200f, 150f), Vector2.Zero, 0f, TouchPhase.Began, 0);
        Assert.Equal((1, began), reads[0]);
        Assert.Equal((1, began with { Phase = TouchPhase.Ended }), reads[1]);
        Assert.Equal((1, _world.World.Input.GetTouch(0)), reads[2]);
        // Finger 0 marks the device's touch, whereas the simulated one carries finger 1.
        Assert.Equal(0, reads[2].Touch.FingerId);
    }

    [Theory]
    [InlineData(CanvasMode.Overlay)]
    [InlineData(CanvasMode.CameraPlane)]
    public void An_attempt_presses_in_the_next_frame_and_clicks_in_the_one_after(CanvasMode mode)
    {
        Camera camera = new SceneObject(_world.World, "Eye").Attach<Camera>();
        UiCanvas canvas = _world.MakeCanvas("Tapped", mode, camera);
        UiButton button = JournalledButton("Target", 200f, 150f, canvas);
        _world.Step();

        SimulateButtonPress.SimulateButtonPressAttempt(button);

        // The empty third frame shows that the tap ends by itself and is not repeated.
        Assert.Equal("Target.Down | Target.Up Target click Target.Click | ", Frames(3));
    }

    /// <summary>
    /// Switching off the button or its group removes only "Target click", as the pointer events
    /// still arrive. Two attempts before a step give one tap, not two.
    /// </summary>
    [Theory]
    [InlineData("not interactable", "Target.Down | Target.Up Target.Click | ")]
    [InlineData("covered", " |  | ")]
    [InlineData("group off", "Target.Down | Target.Up Target.Click | ")]
    [InlineData("two attempts", "Target.Down | Target.Up Target click Target.Click | ")]
    public void Hit_testing_and_flags_apply_to_the_tap(string how, string expected)
    {
        UiButton button = JournalledButton("Target", 200f, 150f);
        _world.Step();
        switch (how)
        {
            case "not interactable":
                button.Interactable = false;
                break;
            case "covered":
                // The cover spans x 50 to 350 and y 0 to 300, which encloses the whole 100 × 50
                // button, so the tap's centre point lands on the cover.
                _world.Image("Cover", 200f, 150f, new Vector2(300f, 300f));
                break;
            case "group off":
                button.Owner.Attach<UiGroup>().Interactable = false;
                break;
            case "two attempts":
                SimulateButtonPress.SimulateButtonPressAttempt(button);
                break;
        }

        SimulateButtonPress.SimulateButtonPressAttempt(button);

        Assert.Equal(expected, Frames(3));
    }

    [Fact]
    public void A_mouse_held_through_the_tap_is_cancelled_and_clicks_nothing_when_released()
    {
        UiButton button = JournalledButton("Target", 200f, 150f);
        JournalledButton("Held", 500f, 150f);
        _world.World.Input.SetPointer(new Vector2(500f, 150f), held: true);
        _world.Step();
        // This has to be checked before Frames, which clears the journal.
        Assert.Contains("Held.Down", _journal);

        SimulateButtonPress.SimulateButtonPressAttempt(button);
        // Held.Up arrives in the tap's first frame with no click beside it. The press is over by
        // then, so the real release further down finds nothing to finish.
        string during = Frames(3);
        _world.World.Input.SetPointer(new Vector2(500f, 150f), held: false);
        string released = Frames(1);

        Assert.Equal("Target.Down Held.Up | Target.Up Target click Target.Click | ", during);
        Assert.Equal("", released);
    }

    [Fact]
    public void Success_clicks_at_once_even_when_the_button_is_not_interactable()
    {
        UiButton button = JournalledButton("Target", 200f, 150f);
        button.Interactable = false;

        // No frame is stepped, and the journal holds no Down, Up or Click, so the handler runs
        // directly and not through pointer events.
        SimulateButtonPress.SimulateButtonPressSuccess(button);

        Assert.Equal(new[] { "Target click" }, _journal);
    }

    [Fact]
    public void Without_a_button_or_a_source_each_operation_logs_its_error_and_does_nothing()
    {
        UiButton gone = JournalledButton("Gone", 200f, 150f);
        // The reference stays non-null after this, yet the button must be reported as missing just
        // like null.
        gone.Owner.Destroy();
        const string noButton = "[SimulateButtonPress] Cannot simulate button press without a button";

        SimulateButtonPress.SimulateButtonPressSuccess(null);
        SimulateButtonPress.SimulateButtonPressSuccess(gone);
        SimulateButtonPress.SimulateButtonPressAttempt(null);
        SimulateButtonPress.SimulateButtonPressAttempt(gone);
        // With both the source and the button missing, only the source's error is expected, which
        // pins that the source is checked first.
        _world.InputObject!.Destroy();
        SimulateButtonPress.SimulateButtonPressAttempt(null);

        Assert.Equal(
            new[] { noButton, noButton, noButton, noButton, "[SimulateButtonPress] Cannot simulate button press without OverridableInput" },
            _world.Log.TextsAt(LogLevel.Error));
        Assert.Equal(0, _world.World.Input.TouchCount);
        Assert.Empty(_journal);
    }
}
