/*
 * Compares floats and vectors within a tolerance and fails the running test with both values in
 * the message.
 */
using System.Numerics;

namespace QuelmEngine.Tests.Core.Utility;

/// <summary>Float and vector comparisons with a tolerance that report the whole value on failure.</summary>
internal static class Close
{
    public const float Tolerance = 1e-4f;

    public static void Equal(float expected, float actual, float tolerance = Tolerance)
    {
        // The negated comparison makes NaN fail, since NaN is never within a tolerance. Two
        // positive infinities subtract to NaN as well, so they need the extra clause to count as
        // equal.
        if (!(MathF.Abs(expected - actual) <= tolerance) && !(float.IsPositiveInfinity(expected) && float.IsPositiveInfinity(actual)))
        {
            Assert.Fail($"Expected {expected} but got {actual} (tolerance {tolerance}).");
        }
    }

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = Tolerance)
    {
        // Compares the distance between the points, not each component by itself.
        if (!(Vector2.Distance(expected, actual) <= tolerance))
        {
            Assert.Fail($"Expected {expected} but got {actual} (tolerance {tolerance}).");
        }
    }

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
    {
        if (!(Vector3.Distance(expected, actual) <= tolerance))
        {
            Assert.Fail($"Expected {expected} but got {actual} (tolerance {tolerance}).");
        }
    }
}
