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

    [Theory]
    [InlineData("memory", PreferenceKind.Int)]
    [InlineData("memory", PreferenceKind.Float)]
    [InlineData("memory", PreferenceKind.String)]
    [InlineData("memory", PreferenceKind.None)]
    [InlineData("file", PreferenceKind.Int)]
    [InlineData("file", PreferenceKind.Float)]
    [InlineData("file", PreferenceKind.String)]
    [InlineData("file", PreferenceKind.None)]
    public void Reading_as_another_kind_gives_the_callers_default(string storeName, PreferenceKind written)
    {
        IPreferenceStore store = Create(storeName);
        switch (written)
        {
            case PreferenceKind.Int:
                store.SetInt("k", 7);
                break;
            case PreferenceKind.Float:
                store.SetFloat("k", 7f);
                break;
            case PreferenceKind.String:
                store.SetString("k", "7");
                break;
        }

        if (written != PreferenceKind.Int)
        {
            Assert.Equal(-1, store.GetInt("k", -1));
        }

        if (written != PreferenceKind.Float)
        {
            Assert.Equal(-1f, store.GetFloat("k", -1f));
        }

        if (written != PreferenceKind.String)
        {
            Assert.Equal("fallback", store.GetString("k", "fallback"));
        }

        Assert.Equal(written, store.KindOf("k"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Overwriting_with_another_kind_replaces_the_entry(string storeName)
    {
        IPreferenceStore store = Create(storeName);

        store.SetInt("level", 3);
        store.SetString("level", "three");

        Assert.Equal(PreferenceKind.String, store.KindOf("level"));
        Assert.Equal(0, store.GetInt("level"));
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
        store.DeleteKey("missing");

        Assert.False(store.HasKey("a"));
        Assert.Equal(PreferenceKind.None, store.KindOf("a"));
        Assert.Equal(5, store.GetInt("a", 5));
        Assert.True(store.HasKey("b"));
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
        store.SetInt("Key", 1);
        store.SetInt("key", 2);
        store.SetInt("KEY", 3);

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

        store.SetInt(null!, 9);
        store.SetString("title", null!);

        Assert.True(store.HasKey(""));
        Assert.Equal(9, store.GetInt(""));
        Assert.Equal(9, store.GetInt(null!));
        Assert.Equal(PreferenceKind.Int, store.KindOf(null!));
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

        Assert.Equal(2, store.FlushCount);
        Assert.Equal(1, store.GetInt("a"));
    }

    private IPreferenceStore Create(string storeName) => storeName switch
    {
        "memory" => new MemoryPreferenceStore(),
        "file" => new FilePreferenceStore(_folder.PathOf("prefs.json")),
        _ => throw new ArgumentOutOfRangeException(nameof(storeName)),
    };
}
