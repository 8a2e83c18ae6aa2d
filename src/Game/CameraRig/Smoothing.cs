/*
 * Moves a value a fraction of the way to its goal each frame with a fast approximation of a
 * critically damped spring; the vector overload runs the scalar one on each axis.
 */
using System.Numerics;

namespace Game;

/// <summary>Critically damped approach of a value to a goal, with a velocity the caller keeps between frames; no speed limit.</summary>
public static class Smoothing
{
    public static float Damp(float current, float goal, ref float velocity, float smoothTime, float dt)
    {
        if (dt <= 0f)
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e^-x. From 0 towards 10 at rest, with smoothTime 1 and dt 0.5, x is 1 and
        // decay about 0.368, giving a result near 2.63 and velocity near 7.37.
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - goal;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float result = goal + (change + temp) * decay;

        // Never overshoot the goal.
        if ((goal - current > 0f) == (result > goal))
        {
            result = goal;
            velocity = (result - goal) / dt;
        }

        return result;
    }

    /// <summary>
    /// Each axis stops at its own goal independently, so one can arrive while the others still
    /// move.
    /// </summary>
    public static Vector3 Damp(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float dt)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var result = new Vector3(
            Damp(current.X, goal.X, ref vx, smoothTime, dt),
            Damp(current.Y, goal.Y, ref vy, smoothTime, dt),
            Damp(current.Z, goal.Z, ref vz, smoothTime, dt));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }
}
