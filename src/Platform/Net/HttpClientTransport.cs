using System.Net;

namespace Platform.Net;

/// <summary>
/// The real transport: one client shared by every world of the process. Redirects are followed, certificates are
/// always validated, and loopback addresses never go through a proxy. Time-outs are the request's own, not the client's.
/// The body is read as it streams in, so the request's byte counts move with every chunk.
/// </summary>
public sealed class HttpClientTransport : IHttpTransport
{
    public static readonly HttpClientTransport Shared = new();

    private const int ChunkSize = 16 * 1024;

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
        request.Progress.SetLength(response.Content.Headers.ContentLength);
        byte[] received = await ReadBody(response.Content, request.Progress, cancellation).ConfigureAwait(false);
        List<KeyValuePair<string, string>> headers = new();
        foreach (KeyValuePair<string, IEnumerable<string>> header in response.Headers)
        {
            headers.Add(new(header.Key, string.Join(", ", header.Value)));
        }

        foreach (KeyValuePair<string, IEnumerable<string>> header in response.Content.Headers)
        {
            headers.Add(new(header.Key, string.Join(", ", header.Value)));
        }

        return new HttpTransportResponse((int)response.StatusCode, response.ReasonPhrase ?? "", headers, received);
    }

    private static async Task<byte[]> ReadBody(HttpContent content, HttpTransferProgress progress, CancellationToken cancellation)
    {
        await using Stream stream = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        long length = progress.Length;
        using MemoryStream body = length is > 0 and <= int.MaxValue ? new MemoryStream((int)length) : new MemoryStream();
        byte[] buffer = new byte[ChunkSize];
        int read;
        while ((read = await stream.ReadAsync(buffer, cancellation).ConfigureAwait(false)) > 0)
        {
            body.Write(buffer, 0, read);
            progress.AddReceived(read);
        }

        return body.ToArray();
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
