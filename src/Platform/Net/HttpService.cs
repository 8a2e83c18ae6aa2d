using System.Collections.Concurrent;

namespace Platform.Net;

/// <summary>
/// A world's web requests. Transfers finish in the background; their results wait in a queue and become visible to
/// callers only at the frame's network point, right after the host poll, so nothing changes in the middle of a frame.
/// </summary>
public sealed class HttpService
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private readonly ConcurrentQueue<Action> _results = new();

    internal HttpService(World world, IHttpTransport? transport)
    {
        Transport = transport ?? HttpClientTransport.Shared;
        world.AddSystem(FramePhase.NetworkResults, ApplyResults);
    }

    public IHttpTransport Transport { get; }

    /// <summary>How long a request may take when it sets no time-out of its own.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>A new GET request for the address, not yet sent.</summary>
    public HttpGetRequest Get(string url) => new(this, url);

    internal void Post(Action result) => _results.Enqueue(result);

    internal void ApplyResults()
    {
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
