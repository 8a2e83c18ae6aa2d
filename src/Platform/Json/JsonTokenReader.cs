using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Platform.Json;

/// <summary>
/// Reads a JSON text one token at a time over the standard UTF-8 reader, for callers that build their own trees.
/// Numbers come as Int when they fit 32 bits, Long when they fit 64, else Double, as do fractions and exponents.
/// A text that stops before its closing brackets simply ends after its last whole token; malformed text, a second
/// top-level value, or nesting past the depth limit throws the standard reader's <see cref="JsonException"/>.
/// </summary>
public sealed class JsonTokenReader
{
    private readonly byte[] _utf8;
    private JsonReaderState _state;
    private int _consumed;
    private string? _text;
    private long _integer;
    private double _double;

    public JsonTokenReader(string text, int maxDepth = JsonDocReader.DefaultMaxDepth)
    {
        ArgumentNullException.ThrowIfNull(text);

        // A trailing space lets a number that ends the text, inside an unclosed bracket, read as whole.
        _utf8 = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        _utf8[Encoding.UTF8.GetBytes(text, _utf8)] = (byte)' ';
        _state = new JsonReaderState(new JsonReaderOptions { MaxDepth = maxDepth });
    }

    public JsonTokenKind Kind { get; private set; }

    /// <summary>Set once the text has no further token.</summary>
    public bool EndOfText { get; private set; }

    /// <summary>Steps to the next token; false, with the kind back at <see cref="JsonTokenKind.None"/>, at the end of the text.</summary>
    public bool Read()
    {
        if (EndOfText)
        {
            return false;
        }

        ReadOnlySpan<byte> rest = _utf8.AsSpan(_consumed);
        if (rest.TrimStart(" \t\r\n"u8).IsEmpty)
        {
            return Finish();
        }

        var reader = new Utf8JsonReader(rest, isFinalBlock: true, _state);
        if (!reader.Read())
        {
            return Finish();
        }

        Kind = Classify(ref reader);
        _consumed += (int)reader.BytesConsumed;
        _state = reader.CurrentState;
        return true;
    }

    /// <summary>The name of a property or the text of a string.</summary>
    public string GetString() => Kind is JsonTokenKind.String or JsonTokenKind.PropertyName ? _text! : throw WrongKind(JsonTokenKind.String);

    public int GetInt() => Kind == JsonTokenKind.Int ? (int)_integer : throw WrongKind(JsonTokenKind.Int);

    public long GetLong() => Kind == JsonTokenKind.Long ? _integer : throw WrongKind(JsonTokenKind.Long);

    public double GetDouble() => Kind == JsonTokenKind.Double ? _double : throw WrongKind(JsonTokenKind.Double);

    public bool GetBoolean() => Kind == JsonTokenKind.Boolean ? _integer != 0 : throw WrongKind(JsonTokenKind.Boolean);

    /// <summary>A value token as a new node of its own kind; none for any other token.</summary>
    public JsonDocNode? ValueNode() => Kind switch
    {
        JsonTokenKind.String => new JsonDocNode(_text!),
        JsonTokenKind.Int => new JsonDocNode((int)_integer),
        JsonTokenKind.Long => new JsonDocNode(_integer),
        JsonTokenKind.Double => new JsonDocNode(_double),
        JsonTokenKind.Boolean => new JsonDocNode(_integer != 0),
        _ => null,
    };

    /// <summary>The value of a value or property-name token as invariant text, for log lines; empty for the rest.</summary>
    public string ValueText() => Kind switch
    {
        JsonTokenKind.String or JsonTokenKind.PropertyName => _text!,
        JsonTokenKind.Int or JsonTokenKind.Long => _integer.ToString(CultureInfo.InvariantCulture),
        JsonTokenKind.Double => _double.ToString("R", CultureInfo.InvariantCulture),
        JsonTokenKind.Boolean => _integer != 0 ? "True" : "False",
        _ => string.Empty,
    };

    private bool Finish()
    {
        EndOfText = true;
        Kind = JsonTokenKind.None;
        return false;
    }

    private JsonTokenKind Classify(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                return JsonTokenKind.ObjectStart;
            case JsonTokenType.EndObject:
                return JsonTokenKind.ObjectEnd;
            case JsonTokenType.StartArray:
                return JsonTokenKind.ArrayStart;
            case JsonTokenType.EndArray:
                return JsonTokenKind.ArrayEnd;
            case JsonTokenType.PropertyName:
                _text = JsonStrings.Decode(ref reader);
                return JsonTokenKind.PropertyName;
            case JsonTokenType.String:
                _text = JsonStrings.Decode(ref reader);
                return JsonTokenKind.String;
            case JsonTokenType.True:
            case JsonTokenType.False:
                _integer = reader.TokenType == JsonTokenType.True ? 1 : 0;
                return JsonTokenKind.Boolean;
            case JsonTokenType.Number:
                JsonDocKind kind = JsonDocReader.ReadNumber(ref reader, out _integer, out _double);
                return kind switch
                {
                    JsonDocKind.Int => JsonTokenKind.Int,
                    JsonDocKind.Long => JsonTokenKind.Long,
                    _ => JsonTokenKind.Double,
                };
            case JsonTokenType.Null:
                return JsonTokenKind.Null;
            default:
                return JsonTokenKind.None;
        }
    }

    private InvalidOperationException WrongKind(JsonTokenKind wanted) => new($"A {Kind} token is not {wanted}.");
}
