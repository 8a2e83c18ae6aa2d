/*
 * Pins down VectorMath at its numeric edges: vectors too short to have a direction, nearly
 * parallel or opposite pairs, and text under a foreign culture. Normalising and measuring angles
 * treat a length under about 1e-5 as zero and give zero instead of noise or NaN. Where a call has
 * both Vector2 and Vector3 forms, the rows are chosen so that the same expected numbers serve
 * both.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.Tests.Maths;

public class VectorMathTests
{
    /// <summary>
    /// The third row has two small components whose joint length is about 7.1e-6, still under the
    /// cutoff, while 2e-5 is long enough to become a unit vector.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(9.9e-6f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 5e-6f, -5e-6f, 0f, 0f, 0f)]
    [InlineData(2e-5f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(0f, -7f, 0f, 0f, -1f, 0f)]
    public void Safe_normalize_gives_zero_below_the_epsilon(float x, float y, float z, float ex, float ey, float ez)
    {
        MathAssert.Close(new Vector3(ex, ey, ez), VectorMath.SafeNormalize(new Vector3(x, y, z)), 1e-6f);
        MathAssert.Close(new Vector2(ex, ey), VectorMath.SafeNormalize(new Vector2(x, y)), 1e-6f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(0f, 3f, 0f, 0f, -0.5f, 0f, 180f)]
    [InlineData(1f, 0f, 0f, 2f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 0f, 1f, 0f, 0f, 45f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(5e-6f, 0f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 1e-4f, 0f, 0.0057296f)]
    [InlineData(1f, 0f, 0f, -1f, 1e-4f, 0f, 179.99427f)]
    public void Angle_is_unsigned_degrees_and_zero_for_a_zero_vector(float ax, float ay, float az, float bx, float by, float bz, float degrees)
    {
        // The rows that are 1e-4 off the axis lie 1e-4 radians, or 0.0057296°, from 0° and 180°.
        // Their cosine rounds to ±1 in a float, so an arc cosine alone would miss the 1e-4
        // tolerance.
        float angle3 = VectorMath.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz));
        float angle2 = VectorMath.Angle(new Vector2(ax, ay), new Vector2(bx, by));

        Assert.False(float.IsNaN(angle3));
        Assert.Equal(degrees, angle3, 1e-4f);
        Assert.Equal(degrees, angle2, 1e-4f);
    }

    [Fact]
    public void Angle_of_opposite_vectors_with_rounding_noise_is_180_not_nan()
    {
        var a = new Vector3(0.1f, 0.2f, 0.3f);

        // Scaling rounds each component, so a cosine computed from these vectors can land just
        // outside −1 to 1, where an arc cosine gives NaN.
        Assert.Equal(180f, VectorMath.Angle(a, -a * 3f), 1e-3f);
        Assert.Equal(0f, VectorMath.Angle(a, a * 7f), 1e-3f);
    }

    /// <summary>
    /// The sign follows the cross product of the two vectors against the axis: X × Z is −Y, hence
    /// −90 about Y. Opposite vectors have a zero cross product and must still give +180, not 0. The
    /// axis length, 3 in the last row, must not scale the angle.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 0f, -90f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, -1f, 0f, -90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 0f, 1f, 0f, 180f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 1f, 0f, 3f, 0f, 45f)]
    public void Signed_angle_takes_its_sign_from_the_axis(
        float fx, float fy, float fz, float tx, float ty, float tz, float ax, float ay, float az, float degrees)
    {
        float angle = VectorMath.SignedAngle(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), new Vector3(ax, ay, az));

        Assert.Equal(degrees, angle, 1e-4f);
    }

    /// <summary>
    /// Normals of length 1 and 5 give the same result, and a zero normal leaves the vector
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 0f, 3f)]
    [InlineData(0f, 5f, 0f, 1f, 0f, 3f)]
    [InlineData(0f, 0f, 0f, 1f, 2f, 3f)]
    [InlineData(1f, 0f, 0f, 0f, 2f, 3f)]
    public void Project_on_plane_removes_the_part_along_the_normal(float nx, float ny, float nz, float ex, float ey, float ez)
    {
        Vector3 projected = VectorMath.ProjectOnPlane(new Vector3(1f, 2f, 3f), new Vector3(nx, ny, nz));

        MathAssert.Close(new Vector3(ex, ey, ez), projected);
    }

    /// <summary>
    /// Equal values pass even with a tolerance of 0, so a plain less-than on the difference would
    /// not do.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.000009f, 1e-5f, true)]
    [InlineData(1f, 1.00002f, 1e-5f, false)]
    [InlineData(-3f, -3f, 0f, true)]
    [InlineData(10f, 10.4f, 0.5f, true)]
    [InlineData(10f, 9.4f, 0.5f, false)]
    public void Approximately_compares_within_the_tolerance(float a, float b, float tolerance, bool expected)
    {
        Assert.Equal(expected, VectorMath.Approximately(a, b, tolerance));
    }

    [Fact]
    public void Approximately_defaults_to_the_normalise_epsilon()
    {
        Assert.True(VectorMath.Approximately(0f, 9e-6f));
        Assert.False(VectorMath.Approximately(0f, 2e-5f));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, "(0.00, 0.00, 0.00)")]
    [InlineData(1.5f, -2.25f, 1000.126f, "(1.50, -2.25, 1000.13)")]
    [InlineData(-0.25f, 12345.6f, 0.006f, "(-0.25, 12345.60, 0.01)")]
    public void Vector_text_keeps_a_decimal_point_and_no_grouping_whatever_the_culture(float x, float y, float z, string expected)
    {
        using var culture = new GermanCulture();

        Assert.Equal(expected, VectorMath.ToText(new Vector3(x, y, z)));
    }
}
