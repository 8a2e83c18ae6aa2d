/*
 * Pins how a save data group keeps its values and its registry of typed keys in a back-end. A
 * write stores the value under the group's prefix, lists the key with its type, and stores the
 * list as text under SDGKLK; a later start reads that text again. Around this path the tests check
 * keys stored without an entry, changes of type, debug locks, deletion, save order and missing
 * back-ends. They compare the group's list in memory with the stored text, since the two can
 * differ for a while.
 */
using Platform;
using Platform.Diagnostics;
using Platform.Storage;
using QuelmEngine.SaveData;

namespace QuelmEngine.Tests.Persistence;

public class SaveDataStoreTests
{
    /// <summary>
    /// The registry text is made before SDGKLK joins the list through its own write. After the
    /// first key the store therefore holds "CLEAN_DAY:INT" while the list in memory already has two
    /// keys, and the second key's registration brings the text level. A named group behaves the
    /// same with its id and an underscore before the stored names.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("shop", "shop_")]
    public void The_stored_registry_names_itself_only_from_the_key_list_change_after_it_was_added(string? groupId, string prefix)
    {
        using var fixture = new FrameworkWorld();
        IPreferenceStore prefs = fixture.World.Preferences;
        SaveDataGroup group = groupId is null ? SaveDataFacade._globalData : (SaveDataGroup)SaveDataFacade.CreateSaveDataGroup(groupId, null);

        // Reading an absent key gives the default and must leave no trace, neither a value nor a
        // registry entry.
        Assert.Equal(1, group.GetInt("CLEAN_DAY", 1));
        Assert.Empty(prefs.Keys);
        Assert.Empty(group._pKeyDataList);

        group.SetInt("CLEAN_DAY", 2);
        Assert.Equal(2, prefs.GetInt(prefix + "CLEAN_DAY"));
        Assert.Equal("CLEAN_DAY:INT", prefs.GetString(prefix + "SDGKLK"));
        Assert.Equal(new[] { "CLEAN_DAY", "SDGKLK" }, group._pKeyDataList.Select(k => k._key));
        Assert.Equal(new[] { prefix + "CLEAN_DAY", prefix + "SDGKLK" }, group._pKeyDataList.Select(k => k._fullKey));

        group.SetInt("HELPER_HIRED_COUNT", 0);
        Assert.Equal("CLEAN_DAY:INT;SDGKLK:STRING;HELPER_HIRED_COUNT:INT", prefs.GetString(prefix + "SDGKLK"));
        Assert.Equal(new[] { prefix + "CLEAN_DAY", prefix + "HELPER_HIRED_COUNT", prefix + "SDGKLK" }, prefs.Keys.Order(StringComparer.Ordinal));
        Assert.DoesNotContain(fixture.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);
    }

    [Fact]
    public void A_value_stored_without_an_entry_is_adopted_as_unknown_and_retyped_by_its_first_write_without_a_rewrite()
    {
        using var fixture = new FrameworkWorld();
        IPreferenceStore prefs = fixture.World.Preferences;
        prefs.SetString("skcm", "2.5");

        Assert.True(SaveDataFacade.HasKey("skcm"));
        Assert.Equal(SaveDataGroup.EValueType.UNKNOWN, SaveDataFacade._globalData.FindKeyData("skcm")!._valueType);
        Assert.Equal("skcm:UNKNOWN", prefs.GetString("SDGKLK"));

        // The first typed write settles the type in memory, but the list has the same keys as
        // before and is not stored again. The text keeps saying UNKNOWN until the next key is
        // added below.
        SaveDataFacade.SetDouble("skcm", 5);
        Assert.Equal(SaveDataGroup.EValueType.DOUBLE, SaveDataFacade._globalData.FindKeyData("skcm")!._valueType);
        Assert.Equal("skcm:UNKNOWN", prefs.GetString("SDGKLK"));
        Assert.Equal(0, fixture.Log.Count(LogLevel.Error));

        SaveDataFacade.SetInt("next", 1);
        Assert.Equal("skcm:DOUBLE;SDGKLK:STRING;next:INT", prefs.GetString("SDGKLK"));
    }

