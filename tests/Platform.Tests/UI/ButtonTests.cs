/*
 * Drives a button with scripted touches and checks which click handlers run, then checks how a
 * slider turns its value into anchors. The constructor puts a canvas and a button into the test
 * world and makes the scripted touches the pointer's source. Click then presses and releases on
 * the button, stepping the world after each, and the tests count what their handlers heard.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.UI;
using Quelm.TestSupport;

namespace Platform.Tests.UI;

public sealed class ButtonTests : UiTest
{
    private readonly ScriptedTouches _touches = new();
    private readonly UiCanvas _canvas;
    private readonly UiButton _button;

    public ButtonTests()
    {
        _canvas = MakeCanvas();
        Ui.Pointer.Source = _touches;
        // The button is 100 units square and centred on (100, 100), the point that Click touches;
        // move one and the other must follow.
        UiImage image = MakeImage("Button", _canvas.Transform, Vector2.Zero, new Vector2(100f, 100f), new Vector2(100f, 100f));
        _button = image.Owner.Attach<UiButton>();
    }

    /// <summary>
    /// Press and release get a frame each, so that the pointer sees the touch go down before it
    /// goes up.
    /// </summary>
    private void Click()
    {
        _touches.Press(100f, 100f);
        World.Step(Frame60);
        _touches.Release(100f, 100f);
        World.Step(Frame60);
    }

    [Fact]
    public void A_listener_added_during_a_click_runs_from_the_next_click()
    {
        var heard = new List<string>();
        void Late() => heard.Add("late");
        _button.AddClickHandler(() =>
        {
            heard.Add("first");
            // Runs on both clicks, so a second Late is registered during the second one; that one
            // has to wait as well, which is why "late" is heard once.
            _button.AddClickHandler(Late);
        });
        Click();
        Assert.Equal(new[] { "first" }, heard);
        Click();
        Assert.Equal(new[] { "first", "first", "late" }, heard);
    }

    [Fact]
    public void Remove_drops_every_registration_and_remove_all_clears_the_list()
    {
        int count = 0;
        void Count() => count++;
        _button.AddClickHandler(Count);
        _button.AddClickHandler(Count);
        Click();
        Assert.Equal(2, count);
        // One call removes both registrations of Count, so the next click leaves the total at 2.
        _button.RemoveClickHandler(Count);
        Click();
        Assert.Equal(2, count);
        _button.AddClickHandler(Count);
        _button.ClearClickHandlers();
        Click();
        Assert.Equal(2, count);
    }

    [Fact]
    public void A_throwing_listener_does_not_stop_the_others()
    {
        int after = 0;
        _button.AddClickHandler(() => throw new InvalidOperationException("listener fault"));
        _button.AddClickHandler(() => after++);
        Click();
        Assert.Equal(1, after);
        Assert.Equal(1, Logged.Count(LogLevel.Exception));
    }

    [Fact]
    public void Non_interactable_by_its_own_flag_or_a_group_gives_no_click_but_a_code_raised_click_still_runs()
    {
        int count = 0;
        _button.AddClickHandler(() => count++);
        _button.Interactable = false;
        Click();
        Assert.Equal(0, count);
        // Interactable stops pointer clicks only: the raised click still counts while the flag is
        // false.
        _button.RaiseClick();
        Assert.Equal(1, count);

        _button.Interactable = true;
        UiGroup group = _canvas.Owner.Attach<UiGroup>();
        group.Interactable = false;
        Click();
        Assert.Equal(1, count);
        group.Interactable = true;
        Click();
        Assert.Equal(2, count);
    }

    [Fact]
    public void A_slider_clamps_its_value_and_moves_its_fill_and_handle()
    {
        UiRect track = MakeRect("Track", _canvas.Transform, Vector2.Zero, new Vector2(200f, 20f), new Vector2(400f, 300f));
        UiRect fill = MakeRect("Fill", track.Transform, Vector2.Zero, Vector2.Zero);
        UiRect handle = MakeRect("Handle", track.Transform, Vector2.Zero, new Vector2(10f, 10f));
        UiSlider slider = track.Owner.Attach<UiSlider>();
        slider.Bar = fill;
        slider.Knob = handle;
        slider.Max = 10f;
        slider.Value = 2.5f;
        // 2.5 of 10 is 0.25 of the track. The fill has no size of its own, so its width is 0.25 *
        // 200 = 50.
        Assert.Equal(new Vector2(0.25f, 0f), fill.AnchorHigh);
        Assert.Equal(0.25f, handle.AnchorLow.X);
        Assert.Equal(50f, fill.Width, 3);
        slider.Value = 99f;
        Assert.Equal(10f, slider.Value);
        Assert.Equal(1f, fill.AnchorHigh.X);
        slider.Value = -1f;
        Assert.Equal(0f, slider.Value);
    }
}
