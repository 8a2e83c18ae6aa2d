using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// The speeds a bounce works with. A step moves a body at its end-of-step speed, so the speed it lands with and the
/// height its rebound reaches are both off by up to a step; these carry the continuous figures across, so a drop
/// with bounce e rises to e² of its height however the steps fall.
/// </summary>
internal static class BounceSpeeds
{
    /// <summary>How fast gravity draws the pair together along the normal; 0 when it draws them apart.</summary>
    public static float Pull(bool pulledA, bool pulledB, Vector3 normal, Vector3 gravity)
    {
        Vector3 onA = pulledA ? gravity : Vector3.Zero, onB = pulledB ? gravity : Vector3.Zero;
        return MathF.Max(0f, Vector3.Dot(onA - onB, normal));
    }

    /// <summary>The speed a pair closing at a step's speed over a gap meets with, had it moved continuously.</summary>
    public static float Impact(float speed, float gap, float pull, float dt) =>
        MathF.Sqrt(MathF.Max(0f, speed * speed + 2f * pull * (gap - speed * dt * 0.5f)));

    /// <summary>The speed to leave at so that the stepped flight that follows rises as a continuous one leaving at the rebound would.</summary>
    public static float Leave(float rebound, float pull, float dt)
    {
        float half = pull * dt * 0.5f;
        return MathF.Sqrt(half * half + rebound * rebound) - half;
    }
}
