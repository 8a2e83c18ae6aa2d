using System.Globalization;
using System.Text;
using Platform.Rendering;
using Platform.Routines;
using Platform.Scenes;

namespace Platform.Net;

/// <summary>
/// One web or local-file request, built unsent and sent once. Its state changes only at the frame's network point, so
/// a routine can wait on it with <see cref="Wait.For"/> and read a consistent result; the response handler (a texture
/// decode, a package open) runs there too, on the main thread, and the request is done only once it has finished. Ends
/// with an error text for a network failure, a time-out ("Request timed out"), an abort ("Request aborted"), a status
/// of 400 or more ("HTTP 404 Not Found"), a redirect left unfollowed (a loop or a chain too long), a 304 that no
/// conditional header asked for, a body past <see cref="MaxBodyBytes"/>, an unreadable local file, an undecodable
/// texture or a package that does not open. Dispose when done: that releases a texture or closes a package nobody took.
/// </summary>
public sealed class HttpRequest : IEngineOperation, IDisposable
{
    /// <summary>Far above anything the game fetches; a body past it ends the request instead of filling memory or disk.</summary>
    public const long DefaultMaxBodyBytes = 256L * 1024 * 1024;

    private const string FileScheme = "file://";
    private const int NotModified = 304;

    // The share of a body without a length grows with every byte and never reaches 1 before the end.
    private const double UnknownLengthScale = 65536.0;

    private static readonly float BelowOne = MathF.BitDecrement(1f);
    private static readonly IReadOnlyList<KeyValuePair<string, string>> NoHeaders = Array.Empty<KeyValuePair<string, string>>();

    private readonly HttpService _service;
    private readonly List<KeyValuePair<string, string>> _requestHeaders = new();
    private readonly byte[]? _body;
    private readonly string? _contentType;
    private readonly HttpTransferProgress _transfer = new();
    private ResponseHandling _handling;
    private long _maxBodyBytes = DefaultMaxBodyBytes;
    private string? _bodyFile;
    private CancellationTokenSource? _cancellation;
    private volatile bool _aborted;
    private bool _disposed;
    private IReadOnlyList<KeyValuePair<string, string>> _responseHeaders = NoHeaders;
    private string? _text;
    private Texture? _texture;
    private bool _textureTaken;
    private ScenePackage? _package;
    private bool _packageTaken;

    internal HttpRequest(HttpService service, string method, string url, byte[]? body = null, string? contentType = null)
    {
        _service = service;
        Method = method;
        Url = url;
        _body = body;
        _contentType = contentType;
    }

    public string Url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    /// <summary>null means the service's time-out.</summary>
    public TimeSpan? Timeout { get; set; }

    /// <summary>What becomes of the response body; chosen before sending.</summary>
    /// <exception cref="InvalidOperationException">Set after the request was sent.</exception>
    public ResponseHandling Handling
    {
        get => _handling;
        set
        {
            ThrowIfSent("The response handling");
            _handling = value;
        }
    }

    /// <summary>The largest body the request takes, announced or received; set before sending.</summary>
    /// <exception cref="InvalidOperationException">Set after the request was sent.</exception>
    /// <exception cref="ArgumentOutOfRangeException">Not positive.</exception>
    public long MaxBodyBytes
    {
        get => _maxBodyBytes;
        set
        {
            ThrowIfSent("The body limit");
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _maxBodyBytes = value;
        }
    }

    /// <summary>
    /// When set (before sending, for http and https), the body streams into this file, one buffer at a time, instead of
    /// being held in <see cref="Body"/>; the caller owns the file. A transfer that fails removes what it had written.
    /// </summary>
    /// <exception cref="InvalidOperationException">Set after the request was sent.</exception>
    public string? BodyFile
    {
        get => _bodyFile;
        set
        {
            ThrowIfSent("The body file");
            _bodyFile = value;
        }
    }

    public bool IsSent { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>
    /// 0 to 1, moving whenever bytes arrive: the share received when the length is known, otherwise a value that rises
    /// with every chunk and stays below 1; exactly 1 once done.
    /// </summary>
    public float Progress { get; private set; }

    public long BytesReceived { get; private set; }

    public long BytesSent { get; private set; }

    /// <summary>null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>0 while no response came; 200 for a local file that was read.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>Names upper-cased, in arrival order, content headers after the others; repeats joined with ", ". Empty for local files.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> ResponseHeaders => _responseHeaders;

    public byte[] Body { get; private set; } = Array.Empty<byte>();

    /// <summary>
    /// The body as text: UTF-8 unless a byte-order mark says otherwise; the mark itself is not part of it. Empty until
    /// done; read from the body file when the body went there.
    /// </summary>
    public string Text => IsDone ? _text ??= DecodeText(_bodyFile is { } file && File.Exists(file) ? File.ReadAllBytes(file) : Body) : "";

    /// <summary>The decoded texture of a texture request; still the request's to release until taken.</summary>
    public Texture? Texture => _texture is { IsAlive: true } texture ? texture : null;

    /// <summary>The opened package of a scene-package request; still the request's to close until taken.</summary>
    public ScenePackage? Package => _package;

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

    /// <summary>Hands the texture over: from now on the caller releases it, not the request.</summary>
    public Texture? TakeTexture()
    {
        Texture? texture = Texture;
        _textureTaken = texture is not null;
        return texture;
    }

    /// <summary>Hands the package over: from now on the caller closes it, not the request.</summary>
    public ScenePackage? TakePackage()
    {
        ScenePackage? package = _package;
        _packageTaken = package is not null;
        return package;
    }

    /// <summary>
    /// Starts the transfer: http and https go to the network, file URLs (the text after "file://" is the path, taken
    /// literally) are read in the background, and a packaged "jar:" URL is read as its local file. Anything else ends
    /// the request at the next network point.
    /// </summary>
    public HttpRequest Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsSent)
        {
            throw new InvalidOperationException("The request was sent already.");
        }

