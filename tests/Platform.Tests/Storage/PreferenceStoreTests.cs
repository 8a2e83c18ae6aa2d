/*
 * Runs the in-memory behaviour of preference stores against both the memory and the file
 * implementation, so that the two stay interchangeable behind IPreferenceStore. Theories receive a
 * store name and turn it into a store through Create, while the conversion test loops over both
 * names itself. The file store is never flushed here, so its folder stays empty and each store
 * starts without entries. Only the flush counter is tested on the memory store alone.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>What every store does in memory, checked on both implementations.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public static TheoryData<string> Stores => new() { "memory", "file" };

    public void Dispose() => _folder.Dispose();

    [Theory]
    [MemberData(nameof(Stores))]
    public void Reads_give_back_each_kind_as_written(string storeName)
    {
        IPreferenceStore store = Create(storeName);

        store.SetInt("coins", -42);
        store.SetFloat("volume", 0.75f);
        store.SetString("name", "Ada");

        Assert.Equal(-42, store.GetInt("coins"));
        Assert.Equal(0.75f, store.GetFloat("volume"));
        Assert.Equal("Ada", store.GetString("name"));
        Assert.Equal(PreferenceKind.Int, store.KindOf("coins"));
        Assert.Equal(PreferenceKind.Float, store.KindOf("volume"));
        Assert.Equal(PreferenceKind.String, store.KindOf("name"));
    }

    /// <summary>
    /// An int reads as a float only when the float is exact: 16777217 is 2^24 + 1, which no float
    /// can hold, so the default comes back. A float reads as an int only when it is whole and in
    /// range, so -2147483648 converts while 2147483648, one past int.MaxValue, does not. Text may
    /// have spaces around the number, but "1,5" must fail even where the comma is the decimal sign.
    /// </summary>
    public static TheoryData<string, string, int, float> KindConversions => new()
    {
        // written as, text or number, GetInt(default -1), GetFloat(default -1)
        { "int", "7", 7, 7f },
        { "int", "16777217", 16777217, -1f },
        { "int", "2147483647", int.MaxValue, -1f },
        { "float", "7", 7, 7f },
        { "float", "-0.5", -1, -0.5f },
        { "float", "3e9", -1, 3e9f },
        { "float", "2147483648", -1, 2147483648f },
        { "float", "-2147483648", int.MinValue, -2147483648f },
        { "float", "NaN", -1, float.NaN },
        { "text", "7", 7, 7f },
        { "text", " 7 ", 7, 7f },
        { "text", "1.5", -1, 1.5f },
        { "text", "1,5", -1, -1f },
        { "text", "seven", -1, -1f },
        { "text", "", -1, -1f },
    };

    [Theory]
    [MemberData(nameof(KindConversions))]
    public void A_number_of_the_other_kind_converts_when_exact_and_text_when_it_parses_and_the_entry_stays_as_stored(
        string writtenAs, string written, int expectedInt, float expectedFloat)
    {
        // Under this culture a culture-aware parse would read "1,5" as 1.5, so the row for that
        // text fails if a store parses with the current culture.
        using var culture = new CultureScope("de-DE");
        foreach (string storeName in new[] { "memory", "file" })
        {
            IPreferenceStore store = Create(storeName);
            switch (writtenAs)
            {
                case "int":
                    store.SetInt("k", int.Parse(written, System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "float":
                    store.SetFloat("k", float.Parse(written, System.Globalization.CultureInfo.InvariantCulture));
                    break;
                default:
                    store.SetString("k", written);
                    break;
            }

            // The kind is taken before the reads and compared after them, because a converting
            // read must not rewrite the entry in the kind it was asked for.
            PreferenceKind kind = store.KindOf("k");
            Assert.Equal(expectedInt, store.GetInt("k", -1));
            Assert.Equal(expectedFloat, store.GetFloat("k", -1f));
            // Conversion does not extend to text: a stored number gives GetString the fallback,
            // not its digits.
            Assert.Equal(writtenAs == "text" ? written : "fallback", store.GetString("k", "fallback"));
            Assert.Equal(kind, store.KindOf("k"));
        }
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Overwriting_with_another_kind_replaces_the_entry(string storeName)
    {
        IPreferenceStore store = Create(storeName);

        store.SetInt("level", 3);
        store.SetString("level", "three");

        Assert.Equal(PreferenceKind.String, store.KindOf("level"));
        // Zero is the default for text that does not parse; the 3 stored earlier must not show
        // through.
        Assert.Equal(0, store.GetInt("level"));
        Assert.Equal(0f, store.GetFloat("level"));
        Assert.Equal("three", store.GetString("level"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Deleting_removes_one_key_or_all(string storeName)
    {
        IPreferenceStore store = Create(storeName);
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");

        store.DeleteKey("a");
        // Deleting a key that does not exist must pass without an exception and leave the other
        // entries alone.
        store.DeleteKey("missing");

        Assert.False(store.HasKey("a"));
        Assert.Equal(PreferenceKind.None, store.KindOf("a"));
        Assert.Equal(5, store.GetInt("a", 5));
        Assert.True(store.HasKey("b"));
        // The keys are sorted before comparing, so the test does not depend on the order in which
        // a store lists them.
        Assert.Equal(new[] { "b", "c" }, store.Keys.Order(StringComparer.Ordinal));

        store.DeleteAll();

        Assert.Empty(store.Keys);
        Assert.False(store.HasKey("c"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Keys_are_ordinal_and_can_be_walked_while_deleting(string storeName)
    {
        IPreferenceStore store = Create(storeName);
        // Three keys that differ only in case must stay three entries; a store that ignored case
        // would merge them.
        store.SetInt("Key", 1);
        store.SetInt("key", 2);
        store.SetInt("KEY", 3);

        // Entries disappear while their keys are being walked, so Keys must tolerate removal
        // during the loop. The empty result shows that no key was skipped.
        foreach (string key in store.Keys)
        {
            store.DeleteKey(key);
        }

        Assert.Empty(store.Keys);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_null_key_is_the_empty_key_and_null_text_is_stored_empty(string storeName)
    {
        IPreferenceStore store = Create(storeName);

        // Null and "" address the same entry in each operation below: written with one, it is
        // found and deleted with the other.
        store.SetInt(null!, 9);
        store.SetString("title", null!);

        Assert.True(store.HasKey(""));
        Assert.Equal(9, store.GetInt(""));
        Assert.Equal(9, store.GetInt(null!));
        Assert.Equal(PreferenceKind.Int, store.KindOf(null!));
        // Getting "" rather than "unset" shows that null text creates an entry and does not remove
        // or skip it.
        Assert.Equal("", store.GetString("title", "unset"));
        Assert.Equal(PreferenceKind.String, store.KindOf("title"));

        store.DeleteKey(null!);

        Assert.False(store.HasKey(null!));
    }

    [Fact]
    public void The_memory_store_counts_flushes()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("a", 1);

        store.Flush();
        store.Flush();

        // The second flush counts too, although nothing changed between the two calls.
        Assert.Equal(2, store.FlushCount);
        Assert.Equal(1, store.GetInt("a"));
    }

    /// <summary>
    /// Each call makes a new store, so a test must keep the one it gets. An unknown name throws, so
    /// a mistyped one cannot quietly test the wrong store.
    /// </summary>
    private IPreferenceStore Create(string storeName) => storeName switch
    {
        "memory" => new MemoryPreferenceStore(),
        "file" => new FilePreferenceStore(_folder.PathOf("prefs.json")),
        _ => throw new ArgumentOutOfRangeException(nameof(storeName)),
    };
}
