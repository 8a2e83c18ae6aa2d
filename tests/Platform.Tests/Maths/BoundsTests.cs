/*
 * Pins down Bounds, an axis-aligned box described by a centre and half-size extents. The tests
 * cover building it, growing it, point and box queries, and its text form. Many start from
 * UnitBox, which spans 0 to 1 on each axis, so expected values can be worked out by eye. Boxes
 * include their faces, and the growing methods change the box they are called on.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.Tests.Maths;

public class BoundsTests
{
    private static readonly Bounds UnitBox = Bounds.FromMinMax(Vector3.Zero, Vector3.One);

    [Fact]
    public void Centre_and_size_give_min_and_max()
    {
        // The second argument is the full size, so (2, 4, 6) gives extents (1, 2, 3). Centre minus
        // extents is then the origin, and centre plus extents is (2, 4, 6).
        var bounds = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));

        Assert.Equal(new Vector3(1f, 2f, 3f), bounds.Extents);
        Assert.Equal(new Vector3(2f, 4f, 6f), bounds.Size);
        Assert.Equal(new Vector3(0f, 0f, 0f), bounds.Min);
        Assert.Equal(new Vector3(2f, 4f, 6f), bounds.Max);
    }

    [Fact]
    public void From_min_max_and_set_min_max_agree()
    {
        var bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        // SetMinMax replaces the old box and does not grow it: the box started at the origin, yet
        // z now runs from 2 to 4, with its centre at 3.
        bounds.SetMinMax(new Vector3(-1f, 0f, 2f), new Vector3(3f, 1f, 4f));

        Assert.Equal(Bounds.FromMinMax(new Vector3(-1f, 0f, 2f), new Vector3(3f, 1f, 4f)), bounds);
        Assert.Equal(new Vector3(1f, 0.5f, 3f), bounds.Center);
    }

    [Fact]
    public void Encapsulating_points_grows_the_box_from_the_first_point()
    {
        // A box of size zero still counts as the point (1, 1, 1), which supplies the final maximum
        // y of 1. The last point added, (2, 0, 2), is already inside and changes nothing.
        var bounds = new Bounds(new Vector3(1f, 1f, 1f), Vector3.Zero);

        bounds.Encapsulate(new Vector3(3f, -2f, 1f));
        bounds.Encapsulate(new Vector3(0f, 0f, 5f));
        bounds.Encapsulate(new Vector3(2f, 0f, 2f));

        Assert.Equal(new Vector3(0f, -2f, 1f), bounds.Min);
        Assert.Equal(new Vector3(3f, 1f, 5f), bounds.Max);
    }

    [Fact]
    public void Encapsulating_a_box_covers_both()
    {
        Bounds bounds = UnitBox;

        // Each axis takes the lower minimum and the higher maximum. This box reaches past the unit
        // box only at y = -3 and x = 4, so the other sides stay put.
        bounds.Encapsulate(Bounds.FromMinMax(new Vector3(0.5f, -3f, 0.2f), new Vector3(4f, 0.5f, 0.3f)));

        Assert.Equal(new Vector3(0f, -3f, 0f), bounds.Min);
        Assert.Equal(new Vector3(4f, 1f, 1f), bounds.Max);
    }

    [Fact]
    public void Expand_grows_the_size_by_the_amount()
    {
        Bounds bounds = UnitBox;

        // The amount is added to the full size, 1 + 2 = 3, so each face moves out by 1 and the
        // centre stays.
        bounds.Expand(2f);

        Assert.Equal(new Vector3(3f, 3f, 3f), bounds.Size);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), bounds.Center);
    }

    /// <summary>
    /// A single axis out of range is enough to reject a point: 1 still lies on the face, 1.01 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, true)]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(1f, 0.5f, 0.5f, true)]
    [InlineData(1.01f, 0.5f, 0.5f, false)]
    [InlineData(0.5f, -0.01f, 0.5f, false)]
    [InlineData(0.5f, 0.5f, 2f, false)]
    public void Contains_counts_the_faces_as_inside(float x, float y, float z, bool expected)
    {
        Assert.Equal(expected, UnitBox.Contains(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, true)]
    [InlineData(1f, 0f, 0f, true)]
    [InlineData(-1f, -1f, -1f, true)]
    [InlineData(1.1f, 0f, 0f, false)]
    [InlineData(0f, -1.1f, 0f, false)]
    [InlineData(0.5f, 0.5f, 1.5f, false)]
    public void Intersects_counts_touching_boxes(float dx, float dy, float dz, bool expected)
    {
        // A unit box shifted by the offset. At (-1, -1, -1) the two share just one corner and
        // still intersect, while 1.1 leaves a gap of 0.1.
        Bounds moved = Bounds.FromMinMax(new Vector3(dx, dy, dz), new Vector3(dx + 1f, dy + 1f, dz + 1f));

        Assert.Equal(expected, UnitBox.Intersects(moved));
        // Asked both ways round, since the answer must not depend on which box is the receiver.
        Assert.Equal(expected, moved.Intersects(UnitBox));
    }

    /// <summary>
    /// Each axis is clamped on its own, so (-3, 5, -1) becomes (0, 1, 0), and a point inside comes
    /// back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 0.75f, 0.5f, 0.25f, 0.75f)]
    [InlineData(2f, 0.5f, 0.5f, 1f, 0.5f, 0.5f)]
    [InlineData(-3f, 5f, -1f, 0f, 1f, 0f)]
    public void Closest_point_clamps_to_the_box(float x, float y, float z, float ex, float ey, float ez)
    {
        Assert.Equal(new Vector3(ex, ey, ez), UnitBox.ClosestPoint(new Vector3(x, y, z)));
    }

    [Fact]
    public void Text_form_uses_the_invariant_culture()
    {
        // German formatting writes a decimal comma, so a culture-dependent ToString would give
        // 0,500 and fail.
        using var culture = new GermanCulture();

        Assert.Equal(
            "Bounds(center (0.500, 0.500, 0.500), extents (0.500, 0.500, 0.500))",
            UnitBox.ToString());
    }
}