        IsSent = true;
        _service.Track(this);
        string url = PackagedUrls.Resolve(Url);
        int colon = url.IndexOf(':', StringComparison.Ordinal);
        string scheme = colon > 0 ? url[..colon].ToLowerInvariant() : "";
        if (scheme == "file" && url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
        {
            Start(token => LocalFileReader.ReadAsync(url[FileScheme.Length..], _transfer, _maxBodyBytes, token));
        }
        else if (scheme is "http" or "https" && Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            HttpTransportRequest request = new(uri, _requestHeaders.ToArray())
            {
                Method = Method,
                Body = _body,
                ContentType = _contentType,
                Progress = _transfer,
                MaxBodyBytes = _maxBodyBytes,
                BodyFile = _bodyFile,
            };
            Start(token => _service.Transport.SendAsync(request, token));
        }
        else
        {
            string failure = scheme is "" or "file" or "http" or "https" ? "Invalid address: " + Url : "Unsupported URL scheme: " + scheme;
            _service.Post(() => Finish(null, failure));
        }

        return this;
    }

    /// <summary>Ends a running request at once with the error "Request aborted", and releases a texture or package nobody took.</summary>
    public void Abort()
    {
        ReleaseUntakenTexture();
        CloseUntakenPackage();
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

    /// <summary>Takes the byte counts the transfer has reached; called at the network point only.</summary>
    internal void RefreshProgress()
    {
        long received = _transfer.Received;
        BytesSent = _transfer.Sent;
        if (received == BytesReceived)
        {
            return;
        }

        BytesReceived = received;
        long length = _transfer.Length;
        double share = length > 0 ? (double)received / length : received / (received + UnknownLengthScale);
        Progress = Math.Min((float)share, BelowOne);
    }

    private void Start(Func<CancellationToken, Task<HttpTransportResponse>> transfer)
    {
        CancellationTokenSource cancellation = new();
        _cancellation = cancellation;
        TimeSpan timeout = Timeout ?? _service.Timeout;
        if (timeout != System.Threading.Timeout.InfiniteTimeSpan)
        {
            cancellation.CancelAfter(timeout);
        }

        Task<HttpTransportResponse> running;
        try
        {
            running = transfer(cancellation.Token);
        }
        catch (Exception exception)
        {
            running = Task.FromException<HttpTransportResponse>(exception);
        }

        running.ContinueWith(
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
    }

    private void Finish(HttpTransportResponse? response, string? failure)
    {
        if (IsDone)
        {
            return;
        }

        RefreshProgress();
        if (response is not null)
        {
            ResponseCode = response.StatusCode;
            _responseHeaders = MergeHeaders(response.Headers);
            Body = response.Body;
            string status = "HTTP " + response.StatusCode.ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase;
            if (response.StatusCode >= 400)
            {
                Error = status;
            }
            else if (response.StatusCode == NotModified && !IsConditional())
            {
                Error = status + " answered a request that was not conditional";
            }
            else if (response.StatusCode is >= 300 and < 400 and not NotModified)
            {
                // The transport follows redirects; one that comes back is a loop, a chain too long or one it cannot follow.
                Error = status + ": the redirect was not followed";
            }
            else if (_handling == ResponseHandling.Texture && !_aborted)
            {
                _texture = Texture.TryDecode(Body, TextureName(), out _);
                Error = _texture is null ? "Cannot decode texture" : null;
            }
            else if (_handling == ResponseHandling.ScenePackage && !_aborted)
            {
                OpenPackage();
            }
        }
        else
        {
            Error = failure ?? "Request failed";
        }

        Progress = 1f;
        IsDone = true;
        _service.Untrack(this);
    }

    private bool IsConditional()
    {
        foreach (KeyValuePair<string, string> header in _requestHeaders)
        {
            if (header.Key.Equals("If-None-Match", StringComparison.OrdinalIgnoreCase)
                || header.Key.Equals("If-Modified-Since", StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    private void ThrowIfSent(string what)
    {
        if (IsSent)
        {
            throw new InvalidOperationException(what + " is chosen before the request is sent.");
        }
    }

    private void ReleaseUntakenTexture()
    {
        if (_texture is not null && !_textureTaken)
        {
            _texture.DestroyRequested = true;
        }

        _texture = null;
    }

    private void OpenPackage()
    {
        try
        {
            _package = _service.World.Scenes.OpenPackage(Body);
        }
        catch (ScenePackageException problems)
        {
            Error = problems.Message;
        }
    }

    private void CloseUntakenPackage()
    {
        if (_package is not null && !_packageTaken)
        {
            _package.Close();
        }

        _package = null;
    }

    private string TextureName()
    {
        string path = Url.Split('?', '#')[0];
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    private static string DecodeText(byte[] body)
    {
        using StreamReader reader = new(new MemoryStream(body, writable: false), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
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
