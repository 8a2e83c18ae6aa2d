using System.Net;

namespace Platform.Net;

/// <summary>
/// The real transport: one client shared by every world of the process. Redirects are followed, certificates are
/// always validated, and loopback addresses never go through a proxy. Time-outs are the request's own, not the client's.
/// </summary>
public sealed class HttpClientTransport : IHttpTransport
{
    public static readonly HttpClientTransport Shared = new();

    private readonly HttpClient _client;

    private HttpClientTransport()
    {
        SocketsHttpHandler handler = new()
        {
            AllowAutoRedirect = true,
            Proxy = new LoopbackBypassProxy(HttpClient.DefaultProxy),
            UseProxy = true,
        };
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public async Task<HttpTransportResponse> SendAsync(HttpTransportRequest request, CancellationToken cancellation)
    {
        using HttpRequestMessage message = new(HttpMethod.Get, request.Url);
        foreach (KeyValuePair<string, string> header in request.Headers)
        {
            message.Headers.TryAddWithoutValidation(header.Key, header.Value);
        }

        using HttpResponseMessage response = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead, cancellation).ConfigureAwait(false);
        byte[] body = await response.Content.ReadAsByteArrayAsync(cancellation).ConfigureAwait(false);
        List<KeyValuePair<string, string>> headers = new();
        foreach (KeyValuePair<string, IEnumerable<string>> header in response.Headers)
        {
            headers.Add(new(header.Key, string.Join(", ", header.Value)));
        }

        foreach (KeyValuePair<string, IEnumerable<string>> header in response.Content.Headers)
        {
            headers.Add(new(header.Key, string.Join(", ", header.Value)));
        }

        return new HttpTransportResponse((int)response.StatusCode, response.ReasonPhrase ?? "", headers, body);
    }

    private sealed class LoopbackBypassProxy(IWebProxy inner) : IWebProxy
    {
        public ICredentials? Credentials
        {
            get => inner.Credentials;
            set => inner.Credentials = value;
        }

        public Uri? GetProxy(Uri destination) => IsBypassed(destination) ? null : inner.GetProxy(destination);

        public bool IsBypassed(Uri host) => host.IsLoopback || inner.IsBypassed(host);
    }
}
