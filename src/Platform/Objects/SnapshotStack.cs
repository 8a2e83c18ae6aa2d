namespace Platform;

/// <summary>
/// Copies of short lists taken on one shared buffer, innermost on top: a walk takes a copy, works from it while the
/// hooks it calls take copies of their own above it, and gives it back on the way out. Once the buffer has grown to
/// the deepest nesting seen, taking a copy allocates nothing.
/// </summary>
internal sealed class SnapshotStack<T> where T : class
{
    private T[] _items = new T[32];
    private int _count;

    /// <summary>A copy of the list as it is now; dispose it (innermost first) to give its room back.</summary>
    public Snapshot Take(IReadOnlyList<T> list)
    {
        int start = _count;
        int needed = start + list.Count;
        if (needed > _items.Length)
        {
            Array.Resize(ref _items, Math.Max(needed, _items.Length * 2));
        }

        for (int i = 0; i < list.Count; i++)
        {
            _items[start + i] = list[i];
        }

        _count = needed;
        return new Snapshot(this, start, list.Count);
    }

    private void Release(int start)
    {
        if (_count > start)
        {
            // Cleared so that the buffer keeps nothing alive.
            Array.Clear(_items, start, _count - start);
            _count = start;
        }
    }

    public readonly ref struct Snapshot
    {
        private readonly SnapshotStack<T> _owner;
        private readonly int _start;

        internal Snapshot(SnapshotStack<T> owner, int start, int count)
        {
            _owner = owner;
            _start = start;
            Count = count;
        }

        public int Count { get; }

        public T this[int index] => _owner._items[_start + index];

        public void Dispose() => _owner.Release(_start);
    }
}
