/*
 * Checks the static wallet: how balances load and save, how money, gems and experience change, and
 * which events and log entries result. Each test creates a world with GameStatics.NewWorld,
 * optionally with a store, game data or a level table, and then calls LoadWallet before using
 * CurrencyController. That order matters because the wallet takes its balances from the world's
 * store and data at load. Saved values are checked through the save facade or directly in the
 * store.
 */
using Game.Tests.Support;
using Platform;
using Platform.Diagnostics;
using Platform.Storage;
using QuelmEngine.SaveData;

namespace Game.Tests.Economy;

public sealed class WalletTests : IDisposable
{
    private readonly CaptureLog _log = Log.Capture();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Row order carries the level. The experience needed to leave level n is read from index n, so
    /// GetXPForLevel(1) returns the second tuple's value.
    /// </summary>
    private static CurrencyLevelTable Table(params (int xp, int money, int crowd)[] rows) => new()
    {
        _rows = rows.Select(r => new Dictionary<string, int>
        {
            [CurrencyLevelTable.XP_REQUIRED] = r.xp,
            [CurrencyLevelTable.MONEY_REWARD] = r.money,
            [CurrencyLevelTable.CROWD_SIZE] = r.crowd,
        }).ToList(),
    };

    [Fact]
    public void A_first_launch_without_game_data_starts_empty_at_level_one_and_the_pre_save_writes_the_four_keys_in_order()
    {
        var store = new MemoryPreferenceStore();
        World world = GameStatics.NewWorld(store);
        GameStatics.LoadWallet(world);
        // With neither stored keys nor game data, the balances fall back to zero and the level to
        // 1, not 0. The next requirement is 0 because there is no table.
        Assert.Equal((0d, 0d, 1, 0, 0), (CurrencyController._pMoney, CurrencyController._pGems, CurrencyController._pStarLevel, CurrencyController._pCurrentProgress, CurrencyController._pNextProgress));

        CurrencyController.AddMoney(125);
        SaveDataFacade.Save();
        // Comparing arrays checks order as well as content, so this pins the sequence of the
        // writes. Keys with other prefixes are filtered out, since a save may hold more than the
        // wallet.
        string[] keys = store.Keys.Where(k => k.StartsWith("sk", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "skcm", "skcg", "skxp", "sklv" }, keys);
        Assert.Equal(125d, SaveDataFacade.GetDouble("skcm", 0d));
    }

    [Fact]
    public void Game_data_gives_the_first_balances_and_a_stored_balance_that_is_not_a_number_loads_as_that_default()
    {
        var store = new MemoryPreferenceStore();
        World world = GameStatics.NewWorld(store, new GameData { _startMoney = 40d, _startGems = 2d });
        // The bad value has to be written after the world exists and before the wallet loads, or
        // the load would not meet it. The gems have no stored value, so they take their default
        // without a warning, which leaves just the one about "skcm".
        SaveDataFacade.SetDouble("skcm", double.NaN);
        GameStatics.LoadWallet(world);
        Assert.Equal(40d, CurrencyController._pMoney);
        Assert.Equal(2d, CurrencyController._pGems);
        Assert.Single(_log.TextsAt(LogLevel.Warning), t => t.Contains("skcm", StringComparison.Ordinal));
    }

