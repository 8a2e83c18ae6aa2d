using System.Numerics;
using Game;
using Platform;
using Platform.Physics;

namespace App.Demo;

/// <summary>
/// Walks the demo's capsule character round a fixed loop of points with its mover, one move per physics step, and
/// shoves the loose bodies it runs into the way the game's player does.
/// </summary>
public sealed class DemoWalker : Component
{
    private static readonly Vector3[] Loop =
    {
        new(-2.2f, 0f, -1.2f), new(2.2f, 0f, -1.2f), new(2.2f, 0f, 3.2f), new(-2.2f, 0f, 3.2f),
    };

    private CharacterMover? _mover;
    private int _target;
    private float _fallSpeed;

    public float Speed = 1.6f;

    protected override void OnCreate()
    {
        base.OnCreate();
        _mover = Owner.Get<CharacterMover>();
    }

    protected override void OnPhysicsStep()
    {
        if (_mover is null)
        {
            return;
        }

        float dt = World.Time.Delta;
        Vector3 here = Transform.Position;
        Vector3 goal = Loop[_target];
        var toGoal = new Vector3(goal.X - here.X, 0f, goal.Z - here.Z);
        if (toGoal.Length() < 0.2f)
        {
            _target = (_target + 1) % Loop.Length;
        }

        Vector3 heading = toGoal.LengthSquared() > 1e-6f ? Vector3.Normalize(toGoal) : Vector3.Zero;
        _fallSpeed = _mover.IsGrounded ? 1f : _fallSpeed + 9.81f * dt;
        _mover.Move(heading * (Speed * dt) - new Vector3(0f, _fallSpeed * dt, 0f));
        if (heading != Vector3.Zero)
        {
            Transform.Forward = heading;
        }
    }

    /// <summary>The player's push, along the move's own direction.</summary>
    protected override void OnMoverHit(in MoverHit hit)
    {
        if (hit.Body is { IsKinematic: false } body && hit.Mover.IsGrounded)
        {
            body.Velocity = Player.PushVelocity(hit.MoveDirection, hit.Normal, hit.Mover.Velocity, hit.Bounds.Size.Length());
        }
    }
}
