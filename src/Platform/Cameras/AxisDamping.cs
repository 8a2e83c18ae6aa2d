using System.Numerics;

namespace Platform.Cameras;

/// <summary>
/// Per-axis lag of a camera behaviour: each frame the gap on an axis shrinks by exp(-4.6 dt / damping), so about
/// 1 % is left after one damping time; a damping of 0 (or less) follows exactly.
/// </summary>
public static class AxisDamping
{
    private const float OnePercentRate = 4.6f;

    /// <summary>The share of a gap that is left after a step.</summary>
    public static float Remaining(float damping, float deltaTime) =>
        damping <= 0f || deltaTime <= 0f ? (damping <= 0f ? 0f : 1f) : MathF.Exp(-OnePercentRate * deltaTime / damping);

    public static Vector3 Remaining(Vector3 gap, Vector3 damping, float deltaTime) => new(
        gap.X * Remaining(damping.X, deltaTime),
        gap.Y * Remaining(damping.Y, deltaTime),
        gap.Z * Remaining(damping.Z, deltaTime));
}
