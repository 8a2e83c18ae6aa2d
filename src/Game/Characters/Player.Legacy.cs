using System.Globalization;
using System.Numerics;
using Platform.Diagnostics;
using Platform.Maths;

namespace Game;

// Operations kept from an earlier match game on this character: the attack timers, which the per-frame step still
// runs and nothing in the cleaning game starts, and the match start, stop and reset of the versus-mode cleaners.
public partial class Player
{
    public float _attackAnimTime;
    public float _attackCooldownTime;
    public bool _hasAttacked;
    public MovementAI? _movementAi;
    public bool _isDead;
    public bool _aiActive;
    public bool _cutSceneActive;
    public bool _startWhenOutOfHeli;

    /// <summary>Resets the character for a match; an AI one stands behind the human by its index.</summary>
    public void Init()
    {
        _isDead = false;
        if (_isAIControlled)
        {
            _moveDirection = Vector3.Zero;
            _movementAi?.MoveToPosition(Transform.Position);
            if (_instance is { } human)
            {
                Transform.Position = human.Transform.Position + new Vector3(0f, 0f, _playerIndex);
            }
        }

        Log.Info((_isAIControlled ? "Init AI:" : "Init Player:") + _playerIndex.ToString(CultureInfo.InvariantCulture));
    }

    public void StartAI() => _startWhenOutOfHeli = true;

    public void StopAI()
    {
        if (_movementAi is { IsAlive: true, _navAgent: { IsOnNavigation: true } })
        {
            _movementAi.Stop();
        }

        _animator?.WriteBool(CleanerStates.Run, false);
    }

    public void UpdateAnimTimers()
    {
        float dt = World.Time.Delta;
        if (_attackAnimTime > 0f)
        {
            _attackAnimTime -= dt;
            if (_animator is not null)
            {
                _animator.Speed = (1.75f - _attackAnimTime) * 0.618f + 1f;
            }

            if (_attackAnimTime < 0f)
            {
                _attackAnimTime = 0f;
                _attackCooldownTime = 0.5f - 0.125f * RandomSource.Shared.Value;
                if (_animator is not null)
                {
                    _animator.Speed = 1f;
                }

                _animator?.JumpTo(CleanerStates.Idle);
            }
        }

        if (_attackCooldownTime > 0f)
        {
            _attackCooldownTime -= dt;
            if (_attackCooldownTime < 0f)
            {
                _attackCooldownTime = 0f;
                _hasAttacked = false;
            }
        }
    }
}
