namespace Platform;

/// <summary>
/// An ordered list whose items know their slot, so removing one is constant time: it leaves a hole, and the holes
/// close in one pass before the list is next read or indexed, or once they are more than half of it, so a list nobody
/// reads (a headless run's drawers) stays the size of what it holds. Each pass is paid for by the removals before it:
/// tearing a scene down is linear in its size. An item can sit in one list per slot it has.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    private readonly List<T?> _items = new();
    private readonly Func<T, int> _slotOf;
    private readonly Action<T, int> _setSlot;
    private int _holes;

    /// <param name="slotOf">Reads the item's slot in this list; -1 when it is in none.</param>
    public SlotList(Func<T, int> slotOf, Action<T, int> setSlot)
    {
        _slotOf = slotOf;
        _setSlot = setSlot;
    }

    /// <summary>The items in order, holes closed.</summary>
    public IReadOnlyList<T> Items
    {
        get
        {
            Compact();
            return _items!;
        }
    }

    public int Count => _items.Count - _holes;

    /// <summary>Items and holes together: what the list holds on to.</summary>
    internal int SlotCount => _items.Count;

    public bool Contains(T item)
    {
        int slot = _slotOf(item);
        return slot >= 0 && slot < _items.Count && ReferenceEquals(_items[slot], item);
    }

    public void Add(T item)
    {
        _setSlot(item, _items.Count);
        _items.Add(item);
    }

    public void Insert(int index, T item)
    {
        Compact();
        _items.Insert(index, item);
        Renumber(index);
    }

    public bool Remove(T item)
    {
        if (!Contains(item))
        {
            return false;
        }

        int slot = _slotOf(item);
        _setSlot(item, -1);
        if (slot == _items.Count - 1)
        {
            _items.RemoveAt(slot);
        }
        else
        {
            _items[slot] = null;
            _holes++;
            if (_holes > _items.Count / 2)
            {
                Compact();
            }
        }

        return true;
    }

    /// <summary>The item's position counting only items; -1 when it is not here.</summary>
    public int IndexOf(T item)
    {
        if (!Contains(item))
        {
            return -1;
        }

        Compact();
        return _slotOf(item);
    }

    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        _items.RemoveAll(static item => item is null);
        _holes = 0;
        Renumber(0);
    }

    private void Renumber(int from)
    {
        for (int i = from; i < _items.Count; i++)
        {
            _setSlot(_items[i]!, i);
        }
    }
}
