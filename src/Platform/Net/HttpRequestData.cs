namespace Platform.Net;

/// <summary>
/// An HTTP request as a value, not yet sent: method, URL, headers and body. The form-post factory encodes its
/// fields as UTF-8 and percent-escapes them, in the order given. Whoever sends it owns it.
/// </summary>
public sealed class HttpRequestData
{
    public const string FormContentType = FormEncoding.ContentType;

    private readonly List<KeyValuePair<string, string>> _formFields = new();

    public HttpRequestData(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }

    public string Url { get; }

    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The form fields in order; empty for a request without a form.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> FormFields => _formFields;

    public byte[] Body { get; private set; } = Array.Empty<byte>();

    public string? ContentType { get; private set; }

    public static HttpRequestData PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var request = new HttpRequestData("POST", url);
        foreach (KeyValuePair<string, string> field in fields)
        {
            request._formFields.Add(field);
        }

        request.SetBody(FormEncoding.Encode(request._formFields), FormContentType);
        return request;
    }

    public void SetBody(byte[] body, string? contentType)
    {
        Body = body;
        ContentType = contentType;
    }
}
