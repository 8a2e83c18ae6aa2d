/*
 * Runs requests through GlobalDownloadQueue and the real HTTP transport against scripted loopback
 * servers, while the clock and the data folders still come from DownloadWorld. QueueTwo is the
 * shared setup: it queues the request under test and a second one behind it, and the tests then
 * run them in that order and read their results from the fixture's Ends list by position. The
 * remaining tests feed hostile dates or damaged header files through the same path. A server has
 * to be scripted before the request that reaches it is run.
 */
using Platform.Net;
using Quelm.TestSupport;

namespace QuelmEngine.Tests.Persistence.Downloads;

/// <summary>
/// Downloads through the queue from a loopback server that misbehaves on purpose: each request ends within its limit,
/// caches nothing it should not, and frees its slot for the request queued behind it.
/// </summary>
public sealed class DownloadHostileServerTests : IDisposable
{
    /// <summary>
    /// The fixture clock's starting moment in header form. A replaced server date is expected to
    /// show up as exactly this text.
    /// </summary>
    private const string ArrivalDate = "Sun, 31 Mar 2024 00:30:00 GMT";

    private readonly LoopbackHttpServer _server = new();

    // The request queued behind is served elsewhere, so that nothing of the misbehaving script reaches it.
    private readonly LoopbackHttpServer _nextServer = new();
    /// <summary>
    /// xUnit creates a new instance for each test row, so servers, queue state and folders are not
    /// shared between rows.
    /// </summary>
    private readonly DownloadWorld _fixture = new(transport: HttpClientTransport.Shared);

    public void Dispose()
    {
        _fixture.Dispose();
        _server.Dispose();
        _nextServer.Dispose();
    }

    /// <summary>
    /// Each row pairs a description with the script for the first server. The test looks for
    /// "conditional", "endless" and "length of" in the description to choose its extra steps, so
    /// rewording a row can silently drop a check.
    /// </summary>
    public static TheoryData<string, Action<LoopbackHttpServer>> Failing => new()
    {
        { "an endless body", s => s.AnswerEndless(200, "OK", [("Cache-Control", "max-age=600")]) },
        { "a length of 2000000000", s => s.AnswerEndless(200, "OK", [("Cache-Control", "max-age=600")], 2_000_000_000L) },
        { "a redirect loop", s => s.AnswerEveryFurtherConnection(LoopbackHttpServer.Response(302, "Found", [("Location", "/thing")])) },
        { "a 304 nobody asked for", s => s.Answer(LoopbackHttpServer.Response(304, "Not Modified", [("Cache-Control", "max-age=600")])) },
        { "a 304 to a caller's conditional header, with no copy kept", s => s.Answer(LoopbackHttpServer.Response(304, "Not Modified", [("Cache-Control", "max-age=600")])) },
        { "an empty body of no stated length", s => s.Answer("HTTP/1.1 200 OK\r\nCache-Control: max-age=600\r\nConnection: close\r\n\r\n") },
    };

