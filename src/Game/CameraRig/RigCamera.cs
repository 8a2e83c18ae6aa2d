using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// One candidate view for the game camera: a priority, what it follows and looks at, and a body that places it (a
/// framing body or a follow-offset body on the same object). The live view is the enabled one of highest priority.
/// </summary>
public sealed class RigCamera : Component
{
    public int Priority;
    public Transform? Follow;
    public Transform? LookAt;
    public float FieldOfView = 40f;

    public RigFramingBody? Framing => Get<RigFramingBody>();

    public RigFollowOffsetBody? FollowOffset => Get<RigFollowOffsetBody>();

    /// <summary>The pose this view gives the camera now; its own transform when it has no target.</summary>
    public (Vector3 Position, Quaternion Rotation) Pose()
    {
        Quaternion rotation = Transform.Rotation;
        if (!Follow.IsAlive())
        {
            return (Transform.Position, rotation);
        }

        Vector3 target = Follow!.Position;
        if (Framing is { } framing)
        {
            return (target - Platform.Maths.Rotations.Rotate(rotation, Vector3.UnitZ) * framing.CameraDistance, rotation);
        }

        Vector3 position = target + (FollowOffset?.EffectiveOffset ?? Vector3.Zero);
        if (LookAt.IsAlive())
        {
            rotation = Platform.Maths.Rotations.LookRotation(LookAt!.Position - position, Vector3.UnitY, rotation);
        }

        return (position, rotation);
    }
}

/// <summary>Places a view at a distance behind its target along the view's own forward axis, framing the target on screen.</summary>
public sealed class RigFramingBody : Component
{
    public float CameraDistance = 10f;
    public float MinimumDistance;
    public float XDamping = 1f;
    public float ScreenX = 0.5f;
    public float ScreenY = 0.5f;
}

/// <summary>Places a view at a fixed offset from its target.</summary>
public sealed class RigFollowOffsetBody : Component
{
    public Vector3 FollowOffset = new(0f, 4f, -8f);

    public Vector3 EffectiveOffset => FollowOffset;
}

/// <summary>Turns a follow-offset view towards its look-at target.</summary>
public sealed class RigAim : Component
{
}

/// <summary>A source of camera shake: each impulse shakes the game camera briefly.</summary>
public sealed class RigShakeSource : Component
{
    public float Strength = 0.3f;
    public float Duration = 0.3f;

    public float Remaining { get; private set; }

    public void GenerateImpulse() => Remaining = Duration;

    public Vector3 Offset(float dt)
    {
        if (Remaining <= 0f)
        {
            return Vector3.Zero;
        }

        Remaining = MathF.Max(0f, Remaining - dt);
        return Platform.Maths.RandomSource.Shared.InsideUnitSphere() * (Strength * Remaining / Duration);
    }
}

/// <summary>
/// Sits on the game camera and, after the late updates, puts it where the live view says, with its field of view.
/// A change of live view cuts; there are no blends.
/// </summary>
public sealed class RigCameraDirector : Component
{
    public RigShakeSource? Shake;

    /// <summary>The enabled view of highest priority; the first created wins a tie.</summary>
    public RigCamera? LiveCamera()
    {
        RigCamera? live = null;
        foreach (RigCamera candidate in World.FindAll<RigCamera>())
        {
            if (candidate.IsActiveAndEnabled && (live is null || candidate.Priority > live.Priority))
            {
                live = candidate;
            }
        }

        return live;
    }

    public bool IsBlending => false;

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (LiveCamera() is not { } live)
        {
            return;
        }

        (Vector3 position, Quaternion rotation) = live.Pose();
        if (Shake.IsAlive())
        {
            position += Shake!.Offset(World.Time.Delta);
        }

        Transform.SetPositionAndRotation(position, rotation);
        if (Get<Platform.Rendering.Camera>() is { } camera)
        {
            camera.FieldOfView = live.FieldOfView;
        }
    }
}
