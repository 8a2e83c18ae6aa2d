namespace QuelmEngine;

/// <summary>
/// An <see cref="ObjectPool{T}"/> whose items carry their own list node, so giving one back needs no search. An
/// item whose node is not on this pool's active list (already free, or another pool's) is ignored.
/// </summary>
public class ObjectPoolFF<T> : ObjectPool<T> where T : class, IObjectPoolFFItem<T>
{
    public ObjectPoolFF(int size, DInternalAlloc? internalAllocFn = null, DInternalFree? internalFreeFn = null)
        : base(size, internalAllocFn, internalFreeFn)
    {
    }

    // An empty slot from the default allocate function has no item to carry a node.
    protected override LinkedListNode<T> InitListNode(T obj) => obj is null ? base.InitListNode(obj!) : obj._pObjectPoolListNode;

    protected override LinkedListNode<T>? GetActiveListNode(T obj)
    {
        LinkedListNode<T>? node = obj._pObjectPoolListNode;
        return node is not null && node.List == _activeList ? node : null;
    }
}
