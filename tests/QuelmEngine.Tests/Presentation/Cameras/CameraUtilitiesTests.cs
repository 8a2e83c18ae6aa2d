/*
 * Checks the camera helpers: CameraState interpolation, the timed CameraBlend that writes a state
 * into a live camera, and the projection of a viewport point onto a plane. MakeCamera builds a
 * real camera in the world owned by the test instance, while State builds plain values with fixed
 * clip planes. xUnit creates one instance per test case and disposes it afterwards, so no scene
 * objects carry over between cases.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Rendering;

namespace QuelmEngine.Tests.Presentation.Cameras;

public sealed class CameraUtilitiesTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Shutdown();

    private Camera MakeCamera(Vector3 position, float fieldOfView)
    {
        var cameraObject = new SceneObject(_world, "Camera");
        cameraObject.Transform.Position = position;
        return cameraObject.Attach<Camera>(c => c.FieldOfView = fieldOfView);
    }

    private static CameraState State(Vector3 position, float fieldOfView) =>
        new() { _pPosition = position, _pFieldOfView = fieldOfView, _pNearClip = 0.3f, _pFarClip = 100f };

    [Theory]
    [InlineData(1.5f, 10f, 60f)]
    [InlineData(-1f, 0f, 40f)]
    [InlineData(0.5f, 5f, 50f)]
    public void A_state_blend_clamps_its_weight(float t, float x, float fieldOfView)
    {
        var blended = new CameraState();
        blended.Lerp(State(Vector3.Zero, 40f), State(new Vector3(10f, 0f, 0f), 60f), t);
        Assert.Equal(x, blended._pPosition.X, 4);
        Assert.Equal(fieldOfView, blended._pFieldOfView, 4);
    }

    [Fact]
    public void A_blend_writes_the_target_exactly_at_its_end_and_completes_on_every_later_update()
    {
        Camera camera = MakeCamera(Vector3.Zero, 40f);
        int completions = 0;
        // EaseOutBack overshoots before it settles, so the exact comparisons below need the target
        // itself to be written at the end. The updates add up to 0.5 + 0.75 = 1.25 s against a
        // duration of 1 s.
        var blend = new CameraBlend(camera, State(Vector3.Zero, 40f), State(new Vector3(0f, 0f, 8f), 70f), 1f, Easing.EaseType.EaseOutBack, () => completions++);
        blend.Update(0.5f);
        Assert.Equal(0, completions);
        blend.Update(0.75f);
        Assert.Equal(new Vector3(0f, 0f, 8f), camera.Transform.Position);
        Assert.Equal(70f, camera.FieldOfView);
        // An update after the end invokes the callback again, so callers must expect more than one
        // completion.
        blend.Update(0.1f);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void A_blend_of_no_duration_writes_the_target_at_once_without_nan()
    {
        Camera camera = MakeCamera(Vector3.Zero, 40f);
        int completions = 0;
        // With zero elapsed over zero duration, a plain division would give NaN and spoil the
        // position.
        var blend = new CameraBlend(camera, State(Vector3.Zero, 40f), State(new Vector3(3f, 0f, 0f), 60f), 0f, Easing.EaseType.Linear, () => completions++);
        blend.Update(0f);
        Assert.Equal(new Vector3(3f, 0f, 0f), camera.Transform.Position);
        Assert.Equal(60f, camera.FieldOfView);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData("floor", true)]
    [InlineData("parallel", false)]
    [InlineData("behind", false)]
    public void A_viewport_point_meets_a_plane_only_ahead_of_the_camera(string planeKind, bool hits)
    {
        Camera camera = MakeCamera(new Vector3(0f, 2f, 0f), 60f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 4f));
        // The view ray runs from (0, 2, 0) along (0, -2, 4). It reaches y = 0 at z = 4, never
        // changes x and so cannot meet x = 1, and would meet y = 5 only backwards.
        Plane3D plane = planeKind switch
        {
            "floor" => new Plane3D(Vector3.UnitY, 0f),
            "parallel" => new Plane3D(Vector3.UnitX, -1f),
            _ => new Plane3D(Vector3.UnitY, -5f),
        };

        bool hit = CameraUtils.ViewToWorldPositionOnPlane(camera, new Vector2(0.5f, 0.5f), plane, out Vector3 at);
        Assert.Equal(hits, hit);
        if (hits)
        {
            Assert.Equal(4f, at.Z, 3);
            Assert.Equal(0f, at.Y, 3);
        }
        else
        {
            Assert.Equal(Vector3.Zero, at);
        }

        // A null camera is reported as a miss with a zero point, not as an exception.
        Assert.False(CameraUtils.ViewToWorldPositionOnPlane(null, Vector2.Zero, plane, out Vector3 none));
        Assert.Equal(Vector3.Zero, none);
    }
}
