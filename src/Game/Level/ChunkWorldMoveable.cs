using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Carries a platform, and whatever rides on it, round a circle of radius 15 at a radian per second of game time. Where
/// the circle lies depends on the game time at load. Riders are separate objects that move by the same step; a child
/// of the platform would move twice.
/// </summary>
public sealed class ChunkWorldMoveable : Component
{
    public const float RADIUS = 15f;

    public Player? _attachedPlayer;
    public List<Transform?> _attachedTransforms = new();

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        float t = World.Time.GameTime;
        float dt = World.Time.Delta;
        var offset = new Vector3(RADIUS * MathF.Sin(t) * dt, 0f, RADIUS * MathF.Cos(t) * dt);
        Transform.Position += offset;
        if (_attachedPlayer.IsAlive())
        {
            _attachedPlayer!.Warp(_attachedPlayer.Transform.Position + offset);
        }

        foreach (Transform? rider in _attachedTransforms)
        {
            if (rider is not null && rider.Owner.IsAlive)
            {
                rider.Position += offset;
            }
        }
    }
}
