using System.Numerics;
using Platform.Maths;

namespace Platform.Cameras;

/// <summary>
/// Keeps the follow target at (ScreenX, ScreenY) of the view (from the left and from the bottom, 0.5 the centre) at a
/// depth of max(CameraDistance, MinimumDistance) along the camera's forward, keeping the camera's rotation. Damping is
/// per camera-local axis. Without a follow target it does nothing.
/// </summary>
public sealed class FramingPositioning : CameraBehaviour
{
    public float CameraDistance = 10f;

    public float MinimumDistance;

    public float ScreenX = 0.5f;

    public float ScreenY = 0.5f;

    public float XDamping = 1f;

    public float YDamping = 1f;

    public float ZDamping = 1f;

    public override void Apply(VirtualCamera camera, float deltaTime, bool placeAtOnce)
    {
        if (camera.Follow is not { IsAlive: true } follow)
        {
            return;
        }

        Transform own = camera.Transform;
        Quaternion rotation = own.Rotation;
        float depth = MathF.Max(CameraDistance, MinimumDistance);
        Vector3 targetInView = camera.ViewDirectionAt(ScreenX, ScreenY) * depth;
        Vector3 wanted = follow.Position - Rotations.Rotate(rotation, targetInView);
        if (placeAtOnce)
        {
            own.Position = wanted;
            return;
        }

        Vector3 localGap = Rotations.Rotate(Quaternion.Inverse(rotation), own.Position - wanted);
        Vector3 left = AxisDamping.Remaining(localGap, new Vector3(XDamping, YDamping, ZDamping), deltaTime);
        own.Position = wanted + Rotations.Rotate(rotation, left);
    }
}
