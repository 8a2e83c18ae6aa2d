using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Navigation;
using Platform.Routines;

namespace Game;

// Operations kept from an earlier island and match game on this character: the attack timers, which the per-frame
// step still runs and nothing in the cleaning game starts, the match start, stop and reset of the versus-mode cleaners,
// the island paint match and island location, and a timed work dial.
public partial class Player
{
    private const int NavigationSampleTries = 10;
    private const uint WalkableAreaMask = 1;
    private const float WorkDoneFill = 0.999f;
    private const float LandingFracMin = 0.18f;
    private const float LandingFracMax = 0.5f;

    public LevelChunk? _levelChunk;
    public int _chunkWaterCount;
    public Vector3 _snapIslandDir;
    public Vector3 _teamIslandDir;
    public Vector3 _teamDir;
    public bool _hasReachPathDest = true;
    public float _buySpeed = 1f;

    /// <summary>An alert bubble over the cleaner; set by no content and read by nothing.</summary>
    public SpeechBubble? _speechBubbleAlert;
    public List<Transform?> armBoneTransforms = new();

    // Bumped by every stop, so a paint match started before it ends at its next step.
    private int _paintMatchRun;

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

        _paintMatchRun++;
        _animator?.WriteBool(CleanerStates.Run, false);
    }

    /// <summary>
    /// The versus match's walk: to a safe point of the active island, then, once near it, a short pause and the next
    /// point, until the cleaner dies, the players return to the hub or the match stops. Without an island it warns and ends.
    /// </summary>
    public IEnumerator AIBrainPaintMatch()
    {
        int run = ++_paintMatchRun;
        while (!_isDead && run == _paintMatchRun)
        {
            if (IslandManager.GetIsland(IslandManager.ACTIVE_ISLAND_INDEX) is not { } island)
            {
                Log.Warning(DEBUG_LOG_PREFIX + "AIBrainPaintMatch: no active island; the match walk ends", this);
                yield break;
            }

            float swing = MathF.Abs(MathF.Sin((DayManager.GetCleanTime() + _playerIndex) * 2f * MathF.PI)) * 0.5f;
            Vector3 landing = island.GetSafeLandingPoint(Math.Clamp(swing, LandingFracMin, LandingFracMax));
            if (DayManager.PLAYERS_RETURN_TO_HUB)
            {
                _aiActive = false;
                yield break;
            }

            if (!_aiActive || !_movementAi.IsAlive())
            {
                // Starting over at once would spin inside one frame until the match begins.
                yield return Wait.NextFrame;
                continue;
            }

            _movementAi!.SetDestination(landing);
            yield return Wait.EndOfFrame;
            while (run == _paintMatchRun && _movementAi.IsAlive() && !_movementAi.IsNearDestination())
            {
                if (DayManager.PLAYERS_RETURN_TO_HUB)
                {
                    _aiActive = false;
                    yield break;
                }

                yield return Wait.NextFrame;
            }

            yield return Wait.Seconds(0.25f + 0.5f * RandomSource.Shared.Value);
        }
    }

    /// <summary>
    /// Where on its island the cleaner's chunk lies, from which neighbours are missing or locked: an edge when one is, a
    /// corner when two adjacent ones are (or, ignoring diagonals, the first of north, east, south, west), else unknown.
    /// Nothing happens without a chunk.
    /// </summary>
    public void FindIslandLocation(bool ignoreDiagonals)
    {
        if (!_levelChunk.IsAlive())
        {
            return;
        }

        LevelChunk?[] neighbours = LevelController.GetNeighbours(_levelChunk!);
        bool north = LevelChunk.IsClosed(neighbours[ChunkBoundary.NORTH]);
        bool east = LevelChunk.IsClosed(neighbours[ChunkBoundary.EAST]);
        bool south = LevelChunk.IsClosed(neighbours[ChunkBoundary.SOUTH]);
        bool west = LevelChunk.IsClosed(neighbours[ChunkBoundary.WEST]);
        _chunkWaterCount = (north ? 1 : 0) + (east ? 1 : 0) + (south ? 1 : 0) + (west ? 1 : 0);
        (PlayerIslandLocation location, Vector3 direction) = _chunkWaterCount switch
        {
            1 => Edge(north, east, south),
            2 when north && east => Corner(ignoreDiagonals, PlayerIslandLocation.TopRight, new Vector3(1f, 0f, 1f), north, east, south),
            2 when east && south => Corner(ignoreDiagonals, PlayerIslandLocation.BottomRight, new Vector3(1f, 0f, -1f), north, east, south),
            2 when south && west => Corner(ignoreDiagonals, PlayerIslandLocation.BottomLeft, new Vector3(-1f, 0f, -1f), north, east, south),
            2 when west && north => Corner(ignoreDiagonals, PlayerIslandLocation.TopLeft, new Vector3(-1f, 0f, 1f), north, east, south),
            _ => (PlayerIslandLocation.Unknown, Vector3.Zero),
        };
        _playerIslandLocation = location;
        _snapIslandDir = direction;
    }

    /// <summary>The first missing side, in the order north, east, south, west.</summary>
    private static (PlayerIslandLocation, Vector3) Edge(bool north, bool east, bool south) =>
        north ? (PlayerIslandLocation.Top, Vector3.UnitZ)
        : east ? (PlayerIslandLocation.Right, Vector3.UnitX)
        : south ? (PlayerIslandLocation.Bottom, -Vector3.UnitZ)
        : (PlayerIslandLocation.Left, -Vector3.UnitX);

    private static (PlayerIslandLocation, Vector3) Corner(bool ignoreDiagonals, PlayerIslandLocation corner, Vector3 direction, bool north, bool east, bool south) =>
        ignoreDiagonals ? Edge(north, east, south) : (corner, direction);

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