    [Theory]
    [MemberData(nameof(Failing))]
    public void A_misbehaving_server_fails_the_request_caches_nothing_and_the_next_queued_request_runs(string shape, Action<LoopbackHttpServer> script)
    {
        script(_server);
        (DownloadRequest first, DownloadRequest next) = QueueTwo();
        // A 304 has no body and refers to a copy the client already holds. Here the caller sets
        // the validator itself and caching is off, so there is nothing to serve and the request
        // has to fail. The settings are made after queuing and before Run, which is when they must
        // still be able to take effect.
        if (shape.Contains("conditional", StringComparison.Ordinal))
        {
            first.formHeaders["If-None-Match"] = "\"v1\"";
            first.doCacheDownload = false;
        }

        _fixture.Run(first);
        Assert.Equal(("fail", DownloadStatus.FAILED), _fixture.Ends[0]);
        // Both oversized shapes have to stop at the 1 MiB limit set in QueueTwo, whether the
        // server declares two billion bytes or states no length and keeps sending.
        if (shape.Contains("endless", StringComparison.Ordinal) || shape.Contains("length of", StringComparison.Ordinal))
        {
            Assert.Contains(_fixture.Log.Texts, t => t.Contains("larger than the limit of 1048576 bytes", StringComparison.Ordinal));
        }

        // The next request starts as soon as the first ends and streams into the same folder, so the folder is
        // judged once it is done: only its copy and header file, nothing of the failed one, no temporary file.
        _fixture.Run(next);
        Assert.Equal(("success", DownloadStatus.SUCCEEDED), _fixture.Ends[1]);
        Assert.True(GlobalDownloadQueue._pInstance!.IsAllDownloadsEnded(), shape);
        string nextUrl = _nextServer.Url("/next");
        Assert.Equal(
            new[] { _fixture.CopyPath(nextUrl), _fixture.HeaderPath(nextUrl) }.Order(StringComparer.Ordinal),
            Directory.GetFileSystemEntries(_fixture.Persistent).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// With the clock at 00:30, a date five minutes back is kept as sent, while the years 1970,
    /// 2100 and 9999 are replaced by the arrival time. Trusting them would make the copy stale at
    /// once or fresh for decades.
    /// </summary>
    [Theory]
    [InlineData("Fri, 31 Dec 9999 23:59:59 GMT")]
    [InlineData("Thu, 01 Jan 1970 00:00:00 GMT")]
    [InlineData("Fri, 31 Dec 2100 00:00:00 GMT")]
    [InlineData("Sun, 31 Mar 2024 00:25:00 GMT")]
    public void A_server_date_far_from_the_clock_gives_way_to_the_arrival_time_and_the_request_ends(string serverDate)
    {
        _server.Answer(LoopbackHttpServer.Response(200, "OK", [("Date", serverDate), ("Cache-Control", "max-age=600")], "copy"));
        bool near = serverDate.Contains("2024", StringComparison.Ordinal);
        (DownloadRequest first, DownloadRequest next) = QueueTwo();

        _fixture.Run(first);
        Assert.Equal(("success", DownloadStatus.SUCCEEDED), _fixture.Ends[0]);
        Assert.Contains("\"DATE\":\"" + (near ? serverDate : ArrivalDate) + "\"", File.ReadAllText(_fixture.HeaderPath(_server.Url("/thing"))));
        Assert.Equal(TimeSpan.FromSeconds(600), first._pCacheTimeout);
        _fixture.Run(next);
        Assert.Equal(("success", DownloadStatus.SUCCEEDED), _fixture.Ends[1]);

        // Fresh for the server's 600 s from the time it is taken to have come, not for ever nor never.
        _fixture.Clock.Advance(TimeSpan.FromSeconds(near ? 0 : 599));
        DownloadRequest again = _fixture.Make(_server.Url("/thing"));
        GlobalDownloadQueue._pInstance!.Download(again);
        _fixture.Run(again);
        Assert.Equal(("success", DownloadLocation.LOCAL_PERSISTANT), (_fixture.Ends[2].Callback, again._pDownloadLocation));
        Assert.Equal("copy", again._pResponseString);
        Assert.Single(_server.Requests);

        // Takes both cases past 600 s: 300 + 601 = 901 s for the kept date and 599 + 2 = 601 s for
        // the replaced ones. The next request must therefore fetch "newer".
        _fixture.Clock.Advance(TimeSpan.FromSeconds(near ? 601 : 2));
        _server.Answer(LoopbackHttpServer.Response(200, "OK", [("Cache-Control", "max-age=600")], "newer"));
        DownloadRequest stale = _fixture.Make(_server.Url("/thing"));
        GlobalDownloadQueue._pInstance!.Download(stale);
        _fixture.Run(stale);
        Assert.Equal("newer", stale._pResponseString);
    }

    [Fact]
    public void A_header_file_with_a_lone_surrogate_is_read_once_as_unreadable_and_the_queue_goes_on()
    {
        string url = _server.Url("/thing");
        _fixture.WritePersistentCopy("cached", url);
        File.WriteAllText(_fixture.HeaderPath(url), "{\r\n\t\"DATE\":\"\\uD800\",\r\n\t\"CACHE-CONTROL\":\"max-age=600\"\r\n}");
        (DownloadRequest first, DownloadRequest next) = QueueTwo(_fixture.Make(url));

        _fixture.Run(first);
        _fixture.Run(next);

        Assert.Single(_fixture.Log.Texts, t => t.StartsWith("DownloadRequest: local header file could not be read. Error [", StringComparison.Ordinal));
        Assert.Equal([("success", DownloadStatus.SUCCEEDED), ("success", DownloadStatus.SUCCEEDED)], _fixture.Ends);
        Assert.Equal("cached", first._pResponseString);
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// The date is the last second DateTime can hold, so adding the 600 s lifetime to it would
    /// overflow and throw. The request has to end with the copy all the same, because an exception
    /// there would also hold up the one queued behind.
    /// </summary>
    [Fact]
    public void A_copy_whose_header_file_is_dated_at_the_end_of_the_calendar_is_served_and_the_request_ends()
    {
        string url = _server.Url("/thing");
        _fixture.WritePersistentCopy("cached", url);
        _fixture.WriteHeaderFile(_fixture.HeaderPath(url), ("DATE", "Fri, 31 Dec 9999 23:59:59 GMT"), ("CACHE-CONTROL", "max-age=600"), ("@SOURCE-URL", url));
        (DownloadRequest first, DownloadRequest next) = QueueTwo(_fixture.Make(url));

        _fixture.Run(first);
        _fixture.Run(next);

        Assert.Equal([("success", DownloadStatus.SUCCEEDED), ("success", DownloadStatus.SUCCEEDED)], _fixture.Ends);
        Assert.Equal("cached", first._pResponseString);
    }

    public static TheoryData<string, int> CacheControlOverTheWire => new()
    {
        { "max-age=600", 600 },
        { "max-age=0", -1 },
        { "no-cache", -1 },
        { "public", -1 },
        { "no-cache, max-age=600", 600 },
        { "max-age=600, public, no-store", -1 },
    };

    /// <summary>
    /// Sends a selection of the lifetime rules through real HTTP headers. Rows with -1 are still
    /// written to disk, with the header value stored exactly as received; such a copy just never
    /// counts as in date.
    /// </summary>
    [Theory]
    [MemberData(nameof(CacheControlOverTheWire))]
    public void The_cache_control_rules_hold_over_the_real_transport(string cacheControl, int seconds)
    {
        _server.Answer(LoopbackHttpServer.Response(200, "OK", [("Date", ArrivalDate), ("Cache-Control", cacheControl)], "copy"));
        DownloadRequest request = _fixture.Make<DownloadRequest_RemoteWCaching>(_server.Url("/thing"));
        GlobalDownloadQueue._pInstance!.Download(request);

        _fixture.Run(request);

        Assert.Equal(TimeSpan.FromSeconds(seconds), request._pCacheTimeout);
        Assert.Equal(seconds > 0, request._pIsCacheInDate);
        Assert.Contains("\"CACHE-CONTROL\":\"" + cacheControl + "\"", File.ReadAllText(_fixture.HeaderPath(_server.Url("/thing"))));
    }

    /// <summary>
    /// Queues the request under test, then one for "/next" on the other server. A caller that
    /// passes its own first request keeps that request's settings; only the default one gets zero
    /// for maxAttempts and a cap of 1048576 bytes.
    /// </summary>
    private (DownloadRequest First, DownloadRequest Next) QueueTwo(DownloadRequest? first = null)
    {
        first ??= _fixture.Make<DownloadRequest_RemoteWCaching>(_server.Url("/thing"), r =>
        {
            r.maxAttempts = 0;
            r.maxDownloadBytes = 1L << 20;
        });
        // Scripted before anything is queued, so the answer is ready however early the second
        // request starts.
        _nextServer.Answer(LoopbackHttpServer.Response(200, "OK", [], "next"));
        DownloadRequest next = _fixture.Make<DownloadRequest_RemoteWCaching>(_nextServer.Url("/next"));
        GlobalDownloadQueue queue = GlobalDownloadQueue._pInstance!;
        queue.Download(first);
        queue.Download(next);
        return (first, next);
    }
}
