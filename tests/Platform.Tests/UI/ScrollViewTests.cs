/*
 * Drives a masked scroll view with scripted touches and checks where its content ends up and how
 * its drawing is clipped. The constructor puts a 500-unit content in a 200-unit viewport, so the
 * vertical offset can run from 0 to 300. Each test queues touch or wheel input, steps the world so
 * that the interface reads it, and then looks at the content's position or the draw list.
 */
using System.Numerics;
using Platform.UI;
using Quelm.TestSupport;

namespace Platform.Tests.UI;

public sealed class ScrollViewTests : UiTest
{
    private readonly ScriptedTouches _touches = new();
    private readonly UiRect _content;

    public ScrollViewTests()
    {
        UiCanvas canvas = MakeCanvas();
        Ui.Pointer.Source = _touches;
        // A 200 × 200 viewport at (100..300, 100..300) holding a 200 × 500 content pinned at its top.
        UiRect viewport = MakeRect("Viewport", canvas.Transform, Vector2.Zero, new Vector2(200f, 200f), new Vector2(200f, 200f));
        viewport.Owner.Attach<UiImage>();
        viewport.Owner.Attach<UiMask>();
        _content = MakeRect("Content", viewport.Transform, new Vector2(0f, 1f), new Vector2(200f, 500f), pivot: new Vector2(0f, 1f));
        UiScrollView scroll = viewport.Owner.Attach<UiScrollView>();
        scroll.Content = _content;
        scroll.SidewaysAllowed = false;
    }

    /// <summary>
    /// Input is sampled once a step, so each phase of the touch gets its own step. The move is
    /// split at the midpoint, which makes 150 to 250 arrive as 200 and then 250.
    /// </summary>
    private void Drag(float fromY, float toY)
    {
        _touches.Press(200f, fromY);
        World.Step(Frame60);
        _touches.MoveTo(200f, (fromY + toY) / 2f);
        World.Step(Frame60);
        _touches.MoveTo(200f, toY);
        World.Step(Frame60);
        _touches.Release(200f, toY);
        World.Step(Frame60);
    }

    [Theory]
    [InlineData(150f, 250f, 100f)]
    [InlineData(110f, 290f, 180f)]
    [InlineData(250f, 150f, 0f)]
    public void Dragging_moves_the_content_within_its_bounds(float fromY, float toY, float expected)
    {
        // Dragging 250 to 150 would give -100 and is held at 0. The two further drags add 190
        // each, so every case passes 300 (100 + 380 = 480, for example) and must stop there.
        Drag(fromY, toY);
        Assert.Equal(new Vector2(0f, expected), _content.AnchoredAt);
        Drag(105f, 295f);
        Drag(105f, 295f);
        Assert.Equal(300f, _content.AnchoredAt.Y, 3);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_by_thirty_pixels_a_notch()
    {
        _touches.Hover(200f, 200f);
        _touches.Wheel = -2f;
        World.Step(Frame60);
        Assert.Equal(60f, _content.AnchoredAt.Y, 3);
        // Five notches back are 150 pixels, more than the 60 scrolled so far, so the offset stops
        // at 0.
        _touches.Wheel = 5f;
        World.Step(Frame60);
        Assert.Equal(0f, _content.AnchoredAt.Y, 3);
        // This point lies outside the viewport; the same two notches moved the content by 60 when
        // the pointer was inside.
        _touches.Hover(500f, 500f);
        _touches.Wheel = -2f;
        World.Step(Frame60);
        Assert.Equal(0f, _content.AnchoredAt.Y, 3);
    }

    [Fact]
    public void The_mask_clips_the_contents_drawing_to_the_viewport()
    {
        MakeImage("Row", _content.Transform, new Vector2(0.5f, 1f), new Vector2(200f, 40f));
        UiDrawList list = Ui.BuildDrawList();
        // Command 0 is the viewport's own image, which its mask leaves unclipped; command 1 is the
        // row inside the content.
        Assert.False(list.Commands[0].Clipped);
        Assert.True(list.Commands[1].Clipped);
        Assert.Equal(new Platform.Maths.RectF(100f, 100f, 200f, 200f), list.Commands[1].Clip);
    }
}
