using System.Text;

namespace QuelmEngine;

/// <summary>
/// Builds a URL part by part in the order scheme, authority, path, query; the authority may be left out, and paths
/// and queries repeat. An append out of that order throws and changes nothing.
/// </summary>
public sealed class UrlBuilder
{
    public const string LOG_TAG = "[UrlBuilder] ";

    public enum EPart
    {
        NULL = 0,
        SCHEME = 1,
        AUTH = 2,
        PATH = 3,
        QUERY = 4,
    }

    private readonly StringBuilder _sb = new();
    private EPart _lastPart = EPart.NULL;

    public UrlBuilder()
    {
    }

    public UrlBuilder(string url) => SetUrl(url);

    /// <summary>Starts over from the given text, at the part it ends with.</summary>
    public void SetUrl(string url)
    {
        Reset();
        EPart lastPart = GetLastPart(url);
        _sb.Append(url);
        _lastPart = lastPart;
    }

    public void Reset()
    {
        _sb.Clear();
        _lastPart = EPart.NULL;
    }

    /// <summary>
    /// A query when the text holds "?"; else by its last "/": none means a scheme when it holds ":", otherwise
    /// nothing; one right after "/" means the text ends in an authority, any other a path.
    /// </summary>
    public static EPart GetLastPart(string url)
    {
        if (url.Contains('?'))
        {
            return EPart.QUERY;
        }

        int slash = url.LastIndexOf('/');
        if (slash < 0)
        {
            return url.Contains(':') ? EPart.SCHEME : EPart.NULL;
        }

        if (slash <= 1)
        {
            throw new ArgumentException("Invalid slash placement: " + slash);
        }

        return url[slash - 1] == '/' ? EPart.AUTH : EPart.PATH;
    }

    public UrlBuilder AppendScheme(string scheme)
    {
        Expect(_lastPart == EPart.NULL);
        _sb.Append(scheme).Append(':');
        _lastPart = EPart.SCHEME;
        return this;
    }

    /// <summary>The user is left out when empty, the port when below 0.</summary>
    public UrlBuilder AppendAuthority(string host, string? user = null, int port = -1)
    {
        Expect(_lastPart == EPart.SCHEME);
        _sb.Append("//");
        if (!string.IsNullOrEmpty(user))
        {
            _sb.Append(user).Append('@');
        }

        _sb.Append(host);
        if (port >= 0)
        {
            _sb.Append(':').Append(port);
        }

        _lastPart = EPart.AUTH;
        return this;
    }

    /// <summary>Adds the separating "/" unless the path starts with one; an empty path adds "/" alone.</summary>
    public UrlBuilder AppendPath(string path)
    {
        Expect(_lastPart is EPart.SCHEME or EPart.AUTH or EPart.PATH);
        if (!path.StartsWith('/'))
        {
            _sb.Append('/');
        }

        _sb.Append(path);
        _lastPart = EPart.PATH;
        return this;
    }

    public UrlBuilder AppendQuery(string key, string value, bool doUrlEncode = true)
    {
        Expect(_lastPart is EPart.PATH or EPart.QUERY);
        _sb.Append(_lastPart == EPart.PATH ? '?' : '&');
        _sb.Append(doUrlEncode ? UrlEncode(key) : key).Append('=').Append(doUrlEncode ? UrlEncode(value) : value);
        _lastPart = EPart.QUERY;
        return this;
    }

    /// <summary>
    /// Percent-escapes the UTF-8 bytes of every character but the unreserved ones (letters, digits, "-", ".", "_",
    /// "~"), in upper-case hex; a lone surrogate is escaped as the replacement character.
    /// </summary>
    public static string UrlEncode(string? str) => string.IsNullOrEmpty(str) ? string.Empty : Uri.EscapeDataString(str);

    public override string ToString() => _sb.ToString();

    private void Expect(bool isAllowed)
    {
        if (!isAllowed)
        {
            throw new InvalidOperationException("Invalid call. _lastPart = " + _lastPart);
        }
    }
}
