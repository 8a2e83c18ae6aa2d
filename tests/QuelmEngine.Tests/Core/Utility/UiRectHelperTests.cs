/*
 * Tests the screen-space rectangle of a UI element and the setters that move one edge at a time.
 * Each test opens its own framework world with a fixed window, then builds a canvas and a
 * rectangle inside it with the helpers. The canvas mode decides the unit of the result: pixels for
 * overlay and camera-plane canvases, world units for canvases in the world and for rectangles
 * without a canvas. The inset tests use the same screen rectangle to see which edges moved.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Rendering;
using Platform.UI;

namespace QuelmEngine.Tests.Core.Utility;

public sealed class UiRectHelperTests
{
    /// <summary>
    /// The expected pixel values further down depend on this 800 by 600 size.
    /// </summary>
    private static FrameworkWorld Window() => new(new WorldOptions { ScreenWidth = 800, ScreenHeight = 600 });

    /// <summary>
    /// The canvas object carries a UiRect of its own, the area against which the anchors of its
    /// children are measured.
    /// </summary>
    private static UiCanvas MakeCanvas(World world, CanvasMode mode, Camera? camera = null)
    {
        var canvasObject = new SceneObject(world, "Canvas");
        canvasObject.Attach<UiRect>();
        UiCanvas canvas = canvasObject.Attach<UiCanvas>();
        canvas.Mode = mode;
        canvas.Camera = camera;
        return canvas;
    }

    /// <summary>
    /// The size is added to the span between the anchors. With equal anchors it is the whole size;
    /// with anchors from zero to one and size zero, the rectangle fills the canvas.
    /// </summary>
    private static UiRect MakeRect(UiCanvas canvas, Vector2 anchorLow, Vector2 anchorHigh, Vector2 size, Vector2 at = default)
    {
        var rectObject = new SceneObject(canvas.World, "Rect", canvas.Transform);
        UiRect rect = rectObject.Attach<UiRect>();
        rect.AnchorLow = anchorLow;
        rect.AnchorHigh = anchorHigh;
        rect.SizeBeyondAnchors = size;
        rect.AnchoredAt = at;
        return rect;
    }

    private static Camera MakeCamera(World world)
    {
        var cameraObject = new SceneObject(world, "Eye");
        Camera camera = cameraObject.Attach<Camera>();
        camera.FieldOfView = 60f;
        return camera;
    }

    private static void AssertRect(RectF expected, RectF actual, float tolerance = 1e-3f)
    {
        Close.Equal(expected.Position, actual.Position, tolerance);
        Close.Equal(expected.Size, actual.Size, tolerance);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_overlay_rectangle_is_its_pixels_and_the_flag_changes_nothing(bool isZeroBottom)
    {
        using FrameworkWorld fw = Window();
        UiRect rect = MakeRect(MakeCanvas(fw.World, CanvasMode.Overlay), Vector2.Zero, Vector2.Zero, new Vector2(100f, 50f), new Vector2(200f, 100f));

        // The rectangle is centred on its anchored position: 200 - 50 = 150 and 100 - 25 = 75,
        // whichever value the flag has.
        AssertRect(new RectF(150f, 75f, 100f, 50f), rect.GetScreenSpaceRect(isZeroBottom));
    }

    [Fact]
    public void A_turned_rectangle_gives_the_box_around_all_four_corners()
    {
        using FrameworkWorld fw = Window();
        UiRect rect = MakeRect(MakeCanvas(fw.World, CanvasMode.Overlay), Vector2.Zero, Vector2.Zero, new Vector2(100f, 20f), new Vector2(400f, 300f));
        // A quarter turn about the centre at (400, 300) swaps width and height, so the box runs
        // from 390 to 410 and from 250 to 350. Corners taken before the turn would still give 100
        // by 20.
        rect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        AssertRect(new RectF(390f, 250f, 20f, 100f), rect.GetScreenSpaceRect(true));
    }

    [Fact]
    public void A_camera_plane_rectangle_is_projected_through_the_canvas_camera()
    {
        using FrameworkWorld fw = Window();
        // The anchors place the second rectangle between a quarter and three quarters of the
        // canvas, hence 200 to 600 and 150 to 450 pixels. The wider tolerance leaves room for
        // rounding in the projection.
        UiCanvas canvas = MakeCanvas(fw.World, CanvasMode.CameraPlane, MakeCamera(fw.World));
        UiRect whole = MakeRect(canvas, Vector2.Zero, Vector2.One, Vector2.Zero);
        UiRect middle = MakeRect(canvas, new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.75f), Vector2.Zero);

        AssertRect(new RectF(0f, 0f, 800f, 600f), whole.GetScreenSpaceRect(true), 0.05f);
        AssertRect(new RectF(200f, 150f, 400f, 300f), middle.GetScreenSpaceRect(true), 0.05f);
    }

    [Fact]
    public void A_camera_plane_canvas_whose_camera_is_off_lies_as_an_overlay()
    {
        using FrameworkWorld fw = Window();
        Camera camera = MakeCamera(fw.World);
        // With its camera disabled, the canvas must give the numbers of the overlay test, not a
        // projected result.
        camera.Enabled = false;
        UiRect rect = MakeRect(MakeCanvas(fw.World, CanvasMode.CameraPlane, camera), Vector2.Zero, Vector2.Zero, new Vector2(100f, 50f), new Vector2(200f, 100f));

        AssertRect(new RectF(150f, 75f, 100f, 50f), rect.GetScreenSpaceRect(true));
    }

    [Fact]
    public void World_space_and_canvasless_rectangles_keep_their_world_corners()
    {
        using FrameworkWorld fw = Window();
        // The canvas has a camera, yet the result stays in world units. At scale 0.01 the canvas
        // is 1 by 1 around (3, 2), so its lower-left corner is (2.5, 1.5); a 1 by 0.5 rectangle
        // centred there starts at (2, 1.25).
        UiCanvas world = MakeCanvas(fw.World, CanvasMode.InWorld, MakeCamera(fw.World));
        world.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        world.Transform.Position = new Vector3(3f, 2f, 5f);
        // Anchored at the 100 × 100 canvas's lower-left corner, centred there.
        UiRect inWorld = MakeRect(world, Vector2.Zero, Vector2.Zero, new Vector2(100f, 50f));

        var loose = new SceneObject(fw.World, "Loose").Attach<UiRect>();
        loose.SizeBeyondAnchors = new Vector2(4f, 2f);
        loose.Transform.Position = new Vector3(10f, 10f, 0f);

        AssertRect(new RectF(2f, 1.25f, 1f, 0.5f), inWorld.GetScreenSpaceRect(true));
        AssertRect(new RectF(8f, 9f, 4f, 2f), loose.GetScreenSpaceRect(true));
    }

    /// <summary>
    /// low and high are the expected corners, with y growing upwards: an inset of 30 at the top
    /// lowers the upper edge to 570, and 40 at the bottom raises the lower edge to 40. A negative
    /// inset pushes the edge outside the window, to 815.
    /// </summary>
    public static TheoryData<string, float, Vector2, Vector2> Insets => new()
    {
        { "left", 10f, new Vector2(10f, 0f), new Vector2(800f, 600f) },
        { "right", 20f, new Vector2(0f, 0f), new Vector2(780f, 600f) },
        { "top", 30f, new Vector2(0f, 0f), new Vector2(800f, 570f) },
        { "bottom", 40f, new Vector2(0f, 40f), new Vector2(800f, 600f) },
        { "right", -15f, new Vector2(0f, 0f), new Vector2(815f, 600f) },
    };

    [Theory]
    [MemberData(nameof(Insets))]
    public void Each_inset_moves_its_own_edge_and_leaves_the_opposite_one(string edge, float inset, Vector2 low, Vector2 high)
    {
        using FrameworkWorld fw = Window();
        // Filling the canvas means that all four insets start at zero, so any other edge that
        // moved would show.
        UiRect rect = MakeRect(MakeCanvas(fw.World, CanvasMode.Overlay), Vector2.Zero, Vector2.One, Vector2.Zero);
        switch (edge)
        {
            case "left": rect.SetLeft(inset); break;
            case "right": rect.SetRight(inset); break;
            case "top": rect.SetTop(inset); break;
            default: rect.SetBottom(inset); break;
        }

        AssertRect(RectF.FromMinMax(low.X, low.Y, high.X, high.Y), rect.GetScreenSpaceRect(true));
    }

    [Fact]
    public void Insets_set_one_after_another_hold_together_on_a_rectangle_with_a_corner_pivot()
    {
        using FrameworkWorld fw = Window();
        // The anchors span the right half, so the left inset counts from x = 400 and gives 410.
        // With the pivot in a corner, a change of size moves the edges differently than with a
        // centred pivot, so each setter has to correct the position as well.
        UiRect rect = MakeRect(MakeCanvas(fw.World, CanvasMode.Overlay), new Vector2(0.5f, 0f), Vector2.One, Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.SetLeft(10f);
        rect.SetRight(20f);
        rect.SetTop(30f);
        rect.SetBottom(40f);

        AssertRect(RectF.FromMinMax(410f, 40f, 780f, 570f), rect.GetScreenSpaceRect(true));
        // Reading all four back at the end shows that no later setter disturbed an earlier one.
        Assert.Equal((10f, 20f, 30f, 40f), (rect.InsetLeft, rect.InsetRight, rect.InsetTop, rect.InsetBottom));
    }
}
