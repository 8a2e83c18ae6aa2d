using System.Collections;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Maths;
using Platform.Navigation;
using Platform.Routines;

namespace Game;

/// <summary>
/// Sends a character's navigation agent to destinations snapped onto the navigation data, tells when the destination
/// is near or reached, keeps the running flag, and carries the character level across off-mesh links itself at the
/// agent's speed. A crossing, once begun, ends only at its far end: a new destination is refused meanwhile and a stop
/// only pauses it. On a versus-mode cleaner it rests while the cleaner's match AI is off.
/// </summary>
public sealed class MovementAI : Component
{
    public const string DEBUG_LOG_PREFIX = "[TestAI] ";

    /// <summary>A destination farther than this from any navigable point is refused.</summary>
    private const float SnapRange = 9f;

    private const float NearRange = 2.5f;
    private const float ReachedRadiusFactor = 1.18f;

    public NavigationAgent? _navAgent;
    public StateAnimator? _animator;
    public bool _isMovingAcrossNavMeshLink;
    public Routine? _corountine;
    public bool _hasReachedDestination;
    public bool _isNearDestination;
    public bool _pauseOffMeshLink;
    public Action? _ponReachDestination;
    public bool _useCartoonMovement;
    public Helper? _helper;

    /// <summary>The agent driven; the engine's agent on this object unless a test puts another in first.</summary>
    internal IMovementAgent? Agent { get; set; }

    public bool SetDestination(Vector3 pos)
    {
        if (Agent is not { } agent || !agent.IsOnNavigation)
        {
            return false;
        }

        _hasReachedDestination = false;
        _isNearDestination = false;
        _pauseOffMeshLink = false;
        if (_isMovingAcrossNavMeshLink)
        {
            return false;
        }

        agent.IsStopped = false;
        if (float.IsNaN(pos.X) || float.IsNaN(pos.Y) || float.IsNaN(pos.Z)
            || !agent.SamplePosition(pos, SnapRange, out Vector3 onMesh))
        {
            return false;
        }

        agent.SetDestination(onMesh);
        return true;
    }

    public void Stop()
    {
        if (Agent is null)
        {
            return;
        }

        Agent.IsStopped = true;
        if (_isMovingAcrossNavMeshLink)
        {
            _pauseOffMeshLink = true;
        }
    }

    public bool IsStopped() => Agent?.IsStopped ?? false;

    public bool HasReachedDestination() => _hasReachedDestination;

    public bool IsNearDestination() => _isNearDestination;

    public void MoveToPosition(Vector3 pos) => Agent?.Teleport(pos);

    public void UseCartoonMovement(bool use) => _useCartoonMovement = use;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _navAgent ??= Get<NavigationAgent>();
        if (!_helper.IsAlive())
        {
            _helper = Get<Helper>();
        }

        if (Agent is null && _navAgent.IsAlive())
        {
            Agent = new GridMovementAgent(_navAgent!);
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (Agent is not { } agent || agent.PathPending || !agent.IsOnNavigation || _helper is { _aiActive: false })
        {
            return;
        }

        float remaining = agent.RemainingDistance;
        _isNearDestination = remaining < NearRange;
        _hasReachedDestination = remaining < agent.Radius * ReachedRadiusFactor;
        if (_hasReachedDestination)
        {
            _ponReachDestination?.Invoke();
        }

        if (_pauseOffMeshLink)
        {
            _animator?.WriteBool(CleanerStates.Run, false);
        }
        else if (!_isNearDestination && !_hasReachedDestination)
        {
            _animator?.WriteBool(CleanerStates.Run, agent.Velocity != Vector3.Zero);
        }

        if (!agent.IsStopped && agent.IsOnLink && !_isMovingAcrossNavMeshLink)
        {
            StopRoutine(_corountine);
            _corountine = StartRoutine(CrossLink(agent));
        }
    }

    private IEnumerator CrossLink(IMovementAgent agent)
    {
        Vector3 start = Transform.Position;
        Vector3 linkEnd = agent.CurrentLinkEnd;
        var end = new Vector3(linkEnd.X, start.Y, linkEnd.Z);
        _isMovingAcrossNavMeshLink = true;
        agent.DrivesTransform = false;
        agent.IsStopped = true;
        float t = 0f;
        float span = Vector3.Distance(start, end);
        float rate = span > 0f ? agent.Speed / span : float.PositiveInfinity;

        while (true)
        {
            float dt = World.Time.Delta;
            Vector3 at = start + (end - start) * Interp.Clamp01(t);
            Transform.Position = at;
            agent.NextPosition = at;
            Quaternion facing = Rotations.LookRotation(end - at, Vector3.UnitY, Transform.Rotation);
            Transform.Rotation = Rotations.Slerp(Transform.Rotation, facing, agent.Speed * dt);
            t += rate * dt;
            yield return Wait.NextFrame;

            while (_pauseOffMeshLink)
            {
                yield return Wait.EndOfFrame;
            }

            if (t >= 1f)
            {
                break;
            }
        }

        Transform.Position = end;
        agent.DrivesTransform = true;
        agent.CompleteLink();
        agent.IsStopped = false;
        _isMovingAcrossNavMeshLink = false;
    }
}
