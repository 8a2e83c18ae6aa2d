using System.Numerics;

namespace Platform.Audio;

/// <summary>Distance fall-off and stereo placement of an emitter against the listener.</summary>
public static class Spatial
{
    /// <summary>The fall-off factor at distance <paramref name="distance"/>, for 0 &lt; min ≤ max.</summary>
    public static float Rolloff(RolloffCurve curve, float minDistance, float maxDistance, float distance)
    {
        if (distance <= minDistance)
        {
            return 1f;
        }

        if (curve == RolloffCurve.Linear)
        {
            return distance >= maxDistance ? 0f : (maxDistance - distance) / (maxDistance - minDistance);
        }

        return minDistance / Math.Min(distance, maxDistance);
    }

    /// <summary>The fall-off weighted by the spatial blend: a 2D emitter (blend 0) never fades.</summary>
    public static float DistanceFactor(float rolloff, float spatialBlend) => 1f + (rolloff - 1f) * spatialBlend;

    /// <summary>
    /// -1 (left) to +1 (right): the stereo pan for a 2D emitter, the side the emitter is on in the listener's local
    /// axes for a 3D one, blended between them.
    /// </summary>
    public static float Pan(float stereoPan, float spatialBlend, Vector3 localOffset)
    {
        float length = localOffset.Length();
        float spatialPan = length > 1e-6f ? localOffset.X / length : 0f;
        return Math.Clamp((1f - spatialBlend) * stereoPan + spatialBlend * spatialPan, -1f, 1f);
    }
}
