/*
 * Checks the EnumUtils helpers that turn text or objects into enumeration values and list the
 * values of a type. ToEnum is the lenient one, taking numbers and comma lists, while EnumHasValue
 * and FromStringMap go by single declared names. EChannel serves the parsing and flag cases,
 * EOrder the listing order.
 */
namespace QuelmEngine.Tests;

public class EnumUtilsTests
{
    [Flags]
    public enum EChannel
    {
        NULL = 0,
        MUSIC = 1,
        SFX = 2,
        VOICE = 4,
    }

    /// <summary>
    /// Declaration order differs from numeric order, and two names share the value 1, so sorting or
    /// a repeated value would show up in the array test.
    /// </summary>
    public enum EOrder
    {
        LAST = 9,
        FIRST = 1,
        MIDDLE = 5,
        ALSO_FIRST = 1,
    }

    [Theory]
    [InlineData("SFX", true, EChannel.SFX)]
    [InlineData("sfx", false, EChannel.VOICE)]
    [InlineData("MUSIC, VOICE", true, EChannel.MUSIC | EChannel.VOICE)]
    [InlineData("2", true, EChannel.SFX)]
    [InlineData(" SFX ", true, EChannel.SFX)]
    [InlineData("LOUD", false, EChannel.VOICE)]
    [InlineData("", false, EChannel.VOICE)]
    [InlineData(null, false, EChannel.VOICE)]
    public void ToEnum_parses_names_numbers_and_lists_with_exact_case_and_keeps_the_value_on_failure(string? input, bool parses, EChannel expected)
    {
        // Starts at VOICE, which no successful row expects by itself, so a failed parse that
        // overwrote the value would be noticed.
        EChannel value = EChannel.VOICE;

        Assert.Equal(parses, EnumUtils.ToEnum(input, ref value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void ToEnum_reads_a_number_or_an_enumeration_value_given_as_an_object()
    {
        EChannel value = EChannel.NULL;

        Assert.True(EnumUtils.ToEnum(4, ref value));
        Assert.Equal(EChannel.VOICE, value);
        Assert.True(EnumUtils.ToEnum(EChannel.MUSIC, ref value));
        Assert.Equal(EChannel.MUSIC, value);
    }

    [Theory]
    [InlineData("MUSIC", true)]
    [InlineData("Music", false)]
    [InlineData("1", false)]
    [InlineData("MUSIC, SFX", false)]
    [InlineData(null, false)]
    public void EnumHasValue_matches_a_declared_name_exactly(string? input, bool expected)
    {
        // "1" and "MUSIC, SFX" are refused here although ToEnum accepts such forms.
        Assert.Equal(expected, EnumUtils.EnumHasValue<EChannel>(input));
    }

    [Fact]
    public void The_value_array_lists_each_value_once_in_declaration_order_without_the_ignored_ones()
    {
        // ALSO_FIRST equals FIRST and so adds no second entry. Sorting by number would have given
        // 1, 5, 9 instead of 9, 1, 5.
        Assert.Equal(new[] { EOrder.LAST, EOrder.FIRST, EOrder.MIDDLE }, EnumUtils.CreateValueArray<EOrder>());
        Assert.Equal(new[] { EChannel.MUSIC, EChannel.VOICE }, EnumUtils.CreateValueArray(EChannel.NULL, EChannel.SFX));
    }

    [Fact]
    public void The_name_map_looks_up_names_with_the_chosen_case_rule_and_a_default()
    {
        var exact = new EnumUtils.FromStringMap<EChannel>(EChannel.NULL);
        var loose = new EnumUtils.FromStringMap<EChannel>(EChannel.NULL, isCaseSensitive: false);
        // The array names values to leave out, so VOICE is unknown to this map although the
        // enumeration declares it.
        var withoutVoice = new EnumUtils.FromStringMap<EChannel>(EChannel.MUSIC, new[] { EChannel.VOICE });

        Assert.Equal(EChannel.SFX, exact.Lookup("SFX"));
        Assert.Equal(EChannel.NULL, exact.Lookup("sfx"));
        Assert.False(exact.TryLookup("sfx", out _));
        Assert.Equal(EChannel.SFX, loose.Lookup("sfx"));
        Assert.False(withoutVoice.TryLookup("VOICE", out EChannel fallback));
        // A failed TryLookup still fills its out argument with the map's own default, not with
        // zero.
        Assert.Equal(EChannel.MUSIC, fallback);
        Assert.Equal(EChannel.NULL, new EnumUtils.FromStringMap<EChannel>().Lookup(null));
    }
}
