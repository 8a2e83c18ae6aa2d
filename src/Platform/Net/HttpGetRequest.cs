using System.Globalization;
using System.Text;
using Platform.Routines;

namespace Platform.Net;

/// <summary>
/// One GET attempt. Its state changes only at the frame's network point, so a routine can wait on it with
/// <see cref="Wait.For"/> and read a consistent result. Ends with an error text for a network failure, a time-out
/// ("Request timed out"), an abort, or a status of 400 or more ("HTTP 404 Not Found"). Dispose when done.
/// </summary>
public sealed class HttpGetRequest : IEngineOperation, IDisposable
{
    private static readonly IReadOnlyList<KeyValuePair<string, string>> NoHeaders = Array.Empty<KeyValuePair<string, string>>();

    private readonly HttpService _service;
    private readonly List<KeyValuePair<string, string>> _requestHeaders = new();
    private CancellationTokenSource? _cancellation;
    private volatile bool _aborted;
    private bool _disposed;
    private IReadOnlyList<KeyValuePair<string, string>> _responseHeaders = NoHeaders;

    internal HttpGetRequest(HttpService service, string url)
    {
        _service = service;
        Url = url;
    }

    public string Url { get; }

    /// <summary>null means the service's time-out.</summary>
    public TimeSpan? Timeout { get; set; }

    public bool IsSent { get; private set; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>0 while no response came.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>Names upper-cased, in arrival order, content headers after the others; repeats joined with ", ".</summary>
    public IReadOnlyList<KeyValuePair<string, string>> ResponseHeaders => _responseHeaders;

    public byte[] Body { get; private set; } = Array.Empty<byte>();

    public string Text => Encoding.UTF8.GetString(Body);

    public void SetRequestHeader(string name, string value) => _requestHeaders.Add(new(name, value));

    /// <summary>The header's value, whatever the case of its name; null when the response had none.</summary>
    public string? GetResponseHeader(string name)
    {
        foreach (KeyValuePair<string, string> header in _responseHeaders)
        {
            if (string.Equals(header.Key, name, StringComparison.OrdinalIgnoreCase))
            {
                return header.Value;
            }
        }

        return null;
    }

    /// <summary>Starts the transfer; an address that is not absolute ends the request at the next network point.</summary>
    public HttpGetRequest Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsSent)
        {
            throw new InvalidOperationException("The request was sent already.");
        }

        IsSent = true;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _service.Post(() => Finish(null, "Invalid address: " + Url));
            return this;
        }

        CancellationTokenSource cancellation = new();
        _cancellation = cancellation;
        TimeSpan timeout = Timeout ?? _service.Timeout;
        if (timeout != System.Threading.Timeout.InfiniteTimeSpan)
        {
            cancellation.CancelAfter(timeout);
        }

        Task<HttpTransportResponse> transfer;
        try
        {
            transfer = _service.Transport.SendAsync(new HttpTransportRequest(uri, _requestHeaders.ToArray()), cancellation.Token);
        }
        catch (Exception exception)
        {
            transfer = Task.FromException<HttpTransportResponse>(exception);
        }

        transfer.ContinueWith(
            done =>
            {
                HttpTransportResponse? response = done.IsCompletedSuccessfully ? done.Result : null;
                bool cancelled = done.IsCanceled || done.Exception?.InnerException is OperationCanceledException;
                string? failure = response is not null ? null
                    : cancelled ? (_aborted ? "Request aborted" : "Request timed out")
                    : Describe(done.Exception!);
                _service.Post(() => Finish(response, failure));
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return this;
    }

    /// <summary>Ends a running request at once with the error "Request aborted".</summary>
    public void Abort()
    {
        if (IsDone || !IsSent)
        {
            return;
        }

        _aborted = true;
        _cancellation?.Cancel();
        Finish(null, "Request aborted");
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Abort();
        _disposed = true;
        _cancellation?.Dispose();
        _cancellation = null;
    }

    private void Finish(HttpTransportResponse? response, string? failure)
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        if (response is not null)
        {
            ResponseCode = response.StatusCode;
            _responseHeaders = MergeHeaders(response.Headers);
            Body = response.Body;
            if (response.StatusCode >= 400)
            {
                Error = "HTTP " + response.StatusCode.ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase;
            }
        }
        else
        {
            Error = failure ?? "Request failed";
        }
    }

    private static List<KeyValuePair<string, string>> MergeHeaders(IReadOnlyList<KeyValuePair<string, string>> headers)
    {
        List<KeyValuePair<string, string>> merged = new(headers.Count);
        foreach (KeyValuePair<string, string> header in headers)
        {
            string name = header.Key.ToUpperInvariant();
            int index = merged.FindIndex(h => h.Key == name);
            if (index < 0)
            {
                merged.Add(new(name, header.Value));
            }
            else
            {
                merged[index] = new(name, merged[index].Value + ", " + header.Value);
            }
        }

        return merged;
    }

    private static string Describe(AggregateException failure)
    {
        Exception inner = failure.InnerException ?? failure;
        return inner.InnerException is { } cause && inner is HttpRequestException
            ? inner.Message + " (" + cause.Message + ")"
            : inner.Message;
    }
}
