/*
 * Exercises SlotList, an ordered list that records each item's position in the item itself through
 * the getter and setter delegates given to its constructor. The tests add, remove and insert small
 * named items, then compare the surviving order with IndexOf, Contains and the stored slot. One
 * test also bounds how many slots heavy churn may leave behind.
 */
namespace Platform.Tests.Scenes;

public class SlotListTests
{
    private sealed class Item(string name)
    {
        public string Name { get; } = name;

        /// <summary>
        /// The list writes this through the setter delegate; it starts at -1 so that a new item
        /// claims no position.
        /// </summary>
        public int Slot { get; set; } = -1;
    }

    private static SlotList<Item> NewList() => new(static i => i.Slot, static (i, slot) => i.Slot = slot);

    private static string Names(SlotList<Item> list) => string.Join("", list.Items.Select(i => i.Name));

    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(200)]
    public void A_list_nobody_reads_closes_its_holes_as_items_come_and_go_and_keeps_order(int live)
    {
        SlotList<Item> list = NewList();
        var kept = new List<Item>();
        for (int i = 0; i < live; i++)
        {
            var item = new Item("k" + i);
            kept.Add(item);
            list.Add(item);
        }

        // Churn between the kept items, as drawers come and go headless where nothing reads the list.
        int mostSlots = 0;
        for (int round = 0; round < 5_000; round++)
        {
            var passing = new Item("p" + round);
            list.Add(passing);
            // The kept item leaves while a newer one stands behind it, so the hole opens inside
            // the list and not at its end.
            list.Remove(kept[round % live]);
            kept[round % live] = new Item("k" + round);
            list.Add(kept[round % live]);
            list.Remove(passing);
            mostSlots = Math.Max(mostSlots, list.SlotCount);
        }

        // The loop never touches Items, so holes must close through Add and Remove alone. With 200
        // live items at most 402 slots are allowed, even after 5,000 rounds.
        Assert.InRange(mostSlots, live, (2 * live) + 2);
        Assert.Equal(live, list.Count);
        Assert.All(kept, item => Assert.True(list.Contains(item)));
        Assert.All(list.Items, item => Assert.Equal(item.Slot, list.IndexOf(item)));
    }

    [Theory]
    [InlineData("abcde", "", "abcde")]
    [InlineData("abcde", "a", "bcde")]
    [InlineData("abcde", "e", "abcd")]
    [InlineData("abcde", "bd", "ace")]
    [InlineData("abcde", "edcba", "")]
    [InlineData("abcde", "cc", "abde")]
    public void Removals_keep_the_order_of_what_is_left(string added, string removed, string left)
    {
        SlotList<Item> list = NewList();
        Dictionary<char, Item> items = added.ToDictionary(c => c, c => new Item(c.ToString()));
        foreach (char c in added)
        {
            list.Add(items[c]);
        }

        var results = removed.Select(c => list.Remove(items[c])).ToList();

        Assert.Equal(left, Names(list));
        Assert.Equal(left.Length, list.Count);
        // Only the first removal of an item succeeds: for "cc" the expected results are true, then
        // false.
        Assert.Equal(removed.Select((c, i) => removed.IndexOf(c) == i), results);
        Assert.All(left, c => Assert.Equal(left.IndexOf(c), list.IndexOf(items[c])));
        Assert.All(removed, c => Assert.Equal(-1, list.IndexOf(items[c])));
    }

    [Fact]
    public void An_insert_after_removals_lands_among_the_items_left_and_an_item_moved_between_lists_belongs_to_the_second()
    {
        SlotList<Item> first = NewList();
        SlotList<Item> second = NewList();
        Item[] items = "abcd".Select(c => new Item(c.ToString())).ToArray();
        foreach (Item item in items)
        {
            first.Add(item);
        }

        first.Remove(items[0]);
        first.Remove(items[2]);
        var inserted = new Item("x");
        // The index counts the items left: b, d becomes b, x, d.
        first.Insert(1, inserted);
        second.Add(new Item("y"));
        first.Remove(items[1]);
        second.Add(items[1]);

        Assert.Equal("xd", Names(first));
        Assert.Equal("yb", Names(second));
        Assert.False(first.Contains(items[1]));
        Assert.True(second.Contains(items[1]));
        // Item b now carries the slot number second gave it, so first must not take that number as
        // proof of membership.
        Assert.False(first.Remove(items[1]));
        Assert.Equal(0, first.IndexOf(inserted));
    }
}
