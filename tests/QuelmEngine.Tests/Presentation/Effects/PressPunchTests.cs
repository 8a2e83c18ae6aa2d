/*
 * Checks two pointer-driven UI components by sending simulated input through UiFixture.
 * JournalButton overrides the handlers of ButtonUI and records their order. ScaleOnPressUI is
 * clicked with and without a UiButton on the same object, and its scale is sampled frame by frame
 * to see whether it punches and returns to its base.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace QuelmEngine.Tests.Presentation.Effects;

public sealed class PressPunchTests
{
    private static readonly Vector3 Base = new(2f, 1f, 1f);

    /// <summary>
    /// The overrides only record and do not call the base class, so Heard shows the dispatch order
    /// alone.
    /// </summary>
    private sealed class JournalButton : ButtonUI
    {
        public readonly List<string> Heard = new();

        public override void OnPointerEnter(PointerInfo eventData) => Heard.Add("Enter");

        public override void OnPointerClick(PointerInfo eventData) => Heard.Add("Click");

        public override void OnPointerExit(PointerInfo eventData) => Heard.Add("Exit");

        public override void OnBeginDrag(PointerInfo eventData) => Heard.Add("BeginDrag");

        public override void OnDrag(PointerInfo eventData) => Heard.Add("Drag");

        public override void OnEndDrag(PointerInfo eventData) => Heard.Add("EndDrag");

        public override void OnPointerDown(PointerInfo eventData) => Heard.Add("Down");

        public override void OnPointerUp(PointerInfo eventData) => Heard.Add("Up");
    }

    [Fact]
    public void Every_pointer_event_on_the_object_reaches_its_overridable_handler()
    {
        using var ui = new UiFixture();
        JournalButton button = ui.Element("Slot", 200f, 200f).Owner.Attach<JournalButton>();

        ui.Hover(200f, 200f);
        ui.Click(200f, 200f);
        ui.Press(200f, 200f);
        // The two moves together yield one BeginDrag and one Drag.
        ui.MoveTo(220f, 200f);
        ui.MoveTo(240f, 200f);
        ui.Release(240f, 200f);
        ui.Hover(600f, 500f);

        // A drag released over the same element still counts as a click, and EndDrag comes after
        // that Click. The final hover at (600, 500) leaves the element and gives Exit.
        Assert.Equal(string.Join(",", new[] { "Enter", "Down", "Up", "Click", "Down", "BeginDrag", "Drag", "Up", "Click", "EndDrag", "Exit" }), string.Join(",", button.Heard));
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter, which C# does not allow for
    /// a less accessible type.
    /// </summary>
    public enum ButtonState
    {
        NoButton,
        Interactable,
        SwitchedOff,
        GroupSwitchedOff,
    }

    [Theory]
    [InlineData(ButtonState.NoButton, true)]
    [InlineData(ButtonState.Interactable, true)]
    [InlineData(ButtonState.SwitchedOff, false)]
    [InlineData(ButtonState.GroupSwitchedOff, false)]
    public void A_click_punches_down_to_nine_tenths_and_back_exactly_unless_a_button_refuses_it(ButtonState state, bool punches)
    {
        using var ui = new UiFixture();
        UiImage image = ui.Element("Press Me", 400f, 300f);
        image.Transform.LocalScale = Base;
        int clicks = 0;
        if (state != ButtonState.NoButton)
        {
            UiButton button = image.Owner.Attach<UiButton>();
            button.AddClickHandler(() => clicks++);
            // For GroupSwitchedOff the button itself stays interactable, so only the group on the
            // canvas can be what refuses the click.
            button.Interactable = state != ButtonState.SwitchedOff;
        }

        if (state == ButtonState.GroupSwitchedOff)
        {
            ui.Canvas.Owner.Attach<UiGroup>().Interactable = false;
        }

        // Attached after the scale is set, so that _baseScale records Base rather than the default
        // scale.
        ScaleOnPressUI press = image.Owner.Attach<ScaleOnPressUI>();
        ui.Click(400f, 300f);
        float smallest = float.MaxValue;
        for (int frame = 0; frame < 20; frame++)
        {
            ui.Fw.Step();
            smallest = MathF.Min(smallest, image.Transform.LocalScale.X);
        }

        Assert.Equal(Base, press._baseScale);
        // Exact equality: the punch must write the base back, since any remainder would build up
        // over repeated clicks.
        Assert.Equal(Base, image.Transform.LocalScale);
        Assert.Equal(state == ButtonState.Interactable ? 1 : 0, clicks);
        if (punches)
        {
            // The dip goes to 2 * 0.9 = 1.8. Frames may miss the lowest point, so up to 1.84 is
            // accepted.
            Assert.InRange(smallest, Base.X * 0.9f - 1e-4f, Base.X * 0.92f);
        }
        else
        {
            Assert.Equal(Base.X, smallest);
        }
    }
}
