namespace Platform.Net;

/// <summary>
/// Moves one request over the wire in the background. The task ends with the response (any status), faults with the
/// network failure, or is cancelled through the token (abort or time-out). Never touches engine objects; it may report
/// the bytes moved so far through the request's <see cref="HttpTransportRequest.Progress"/>.
/// </summary>
public interface IHttpTransport
{
    Task<HttpTransportResponse> SendAsync(HttpTransportRequest request, CancellationToken cancellation);
}

/// <summary>What a transport is asked to send: an absolute address, extra headers in order, and for a POST its body.</summary>
public sealed record HttpTransportRequest(Uri Url, IReadOnlyList<KeyValuePair<string, string>> Headers)
{
    public string Method { get; init; } = "GET";

    /// <summary>None for a GET.</summary>
    public byte[]? Body { get; init; }

    /// <summary>The body's content type; none sends the body without one.</summary>
    public string? ContentType { get; init; }

    /// <summary>Where the transport counts the bytes it moved; a transport may leave it untouched.</summary>
    public HttpTransferProgress Progress { get; init; } = new();

    /// <summary>A body announced or grown past this many bytes ends the transfer with <see cref="HttpBodyTooLargeException"/>.</summary>
    public long MaxBodyBytes { get; init; } = HttpRequest.DefaultMaxBodyBytes;

    /// <summary>When set, the body is written to this file as it arrives instead of being held, and the response's body is empty.</summary>
    public string? BodyFile { get; init; }
}

/// <summary>A response as it came: status, reason, headers as their text arrived, in arrival order (names as sent, repeats allowed) and the body.</summary>
public sealed record HttpTransportResponse(int StatusCode, string ReasonPhrase, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body);
