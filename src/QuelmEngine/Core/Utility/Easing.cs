/*
 * Computes values eased between a start and an end, with no state beyond constants. The Ease and
 * Wave overloads all get their factor from CalculateTime, which turns time and duration into a
 * curve value, and then blend in the way their type needs. Wave first calls WaveTransformTime,
 * which rewrites its time and duration in place, so that call has to come before the curve. Ease
 * passes the duration on as given, so its callers must supply one that is not zero.
 */
using System.Numerics;
using Platform.Maths;

namespace QuelmEngine;

/// <summary>
/// Easing from a start to an end by one of 22 curves: start + (end - start) x curve(time / duration). The float and
/// vector forms are not clamped; the colour and quaternion forms clamp the curve value to 0..1.
/// </summary>
public class Easing
{
    private const float HALF_PI = 1.5707964f;
    private const float PI = 3.1415927f;
    private const float TWO_PI = 6.2831855f;

    /// <summary>
    /// Linear has no case of its own in CalculateTime: it takes the default branch, as does a
    /// number outside this list.
    /// </summary>
    public enum EaseType
    {
        Linear = 0,
        EaseIn = 1,
        EaseOut = 2,
        EaseInOut = 3,
        EaseInSine = 4,
        EaseOutSine = 5,
        EaseInOutSine = 6,
        EaseInExpo = 7,
        EaseOutExpo = 8,
        EaseInOutExpo = 9,
        EaseInCircle = 10,
        EaseOutCircle = 11,
        EaseInOutCircle = 12,
        EaseInElastic = 13,
        EaseOutElastic = 14,
        EaseInOutElastic = 15,
        EaseInBack = 16,
        EaseOutBack = 17,
        EaseInOutBack = 18,
        EaseInBounce = 19,
        EaseOutBounce = 20,
        EaseInOutBounce = 21,
    }

    public enum FadeType
    {
        None = 0,
        In = 1,
        Out = 2,
        InOut = 3,
    }

    /// <summary>
    /// EaseIn from 0 to 10 at time 1 of 2 gives 0.25 x 10 = 2.5; at time 3 it runs on past the end
    /// to 22.5.
    /// </summary>
    public static float Ease(EaseType easing, float time, float duration, float start, float end) =>
        start + (end - start) * CalculateTime(easing, time, duration);

    public static Vector2 Ease(EaseType easing, float time, float duration, Vector2 start, Vector2 end) =>
        start + (end - start) * CalculateTime(easing, time, duration);

    public static Vector3 Ease(EaseType easing, float time, float duration, Vector3 start, Vector3 end) =>
        start + (end - start) * CalculateTime(easing, time, duration);

    public static Vector4 Ease(EaseType easing, float time, float duration, Vector4 start, Vector4 end) =>
        start + (end - start) * CalculateTime(easing, time, duration);

    /// <summary>
    /// Because of the clamp, the overshoot of the back and elastic curves shows as a pause at the
    /// start or end colour.
    /// </summary>
    public static ColorF Ease(EaseType easing, float time, float duration, ColorF start, ColorF end) =>
        ColorF.Lerp(start, end, CalculateTime(easing, time, duration));

    public static Quaternion Ease(EaseType easing, float time, float duration, Quaternion start, Quaternion end) =>
        Rotations.Slerp(start, end, CalculateTime(easing, time, duration));

    /// <summary>
    /// Runs the curve from start up to max and back down, cycles times over duration; a fade scales the folded
    /// time. A cycle length or time that is not finite, or a cycle length that is not positive, gives start.
    /// </summary>
    public static float Wave(EaseType easing, float time, float duration, float start, float max, int cycles = 1, FadeType fade = FadeType.None)
    {
        // The ref arguments are this method's own copies, so the caller's time and duration stay
        // unchanged.
        WaveTransformTime(ref time, ref duration, cycles, fade);
        return start + (max - start) * CalculateTime(easing, time, duration);
    }

    public static Vector2 Wave(EaseType easing, float time, float duration, Vector2 start, Vector2 max, int cycles = 1, FadeType fade = FadeType.None)
    {
        WaveTransformTime(ref time, ref duration, cycles, fade);
        return start + (max - start) * CalculateTime(easing, time, duration);
    }

    public static Vector3 Wave(EaseType easing, float time, float duration, Vector3 start, Vector3 max, int cycles = 1, FadeType fade = FadeType.None)
    {
        WaveTransformTime(ref time, ref duration, cycles, fade);
        return Ease(easing, time, duration, start, max);
    }

