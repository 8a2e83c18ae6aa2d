/*
 * Checks how a camera director picks a live virtual camera, blends to it and places the real
 * camera. The constructor puts a Camera and a CameraDirector on one scene object, so the tests
 * read the outcome from the director's Transform and its sibling Camera. Tests create virtual
 * cameras through a helper, change priority or enabled state, and then step the world, since the
 * expected choice and placement are read after a step. Blend checks depend on exact step counts,
 * because the step that starts a blend does not advance it.
 */
using System.Numerics;
using Platform.Cameras;
using Platform.Rendering;
using Platform.Tests.Support;

namespace Platform.Tests.Cameras;

public class CameraDirectorTests : WorldTest
{
    private readonly CameraDirector _director;

    public CameraDirectorTests()
    {
        var cameraObject = new SceneObject(World, "Main Camera");
        cameraObject.Attach<Camera>();
        _director = cameraObject.Attach<CameraDirector>();
    }

    /// <summary>
    /// Gives the owner its position before the component is attached, then sets priority and lens.
    /// Creation order matters to callers: with equal priorities and no live camera yet, the camera
    /// made or changed last wins.
    /// </summary>
    private VirtualCamera Virtual(string name, int priority, Vector3 position, float fieldOfView = 60f)
    {
        var owner = new SceneObject(World, name);
        owner.Transform.Position = position;
        VirtualCamera camera = owner.Attach<VirtualCamera>();
        camera.Priority = priority;
        camera.Lens = new CameraLens(fieldOfView, 0.3f, 1000f);
        return camera;
    }

