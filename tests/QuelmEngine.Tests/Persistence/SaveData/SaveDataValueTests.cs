/*
 * Pins how a SaveDataValue handle caches, writes and falls back to its default, using getters and
 * setters that count their own calls. Each test opens a FrameworkWorld before touching
 * SaveDataFacade, then compares the counters with the values read. A handle is copied by plain
 * assignment, so two copies share the store but not the cached value.
 */
using QuelmEngine.SaveData;

namespace QuelmEngine.Tests.Persistence;

public class SaveDataValueTests
{
    [Fact]
    public void A_handle_asks_the_store_once_skips_equal_writes_and_asks_again_after_delete()
    {
        using var fixture = new FrameworkWorld();
        SaveDataFacade.SetInt("coins", 7);
        int gets = 0;
        int sets = 0;
        SaveDataValue<int> coins = new("coins", (k, d) => { gets++; return SaveDataFacade.GetInt(k, d); }, (k, v) => { sets++; SaveDataFacade.SetInt(k, v); }, 0, (ISaveDataGroup?)null);

        Assert.Equal((7, 7), (coins._pValue, coins._pValue));
        Assert.Equal(1, gets);

        coins._pValue = 7;
        Assert.Equal(0, sets);
        coins._pValue = 8;
        Assert.Equal((1, 8), (sets, fixture.World.Preferences.GetInt("coins")));

        // Delete leaves the handle holding its default: the read below gives 0 without calling the
        // getter, so gets stays at 1. The 3 stored afterwards is seen by a newly built handle,
        // while fresh, copied from coins, still gives 0.
        coins.Delete();
        Assert.False(fixture.World.Preferences.HasKey("coins"));
        Assert.Equal(0, coins._pValue);
        SaveDataFacade.SetInt("coins", 3);
        SaveDataValue<int> fresh = coins;
        Assert.Equal(1, gets);
        Assert.Equal(3, new SaveDataValue<int>("coins", (k, d) => { gets++; return SaveDataFacade.GetInt(k, d); }, (k, v) => sets++, 0, (ISaveDataGroup?)null)._pValue);
        Assert.Equal(2, gets);
        Assert.Equal(0, fresh._pValue);
    }

    [Fact]
    public void A_handle_bound_to_a_named_group_reads_only_that_group()
    {
        using var fixture = new FrameworkWorld();
        SaveDataFacade.SetInt("level", 9);
        int gets = 0;
        int defaults = 0;
        // The group holds no "level" yet, so the getter is not called and the factory supplies 1 *
        // 100 = 100. The 9 stored outside the group is not seen.
        SaveDataValue<int> level = new("level", (k, d) => { gets++; return SaveDataFacade.FindExternalGroup("shop")!.GetInt(k, d); }, (k, v) => { }, () => ++defaults * 100, "shop");

        Assert.Equal(100, level._pValue);
        Assert.Equal((0, 1), (gets, defaults));

        SaveDataFacade.FindExternalGroup("shop")!.SetInt("level", 4);
        SaveDataValue<int> bound = new("level", (k, d) => { gets++; return SaveDataFacade.FindExternalGroup("shop")!.GetInt(k, d); }, (k, v) => { }, 0, "shop");
        Assert.Equal(4, bound._pValue);
        Assert.Equal(1, gets);
    }

    [Fact]
    public void A_copy_keeps_its_own_cache()
    {
        using var fixture = new FrameworkWorld();
        int sets = 0;
        // The first argument seeds the cache: writing "first" back to original is skipped, though
        // the store holds "second" by then, so only the write through copy reaches the setter.
        SaveDataValue<string?> original = new("first", "name", (k, d) => SaveDataFacade.GetString(k, d), (k, v) => { sets++; SaveDataFacade.SetString(k, v); }, (string?)null, (ISaveDataGroup?)null);
        SaveDataValue<string?> copy = original;

        copy._pValue = "second";
        original._pValue = "first";

        Assert.Equal(("first", "second"), (original._pValue, copy._pValue));
        Assert.Equal(1, sets);
    }
}
