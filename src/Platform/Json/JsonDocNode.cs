using System.Globalization;

namespace Platform.Json;

/// <summary>
/// One node of a JSON document tree. An empty node turns into an object when a member is set by name and into an
/// array when an element is appended; any other change of kind is refused with an exception, since it is a
/// programming error. Object members keep their insertion order and a name set again replaces the member in place.
/// A node may sit under several parents: nothing here copies. Lookups on a node of another kind find nothing and
/// leave it unchanged.
/// </summary>
public sealed class JsonDocNode
{
    private List<KeyValuePair<string, JsonDocNode?>>? _members;
    private Dictionary<string, int>? _memberIndex;
    private List<JsonDocNode?>? _elements;
    private readonly string? _text;
    private readonly long _integer;
    private readonly double _double;

    public JsonDocNode()
    {
    }

    public JsonDocNode(string text)
    {
        Kind = JsonDocKind.String;
        _text = text ?? throw new ArgumentNullException(nameof(text));
    }

    public JsonDocNode(bool value)
    {
        Kind = JsonDocKind.Boolean;
        _integer = value ? 1 : 0;
    }

    public JsonDocNode(int value)
    {
        Kind = JsonDocKind.Int;
        _integer = value;
    }

    public JsonDocNode(long value)
    {
        Kind = JsonDocKind.Long;
        _integer = value;
    }

    public JsonDocNode(double value)
    {
        Kind = JsonDocKind.Double;
        _double = value;
    }

    public JsonDocKind Kind { get; private set; }

    public bool IsObject => Kind == JsonDocKind.Object;

    public bool IsArray => Kind == JsonDocKind.Array;

    public static JsonDocNode NewObject() => new() { Kind = JsonDocKind.Object, _members = new(), _memberIndex = new(StringComparer.Ordinal) };

    public static JsonDocNode NewArray() => new() { Kind = JsonDocKind.Array, _elements = new() };

    /// <summary>A node of the value's own kind: text, bool, int, long or double. Any other type is refused.</summary>
    public static bool TryFromValue(object? value, out JsonDocNode? node)
    {
        node = value switch
        {
            string s => new JsonDocNode(s),
            bool b => new JsonDocNode(b),
            int i => new JsonDocNode(i),
            long l => new JsonDocNode(l),
            double d => new JsonDocNode(d),
            _ => null,
        };
        return node is not null;
    }

    // Values.

    public string GetString() => Kind == JsonDocKind.String ? _text! : throw WrongKind(JsonDocKind.String);

    public bool GetBoolean() => Kind == JsonDocKind.Boolean ? _integer != 0 : throw WrongKind(JsonDocKind.Boolean);

    public int GetInt() => Kind == JsonDocKind.Int ? (int)_integer : throw WrongKind(JsonDocKind.Int);

    public long GetLong() => Kind == JsonDocKind.Long ? _integer : throw WrongKind(JsonDocKind.Long);

    public double GetDouble() => Kind == JsonDocKind.Double ? _double : throw WrongKind(JsonDocKind.Double);

    // Objects.

    /// <summary>Member count of an object, element count of an array, else 0.</summary>
    public int Count => _members?.Count ?? _elements?.Count ?? 0;

    public IReadOnlyList<KeyValuePair<string, JsonDocNode?>> Members => _members ?? (IReadOnlyList<KeyValuePair<string, JsonDocNode?>>)Array.Empty<KeyValuePair<string, JsonDocNode?>>();

    public bool Has(string name) => _memberIndex is not null && _memberIndex.ContainsKey(name);

    /// <summary>The member's node; none when absent, when it holds none, or on a node that is not an object.</summary>
    public JsonDocNode? Get(string name) => _memberIndex is not null && _memberIndex.TryGetValue(name, out int index) ? _members![index].Value : null;

    public void Set(string name, JsonDocNode? node)
    {
        ArgumentNullException.ThrowIfNull(name);
        BecomeObject();
        if (_memberIndex!.TryGetValue(name, out int index))
        {
            _members![index] = new KeyValuePair<string, JsonDocNode?>(name, node);
            return;
        }

        _memberIndex[name] = _members!.Count;
        _members.Add(new KeyValuePair<string, JsonDocNode?>(name, node));
    }

    public bool Remove(string name)
    {
        if (_memberIndex is null || !_memberIndex.TryGetValue(name, out int index))
        {
            return false;
        }

        RemoveAt(index);
        return true;
    }

    // Arrays (positions also reach an object's members).

    /// <summary>An array's element or an object member's node at a position.</summary>
    public JsonDocNode? this[int index] => _elements is not null ? _elements[index] : _members is not null ? _members[index].Value : throw new IndexOutOfRangeException($"A {Kind} node has no positions.");

    public IReadOnlyList<JsonDocNode?> Elements => _elements ?? (IReadOnlyList<JsonDocNode?>)Array.Empty<JsonDocNode?>();

    public void Add(JsonDocNode? element)
    {
        if (Kind == JsonDocKind.Empty)
        {
            Kind = JsonDocKind.Array;
            _elements = new List<JsonDocNode?>();
        }
        else if (Kind != JsonDocKind.Array)
        {
            throw WrongKind(JsonDocKind.Array);
        }

        _elements!.Add(element);
    }

    public void RemoveAt(int index)
    {
        if (_elements is not null)
        {
            _elements.RemoveAt(index);
            return;
        }

        if (_members is null)
        {
            throw new IndexOutOfRangeException($"A {Kind} node has no positions.");
        }

        _memberIndex!.Remove(_members[index].Key);
        _members.RemoveAt(index);
        for (int i = index; i < _members.Count; i++)
        {
            _memberIndex[_members[i].Key] = i;
        }
    }

    // Text.

    /// <summary>A string's text, "true"/"false", invariant numbers (doubles shortest round-trip), else compact JSON.</summary>
    public string ToDefaultText() => Kind switch
    {
        JsonDocKind.String => _text!,
        JsonDocKind.Boolean => _integer != 0 ? "true" : "false",
        JsonDocKind.Int or JsonDocKind.Long => _integer.ToString(CultureInfo.InvariantCulture),
        JsonDocKind.Double => _double.ToString("R", CultureInfo.InvariantCulture),
        _ => ToJson(),
    };

    /// <summary>Compact JSON; an empty node and a non-finite double write as null.</summary>
    public string ToJson()
    {
        var writer = new JsonDocWriter(indented: false, validate: false);
        writer.WriteNode(this);
        return writer.GetText();
    }

    public override string ToString() => ToDefaultText();

    private void BecomeObject()
    {
        if (Kind == JsonDocKind.Empty)
        {
            Kind = JsonDocKind.Object;
            _members = new List<KeyValuePair<string, JsonDocNode?>>();
            _memberIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        }
        else if (Kind != JsonDocKind.Object)
        {
            throw WrongKind(JsonDocKind.Object);
        }
    }

    private InvalidOperationException WrongKind(JsonDocKind wanted) => new($"A {Kind} node is not {wanted}.");
}
