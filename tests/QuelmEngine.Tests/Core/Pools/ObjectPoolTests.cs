/*
 * Checks two object pools of settable or given size: ObjectPool, and ObjectPoolFF, whose items
 * carry their own linked-list node. Tests that care about order number the items as they are
 * created, through NumberedItems, and compare those numbers or the references. The rules they hold
 * the pools to are that the object free for longest goes out first, that active objects are listed
 * in order of allocation, and that an exhausted pool returns null instead of growing.
 */
namespace QuelmEngine.Tests.Core.Pools;

public class ObjectPoolTests
{
    [Fact]
    public void HandsOutFreeObjectsInOrderAndTakesThemBack()
    {
        var pool = new ObjectPool<Item>(2, NumberedItems());
        Item? a = pool.Allocate();
        Item? b = pool.Allocate();
        Assert.Null(pool.Allocate());
        Assert.Equal((0, 1), (a!.Number, b!.Number));

        pool.Free(a);
        // Both slots were in use, so the freed object is the only candidate. It rejoins behind b,
        // because the active order follows the latest allocation.
        Assert.Same(a, pool.Allocate());
        Assert.Equal(new[] { b, a }, pool.ActiveObjects);
        Assert.Equal(new[] { b, a }, pool.ActiveList);
    }

    [Fact]
    public void FreeIgnoresNoneFreeAndForeignObjects()
    {
        var pool = new ObjectPool<Item>(3, NumberedItems());
        Item a = pool.Allocate()!;
        Item b = pool.Allocate()!;
        pool.Free(b);

        // None, an object already free and one this pool never made must all change nothing.
        // Taking b twice would give 3 free objects instead of 2.
        pool.Free(null);
        pool.Free(b);
        pool.Free(new Item(99));

        Assert.Equal(new[] { a }, pool.ActiveObjects);
        Assert.Equal(2, pool.FreeCount);
        Assert.Equal(3, pool.Size);
    }

    [Fact]
    public void FastFreeIgnoresItemsThatAreNotActiveAndKeepsBothListsIntact()
    {
        var pool = new ObjectPoolFF<LinkedItem>(3, () => new LinkedItem());
        // Supplies an item that is active, but in another pool. Checking only that a node sits in
        // some list would accept it and pull it from its owner.
        var other = new ObjectPoolFF<LinkedItem>(1, () => new LinkedItem());
        LinkedItem a = pool.Allocate()!;
        LinkedItem b = pool.Allocate()!;
        LinkedItem foreign = other.Allocate()!;
        pool.Free(a);

        pool.Free(a);
        pool.Free(foreign);
        // This item's node belongs to no list at all, unlike the foreign one above.
        pool.Free(new LinkedItem());
        pool.Free(null);

        Assert.Equal(new[] { b }, pool.ActiveObjects);
        Assert.Equal(2, pool.FreeCount);
        Assert.Equal(new[] { foreign }, other.ActiveObjects);
        // The third object has been free since the start, so it goes out before a. The null after
        // a shows that the repeated frees did not queue a twice.
        LinkedItem never = pool.Allocate()!;
        Assert.NotSame(a, never);
        Assert.Same(a, pool.Allocate());
        Assert.Null(pool.Allocate());
    }

    [Fact]
    public void FastFreeMovesTheItemsOwnNode()
    {
        var pool = new ObjectPoolFF<LinkedItem>(2, () => new LinkedItem());
        LinkedItem a = pool.Allocate()!;
        LinkedItem b = pool.Allocate()!;
        LinkedListNode<LinkedItem> node = a._pObjectPoolListNode;

        pool.Free(a);

        // Freeing moves the same node from one list to the other, so the item's reference to it
        // stays valid.
        Assert.Same(node, a._pObjectPoolListNode);
        Assert.Equal(new[] { b }, pool.ActiveObjects);
        Assert.Same(a, pool.Allocate());
    }

    [Fact]
    public void FreeOldestStopsWhenNothingIsActive()
    {
        var pool = new ObjectPool<Item>(2, NumberedItems());
        pool.Allocate();
        // Asks for three with one active, so the freeing has to stop at an empty list.
        pool.FreeOldest(3);
        Assert.Equal(0, pool.ActiveCount);
        Assert.Equal(2, pool.FreeCount);
    }

