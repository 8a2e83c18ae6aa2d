using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Maths;
using Platform.Physics;

namespace Game;

/// <summary>
/// Tips the nozzle's head up while it scrapes against something solid and lets it sink back once it is free: contact
/// drives the tilt offset down towards −6°, faster while the human walks, and a quarter second after the last contact
/// it climbs back to 5°. The tilt goes on top of whatever pose the head has in the frame.
/// </summary>
public sealed class NozzleHeightManager : Component
{
    private const float DegreesPerRadian = 57.29578f;
    private const float LowestOffset = -6f;
    private const float RestOffset = 5f;
    private const float WalkingRate = 1.382f;
    private const float StandingRate = 0.527924f;
    private const float TouchHold = 0.25f;

    public SceneObject? parentBone;
    public float _targetAngleOffset;
    public float _smoothedAngleOffset;
    public float smoothAngleVel;
    public float _touchCountdown;

    protected override void OnOverlapStay(Collider other)
    {
        base.OnOverlapStay(other);
        if (other.IsTrigger || other.Owner.Name == "Sucker")
        {
            return;
        }

        _touchCountdown = TouchHold;
        if (_targetAngleOffset > LowestOffset)
        {
            _targetAngleOffset -= World.Physics.Step * DegreesPerRadian * (Player.IsWalking() ? WalkingRate : StandingRate);
        }
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        float dt = World.Time.Delta;
        float goal = _smoothedAngleOffset + Interp.DeltaAngle(_smoothedAngleOffset, _targetAngleOffset);
        _smoothedAngleOffset = Smoothing.Approach(_smoothedAngleOffset, goal, ref smoothAngleVel, 0.125f, dt);
        if (parentBone.IsAlive())
        {
            Transform bone = parentBone!.Transform;
            Vector3 euler = bone.EulerAngles;
            Quaternion tilted = Rotations.FromEuler(new Vector3(euler.X + _smoothedAngleOffset, euler.Y, euler.Z));
            bone.Rotation = Rotations.Slerp(bone.Rotation, tilted, 1f - dt);
        }

        _touchCountdown = MathF.Max(0f, _touchCountdown - dt);
        if (_touchCountdown == 0f && _targetAngleOffset < RestOffset)
        {
            _targetAngleOffset += dt * DegreesPerRadian * WalkingRate;
        }
    }
}