    [Fact]
    public void A_write_of_another_type_logs_the_mismatch_and_registers_the_key_again_at_the_end()
    {
        using var fixture = new FrameworkWorld();
        SaveDataFacade.SetDouble("m", 1.5);
        SaveDataFacade.SetInt("other", 1);

        // The old entry is dropped and a new one goes to the end, so the order changes from m,
        // SDGKLK, other to SDGKLK, other, m. The mismatch is logged as an error, but the new value
        // is still written.
        SaveDataFacade.SetInt("m", 3);

        Assert.Contains(fixture.Log.Entries, e => e.Level == LogLevel.Error && e.Text == "[SaveDataGroup(global)] EnsureKeyData: Value type mismatch for key: m(DOUBLE != INT)");
        Assert.Equal(new[] { "SDGKLK", "other", "m" }, SaveDataFacade._globalData._pKeyDataList.Select(k => k._key));
        Assert.Equal(3, fixture.World.Preferences.GetInt("m"));
        Assert.Equal("SDGKLK:STRING;other:INT;m:INT", fixture.World.Preferences.GetString("SDGKLK"));
    }

    [Theory]
    [InlineData(true, "a:INT")]
    [InlineData(false, "SDGKLK:STRING")]
    public void A_start_up_registry_skips_unknown_types_and_prunes_entries_without_a_value(bool backendHoldsA, string storedAfter)
    {
        using var fixture = new FrameworkWorld();
        IPreferenceStore prefs = fixture.World.Preferences;
        // Seeded before the global group is touched, because the group has to find this text when
        // it loads. FOO and null are not type names, so b and c are dropped with one error apiece,
        // whether or not a has a value.
        prefs.SetString("SDGKLK", "a:INT;b:FOO;c:null");
        if (backendHoldsA)
        {
            prefs.SetInt("a", 4);
        }

        SaveDataGroup group = SaveDataFacade._globalData;

        Assert.Equal(backendHoldsA ? new[] { "a", "SDGKLK" } : new[] { "SDGKLK" }, group._pKeyDataList.Select(k => k._key));
        Assert.Equal(new[]
        {
            "[SaveDataGroup(global)] DeserializeKeyList: Failed to find value type data for deserialized value type: FOO",
            "[SaveDataGroup(global)] DeserializeKeyList: Failed to find value type data for deserialized value type: null",
        }, fixture.Log.TextsAt(LogLevel.Error));
        // With a value for a, the stored text is again one step behind the list and lacks SDGKLK.
        // Without one, a is pruned after SDGKLK has been listed, and the text written then holds
        // SDGKLK alone.
        Assert.Equal(storedAfter, prefs.GetString("SDGKLK"));
        Assert.Equal(backendHoldsA ? 4 : 9, SaveDataFacade.GetInt("a", 9));
    }

    /// <summary>
    /// The delegates start from k stored as the int 1. The last number says what must be left: 1
    /// for the untouched value, 0 for a deleted key, and -1 for a key that now holds a string. The
    /// lock sits on the key's entry, so a write of another type, which replaces the entry, also
    /// removes the lock.
    /// </summary>
    public static TheoryData<string, Action<SaveDataGroup>, string?, int> LockCases => new()
    {
        { "group lock refuses a write", g => { g._isDebugLocked = true; g.SetInt("k", 2); }, "SetInt( k ): Group debug locked", 1 },
        { "key lock refuses a write of its type", g => { g.FindKeyData("k")!._isDebugLocked = true; g.SetInt("k", 2); }, "SetInt( k ): Key debug locked", 1 },
        { "key lock gives way to a write of another type", g => { g.FindKeyData("k")!._isDebugLocked = true; g.SetString("k", "x"); }, null, -1 },
        { "group lock refuses a delete", g => { g._isDebugLocked = true; g.DeleteKey("k"); }, "DeleteKey( k ): Group debug locked", 1 },
        { "key lock refuses a delete", g => { g.FindKeyData("k")!._isDebugLocked = true; g.DeleteKey("k"); }, "DeleteKey( k ): Key debug locked", 1 },
        { "group lock refuses delete all", g => { g._isDebugLocked = true; g.DeleteAll(); }, "DeleteAll: Group debug locked", 1 },
        { "unlocked delete", g => g.DeleteKey("k"), null, 0 },
    };

