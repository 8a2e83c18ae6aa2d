using System.Numerics;

namespace Game;

/// <summary>What <see cref="MovementAI"/> needs of a navigation agent, so that a test can stand in for one.</summary>
public interface IMovementAgent
{
    bool PathPending { get; }

    bool IsOnNavigation { get; }

    float RemainingDistance { get; }

    float Radius { get; }

    float Speed { get; }

    Vector3 Velocity { get; }

    bool IsStopped { get; set; }

    bool IsOnLink { get; }

    Vector3 CurrentLinkEnd { get; }

    /// <summary>Whether the agent moves and turns its object itself.</summary>
    bool DrivesTransform { get; set; }

    Vector3 NextPosition { set; }

    bool SetDestination(Vector3 destination);

    /// <summary>The nearest navigable point of any area within a distance.</summary>
    bool SamplePosition(Vector3 point, float maxDistance, out Vector3 position);

    void CompleteLink();

    /// <summary>Puts the object at a point with the agent switched off meanwhile.</summary>
    void Teleport(Vector3 position);
}
