/*
 * Adapts the platform's navigation agent to the interface that MovementAI drives, forwarding most
 * members unchanged; DrivesTransform, SamplePosition and Teleport add a little of their own.
 */
using System.Numerics;
using Platform.Navigation;

namespace Game;

/// <summary>The engine's navigation-grid agent seen through <see cref="IMovementAgent"/>.</summary>
public sealed class GridMovementAgent : IMovementAgent
{
    private readonly NavigationAgent _agent;

    public GridMovementAgent(NavigationAgent agent) => _agent = agent;

    public bool PathPending => _agent.PathPending;

    public bool IsOnNavigation => _agent.IsOnNavigation;

    public float RemainingDistance => _agent.RemainingDistance;

    public float Radius => _agent.Radius;

    public float Speed => _agent.Speed;

    public Vector3 Velocity => _agent.Velocity;

    public bool IsStopped
    {
        get => _agent.IsStopped;
        set => _agent.IsStopped = value;
    }

    public bool IsOnLink => _agent.IsOnLink;

    public Vector3 CurrentLinkEnd => _agent.CurrentLinkEnd;

    public bool DrivesTransform
    {
        // Reads the position flag alone, since the setter writes both flags together.
        get => _agent.UpdatePosition;
        set
        {
            _agent.UpdatePosition = value;
            _agent.UpdateRotation = value;
        }
    }

    public Vector3 NextPosition
    {
        set => _agent.NextPosition = value;
    }

    public bool SetDestination(Vector3 destination) => _agent.SetDestination(destination);

    /// <summary>
    /// The mask has every bit set, so no area is left out of the search.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 position) =>
        _agent.World.Navigation.SamplePosition(point, maxDistance, uint.MaxValue, out position);

    public void CompleteLink() => _agent.CompleteLink();

    public void Teleport(Vector3 position)
    {
        // The agent is off while the object jumps, and gets the same point as its next position
        // before it comes back on, so the two agree. It ends enabled even if it was off before.
        _agent.Enabled = false;
        _agent.Transform.Position = position;
        _agent.NextPosition = position;
        _agent.Enabled = true;
    }
}