    [Theory]
    [MemberData(nameof(LockCases))]
    public void Debug_locks_turn_writes_and_deletes_into_warnings(string name, Action<SaveDataGroup> act, string? warning, int intLeft)
    {
        using var fixture = new FrameworkWorld();
        SaveDataGroup group = SaveDataFacade._globalData;
        group.SetInt("k", 1);
        fixture.Log.Clear();

        act(group);

        // Warnings are compared alone, because the write of another type also logs a mismatch
        // error that this theory does not test.
        Assert.True(warning is null
            ? fixture.Log.Count(LogLevel.Warning) == 0
            : fixture.Log.TextsAt(LogLevel.Warning).SequenceEqual(new[] { "[SaveDataGroup(global)] " + warning }), name);
        IPreferenceStore prefs = fixture.World.Preferences;
        switch (intLeft)
        {
            case -1:
                Assert.Equal("x", prefs.GetString("k"));
                // The replacement entry starts unlocked, which shows that it is not the old one
                // with a new type.
                Assert.False(group.FindKeyData("k")!._isDebugLocked);
                break;
            case 0:
                Assert.False(prefs.HasKey("k"));
                Assert.Null(group.FindKeyData("k"));
                break;
            default:
                Assert.Equal(intLeft, prefs.GetInt("k"));
                break;
        }
    }

    [Fact]
    public void Delete_all_keeps_a_locked_value_which_comes_back_as_unknown_after_a_restart()
    {
        // One store serves both worlds, which is what makes the second one a restart on the same
        // data.
        MemoryPreferenceStore prefs = new();
        using (var fixture = new FrameworkWorld(new WorldOptions { Preferences = prefs }))
        {
            SaveDataFacade.SetInt("kept", 1);
            SaveDataFacade.SetInt("gone", 2);
            SaveDataFacade._globalData.FindKeyData("kept")!._isDebugLocked = true;

            SaveDataFacade.DeleteAll();

            Assert.Equal(new[] { "[SaveDataGroup(global)] DeleteAll: Key debug locked: kept" }, fixture.Log.TextsAt(LogLevel.Warning));
            // The locked value stays, but the registry text goes with the rest, so the type of the
            // kept value is lost.
            Assert.Equal(new[] { "kept" }, prefs.Keys);
            Assert.Empty(SaveDataFacade._globalData._pKeyDataList);
        }

        using (new FrameworkWorld(new WorldOptions { Preferences = prefs }))
        {
            // Checked before the read below, because reading the key puts it back on the list.
            // With no stored type to go by, it returns as UNKNOWN.
            Assert.Empty(SaveDataFacade._globalData._pKeyDataList);
            Assert.Equal(1, SaveDataFacade.GetInt("kept", 0));
            Assert.Equal(SaveDataGroup.EValueType.UNKNOWN, SaveDataFacade._globalData.FindKeyData("kept")!._valueType);
        }
    }

    /// <summary>
    /// Registry entries are written as key:TYPE and joined by semicolons, so either character in a
    /// key would make the text impossible to split. A write throws, while a read acts as if the key
    /// were absent and gives 7 although the store holds 5.
    /// </summary>
    [Theory]
    [InlineData("a:b")]
    [InlineData("a;b")]
    public void A_key_with_a_registry_separator_throws_on_write_and_is_never_adopted_on_read(string key)
    {
        using var fixture = new FrameworkWorld();
        fixture.World.Preferences.SetInt(key, 5);

        ArgumentException thrown = Assert.Throws<ArgumentException>(() => SaveDataFacade.SetInt(key, 1));

        // The comparison is exact, so a parameter name passed to the exception would break it by
        // adding to the message.
        Assert.Equal("Invalid save data key: " + key, thrown.Message);
        Assert.Equal(5, fixture.World.Preferences.GetInt(key));
        Assert.Equal(7, SaveDataFacade.GetInt(key, 7));
        Assert.False(SaveDataFacade.HasKey(key));
        Assert.Empty(SaveDataFacade._globalData._pKeyDataList);
        Assert.False(fixture.World.Preferences.HasKey("SDGKLK"));
    }

