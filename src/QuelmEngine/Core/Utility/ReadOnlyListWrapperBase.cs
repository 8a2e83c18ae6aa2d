namespace QuelmEngine;

/// <summary>Holds the list a read-only view shows: given directly, or produced anew by a function at every access.</summary>
public class ReadOnlyListWrapperBase<T>
{
    protected IList<T>? _wrappedList;
    protected Func<IList<T>?>? _getWrappedList;

    public ReadOnlyListWrapperBase(IList<T>? wrappedList)
    {
        _wrappedList = wrappedList;
    }

    public ReadOnlyListWrapperBase(Func<IList<T>?>? getWrappedList)
    {
        _getWrappedList = getWrappedList;
    }

    public ReadOnlyListWrapperBase()
    {
    }

    public IList<T>? _pWrappedList => _wrappedList ?? _getWrappedList?.Invoke();
}
