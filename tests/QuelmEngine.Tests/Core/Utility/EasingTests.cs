/*
 * Pins the easing functions to worked numbers: Ease maps a time within a duration onto a curve
 * between a start and an end value, and Wave repeats that as a rise and fall per cycle. The scalar
 * and vector forms may run past the end value, whereas the colour and quaternion forms stop at it.
 * Close.Equal allows for rounding, and Assert.Equal is kept for results that must be exact. Inputs
 * that could trap a folding loop run through NoHang.
 */
using System.Numerics;
using Platform.Maths;
using static QuelmEngine.Easing;

namespace QuelmEngine.Tests.Core.Utility;

public class EasingTests
{
    /// <summary>
    /// Time is not clamped: EaseIn at 15 of 10 gives 1.5 squared, or 225. EaseInOut at a quarter
    /// gives 2 * 0.25 * 0.25 = 12.5 percent. The elastic case peaks at 1 + 2^-7.5, just above the
    /// end, and an undefined curve number gives the linear result.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 5f, 10f, 50f)]
    [InlineData(EaseType.EaseIn, 15f, 10f, 225f)]
    [InlineData(EaseType.EaseIn, 5f, 10f, 25f)]
    [InlineData(EaseType.EaseOut, 5f, 10f, 75f)]
    [InlineData(EaseType.EaseInOut, 2.5f, 10f, 12.5f)]
    [InlineData(EaseType.EaseInOut, 7.5f, 10f, 87.5f)]
    [InlineData(EaseType.EaseInSine, 10f, 10f, 100f)]
    [InlineData(EaseType.EaseOutSine, 5f, 10f, 70.71068f)]
    [InlineData(EaseType.EaseInOutSine, 5f, 10f, 50f)]
    [InlineData(EaseType.EaseInExpo, 10f, 10f, 100f)]
    [InlineData(EaseType.EaseOutExpo, 0f, 10f, 0f)]
    [InlineData(EaseType.EaseInOutExpo, 5f, 10f, 50f)]
    [InlineData(EaseType.EaseInCircle, 10f, 10f, 100f)]
    [InlineData(EaseType.EaseOutCircle, 0f, 10f, 0f)]
    [InlineData(EaseType.EaseInOutCircle, 5f, 10f, 50f)]
    [InlineData(EaseType.EaseInBack, 10f, 10f, 100f)]
    [InlineData(EaseType.EaseInOutBack, 5f, 10f, 50f)]
    [InlineData(EaseType.EaseInBounce, 10f, 10f, 100f)]
    [InlineData(EaseType.EaseOutBounce, 10f, 10f, 100f)]
    [InlineData(EaseType.EaseInOutBounce, 5f, 10f, 50f)]
    [InlineData(EaseType.EaseOutElastic, 0.75f, 1f, 100.55243f)]
    [InlineData((EaseType)99, 5f, 10f, 50f)]
    public void CurveValues(EaseType curve, float time, float duration, float expected) =>
        Close.Equal(expected, Ease(curve, time, duration, 0f, 100f), 1e-3f);

    /// <summary>
    /// The plain exponential does not reach its ends: 2^-10 is about 0.00098, not 0. Exact equality
    /// therefore requires the end points to be handled apart from the formula.
    /// </summary>
    [Theory]
    [InlineData(EaseType.EaseInExpo, 0f, 0f)]
    [InlineData(EaseType.EaseOutExpo, 1f, 1f)]
    [InlineData(EaseType.EaseInOutExpo, 0f, 0f)]
    [InlineData(EaseType.EaseInOutExpo, 1f, 1f)]
    [InlineData(EaseType.EaseInElastic, 0f, 0f)]
    [InlineData(EaseType.EaseInElastic, 1f, 1f)]
    [InlineData(EaseType.EaseOutElastic, 0f, 0f)]
    [InlineData(EaseType.EaseOutElastic, 1f, 1f)]
    [InlineData(EaseType.EaseInOutElastic, 0f, 0f)]
    [InlineData(EaseType.EaseInOutElastic, 1f, 1f)]
    public void ExpoAndElasticEndsAreExact(EaseType curve, float time, float expected) =>
        Assert.Equal(expected, Ease(curve, time, 1f, 0f, 1f));

    [Fact]
    public void BounceBranchesMeetAtTheirBreaks()
    {
        // The first parabola reaches 1 at 1/2.75. The next three samples, 1.5/2.75, 2.25/2.75 and
        // 2.625/2.75, are the low points of the later arcs, where the squared term vanishes and
        // the arc's offset remains.
        Close.Equal(1f, Easing.EaseOutBounce(0.36363637f, 1f), 1e-5f);
        Close.Equal(0.75f, Easing.EaseOutBounce(0.54545456f, 1f), 1e-6f);
        Close.Equal(0.9375f, Easing.EaseOutBounce(0.8181818f, 1f), 1e-6f);
        Close.Equal(0.984375f, Easing.EaseOutBounce(0.95454544f, 1f), 1e-6f);
    }

