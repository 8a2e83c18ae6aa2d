using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Navigation;

namespace Game;

// Operations kept from an earlier match game on this character: the attack timers, which the per-frame step still
// runs and nothing in the cleaning game starts, the match start, stop and reset of the versus-mode cleaners, and a
// timed work dial. The island operations that need the level's chunks are not here: this game has no chunks.
public partial class Player
{
    private const int NavigationSampleTries = 10;
    private const uint WalkableAreaMask = 1;
    private const float WorkDoneFill = 0.999f;

    public DialFill? _workDialFill;
    public float _workTime;
    public float _workLengthSeconds = 4f;
    public bool collectingScrap;
    public bool _itemToCollectFromNet;
    public bool _hasAssignedAnNPC;
    public bool _onWheel;
    public bool _playerIsCollectingFromNet;
    public float _jumpingCountdown;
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

    /// <summary>Stands the human player where it is: its route dropped and its running flag off.</summary>
    public static void OnStopMovement()
    {
        if (_instance is not { } human)
        {
            return;
        }

        Vector3 at = human.Transform.Position;
        human._movementAi?.MoveToPosition(at);
        human.Get<NavigationAgent>()?.Warp(at);
        human._animator?.WriteBool(CleanerStates.Run, false);
    }

    public static void AnimWaveAtHelicopter() => _instance?._animator?.JumpTo("Wave");

    public static void SetAnimSpeed(float speed)
    {
        if (_instance?._animator is { } animator)
        {
            animator.Speed = speed;
        }
    }

    /// <summary>A walkable point near a random spot within the radius of pos; pos itself when none is found.</summary>
    public static Vector3 GetRandomNavmeshPosition(Vector3 pos, float radius)
    {
        NavigationService navigation = World.Current.Navigation;
        RandomSource random = RandomSource.Shared;
        for (int i = 0; i < NavigationSampleTries; i++)
        {
            var spot = new Vector3(pos.X + random.Range(-radius, radius), pos.Y, pos.Z + random.Range(-radius, radius));
            if (navigation.SamplePosition(spot, radius * 0.618f, WalkableAreaMask, out Vector3 hit))
            {
                return hit;
            }
        }

        return pos;
    }

    public static void WalkToPos(Vector3 pos)
    {
        AnimIdle();
        bool success = _instance?._movementAi?.SetDestination(pos) ?? false;
        Log.Info("WalkToPos:" + VectorMath.ToText(pos) + " success:" + success);
    }

    public static bool HasAssignedNPCInTutorial() => _instance?._hasAssignedAnNPC ?? false;

    public static bool isOnWheel() => _instance?._onWheel ?? false;

    public static bool IsCollectingScrap() => _instance?._playerIsCollectingFromNet ?? false;

    public static float GetJumpTime() => _instance?._jumpingCountdown ?? 0f;

    /// <summary>
    /// One physics step of timed work: the dial fills over workTime seconds, or over the default length when
    /// workTime is not positive.
    /// </summary>
    public void DoWork(float workTime)
    {
        if (_workTime >= 1f)
        {
            return;
        }

        if (!collectingScrap)
        {
            _animator?.JumpTo("Collecting");
            collectingScrap = true;
        }

        _workTime += World.Time.FixedStep / (workTime > 0f ? workTime : _workLengthSeconds);
        if (_workDialFill.IsAlive())
        {
            _workDialFill!.SetFill(_workTime);
        }
    }

    public bool isWorkDone() => _workTime >= WorkDoneFill;

    public void ResetWork()
    {
        _itemToCollectFromNet = false;
        if (_workDialFill.IsAlive())
        {
            _workDialFill!.Reset();
        }

        _workTime = 0f;
        collectingScrap = false;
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
