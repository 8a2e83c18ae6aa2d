using Platform;
using Platform.Physics;

namespace Game;

/// <summary>A rubbish bag. A second after it appears, its body turns kinematic as soon as it is nearly still.</summary>
public sealed class Bag : Component
{
    private const float SettleSpeed = 0.125f;

    public RigidBody? rigidbody;
    public float _spawnTime = 1f;

    private bool _settled;

    protected override void OnFrame()
    {
        base.OnFrame();
        if (_settled)
        {
            return;
        }

        if (_spawnTime > 0f)
        {
            _spawnTime -= World.Time.Delta;
        }

        if (_spawnTime <= 0f && (!rigidbody.IsAlive() || rigidbody!.Speed < SettleSpeed))
        {
            if (rigidbody.IsAlive())
            {
                rigidbody!.IsKinematic = true;
            }

            _spawnTime = 0f;
            _settled = true;
        }
    }
}
