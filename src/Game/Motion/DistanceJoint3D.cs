using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Maths;
using Platform.Physics;

namespace Game;

/// <summary>
/// Holds a hose body at a fixed distance from the transform it hangs from, like a soft spring: each physics step puts
/// it back on the sphere of that radius and keeps only the part of its motion across the joint, and after each frame
/// it is eased towards where the step last put it and lifted or flattened by how near it is to the hose's end.
/// </summary>
public sealed class DistanceJoint3D : Component
{
    /// <summary>Beyond this gap between the body's velocity and the smoothed one the body is put back outright.</summary>
    private const float SnapVelocityGap = 2f;

    /// <summary>Bodies this far or farther from the vacuum body lie flat on height 0.</summary>
    private const float LiftRange = 2f;

    public Transform? ConnectedRigidbody;
    public bool DetermineDistanceOnStart = true;
    public float Distance;
    public float Spring = 0.1f;
    public float Damper = 5f;
    public RigidBody? Rigidbody;
    public Vector3 _targetBodyPos;
    public Vector3 _targetBodyVel;
    public Vector3 _smoothBodyVel;
    public FlexiTube? _flexiTube;

    // The body of the bone it hangs from, when that bone has one: bones follow their bodies only once a frame, and a
    // body hung from the stale bone would trail a link farther behind per frame, so a slow frame rate would stretch
    // the hose across the room.
    private RigidBody? _connectedBody;

    /// <summary>One physics step of the joint for a body at p hanging from c: where it is put and its new velocity.</summary>
    internal static (Vector3 position, Vector3 velocity) Constrain(
        Vector3 p, Vector3 c, Vector3 velocity, Vector3 gravity, float distance, float spring, float damper, float step)
    {
        Vector3 d = p - c;
        float error = distance - d.Length();
        Vector3 n = VectorMath.SafeNormalize(d);
        Vector3 placed = p + n * error;

        Vector3 w = d + velocity + gravity * spring * (1f + 0.5f * placed.Y);
        float dd = d.LengthSquared();
        Vector3 across = dd > 0f ? w - d * (Vector3.Dot(w, d) / dd) : w;
        return (placed, across / (damper * step + 1f));
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Rigidbody = Get<RigidBody>();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (DetermineDistanceOnStart && ConnectedRigidbody.IsAlive())
        {
            Distance = Vector3.Distance(Transform.Position, ConnectedRigidbody!.Position);
        }

        _flexiTube = Transform.Root.Owner.Get<LinkFlexitube>()?._flexiTube;
        _connectedBody = _flexiTube?.BodyOf(ConnectedRigidbody);
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        if (Rigidbody is null || !ConnectedRigidbody.IsAlive())
        {
            return;
        }

        Vector3 connected = _connectedBody.IsAlive() ? _connectedBody!.Position : ConnectedRigidbody!.Position;
        (Vector3 placed, Vector3 velocity) = Constrain(
            Rigidbody.Position, connected, Rigidbody.Velocity,
            World.Physics.Settings.Gravity, Distance, Spring, Damper, World.Time.FixedStep);
        // Where the step put the body is what the frame's ease and snap aim at.
        _targetBodyPos = placed;
        Rigidbody.Position = placed;
        _targetBodyVel = 0.618f * velocity;
        Rigidbody.Velocity = velocity;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (Rigidbody is null)
        {
            return;
        }

        float dt = World.Time.Delta;
        Vector3 velocity = Rigidbody.Velocity;
        _targetBodyVel = Smoothing.Approach(_targetBodyVel, velocity, ref _smoothBodyVel, 0.125f, dt);
        float gap = Vector3.Distance(_targetBodyVel, velocity);
        Transform? target = _flexiTube?.targetTransform;
        bool lifts = target.IsAlive();
        float c = lifts ? MathF.Min(Vector3.Distance(Transform.Position, target!.Position), LiftRange) : 0f;

        Vector3 position = Rigidbody.Position;
        if (gap < SnapVelocityGap)
        {
            Rigidbody.Position = position + (position - _targetBodyPos) * dt;
            Rigidbody.Velocity = velocity + (velocity - _targetBodyVel) * dt;
        }
        else
        {
            Rigidbody.Position = _targetBodyPos;
        }

        if (lifts)
        {
            Vector3 lifted = Rigidbody.Position;
            lifted.Y *= 1.5f * (1f - c * c / (LiftRange * LiftRange));
            Rigidbody.Position = lifted;
        }
    }
}
