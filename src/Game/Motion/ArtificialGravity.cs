using System.Numerics;
using Platform;
using Platform.Physics;

namespace Game;

/// <summary>Pulls its body down with an extra force of its mass times <see cref="_gravityMultiplier"/> every physics step.</summary>
public sealed class ArtificialGravity : Component
{
    public float _gravityMultiplier;
    public RigidBody? rb;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        rb = Get<RigidBody>();
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        rb?.AddForce(new Vector3(0f, -rb.Mass * _gravityMultiplier, 0f));
    }
}
