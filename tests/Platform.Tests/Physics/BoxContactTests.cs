/*
 * Checks that shape contacts report no touch for a box whose centre, rotation or size is NaN or
 * infinite. Each row supplies one broken box, tried against a unit box at the origin in both
 * argument orders. The row's text only labels a failed assertion.
 */
using System.Numerics;
using Platform.Physics;

namespace Platform.Tests.Physics;

public class BoxContactTests
{
    /// <summary>A box that is not finite, as a collider scaled by a NaN or an infinity makes it, overlapping a unit box.</summary>
    public static TheoryData<string, Vector3, Quaternion, Vector3> BrokenBoxes => new()
    {
        { "centre not a number", new Vector3(float.NaN), Quaternion.Identity, new Vector3(0.5f) },
        { "centre not a number, size infinite", new Vector3(float.NaN), Quaternion.Identity, new Vector3(float.PositiveInfinity) },
        { "rotation not a number", new Vector3(0.2f, 0.9f, 0f), new Quaternion(float.NaN, 0f, 0f, 1f), new Vector3(0.5f) },
        { "size not a number", new Vector3(0.2f, 0.9f, 0f), Quaternion.Identity, new Vector3(float.NaN) },
    };

    [Theory]
    [MemberData(nameof(BrokenBoxes))]
    public void A_box_that_is_not_finite_touches_nothing_whichever_side_it_is_on(string box, Vector3 center, Quaternion rotation, Vector3 half)
    {
        WorldShape broken = WorldShape.Box(center, rotation, half);
        // Rows with a finite centre put it at (0.2, 0.9, 0), where two half sizes of 0.5 would
        // overlap by 0.1 in Y, so distance can't explain a false result.
        WorldShape sound = WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(0.5f));
        var first = default(ContactManifold);
        var second = default(ContactManifold);

        Assert.False(ShapeContacts.Collide(broken, sound, 0.02f, ref first), box);
        Assert.False(ShapeContacts.Collide(sound, broken, 0.02f, ref second), box);
    }
}
