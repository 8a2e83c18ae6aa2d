/*
 * Builds the body in a single pass over the fields, keeping repeated names; no fields give an
 * empty array.
 */
using System.Text;

namespace Platform.Net;

/// <summary>Form fields as an x-www-form-urlencoded UTF-8 body: in order, names and values percent-escaped.</summary>
internal static class FormEncoding
{
    public const string ContentType = "application/x-www-form-urlencoded";

    public static byte[] Encode(IEnumerable<KeyValuePair<string, string>> fields)
    {
        StringBuilder body = new();
        foreach (KeyValuePair<string, string> field in fields)
        {
            // Each field adds at least "=", so only the first one finds the body empty.
            if (body.Length > 0)
            {
                body.Append('&');
            }

            // Null counts as empty; name "a&b" with value "c d" gives "a%26b=c%20d", the space not
            // as "+".
            body.Append(Uri.EscapeDataString(field.Key ?? "")).Append('=').Append(Uri.EscapeDataString(field.Value ?? ""));
        }

        return Encoding.UTF8.GetBytes(body.ToString());
    }
}
