/*
 * Exercises the cheats in two ways: by calling the cheat component directly, and by tapping F5 to
 * F8 with the key component attached beside it. Results are read from the static wallet and saved
 * data, and from the log lines the key component writes. The key tests switch developer mode on or
 * off themselves and step the world once per input change, because a key is only noticed during a
 * step. Each test builds its own world and closes it at the end.
 */
using System.Numerics;
using Game.Tests.Support;
using Platform;
using Platform.Diagnostics;
using Platform.Gui;
using Platform.Input;
using Platform.Maths;
using QuelmEngine.SaveData;

namespace Game.Tests.Debug;

/// <summary>The cheat actions on the wallet, inventory and saved data, and the developer keys bound to them.</summary>
public sealed class CheatCodesTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(250, 0)]
    [InlineData(250, 40)]
    public void Clearing_the_currency_leaves_both_balances_at_zero_and_tells_the_wallet_watchers(double money, double gems)
    {
        World world = GameStatics.NewWorld();
        CurrencyController.AddMoney(money);
        CurrencyController.AddGems(gems);
        int changes = 0;
        // Subscribed after the balances are filled, so the count covers the clearing alone.
        CurrencyController._OnCurrencyValueChanged += () => changes++;

        // The amount passed in has no bearing on the outcome: 12345 still leaves both balances at
        // zero.
        new SceneObject(world, "Cheats").Attach<CheatCodes>().ClearCurrency(12345);

        Assert.Equal((0d, 0d), (CurrencyController._pMoney, CurrencyController._pGems));
        // Two notices are expected even in the case where both balances were zero already, so
        // watchers are told whether or not a value moved.
        Assert.Equal(2, changes);
        world.Shutdown();
    }

    [Fact]
    public void Clearing_the_saved_data_empties_the_players_slots_and_the_global_group_but_keeps_the_wallet_in_memory()
    {
        using var day = new DayWorld();
        // The player, and with it the storage read next, comes from the game scene.
        day.Load(GameScene.Name);
        InventoryStorage storage = Player.GetInventoryStorage()!;
        InventoryItemData item = day.World.Resources.Load<InventoryItemData>(InventoryItemData.FOLDER + "/soap")!;
        storage.Modify(item, 2);
        CurrencyController.AddMoney(300);
        SaveDataFacade.SetInt("CLEAN_DAY", 4);
        var removed = new List<int>();
        // Attached after the soap is added, so the list holds only what the clearing removes.
        storage._ponItemRemoved += removed.Add;

        new SceneObject(day.World, "Cheats").Attach<CheatCodes>().ClearSaveData();

        // Every slot index is expected once and in rising order, so the clearing must walk the
        // whole storage and not just look for the soap.
        Assert.Equal(Enumerable.Range(0, storage._storageSize), removed);
        Assert.Equal(0, storage.GetItemCount(item));
        Assert.False(SaveDataFacade.HasKey("CLEAN_DAY"));
        // Only the saved values go; the balance held in memory stays at 300.
        Assert.Equal(300d, CurrencyController._pMoney);
    }

    [Fact]
    public void Clearing_the_saved_data_without_a_player_warns_and_still_clears_the_global_group()
    {
        // No scene is loaded here, so there is no player whose inventory could be emptied.
        World world = GameStatics.NewWorld();
        using CaptureLog log = Log.Capture();
        SaveDataFacade.SetInt("CLEAN_DAY", 4);

        new SceneObject(world, "Cheats").Attach<CheatCodes>().ClearSaveData();

        // The missing player costs one warning and must not stop the global group from being
        // cleared.
        Assert.Equal(["[CheatCodes] ClearSaveData: No player inventory to clear"], log.TextsAt(LogLevel.Warning));
        Assert.False(SaveDataFacade.HasKey("CLEAN_DAY"));
        world.Shutdown();
    }

    [Theory]
    [InlineData(true, false, 1000d)]
    [InlineData(false, false, 0d)]
    [InlineData(true, true, 0d)]
    public void F5_gives_money_only_with_developer_tools_and_not_while_a_text_field_has_the_keyboard(bool developer, bool editing, double raised)
    {
        World world = GameStatics.NewWorld();
        world.Lifecycle.DeveloperMode = developer;
        using CaptureLog log = Log.Capture();
        SceneObject cheats = new(world, "Cheats");
        cheats.Attach<CheatCodes>();
        cheats.Attach<CheatKeys>();
        // The field exists in all three cases, so the only difference when editing is that it has
        // been clicked.
        new SceneObject(world, "Field").Attach<TextField>();
        world.Step(GameStatics.Frame);
        if (editing)
        {
            // The field covers the top 40 units of the screen while the pointer's height counts
            // from the bottom, so height minus 20 lands in the middle of it.
            world.Input.SetPointer(new Vector2(50f, world.Screen.Height - 20f), held: true);
            world.Step(GameStatics.Frame);
            // Press and release are stepped separately so the field sees a whole click.
            world.Input.SetPointer(new Vector2(50f, world.Screen.Height - 20f), held: false);
            world.Step(GameStatics.Frame);
            // Proves the field really took the keyboard; without it the refused F5 could pass for
            // another reason.
            Assert.True(world.Input.KeyboardTaken);
        }

        Tap(world, Key.F5);

        Assert.Equal(raised, CurrencyController._pMoney);
        // A refused key must also leave no log line, so the expected list is empty when nothing is
        // raised.
        Assert.Equal(raised > 0 ? ["[CheatKeys] F5: GiveMoney(1000)"] : [], log.Texts.Where(t => t.StartsWith("[CheatKeys]", StringComparison.Ordinal)));
        world.Shutdown();
    }

    [Fact]
    public void F6_to_f8_give_gems_clear_the_currency_and_clear_the_saved_data_once_per_press()
    {
        World world = GameStatics.NewWorld();
        world.Lifecycle.DeveloperMode = true;
        using CaptureLog log = Log.Capture();
        SceneObject cheats = new(world, "Cheats");
        cheats.Attach<CheatCodes>();
        cheats.Attach<CheatKeys>();
        SaveDataFacade.SetInt("CLEAN_DAY", 4);

        Tap(world, Key.F6);
        Assert.Equal(100d, CurrencyController._pGems);
        // The order matters: the 100 gems from F6 are what F7 has to bring back to zero.
        Tap(world, Key.F7);
        Assert.Equal(0d, CurrencyController._pGems);
        Tap(world, Key.F8);

        Assert.False(SaveDataFacade.HasKey("CLEAN_DAY"));
        // The list is compared as a whole, so an action repeated while its key is held would add a
        // line and fail.
        Assert.Equal(["[CheatKeys] F6: GiveGems(100)", "[CheatKeys] F7: ClearCurrency(0)", "[CheatKeys] F8: ClearSaveData()"],
            log.Texts.Where(t => t.StartsWith("[CheatKeys]", StringComparison.Ordinal)));
        world.Shutdown();
    }

    /// <summary>
    /// Holds the key over two steps, so an action that fires on every held frame would run twice,
    /// then steps once more after the release so that the next tap counts as a new press.
    /// </summary>
    private static void Tap(World world, Key key)
    {
        world.Input.SetKey(key, true);
        world.Step(GameStatics.Frame);
        world.Step(GameStatics.Frame);
        world.Input.SetKey(key, false);
        world.Step(GameStatics.Frame);
    }

    private sealed class TextField : Component
    {
        private string _text = "";

        /// <summary>
        /// The edited text comes back as the return value and has to be stored, or each pass would
        /// start again from the old text.
        /// </summary>
        protected override void OnGui() => _text = ImmediateGui.Of(World).EditLine(new RectF(0f, 0f, 200f, 40f), _text);
    }
}
