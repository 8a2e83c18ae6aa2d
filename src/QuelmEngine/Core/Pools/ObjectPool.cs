namespace QuelmEngine;

/// <summary>
/// Reusable objects on two linked lists, free and active (oldest first). Each object keeps its list node while it
/// moves between the lists, so taking and giving back only relink a node. The pool never grows by itself.
/// </summary>
public class ObjectPool<T> where T : class
{
    public delegate T? DInternalAlloc();

    public delegate void DInternalFree(T obj);

    private static readonly DInternalAlloc _sDefaultAlloc = static () => null;
    private static readonly DInternalFree _sDefaultFree = static _ => { };

    protected readonly LinkedList<T> _freeList = new();
    protected readonly LinkedList<T> _activeList = new();
    private readonly DInternalAlloc _internalAlloc;
    private readonly DInternalFree _internalFree;

    /// <summary>Without an allocate function the pool holds empty slots; without a free function dropped objects are let go.</summary>
    public ObjectPool(int size, DInternalAlloc? internalAllocFn = null, DInternalFree? internalFreeFn = null)
    {
        _internalAlloc = internalAllocFn ?? _sDefaultAlloc;
        _internalFree = internalFreeFn ?? _sDefaultFree;
        SetSize(size);
    }

    public int Size
    {
        get => _freeList.Count + _activeList.Count;
        set => SetSize(value);
    }

    public int _size => Size;

    public int FreeCount => _freeList.Count;

    public int _numFree => FreeCount;

    public int ActiveCount => _activeList.Count;

    public int _numActive => ActiveCount;

    /// <summary>The handed-out objects' nodes, oldest first, for callers that walk the nodes themselves.</summary>
    public LinkedList<T> ActiveList => _activeList;

    /// <summary>The active objects, oldest first; the current one may be given back during the walk.</summary>
    public IEnumerable<T> ActiveObjects
    {
        get
        {
            LinkedListNode<T>? node = _activeList.First;
            while (node is not null)
            {
                LinkedListNode<T>? next = node.Next;
                yield return node.Value;
                node = next;
            }
        }
    }

    /// <summary>The first free object, now the newest active one; none when nothing is free.</summary>
    public T? Allocate()
    {
        LinkedListNode<T>? node = _freeList.First;
        if (node is null)
        {
            return null;
        }

        _freeList.Remove(node);
        _activeList.AddLast(node);
        return node.Value;
    }

    /// <summary>Gives an active object back to the end of the free list; none, a free object or another pool's is ignored.</summary>
    public void Free(T? obj)
    {
        if (obj is null)
        {
            return;
        }

        LinkedListNode<T>? node = GetActiveListNode(obj);
        if (node is not null)
        {
            FreeNode(node);
        }
    }

    /// <summary>Gives back the oldest active object, count times or until none is active.</summary>
    public void FreeOldest(int count = 1)
    {
        for (int i = 0; i < count && _activeList.First is { } oldest; i++)
        {
            FreeNode(oldest);
        }
    }

    /// <summary>Gives back every active object the predicate picks, oldest first; nothing without a predicate.</summary>
    public void FreeSome(Predicate<T>? wantFreePred)
    {
        if (wantFreePred is null)
        {
            return;
        }

        LinkedListNode<T>? node = _activeList.First;
        while (node is not null)
        {
            LinkedListNode<T>? next = node.Next;
            if (wantFreePred(node.Value))
            {
                FreeNode(node);
            }

            node = next;
        }
    }

    /// <summary>Gives back every active object; they join the free list oldest first.</summary>
    public void FreeAll()
    {
        while (_activeList.First is { } oldest)
        {
            FreeNode(oldest);
        }
    }

    /// <summary>
    /// Grows with new objects on the free list, or shrinks by dropping free objects first (most recently freed
    /// first), then active ones (newest first), each through the free function. A dropped active object may still
    /// be in use by its holder.
    /// </summary>
    public void SetSize(int newSize)
    {
        int size = Size;
        if (newSize > size)
        {
            InternalAllocateObjects(newSize - size);
        }
        else if (newSize < size)
        {
            InternalFreeObjects(size - newSize);
        }
    }

    /// <summary>The node that will carry a new object.</summary>
    protected virtual LinkedListNode<T> InitListNode(T obj) => new(obj);

    /// <summary>The active node holding obj, found by walking the active list from the front; none when it is not active.</summary>
    protected virtual LinkedListNode<T>? GetActiveListNode(T obj)
    {
        for (LinkedListNode<T>? node = _activeList.First; node is not null; node = node.Next)
        {
            if (ReferenceEquals(node.Value, obj))
            {
                return node;
            }
        }

        return null;
    }

    private void FreeNode(LinkedListNode<T> objNode)
    {
        _activeList.Remove(objNode);
        _freeList.AddLast(objNode);
    }

    private void InternalAllocateObjects(int numObjects)
    {
        for (int i = 0; i < numObjects; i++)
        {
            // An empty slot is kept as a node without a value, as the pool's contract allows.
            T obj = _internalAlloc()!;
            _freeList.AddLast(InitListNode(obj));
        }
    }

    private void InternalFreeObjects(int numObjects)
    {
        int left = InternalFreeObjects(_freeList, numObjects);
        InternalFreeObjects(_activeList, left);
    }

    // Drops objects from the end of the list; returns how many are still to drop.
    private int InternalFreeObjects(LinkedList<T> list, int numObjects)
    {
        while (numObjects > 0 && list.Last is { } node)
        {
            _internalFree(node.Value);
            list.Remove(node);
            numObjects--;
        }

        return numObjects;
    }
}