    /// <summary>
    /// Whole numbers, floats and numeric text all convert to a double. The text "lots" does not, so
    /// the wallet starts from the game data's 40 instead.
    /// </summary>
    [Theory]
    [InlineData("int", "5000", 5000d, true)]
    [InlineData("float", "2.5", 2.5d, true)]
    [InlineData("text", "1234.5", 1234.5d, true)]
    [InlineData("text", "lots", 40d, false)]
    public void A_stored_balance_of_another_kind_loads_when_it_converts_and_is_otherwise_kept_on_disk_until_the_balance_changes(
        string storedAs, string stored, double loaded, bool readable)
    {
        var store = new MemoryPreferenceStore();
        World world = GameStatics.NewWorld(store, new GameData { _startMoney = 40d });
        switch (storedAs)
        {
            case "int":
                store.SetInt("skcm", int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "float":
                store.SetFloat("skcm", float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                store.SetString("skcm", stored);
                break;
        }

        GameStatics.LoadWallet(world);
        // This save happens with no change to the balance. A readable value is now found as a
        // double, while unreadable text must still be there unchanged, so that loading alone does
        // not destroy it.
        SaveDataFacade.Save();

        Assert.Equal(loaded, CurrencyController._pMoney);
        if (readable)
        {
            Assert.Equal(loaded, QuelmEngine.PlayerPrefsUtils.GetDouble("skcm", -1d));
        }
        else
        {
            Assert.Equal(stored, store.GetString("skcm"));
        }

        // Once the balance changes, the save replaces even the unreadable text: 40 plus 10 is
        // stored as 50. The fallback of -1 would give away a missing value.
        CurrencyController.AddMoney(10d);
        SaveDataFacade.Save();
        Assert.Equal(loaded + 10d, QuelmEngine.PlayerPrefsUtils.GetDouble("skcm", -1d));
    }

    [Fact]
    public void Experience_saturates_at_the_largest_count_instead_of_wrapping()
    {
        World world = GameStatics.NewWorld();
        GameStatics.LoadWallet(world);

        // Adding 1 to int.MaxValue with plain arithmetic would wrap to a large negative count. No
        // table is loaded, so no level-up uses up the experience first.
        CurrencyController.AddXP(int.MaxValue);
        CurrencyController.AddXP(1);

        Assert.Equal(int.MaxValue, CurrencyController._pCurrentProgress);
    }

    /// <summary>
    /// A price equal to the balance is paid and leaves 0. A price of 101 against 100 is refused
    /// whole, without taking the 100 that is there.
    /// </summary>
    [Theory]
    [InlineData(100d, 100d, 0d, false)]
    [InlineData(100d, 101d, 100d, true)]
    [InlineData(100d, 40d, 60d, false)]
    public void A_deduction_pays_up_to_the_whole_balance_and_a_short_one_changes_nothing_but_raises_no_money(double balance, double price, double after, bool noMoney)
    {
        World world = GameStatics.NewWorld();
        GameStatics.LoadWallet(world);
        CurrencyController.AddMoney(balance);
        int refused = 0, changed = 0;
        // The handlers are attached after the opening AddMoney, so that deposit is not counted.
        // Exactly one of the two events must follow a deduction.
        CurrencyController._OnNoMoney += () => refused++;
        CurrencyController._OnCurrencyValueChanged += () => changed++;
        CurrencyController.DeductMoney(price);
        Assert.Equal(after, CurrencyController._pMoney);
        Assert.Equal((noMoney ? 1 : 0, noMoney ? 0 : 1), (refused, changed));
    }

    /// <summary>
    /// xUnit finds this by name through MemberData, so it has to stay public and static. Each of
    /// the four operations is tried with NaN and with one infinity.
    /// </summary>
    public static TheoryData<string, double> NotANumber => new()
    {
        { "AddMoney", double.NaN }, { "DeductMoney", double.NaN }, { "AddGems", double.NaN }, { "DeductGems", double.NaN },
        { "AddMoney", double.PositiveInfinity }, { "DeductMoney", double.NegativeInfinity }, { "AddGems", double.NegativeInfinity }, { "DeductGems", double.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(NotANumber))]
    public void Amounts_that_are_not_finite_are_ignored_with_an_error(string operation, double amount)
    {
        World world = GameStatics.NewWorld();
        GameStatics.LoadWallet(world);
        // Both balances start away from zero, so an amount that slipped through, or a reset, would
        // show in the comparison below.
        CurrencyController.AddMoney(10d);
        CurrencyController.AddGems(3d);
        Action<double> call = operation switch
        {
            "AddMoney" => CurrencyController.AddMoney,
            "DeductMoney" => CurrencyController.DeductMoney,
            "AddGems" => CurrencyController.AddGems,
            _ => CurrencyController.DeductGems,
        };
        call(amount);
        Assert.Equal((10d, 3d), (CurrencyController._pMoney, CurrencyController._pGems));
        Assert.Single(_log.TextsAt(LogLevel.Error), t => t.Contains(operation, StringComparison.Ordinal));
    }

    /// <summary>
    /// Adding -5 to an empty wallet leaves -5, and deducting 4 gems from none leaves -4. Gems are
    /// not checked against the balance as money is in DeductMoney.
    /// </summary>
    [Fact]
    public void Negative_amounts_are_taken_and_gems_have_no_floor()
    {
        World world = GameStatics.NewWorld();
        GameStatics.LoadWallet(world);
        CurrencyController.AddMoney(-5d);
        CurrencyController.DeductGems(4d);
        Assert.Equal((-5d, -4d), (CurrencyController._pMoney, CurrencyController._pGems));
    }

    /// <summary>
    /// Level 1 needs 20, so 35 experience pays for one level and leaves 15. Level 2 needs 30, which
    /// 15 does not reach, so the climb stops there. The reward of 7 comes from the first row,
    /// although the requirement came from the second.
    /// </summary>
    [Fact]
    public void Xp_levels_up_through_the_table_paying_the_level_left_and_keeping_the_rest()
    {
        World world = GameStatics.NewWorld(null, Table((10, 7, 4), (20, 9, 6), (30, 11, 8)));
        GameStatics.LoadWallet(world);
        int levelUps = 0;
        CurrencyController._OnLevelUp += () => levelUps++;
        Assert.Equal(20, CurrencyController.GetXPForLevel(1));

        CurrencyController.AddXP(35);

        Assert.Equal(2, CurrencyController._pStarLevel);
        Assert.Equal(7d, CurrencyController._pMoney);
        Assert.Equal(15, CurrencyController._pCurrentProgress);
        Assert.Equal(30, CurrencyController._pNextProgress);
        Assert.Equal(1, levelUps);
        // The new level can be read back although the test never calls Save, so levelling up
        // stores it by itself.
        Assert.Equal(2, SaveDataFacade.GetInt("sklv", 0));
        Assert.True(Tutorial.ADD_XP_EVENT);
    }

    /// <summary>
    /// Without a table the next requirement is 0. It must not count as reached, or 500 experience
    /// would raise the level, so LevelUp returns false and the experience just adds up.
    /// </summary>
    [Fact]
    public void Without_a_table_xp_only_adds()
    {
        World world = GameStatics.NewWorld();
        GameStatics.LoadWallet(world);
        CurrencyController.AddXP(500);
        Assert.Equal((1, 500, 0), (CurrencyController._pStarLevel, CurrencyController._pCurrentProgress, CurrencyController._pNextProgress));
        Assert.False(CurrencyController.LevelUp());
    }
}
