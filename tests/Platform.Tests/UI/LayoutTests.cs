/*
 * Checks how rectangles follow from anchors, pivot, size and position, and how a canvas fits the
 * window or a camera's view. Tests set properties on elements made with the UiTest helpers and
 * read the result back through Corners, Size or the transform. On an overlay, world units are
 * window pixels from the lower left, and the window is 800 × 600 until SetSize changes it. No test
 * steps a frame, so a change to a property or to the window must show in the very next read.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Tests.Maths;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class LayoutTests : UiTest
{
    /// <summary>
    /// Size is the anchor span plus the size beyond it, and the pivot point is placed from the
    /// anchors plus the offset. In the last row the width is 800 + 0 and the height 0 + 30; the
    /// pivot is the top edge at 300 + 15 = 315, so the box runs from 285 to 315.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, int, int, Vector2, Vector2> Placements() => new()
    {
        // anchor low, anchor high, pivot, size beyond anchors, anchored at, window W, H, expected lower-left, upper-right
        { new(0f, 0f), new(0f, 0f), new(0f, 0f), new(100f, 50f), new(10f, 20f), 800, 600, new(10f, 20f), new(110f, 70f) },
        { new(1f, 1f), new(1f, 1f), new(1f, 1f), new(100f, 50f), new(-5f, -5f), 800, 600, new(695f, 545f), new(795f, 595f) },
        { new(1f, 1f), new(1f, 1f), new(1f, 1f), new(100f, 50f), new(-5f, -5f), 1024, 768, new(919f, 713f), new(1019f, 763f) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(40f, 40f), Vector2.Zero, 800, 600, new(380f, 280f), new(420f, 320f) },
        { new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(-20f, -40f), Vector2.Zero, 800, 600, new(10f, 20f), new(790f, 580f) },
        { new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(-20f, -40f), Vector2.Zero, 400, 300, new(10f, 20f), new(390f, 280f) },
        { new(0f, 0.5f), new(1f, 0.5f), new(0f, 1f), new(0f, 30f), new(0f, 15f), 800, 600, new(0f, 285f), new(800f, 315f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_size_and_position_give_the_world_corners_on_an_overlay(
        Vector2 anchorLow, Vector2 anchorHigh, Vector2 pivot, Vector2 size, Vector2 at, int width, int height, Vector2 low, Vector2 high)
    {
        World.Screen.SetSize(width, height);
        UiCanvas canvas = MakeCanvas();
        UiRect rect = MakeRect("Box", canvas.Transform, Vector2.Zero, size, at, pivot);
        // The anchors are set after size and position, and the expected corners hold only if
        // setting them leaves those two values as they were.
        rect.AnchorLow = anchorLow;
        rect.AnchorHigh = anchorHigh;
        (Vector2 gotLow, Vector2 gotHigh) = Corners(rect);
        MathAssert.Close(low, gotLow);
        MathAssert.Close(high, gotHigh);
    }

    [Fact]
    public void The_root_covers_the_window_and_stretched_children_follow_a_resize()
    {
        UiCanvas canvas = MakeCanvas();
        UiRect root = canvas.Owner.Get<UiRect>()!;
        UiRect stretched = MakeRect("Panel", canvas.Transform, Vector2.Zero, new Vector2(-100f, -100f));
        // With anchors at both window corners, a size of -100 leaves a margin of 50 on each side:
        // 50 to 750 across and 50 to 550 up.
        stretched.AnchorHigh = Vector2.One;
        // Pinned by its own upper-right corner to the panel's, so its High is the panel's High.
        // This shows that a resize travels down two levels.
        UiRect child = MakeRect("Corner", stretched.Transform, Vector2.One, new Vector2(10f, 10f), pivot: Vector2.One);
        Assert.Equal((Vector2.Zero, new Vector2(800f, 600f)), Corners(root));
        MathAssert.Close(new Vector2(750f, 550f), Corners(child).High);

        World.Screen.SetSize(1000, 500);
        Assert.Equal((Vector2.Zero, new Vector2(1000f, 500f)), Corners(root));
        MathAssert.Close(new Vector2(50f, 50f), Corners(stretched).Low);
        MathAssert.Close(new Vector2(950f, 450f), Corners(child).High);
    }

    [Fact]
    public void The_one_axis_size_setter_keeps_the_anchors()
    {
        UiCanvas canvas = MakeCanvas();
        UiRect rect = MakeRect("Bar", canvas.Transform, Vector2.Zero, Vector2.Zero);
        rect.AnchorLow = new Vector2(0.25f, 0.5f);
        rect.AnchorHigh = new Vector2(0.75f, 0.5f);
        // The anchors span 0.25 to 0.75 of 800, which is 400, so a width of 100 means 300 less
        // than the span. Centred on x = 400 it starts at 350; the height has no span, so 40 around
        // 300 starts at 280.
        rect.SetAxisSize(0, 100f);
        rect.SetAxisSize(1, 40f);
        Assert.Equal(new Vector2(0.25f, 0.5f), rect.AnchorLow);
        Assert.Equal(new Vector2(0.75f, 0.5f), rect.AnchorHigh);
        Assert.Equal(new Vector2(100f, 40f), rect.Size);
        MathAssert.Close(new Vector2(350f, 280f), Corners(rect).Low);
    }

    [Fact]
    public void Insets_are_measured_inwards_from_each_edge_of_the_anchor_rectangle()
    {
        UiCanvas canvas = MakeCanvas();
        UiRect rect = MakeRect("Inset", canvas.Transform, Vector2.Zero, Vector2.Zero);
        rect.AnchorHigh = Vector2.One;
        // An off-centre pivot makes each inset shift position and size by unequal shares, so a
        // setter that assumes a centred pivot would move the wrong edge.
        rect.Pivot = new Vector2(0.3f, 0.8f);
        rect.InsetLeft = 10f;
        rect.InsetRight = 20f;
        rect.InsetTop = 30f;
        rect.InsetBottom = 40f;
        (Vector2 low, Vector2 high) = Corners(rect);
        MathAssert.Close(new Vector2(10f, 40f), low);
        // Right and top insets count back from the window's far edges: 800 - 20 = 780 and 600 - 30
        // = 570.
        MathAssert.Close(new Vector2(780f, 570f), high);
        // Each setter moves one edge only, so the values written first must survive the later
        // ones.
        Assert.Equal((10f, 20f, 30f, 40f), (rect.InsetLeft, rect.InsetRight, rect.InsetTop, rect.InsetBottom));
    }

    [Fact]
    public void Local_position_and_anchored_position_agree_both_ways()
    {
        UiCanvas canvas = MakeCanvas();
        UiRect rect = MakeRect("Moved", canvas.Transform, new Vector2(0f, 0f), new Vector2(20f, 20f), new Vector2(30f, 40f));
        // The position is read from the transform rather than the rectangle, so the layout is
        // brought up to date first.
        rect.EnsureLayout();
        // The canvas root's pivot is its centre, so the lower-left anchor sits at (-400, -300) in its space.
        MathAssert.Close(new Vector3(-370f, -260f, 0f), rect.Transform.LocalPosition);

        // The other direction: writing the transform must move the anchored position. From the
        // anchor at (-400, -300), this is (100, 100), and half of the 20 × 20 size puts the corner
        // at 90. The depth of 5 has no place in a 2D offset and must be kept.
        rect.Transform.LocalPosition = new Vector3(-300f, -200f, 5f);
        Assert.Equal(new Vector2(100f, 100f), rect.AnchoredAt);
        Assert.Equal(5f, rect.Transform.LocalPosition.Z);
        MathAssert.Close(new Vector2(90f, 90f), Corners(rect).Low);
    }

    [Fact]
    public void A_camera_space_canvas_lies_on_its_plane_and_projects_back_to_the_window_corners()
    {
        var eye = new SceneObject(World, "Eye");
        // Off the origin and turned on two axes, so a canvas laid out along the world axes would
        // miss the window corners.
        eye.Transform.Position = new Vector3(1f, 2f, -3f);
        eye.Transform.EulerAngles = new Vector3(10f, 30f, 0f);
        Camera camera = eye.Attach<Camera>();
        UiCanvas canvas = MakeCanvas(mode: CanvasMode.CameraPlane);
        canvas.Camera = camera;
        canvas.CameraDistance = 7f;
        Vector3[] corners = canvas.Owner.Get<UiRect>()!.WorldCorners();
        // The order WorldCorners uses: lower left, upper left, upper right, lower right.
        Vector2[] expected = { new(0f, 0f), new(0f, 600f), new(800f, 600f), new(800f, 0f) };
        for (int i = 0; i < 4; i++)
        {
            Vector3 screen = camera.WorldToScreenPoint(corners[i]);
            MathAssert.Close(expected[i], new Vector2(screen.X, screen.Y), 0.01f);
            // CameraDistance is depth along the view direction, not straight-line distance from
            // the eye, so it is the same 7 at all four corners.
            Assert.Equal(7f, Vector3.Dot(corners[i] - eye.Transform.Position, eye.Transform.Forward), 3);
        }

        // Without an enabled camera the canvas falls back to the window rectangle, as an overlay
        // has it.
        camera.Enabled = false;
        Assert.Equal((Vector2.Zero, new Vector2(800f, 600f)), Corners(canvas.Owner.Get<UiRect>()!));
    }

    /// <summary>
    /// A share of 0 takes the width ratio alone and 1 the height ratio. The third case tells the
    /// kind of blend: the ratios 2 and 0.5 meet at 1, their geometric mean, where a plain average
    /// would give 1.25. In the fourth both ratios are 2, so the share makes no difference.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 1080f, 1920f, 0f, 800f / 1080f)]
    [InlineData(800, 600, 1080f, 1920f, 1f, 600f / 1920f)]
    [InlineData(2160, 960, 1080f, 1920f, 0.5f, 1f)]
    [InlineData(1600, 1200, 800f, 600f, 0.3f, 2f)]
    public void The_scaler_factor_blends_width_and_height_ratios(int width, int height, float refWidth, float refHeight, float match, float factor)
    {
        World.Screen.SetSize(width, height);
        UiCanvas canvas = MakeCanvas();
        canvas.Scaling = CanvasScaling.FollowWindow;
        canvas.ReferenceSize = new Vector2(refWidth, refHeight);
        canvas.HeightShare = match;
        Assert.Equal(factor, canvas.Factor, 4);
        MathAssert.Close(new Vector2(15f, 30f) / factor, canvas.ScreenToCanvasUnits(new Vector2(15f, 30f)));
        // The root's size is in canvas units while its corners stay in window pixels. In the 1600
        // × 1200 case a factor of 2 gives a size of 800 × 600 and an upper-right corner still at
        // (1600, 1200).
        MathAssert.Close(new Vector2(width, height) / factor, canvas.Owner.Get<UiRect>()!.Size, 0.01f);
        MathAssert.Close(new Vector2(width, height), Corners(canvas.Owner.Get<UiRect>()!).High, 0.01f);
    }

    [Fact]
    public void Sibling_indices_set_the_draw_order_and_are_clamped()
    {
        UiCanvas canvas = MakeCanvas();
        UiImage first = MakeImage("First", canvas.Transform, Vector2.Zero, Vector2.One);
        UiImage second = MakeImage("Second", canvas.Transform, Vector2.Zero, Vector2.One);
        // Past the end of two siblings, so the index is held to the last place, 1, and the other
        // image moves to 0.
        first.Transform.SiblingIndex = 99;
        Assert.Equal(1, first.Transform.SiblingIndex);
        UiDrawList list = Ui.BuildDrawList();
        Assert.Equal(2, list.Commands.Count);
        Assert.Equal(second.Transform.LocalToWorld, list.Commands[0].LocalToWorld);
        Assert.Equal(first.Transform.LocalToWorld, list.Commands[1].LocalToWorld);
    }

    [Fact]
    public void The_safe_area_is_the_window_and_follows_resizes()
    {
        // The whole window counts as safe, with no margin taken off, and the value follows SetSize
        // at once.
        Assert.Equal(new Platform.Maths.RectF(0f, 0f, 800f, 600f), Ui.SafeArea);
        World.Screen.SetSize(640, 480);
        Assert.Equal(new Platform.Maths.RectF(0f, 0f, 640f, 480f), Ui.SafeArea);
    }
}