    [Fact]
    public void FreeOldestGivesBackTheOldestFirst()
    {
        var pool = new ObjectPool<Item>(3, NumberedItems());
        Item a = pool.Allocate()!;
        Item b = pool.Allocate()!;
        Item c = pool.Allocate()!;
        pool.FreeOldest();
        Assert.Equal(new[] { b, c }, pool.ActiveObjects);
        pool.FreeAll();
        Assert.Equal(0, pool.ActiveCount);
        // FreeOldest queued a first and FreeAll then added b and c, hence this order. Item defines
        // no equality, so the comparison is by reference.
        Assert.Equal(new[] { a, b, c }, new[] { pool.Allocate(), pool.Allocate(), pool.Allocate() });
    }

    [Fact]
    public void FreeSomeThatFreesEverythingStillVisitsEveryObject()
    {
        var pool = new ObjectPool<Item>(4, NumberedItems());
        for (int i = 0; i < 4; i++)
        {
            pool.Allocate();
        }

        var visited = new List<int>();
        // The active list shrinks under the walk as each object is freed; the visited numbers 0 to
        // 3 show that none is skipped.
        pool.FreeSome(item =>
        {
            visited.Add(item.Number);
            return true;
        });

        Assert.Equal(new[] { 0, 1, 2, 3 }, visited);
        Assert.Equal(0, pool.ActiveCount);
        // A null condition must not throw, here on a pool with nothing active.
        pool.FreeSome(null);
    }

    [Fact]
    public void WalkingTheActiveObjectsMayGiveTheCurrentOneBack()
    {
        var pool = new ObjectPool<Item>(3, NumberedItems());
        pool.Allocate();
        pool.Allocate();
        pool.Allocate();
        var walked = new List<int>();
        // Freeing inside the loop changes the collection being walked, which the enumerator of an
        // ordinary List or LinkedList would answer with an exception on its next step.
        foreach (Item item in pool.ActiveObjects)
        {
            walked.Add(item.Number);
            pool.Free(item);
        }

        Assert.Equal(new[] { 0, 1, 2 }, walked);
    }

    [Fact]
    public void ShrinkingDropsFreeObjectsFirstThenTheNewestActive()
    {
        var dropped = new List<int>();
        var pool = new ObjectPool<Item>(4, NumberedItems(), item => dropped.Add(item.Number));
        Item a = pool.Allocate()!;
        Item b = pool.Allocate()!;
        pool.Allocate();

        // Objects 0, 1 and 2 are active and 3 is free. Shrinking to 2 drops 3 first and then 2,
        // the newest active one, so the longest-held objects stay in use.
        pool.Size = 2;

        Assert.Equal(new[] { 3, 2 }, dropped);
        Assert.Equal(new[] { a, b }, pool.ActiveObjects);
        Assert.Equal(2, pool._numActive);
        Assert.Equal(0, pool._numFree);
        Assert.Equal(2, pool._size);
    }

    [Fact]
    public void GrowingAddsFreeObjects()
    {
        var pool = new ObjectPool<Item>(1, NumberedItems());
        pool.SetSize(3);
        Assert.Equal(3, pool.FreeCount);
        pool.SetSize(3);
        Assert.Equal(3, pool.Size);
    }

    [Fact]
    public void WithoutAnAllocateFunctionThePoolHandsOutEmptySlots()
    {
        // With no factory the slots hold null, so a null result does not tell an empty slot from
        // an exhausted pool. ActiveCount does: the first three nulls each take a slot, while the
        // fourth finds none left.
        var pool = new ObjectPool<Item>(3);
        Assert.Null(pool.Allocate());
        Assert.Null(pool.Allocate());
        Assert.Null(pool.Allocate());
        Assert.Equal(3, pool.ActiveCount);
        Assert.Null(pool.Allocate());
        pool.Size = 0;
        Assert.Equal(0, pool.Size);

        var fast = new ObjectPoolFF<LinkedItem>(2);
        Assert.Null(fast.Allocate());
        Assert.Equal(1, fast.ActiveCount);
    }

    /// <summary>
    /// The returned delegate captures its own counter, so each pool numbers its items from 0 in
    /// order of creation.
    /// </summary>
    private static ObjectPool<Item>.DInternalAlloc NumberedItems()
    {
        int next = 0;
        return () => new Item(next++);
    }

    private sealed class Item
    {
        public Item(int number) => Number = number;

        public int Number { get; }
    }

    private sealed class LinkedItem : IObjectPoolFFItem<LinkedItem>
    {
        /// <summary>
        /// The node is made once, with the item as its value, and has no setter. Since a node can
        /// belong to one LinkedList at a time, an item is never in two lists at once.
        /// </summary>
        public LinkedItem() => _pObjectPoolListNode = new LinkedListNode<LinkedItem>(this);

        public LinkedListNode<LinkedItem> _pObjectPoolListNode { get; }
    }
}
