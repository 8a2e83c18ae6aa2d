using System.Globalization;
using System.Text;

/// <summary>
/// A path such as a.b[2].c: member steps and index steps, with a canonical text kept in step. A numeric name
/// after a dot is an index, so a.2 reads as a[2]. Paths come from code only; they can reach private state.
/// </summary>
public class DataPath : IDataPathReadOnly
{
    private readonly List<string> _elements = new();
    private readonly List<int?> _indices = new();
    private readonly StringBuilder _fullPath = new();

    public DataPath()
    {
    }

    public DataPath(string pathStr) => ParsePathStr(pathStr);

    public DataPath(DataPath other) => Copy(other);

    public bool _pIsEmpty => _elements.Count == 0;

    public string _pFullPath => _fullPath.ToString();

    public IReadOnlyList<string> _pElements => _elements;

    public IReadOnlyList<int?> _pIndices => _indices;

    public void Reset()
    {
        _elements.Clear();
        _indices.Clear();
        _fullPath.Clear();
    }

    /// <summary>Blanks are dropped; an empty text is one empty member step, not an empty path.</summary>
    public void ParsePathStr(string pathStr)
    {
        Reset();
        foreach (string raw in pathStr.Replace(" ", string.Empty).Split('.', '['))
        {
            Add(raw.EndsWith(']') ? raw[..^1] : raw);
        }
    }

    public void Copy(DataPath other)
    {
        Reset();
        _elements.AddRange(other._elements);
        _indices.AddRange(other._indices);
        _fullPath.Append(other._fullPath);
    }

    /// <summary>A whole number (signed 32-bit, invariant) becomes an index step, anything else a member step.</summary>
    public void Add(string element)
    {
        if (int.TryParse(element, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
        {
            Add(index.ToString(CultureInfo.InvariantCulture), index);
        }
        else
        {
            Add(element, null);
        }
    }

    public void Add(int index) => Add(index.ToString(CultureInfo.InvariantCulture), index);

    public void Add(string element, int? index)
    {
        _elements.Add(element);
        _indices.Add(index);
        if (index is { } i)
        {
            _fullPath.Append('[').Append(i.ToString(CultureInfo.InvariantCulture)).Append(']');
        }
        else if (_fullPath.Length == 0)
        {
            _fullPath.Append(element);
        }
        else
        {
            _fullPath.Append('.').Append(element);
        }
    }

    public void RemoveLast()
    {
        if (_elements.Count > 0)
        {
            _elements.RemoveAt(_elements.Count - 1);
            _indices.RemoveAt(_indices.Count - 1);
        }

        string text = _fullPath.ToString();
        int cut = text.EndsWith(']') ? text.LastIndexOf('[') : text.LastIndexOf('.');
        _fullPath.Length = Math.Max(cut, 0);
    }

    /// <summary>The steps from <paramref name="start"/> on, <paramref name="count"/> of them or, when negative, all.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative start.</exception>
    public DataPath Subpath(int start, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        var path = new DataPath();
        int end = count < 0 ? _elements.Count : Math.Min(_elements.Count, start + count);
        for (int i = start; i < end; i++)
        {
            path.Add(_elements[i], _indices[i]);
        }

        return path;
    }

    public static DataPath operator +(DataPath path, string element)
    {
        var copy = new DataPath(path);
        copy.Add(element);
        return copy;
    }

    public static DataPath operator +(DataPath path, int index)
    {
        var copy = new DataPath(path);
        copy.Add(index);
        return copy;
    }

    public static DataPath operator --(DataPath path)
    {
        var copy = new DataPath(path);
        copy.RemoveLast();
        return copy;
    }

    public override string ToString() => _pFullPath;
}
