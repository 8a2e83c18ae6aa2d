using System.Numerics;
using Platform.Json;
using Platform.Maths;

namespace Platform.Scenes;

/// <summary>
/// The plain values a scene package can hold, and the only ones it can write into a component: whole and fractional
/// numbers, true or false, texts, enumeration values by their exact name, vectors as arrays of numbers and colours as
/// "#RRGGBB". Anything else, including a number that does not fit, is refused with a reason.
/// </summary>
internal static class PackedValues
{
    /// <summary>Whether a member of this type can be given a value from a package at all.</summary>
    public static bool IsPlain(Type type) =>
        type == typeof(bool) || type == typeof(string) || type == typeof(int) || type == typeof(long) || type == typeof(float)
        || type == typeof(double) || type.IsEnum || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)
        || type == typeof(ColorF);

    /// <summary>The value for a member of the type, or none with the reason the node does not fit.</summary>
    public static object? Convert(JsonDocNode? node, Type type, out string? problem)
    {
        problem = null;
        if (type == typeof(bool) && node?.Kind == JsonDocKind.Boolean)
        {
            return node.GetBoolean();
        }

        if (type == typeof(string) && node?.Kind == JsonDocKind.String)
        {
            return node.GetString();
        }

        if (type == typeof(int) && node?.Kind == JsonDocKind.Int)
        {
            return node.GetInt();
        }

        if (type == typeof(long) && node?.Kind is JsonDocKind.Int or JsonDocKind.Long)
        {
            return ToLong(node);
        }

        if (type == typeof(float) && TryNumber(node, out double single) && float.IsFinite((float)single))
        {
            return (float)single;
        }

        if (type == typeof(double) && TryNumber(node, out double number))
        {
            return number;
        }

        if (type.IsEnum && node?.Kind == JsonDocKind.String)
        {
            string name = node.GetString();
            if (Array.Exists(Enum.GetNames(type), n => string.Equals(n, name, StringComparison.Ordinal)))
            {
                return Enum.Parse(type, name);
            }

            problem = $"\"{name}\" is not a value of {type.Name}";
            return null;
        }

        int size = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : type == typeof(Vector4) ? 4 : 0;
        if (size > 0 && node is { IsArray: true } && node.Count == size)
        {
            var v = new float[4];
            for (int i = 0; i < size; i++)
            {
                if (!TryNumber(node[i], out double element) || !float.IsFinite((float)element))
                {
                    problem = $"expected {Expected(type)}, found {Describe(node[i])} at [{i}]";
                    return null;
                }

                v[i] = (float)element;
            }

            return size == 2 ? new Vector2(v[0], v[1]) : size == 3 ? new Vector3(v[0], v[1], v[2]) : new Vector4(v[0], v[1], v[2], v[3]);
        }

        if (type == typeof(ColorF) && node?.Kind == JsonDocKind.String && TryColour(node.GetString(), out ColorF colour))
        {
            return colour;
        }

        problem = $"expected {Expected(type)}, found {Describe(node)}";
        return null;
    }

    /// <summary>What a node holds, in words, for problem texts.</summary>
    public static string Describe(JsonDocNode? node) => node?.Kind switch
    {
        null => "null",
        JsonDocKind.String => $"the text \"{node.GetString()}\"",
        JsonDocKind.Boolean => node.GetBoolean() ? "true" : "false",
        JsonDocKind.Int or JsonDocKind.Long or JsonDocKind.Double => "the number " + node.ToDefaultText(),
        JsonDocKind.Array => $"an array of {node.Count}",
        _ => "an object",
    };

    private static string Expected(Type type) =>
        type == typeof(bool) ? "true or false"
        : type == typeof(string) ? "a text"
        : type.IsEnum ? $"a {type.Name} value by name"
        : type == typeof(int) ? "a whole number within 32 bits"
        : type == typeof(long) ? "a whole number within 64 bits"
        : type == typeof(float) || type == typeof(double) ? "a number"
        : type == typeof(ColorF) ? "a colour as \"#RRGGBB\""
        : type == typeof(Vector2) ? "an array of 2 numbers"
        : type == typeof(Vector3) ? "an array of 3 numbers"
        : "an array of 4 numbers";

    private static long ToLong(JsonDocNode node) => node.Kind == JsonDocKind.Int ? node.GetInt() : node.GetLong();

    private static bool TryNumber(JsonDocNode? node, out double value)
    {
        value = node?.Kind switch
        {
            JsonDocKind.Int or JsonDocKind.Long => ToLong(node),
            JsonDocKind.Double => node.GetDouble(),
            _ => double.NaN,
        };
        return double.IsFinite(value);
    }

    private static bool TryColour(string text, out ColorF colour)
    {
        colour = default;
        return text.Length == 7 && text[0] == '#' && ColorF.TryParseHexRgba(text, out colour);
    }
}
