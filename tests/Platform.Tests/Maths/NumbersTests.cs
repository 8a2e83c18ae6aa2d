/*
 * Checks the scalar helpers for rounding, wrapping, sign and finiteness. The rows sit where a
 * similar formula would give another answer: exact halves, negative values, a zero length, and a
 * negative so small that wrapping rounds it up to the full length. Rounding and sign are compared
 * exactly, the wrapping functions within a small tolerance.
 */
using Platform.Maths;

namespace Platform.Tests.Maths;

public class NumbersTests
{
    [Theory]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(1.5f, 2f, 2f)]
    [InlineData(2.5f, 2f, 3f)]
    [InlineData(-2.5f, -2f, -3f)]
    [InlineData(2.4f, 2f, 2f)]
    [InlineData(-2.6f, -3f, -3f)]
    public void Rounding_modes_differ_only_at_the_midpoint(float v, float halfEven, float awayFromZero)
    {
        // The midpoint 2.5 goes to the even 2 or out to 3, while 1.5 gives 2 both ways because 2
        // is also the even neighbour.
        Assert.Equal(halfEven, Numbers.RoundHalfEven(v));
        Assert.Equal(awayFromZero, Numbers.RoundAwayFromZero(v));
        Assert.Equal((double)halfEven, Numbers.RoundHalfEven((double)v));
        Assert.Equal((double)awayFromZero, Numbers.RoundAwayFromZero((double)v));
        // The integer form follows the half-to-even rule, so 2.5 gives 2.
        Assert.Equal((int)halfEven, Numbers.RoundToInt(v));
    }

    [Theory]
    [InlineData(1.5f, 1, 2)]
    [InlineData(-1.5f, -2, -1)]
    [InlineData(3f, 3, 3)]
    [InlineData(-0.1f, -1, 0)]
    public void Floor_and_ceiling_to_int(float v, int floor, int ceiling)
    {
        // A plain cast cuts towards zero and would give -1 for the floor of -1.5, where -2 is
        // expected.
        Assert.Equal(floor, Numbers.FloorToInt(v));
        Assert.Equal(ceiling, Numbers.CeilToInt(v));
    }

    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(360f, 360f, 0f)]
    [InlineData(-1e-9f, 360f, 0f)]
    [InlineData(7.5f, 2.5f, 0f)]
    [InlineData(5f, 0f, 0f)]
    public void Repeat_wraps_into_zero_to_length(float t, float length, float expected)
    {
        float wrapped = Numbers.Repeat(t, length);

        Assert.Equal(expected, wrapped, 1e-4f);
        // The length itself must never be returned: -1e-9 + 360 rounds to 360 as a float, so that
        // row needs 0. No value from 0 up lies below a length of 0, so that row is let off this
        // check.
        Assert.True(length <= 0f || wrapped < length, $"{wrapped} reached the length {length}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(5f, 1f)]
    [InlineData(-1f, 1f)]
    public void Ping_pong_runs_back_and_forth(float t, float expected)
    {
        // With a length of 2 the cycle is 4 long: 3 is on the way back at 4 - 3 = 1, and -1 wraps
        // to 3, which also gives 1.
        Assert.Equal(expected, Numbers.PingPong(t, 2f), 1e-5f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void Sign_is_one_for_zero(float f, float expected)
    {
        Assert.Equal(expected, Numbers.Sign(f));
    }

    [Fact]
    public void Sign_of_negative_zero_is_one()
    {
        // Negative zero compares equal to zero, so a test on the value gives 1 where one on the
        // sign bit would give -1.
        Assert.Equal(1f, Numbers.Sign(-0f));
    }

    [Theory]
    [InlineData(float.NaN, true, false)]
    [InlineData(float.PositiveInfinity, false, false)]
    [InlineData(float.NegativeInfinity, false, false)]
    [InlineData(1.5f, false, true)]
    public void Nan_and_finite_checks(float v, bool nan, bool finite)
    {
        Assert.Equal(nan, Numbers.IsNaN(v));
        // Infinity is neither NaN nor finite, so the two checks are not opposites.
        Assert.Equal(finite, Numbers.IsFinite(v));
    }
}