    [Fact]
    public void BackOvershootsTheEndButTheColourFormIsClamped()
    {
        Assert.True(Ease(EaseType.EaseOutBack, 7f, 10f, 0f, 1f) > 1f);
        var start = new ColorF(0f, 0f, 0f, 0f);
        // Green and blue end below 1, so an overshoot there would still be a valid colour.
        // Equality with the end shows that the curve value is limited, not just the channels.
        var end = new ColorF(1f, 0.5f, 0.25f, 1f);
        Assert.Equal(end, Ease(EaseType.EaseOutBack, 7f, 10f, start, end));
    }

    [Fact]
    public void QuaternionFormIsClamped()
    {
        Quaternion end = Rotations.AxisAngle(Vector3.UnitY, 90f);
        // Unclamped, the overshoot would turn the rotation past 90 degrees.
        Quaternion eased = Ease(EaseType.EaseOutBack, 7f, 10f, Quaternion.Identity, end);
        Close.Equal(0f, Rotations.Angle(end, eased), 0.01f);
    }

    [Fact]
    public void VectorFormsEaseEveryComponentByTheSameCurveValue()
    {
        Close.Equal(new Vector3(225f, -225f, 0f), Ease(EaseType.EaseIn, 15f, 10f, Vector3.Zero, new Vector3(100f, -100f, 0f)));
        Close.Equal(new Vector2(25f, 50f), Ease(EaseType.EaseIn, 5f, 10f, Vector2.Zero, new Vector2(100f, 200f)));
        Vector4 four = Ease(EaseType.Linear, 5f, 10f, Vector4.Zero, new Vector4(2f, 4f, 6f, 8f));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), four);
    }

    /// <summary>
    /// A cycle lasts duration / cycles and peaks halfway. Time 2.5 with duration 2 folds to 0.5,
    /// half way up, giving 5; with two cycles the peak is already at 0.5. A fade then scales the
    /// result: at time 1 of 2, In and Out both halve the peak of 10. Negative time is not folded
    /// and runs on below the start, to -5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, FadeType.None, 0f)]
    [InlineData(1f, 1, FadeType.None, 10f)]
    [InlineData(2f, 1, FadeType.None, 0f)]
    [InlineData(2.5f, 1, FadeType.None, 5f)]
    [InlineData(0.5f, 2, FadeType.None, 10f)]
    [InlineData(1f, 2, FadeType.None, 0f)]
    [InlineData(1f, 1, FadeType.Out, 5f)]
    [InlineData(1f, 1, FadeType.In, 5f)]
    [InlineData(1f, 1, FadeType.InOut, 10f)]
    [InlineData(-0.5f, 1, FadeType.None, -5f)]
    public void WaveRisesAndFallsOncePerCycle(float time, int cycles, FadeType fade, float expected) =>
        Close.Equal(expected, Wave(EaseType.Linear, time, 2f, 0f, 10f, cycles, fade));

    [Fact]
    public void WaveOfALongTimeStaysOnTheCycle()
    {
        // 1000.5 modulo 2 is 0.5, half way up the rise. The tolerance is wider because a float
        // near 1000 has less precision left for the fraction.
        Close.Equal(5f, Wave(EaseType.Linear, 1000.5f, 2f, 0f, 10f), 1e-3f);
        Close.Equal(new Vector3(10f, 20f, 0f), Wave(EaseType.Linear, 1f, 2f, Vector3.Zero, new Vector3(10f, 20f, 0f)));
    }

    [Theory]
    [InlineData(1f, 1f, 0)]
    [InlineData(1f, 1f, -1)]
    [InlineData(1f, 0f, 1)]
    [InlineData(1f, -2f, 1)]
    [InlineData(float.PositiveInfinity, 1f, 1)]
    [InlineData(float.NaN, 1f, 1)]
    [InlineData(1f, float.PositiveInfinity, 1)]
    public void WaveThatCannotFoldGivesTheStartValue(float time, float duration, int cycles)
    {
        // Folding by repeated subtraction would not end for an infinite time or a zero cycle
        // length, hence NoHang. The start is 3 rather than 0 so that a default return value would
        // fail.
        float value = NoHang.Run(() => Wave(EaseType.EaseInOutSine, time, duration, 3f, 10f, cycles));
        Assert.Equal(3f, value);
        ColorF colour = NoHang.Run(() => Wave(EaseType.Linear, time, duration, ColorF.Red, ColorF.Blue, cycles));
        Assert.Equal(ColorF.Red, colour);
    }

    /// <summary>
    /// InOut climbs to 1 at half the duration and falls back, so 0.25 gives 0.25 / 0.5 = 0.5 and
    /// 0.75 gives the same.
    /// </summary>
    [Theory]
    [InlineData(FadeType.InOut, 0.25f, 0.5f)]
    [InlineData(FadeType.InOut, 0.5f, 1f)]
    [InlineData(FadeType.InOut, 0.75f, 0.5f)]
    [InlineData(FadeType.In, 0.25f, 0.25f)]
    [InlineData(FadeType.Out, 0.25f, 0.75f)]
    [InlineData(FadeType.None, 0.25f, 1f)]
    public void FadeMultiplier(FadeType fade, float time, float expected) =>
        Close.Equal(expected, Easing.FadeMultiplier(fade, time, 1f));
}
