/*
 * Pins down how InventoryStorage adds, takes, moves, saves and loads stacks, including the exact
 * order of its events. The constructor makes a current world with in-memory preferences and
 * registers two items, soap and sponge, each with a stack limit of 10. Storage builds a storage
 * whose events are written as text into one shared list, and Counts reads the stacks in slot
 * order. Tests that check events clear that list after their setup. Save and Load go through
 * SaveDataFacade, which takes no world, so the world must be current first.
 */
using Platform;
using Platform.Diagnostics;
using Platform.Resources;
using Platform.Storage;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace Game.Tests.Inventory;

public sealed class InventoryStorageTests : IDisposable
{
    private readonly World _world;
    private readonly InventoryItemData _soap;
    private readonly InventoryItemData _sponge;
    private readonly List<string> _events = new();

    public InventoryStorageTests()
    {
        // Static framework state outlives a test, so it is reset before the world is built and
        // again in Dispose, after the world has shut down.
        FrameworkStatics.ResetAll();
        _world = new World(new WorldOptions { Preferences = new MemoryPreferenceStore() }).MakeCurrent();
        _soap = Item("soap");
        _sponge = Item("sponge");
    }

    public void Dispose()
    {
        _world.Shutdown();
        FrameworkStatics.ResetAll();
    }

    private InventoryItemData Item(string id)
    {
        var item = DataAsset.CreateBlank<InventoryItemData>();
        item.id = id;
        item.stackMax = 10;
        // The resource path ends in the item's id, which lets a storage find the item again from
        // the id in a save.
        _world.Resources.Register(InventoryItemData.FOLDER + "/" + id, item);
        return item;
    }

    /// <summary>
    /// The event texts carry slot indexes but not which storage raised them; with two storages in a
    /// test, clear the list before the step being checked.
    /// </summary>
    private InventoryStorage Storage(int size, bool ignoreMax = false)
    {
        InventoryStorage storage = new SceneObject(_world, "Storage").Attach<InventoryStorage>(s =>
        {
            s._storageSize = size;
            s._ignoreStackMax = ignoreMax;
        });
        storage._ponItemAdded += i => _events.Add("added " + i);
        storage._ponItemRemoved += i => _events.Add("removed " + i);
        storage._ponItemUpdated += i => _events.Add("updated " + i);
        storage._ponItemMoved += m => _events.Add("moved " + m.from + ">" + m.to);
        return storage;
    }

    private static int[] Counts(InventoryStorage storage) => storage.GetItems().Select(s => s.stack).ToArray();

    /// <summary>
    /// 25 splits into 10, 10 and 5. Of 40, three slots hold 30 and the remaining 10 is returned.
    /// </summary>
    [Theory]
    [InlineData(25, new[] { 10, 10, 5 }, 0)]
    [InlineData(40, new[] { 10, 10, 10 }, 10)]
    [InlineData(0, new[] { 0, 0, 0 }, 0)]
    public void Adding_fills_slots_in_order_up_to_the_maximum_and_returns_what_did_not_fit(int add, int[] counts, int left)
    {
        InventoryStorage storage = Storage(3);
        Assert.Equal(left, storage.Modify(_soap, add));
        Assert.Equal(counts, Counts(storage));
    }

    [Fact]
    public void Adding_tops_up_a_slot_of_the_item_before_opening_a_free_one()
    {
        InventoryStorage storage = Storage(3);
        storage.Modify(_soap, 7);
        storage.Move(0, 2);
        // Slot 2 holds 7 after the move, so it takes 3 of the 5 and the other 2 open slot 0.
        Assert.Equal(0, storage.Modify(_soap, 5));
        Assert.Equal(new[] { 2, 0, 10 }, Counts(storage));
    }

    [Theory]
    [InlineData(-12, new[] { 0, 0, 3 }, 0)]
    [InlineData(-20, new[] { 0, 0, 0 }, -5)]
    public void Taking_drains_the_slots_of_the_item_in_order_and_returns_what_was_missing(int take, int[] counts, int left)
    {
        InventoryStorage storage = Storage(3);
        storage.Modify(_soap, 15);
        storage.Move(0, 2);
        storage.Move(1, 0);
        // 15 lands as 10 and 5; the two moves turn that into 5, 0, 10, so the first matching slot
        // is the smaller one. Taking 12 then drains 5 from slot 0 and 7 from slot 2, leaving 3.
        // Taking 20 finds only 15 and returns -5.
        Assert.Equal(new[] { 5, 0, 10 }, Counts(storage));
        _events.Clear();
        Assert.Equal(left, storage.Modify(_soap, take));
        Assert.Equal(counts, Counts(storage));
        // More is wanted than slot 0 holds, so the slot is emptied with a removal event.
        Assert.Equal("removed 0", _events[0]);
    }

    [Fact]
    public void Taking_exactly_a_slots_count_clears_it_with_an_update_not_a_removal()
    {
        InventoryStorage storage = Storage(2);
        storage.Modify(_soap, 4);
        _events.Clear();
        Assert.Equal(0, storage.Modify(_soap, -4));
        // Here the amount equals the count, and the only event is an update, although the slot
        // ends up empty as well.
        Assert.Equal(new[] { "updated 0" }, _events);
        Assert.Null(storage.Peek(0).itemData);
    }

