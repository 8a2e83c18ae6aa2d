using BenchmarkDotNet.Attributes;
using QuelmEngine;

namespace Bench.Utility;

/// <summary>
/// Giving back one active object and taking it out again, with every object of the pool active: the searching
/// pool against the pool whose items carry their own node, beside a bare relink of one node. A give-back alone
/// cannot repeat, so each step pairs it with the same re-take in both pools. The object given back sits in the
/// middle of the active list (the average search) or at its end (the newest, the longest search). Target: the fast
/// form flat in the active count and at least 50 times faster at 1,000 active objects.
/// </summary>
[MemoryDiagnoser]
public class ObjectPoolFreeBenchmark
{
    private const int Calls = 1_000;

    private ObjectPool<Item> _pool = null!;
    private ObjectPoolFF<LinkedItem> _fastPool = null!;
    private Item[] _items = Array.Empty<Item>();
    private LinkedItem[] _linkedItems = Array.Empty<LinkedItem>();
    private LinkedList<Item> _from = new();
    private LinkedList<Item> _to = new();
    private int _cursor;
    private int _fastCursor;

    public enum EFreedAt
    {
        MIDDLE,
        NEWEST,
    }

    [Params(10, 1_000)]
    public int ActiveCount { get; set; }

    [Params(EFreedAt.MIDDLE, EFreedAt.NEWEST)]
    public EFreedAt FreedAt { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _pool = new ObjectPool<Item>(ActiveCount, () => new Item());
        _fastPool = new ObjectPoolFF<LinkedItem>(ActiveCount, () => new LinkedItem());
        _items = new Item[ActiveCount];
        _linkedItems = new LinkedItem[ActiveCount];
        for (int i = 0; i < ActiveCount; i++)
        {
            _items[i] = _pool.Allocate()!;
            _linkedItems[i] = _fastPool.Allocate()!;
        }

        _cursor = FirstCursor;
        _fastCursor = FirstCursor;
        _from.AddLast(new Item());
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void BareRelink()
    {
        for (int i = 0; i < Calls; i++)
        {
            LinkedListNode<Item> node = _from.First!;
            _from.Remove(node);
            _to.AddLast(node);
            (_from, _to) = (_to, _from);
        }
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void SearchingFree()
    {
        for (int i = 0; i < Calls; i++)
        {
            _pool.Free(_items[_cursor]);
            _pool.Allocate();
            _cursor = NextCursor(_cursor);
        }
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void FastFree()
    {
        for (int i = 0; i < Calls; i++)
        {
            _fastPool.Free(_linkedItems[_fastCursor]);
            _fastPool.Allocate();
            _fastCursor = NextCursor(_fastCursor);
        }
    }

    private int FirstCursor => FreedAt == EFreedAt.MIDDLE ? ActiveCount / 2 : ActiveCount - 1;

    // Freeing the items of the second half in turn keeps each one in the middle of the active list when freed:
    // every freed item moves to the end, and after the last one the order is the starting order again. The newest
    // goes back to the end each time, so it stays the newest.
    private int NextCursor(int cursor) => cursor + 1 < ActiveCount ? cursor + 1 : FirstCursor;

    public sealed class Item
    {
    }

    public sealed class LinkedItem : IObjectPoolFFItem<LinkedItem>
    {
        public LinkedItem() => _pObjectPoolListNode = new LinkedListNode<LinkedItem>(this);

        public LinkedListNode<LinkedItem> _pObjectPoolListNode { get; }
    }
}
