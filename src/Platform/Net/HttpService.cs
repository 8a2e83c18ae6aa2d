using System.Collections.Concurrent;

namespace Platform.Net;

/// <summary>
/// A world's web requests. Transfers run in the background; their byte counts and results become visible to callers
/// only at the frame's network point, right after the host poll, so nothing changes in the middle of a frame.
/// </summary>
public sealed class HttpService
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private readonly ConcurrentQueue<Action> _results = new();
    private readonly List<HttpRequest> _running = new();
    private IHttpTransport? _transport;

    internal HttpService(World world, IHttpTransport? transport)
    {
        World = world;
        _transport = transport;
        world.AddSystem(EngineSystems.HttpResults, ApplyResults);
    }

    /// <summary>The transport given to the world, else the shared client, made when a request first needs it.</summary>
    public IHttpTransport Transport => _transport ??= HttpClientTransport.Shared;

    /// <summary>The world whose scenes a scene-package response opens into.</summary>
    internal World World { get; }

    /// <summary>How long a request may take when it sets no time-out of its own.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>A new GET request for the address, not yet sent.</summary>
    public HttpRequest Get(string url) => new(this, "GET", url);

    /// <summary>A new form POST, not yet sent: the fields in order as an x-www-form-urlencoded UTF-8 body.</summary>
    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) =>
        new(this, "POST", url, FormEncoding.Encode(fields), FormEncoding.ContentType);

    /// <summary>A new POST of the bytes as they are, not yet sent; no content type sends none.</summary>
    public HttpRequest PostRaw(string url, byte[] body, string? contentType) => new(this, "POST", url, body, string.IsNullOrEmpty(contentType) ? null : contentType);

    internal void Post(Action result) => _results.Enqueue(result);

    internal void Track(HttpRequest request) => _running.Add(request);

    internal void Untrack(HttpRequest request) => _running.Remove(request);

    internal void ApplyResults()
    {
        for (int i = 0; i < _running.Count; i++)
        {
            _running[i].RefreshProgress();
        }

        if (_results.IsEmpty)
        {
            return;
        }

        // Only what had arrived when the point began: a result posted meanwhile waits for the next frame.
        int count = _results.Count;
        for (int i = 0; i < count && _results.TryDequeue(out Action? result); i++)
        {
            result();
        }
    }
}
