/*
 * Tests what a VirtualCamera does to the real camera that carries a CameraDirector. The virtual
 * camera follows a target through a positioning behaviour and may turn through an aiming one; each
 * world step computes its pose and brings the camera along. Tests move the target or fire a shake,
 * step, and compare positions or the target's viewport point. The first step after setup places
 * the camera without lag, so the tests on damping and shake take it before measuring.
 */
using System.Numerics;
using Platform.Cameras;
using Platform.Maths;
using Platform.Rendering;
using Platform.Tests.Support;

namespace Platform.Tests.Cameras;

public class CameraBehaviourTests : WorldTest
{
    private readonly Camera _camera;
    private readonly VirtualCamera _virtual;
    private readonly Transform _target;

    public CameraBehaviourTests()
    {
        var cameraObject = new SceneObject(World, "Main Camera");
        _camera = cameraObject.Attach<Camera>();
        cameraObject.Attach<CameraDirector>();
        _target = new SceneObject(World, "Target").Transform;
        _target.Position = new Vector3(3f, 1f, 2f);
        var owner = new SceneObject(World, "Virtual");
        // Tilted and turned, so that mixing up world and camera axes in the framing would show.
        owner.Transform.Rotation = Rotations.FromEuler(25f, 40f, 0f);
        _virtual = owner.Attach<VirtualCamera>();
        _virtual.Follow = _target;
    }

    /// <summary>
    /// The last row has a distance of 3 under a minimum of 6, so the target must end at depth 6.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 60f, 0.5f, 0.5f, 10f)]
    [InlineData(4f, 0f, 40f, 0.2f, 0.7f, 4f)]
    [InlineData(12f, 0f, 90f, 0.9f, 0.1f, 12f)]
    [InlineData(3f, 6f, 60f, 0.3f, 0.6f, 6f)]
    public void Framing_puts_the_target_at_its_screen_point_at_the_larger_distance(
        float distance, float minimum, float fieldOfView, float screenX, float screenY, float depth)
    {
        _virtual.Lens = new CameraLens(fieldOfView, 0.3f, 1000f);
        _virtual.Positioning = new FramingPositioning
        {
            CameraDistance = distance, MinimumDistance = minimum, ScreenX = screenX, ScreenY = screenY, XDamping = 0f, YDamping = 0f, ZDamping = 0f,
        };

        // Settles the camera before the target moves, so the checks cover following and not just
        // the first placement. With zero damping one step must catch up fully.
        Steps(3);
        _target.Position += new Vector3(0.5f, -2f, 1f);
        World.Step(Frame60);

        Vector3 viewport = _camera.WorldToViewportPoint(_target.Position);
        Assert.Equal(screenX, viewport.X, 1e-4f);
        Assert.Equal(screenY, viewport.Y, 1e-4f);
        Assert.Equal(depth, viewport.Z, 1e-3f);
    }

    [Fact]
    public void Damping_leaves_about_one_percent_of_a_jump_after_one_damping_time()
    {
        _virtual.Positioning = new FramingPositioning { CameraDistance = 5f, XDamping = 0.5f, YDamping = 0.5f, ZDamping = 0.5f };
        World.Step(0.01f);
        Vector3 before = _virtual.Transform.Position;

        _target.Position += new Vector3(1f, 0f, 0f);
        // 50 * 0.01 = 0.5 s, exactly one damping time.
        Steps(50, 0.01f);

        float moved = Vector3.Distance(before, _virtual.Transform.Position);
        // The target jumped by 1 unit, so 1 - moved is the fraction still missing, expected near
        // 0.01. Equal damping on the axes keeps the lag on the line of the jump.
        Assert.InRange(1f - moved, 0.008f, 0.012f);
    }

    [Fact]
    public void Follow_offset_lags_with_damping_while_its_effective_offset_stays_the_configured_one()
    {
        var follow = new FollowOffsetPositioning { FollowOffset = new Vector3(0f, 2f, -4f), Damping = new Vector3(1f, 1f, 1f) };
        _virtual.Positioning = follow;
        World.Step(Frame60);
        Assert.Equal(_target.Position + follow.FollowOffset, _virtual.Transform.Position);

        _target.Position += new Vector3(5f, 0f, 0f);
        World.Step(Frame60);

        Assert.NotEqual(_target.Position + follow.FollowOffset, _virtual.Transform.Position);
        // EffectiveOffset reports the setting, not the lagging distance that damping leaves for
        // now.
        Assert.Equal(follow.FollowOffset, follow.EffectiveOffset);
        Assert.Same(follow, _virtual.GetBehaviour<FollowOffsetPositioning>());
        Assert.Null(_virtual.GetBehaviour<FramingPositioning>());

        // Components that are not finite are replaced by 0 one by one, and the valid 1 is kept.
        follow.FollowOffset = new Vector3(float.NaN, 1f, float.PositiveInfinity);
        Assert.Equal(new Vector3(0f, 1f, 0f), follow.EffectiveOffset);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.3f, 0.7f)]
    public void Look_at_keeps_the_target_at_its_screen_point(float screenX, float screenY)
    {
        // Off to the side and above, so the camera has to turn on both axes to bring the target to
        // its screen point.
        _virtual.Positioning = new FollowOffsetPositioning { FollowOffset = new Vector3(2f, 3f, -6f) };
        _virtual.Aiming = new LookAtAiming { ScreenX = screenX, ScreenY = screenY };
        _virtual.LookAt = _target;

        World.Step(Frame60);

        Vector3 viewport = _camera.WorldToViewportPoint(_target.Position);
        Assert.Equal(screenX, viewport.X, 1e-3f);
        Assert.Equal(screenY, viewport.Y, 1e-3f);
    }

    [Fact]
    public void Shake_returns_to_zero_at_its_duration_and_repeats_under_a_seed()
    {
        _virtual.Positioning = new FollowOffsetPositioning { FollowOffset = new Vector3(0f, 0f, -5f) };
        var shaker = new SceneObject(World, "Shaker").Attach<ShakeSource>();
        World.Step(0.05f);
        // The undisturbed position; shake offsets are measured against it.
        Vector3 rest = _camera.Transform.Position;

        List<Vector3> Run(int seed)
        {
            // Replaced before each impulse, so the same seed gives the same path whatever was
            // drawn earlier.
            RandomSource.Shared = new RandomSource(seed);
            shaker.FireImpulse();
            var path = new List<Vector3>();
            // 10 * 0.05 = 0.5 s, long enough for the shake to end, so the next run starts from
            // rest again.
            for (int i = 0; i < 10; i++)
            {
                World.Step(0.05f);
                path.Add(_camera.Transform.Position - rest);
            }

            return path;
        }

        List<Vector3> first = Run(7);
        List<Vector3> again = Run(7);
        List<Vector3> other = Run(8);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.Contains(first, offset => offset.Length() > 0.01f);
        // 0.3 on each of three axes gives a length of at most 0.3 * sqrt(3), about 0.52.
        Assert.All(first, offset => Assert.True(offset.Length() <= 0.3f * MathF.Sqrt(3f) + 1e-4f));
        // Exactly zero, so no trace of the shake stays in the camera's position, and the finished
        // impulses have left the rig's list.
        Assert.Equal(Vector3.Zero, first[^1]);
        Assert.Empty(World.CameraRig.Impulses);
    }
}