    [Fact]
    public void Save_runs_each_groups_pre_save_handlers_before_its_own_flush_in_table_order()
    {
        using var fixture = new FrameworkWorld();
        List<string> journal = new();
        SaveDataFacade.SetBackend(new RecordingBackend("global", journal));
        SaveDataGroup first = (SaveDataGroup)SaveDataFacade.CreateSaveDataGroup("first", new RecordingBackend("first", journal));
        SaveDataGroup second = (SaveDataGroup)SaveDataFacade.CreateSaveDataGroup("second", new RecordingBackend("second", journal));
        SaveDataFacade._pOnPreSave += () => journal.Add("pre 1");
        SaveDataFacade._pOnPreSave += () => journal.Add("pre 2");
        // The second group subscribes before the first, so the expected journal can come only from
        // the order of the groups and not from the order of subscription. The handlers of a group
        // run just before its own flush, not all together at the start.
        second._OnPreSave += () => journal.Add("pre second");
        first._OnPreSave += () => journal.Add("pre first");

        SaveDataFacade.Save();

        Assert.Equal(new[] { "pre 1", "pre 2", "save global", "pre first", "save first", "pre second", "save second" }, journal);
    }

    [Fact]
    public void Named_groups_report_a_duplicate_a_deleted_group_and_a_wrong_back_end()
    {
        using var fixture = new FrameworkWorld();
        ISaveDataGroup x = SaveDataFacade.CreateSaveDataGroup("x", null);
        // A duplicate is reported as an error, but the caller still gets the existing group and
        // can go on with it.
        Assert.Same(x, SaveDataFacade.CreateSaveDataGroup("x", null));
        Assert.Contains("[SaveDataFacade] CreateSaveDataGroup: Group already exists:x", fixture.Log.TextsAt(LogLevel.Error));

        x.SetInt("n", 3);
        SaveDataFacade.DeleteSaveDataGroup("x");
        fixture.Log.Clear();
        // The reference outlives the deleted group. The three calls on it log one error each, and
        // they answer with the default or false and write nothing.
        x.SetInt("n", 4);
        Assert.Equal(9, x.GetInt("n", 9));
        Assert.False(x.HasKey("n"));
        Assert.Equal(Enumerable.Repeat("[SaveDataGroup(x)] Group has been deleted: x", 3), fixture.Log.TextsAt(LogLevel.Error));
        Assert.False(fixture.World.Preferences.HasKey("x_n"));
        // The name is free again after the deletion, and a new object is made for it instead of
        // reviving the old one.
        Assert.NotSame(x, SaveDataFacade.CreateSaveDataGroup("x", null));

        List<string> journal = new();
        SaveDataFacade.FindOrCreateSaveDataGroup("y", new RecordingBackend("a", journal));
        fixture.Log.Clear();
        // Asking for an existing group with another back-end is an error, unlike asking for it
        // with none in mind; the log is cleared first so that this one message stands alone.
        SaveDataFacade.FindOrCreateSaveDataGroup("y", new RecordingBackend("b", journal));
        Assert.Equal(new[] { "[SaveDataFacade] FindOrCreateSaveDataGroup: Found group with wrong back-end" }, fixture.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void Without_a_back_end_reads_give_the_default_and_writes_log_an_error()
    {
        using var fixture = new FrameworkWorld();
        // The default back-end has to go as well, or the new group could still reach a store
        // through it.
        SaveDataFacade.SetBackend(null);
        SaveDataFacade.SetDefaultBackend(null);
        SaveDataGroup orphan = new("orphan", true);

        orphan.SetInt("k", 1);
        orphan.DeleteKey("k");
        orphan.Save();

        Assert.Equal(6, orphan.GetInt("k", 6));
        // Of the three calls above, the write alone logs an error; deleting and saving pass
        // without one.
        Assert.Equal(new[] { "[SaveDataGroup(orphan)] SetInt( k ): No backend" }, fixture.Log.TextsAt(LogLevel.Error));
        Assert.Empty(fixture.World.Preferences.Keys);
    }
}
