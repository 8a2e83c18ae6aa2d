using System.Numerics;
using Platform.Maths;

namespace Platform.Animation;

/// <summary>
/// A critically damped approach of a value to its goal, with a velocity the caller keeps per value and no speed
/// limit. It never overshoots: a step that would pass the goal lands on it and stops. The forms without a step
/// take the current phase's delta (the fixed step inside physics-step hooks).
/// </summary>
public static class Smoothing
{
    private const float MinimumSmoothTime = 0.0001f;

    public static float Approach(float value, float target, ref float velocity, float smoothTime) =>
        Approach(value, target, ref velocity, smoothTime, World.Current.Time.Delta);

    public static float Approach(float value, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        if (deltaTime == 0f)
        {
            return value;
        }

        float omega = 2f / MathF.Max(MinimumSmoothTime, smoothTime);
        float x = omega * deltaTime;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = value - target;
        float m = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * m) * k;
        float result = target + (change + m) * k;
        if (target - value > 0f == result > target)
        {
            velocity = 0f;
            return target;
        }

        return result;
    }

    public static Vector2 Approach(Vector2 value, Vector2 target, ref Vector2 velocity, float smoothTime) =>
        Approach(value, target, ref velocity, smoothTime, World.Current.Time.Delta);

    public static Vector2 Approach(Vector2 value, Vector2 target, ref Vector2 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y;
        var result = new Vector2(
            Approach(value.X, target.X, ref vx, smoothTime, deltaTime),
            Approach(value.Y, target.Y, ref vy, smoothTime, deltaTime));
        velocity = new Vector2(vx, vy);
        return result;
    }

    public static Vector3 Approach(Vector3 value, Vector3 target, ref Vector3 velocity, float smoothTime) =>
        Approach(value, target, ref velocity, smoothTime, World.Current.Time.Delta);

    public static Vector3 Approach(Vector3 value, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var result = new Vector3(
            Approach(value.X, target.X, ref vx, smoothTime, deltaTime),
            Approach(value.Y, target.Y, ref vy, smoothTime, deltaTime),
            Approach(value.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }

    public static float ApproachAngle(float degrees, float targetDegrees, ref float velocity, float smoothTime) =>
        ApproachAngle(degrees, targetDegrees, ref velocity, smoothTime, World.Current.Time.Delta);

    /// <summary>Goes the shortest way round; the result continues from the value and is not wrapped.</summary>
    public static float ApproachAngle(float degrees, float targetDegrees, ref float velocity, float smoothTime, float deltaTime) =>
        Approach(degrees, degrees + Interp.DeltaAngle(degrees, targetDegrees), ref velocity, smoothTime, deltaTime);
}
