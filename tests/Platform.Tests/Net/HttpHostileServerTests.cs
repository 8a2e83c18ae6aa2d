/*
 * Drives the world's HTTP client against a loopback server that sends oversized bodies, looping
 * redirects, unrequested 304 answers and oddly spaced headers. A test scripts _server first, then
 * sends a request, has HttpSteps.UntilDone work _world until the request ends, and only then reads
 * the outcome. Failures are expected as text in request.Error, where null means success. The
 * server, the world and the temp folder belong to one test instance, so cases do not share them.
 */
using Platform.Net;
using Quelm.TestSupport;

namespace Platform.Tests.Net;

/// <summary>A loopback server that misbehaves on purpose: every request still ends, within its limit, with a clear error.</summary>
public sealed class HttpHostileServerTests : IDisposable
{
    /// <summary>
    /// This is 1048576 bytes; the expected error text spells the number out, so the two must change
    /// together.
    /// </summary>
    private const long Limit = 1L << 20;

    private readonly LoopbackHttpServer _server = new();
    private readonly World _world = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quelm-hostile-" + Guid.NewGuid().ToString("N"));

    public HttpHostileServerTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // The server is shut down before the folder goes, and the recursive delete also clears the
        // files that tests wrote.
        _server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("endless body without a length", null, false)]
    [InlineData("endless body without a length, into a file", null, true)]
    [InlineData("a length of 2000000000", 2_000_000_000L, false)]
    [InlineData("a length of 2000000000, into a file", 2_000_000_000L, true)]
    public void A_body_past_the_limit_ends_the_request_and_the_connection_and_leaves_no_file(string shape, long? announced, bool toFile)
    {
        _server.AnswerEndless(200, "OK", Array.Empty<(string, string)>(), announced);
        string file = Path.Combine(_folder, "body.bin");
        using HttpRequest request = _world.Http.Get(_server.Url("/endless"));
        request.MaxBodyBytes = Limit;
        request.BodyFile = toFile ? file : null;
        request.Send();

        HttpSteps.UntilDone(_world, request);

        Assert.Equal("Response body is larger than the limit of 1048576 bytes", request.Error);
        // An announced length of 2000000000 is refused from the header alone, so no body bytes are
        // counted; without a length the count may grow up to the limit first.
        Assert.InRange(request.BytesReceived, 0, announced is null ? Limit : 0);
        Assert.Empty(request.Body);
        Assert.False(File.Exists(file), shape);
    }

    [Fact]
    public void A_body_within_the_limit_streams_into_the_body_file_and_is_read_back_as_text()
    {
        _server.Answer(200, "OK", Array.Empty<(string, string)>(), System.Text.Encoding.UTF8.GetBytes("all of it"));
        string file = Path.Combine(_folder, "body.txt");
        using HttpRequest request = _world.Http.Get(_server.Url());
        request.BodyFile = file;
        request.Send();

        HttpSteps.UntilDone(_world, request);

        Assert.Null(request.Error);
        // With BodyFile set the content goes to disk and Body stays empty, yet Text still returns
        // it.
        Assert.Empty(request.Body);
        Assert.Equal("all of it", File.ReadAllText(file));
        Assert.Equal("all of it", request.Text);
    }

    /// <summary>
    /// The wording of the first column matters: a shape containing 304 selects that status in the
    /// test, any other gives 302. An empty error text stands for a null Error.
    /// </summary>
    public static TheoryData<string, string[], string?, string> Misleading => new()
    {
        { "a redirect to itself", ["Location: /loop"], null, "HTTP 302 Found: the redirect was not followed" },
        { "a 304 nobody asked for", [], null, "HTTP 304 Not Modified answered a request that was not conditional" },
        { "a 304 to a conditional request", [], "\"v1\"", "" },
    };

    [Theory]
    [MemberData(nameof(Misleading))]
    public void A_redirect_loop_and_an_unasked_304_are_failures_not_empty_successes(string shape, string[] headers, string? etag, string error)
    {
        int status = shape.Contains("304", StringComparison.Ordinal) ? 304 : 302;
        string reason = status == 304 ? "Not Modified" : "Found";
        // Splits at the first colon and skips the space after it, so a header must be written as
        // name, colon, one space, value. "Location: /loop" has its colon at index 8 and its value
        // from index 10.
        string answer = LoopbackHttpServer.Response(status, reason, headers.Select(h => (h[..h.IndexOf(':', StringComparison.Ordinal)], h[(h.IndexOf(':', StringComparison.Ordinal) + 2)..])));
        _server.AnswerEveryFurtherConnection(answer);
        using HttpRequest request = _world.Http.Get(_server.Url("/loop"));
        if (etag is not null)
        {
            // If-None-Match makes the request conditional, which turns a 304 into a proper answer.
            request.SetRequestHeader("If-None-Match", etag);
        }

        request.Send();
        HttpSteps.UntilDone(_world, request);

        Assert.Equal(error.Length == 0 ? null : error, request.Error);
        Assert.Equal(status, request.ResponseCode);
        // Counts the first request plus at most MaxRedirects followed ones.
        Assert.InRange(_server.Requests.Count, 1, HttpClientTransport.MaxRedirects + 1);
    }

    [Theory]
    [InlineData("max-age=600, public, no-store")]
    [InlineData("no-cache,max-age=60")]
    [InlineData("public,  max-age = 90 ")]
    public void Response_headers_reach_the_request_as_their_text_arrived(string cacheControl)
    {
        _server.Answer(LoopbackHttpServer.Response(200, "OK", new[] { ("Cache-Control", cacheControl), ("X-Trace", "a, b") }, "x"));
        using HttpRequest request = _world.Http.Get(_server.Url()).Send();

        HttpSteps.UntilDone(_world, request);

        // Only the outer spaces go; the double space and the spaces around the equals sign inside
        // the third value stay.
        Assert.Equal(cacheControl.Trim(), request.GetResponseHeader("CACHE-CONTROL"));
        Assert.Equal("a, b", request.GetResponseHeader("X-TRACE"));
        // Names come back in upper case and in this order. CONNECTION is filtered out, so the
        // check holds whether or not it was sent.
        Assert.Equal(["CACHE-CONTROL", "X-TRACE", "CONTENT-LENGTH"], request.ResponseHeaders.Select(h => h.Key).Where(k => k is not "CONNECTION"));
    }
}
