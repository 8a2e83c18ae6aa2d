/*
 * Checks conversions between screen points, world points and element rectangles for in-world,
 * overlay and camera-plane canvases. The tests place a camera where one is needed, convert a point
 * or rectangle, and compare with the plane's geometry or with positions on the 800 by 600 screen.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Rendering;
using Platform.Tests.Maths;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class ConversionTests : UiTest
{
    [Fact]
    public void A_screen_point_goes_onto_a_rectangles_plane_through_a_camera_and_back()
    {
        var eye = new SceneObject(World, "Eye");
        eye.Transform.Position = new Vector3(0f, 3f, -8f);
        eye.Transform.LookAt(Vector3.Zero);
        Camera camera = eye.Attach<Camera>();
        UiCanvas canvas = MakeCanvas(mode: CanvasMode.InWorld);
        canvas.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        UiRect rect = canvas.Owner.Get<UiRect>()!;
        var screen = new Vector2(420f, 280f);
        Assert.True(UserInterface.ScreenToWorldOnRect(rect, screen, camera, out Vector3 world));
        // A point lies on the plane when its offset from the canvas has no part along the canvas's
        // forward axis; the round trip below then checks that it is the right point on that plane.
        Assert.Equal(0f, Vector3.Dot(world - canvas.Transform.Position, canvas.Transform.Forward), 4);
        MathAssert.Close(screen, UserInterface.WorldToScreen(camera, world), 0.01f);
    }

    [Fact]
    public void A_ray_parallel_to_the_plane_gives_false_and_zero()
    {
        var eye = new SceneObject(World, "Eye");
        Camera camera = eye.Attach<Camera>();
        UiCanvas canvas = MakeCanvas(mode: CanvasMode.InWorld);
        canvas.Transform.Position = new Vector3(0f, 0f, 5f);
        // A quarter turn about Y puts the plane's normal along X, while the ray through the
        // screen's centre runs along Z, so the two give no single crossing point.
        canvas.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.False(UserInterface.ScreenToWorldOnRect(canvas.Owner.Get<UiRect>()!, new Vector2(400f, 300f), camera, out Vector3 world));
        Assert.Equal(Vector3.Zero, world);
    }

    [Fact]
    public void The_overlay_needs_no_camera()
    {
        UiCanvas canvas = MakeCanvas();
        UiRect rect = MakeRect("Box", canvas.Transform, Vector2.Zero, new Vector2(10f, 10f), new Vector2(50f, 60f));
        // On the overlay world units are screen pixels with Z at 0, so the point passes through
        // unchanged and the camera may be null.
        Assert.True(UserInterface.ScreenToWorldOnRect(rect, new Vector2(123f, 45f), null, out Vector3 world));
        Assert.Equal(new Vector3(123f, 45f, 0f), world);
        Assert.Equal(new Vector2(123f, 45f), UserInterface.WorldToScreen(null, world));
        // The box is centred on (50, 60), so half its size comes off to reach the corner at (45,
        // 55).
        Assert.Equal(new RectF(45f, 55f, 10f, 10f), Ui.ScreenRectOf(rect));
    }

    [Fact]
    public void The_screen_rectangle_of_a_camera_space_element_is_where_it_shows()
    {
        var eye = new SceneObject(World, "Eye");
        eye.Transform.Position = new Vector3(5f, 1f, 2f);
        Camera camera = eye.Attach<Camera>();
        UiCanvas canvas = MakeCanvas(mode: CanvasMode.CameraPlane);
        canvas.Camera = camera;
        UiRect rect = MakeRect("Corner", canvas.Transform, Vector2.One, new Vector2(100f, 50f), pivot: Vector2.One);
        RectF screen = Ui.ScreenRectOf(rect);
        // Anchor and pivot both sit at the far corner (800, 600); taking off the size of 100 by 50
        // gives (700, 550), wherever the camera stands.
        MathAssert.Close(new Vector2(700f, 550f), screen.Position, 0.05f);
        MathAssert.Close(new Vector2(100f, 50f), screen.Size, 0.05f);
    }
}
