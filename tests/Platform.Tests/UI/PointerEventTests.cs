/*
 * Checks the events the pointer router sends for scripted touches. The constructor makes
 * ScriptedTouches the router's source; Frame then changes the script and steps the world once, so
 * the router sees one pointer state per frame. PointerJournal components on the targets write
 * entries such as "A.Down" into one shared list, and most tests compare that whole list, so a
 * missing, extra or misplaced event fails them. xUnit makes a new instance for each test, so the
 * list and the touches start empty.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Input;
using Platform.UI;
using Quelm.TestSupport;

namespace Platform.Tests.UI;

public sealed class PointerEventTests : UiTest
{
    private readonly ScriptedTouches _touches = new();
    /// <summary>
    /// Shared by the journals of all targets, so it also records the order of events between
    /// different objects.
    /// </summary>
    private readonly List<string> _journal = new();
    private readonly UiCanvas _canvas;

    public PointerEventTests()
    {
        _canvas = MakeCanvas();
        Ui.Pointer.Source = _touches;
    }

    /// <summary>An image with a journal, its centre at (x, y), 100 × 100.</summary>
    private PointerJournal Target(string name, float x, float y, Transform? parent = null)
    {
        UiImage image = MakeImage(name, parent ?? _canvas.Transform, Vector2.Zero, new Vector2(100f, 100f), new Vector2(x, y));
        if (parent is not null)
        {
            // Under a parent, x and y no longer count: the image is centred in the parent instead.
            image.Rect.AnchorPoint = new Vector2(0.5f, 0.5f);
            image.Rect.AnchoredAt = Vector2.Zero;
        }

        PointerJournal journal = image.Owner.Attach<PointerJournal>();
        journal.Journal = _journal;
        return journal;
    }

    /// <summary>
    /// The script runs before the step, so the step already reads the new touch state.
    /// </summary>
    private void Frame(Action script)
    {
        script();
        World.Step(Frame60);
    }

    [Fact]
    public void A_press_and_release_on_one_object_give_down_up_and_click_and_elsewhere_no_click()
    {
        Target("A", 100f, 100f);
        Target("B", 300f, 100f);
        Frame(() => _touches.Press(100f, 100f));
        // 10 pixels from the press but still on A, which spans 50 to 150. The move arrives
        // together with the release, so no drag begins and the click stands.
        Frame(() => _touches.Release(110f, 100f));
        Frame(() => _touches.Press(100f, 100f));
        Frame(() => _touches.Release(300f, 100f));
        // In the last frame the hover moves from A to B before the release is handled. Up still
        // goes to A, which took the press; B hears only Enter, and nobody gets a click.
        Assert.Equal(new[] { "A.Enter", "A.Down", "A.Up", "A.Click", "A.Down", "A.Exit", "B.Enter", "A.Up" }, _journal);
    }

    [Fact]
    public void A_drag_past_the_threshold_begins_moves_and_ends_on_the_object_under_the_pointer()
    {
        Target("Item", 100f, 100f);
        MakeImage("Slot", _canvas.Transform, Vector2.Zero, new Vector2(50f, 50f), new Vector2(300f, 100f));
        Frame(() => _touches.Press(100f, 100f));
        // 4 pixels are below the drag threshold, so this frame adds nothing to the journal.
        Frame(() => _touches.MoveTo(104f, 100f));
        Frame(() => _touches.MoveTo(110f, 100f));
        // The pointer rests for a frame, and a drag without movement sends no Drag.
        Frame(() => _touches.MoveTo(110f, 100f));
        Frame(() => _touches.MoveTo(130f, 100f));
        Frame(() => _touches.MoveTo(300f, 100f));
        Frame(() => _touches.Release(300f, 100f));
        // BeginDrag carries the sideways distance from the press, 110 - 100 = 10, and Drag the
        // step since the last frame, 130 - 110 = 20 and 300 - 130 = 170. Drags keep going to Item
        // after it is left, and EndDrag names what lies under the pointer at the release.
        Assert.Equal(
            new[] { "Item.Enter", "Item.Down", "Item.BeginDrag 10", "Item.Drag 20", "Item.Exit", "Item.Drag 170", "Item.Up", "Item.EndDrag on Slot" },
            _journal);
    }

    [Fact]
    public void A_scroll_view_dragged_over_a_button_does_not_click_it()
    {
        UiRect view = MakeRect("View", _canvas.Transform, Vector2.Zero, new Vector2(400f, 400f), new Vector2(200f, 200f));
        view.Owner.Attach<UiImage>();
        PointerJournal viewJournal = view.Owner.Attach<PointerJournal>();
        viewJournal.Journal = _journal;
        UiImage buttonImage = MakeImage("Button", view.Transform, new Vector2(0.5f, 0.5f), new Vector2(100f, 100f));
        UiButton button = buttonImage.Owner.Attach<UiButton>();
        int clicks = 0;
        button.AddClickHandler(() => clicks++);
        Frame(() => _touches.Press(200f, 200f));
        // The button spans 150 to 250, so the pointer is still on it at the release; only the
        // drag, taken by the view above it, can stop the click.
        Frame(() => _touches.MoveTo(200f, 230f));
        Frame(() => _touches.Release(200f, 230f));
        Assert.Equal(0, clicks);
        // The number is the sideways distance, and this drag goes straight up.
        Assert.Contains("View.BeginDrag 0", _journal);

        // A shaky tap of 2 pixels across and 1 up stays below the threshold and clicks, which
        // proves that the button was working all along.
        Frame(() => _touches.Press(200f, 200f));
        Frame(() => _touches.Release(202f, 201f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hover_enters_and_exits_as_the_target_changes()
    {
        PointerJournal outer = Target("Outer", 200f, 200f);
        // Now spans 50 to 350, with room around "Inner", which covers 175 to 225.
        outer.Rect().SizeBeyondAnchors = new Vector2(300f, 300f);
        MakeImage("Inner", outer.Transform, new Vector2(0.5f, 0.5f), new Vector2(50f, 50f));
        Frame(() => _touches.Hover(500f, 500f));
        Frame(() => _touches.Hover(100f, 100f));
        // The topmost image is now Inner, a child of Outer. The pointer still counts as inside
        // Outer, so neither Exit nor a second Enter is sent.
        Frame(() => _touches.Hover(200f, 200f));
        Frame(() => _touches.Hover(600f, 500f));
        Assert.Equal(new[] { "Outer.Enter", "Outer.Exit" }, _journal);
    }

    [Fact]
    public void The_source_is_read_once_per_frame()
    {
        Target("A", 100f, 100f);
        Frame(() => _touches.Press(100f, 100f));
        // The wheel during a press must not cost a second read of the touch.
        _touches.Wheel = 1f;
        Frame(() => _touches.MoveTo(150f, 100f));
        _touches.Wheel = 0f;
        Frame(() => _touches.Release(150f, 100f));
        Frame(() => _touches.Nothing());
        Assert.Equal(4, _touches.CountReads);
        // One less than the frames: the last frame reports no touch, so there is none to fetch.
        Assert.Equal(3, _touches.TouchReads);
    }

    [Fact]
    public void Switching_the_router_off_mid_drag_ends_the_press_without_a_click()
    {
        Target("Stick", 100f, 100f);
        Frame(() => _touches.Press(100f, 100f));
        Frame(() => _touches.MoveTo(120f, 100f));
        // Pointer and press are both live here. The press has to be closed with Up and EndDrag, so
        // that a control such as a stick is not left held down, but a click must not follow.
        Ui.Pointer.Enabled = false;
        Frame(() => _touches.Release(100f, 100f));
        Ui.Pointer.Enabled = true;
        Frame(() => _touches.Nothing());
        Assert.Equal(new[] { "Stick.Enter", "Stick.Down", "Stick.BeginDrag 20", "Stick.Up", "Stick.EndDrag on Stick", "Stick.Exit" }, _journal);
    }

    [Fact]
    public void An_object_destroyed_mid_press_hears_nothing_more()
    {
        PointerJournal doomed = Target("Doomed", 100f, 100f);
        Frame(() => _touches.Press(100f, 100f));
        // Destroyed between two frames while the router still holds it as the pressed object.
        // Later events must be dropped without an exception.
        doomed.Owner.Destroy();
        Frame(() => _touches.MoveTo(130f, 100f));
        Frame(() => _touches.Release(100f, 100f));
        Assert.Equal(new[] { "Doomed.Enter", "Doomed.Down" }, _journal);
        Assert.Empty(Logged.TextsAt(LogLevel.Exception));
    }

    [Fact]
    public void Every_listener_on_the_target_hears_the_event_and_a_throwing_one_does_not_stop_the_next()
    {
        PointerJournal first = Target("Both", 100f, 100f);
        // The journal writes its entry before it runs this callback, so the first listener's Down
        // is in the list although it throws.
        first.WhenPressed = _ => throw new InvalidOperationException("listener fault");
        PointerJournal second = first.Owner.Attach<PointerJournal>();
        second.Journal = _journal;
        Frame(() => _touches.Press(100f, 100f));
        Assert.Equal(new[] { "Both.Enter", "Both.Enter", "Both.Down", "Both.Down" }, _journal);
        // The exception is caught and logged once, not passed on to the caller of Step.
        Assert.Equal(1, Logged.Count(LogLevel.Exception));
    }

    [Fact]
    public void A_press_the_immediate_gui_claims_never_reaches_the_ui()
    {
        Target("Under", 100f, 100f);
        // The press at x = 100 falls in the claimed strip. Hover is not claimed, so Enter still
        // arrives, but Down, Up and Click do not.
        Ui.Pointer.PressClaimed = p => p.X < 150f;
        Frame(() => _touches.Press(100f, 100f));
        Frame(() => _touches.Release(100f, 100f));
        Assert.Equal(new[] { "Under.Enter" }, _journal);
    }

    [Fact]
    public void A_switch_disabled_mid_drag_ends_the_press_with_no_click()
    {
        Target("Stick", 100f, 100f);
        PointerRouterSwitch routerSwitch = new SceneObject(World, "UiInput").Attach<PointerRouterSwitch>();
        Frame(() => _touches.Press(100f, 100f));
        Frame(() => _touches.MoveTo(120f, 100f));
        routerSwitch.Enabled = false;
        Frame(() => _touches.Release(120f, 100f));
        Assert.Equal(new[] { "Stick.Enter", "Stick.Down", "Stick.BeginDrag 20", "Stick.Up", "Stick.EndDrag on Stick", "Stick.Exit" }, _journal);
        // Three frames but two reads: the frame with the release was not read, so Up and EndDrag
        // come from the switch going off.
        Assert.Equal(2, _touches.CountReads);
    }

    [Fact]
    public void A_pressed_pointer_missing_from_a_frame_is_cancelled_and_comes_back_pressing_nothing()
    {
        Target("Held", 100f, 100f);
        Target("Other", 300f, 100f);
        Frame(() => _touches.Press(100f, 100f));
        Frame(() => _touches.MoveTo(110f, 100f));

        // Another finger alone: the mouse's press cannot end by itself, so it is cancelled.
        Frame(() => _touches.Set(new Touch(1, new Vector2(300f, 100f), Vector2.Zero, 0f, TouchPhase.Began, 0)));
        Frame(() => _touches.Set(new Touch(1, new Vector2(300f, 100f), Vector2.Zero, 0f, TouchPhase.Ended, 0)));

        // The mouse, still held, comes back moving and is released: no press, no click.
        Frame(() => _touches.Set(new Touch(0, new Vector2(100f, 100f), Vector2.Zero, 0f, TouchPhase.Stationary, 1)));
        Frame(() => _touches.Set(new Touch(0, new Vector2(105f, 100f), new Vector2(5f, 0f), 0f, TouchPhase.Moved, 1)));
        Frame(() => _touches.Release(105f, 100f));
        // In the frame where the mouse is missing, the new finger's events come first and the
        // cancelled press is closed after them, without a click. The mouse's return and release
        // add no entry.
        Assert.Equal(
            new[] { "Held.Enter", "Held.Down", "Held.BeginDrag 10", "Other.Enter", "Other.Down", "Held.Up", "Held.EndDrag on Held", "Other.Up", "Other.Click" },
            _journal);
    }
}

internal static class JournalExtensions
{
    /// <summary>
    /// The object must carry a UiRect; the journals made by Target do, as they sit on images.
    /// </summary>
    public static UiRect Rect(this PointerJournal journal) => journal.Owner.Get<UiRect>()!;
}
