/*
 * Checks PlayerPrefsValue, a cached preference that reads its key through a getter delegate and
 * writes through a setter delegate when the value changes. A MemoryPreferenceStore is handed to
 * the world and also inspected directly, so a test sees what was really written and how often it
 * was flushed.
 */
using Platform;
using Platform.Storage;

namespace QuelmEngine.Tests;

public class PlayerPrefsValueTests
{
    [Fact]
    public void A_missing_key_reads_its_default_and_setting_that_default_writes_nothing()
    {
        var store = new MemoryPreferenceStore();
        using var fixture = new FrameworkWorld(new WorldOptions { Preferences = store });
        var owner = new Owner();

        Assert.True(owner._firstLaunch._pValue);
        owner._firstLaunch._pValue = true;
        // Assigning the value already in effect is no change, so the key stays absent.
        Assert.False(store.HasKey("FLC_HDFL"));

        owner._firstLaunch._pValue = false;
        Assert.Equal(0, store.GetInt("FLC_HDFL", 7));
        Assert.Equal(0, store.FlushCount);
    }

    [Fact]
    public void Save_on_set_flushes_after_each_changing_write_and_delete()
    {
        var store = new MemoryPreferenceStore();
        using var fixture = new FrameworkWorld(new WorldOptions { Preferences = store });
        var length = new PlayerPrefsValue<float>("SSFC_SLN", store.GetFloat, store.SetFloat, () => 1.5f, saveOnSet: true);

        length._pValue = 2f;
        length._pValue = 2f;
        // The second assignment of 2 is skipped, hence one flush and not two.
        Assert.Equal(1, store.FlushCount);
        Assert.Equal(2f, store.GetFloat("SSFC_SLN"));

        length.Delete();
        Assert.Equal(2, store.FlushCount);
        Assert.False(store.HasKey("SSFC_SLN"));
        // Deleting also resets the cached value; otherwise 2 would still be read.
        Assert.Equal(1.5f, length._pValue);
    }

    [Fact]
    public void The_cache_is_not_refreshed_from_the_store()
    {
        var store = new MemoryPreferenceStore();
        using var fixture = new FrameworkWorld(new WorldOptions { Preferences = store });
        store.SetString("UTF_UIDT", "first");
        var owner = new Owner();

        // This first read fills the cache, so it must come before the store is changed behind its
        // back.
        Assert.Equal("first", owner._userId._pValue);
        store.SetString("UTF_UIDT", "changed elsewhere");

        Assert.Equal("first", owner._userId._pValue);
    }

    private sealed class Owner
    {
        public PlayerPrefsValue<bool> _firstLaunch = new("FLC_HDFL", PlayerPrefsUtils.GetBool, PlayerPrefsUtils.SetBool, true, saveOnSet: false);

        /// <summary>
        /// World.Current is looked up at each call, so the value uses the store of the world
        /// current at that moment.
        /// </summary>
        public PlayerPrefsValue<string> _userId = new("UTF_UIDT", (k, d) => World.Current.Preferences.GetString(k, d),
            (k, v) => World.Current.Preferences.SetString(k, v), "", saveOnSet: false);
    }
}
