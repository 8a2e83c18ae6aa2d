using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// A one-off effect that waits for the player: it removes itself when the player starts out of range (or there is
/// none), and shows its effect object once the player comes within range, removing that object a while later.
/// </summary>
public sealed class DistanceChecker : Component
{
    private const string PlayerTag = "Player";

    /// <summary>The effect object lives this many frame lengths once shown.</summary>
    private const float EffectLifeInFrames = 400f;

    public float _RangeToPlayerBeforeTriggerParticle;
    public SceneObject? _ParticleToPlay;
    public SceneObject? _Player;
    private bool _effectShown;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _Player = World.FindFirstWithTag(PlayerTag);
        if (_Player is null || !InRange())
        {
            Owner.Destroy();
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (_effectShown || !_Player.IsAlive() || !_ParticleToPlay.IsAlive() || !InRange())
        {
            return;
        }

        _ParticleToPlay!.Active = true;
        DestroyDelay();
    }

    private void DestroyDelay()
    {
        // Later requests would land after this one, so the first is the one that counts.
        _effectShown = true;
        _ParticleToPlay!.Destroy(EffectLifeInFrames * World.Time.Delta);
    }

    private bool InRange() =>
        Vector3.Distance(_Player!.Transform.Position, Transform.Position) <= _RangeToPlayerBeforeTriggerParticle;
}
