/*
 * Gives the maths tests their comparisons for vectors, angles and rotations. Vectors are compared
 * by distance, so the tolerance bounds the combined error and not each component. Angles and
 * quaternions are compared by the turn they describe, because different numbers can stand for the
 * same one.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.Tests.Maths;

/// <summary>Float comparisons with a tolerance, reporting the whole value on failure.</summary>
internal static class MathAssert
{
    /// <summary>
    /// The default for vectors, rotations and unit length; a test whose sums lose more precision
    /// passes a wider one.
    /// </summary>
    public const float Tolerance = 1e-4f;

    public static void Close(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"Expected {expected} but got {actual} (tolerance {tolerance}).");
        }
    }

    public static void Close(Vector2 expected, Vector2 actual, float tolerance = Tolerance)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"Expected {expected} but got {actual} (tolerance {tolerance}).");
        }
    }

    public static void Close(Vector4 expected, Vector4 actual, float tolerance = Tolerance)
    {
        if (Vector4.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"Expected {expected} but got {actual} (tolerance {tolerance}).");
        }
    }

    /// <summary>Angles in degrees that name the same direction, e.g. -10 and 350.</summary>
    public static void SameAngle(float expected, float actual, float toleranceDegrees = 0.01f)
    {
        // DeltaAngle returns the shortest signed turn, so 359.999 and 0 count as 0.001 apart and
        // not 359.999.
        if (MathF.Abs(Interp.DeltaAngle(expected, actual)) > toleranceDegrees)
        {
            Assert.Fail($"Expected the angle {expected} but got {actual} (tolerance {toleranceDegrees} degrees).");
        }
    }

    /// <summary>Quaternions that turn every vector the same way (q and -q included).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = Tolerance)
    {
        // Rotation is linear, so two rotations that agree on the three axes agree on every vector.
        // Comparing components would reject -q, whose sign cancels out when a vector is turned.
        foreach (Vector3 axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            Vector3 want = Vector3.Transform(axis, expected);
            Vector3 got = Vector3.Transform(axis, actual);
            if (Vector3.Distance(want, got) > tolerance)
            {
                Assert.Fail($"Rotations differ: {expected} takes {axis} to {want}, {actual} takes it to {got}.");
            }
        }
    }

    /// <summary>
    /// Worth checking beside the direction, since a quaternion of another length distorts the
    /// vectors it transforms.
    /// </summary>
    public static void Unit(Quaternion q) => Assert.Equal(1f, q.Length(), Tolerance);
}
