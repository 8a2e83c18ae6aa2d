/*
 * Checks that RandomSource repeats its sequence for a given seed, keeps draws within their limits
 * and spreads them evenly. Each test makes its sources from fixed seeds, so the statistical checks
 * see the same numbers on each run. Draws collects one draw of each kind, in a fixed order, so
 * that whole sequences can be compared. The last test swaps the static Shared source and puts the
 * old one back.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.Tests.Maths;

public class RandomSourceTests
{
    [Fact]
    public void Same_seed_gives_the_same_sequence_of_every_kind_of_draw()
    {
        // The lists are compared element by element without a tolerance, so the same seed must
        // repeat each number exactly.
        Assert.Equal(Draws(new RandomSource(1234)), Draws(new RandomSource(1234)));
        Assert.NotEqual(Draws(new RandomSource(1234)), Draws(new RandomSource(1235)));
    }

    [Fact]
    public void Value_stays_in_the_closed_unit_range_and_spans_it()
    {
        var random = new RandomSource(7);
        // The starting values are reversed so that the first draw replaces both.
        float min = float.MaxValue, max = float.MinValue;

        for (int i = 0; i < 100_000; i++)
        {
            float v = random.Value;
            Assert.InRange(v, 0f, 1f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }

        // An even spread puts about 100 of the 100,000 draws in the lowest thousandth and as many
        // in the highest, so missing either end means the range is not covered.
        Assert.True(min < 1e-3f, $"lowest value {min}");
        Assert.True(max > 1f - 1e-3f, $"highest value {max}");
    }

    // Seed 179 draws an exact 0 and an exact 1 within its first 600,000 values. The wide float range is one
    // where min + (max - min) * t would miss the top end (it gives 0, not 1).
    [Fact]
    public void Value_and_float_range_reach_both_ends_exactly()
    {
        var values = new RandomSource(179);
        // A second source with the same seed, so that drawing from Value does not use up numbers
        // meant for Range.
        var ranges = new RandomSource(179);
        bool zero = false, one = false, low = false, high = false;

        // Stops once all four ends have turned up; the count is only the limit for a failing run.
        for (int i = 0; i < 1_000_000 && !(zero && one && low && high); i++)
        {
            float v = values.Value;
            // Floats near 1e8 are 8 apart, so 1 + 1e8 rounds to 1e8 and the plain formula loses
            // the 1 at the top.
            float r = ranges.Range(-1e8f, 1f);
            zero |= v == 0f;
            one |= v == 1f;
            low |= r == -1e8f;
            high |= r == 1f;
        }

        Assert.True(zero && one, "Value never returned exactly 0 and 1");
        Assert.True(low && high, "Range never returned exactly its ends");
    }

    [Fact]
    public void Int_range_covers_every_value_and_never_returns_the_exclusive_max()
    {
        var random = new RandomSource(11);
        var seen = new HashSet<int>();

        for (int i = 0; i < 10_000; i++)
        {
            int v = random.Range(-2, 3);
            // InRange includes both its ends, so the exclusive maximum 3 is written as 2.
            Assert.InRange(v, -2, 2);
            seen.Add(v);
        }

        // The values -2, -1, 0, 1 and 2 make five, so the count proves that both ends are reached.
        Assert.Equal(5, seen.Count);
    }

    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 2, 5)]
    [InlineData(5, 6, 5)]
    public void Int_range_with_room_for_one_value_or_none_returns_min(int min, int max, int expected)
    {
        // The maximum is exclusive, so 5 to 6 holds only 5; an empty or reversed range gives min
        // and does not throw.
        Assert.Equal(expected, new RandomSource(3).Range(min, max));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-4, 0)]
    [InlineData(1, 0)]
    public void Next_of_an_empty_or_single_range_is_zero(int n, int expected)
    {
        // The limit n is exclusive, so n = 1 leaves only 0, and zero or a negative n gives 0 as
        // well.
        Assert.Equal(expected, new RandomSource(3).Next(n));
    }

    [Fact]
    public void Next_stays_below_n()
    {
        var random = new RandomSource(5);

        for (int i = 0; i < 1_000; i++)
        {
            Assert.InRange(random.Next(4), 0, 3);
        }
    }

    [Fact]
    public void Float_range_stays_between_its_ends_in_either_order()
    {
        var random = new RandomSource(9);

        for (int i = 0; i < 1_000; i++)
        {
            Assert.InRange(random.Range(-2f, 5f), -2f, 5f);
            // Reversed ends are allowed for floats and cover the same span, unlike the integer
            // form, which returns min.
            Assert.InRange(random.Range(5f, -2f), -2f, 5f);
        }

        Assert.Equal(4f, random.Range(4f, 4f));
    }

    [Fact]
    public void Sphere_and_circle_draws_stay_in_shape_and_spread_evenly()
    {
        var random = new RandomSource(21);
        Vector3 insideSum = Vector3.Zero, onSum = Vector3.Zero;
        Vector2 circleSum = Vector2.Zero;
        const int count = 20_000;

        for (int i = 0; i < count; i++)
        {
            Vector3 inside = random.InsideUnitSphere();
            Vector3 on = random.OnUnitSphere();
            Vector2 circle = random.InsideUnitCircle();
            // No tolerance here: a point inside must not pass the unit length even by rounding,
            // while a point on the sphere may be off by 1e-5.
            Assert.True(inside.Length() <= 1f);
            Assert.Equal(1f, on.Length(), 1e-5f);
            Assert.True(circle.Length() <= 1f);
            insideSum += inside;
            onSum += on;
            circleSum += circle;
        }

        // Points spread evenly average out at the centre. With 20,000 draws the mean should stray
        // by only about 0.007, so 0.03 leaves room for chance but still shows a lean to one side.
        MathAssert.Close(Vector3.Zero, insideSum / count, 0.03f);
        MathAssert.Close(Vector3.Zero, onSum / count, 0.03f);
        MathAssert.Close(Vector2.Zero, circleSum / count, 0.03f);
    }

    [Fact]
    public void Rotations_are_unit_and_point_forward_in_every_direction_alike()
    {
        var random = new RandomSource(33);
        Vector3 forwardSum = Vector3.Zero;
        const int count = 20_000;

        for (int i = 0; i < count; i++)
        {
            Quaternion q = random.Rotation();
            MathAssert.Unit(q);
            // Averages where +Z ends up: if some directions were favoured, the mean would be
            // pulled away from zero.
            forwardSum += Rotations.Rotate(q, Vector3.UnitZ);
        }

        MathAssert.Close(Vector3.Zero, forwardSum / count, 0.03f);
    }

    [Fact]
    public void Shared_source_can_be_swapped_for_a_seeded_one()
    {
        // Shared is static state that outlives this test, so the old source is kept and put back
        // in the finally block even when an assertion fails.
        RandomSource previous = RandomSource.Shared;
        try
        {
            RandomSource.Shared = new RandomSource(1234);
            float first = RandomSource.Shared.Value;

            // A fresh source with the same seed must give the same first value, which shows that
            // Shared really uses the new one.
            Assert.Equal(new RandomSource(1234).Value, first);
            Assert.Throws<ArgumentNullException>(() => RandomSource.Shared = null!);
        }
        finally
        {
            RandomSource.Shared = previous;
        }
    }

    private static List<float> Draws(RandomSource random)
    {
        // The elements are drawn from left to right, and each draw moves the source on, so
        // changing the order changes the numbers. The integers stay below 1000 and fit a float
        // exactly.
        var draws = new List<float> { random.Value, random.Range(0f, 10f), random.Range(0, 1000), random.Next(50) };
        Vector3 inside = random.InsideUnitSphere();
        Vector3 on = random.OnUnitSphere();
        Vector2 circle = random.InsideUnitCircle();
        Quaternion q = random.Rotation();
        // Vectors and the quaternion are flattened so that the list comparison covers each
        // component.
        draws.AddRange(new[] { inside.X, inside.Y, inside.Z, on.X, on.Y, on.Z, circle.X, circle.Y, q.X, q.Y, q.Z, q.W });
        return draws;
    }
}
