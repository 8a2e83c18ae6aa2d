using Platform.Resources;

namespace QuelmEngine;

/// <summary>A data asset that holds one value.</summary>
public class SerializableWrapper<T> : DataAsset
{
    public T _data = default!;

    public T _pData => _data;
}
