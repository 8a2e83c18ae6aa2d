/*
 * Turns JSON tokens, or a whole JsonDocNode tree, into UTF-8 bytes held in memory and hands them
 * back as a string. The token methods forward to one Utf8JsonWriter that only appends, so calls
 * must come in document order. WriteNode walks a tree recursively through those same methods, so a
 * tree can also be placed among tokens written by hand. GetText reads the shared buffer, and
 * JsonDocNode.ToJson is the short path through all of this.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Platform.Json;

/// <summary>
/// Writes JSON tokens into a growable buffer. With validation on, a token that breaks the structure throws
/// <see cref="InvalidOperationException"/> before anything is written; with it off, the caller keeps the structure.
/// A name of none writes the value alone (inside an array or at the top).
/// </summary>
public sealed class JsonDocWriter
{
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private readonly Utf8JsonWriter _writer;

    /// <summary>
    /// The flag is inverted on its way to SkipValidation. JsonDocNode.ToJson can pass false because
    /// WriteNode pairs each start with its end.
    /// </summary>
    public JsonDocWriter(bool indented = false, bool validate = true)
    {
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = indented, SkipValidation = !validate });
    }

    /// <summary>
    /// The value that follows must be written with a null name, or a second name would be put where
    /// the value belongs.
    /// </summary>
    public void WritePropertyName(string name) => _writer.WritePropertyName(name);

    public void WriteStartObject(string? name = null)
    {
        if (name is null)
        {
            _writer.WriteStartObject();
        }
        else
        {
            _writer.WriteStartObject(name);
        }
    }

    public void WriteEndObject() => _writer.WriteEndObject();

    public void WriteStartArray(string? name = null)
    {
        if (name is null)
        {
            _writer.WriteStartArray();
        }
        else
        {
            _writer.WriteStartArray(name);
        }
    }

    public void WriteEndArray() => _writer.WriteEndArray();

    public void WriteNull(string? name)
    {
        if (name is null)
        {
            _writer.WriteNullValue();
        }
        else
        {
            _writer.WriteNull(name);
        }
    }

    public void WriteBoolean(string? name, bool value)
    {
        if (name is null)
        {
            _writer.WriteBooleanValue(value);
        }
        else
        {
            _writer.WriteBoolean(name, value);
        }
    }

    public void WriteString(string? name, string value)
    {
        if (name is null)
        {
            _writer.WriteStringValue(value);
        }
        else
        {
            _writer.WriteString(name, value);
        }
    }

    public void WriteNumber(string? name, int value)
    {
        if (name is null)
        {
            _writer.WriteNumberValue(value);
        }
        else
        {
            _writer.WriteNumber(name, value);
        }
    }

    public void WriteNumber(string? name, long value)
    {
        if (name is null)
        {
            _writer.WriteNumberValue(value);
        }
        else
        {
            _writer.WriteNumber(name, value);
        }
    }

    /// <summary>
    /// No JsonDocKind matches ulong, so a value above long.MaxValue comes back from JsonDocReader
    /// as a Double.
    /// </summary>
    public void WriteNumber(string? name, ulong value)
    {
        if (name is null)
        {
            _writer.WriteNumberValue(value);
        }
        else
        {
            _writer.WriteNumber(name, value);
        }
    }

    public void WriteNumber(string? name, decimal value)
    {
        if (name is null)
        {
            _writer.WriteNumberValue(value);
        }
        else
        {
            _writer.WriteNumber(name, value);
        }
    }

    /// <exception cref="ArgumentException">NaN or an infinity, which JSON cannot hold.</exception>
    public void WriteNumber(string? name, double value)
    {
        // Runs before the name is looked at and whatever the validation setting, so a refused
        // value leaves no half-written member.
        if (!double.IsFinite(value))
        {
            throw new ArgumentException($"{value} cannot be written as JSON.", nameof(value));
        }

        if (name is null)
        {
            _writer.WriteNumberValue(value);
        }
        else
        {
            _writer.WriteNumber(name, value);
        }
    }

    /// <summary>A whole node as it stands; an absent or empty node and a non-finite double write as null.</summary>
    public void WriteNode(JsonDocNode? node, string? name = null)
    {
        // A null node gives a null kind, which matches no case and reaches the default. Recursion
        // follows the nesting, so a tree must not contain itself; a node under two parents is
        // written out twice.
        switch (node?.Kind)
        {
            case JsonDocKind.Object:
                WriteStartObject(name);
                foreach (KeyValuePair<string, JsonDocNode?> member in node.Members)
                {
                    // A member whose node is null still keeps its place, as "name":null.
                    WriteNode(member.Value, member.Key);
                }

                WriteEndObject();
                break;
            case JsonDocKind.Array:
                WriteStartArray(name);
                foreach (JsonDocNode? element in node.Elements)
                {
                    WriteNode(element);
                }

                WriteEndArray();
                break;
            case JsonDocKind.String:
                WriteString(name, node.GetString());
                break;
            case JsonDocKind.Int:
                WriteNumber(name, node.GetInt());
                break;
            case JsonDocKind.Long:
                WriteNumber(name, node.GetLong());
                break;
            // The guard sends NaN and infinities to the default case; without it WriteNumber would
            // throw. A finite 1.0 is written as 1, which JsonDocReader reads back as Int.
            case JsonDocKind.Double when double.IsFinite(node.GetDouble()):
                WriteNumber(name, node.GetDouble());
                break;
            case JsonDocKind.Boolean:
                WriteBoolean(name, node.GetBoolean());
                break;
            default:
                WriteNull(name);
                break;
        }
    }

    /// <summary>Everything written so far, flushed, as text.</summary>
    public string GetText()
    {
        // The writer holds recent bytes back until flushed, so WrittenSpan would miss them.
        // Nothing is cleared: writing may go on, and a later call returns the longer text.
        _writer.Flush();
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }
}
