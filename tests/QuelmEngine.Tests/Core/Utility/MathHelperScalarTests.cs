/*
 * These tests fix the edge behaviour of MathHelper's scalar and small vector functions: rounding,
 * wrapping, range tests, interpolation, smoothing, a spring step, quadratics and NaN reporting.
 * Expected values are worked out by hand and passed as inline rows or literals. Most tests are
 * pure calls, but three depend on surroundings: one makes a World current and steps it to set the
 * frame delta, one captures the log, and one seeds the random source. Float and double or integer
 * overloads can differ on purpose, so a change to one should not be copied blindly to another.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Core.Utility;

public class MathHelperScalarTests
{
    /// <summary>
    /// 1.25 and 2.5 are exact in binary, so these are true ties: 2.5 goes to 3 and -2.5 to -3.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 1, 1.3f)]
    [InlineData(-2.5f, 0, -3f)]
    [InlineData(2.5f, 0, 3f)]
    [InlineData(0f, 3, 0f)]
    public void FloatRoundingTakesHalvesAwayFromZero(float n, int places, float expected) =>
        Close.Equal(expected, MathHelper.RoundToPrecision(n, places), 1e-6f);

    /// <summary>
    /// The double overload differs from the float one on the same ties: 2.5 goes to 2, 3.5 to 4 and
    /// 1.25 to 1.2.
    /// </summary>
    [Theory]
    [InlineData(2.5, 0, 2.0)]
    [InlineData(3.5, 0, 4.0)]
    [InlineData(1.25, 1, 1.2)]
    public void DoubleRoundingTakesHalvesToEven(double n, int places, double expected) =>
        Assert.Equal(expected, MathHelper.RoundToPrecision(n, places), 12);

    [Fact]
    public void FloatRoundingSaturatesBeyondTheIntegerRange()
    {
        // Scaled by 10 the value passes the int range and stops at its end: 2147483647 / 10 is
        // about 214748364.7, whose nearest float is 214748368. Floats of this size are 16 apart,
        // hence the tolerance.
        Close.Equal(214748368f, MathHelper.RoundToPrecision(1e10f, 1), 16f);
        Close.Equal(-214748368f, MathHelper.RoundToPrecision(-1e10f, 1), 16f);
    }

    /// <summary>
    /// Ten places are too many for a float and sixteen for a double, and a negative count fails for
    /// both.
    /// </summary>
    [Theory]
    [InlineData(10, 16)]
    [InlineData(-1, -1)]
    public void DecimalPlacesOutsideTheTablesThrow(int floatPlaces, int doublePlaces)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MathHelper.RoundToPrecision(1f, floatPlaces));
        Assert.Throws<ArgumentOutOfRangeException>(() => MathHelper.RoundToPrecision(1.0, doublePlaces));
    }

    /// <summary>
    /// The upper end is excluded, so 360 becomes 0. With a minimum other than zero, 5.5 in 2 to 4
    /// is 3.5 past the start, leaves 1.5 after one whole span of 2, and lands on 3.5.
    /// </summary>
    [Theory]
    [InlineData(370f, 0f, 360f, 10f)]
    [InlineData(-10f, 0f, 360f, 350f)]
    [InlineData(360f, 0f, 360f, 0f)]
    [InlineData(-370f, 0f, 360f, 350f)]
    [InlineData(5.5f, 2f, 4f, 3.5f)]
    public void FloatWrapLandsInTheHalfOpenRange(float val, float min, float max, float expected) =>
        Close.Equal(expected, MathHelper.Wrap(val, min, max));

    /// <summary>
    /// A span of zero leaves no remainder to take, so the float version returns NaN, whereas the
    /// integer one below returns its input.
    /// </summary>
    [Fact]
    public void FloatWrapOfAnEmptyRangeIsNaN() => Assert.True(float.IsNaN(MathHelper.Wrap(3f, 2f, 2f)));

    /// <summary>
    /// The maximum is excluded here too, so -6 in 0 to 5 gains two spans and gives 4. The row 7, 3,
    /// 3 has an empty range and must return 7 without dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 5, 4)]
    [InlineData(7, 3, 3, 7)]
    [InlineData(12, 0, 5, 2)]
    [InlineData(-6, 0, 5, 4)]
    [InlineData(2, 3, 6, 5)]
    public void IntegerWrap(int val, int min, int max, int expected) => Assert.Equal(expected, MathHelper.Wrap(val, min, max));

    [Theory]
    [InlineData(-0.25f, 0.75f)]
    [InlineData(1f, 0f)]
    [InlineData(2.5f, 0.5f)]
    public void Wrap01(float val, float expected) => Close.Equal(expected, MathHelper.Wrap01(val));

    [Fact]
    public void WrapAnglesLandsInMinus180To180()
    {
        // The range includes -180 but not 180, so 180 and 540 both become -180. Each component is
        // wrapped by itself.
        Close.Equal(new Vector3(-180f, -180f, -180f), MathHelper.WrapAngles(new Vector3(180f, -180f, 540f)));
        Close.Equal(new Vector3(170f, -170f, 0f), MathHelper.WrapAngles(new Vector3(-190f, 190f, 0f)));
    }

    [Fact]
    public void RangeTestsAtTheirEnds()
    {
        Assert.False(MathHelper.IsBetween01(0f));
        Assert.False(MathHelper.IsBetween01(1f));
        Assert.True(MathHelper.IsBetween01(0.5f));
        Assert.True(MathHelper.IsInClosedRange(1f, 1f, 2f));
        Assert.True(MathHelper.IsInClosedRange(2f, 1f, 2f));
        Assert.False(MathHelper.IsInOpenRange(1f, 1f, 2f));
        Assert.False(MathHelper.IsInOpenRange(2f, 1f, 2f));
        // Zero lies on neither side, so both tests are false for it and one cannot stand in for
        // the negation of the other.
        Assert.False(MathHelper.SameSideOfZero(0f, 1f));
        Assert.False(MathHelper.OppositeSidesOfZero(0f, 1f));
        Assert.True(MathHelper.SameSideOfZero(-1f, -2f));
        Assert.True(MathHelper.OppositeSidesOfZero(-1f, 2f));
    }

    [Fact]
    public void LinearMappingIsNotClamped()
    {
        // The arguments are two points and then the input: the line through (0, 10) and (2, 20)
        // has slope 5, so at 3 it gives 10 + 15 = 25, beyond the second point.
        Close.Equal(25f, MathHelper.Lerp(0f, 10f, 2f, 20f, 3f));
        Assert.Equal(-5.0, MathHelper.Lerp(0.0, 0.0, 1.0, 10.0, -0.5), 12);
        Close.Equal(new Vector3(4f, -2f, 0f), MathHelper.LerpVector3(1f, Vector3.Zero, 2f, new Vector3(2f, -1f, 0f), 3f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void LambdaApproachWithoutAHalfLifeJumpsToTheTarget(float lambda)
    {
        // A half-life of zero or less must not reach a division. The decay is then 1, meaning the
        // whole distance is covered at once.
        Assert.Equal(7f, MathHelper.LambdaApproach(3f, 7f, lambda, 0.1f));
        Assert.Equal(1f, MathHelper.LambdaDecay(lambda, 0.1f));
    }

    [Fact]
    public void LambdaApproachCoversHalfTheDistanceInOneHalfLife()
    {
        Close.Equal(5f, MathHelper.LambdaApproach(0f, 10f, 0.3f, 0.3f), 1e-5f);
        Close.Equal(new Vector3(5f, -5f, 1f), MathHelper.LambdaApproach(Vector3.Zero, new Vector3(10f, -10f, 2f), 0.3f, 0.3f), 1e-5f);
        // Two half-lives leave a quarter of the distance, so 7.5 of 10 is covered. Splitting a
        // time span into smaller steps therefore reaches the same place.
        Close.Equal(7.5f, MathHelper.LambdaApproach(0f, 10f, 0.3f, 0.6f), 1e-5f);
    }

    [Fact]
    public void OverloadsWithoutADeltaReadTheFrameDelta()
    {
        // The overloads take their delta from the current world, so it must be made current and
        // stepped before they are called. The step of 0.25 equals the half-life, which gives half
        // of 10.
        var world = new World().MakeCurrent();
        world.Step(0.25f);
        Close.Equal(5f, MathHelper.LambdaApproach(0f, 10f, 0.25f), 1e-5f);
        Close.Equal(new Vector2(5f, 5f), MathHelper.LambdaApproach(Vector2.Zero, new Vector2(10f, 10f), 0.25f), 1e-5f);
        float value = 0f;
        MathHelper.EaseTowards(ref value, 1f, 1f);
        Close.Equal(0.17130016f, value, 1e-6f);
    }

    [Fact]
    public void EaseTowardsOvershootsWithoutClamping()
    {
        // The step is proportional to the delta: 0.6852 * 2 = 1.3704, against 0.6852 * 0.25 =
        // 0.1713 in the test above. A large delta thus carries the value past its target of 1.
        Close.Equal(1.3704013f, MathHelper.EaseTowards(0f, 1f, 1f, 2f), 1e-6f);
        float value = 0f;
        MathHelper.EaseTowards(ref value, 1f, 1f, 2f);
        Close.Equal(1.3704013f, value, 1e-6f);
    }

    [Fact]
    public void SpringStepMovesTowardsRestAndReportsTheEnergyChange()
    {
        float pos = 1f;
        float vel = 0f;
        float change = MathHelper.StepSpring(ref pos, ref vel, spring: 4f, damping: 0f, extForce: 0f, mass: 1f, dt: 0.1f);
        // a = -4: pos = 1 - 0.5 * 4 * 0.01 = 0.98, vel = -0.4.
        Close.Equal(0.98f, pos, 1e-6f);
        Close.Equal(-0.4f, vel, 1e-6f);
        // The energy starts at 0.5 * 4 * 1 = 2 and ends at 0.5 * 4 * 0.98 * 0.98 + 0.5 * 0.4 * 0.4
        // = 2.0008. The explicit step thus gains a little energy even without damping or outside
        // force.
        Close.Equal(0.0008f, change, 1e-5f);
    }

    /// <summary>
    /// The root with the minus sign before the square root comes first, so the order depends on a:
    /// 1 then 2 for a = 1, but 2 then -2 for a = -1. With a = 0 or a negative discriminant the call
    /// returns false and both roots are 0. A double root counts as solved and is given twice.
    /// </summary>
    [Theory]
    [InlineData(1f, -3f, 2f, true, 1f, 2f)]
    [InlineData(0f, 1f, 1f, false, 0f, 0f)]
    [InlineData(1f, 0f, 1f, false, 0f, 0f)]
    [InlineData(-1f, 0f, 4f, true, 2f, -2f)]
    [InlineData(1f, 2f, 1f, true, -1f, -1f)]
    public void SolveQuadratic(float a, float b, float c, bool solved, float r1, float r2)
    {
        Assert.Equal(solved, MathHelper.SolveQuadratic(a, b, c, out float root1, out float root2));
        Close.Equal(r1, root1);
        Close.Equal(r2, root2);
    }

    /// <summary>
    /// Zero has no direction, so the result is zero and not a unit vector. Callers cannot count on
    /// length 1 for such input.
    /// </summary>
    [Fact]
    public void PerpendicularOfZeroIsZero() => Assert.Equal(Vector3.Zero, MathHelper.GeneratePerpVector3(Vector3.Zero));

    /// <summary>
    /// Vectors along each axis are included because a cross product with a fixed helper axis would
    /// vanish for one of them.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 2f, 0f)]
    [InlineData(0f, 0f, -3f)]
    [InlineData(1f, 2f, 3f)]
    public void PerpendicularIsAUnitVectorAtRightAngles(float x, float y, float z)
    {
        var a = new Vector3(x, y, z);
        Vector3 perp = MathHelper.GeneratePerpVector3(a);
        Close.Equal(1f, perp.Length());
        Close.Equal(0f, Vector3.Dot(perp, a));
    }

    [Fact]
    public void CheckNanLogsOncePerBadComponent()
    {
        using CaptureLog log = Log.Capture();
        // Infinity is reported under the same NaN text. A vector's message also names the bad
        // component, and finite values log nothing.
        MathHelper.CheckNan(float.PositiveInfinity, "speed");
        MathHelper.CheckNan(new Vector3(0f, float.NaN, 0f), "velocity");
        MathHelper.CheckNan(new Vector2(1f, 2f), "fine");
        MathHelper.CheckNan(3f, "fine");
        Assert.Equal(new[] { "NaN: speed", "NaN: vec.y: velocity" }, log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void RandomOnUnitCircleIsOnTheCircleAndSeeded()
    {
        Vector3 first, again;
        using (new SeededRandom(7))
        {
            first = MathHelper.RandomOnUnitCircle();
        }

        using (new SeededRandom(7))
        {
            again = MathHelper.RandomOnUnitCircle();
        }

        Assert.Equal(first, again);
        Close.Equal(1f, first.Length());
        // The circle lies in the XY plane, so Z is exactly 0.
        Assert.Equal(0f, first.Z);
    }
}
