/*
 * Checks that Rotations.LookRotation builds a full frame from a forward and an up direction. The
 * table of frames covers ordinary, tilted and parallel inputs, and its test turns the three local
 * axes and compares each with the expected one. The remaining tests cover the sign of a lean and a
 * forward too short to give a direction, where the previous rotation or identity comes back.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.Tests.Maths;

public class LookRotationTests
{
    /// <summary>
    /// The square root of one half, which is each component of a unit vector halfway between two
    /// axes.
    /// </summary>
    private const float Half = 0.70710677f;

    /// <summary>
    /// Expected right is up x forward, normalised, and expected up is forward x right. For forward
    /// (0, 1, 1) and up +Y this gives right +X and up (0, Half, -Half).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Frames => new()
    {
        // forward, up, expected right, expected up
        { new Vector3(0f, 0f, 1f), Vector3.UnitY, Vector3.UnitX, Vector3.UnitY },
        { new Vector3(1f, 0f, 0f), Vector3.UnitY, new Vector3(0f, 0f, -1f), Vector3.UnitY },
        { new Vector3(0f, 0f, -3f), Vector3.UnitY, new Vector3(-1f, 0f, 0f), Vector3.UnitY },
        { new Vector3(2f, 0f, 2f), Vector3.UnitY, new Vector3(Half, 0f, -Half), Vector3.UnitY },
        { new Vector3(0f, 0f, 1f), new Vector3(1f, 1f, 0f), new Vector3(Half, -Half, 0f), new Vector3(Half, Half, 0f) },
        { new Vector3(0f, 1f, 1f), Vector3.UnitY, Vector3.UnitX, new Vector3(0f, Half, -Half) },
        // Forward parallel to up: world forward stands in for up.
        { new Vector3(0f, -1f, 0f), Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ },
        { new Vector3(0f, 5f, 0f), Vector3.UnitY, new Vector3(-1f, 0f, 0f), Vector3.UnitZ },
        // Up parallel to world forward as well, or no up at all: world up stands in.
        { new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 2f), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(0f, 0f, -1f), Vector3.Zero, new Vector3(-1f, 0f, 0f), Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Builds_the_frame_from_forward_and_up(Vector3 forward, Vector3 up, Vector3 right, Vector3 trueUp)
    {
        Quaternion look = Rotations.LookRotation(forward, up);

        MathAssert.Unit(look);
        // Forward may have any length other than near zero, so it is normalised before the
        // comparison.
        MathAssert.Close(Vector3.Normalize(forward), Rotations.Rotate(look, Vector3.UnitZ));
        MathAssert.Close(right, Rotations.Rotate(look, Vector3.UnitX));
        // The given up only settles the roll; the frame's own up is squared against forward and
        // may differ from it.
        MathAssert.Close(trueUp, Rotations.Rotate(look, Vector3.UnitY));
    }

    [Fact]
    public void Leaning_up_reads_back_as_a_negative_roll()
    {
        Quaternion look = Rotations.LookRotation(Vector3.UnitZ, new Vector3(1f, 1f, 0f));

        // Positive roll takes +X towards +Y, so leaning +Y over towards +X is a roll of -45.
        MathAssert.SameRotation(Rotations.FromEuler(0f, 0f, -45f), look);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(9e-6f, 0f, 0f)]
    [InlineData(0f, -5e-6f, 5e-6f)]
    public void Zero_forward_keeps_the_previous_rotation(float x, float y, float z)
    {
        Quaternion previous = Rotations.FromEuler(10f, 20f, 30f);

        // The tiny vectors, about 9e-6 and 7.1e-6 long, count as having no direction. Equality is
        // exact because the previous rotation must come back with its components unchanged.
        Assert.Equal(previous, Rotations.LookRotation(new Vector3(x, y, z), Vector3.UnitY, previous));
    }

    [Fact]
    public void Zero_forward_without_a_previous_rotation_gives_identity()
    {
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
    }
}
