/*
 * Checks that RectF is a half-open box, a corner plus a size whose max edges lie outside it, with
 * a shared Box that spans x 1 to 5 and y 2 to 8.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.Tests.Maths;

public class RectFTests
{
    private static readonly RectF Box = new(1f, 2f, 4f, 6f);

    [Fact]
    public void Edges_centre_size_and_position_follow_from_corner_and_size()
    {
        Assert.Equal(1f, Box.XMin);
        Assert.Equal(2f, Box.YMin);
        Assert.Equal(5f, Box.XMax);
        Assert.Equal(8f, Box.YMax);
        Assert.Equal(new Vector2(3f, 5f), Box.Center);
        Assert.Equal(new Vector2(4f, 6f), Box.Size);
        Assert.Equal(new Vector2(1f, 2f), Box.Position);
        Assert.Equal(Box, RectF.FromMinMax(1f, 2f, 5f, 8f));
    }

    [Theory]
    [InlineData(3f, 5f, true)]
    [InlineData(1f, 2f, true)]
    [InlineData(4.99f, 7.99f, true)]
    [InlineData(5f, 5f, false)]
    [InlineData(3f, 8f, false)]
    [InlineData(0.99f, 5f, false)]
    [InlineData(3f, 1.99f, false)]
    public void Contains_includes_the_min_edges_and_excludes_the_max_edges(float x, float y, bool expected)
    {
        Assert.Equal(expected, Box.Contains(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(2f, 3f, 1f, 1f, true)]
    [InlineData(0f, 0f, 10f, 10f, true)]
    [InlineData(4.5f, 7.5f, 3f, 3f, true)]
    [InlineData(5f, 2f, 1f, 1f, false)]
    [InlineData(1f, 8f, 1f, 1f, false)]
    [InlineData(-3f, 2f, 4f, 6f, false)]
    [InlineData(6f, 3f, 1f, 1f, false)]
    public void Overlaps_needs_shared_area(float x, float y, float width, float height, bool expected)
    {
        // Each row is tried both ways round, since overlap must be symmetric. Touching is not
        // enough: the row at x −3 with width 4 ends at 1, just where Box begins, and expects
        // false.
        var other = new RectF(x, y, width, height);

        Assert.Equal(expected, Box.Overlaps(other));
        Assert.Equal(expected, other.Overlaps(Box));
    }

    [Fact]
    public void Text_form_uses_the_invariant_culture()
    {
        // A German culture writes 4.5 with a decimal comma, so text that followed the current
        // culture would differ from the expected string.
        using var culture = new GermanCulture();

        Assert.Equal("RectF(x 1.000, y 2.000, width 4.500, height 6.000)", new RectF(1f, 2f, 4.5f, 6f).ToString());
    }
}
