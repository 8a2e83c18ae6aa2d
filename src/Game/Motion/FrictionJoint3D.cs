using Platform;
using Platform.Physics;

namespace Game;

/// <summary>Takes the fraction <see cref="Friction"/> off its body's linear and angular velocity every physics step.</summary>
public sealed class FrictionJoint3D : Component
{
    public float Friction;
    public RigidBody? Rigidbody;

    protected override void OnCreate()
    {
        base.OnCreate();
        Rigidbody = Get<RigidBody>();
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        if (Rigidbody is null)
        {
            return;
        }

        float keep = 1f - Friction;
        Rigidbody.Velocity *= keep;
        Rigidbody.AngularVelocity *= keep;
    }
}