    public static Vector4 Wave(EaseType easing, float time, float duration, Vector4 start, Vector4 max, int cycles = 1, FadeType fade = FadeType.None)
    {
        WaveTransformTime(ref time, ref duration, cycles, fade);
        return Ease(easing, time, duration, start, max);
    }

    public static ColorF Wave(EaseType easing, float time, float duration, ColorF start, ColorF max, int cycles = 1, FadeType fade = FadeType.None)
    {
        WaveTransformTime(ref time, ref duration, cycles, fade);
        return ColorF.Lerp(start, max, CalculateTime(easing, time, duration));
    }

    /// <summary>
    /// InOut climbs to 1 at half the duration and falls again: time 3 of 4 gives 2 - 1.5 = 0.5. Not
    /// clamped outside the duration.
    /// </summary>
    public static float FadeMultiplier(FadeType fade, float time, float duration) => fade switch
    {
        FadeType.In => time / duration,
        FadeType.Out => 1f - time / duration,
        FadeType.InOut => 2f * time < duration ? 2f * time / duration : 2f - 2f * time / duration,
        _ => 1f,
    };

    /// <summary>The curve value at time / duration, not clamped.</summary>
    internal static float CalculateTime(EaseType easing, float time, float duration)
    {
        float t = time;
        float d = duration;
        float x = t / d;
        // Over the duration x runs from 0 to 1 and y from 0 to 2, so the in-out curves change
        // halves at y = 1.
        float y = t / (d * 0.5f);
        switch (easing)
        {
            case EaseType.EaseIn:
                return x * x;
            case EaseType.EaseOut:
                return -x * (x - 2f);
            case EaseType.EaseInOut:
                // Both halves give 0.5 at y = 1, so the curve has no jump; y = 1.5 gives 0.875.
                return y < 1f ? 0.5f * y * y : -0.5f * ((y - 1f) * (y - 3f) - 1f);
            case EaseType.EaseInSine:
                return 1f - MathF.Cos(x * HALF_PI);
            case EaseType.EaseOutSine:
                return MathF.Sin(x * HALF_PI);
            case EaseType.EaseInOutSine:
                return -0.5f * (MathF.Cos(x * PI) - 1f);
            case EaseType.EaseInExpo:
                // The power alone would give 2^-10, about 0.001, at time 0; the test makes the
                // start exact. EaseOutExpo does the same for its end.
                return Approximately(t, 0f) ? 0f : MathF.Pow(2f, 10f * (x - 1f));
            case EaseType.EaseOutExpo:
                return Approximately(t, d) ? 1f : 1f - MathF.Pow(2f, -10f * x);
            case EaseType.EaseInOutExpo:
                if (Approximately(t, 0f))
                {
                    return 0f;
                }

                if (Approximately(t, d))
                {
                    return 1f;
                }

                return y < 1f ? 0.5f * MathF.Pow(2f, 10f * (y - 1f)) : 0.5f * (2f - MathF.Pow(2f, -10f * (y - 1f)));
            case EaseType.EaseInCircle:
                // Real only for x from -1 to 1; beyond that the root is NaN. The other circle
                // curves have similar limits.
                return 1f - MathF.Sqrt(1f - x * x);
            case EaseType.EaseOutCircle:
                return MathF.Sqrt(1f - (x - 1f) * (x - 1f));
            case EaseType.EaseInOutCircle:
                return y < 1f ? -0.5f * (MathF.Sqrt(1f - y * y) - 1f) : 0.5f * (MathF.Sqrt(1f - (y - 2f) * (y - 2f)) + 1f);
            case EaseType.EaseInElastic:
            {
                if (Approximately(t, 0f))
                {
                    return 0f;
                }

                if (Approximately(x, 1f))
                {
                    return 1f;
                }

                // p is the swing's period in time units and s a quarter of it. That shift makes
                // the sine -1 at u = 0, so the curve arrives at 1. The duration cancels out,
                // leaving a shape that depends on x alone.
                float p = d * 0.3f;
                float s = p * 0.25f;
                float u = x - 1f;
                return -(MathF.Pow(2f, 10f * u) * MathF.Sin((u * d - s) * TWO_PI / p));
            }

            case EaseType.EaseOutElastic:
            {
                if (Approximately(t, 0f))
                {
                    return 0f;
                }

                if (Approximately(x, 1f))
                {
                    return 1f;
                }

                float p = d * 0.3f;
                float s = p * 0.25f;
                return MathF.Pow(2f, -10f * x) * MathF.Sin((x * d - s) * TWO_PI / p) + 1f;
            }

            case EaseType.EaseInOutElastic:
            {
                if (Approximately(t, 0f))
                {
                    return 0f;
                }

                if (Approximately(y, 2f))
                {
                    return 1f;
                }

                float p = d * 0.45f;
                float s = p * 0.25f;
                float u = y - 1f;
                float wave = MathF.Sin((u * d - s) * TWO_PI / p);
                // At u = 0 the sine is -1 and both branches give 0.5, so the halves join.
                return u < 0f ? -0.5f * MathF.Pow(2f, 10f * u) * wave : 0.5f * MathF.Pow(2f, -10f * u) * wave + 1f;
            }

            case EaseType.EaseInBack:
                // The factors differ by exactly 1, so x = 1 gives 1. Below x of about 0.63 the
                // value is negative: x = 0.5 gives about -0.088.
                return x * x * (2.70158f * x - 1.70158f);
            case EaseType.EaseOutBack:
            {
                float u = x - 1f;
                return u * u * (2.70158f * u + 1.70158f) + 1f;
            }

            case EaseType.EaseInOutBack:
            {
                if (y < 1f)
                {
                    return 0.5f * y * y * (3.5949094f * y - 2.5949094f);
                }

                float u = y - 2f;
                // Meets the first half at 0.5 when y = 1, then rises above 1 before settling there
                // at y = 2.
                return 0.5f * (u * u * (3.5949094f * u + 2.5949094f) + 2f);
            }

            case EaseType.EaseInBounce:
                return EaseInBounce(t, d);
            case EaseType.EaseOutBounce:
                return EaseOutBounce(t, d);
            case EaseType.EaseInOutBounce:
                // Each half plays a whole bounce at double speed and half height, the first one
                // reversed. Time 1 of 4 gives 0.5 x (1 - 0.766), about 0.117.
                return t < d * 0.5f ? 0.5f * (1f - EaseOutBounce(d - 2f * t, d)) : 0.5f * EaseOutBounce(2f * t - d, d) + 0.5f;
            default:
                return x;
        }
    }

