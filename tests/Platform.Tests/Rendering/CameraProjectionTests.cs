/*
 * Pins down how Camera maps between world and screen on a fixed 1280 by 720 screen. MakeCamera
 * gives a camera with a 60 degree vertical field of view, turned about Y, and the tests project
 * points whose place on the screen is known. The tested convention has X growing to the right, Y
 * growing upward and Z holding the distance ahead. One test goes back from the screen to a ray,
 * and the last covers how the main camera is chosen.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Rendering;
using Platform.Tests.Support;

namespace Platform.Tests.Rendering;

public class CameraProjectionTests : WorldTest
{
    public CameraProjectionTests() : base(new WorldOptions { ScreenWidth = 1280, ScreenHeight = 720 })
    {
    }

    /// <summary>
    /// Every point lies 10 units ahead of its turned camera. A yaw of 90 turns the view from +Z to
    /// +X, which makes -Z the right-hand side.
    /// </summary>
    public static TheoryData<string, float, Vector3> Points => new()
    {
        { "ahead", 0f, new Vector3(0, 0, 10) },
        { "right", 0f, new Vector3(3, 0, 10) },
        { "left", 0f, new Vector3(-3, 0, 10) },
        { "above", 0f, new Vector3(0, 3, 10) },
        { "below", 0f, new Vector3(0, -3, 10) },
        { "ahead", 90f, new Vector3(10, 0, 0) },
        { "right", 90f, new Vector3(10, 0, -3) },
        { "above", 90f, new Vector3(10, 3, 0) },
        { "right", 180f, new Vector3(-3, 0, -10) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_points_land_where_the_screen_convention_puts_them(string where, float yaw, Vector3 point)
    {
        Camera camera = MakeCamera(yaw);

        Vector3 screen = camera.WorldToScreenPoint(point);

        const float cx = 640f;
        const float cy = 360f;
        switch (where)
        {
            case "ahead":
                Assert.Equal(cx, screen.X, 1e-2f);
                Assert.Equal(cy, screen.Y, 1e-2f);
                break;
            case "right":
                // At depth 10 half the screen height covers about 5.77 units, so a point 3 to the
                // right lands near 640 + 3 / 5.77 * 360 = 827, well past the one pixel margin.
                Assert.True(screen.X > cx + 1f, $"x {screen.X}");
                Assert.Equal(cy, screen.Y, 1e-2f);
                break;
            case "left":
                Assert.True(screen.X < cx - 1f, $"x {screen.X}");
                break;
            case "above":
                Assert.True(screen.Y > cy + 1f, $"y {screen.Y}");
                Assert.Equal(cx, screen.X, 1e-2f);
                break;
            case "below":
                Assert.True(screen.Y < cy - 1f, $"y {screen.Y}");
                break;
        }

        Assert.Equal(10f, screen.Z, 1e-3f);
    }

    [Fact]
    public void A_point_on_the_edge_of_the_vertical_field_of_view_lands_on_the_top_edge()
    {
        Camera camera = MakeCamera(0f);
        // Half of the 60 degree field is 30, so the top edge at depth 10 is 10 * tan 30, about
        // 5.77. The right edge is that times 1280 / 720, about 10.26.
        float height = 10f * MathF.Tan(30f * MathF.PI / 180f);

        Vector3 top = camera.WorldToScreenPoint(new Vector3(0, height, 10));
        Vector3 right = camera.WorldToScreenPoint(new Vector3(height * 1280f / 720f, 0, 10));

        Assert.Equal(720f, top.Y, 1e-2f);
        Assert.Equal(1280f, right.X, 1e-2f);
    }

    [Fact]
    public void A_screen_point_casts_a_ray_back_through_the_world_point()
    {
        Camera camera = MakeCamera(30f);
        camera.Transform.Position = new Vector3(1, 2, 3);
        // Seen from the moved and turned camera, the point is ahead, to the left and above, so an
        // error on either screen axis would tilt the ray.
        var point = new Vector3(4, 3, 12);

        Vector3 screen = camera.WorldToScreenPoint(point);
        Ray ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Vector3 towards = Vector3.Normalize(point - camera.Transform.Position);
        // Depth is dropped on the way back, so only directions are compared. Both are normalised,
        // which makes their distance close to the angle between them in radians.
        Assert.True(Vector3.Distance(towards, Vector3.Normalize(ray.Direction)) < 1e-4f, $"{ray.Direction} vs {towards}");
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_for_it()
    {
        Camera other = MakeCamera(0f);
        Camera main = MakeCamera(0f);
        main.Owner.Tag = Camera.MainCameraTag;

        Assert.Same(main, World.Rendering.MainCamera);
        main.Enabled = false;
        // The other camera is still enabled but lacks the tag, so the result must be null and not
        // a fallback to it.
        Assert.Null(World.Rendering.MainCamera);
        Assert.Contains(other, World.Rendering.Cameras);
    }

    private Camera MakeCamera(float yaw)
    {
        Camera camera = new SceneObject(World, "Camera").Attach<Camera>();
        camera.FieldOfView = 60f;
        camera.Transform.Rotation = Rotations.AxisAngle(Vector3.UnitY, yaw);
        return camera;
    }
}
