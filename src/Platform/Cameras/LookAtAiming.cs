using System.Numerics;
using Platform.Maths;

namespace Platform.Cameras;

/// <summary>
/// Turns the camera to look at its look-at target with world up, so that the target sits at (ScreenX, ScreenY) of
/// the view (0.5, 0.5 is straight ahead). Damping is a time in seconds, as for positioning; 0 turns at once.
/// Without a look-at target it keeps the rotation.
/// </summary>
public sealed class LookAtAiming : CameraBehaviour
{
    public float ScreenX = 0.5f;

    public float ScreenY = 0.5f;

    public float Damping;

    public override void Apply(VirtualCamera camera, float deltaTime, bool placeAtOnce)
    {
        if (camera.LookAt is not { IsAlive: true } target)
        {
            return;
        }

        Transform own = camera.Transform;
        Quaternion wanted = Rotations.LookRotation(target.Position - own.Position, Vector3.UnitY, own.Rotation);
        if (ScreenX != 0.5f || ScreenY != 0.5f)
        {
            // The view direction at that screen point, turned onto the view axis, so the target lands there exactly.
            wanted *= Rotations.FromToRotation(camera.ViewDirectionAt(ScreenX, ScreenY), Vector3.UnitZ);
        }

        own.Rotation = placeAtOnce ? wanted : Rotations.Slerp(wanted, own.Rotation, AxisDamping.Remaining(Damping, deltaTime));
    }
}
