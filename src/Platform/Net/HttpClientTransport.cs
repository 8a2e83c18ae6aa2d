using System.Net;
using System.Net.Http.Headers;

namespace Platform.Net;

/// <summary>
/// The real transport: one client shared by every world of the process. Redirects are followed up to
/// <see cref="MaxRedirects"/>, certificates are always validated, and loopback addresses never go through a proxy.
/// Time-outs are the request's own, not the client's. The body is read as it streams in, so the request's byte counts
/// move with every chunk; it is never sized from its announced length, and stops at the request's limit. Headers are
/// passed on as their text arrived.
/// </summary>
public sealed class HttpClientTransport : IHttpTransport
{
    /// <summary>Made at its first use: making a client loads the whole HTTP stack, which a run without requests never needs.</summary>
    public static HttpClientTransport Shared => SharedHolder.Instance;

    /// <summary>A longer chain is answered by its last redirect, which the request reports as a failure.</summary>
    public const int MaxRedirects = 10;

    private const int ChunkSize = 16 * 1024;

    private readonly HttpClient _client;

    private static class SharedHolder
    {
        public static readonly HttpClientTransport Instance = new();
    }

    private HttpClientTransport()
    {
        SocketsHttpHandler handler = new()
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = MaxRedirects,
            Proxy = new LoopbackBypassProxy(HttpClient.DefaultProxy),
            UseProxy = true,
        };
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public async Task<HttpTransportResponse> SendAsync(HttpTransportRequest request, CancellationToken cancellation)
    {
        using HttpRequestMessage message = new(new HttpMethod(request.Method), request.Url);
        if (request.Body is { } body)
        {
            message.Content = new CountingContent(body, request.Progress);
            if (!string.IsNullOrEmpty(request.ContentType))
            {
                message.Content.Headers.TryAddWithoutValidation("Content-Type", request.ContentType);
            }
        }

        foreach (KeyValuePair<string, string> header in request.Headers)
        {
            if (!message.Headers.TryAddWithoutValidation(header.Key, header.Value))
            {
                // Content headers (a content type set by hand) belong to the body; without one they have nowhere to go.
                message.Content?.Headers.Remove(header.Key);
                message.Content?.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }
        }

        using HttpResponseMessage response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
        long? announced = response.Content.Headers.ContentLength;
        if (announced > request.MaxBodyBytes)
        {
            throw new HttpBodyTooLargeException(request.MaxBodyBytes);
        }

        request.Progress.SetLength(announced);
        List<KeyValuePair<string, string>> headers = new();
        AddAsArrived(headers, response.Headers.NonValidated);
        AddAsArrived(headers, response.Content.Headers.NonValidated);
        await using Stream stream = await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        byte[] received = await HttpBodyReader.ReadAsync(stream, request, cancellation).ConfigureAwait(false);
        return new HttpTransportResponse((int)response.StatusCode, response.ReasonPhrase ?? "", headers, received);
    }

    // The parsed view rewrites values (it reorders cache directives, for one); the non-validated view keeps their text.
    private static void AddAsArrived(List<KeyValuePair<string, string>> headers, HttpHeadersNonValidated arrived)
    {
        foreach (KeyValuePair<string, HeaderStringValues> header in arrived)
        {
            headers.Add(new(header.Key, header.Value.ToString()));
        }
    }

    /// <summary>A request body written in chunks, counting what went out.</summary>
    private sealed class CountingContent(byte[] body, HttpTransferProgress progress) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
            await SerializeToStreamAsync(stream, context, CancellationToken.None).ConfigureAwait(false);

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
        {
            for (int offset = 0; offset < body.Length; offset += ChunkSize)
            {
                int count = Math.Min(ChunkSize, body.Length - offset);
                await stream.WriteAsync(body.AsMemory(offset, count), cancellationToken).ConfigureAwait(false);
                progress.AddSent(count);
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            length = body.Length;
            return true;
        }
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
