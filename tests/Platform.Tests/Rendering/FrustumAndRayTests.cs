/*
 * Checks the camera's geometry: turning viewport points into rays and back, the sign of depth, and
 * the frustum planes used for culling. The tests share one camera that is moved and turned away
 * from the world axes, so mixing up local and world space gives wrong numbers. Test points are
 * written in the camera's own space and taken to world space through its transform. The near and
 * far distances set in the constructor are the ones the test tables count on.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Rendering;
using Platform.Tests.Support;

namespace Platform.Tests.Rendering;

public class FrustumAndRayTests : WorldTest
{
    private readonly Camera _camera;

    public FrustumAndRayTests()
    {
        _camera = new SceneObject(World, "Camera").Attach<Camera>();
        _camera.Transform.Position = new Vector3(1f, 2f, -3f);
        _camera.Transform.Rotation = Rotations.FromEuler(10f, 35f, 0f);
        // The box and plane tables depend on these two: 0.1 and 0.2 must fall before the near
        // plane, 60 past the far one, and 50 exactly on it.
        _camera.NearClip = 0.5f;
        _camera.FarClip = 50f;
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 5f)]
    [InlineData(0.1f, 0.9f, 12f)]
    [InlineData(0.95f, 0.05f, 2f)]
    public void World_to_viewport_and_back_to_a_ray_round_trips_from_the_near_plane(float x, float y, float depth)
    {
        Ray first = _camera.ViewportPointToRay(new Vector2(x, y));
        // The ray starts at the near plane's depth, so it covers the rest of the depth at its slant.
        float slant = Vector3.Dot(first.Direction, _camera.Transform.Forward);
        // The direction has length 1, so going d along the ray adds d × slant of depth. For a
        // depth of 5 the ray must still cover 4.5 of depth, which takes a distance of 4.5 / slant.
        Vector3 world = first.GetPoint((depth - _camera.NearClip) / slant);

        Vector3 viewport = _camera.WorldToViewportPoint(world);

        Assert.Equal(x, viewport.X, 1e-4f);
        Assert.Equal(y, viewport.Y, 1e-4f);
        Assert.Equal(depth, viewport.Z, 1e-3f);
        // The origin lies on the near plane, not at the eye: its offset measured along the view
        // direction is the near distance.
        Assert.Equal(_camera.NearClip, Vector3.Dot(first.Origin - _camera.Transform.Position, _camera.Transform.Forward), 1e-4f);
        Assert.Equal(1f, first.Direction.Length(), 1e-5f);
    }

    [Fact]
    public void A_point_behind_the_camera_has_a_negative_depth()
    {
        Vector3 behind = _camera.Transform.Position - _camera.Transform.Forward * 4f;
        Assert.Equal(-4f, _camera.WorldToViewportPoint(behind).Z, 1e-4f);
    }

    /// <summary>
    /// Centres are in camera space with +Z ahead; the last value says whether the box should be
    /// rejected. For example, the box at 0.2 with size 0.1 ends well before the near plane at 0.5,
    /// so it is outside although it is in front of the eye.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> Boxes => new()
    {
        { "ahead", new Vector3(0, 0, 10), 1f, false },
        { "behind", new Vector3(0, 0, -10), 1f, true },
        { "far left", new Vector3(-40, 0, 10), 1f, true },
        { "far right", new Vector3(40, 0, 10), 1f, true },
        { "below", new Vector3(0, -30, 10), 1f, true },
        { "above", new Vector3(0, 30, 10), 1f, true },
        { "past the far plane", new Vector3(0, 0, 60), 1f, true },
        { "straddling the far plane", new Vector3(0, 0, 50), 4f, false },
        { "straddling the left edge", new Vector3(-5.8f, 0, 10), 2f, false },
        { "around the eye", Vector3.Zero, 1f, false },
        { "between eye and near plane", new Vector3(0, 0, 0.2f), 0.1f, true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_outside_only_when_wholly_behind_a_plane(string name, Vector3 localCentre, float size, bool outside)
    {
        Vector3 centre = _camera.Transform.LocalToWorldPoint(localCentre);
        // An axis-aligned box in world space; sizes are kept small enough that its rotation does not matter.
        var box = new Bounds(centre, new Vector3(size));

        // The name serves only as the failure message, to tell which row went wrong.
        Assert.True(outside == _camera.Frustum.IsOutside(box), name);
    }

    [Fact]
    public void The_planes_face_inwards_in_their_fixed_order()
    {
        FrustumPlanes planes = _camera.Frustum;
        Vector3 inside = _camera.Transform.LocalToWorldPoint(new Vector3(0, 0, 10));
        // One point for each plane index: left, right, below, above, near, far. Each point is
        // beyond its own plane and within the opposite one, so two swapped planes would be
        // noticed.
        Vector3[] outsideOf =
        {
            _camera.Transform.LocalToWorldPoint(new Vector3(-40, 0, 10)),
            _camera.Transform.LocalToWorldPoint(new Vector3(40, 0, 10)),
            _camera.Transform.LocalToWorldPoint(new Vector3(0, -30, 10)),
            _camera.Transform.LocalToWorldPoint(new Vector3(0, 30, 10)),
            _camera.Transform.LocalToWorldPoint(new Vector3(0, 0, 0.1f)),
            _camera.Transform.LocalToWorldPoint(new Vector3(0, 0, 60)),
        };

        for (int i = 0; i < FrustumPlanes.Count; i++)
        {
            // Distances are positive on the inner side, so a point in view is in front of all the
            // planes.
            Assert.True(planes[i].GetDistanceToPoint(inside) > 0f, $"plane {i} faces out");
            Assert.True(planes[i].GetDistanceToPoint(outsideOf[i]) < 0f, $"plane {i} is not the expected one");
        }
    }
}
