/*
 * Checks that KeyframeCurve blends between keys with Hermite segments, holds the end values
 * outside them, and keeps its keys ordered by time. A table of named cases covers evaluation, and
 * separate tests cover the linear helper and key editing.
 */
using Platform.Animation;

namespace Platform.Tests.Animation;

public class KeyframeCurveTests
{
    /// <summary>
    /// The third and fourth CurveKey arguments are the tangents into and out of the key, flat when
    /// omitted. Flat from 0 to 1 at 0.25 gives 3 × 0.0625 - 2 × 0.015625 = 0.15625. Tangents of 4
    /// and -4 at 0.5 give 0.125 × 4 + 0.125 × 4 = 1.
    /// </summary>
    public static TheoryData<string, CurveKey[], float, float> Cases => new()
    {
        { "empty reads 0", Array.Empty<CurveKey>(), 3f, 0f },
        { "one key reads its value before", new[] { new CurveKey(1f, 7f) }, -5f, 7f },
        { "one key reads its value after", new[] { new CurveKey(1f, 7f) }, 9f, 7f },
        { "clamped before the first key", new[] { new CurveKey(0f, 2f, 5f, 5f), new CurveKey(1f, 4f, 5f, 5f) }, -1f, 2f },
        { "clamped after the last key", new[] { new CurveKey(0f, 2f, 5f, 5f), new CurveKey(1f, 4f, 5f, 5f) }, 2f, 4f },
        { "flat tangents ease: midpoint is the mean", new[] { new CurveKey(0f, 0f), new CurveKey(2f, 10f) }, 1f, 5f },
        { "flat tangents ease: quarter is below the line", new[] { new CurveKey(0f, 0f), new CurveKey(1f, 1f) }, 0.25f, 0.15625f },
        { "tangents bend the midpoint", new[] { new CurveKey(0f, 0f, 0f, 4f), new CurveKey(1f, 0f, -4f, 0f) }, 0.5f, 1f },
        { "keys given out of order are sorted", new[] { new CurveKey(1f, 10f), new CurveKey(0f, 0f) }, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates_hermite_segments_and_holds_the_ends(string name, CurveKey[] keys, float time, float expected)
    {
        var curve = new KeyframeCurve(keys);

        Assert.True(MathF.Abs(expected - curve.Evaluate(time)) < 1e-5f, $"{name}: {curve.Evaluate(time)}");
    }

    [Fact]
    public void The_linear_helper_is_a_straight_line_between_its_ends()
    {
        KeyframeCurve curve = KeyframeCurve.Linear(1f, 2f, 3f, 6f);

        // Flat tangents would ease and give 2.625 at 1.5 instead of 3.
        Assert.Equal(new[] { 2f, 3f, 4f, 5f, 6f }, new[] { 1f, 1.5f, 2f, 2.5f, 3f }.Select(curve.Evaluate).Select(v => MathF.Round(v, 5)));
    }

    [Fact]
    public void Keys_are_counted_set_in_time_order_and_copied_independently()
    {
        var curve = new KeyframeCurve(new CurveKey(0f, 0f), new CurveKey(1f, 1f), new CurveKey(2f, 2f));

        // Moving key 0 to time 3 re-sorts the keys to 1, 2, 3. Adding at time 1 then replaces the
        // key there, so the count stays 3 and the first value becomes 5.
        curve.SetKey(0, new CurveKey(3f, 9f));
        curve.AddKey(new CurveKey(1f, 5f));
        CurveKey[] copy = curve.CopyKeys();
        KeyframeCurve twin = curve.Copy();
        twin.AddKey(new CurveKey(10f, 1f));

        Assert.Equal(new[] { 1f, 2f, 3f }, copy.Select(k => k.Time));
        Assert.Equal(5f, copy[0].Value);
        Assert.Equal(3, curve.Count);
        Assert.Equal(4, twin.Count);
    }
}