    [Fact]
    public void Without_a_maximum_an_addition_lands_whole_in_one_slot()
    {
        InventoryStorage storage = Storage(2, ignoreMax: true);
        Assert.Equal(0, storage.Modify(_soap, 35));
        Assert.Equal(new[] { 35, 0 }, Counts(storage));
    }

    [Fact]
    public void A_full_storage_returns_the_whole_addition()
    {
        InventoryStorage storage = Storage(1);
        storage.Modify(_sponge, 3);
        // The sponge slot has room for 7 more, but a stack never mixes items, so all 6 soaps come
        // back.
        Assert.Equal(6, storage.Modify(_soap, 6));
        Assert.Equal(new[] { 3 }, Counts(storage));
    }

    [Fact]
    public void A_move_clears_both_slots_then_fills_the_destination()
    {
        InventoryStorage storage = Storage(3);
        storage.Modify(_soap, 2);
        _events.Clear();
        Assert.True(storage.Move(0, 2));
        // The destination raises a removal even though it was empty, and the move is reported
        // last, after both slots are settled.
        Assert.Equal(new[] { "removed 0", "removed 2", "moved 0>2" }, _events);
        // Slot 0 is empty by now: moving nothing returns false and changes no slot.
        Assert.False(storage.Move(0, 1));
        Assert.Equal(new[] { 0, 0, 2 }, Counts(storage));
    }

    [Fact]
    public void A_saved_storage_loads_back_and_an_empty_slot_raises_only_its_removal()
    {
        InventoryStorage storage = Storage(3);
        storage.Modify(_soap, 3);
        storage.Modify(_sponge, 10);
        storage.Move(1, 2);
        // Slot 1 is empty when saved. A leftover key from an earlier save must be deleted, or
        // loading would bring an item back.
        SaveDataFacade.SetString("inv1", "stale");
        storage.Save("inv");
        Assert.False(SaveDataFacade.HasKey("inv1"));
        Assert.False(SaveDataFacade.HasKey("invstack1"));

        InventoryStorage loaded = Storage(3);
        _events.Clear();
        loaded.Load("inv");
        // A loaded slot is cleared first and then reported as a move from -1, since it has no
        // source slot. Empty slot 1 stops after its removal.
        Assert.Equal(new[] { "removed 0", "moved -1>0", "removed 1", "removed 2", "moved -1>2" }, _events);
        Assert.Same(_soap, loaded.Peek(0).itemData);
        Assert.Same(_sponge, loaded.Peek(2).itemData);
        Assert.Equal(new[] { 3, 0, 10 }, Counts(loaded));
    }

    [Fact]
    public void A_slot_taken_to_nothing_is_saved_as_empty_even_by_a_save_inside_its_update_event()
    {
        InventoryStorage storage = Storage(2);
        storage.Modify(_soap, 3);
        storage.Save("inv");
        // Saves from inside the event, so the slot must already be cleared when the update is
        // raised; otherwise the item would be written again with a count of nothing.
        storage._ponItemUpdated += _ => storage.Save("inv");

        Assert.Equal(0, storage.Modify(_soap, -3));

        Assert.False(SaveDataFacade.HasKey("inv0"));
        Assert.False(SaveDataFacade.HasKey("invstack0"));
    }

    [Fact]
    public void Unknown_or_path_like_ids_are_dropped_with_a_warning_and_counts_are_bounded()
    {
        // Slot 0 has a known item with a count below zero, slots 1 and 2 have ids that must not
        // resolve, and slot 3 has a count over the limit. Expected counts are therefore 0, 0, 0
        // and 10.
        SaveDataFacade.SetString("inv0", "soap");
        SaveDataFacade.SetInt("invstack0", -3);
        SaveDataFacade.SetString("inv1", "nope");
        SaveDataFacade.SetString("inv2", "../soap");
        SaveDataFacade.SetString("inv3", "sponge");
        SaveDataFacade.SetInt("invstack3", 99);
        InventoryStorage storage = Storage(4);
        using CaptureLog log = Log.Capture();
        storage.Load("inv");

        Assert.Equal(new[] { 0, 0, 0, 10 }, Counts(storage));
        // Only the count is corrected to 0; the item itself stays in the slot.
        Assert.Same(_soap, storage.Peek(0).itemData);
        Assert.Null(storage.Peek(1).itemData);
        Assert.Null(storage.Peek(2).itemData);
        Assert.Contains(log.Entries, e => e.Text == "[InventoryStorage] Unknown item id in save: nope (slot 1)");
        Assert.Contains(log.Entries, e => e.Text == "[InventoryStorage] Unknown item id in save: ../soap (slot 2)");
        // One warning for the -3 and one for the 99.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("Stored count", StringComparison.Ordinal)));
        Assert.DoesNotContain(log.Entries, e => e.Text.StartsWith("[Resources]", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Text == "opening...nope");
    }
}
