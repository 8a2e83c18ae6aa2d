using System.Collections;

namespace QuelmEngine;

/// <summary>
/// A read-only view of a list. Every read goes to the wrapped list at the moment of the call, so the view follows
/// later changes and, with a function, whichever list the function returns. Writes throw.
/// </summary>
public class ReadOnlyListWrapper<T> : ReadOnlyListWrapperBase<T>, IReadOnlyList<T>, IList<T>
{
    public ReadOnlyListWrapper(IList<T>? wrappedList) : base(wrappedList)
    {
    }

    public ReadOnlyListWrapper(Func<IList<T>?>? getWrappedList) : base(getWrappedList)
    {
    }

    public int Count => List.Count;

    public bool IsReadOnly => true;

    /// <exception cref="NotImplementedException">On a write.</exception>
    public T this[int index]
    {
        get => List[index];
        set => throw new NotImplementedException("Cannot set item in readonly list");
    }

    public IEnumerator<T> GetEnumerator() => List.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public int IndexOf(T item) => List.IndexOf(item);

    public bool Contains(T item) => List.Contains(item);

    public void CopyTo(T[] array, int arrayIndex) => List.CopyTo(array, arrayIndex);

    /// <exception cref="NotImplementedException">Always.</exception>
    public void Insert(int index, T item) => throw new NotImplementedException("Cannot insert item in readonly list");

    /// <exception cref="NotImplementedException">Always.</exception>
    public void RemoveAt(int index) => throw new NotImplementedException("Cannot remove item in readonly list");

    /// <exception cref="NotImplementedException">Always.</exception>
    public void Add(T item) => throw new NotImplementedException("Cannot add item in readonly list");

    /// <exception cref="NotImplementedException">Always.</exception>
    public void Clear() => throw new NotImplementedException("Cannot clear items in readonly list");

    /// <exception cref="NotImplementedException">Always.</exception>
    public bool Remove(T item) => throw new NotImplementedException("Cannot remove item in readonly list");

    // A view needs a list or a function that gives one.
    private IList<T> List => _pWrappedList ?? throw new InvalidOperationException("The read-only view has no list to show.");
}
