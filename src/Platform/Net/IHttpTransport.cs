namespace Platform.Net;

/// <summary>
/// Moves one request over the wire in the background. The task ends with the response (any status), faults with the
/// network failure, or is cancelled through the token (abort or time-out). Never touches engine objects.
/// </summary>
public interface IHttpTransport
{
    Task<HttpTransportResponse> SendAsync(HttpTransportRequest request, CancellationToken cancellation);
}

/// <summary>What a transport is asked to send: a GET of an absolute address with extra headers.</summary>
public sealed record HttpTransportRequest(Uri Url, IReadOnlyList<KeyValuePair<string, string>> Headers);

/// <summary>A response as it came: status, reason, headers in arrival order (names as sent, repeats allowed) and the body.</summary>
public sealed record HttpTransportResponse(int StatusCode, string ReasonPhrase, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body);
