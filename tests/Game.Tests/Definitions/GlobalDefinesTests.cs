/*
 * Pins down how money amounts become text, what the suffix table holds, and the id used for the
 * walking speed parameter. The formatter reads a static list of thresholds: empty, it writes
 * amounts out in full; filled, it divides large amounts and adds a suffix. Tests that need the
 * list fill it through Thresholds inside a using block, which empties it again, because the other
 * tests count on finding it empty.
 */
using System.Globalization;
using Platform.Maths;

namespace Game.Tests.Definitions;

public sealed class GlobalDefinesTests
{
    /// <summary>
    /// The flag adds two decimals to values below 1,000, and the comparison is signed: -1,500
    /// counts as below and becomes -1,500.00, while 1,000 itself stays whole.
    /// </summary>
    [Theory]
    [InlineData(999_999d, false, "999,999")]
    [InlineData(12_345_678_901d, false, "12,345,678,901")]
    [InlineData(999.5d, true, "999.50")]
    [InlineData(1_000d, true, "1,000")]
    [InlineData(-1_500d, false, "-1,500")]
    [InlineData(-1_500d, true, "-1,500.00")]
    [InlineData(0.4d, false, "0")]
    public void With_no_thresholds_every_amount_is_written_whole(double value, bool decimalUnderThousand, string expected)
    {
        Assert.Equal(expected, GlobalDefines.DoubleToFormattedString(value, useDecimalUnderThousand: decimalUnderThousand));
        // A colour changes nothing here, because it is only put round a suffix and these texts
        // have none.
        Assert.Equal(expected, GlobalDefines.DoubleToFormattedString(value, ColorF.Red, useDecimalUnderThousand: decimalUnderThousand));
    }

    /// <summary>
    /// 2.5e9 lies between 1e9 and 1e12, so it is divided by 1e9, the fourth threshold, and takes
    /// the third suffix, T. 1.5e6 likewise uses 1e6 and B. 5e12 has no higher threshold above it
    /// and is written in full, as is anything under a million. The short form drops the decimals.
    /// </summary>
    [Theory]
    [InlineData(2.5e9, false, null, "2.50T")]
    [InlineData(2.25e9, true, null, "2T")]
    [InlineData(2.5e9, false, "FF0000FF", "2.50<#FF0000FF>T</color>")]
    [InlineData(1.5e6, false, null, "1.50B")]
    [InlineData(5e12, false, null, "5,000,000,000,000")]
    [InlineData(999_999d, false, null, "999,999")]
    public void Filled_thresholds_shorten_amounts_from_a_million_up(double value, bool shortFormat, string? colourHex, string expected)
    {
        ColorF? colour = colourHex is null ? null : ParseColour(colourHex);
        using (Thresholds(0d, 1e3, 1e6, 1e9, 1e12))
        {
            Assert.Equal(expected, GlobalDefines.DoubleToFormattedString(value, colour, shortFormat));
        }

        // Leaving the block must have emptied the shared list, or the tests of unshortened amounts
        // would depend on run order.
        Assert.Empty(GlobalDefines._moneyThresholdValues);
    }

    [Fact]
    public void The_first_two_thresholds_never_pick_the_suffix()
    {
        using (Thresholds(0d, 1e7, 1e8))
        {
            // 5e6 is below the second threshold of 1e7 but is still divided by it, giving 0.50
            // with the first suffix.
            Assert.Equal("0.50M", GlobalDefines.DoubleToFormattedString(5e6));
        }
    }

    [Fact]
    public void The_decimal_places_set_the_long_form()
    {
        using (Thresholds(0d, 1e3, 1e6, 1e9, 1e12))
        {
            Assert.Equal("2.5000T", GlobalDefines.DoubleToFormattedString(2.5e9, decimalPlaces: 4));
            // With no decimals the amount is rounded, not cut: 2.7 becomes 3.
            Assert.Equal("3T", GlobalDefines.DoubleToFormattedString(2.7e9, decimalPlaces: 0));
        }
    }

    [Fact]
    public void Texts_do_not_follow_the_machine_culture()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("12,345,678,901", GlobalDefines.DoubleToFormattedString(12_345_678_901d));
            Assert.Equal("999.50", GlobalDefines.DoubleToFormattedString(999.5d, useDecimalUnderThousand: true));
            using (Thresholds(0d, 1e3, 1e6, 1e9, 1e12))
            {
                Assert.Equal("2.50T", GlobalDefines.DoubleToFormattedString(2.5e9));
            }
        }
        finally
        {
            // The culture outlives the test unless put back, and could change the texts of later
            // ones.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void The_suffix_table_runs_from_M_to_DZ_without_W()
    {
        string[] suffixes = GlobalDefines.MONEY_SUFFIX;

        // Four single letters plus A to D each paired with the 25 letters other than W: 4 + 4 × 25
        // = 104.
        Assert.Equal(104, suffixes.Length);
        Assert.Equal(new[] { "M", "B", "T", "Q", "AA" }, suffixes[..5]);
        Assert.Equal("AS", suffixes[22]);
        Assert.Equal("AT", suffixes[23]);
        // X follows V directly because W is left out, so AX sits at 4 + 22 = 26 and BA at 4 + 25 =
        // 29.
        Assert.Equal("AX", suffixes[26]);
        Assert.Equal("BA", suffixes[29]);
        Assert.Equal("DZ", suffixes[103]);
        Assert.DoesNotContain(suffixes, s => s.Contains('W', StringComparison.Ordinal));
        Assert.Equal(suffixes.Length, suffixes.Distinct().Count());
    }

    [Fact]
    public void The_move_speed_id_is_the_animators_id_and_the_same_in_every_run()
    {
        var world = new Platform.World();
        var animator = new Platform.SceneObject(world, "Walker").Attach<Platform.Animation.StateAnimator>();
        animator.Controller = new Platform.Animation.StateMachine("Walker").Float("MoveSpeed");
        // Written by id and read back by name, which shows that both reach the same parameter.
        animator.WriteFloat(GlobalDefines.ANIM_MOVESPEED_STRINGTOHASH, 2.5f);

        Assert.Equal(2.5f, animator.ReadFloat("MoveSpeed"));
        // The number is spelt out because .NET's own string hash differs from one process to the
        // next; an id based on it would fail here.
        Assert.Equal(-713_918_561, GlobalDefines.ANIM_MOVESPEED_STRINGTOHASH);
        world.Shutdown();
    }

    private static ColorF ParseColour(string hex)
    {
        // A malformed hex in a test case fails at this point instead of passing on a default
        // colour.
        Assert.True(ColorF.TryParseHexRgba(hex, out ColorF colour));
        return colour;
    }

    /// <summary>Fills the shared threshold list for one block and empties it again, whatever the block does.</summary>
    private static IDisposable Thresholds(params double[] values)
    {
        // The values are appended, so the list has to be empty on entry for the thresholds to be
        // the ones given.
        GlobalDefines._moneyThresholdValues.AddRange(values);
        return new Emptying();
    }

    private sealed class Emptying : IDisposable
    {
        /// <summary>
        /// Clears the whole list, not just the values added, so blocks of thresholds cannot be
        /// nested.
        /// </summary>
        public void Dispose() => GlobalDefines._moneyThresholdValues.Clear();
    }
}
