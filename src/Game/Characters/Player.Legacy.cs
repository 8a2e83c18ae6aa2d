using Platform.Maths;

namespace Game;

// Attack timers kept from an earlier game on this character; the per-frame step still runs them, and nothing in the
// cleaning game starts them.
public partial class Player
{
    public float _attackAnimTime;
    public float _attackCooldownTime;
    public bool _hasAttacked;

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

                _animator?.Play("Idle");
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
