/*
 * Pins the text form of save data, one "key|TYPE|value" entry to a line, in both directions.
 * Writing goes through SerializeEntry and Serialize, reading through DeserializeEntry, Deserialize
 * and SetValue, and the tests compare the exact text, the stored values and the logged errors. The
 * facade is static and works on the preferences of the current world, so a FrameworkWorld is
 * created before the facade is used. Two theories run under de-DE to show that the culture does
 * not leak into the text.
 */
using Platform.Diagnostics;
using QuelmEngine.SaveData;
using static QuelmEngine.SaveData.SaveDataGroup;

namespace QuelmEngine.Tests.Persistence;

public class SaveDataEntryTextTests
{
    /// <summary>
    /// The values are picked so that a culture or a narrow type would show: de-DE writes 1.5 as 1,5
    /// and puts the day first in a date, and -5000000000 does not fit an int. The key appears twice
    /// in a row because the test passes it to SerializeEntry after the delegate has written it.
    /// </summary>
    public static TheoryData<string, Action<SaveDataGroup>, string> Entries => new()
    {
        { "CLEAN_DAY", g => g.SetInt("CLEAN_DAY", 3), "CLEAN_DAY|INT|3" },
        { "tutorialComplete", g => g.SetBool("tutorialComplete", true), "tutorialComplete|BOOL|True" },
        { "big", g => g.SetULong("big", 42), "big|ULONG|42" },
        { "xp", g => g.SetLong("xp", -5_000_000_000), "xp|LONG|-5000000000" },
        { "speed", g => g.SetFloat("speed", 1.5f), "speed|FLOAT|1.5" },
        { "money", g => g.SetDouble("money", 1234.5), "money|DOUBLE|1234.5" },
        { "third", g => g.SetDouble("third", 1.0 / 3), "third|DOUBLE|0.3333333333333333" },
        { "when", g => g.SetDateTime("when", new DateTime(2024, 1, 2, 13, 4, 5)), "when|DATE_TIME|01/02/2024 13:04:05" },
        { "note", g => g.SetString("note", "a|b"), "note|STRING|a|b" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Entry_lines_are_invariant_under_de_DE(string key, Action<SaveDataGroup> write, string expected)
    {
        using var fixture = new FrameworkWorld();
        using var culture = new CultureScope("de-DE");
        SaveDataGroup group = SaveDataFacade._globalData;
        write(group);

        Assert.Equal(expected, group.SerializeEntry(key));
    }

    [Fact]
    public void The_group_text_lists_every_entry_in_registry_order_and_leaves_out_an_unknown_one()
    {
        using var fixture = new FrameworkWorld();
        SaveDataGroup group = SaveDataFacade._globalData;
        group.SetInt("CLEAN_DAY", 3);
        group.SetBool("tutorialComplete", true);
        // Written past the group, so no type is known for it. The HasKey call below then takes the
        // key into the registry as UNKNOWN, which is what makes its entry impossible to serialize.
        fixture.World.Preferences.SetInt("raw", 1);
        Assert.True(group.HasKey("raw"));
        fixture.Log.Clear();

        string text = group.Serialize();

        // The registry is itself a stored string under SDGKLK, so it appears as an entry between
        // the first key and the later ones. The raw key is named inside that registry but gets no
        // line of its own.
        Assert.Equal("CLEAN_DAY|INT|3\nSDGKLK|STRING|CLEAN_DAY:INT;SDGKLK:STRING;tutorialComplete:BOOL;raw:UNKNOWN\ntutorialComplete|BOOL|True\n", text);
        // One failing entry is reported on the way up, by GetValue and then by Serialize, where 3
        // is the zero-based place of raw in the registry. SerializeEntry reports in between, at
        // the lower Message level checked below.
        Assert.Equal(new[]
        {
            "[SaveDataGroup(global)] GetValue: Unexpected value type: UNKNOWN",
            "[SaveDataGroup(global)] Serialize: Failed to serialize entry: 3: raw",
        }, fixture.Log.TextsAt(LogLevel.Error));
        Assert.Equal(new[] { "[SaveDataGroup(global)] SerializeEntry: Failed to get value string for key: raw" }, fixture.Log.TextsAt(LogLevel.Message).Where(t => t.Contains("SerializeEntry", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A type needs text and a closing bar: "a||3" has no text and "a|INT" has no second bar, so
    /// both end in the same error. "a|FOO|3" splits well and fails later, when FOO is looked up.
    /// </summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { "|INT|3", "[SaveDataGroup] DeserializeEntry: Failed to find key string in entry: |INT|3" },
        { "a||3", "[SaveDataGroup] DeserializeEntry: Failed to find value type string in entry: a||3" },
        { "a|INT", "[SaveDataGroup] DeserializeEntry: Failed to find value type string in entry: a|INT" },
        { "a|FOO|3", "[SaveDataGroup] DeserializeEntry: Failed to find value type: 'FOO' for entry 'a|FOO|3'" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_is_refused_with_the_split_error_then_the_groups_own(string entry, string splitError)
    {
        using var fixture = new FrameworkWorld();

        Assert.False(SaveDataFacade._globalData.DeserializeEntry(entry));

        Assert.Equal(new[] { splitError, "[SaveDataGroup(global)] DeserializeEntry: Failed to deserialize entry: " + entry }, fixture.Log.TextsAt(LogLevel.Error));
        // A refused entry must not leave a value behind, nor a registry written for its key.
        Assert.Empty(fixture.World.Preferences.Keys);
    }

    /// <summary>
    /// The first two bars divide the entry and later ones belong to the value, so a string holding
    /// a bar needs no escape.
    /// </summary>
    [Fact]
    public void The_value_text_runs_to_the_end_of_the_line()
    {
        using var fixture = new FrameworkWorld();

        Assert.True(SaveDataFacade._globalData.DeserializeEntry("note|STRING|x|y"));

        Assert.Equal("x|y", SaveDataFacade.GetString("note", null));
    }

    /// <summary>
    /// The error is given without its group prefix, and null means that the write succeeds. "1,5"
    /// would be a valid float under de-DE and "1,234.5" a double if group separators were allowed;
    /// both have to be refused. "-1" is a whole number but lies outside the range of ulong.
    /// </summary>
    public static TheoryData<string, string, EValueType, bool, string?> SetValues => new()
    {
        { "int", "5", EValueType.INT, true, null },
        { "int", "abc", EValueType.INT, false, "SetValue: Failed to parse value as int: abc" },
        { "float", "1,5", EValueType.FLOAT, false, "SetValue: Failed to parse value as float: 1,5" },
        { "bool", "yes", EValueType.BOOL, false, "SetValue: Failed to parse value as bool: yes" },
        { "long", "1.0", EValueType.LONG, false, "SetValue: Failed to parse value as long: 1.0" },
        { "ulong", "-1", EValueType.ULONG, false, "SetValue: Failed to parse value as ulong: -1" },
        { "ulong", "42", EValueType.ULONG, true, null },
        { "double", "1,234.5", EValueType.DOUBLE, false, "SetValue: Failed to parse value as double: 1,234.5" },
        { "date", "someday", EValueType.DATE_TIME, false, "SetValue: Failed to parse value as DateTime: someday" },
        { "unknown", "1", EValueType.UNKNOWN, false, "SetValue: Unexpected value type: UNKNOWN" },
    };

    [Theory]
    [MemberData(nameof(SetValues))]
    public void Set_value_parses_invariant_text_and_reports_each_failure(string key, string text, EValueType type, bool written, string? error)
    {
        using var fixture = new FrameworkWorld();
        using var culture = new CultureScope("de-DE");
        SaveDataGroup group = SaveDataFacade._globalData;

        Assert.Equal(written, group.SetValue(key, text, GetValueTypeData(type)));

        Assert.Equal(error is null ? Array.Empty<string>() : new[] { "[SaveDataGroup(global)] " + error }, fixture.Log.TextsAt(LogLevel.Error));
        // A text that does not parse must leave the key absent, not stored with a zero.
        Assert.Equal(written, fixture.World.Preferences.HasKey(key));
        if (written)
        {
            Assert.Equal(text, group.GetValue(key, GetValueTypeData(type)!));
        }
    }

    [Fact]
    public void Set_value_answers_false_when_the_write_is_refused()
    {
        using var fixture = new FrameworkWorld();
        SaveDataGroup group = SaveDataFacade._globalData;
        group.SetInt("CLEAN_DAY", 1);
        group._isDebugLocked = true;
        Assert.False(group.SetValue("CLEAN_DAY", "5", GetValueTypeData(EValueType.INT)));

        // Both have to be cleared, so that the new group finds neither a back-end nor a default to
        // fall back on.
        SaveDataFacade.SetBackend(null);
        SaveDataFacade.SetDefaultBackend(null);
        SaveDataGroup orphan = new("orphan", true);
        Assert.False(orphan.SetValue("CLEAN_DAY", "5", GetValueTypeData(EValueType.INT)));
        // Read from the store directly, since the facade has no back-end left; the 1 shows that
        // neither refused write got through.
        Assert.Equal(1, fixture.World.Preferences.GetInt("CLEAN_DAY"));
    }

    /// <summary>
    /// Entries end at line breaks, so a raw break in a value would cut its entry in two. The third
    /// value holds a backslash followed by the letter n, which must not come back as a line break,
    /// and the last one ends in a backslash just before the end of its entry.
    /// </summary>
    [Theory]
    [InlineData("line one\nline two")]
    [InlineData("windows\r\nline")]
    [InlineData("back\\slash \\n kept")]
    [InlineData("trailing\\")]
    public void A_string_with_line_breaks_or_backslashes_round_trips_through_the_group_text(string value)
    {
        string text;
        using (var fixture = new FrameworkWorld())
        {
            SaveDataFacade.SetString("note", value);
            text = SaveDataFacade._globalData.Serialize();
            Assert.Equal(value, SaveDataFacade._globalData.GetValue("note", GetValueTypeData(EValueType.STRING)!));
        }

        // In the second world the text is the sole source of the value, so an error in either
        // direction shows here.
        using (var fixture = new FrameworkWorld())
        {
            SaveDataFacade._globalData.Deserialize(text);

            Assert.Equal(value, SaveDataFacade.GetString("note", null));
            Assert.Equal(0, fixture.Log.Count(LogLevel.Error));
        }
    }

    [Fact]
    public void Deserialize_goes_on_after_a_bad_line_and_stops_at_an_invalid_key()
    {
        using var fixture = new FrameworkWorld();
        SaveDataGroup group = SaveDataFacade._globalData;

        // The three lines end in a CR LF pair, a lone CR and a lone LF, and all of these must
        // divide entries. The middle line has no bars and is skipped with an error.
        group.Deserialize("a|INT|1\r\nbad\rb|BOOL|True\n");
        Assert.Equal((1, true), (group.GetInt("a", 0), group.GetBool("b", false)));
        Assert.Contains("[SaveDataGroup(global)] Deserialize: Failed to deserialize entry: bad", fixture.Log.TextsAt(LogLevel.Error));

        // A colon separates key and type in the registry, so this key throws instead of being
        // logged as a bad line. The exception ends the whole call, and the entry for c is not
        // reached.
        Assert.Throws<ArgumentException>(() => group.Deserialize("x:y|INT|1\nc|INT|2"));
        Assert.False(group.HasKey("c"));
    }
}