    /// <summary>Folds time into one rising half-cycle and sets duration to half a cycle, ready for the curve.</summary>
    internal static void WaveTransformTime(ref float time, ref float duration, int cycles, FadeType fade)
    {
        // Has to be read before the folding below, since the fade runs over the whole wave and not
        // over one cycle.
        float f = FadeMultiplier(fade, time, duration);
        float cycleLength = duration / cycles;
        // Written as a negated test so that NaN is caught too. Zero cycles arrive here as an
        // infinite or NaN length, negative ones as a negative length.
        if (!(cycleLength > 0f) || !float.IsFinite(cycleLength) || !float.IsFinite(time))
        {
            // Time 0 of 1 puts the curve at its beginning without a division by zero.
            time = 0f;
            duration = 1f;
            return;
        }

        // A truncated remainder in place of subtracting cycle after cycle; negative times stay as they are.
        if (time >= cycleLength)
        {
            // Time 7 of 8 with 2 cycles: the length is 4, the remainder 3, mirrored below to 1 of
            // a half-cycle of 2. An exact multiple of the length folds to 0, the start value.
            time %= cycleLength;
        }

        if (time > cycleLength * 0.5f)
        {
            time = cycleLength - time;
        }

        duration = cycleLength * 0.5f;
        // The fade shortens the time, not the height, so its effect on the result depends on the
        // curve.
        time = f * time;
    }

    /// <summary>
    /// Four parabolas of equal steepness, the later ones with low points at 0.75, 0.9375 and
    /// 0.984375, that meet at the value 1. Each test relies on the earlier ones having failed, and
    /// x is then measured from the middle of its arc: x = 0.5 becomes about -0.045 and gives 0.766.
    /// </summary>
    internal static float EaseOutBounce(float time, float duration)
    {
        float x = time / duration;
        if (x < 0.36363637f)
        {
            return 7.5625f * x * x;
        }

        if (x < 0.72727275f)
        {
            x -= 0.54545456f;
            return 7.5625f * x * x + 0.75f;
        }

        if (x < 0.90909094f)
        {
            x -= 0.8181818f;
            return 7.5625f * x * x + 0.9375f;
        }

        x -= 0.95454544f;
        return 7.5625f * x * x + 0.984375f;
    }

    /// <summary>
    /// The out-bounce with time reversed and the value flipped: time 1 of 4 reads it at 3 of 4,
    /// about 0.973, and gives 0.027.
    /// </summary>
    internal static float EaseInBounce(float time, float duration) => 1f - EaseOutBounce(duration - time, duration);

    // Relative comparison: within a millionth of the larger magnitude, or within 8 of the smallest floats near 0.
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
