/*
 * Turns linear progress into eased progress with pure functions that share no state. Evaluate
 * clamps its input once, then picks a formula, so the private helpers rely on getting values in
 * 0..1. Elastic, back and bounce have one helper each, and the opposite direction is its mirror, 1
 * - f(1 - t). Their in-out forms run the two directions at double speed and half height, meeting
 * at 0.5.
 */
namespace Platform.Tweening;

/// <summary>
/// The classic easing equations over t in [0, 1]: 0 maps to 0 and 1 to 1 for every curve. Elastic uses amplitude 1
/// and period 0.3; back overshoots by 1.70158. Input outside [0, 1] is clamped.
/// </summary>
public static class Curves
{
    private const float BackOvershoot = 1.70158f;
    private const float ElasticPeriod = 0.3f;

    /// <summary>
    /// Clamps only the input: elastic and back results leave 0..1 on the way, so callers must
    /// accept such values. An undefined curve value falls back to linear.
    /// </summary>
    public static float Evaluate(Curve curve, float t)
    {
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return curve switch
        {
            Curve.Linear => t,
            Curve.QuadIn => t * t,
            Curve.QuadOut => t * (2f - t),
            Curve.QuadInOut => t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t,
            Curve.SineIn => 1f - MathF.Cos(t * MathF.PI * 0.5f),
            Curve.SineOut => MathF.Sin(t * MathF.PI * 0.5f),
            Curve.SineInOut => -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f,
            Curve.ExpoIn => t == 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f)),
            Curve.ExpoOut => t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
            Curve.ExpoInOut => InOutExpo(t),
            Curve.CircIn => 1f - MathF.Sqrt(1f - t * t),
            Curve.CircOut => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Curve.CircInOut => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) * 0.5f
                : (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f) * 0.5f,
            Curve.QuintIn => t * t * t * t * t,
            Curve.QuintOut => 1f - Pow5(1f - t),
            Curve.QuintInOut => t < 0.5f ? 16f * Pow5(t) : 1f - Pow5(-2f * t + 2f) * 0.5f,
            Curve.ElasticIn => InElastic(t),
            Curve.ElasticOut => 1f - InElastic(1f - t),
            Curve.ElasticInOut => t < 0.5f ? InElastic(2f * t) * 0.5f : 1f - InElastic(2f - 2f * t) * 0.5f,
            Curve.BackIn => InBack(t, BackOvershoot),
            Curve.BackOut => 1f - InBack(1f - t, BackOvershoot),
            Curve.BackInOut => t < 0.5f
                ? InBack(2f * t, BackOvershoot * 1.525f) * 0.5f
                : 1f - InBack(2f - 2f * t, BackOvershoot * 1.525f) * 0.5f,
            Curve.BounceIn => 1f - OutBounce(1f - t),
            Curve.BounceOut => OutBounce(t),
            Curve.BounceInOut => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : (1f + OutBounce(2f * t - 1f)) * 0.5f,
            _ => t,
        };
    }

    private static float Pow5(float x) => x * x * x * x * x;

    /// <summary>
    /// The power never reaches zero: at t = 0 it would give 2^-10 / 2, about 0.0005, so both ends
    /// are returned exactly.
    /// </summary>
    private static float InOutExpo(float t)
    {
        if (t == 0f || t == 1f)
        {
            return t;
        }

        return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;
    }

    private static float InElastic(float t)
    {
        // Without this, t = 0 would give about -0.0005 instead of 0.
        if (t == 0f || t == 1f)
        {
            return t;
        }

        // Amplitude 1 puts the phase shift at a quarter period.
        const float shift = ElasticPeriod / 4f;
        return -(MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1f - shift) * (2f * MathF.PI) / ElasticPeriod));
    }

    /// <summary>
    /// Negative until t = overshoot / (overshoot + 1), about 0.63 for 1.70158, dipping to about
    /// -0.1. The in-out form scales the overshoot by 1.525 so its halved dip stays about that deep.
    /// </summary>
    private static float InBack(float t, float overshoot) => t * t * ((overshoot + 1f) * t - overshoot);

    private static float OutBounce(float t)
    {
        // n is d squared, so the first arc reaches exactly 1 at t = 1 / d.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            // Centres t on this arc's lowest point. For t = 0.5 the offset is about -0.045, giving
            // 0.0156 + 0.75 = 0.7656.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
