using System.Text;
using System.Text.Json;
using Platform.Json;

namespace QuelmEngine;

/// <summary>
/// The text of a cached copy's header-info file: a JSON object of text members, one per line, in the table's order.
/// Quotes, backslashes and control characters are escaped as JSON requires and nothing else is, so a table without
/// them is written exactly in the plain layout. Reading accepts only an object whose members are all texts.
/// </summary>
internal static class HeaderInfoFile
{
    public static string Write(IEnumerable<KeyValuePair<string, string>> members)
    {
        StringBuilder text = new();
        text.Append('{');
        bool first = true;
        foreach (KeyValuePair<string, string> member in members)
        {
            if (!first)
            {
                text.Append(',');
            }

            first = false;
            text.Append(DownloadRequest.NEW_LINE).Append(DownloadRequest.TAB).Append(DownloadRequest.QUOTE);
            AppendEscaped(text, member.Key);
            text.Append("\":\"");
            AppendEscaped(text, member.Value);
            text.Append(DownloadRequest.QUOTE);
        }

        text.Append(DownloadRequest.NEW_LINE).Append('}');
        return text.ToString();
    }

    /// <summary>The members in file order, repeats included; false, with the reason, for any other text.</summary>
    public static bool TryRead(string text, List<KeyValuePair<string, string>> members, out string? problem)
    {
        members.Clear();
        try
        {
            Utf8JsonReader reader = new(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { MaxDepth = 2 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problem = "not a JSON object";
                return false;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = JsonStrings.Decode(ref reader);
                if (!reader.Read() || reader.TokenType != JsonTokenType.String)
                {
                    problem = "the member \"" + name + "\" is not a text";
                    members.Clear();
                    return false;
                }

                members.Add(new(name, JsonStrings.Decode(ref reader)));
            }

            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                problem = "text after the object";
                members.Clear();
                return false;
            }
        }
        catch (JsonException exception)
        {
            problem = exception.Message;
            members.Clear();
            return false;
        }

        problem = null;
        return true;
    }

    private static void AppendEscaped(StringBuilder text, string value)
    {
        foreach (char c in value)
        {
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                case < ' ':
                    text.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    break;
                default:
                    text.Append(c);
                    break;
            }
        }
    }
}
