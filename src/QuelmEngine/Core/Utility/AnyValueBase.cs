using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace QuelmEngine;

/// <summary>
/// A variant value tree: nothing, a simple text, an array of values or an object of named values, with a list view
/// over an array's elements and a dictionary view over an object's fields. An operation of a view that the kind
/// has no storage for raises <see cref="NotImplementedException"/>; the members whose names clash between the two
/// views are reached through the interfaces.
/// </summary>
public class AnyValueBase<AnyValueT> : IList<AnyValueT>, IDictionary<string, AnyValueT>
    where AnyValueT : AnyValueBase<AnyValueT>, new()
{
    public const string LOG_TAG = "[AnyValue] ";

    private EAnyValueType _type;
    private string? _simpleValue;
    private List<AnyValueT>? _arrayElements;
    private Dictionary<string, AnyValueT>? _objectFields;

    public EAnyValueType _pType => _type;

    /// <summary>Writing it does not change the kind.</summary>
    public string? _pSimpleValue
    {
        get => _simpleValue;
        set => _simpleValue = value;
    }

    public static AnyValueT NewSimple(string? simpleValue)
    {
        var value = new AnyValueT();
        AnyValueBase<AnyValueT> setUp = value;
        setUp._type = EAnyValueType.SIMPLE;
        setUp._simpleValue = simpleValue;
        return value;
    }

    public static AnyValueT NewArray()
    {
        var value = new AnyValueT();
        AnyValueBase<AnyValueT> setUp = value;
        setUp._type = EAnyValueType.ARRAY;
        setUp._arrayElements = new List<AnyValueT>();
        return value;
    }

    public static AnyValueT NewObject()
    {
        var value = new AnyValueT();
        AnyValueBase<AnyValueT> setUp = value;
        setUp._type = EAnyValueType.OBJECT;
        setUp._objectFields = new Dictionary<string, AnyValueT>(StringComparer.Ordinal);
        return value;
    }

    // Typed access: false with the out value cleared on failure.

    public bool TryGetSimpleValue(out string? value)
    {
        value = _type == EAnyValueType.SIMPLE ? _simpleValue : null;
        return _type == EAnyValueType.SIMPLE;
    }

    public bool TryGetObjectField(string fieldKey, [MaybeNullWhen(false)] out AnyValueT fieldValueOut)
    {
        fieldValueOut = null;
        return _objectFields is not null && _objectFields.TryGetValue(fieldKey, out fieldValueOut);
    }

    public bool TryGetArrayLength(out int length)
    {
        length = _arrayElements?.Count ?? 0;
        return _arrayElements is not null;
    }

    public bool TryGetArrayElement(int index, [MaybeNullWhen(false)] out AnyValueT arrayElemOut)
    {
        if (_arrayElements is not null && index >= 0 && index < _arrayElements.Count)
        {
            arrayElemOut = _arrayElements[index];
            return true;
        }

        arrayElemOut = null;
        return false;
    }

    // Shared by both views.

    /// <summary>The fields of an object, the elements of an array.</summary>
    /// <exception cref="NotImplementedException">A value of kind NULL or SIMPLE.</exception>
    public int Count => _objectFields?.Count ?? _arrayElements?.Count ?? throw Unsupported();

    public bool IsReadOnly => false;

    /// <exception cref="NotImplementedException">A value of kind NULL or SIMPLE.</exception>
    public void Clear()
    {
        if (_objectFields is not null)
        {
            _objectFields.Clear();
        }
        else if (_arrayElements is not null)
        {
            _arrayElements.Clear();
        }
        else
        {
            throw Unsupported();
        }
    }

    /// <summary>The pairs of an object, the elements of an array.</summary>
    IEnumerator IEnumerable.GetEnumerator() =>
        _objectFields?.GetEnumerator() ?? (IEnumerator?)_arrayElements?.GetEnumerator() ?? throw Unsupported();

    // The list view, over an array's elements.

    public AnyValueT this[int index]
    {
        get => Elements[index];
        set => Elements[index] = value;
    }

    public int IndexOf(AnyValueT item) => Elements.IndexOf(item);

    public void Insert(int index, AnyValueT item) => Elements.Insert(index, item);

    public void RemoveAt(int index) => Elements.RemoveAt(index);

    void ICollection<AnyValueT>.Add(AnyValueT item) => Elements.Add(item);

    bool ICollection<AnyValueT>.Contains(AnyValueT item) => Elements.Contains(item);

    void ICollection<AnyValueT>.CopyTo(AnyValueT[] array, int arrayIndex) => Elements.CopyTo(array, arrayIndex);

    bool ICollection<AnyValueT>.Remove(AnyValueT item) => Elements.Remove(item);

    IEnumerator<AnyValueT> IEnumerable<AnyValueT>.GetEnumerator() => Elements.GetEnumerator();

    // The dictionary view, over an object's fields.

    public AnyValueT this[string key]
    {
        get => Fields[key];
        set => Fields[key] = value;
    }

    public ICollection<string> Keys => Fields.Keys;

    public ICollection<AnyValueT> Values => Fields.Values;

    public bool ContainsKey(string key) => Fields.ContainsKey(key);

    void IDictionary<string, AnyValueT>.Add(string key, AnyValueT value) => Fields.Add(key, value);

    bool IDictionary<string, AnyValueT>.Remove(string key) => Fields.Remove(key);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out AnyValueT value) => Fields.TryGetValue(key, out value);

    void ICollection<KeyValuePair<string, AnyValueT>>.Add(KeyValuePair<string, AnyValueT> item) => FieldPairs.Add(item);

    bool ICollection<KeyValuePair<string, AnyValueT>>.Contains(KeyValuePair<string, AnyValueT> item) => FieldPairs.Contains(item);

    void ICollection<KeyValuePair<string, AnyValueT>>.CopyTo(KeyValuePair<string, AnyValueT>[] array, int arrayIndex) =>
        FieldPairs.CopyTo(array, arrayIndex);

    bool ICollection<KeyValuePair<string, AnyValueT>>.Remove(KeyValuePair<string, AnyValueT> item) => FieldPairs.Remove(item);

    IEnumerator<KeyValuePair<string, AnyValueT>> IEnumerable<KeyValuePair<string, AnyValueT>>.GetEnumerator() => Fields.GetEnumerator();

    private List<AnyValueT> Elements => _arrayElements ?? throw Unsupported();

    private Dictionary<string, AnyValueT> Fields => _objectFields ?? throw Unsupported();

    private ICollection<KeyValuePair<string, AnyValueT>> FieldPairs => Fields;

    private NotImplementedException Unsupported() => new("A value of kind " + _type + " has no storage for this operation.");
}
