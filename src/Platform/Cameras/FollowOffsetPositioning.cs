using System.Numerics;

namespace Platform.Cameras;

/// <summary>Places the camera at the follow target plus an offset in world axes, with per-axis damping (none by default).</summary>
public sealed class FollowOffsetPositioning : CameraBehaviour
{
    public Vector3 FollowOffset = new(0f, 0f, -10f);

    public Vector3 Damping = Vector3.Zero;

    /// <summary>The offset as applied this frame: the configured one with any non-finite part read as 0, not the damped lag.</summary>
    public Vector3 EffectiveOffset => new(Finite(FollowOffset.X), Finite(FollowOffset.Y), Finite(FollowOffset.Z));

    public override void Apply(VirtualCamera camera, float deltaTime, bool placeAtOnce)
    {
        if (camera.Follow is not { IsAlive: true } follow)
        {
            return;
        }

        Transform own = camera.Transform;
        Vector3 wanted = follow.Position + EffectiveOffset;
        own.Position = placeAtOnce ? wanted : wanted + AxisDamping.Remaining(own.Position - wanted, Damping, deltaTime);
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;
}
