/*
 * Checks the typed helpers that keep longs, doubles, dates and bools in the preference store,
 * where numbers beyond int range and dates are held as text. Values are written under de-DE, whose
 * decimal comma would spoil culture-dependent text, and read back under other cultures. Further
 * tests place raw text or integers in the store directly, to pin the stored form, the accepted
 * input and the fallback to the caller's default. A FrameworkWorld must exist before a helper is
 * called, as it provides the store.
 */
namespace QuelmEngine.Tests;

public class PlayerPrefsUtilsTests
{
    /// <summary>
    /// The first item of a row is both the preference key and the label that picks the expected
    /// value in the test, so a new row also needs its own arm in that switch.
    /// </summary>
    public static TheoryData<string, Action<string>, Func<string, object>> RoundTrips => new()
    {
        { "long", k => PlayerPrefsUtils.SetLong(k, -1_234_567_890_123L), k => PlayerPrefsUtils.GetLong(k, 0L) },
        { "unsigned long", k => PlayerPrefsUtils.SetULong(k, ulong.MaxValue), k => PlayerPrefsUtils.GetULong(k, 0UL) },
        { "double", k => PlayerPrefsUtils.SetDouble(k, 1234.56789012345), k => PlayerPrefsUtils.GetDouble(k, 0.0) },
        { "small double", k => PlayerPrefsUtils.SetDouble(k, -6.02214076e-23), k => PlayerPrefsUtils.GetDouble(k, 0.0) },
        { "utc date-time", k => PlayerPrefsUtils.SetDateTime(k, Utc), k => PlayerPrefsUtils.GetDateTime(k, default) },
        { "local date-time", k => PlayerPrefsUtils.SetDateTime(k, Local), k => PlayerPrefsUtils.GetDateTime(k, default) },
        { "date", k => PlayerPrefsUtils.SetDate(k, new DateTime(2024, 12, 3, 17, 45, 0)), k => PlayerPrefsUtils.GetDateTime(k, default) },
        { "bool", k => PlayerPrefsUtils.SetBool(k, true), k => PlayerPrefsUtils.GetBool(k, false) },
    };

    /// <summary>
    /// The 123 milliseconds show that fractions of a second survive the round trip.
    /// </summary>
    private static readonly DateTime Utc = new(2024, 3, 31, 1, 30, 15, 123, DateTimeKind.Utc);
    private static readonly DateTime Local = new(2024, 11, 2, 8, 5, 9, DateTimeKind.Local);

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Values_written_under_de_DE_read_back_unchanged_under_en_US_and_invariant(string type, Action<string> write, Func<string, object> read)
    {
        using var fixture = new FrameworkWorld();
        using (new CultureScope("de-DE"))
        {
            write(type);
        }

        // The date row was written with 17:45 but expects midnight, because SetDate keeps the day
        // alone. The last arm serves the bool row and would also catch a label nobody listed.
        object expected = type switch
        {
            "long" => -1_234_567_890_123L,
            "unsigned long" => ulong.MaxValue,
            "double" => 1234.56789012345,
            "small double" => -6.02214076e-23,
            "utc date-time" => Utc,
            "local date-time" => Local,
            "date" => new DateTime(2024, 12, 3),
            _ => true,
        };
        foreach (string culture in new[] { "en-US", "" })
        {
            using (new CultureScope(culture))
            {
                object value = read(type);
                Assert.Equal(expected, value);
                if (value is DateTime dateTime)
                {
                    // DateTime equality compares ticks and ignores Kind, so a UTC time read back
                    // as local with the same clock reading would pass without this check.
                    Assert.Equal(((DateTime)expected).Kind, dateTime.Kind);
                }
            }
        }
    }

    [Fact]
    public void Texts_are_written_in_the_invariant_forms()
    {
        using var fixture = new FrameworkWorld();
        using var german = new CultureScope("de-DE");

        PlayerPrefsUtils.SetDouble("d", 1234.5);
        PlayerPrefsUtils.SetDateTime("t", Utc);
        PlayerPrefsUtils.SetDate("day", Utc);
        PlayerPrefsUtils.SetBool("b", false);

        // Formatting with the current German culture would give "1234,5" here.
        Assert.Equal("1234.5", fixture.World.Preferences.GetString("d"));
        // Seven fraction digits keep full tick precision, and the closing Z carries the UTC kind.
        Assert.Equal("2024-03-31T01:30:15.1230000Z", fixture.World.Preferences.GetString("t"));
        Assert.Equal("2024-03-31", fixture.World.Preferences.GetString("day"));
        // The fallback 7 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, fixture.World.Preferences.GetInt("b", 7));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("twelve")]
    [InlineData("7 apples")]
    public void A_missing_empty_or_unparsable_text_gives_the_default(string? stored)
    {
        using var fixture = new FrameworkWorld();
        // The null row writes nothing and so covers the missing key; the other rows store text
        // that no getter may accept, even when it starts with a number like "7 apples".
        if (stored is not null)
        {
            fixture.World.Preferences.SetString("k", stored);
        }

        Assert.Equal(42L, PlayerPrefsUtils.GetLong("k", 42L));
        Assert.Equal(42UL, PlayerPrefsUtils.GetULong("k", 42UL));
        Assert.Equal(4.2, PlayerPrefsUtils.GetDouble("k", 4.2));
        Assert.Equal(Utc, PlayerPrefsUtils.GetDateTime("k", Utc));
    }

    [Theory]
    [InlineData(" -17 ", -17L)]
    [InlineData("+5", 5L)]
    public void Long_text_reads_with_a_sign_and_blanks_around(string stored, long expected)
    {
        using var fixture = new FrameworkWorld();
        fixture.World.Preferences.SetString("k", stored);

        Assert.Equal(expected, PlayerPrefsUtils.GetLong("k", 0L));
    }

    [Fact]
    public void Double_text_reads_with_exponent_and_thousands_separators()
    {
        using var fixture = new FrameworkWorld();
        fixture.World.Preferences.SetString("k", "1,234.5e2");

        // The comma is a group separator, so the text reads as 1234.5 times 100.
        Assert.Equal(123450.0, PlayerPrefsUtils.GetDouble("k", 0.0));
    }

    [Fact]
    public void A_stored_bool_is_true_for_any_non_zero_integer_and_missing_gives_the_default()
    {
        using var fixture = new FrameworkWorld();
        fixture.World.Preferences.SetInt("k", -3);

        // Truth means "not zero" rather than "equal to 1", so -3 counts as true.
        Assert.True(PlayerPrefsUtils.GetBool("k", false));
        // Asked with both defaults, so a fixed answer for a missing key could not pass.
        Assert.True(PlayerPrefsUtils.GetBool("missing", true));
        Assert.False(PlayerPrefsUtils.GetBool("missing", false));
    }
}
