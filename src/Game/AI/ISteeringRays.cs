using System.Numerics;

namespace Game;

/// <summary>The ray casts the steering fan makes, so that a table of hits can stand in for a room.</summary>
public interface ISteeringRays
{
    /// <summary>Casts from origin along direction up to maxDistance; on a hit gives its distance and point.</summary>
    bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 point);
}
