/*
 * Checks Plane3D and the Ray that is cast against it. A plane is a unit normal and a Distance, and
 * a point's signed distance is its dot product with the normal plus Distance; this makes Distance
 * negative when the plane lies out along its normal. Most tests query the shared Floor, through
 * its sides, its closest points and raycasts. Ray distances are measured along a normalised
 * direction, so they are true lengths.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.Tests.Maths;

public class Plane3DTests
{
    // The floor y = 3, facing up, built from a long normal.
    private static readonly Plane3D Floor = Plane3D.FromNormalAndPoint(new Vector3(0f, 2f, 0f), new Vector3(5f, 3f, -7f));

    [Fact]
    public void From_normal_and_point_normalises_and_passes_through_the_point()
    {
        Assert.Equal(Vector3.UnitY, Floor.Normal);
        // The point must be at distance 0, and its height along the normal is 3, so 3 + Distance =
        // 0.
        Assert.Equal(-3f, Floor.Distance);
    }

    [Fact]
    public void Constructor_normalises_the_normal()
    {
        var plane = new Plane3D(new Vector3(0f, 0f, 4f), 1f);

        Assert.Equal(Vector3.UnitZ, plane.Normal);
        Assert.Equal(1f, plane.Distance);
        // Normalising the normal leaves Distance as it was passed in: z + 1 is 0 at z = -1.
        Assert.Equal(0f, plane.GetDistanceToPoint(new Vector3(8f, 8f, -1f)));
    }

    [Fact]
    public void Set_normal_and_position_moves_the_plane()
    {
        Plane3D plane = Floor;

        plane.SetNormalAndPosition(new Vector3(-3f, 0f, 0f), new Vector3(2f, 9f, 9f));

        Assert.Equal(-Vector3.UnitX, plane.Normal);
        // The normal -X through x = 2 gives a Distance of 2, so x = 3 lies at -3 + 2 = -1, behind
        // the plane.
        Assert.Equal(-1f, plane.GetDistanceToPoint(new Vector3(3f, 0f, 0f)));
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 2f, true)]
    [InlineData(7f, 3f, -1f, 0f, false)]
    [InlineData(0f, 0f, 0f, -3f, false)]
    public void Distance_to_a_point_is_signed_and_positive_on_the_normal_side(float x, float y, float z, float distance, bool side)
    {
        var p = new Vector3(x, y, z);

        Assert.Equal(distance, Floor.GetDistanceToPoint(p), 1e-5f);
        // A point on the plane itself does not count as on the normal side.
        Assert.Equal(side, Floor.GetSide(p));
        Assert.Equal(-distance, Floor.Flipped.GetDistanceToPoint(p), 1e-5f);
        // The closest point is reached along the normal, so only Y changes, to the floor's height
        // of 3.
        MathAssert.Close(new Vector3(x, 3f, z), Floor.ClosestPointOnPlane(p));
    }

    [Fact]
    public void Points_winding_clockwise_seen_from_above_give_an_upward_normal()
    {
        Vector3 a = Vector3.Zero, ahead = new(0f, 0f, 1f), right = new(1f, 0f, 0f);

        // The normal points along (second - first) x (third - first): +Z x +X is +Y, and swapping
        // the last two points turns it over.
        Plane3D clockwise = Plane3D.FromPoints(a + Vector3.UnitY, ahead + Vector3.UnitY, right + Vector3.UnitY);
        Plane3D counterClockwise = Plane3D.FromPoints(a, right, ahead);

        MathAssert.Close(Vector3.UnitY, clockwise.Normal);
        Assert.Equal(-1f, clockwise.Distance, 1e-6f);
        MathAssert.Close(-Vector3.UnitY, counterClockwise.Normal);
    }

    [Theory]
    // origin, direction, hit, enter
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, true, 2f)]
    [InlineData(0f, 5f, 0f, 0f, -10f, 0f, true, 2f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, true, 3f)]
    [InlineData(0f, 5f, 0f, 3f, -4f, 0f, true, 2.5f)]
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, false, -2f)]
    [InlineData(0f, 5f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(0f, 5f, 0f, 0f, 0f, 0f, false, 0f)]
    public void Raycast_reports_hits_in_front_and_the_distance_behind(
        float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float enter)
    {
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));

        // The length of the direction has no effect: (0, -10, 0) also hits after 2. For (3, -4, 0)
        // the unit direction falls 0.8 per step, so a drop of 2 takes 2 / 0.8 = 2.5. A ray from
        // below hits as well, so the plane has no open side.
        Assert.Equal(hit, Floor.Raycast(ray, out float distance));
        // The distance is set on a miss too: negative when the plane is behind the ray, 0 when the
        // ray is parallel or has no direction.
        Assert.Equal(enter, distance, 1e-5f);
        if (hit)
        {
            Assert.Equal(0f, Floor.GetDistanceToPoint(ray.GetPoint(distance)), 1e-5f);
        }
    }

    [Fact]
    public void Ray_normalises_its_direction()
    {
        var ray = new Ray(new Vector3(1f, 1f, 1f), new Vector3(0f, 0f, 5f));

        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Equal(new Vector3(1f, 1f, 3f), ray.GetPoint(2f));
        // A direction this short counts as none and becomes zero instead of being stretched to
        // unit length.
        Assert.Equal(Vector3.Zero, new Ray(Vector3.One, new Vector3(1e-6f, 0f, 0f)).Direction);
    }
}