    // Each step: (action, expected live camera name).
    public static TheoryData<string, (string Act, string Live)[]> Tables => new()
    {
        { "highest priority wins", new[] { ("a=1", "a"), ("b=5", "b"), ("a=9", "a") } },
        { "a tie keeps the live one", new[] { ("a=0", "b"), ("b=0", "b") } },
        { "both at zero from a higher one keeps the live one", new[] { ("b=10", "b"), ("b=0", "b"), ("a=0", "b") } },
        { "a tie without the live one goes to the latest change", new[] { ("c+", "c"), ("a=1", "c"), ("a=0", "c"), ("c-", "a") } },
        { "disabling the live one hands over", new[] { ("b-", "a"), ("b+", "a"), ("b=1", "b") } },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Priority_ties_and_enabling_pick_the_live_camera(string name, (string Act, string Live)[] steps)
    {
        // With no blend time, a change of live camera takes full effect within one step, so a
        // blend never spans two table entries.
        _director.BlendTime = 0f;
        var cameras = new Dictionary<string, VirtualCamera>
        {
            ["a"] = Virtual("a", 0, new Vector3(1, 0, 0)),
            ["b"] = Virtual("b", 0, new Vector3(2, 0, 0)),
            ["c"] = Virtual("c", -5, new Vector3(3, 0, 0)),
        };
        // Camera c is disabled before its priority rises to 3, so it must not win the first choice
        // although 3 beats 0. The table that enables it relies on that stored 3.
        cameras["c"].Enabled = false;
        cameras["c"].Priority = 3;
        World.Step(Frame60);
        // Both a and b stand at 0 with nothing live before them, so the later one, b, is the start
        // state that the tables assume.
        Assert.Equal("b", _director.LiveCamera?.Name);

        foreach ((string act, string live) in steps)
        {
            // An act is a one-letter camera name, an operator and, after '=', an integer: "b=10"
            // gives target b, operator '=' and priority 10. Anything other than '=' or '+'
            // disables the target.
            VirtualCamera target = cameras[act[..1]];
            switch (act[1])
            {
                case '=':
                    target.Priority = int.Parse(act[2..]);
                    break;
                case '+':
                    target.Enabled = true;
                    break;
                default:
                    target.Enabled = false;
                    break;
            }

            World.Step(Frame60);
            Assert.True(live == _director.LiveCamera?.Name, $"{name}: after {act} live is {_director.LiveCamera?.Name}, not {live}");
        }
    }

    [Fact]
    public void A_cut_switches_at_once_and_a_blend_is_halfway_at_its_midpoint_with_linear_easing()
    {
        VirtualCamera from = Virtual("from", 1, new Vector3(0, 0, 0), 40f);
        World.Step(0.1f);
        Assert.Equal(Vector3.Zero, _director.Transform.Position);

        _director.BlendTime = 0f;
        VirtualCamera cut = Virtual("cut", 2, new Vector3(10, 0, 0), 80f);
        World.Step(0.1f);
        Assert.Equal(new Vector3(10, 0, 0), _director.Transform.Position);
        Assert.False(_director.IsBlending);

        // Dropping to 0 puts this camera below the other one's 1, which brings the view back to
        // the origin as the start point for the timed blend.
        cut.Priority = 0;
        World.Step(0.1f);
        Assert.Equal(Vector3.Zero, _director.Transform.Position);

        _director.BlendTime = 1f;
        _director.Easing = BlendEasing.Linear;
        cut.Priority = 5;
        // This step starts the blend at progress 0. The incoming camera already counts as the live
        // one, although the view has not reached it.
        World.Step(0.1f);
        Assert.True(_director.IsBlending);
        Assert.Same(cut, _director.LiveCamera);
        Assert.Same(cut, _director.IncomingCamera);
        // Five steps of 0.1 s bring a 1 s blend to 0.5: X is halfway from 0 to 10, and the field
        // of view halfway from 40 to 80.
        Steps(5, 0.1f);

        Assert.Equal(5f, _director.Transform.Position.X, 1e-3f);
        Assert.Equal(60f, _director.Get<Camera>()!.FieldOfView, 1e-3f);

        // Six more steps make 1.1 s since the start, one step past the blend time, so rounding in
        // the summed step times cannot leave it unfinished.
        Steps(6, 0.1f);
        Assert.False(_director.IsBlending);
        Assert.Null(_director.IncomingCamera);
        Assert.Same(cut, _director.LiveCamera);
        Assert.Equal(10f, _director.Transform.Position.X, 1e-4f);
        Assert.NotNull(from);
    }

    [Fact]
    public void A_change_during_a_blend_starts_from_where_the_camera_is_without_a_jump()
    {
        _director.Easing = BlendEasing.Linear;
        Virtual("a", 1, new Vector3(0, 0, 0));
        World.Step(0.1f);
        VirtualCamera b = Virtual("b", 2, new Vector3(10, 0, 0));
        // One step starts the blend and five advance it, which gives X = 5 with the blend time
        // left at its default.
        Steps(6, 0.1f);
        Vector3 midway = _director.Transform.Position;

        VirtualCamera c = Virtual("c", 3, new Vector3(0, 10, 0));
        // The new blend starts at progress 0 from the blended position, so this step must leave
        // the camera exactly at midway. Starting from either virtual camera would show as a jump.
        World.Step(0.1f);

        Assert.Equal(5f, midway.X, 1e-3f);
        Assert.Equal(midway, _director.Transform.Position);
        Assert.Same(c, _director.IncomingCamera);
        // Halfway from (5, 0, 0) to (0, 10, 0) is (2.5, 5, 0).
        Steps(5, 0.1f);
        Assert.Equal(2.5f, _director.Transform.Position.X, 1e-3f);
        Assert.Equal(5f, _director.Transform.Position.Y, 1e-3f);
        Assert.NotNull(b);
    }

    [Fact]
    public void Without_an_eligible_virtual_camera_the_camera_keeps_its_transform()
    {
        _director.Transform.Position = new Vector3(4, 5, 6);
        World.Step(Frame60);
        Assert.Equal(new Vector3(4, 5, 6), _director.Transform.Position);
        Assert.Null(_director.LiveCamera);
    }

    [Fact]
    public void A_camera_that_becomes_live_is_placed_without_damping_and_a_late_move_is_framed_the_same_frame()
    {
        var target = new SceneObject(World, "Target");
        target.Attach<LateMover>();
        VirtualCamera camera = Virtual("framing", 1, new Vector3(50, 50, 50));
        // The damping of 2 on each axis makes the test strict: a camera that eased in from (50,
        // 50, 50) would not have the target centred after a single step.
        var framing = new FramingPositioning { CameraDistance = 8f, XDamping = 2f, YDamping = 2f, ZDamping = 2f };
        camera.Positioning = framing;
        camera.Follow = target.Transform;

        World.Step(Frame60);

        // The target's position is read after its late move, so a viewport centre of 0.5, 0.5
        // shows that framing used the moved position. Viewport Z is the depth in front of the
        // camera, here the camera distance of 8.
        Vector3 viewport = _director.Get<Camera>()!.WorldToViewportPoint(target.Transform.Position);
        Assert.Equal(0.5f, viewport.X, 1e-4f);
        Assert.Equal(0.5f, viewport.Y, 1e-4f);
        Assert.Equal(8f, viewport.Z, 1e-3f);
    }

    /// <summary>
    /// Shifts its object by 1 on X in the late update, to prove that the director works after that
    /// hook.
    /// </summary>
    private sealed class LateMover : Component
    {
        protected internal override void OnLateFrame() => Transform.Position += new Vector3(1f, 0f, 0f);
    }
}
