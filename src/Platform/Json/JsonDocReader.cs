using System.Text;
using System.Text.Json;

namespace Platform.Json;

/// <summary>
/// Reads JSON text into document nodes, eagerly, with the standard token reader underneath. Integer literals become
/// Int when they fit 32 bits, Long when they fit 64, else Double, as do fractions and exponents. A JSON null reads
/// as none. Malformed text, or nesting past the depth limit, throws <see cref="JsonException"/>.
/// </summary>
public static class JsonDocReader
{
    public const int DefaultMaxDepth = 64;

    public static JsonDocNode? Parse(string text, int maxDepth = DefaultMaxDepth) => Parse(Encoding.UTF8.GetBytes(text), maxDepth);

    /// <summary>The same from UTF-8 bytes, which the caller has already checked are valid UTF-8.</summary>
    internal static JsonDocNode? Parse(ReadOnlySpan<byte> utf8, int maxDepth = DefaultMaxDepth)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = maxDepth });
        if (!reader.Read())
        {
            throw new JsonException("The text holds no JSON value.");
        }

        JsonDocNode? root = ReadValue(ref reader);
        if (reader.Read())
        {
            throw new JsonException($"Unexpected text after the JSON value at byte {reader.TokenStartIndex}.");
        }

        return root;
    }

    private static JsonDocNode? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                JsonDocNode obj = JsonDocNode.NewObject();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    string name = JsonStrings.Decode(ref reader);
                    reader.Read();
                    obj.Set(name, ReadValue(ref reader));
                }

                return obj;
            case JsonTokenType.StartArray:
                JsonDocNode array = JsonDocNode.NewArray();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    array.Add(ReadValue(ref reader));
                }

                return array;
            case JsonTokenType.String:
                return new JsonDocNode(JsonStrings.Decode(ref reader));
            case JsonTokenType.Number:
                return ReadNumber(ref reader);
            case JsonTokenType.True:
                return new JsonDocNode(true);
            case JsonTokenType.False:
                return new JsonDocNode(false);
            case JsonTokenType.Null:
                return null;
            default:
                throw new JsonException($"Unexpected {reader.TokenType} at byte {reader.TokenStartIndex}.");
        }
    }

    private static JsonDocNode ReadNumber(ref Utf8JsonReader reader) => ReadNumber(ref reader, out long integer, out double d) switch
    {
        JsonDocKind.Int => new JsonDocNode((int)integer),
        JsonDocKind.Long => new JsonDocNode(integer),
        _ => new JsonDocNode(d),
    };

    /// <summary>Int when the literal is an integer that fits 32 bits, Long when it fits 64, else Double.</summary>
    internal static JsonDocKind ReadNumber(ref Utf8JsonReader reader, out long integer, out double d)
    {
        integer = 0;
        d = 0;
        ReadOnlySpan<byte> literal = reader.ValueSpan;
        bool isInteger = literal.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0;
        if (isInteger && reader.TryGetInt32(out int i))
        {
            integer = i;
            return JsonDocKind.Int;
        }

        if (isInteger && reader.TryGetInt64(out integer))
        {
            return JsonDocKind.Long;
        }

        if (!reader.TryGetDouble(out d))
        {
            throw new JsonException($"The number at byte {reader.TokenStartIndex} is out of range.");
        }

        return JsonDocKind.Double;
    }
}
