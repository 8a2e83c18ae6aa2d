/*
 * Measurement and use run on different clocks: OnPhysicsStep records the holder's velocity and yaw
 * change, and OnFrame smooths both and turns them into wheel roll, so frames between two steps
 * reuse the last measurement. OnLateFrame looks up the player's body when none is alive and sets
 * the holder's local offset on the ground. Without a body OnFrame leaves the holder's rotation
 * alone, but the wheels still roll.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Maths;
using Platform.Physics;

namespace Game;

/// <summary>
/// A pair of wheels that trail a body: the holder keeps looking at the body on the level, and each wheel rolls with
/// the holder's smoothed speed, the left one ahead and the right one behind by the smoothed turn rate, so the pair
/// steers as it turns.
/// </summary>
public sealed class FollowParent : Component
{
    public SceneObject? wheel_l;
    public SceneObject? wheel_r;
    public RigidBody? _body;

    /// <summary>
    /// Degrees of yaw per physics step, not per second, taken the short way round: from 350 to 10
    /// it is +20, not −340.
    /// </summary>
    public float _angleDelta;
    public float _prevYawAngle;
    public float currentAngleVel;
    public float _smoothedYawAngleVel;
    public Vector3 _velocity;
    public Vector3 _prevFixedPos;
    public Vector3 currentSmoothVel;
    public Vector3 _smoothedVelocity;
    public Vector3 _smoothedPos;

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        float yaw = Transform.EulerAngles.Y;
        _angleDelta = Interp.DeltaAngle(_prevYawAngle, yaw);
        Vector3 at = Transform.Position;
        float step = World.Physics.Step;
        // A zero step would divide by zero, so it counts as standing still.
        _velocity = step > 0f ? (at - _prevFixedPos) / step : Vector3.Zero;
        _prevFixedPos = at;
        _prevYawAngle = yaw;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        float dt = World.Time.Delta;
        if (_body.IsAlive())
        {
            Vector3 target = _body!.Position;
            Vector3 level = new(target.X - Transform.Position.X, 0f, target.Z - Transform.Position.Z);
            // Normalizing a zero vector gives NaN, so the holder keeps its rotation while the body
            // is within about 1e-6 units horizontally.
            if (level.LengthSquared() > 1e-12f)
            {
                Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(level), Vector3.UnitY, Transform.Rotation);
            }

            _smoothedPos = target;
        }

        _smoothedVelocity = Smoothing.Approach(_smoothedVelocity, _velocity, ref currentSmoothVel, 0.125f, dt);
        // Rebases the goal to lie within half a turn of the smoothed value: from 170 towards −170
        // the goal becomes 190, so smoothing moves 20 degrees rather than 340.
        float goal = _smoothedYawAngleVel + Interp.DeltaAngle(_smoothedYawAngleVel, _angleDelta);
        _smoothedYawAngleVel = Smoothing.Approach(_smoothedYawAngleVel, goal, ref currentAngleVel, 0.25f, dt);
        float roll = new Vector2(_smoothedVelocity.X, _smoothedVelocity.Z).Length() * dt * 360f;
        Turn(wheel_l, roll + _smoothedYawAngleVel);
        Turn(wheel_r, roll - _smoothedYawAngleVel);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!_body.IsAlive() && Player._instance is { } human)
        {
            _body = human.Owner.Get<RigidBody>();
        }

        if (Player.IsOnGround())
        {
            Vector3 forward = Transform.Forward;
            Transform.LocalPosition = new Vector3(-0.008f * forward.X, -0.00375f, -0.008f * forward.Z);
        }
    }

    private static void Turn(SceneObject? wheel, float degrees)
    {
        if (wheel.IsAlive())
        {
            Transform t = wheel!.Transform;
            t.LocalRotation *= Rotations.AxisAngle(Vector3.UnitX, degrees);
        }
    }
}
