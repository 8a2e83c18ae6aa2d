/*
 * Covers the life of a request from Send to its result, at two levels. HttpRequestTests talks to a
 * real loopback server and steps the world until the answer arrives, which suits headers, status
 * codes and time-outs. HttpRequestFrameTests replaces the network with a scripted transport: the
 * test sends, answers or fails Transport.Last by hand, and steps an exact number of frames, so it
 * can tell in which frame a change becomes visible.
 */
using System.Collections;
using Platform.Net;
using Platform.Routines;
using Platform.Tests.Support;
using Quelm.TestSupport;

namespace Platform.Tests.Net;

public sealed class HttpRequestTests : IDisposable
{
    private readonly LoopbackHttpServer _server = new();
    private readonly World _world = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void Response_headers_are_upper_cased_in_arrival_order_with_repeats_joined_and_found_whatever_the_case()
    {
        _server.Answer(LoopbackHttpServer.Response(200, "OK", new[]
        {
            ("Date", "Mon, 01 Jan 2024 09:00:05 GMT"),
            ("X-Part", "a"),
            ("Content-Type", "text/plain; charset=utf-8"),
            ("X-Part", "b"),
        }, "héllo"));
        using HttpRequest request = _world.Http.Get(_server.Url("/time")).Send();

        StepUntilDone(request);

        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("héllo", request.Text);
        Assert.Equal(new[] { "GET /time HTTP/1.1" }, _server.Requests);
        // The two X-Part values are joined with a comma and a space at the place of the first.
        // Content headers come after the others, although Content-Type arrived before the second
        // X-Part. The length is 6 because "é" takes two bytes in UTF-8.
        Assert.Equal(
            new[] { "DATE=Mon, 01 Jan 2024 09:00:05 GMT", "X-PART=a, b", "CONNECTION=close", "CONTENT-TYPE=text/plain; charset=utf-8", "CONTENT-LENGTH=6" },
            request.ResponseHeaders.Select(h => h.Key + "=" + h.Value));
        Assert.Equal("Mon, 01 Jan 2024 09:00:05 GMT", request.GetResponseHeader("date"));
        Assert.Equal("a, b", request.GetResponseHeader("x-PART"));
        // An absent header gives null and does not throw.
        Assert.Null(request.GetResponseHeader("missing"));
    }

    [Fact]
    public void An_error_status_gives_its_code_and_text()
    {
        _server.Answer(LoopbackHttpServer.Response(404, "Not Found", Array.Empty<(string, string)>(), "nope"));
        using HttpRequest request = _world.Http.Get(_server.Url()).Send();

        StepUntilDone(request);

        // The body of an error answer stays readable, so a caller can show the server's
        // explanation beside the status.
        Assert.Equal(("HTTP 404 Not Found", 404, "nope"), (request.Error, request.ResponseCode, request.Text));
    }

    [Fact]
    public void A_refused_connection_ends_with_an_error_and_no_response_code()
    {
        using HttpRequest request = _world.Http.Get("http://127.0.0.1:" + LoopbackHttpServer.ClosedPort() + "/").Send();

        StepUntilDone(request);

        // The wording of a refused connection depends on the platform, so only its presence is
        // checked.
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Equal(0, request.ResponseCode);
        Assert.Empty(request.ResponseHeaders);
    }

    [Fact]
    public void A_server_that_never_answers_ends_with_a_time_out()
    {
        // With the answer held back, the 200 ms limit set below is what ends the request, well
        // before the ten-second bound in HttpSteps would fail the test.
        _server.HoldNext();
        using HttpRequest request = _world.Http.Get(_server.Url());
        request.Timeout = TimeSpan.FromMilliseconds(200);
        request.Send();

        StepUntilDone(request);

        Assert.Equal("Request timed out", request.Error);
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void The_service_time_out_applies_when_a_request_sets_none()
    {
        _server.HoldNext();
        // The request sets no limit of its own, so this value on the service has to reach it.
        _world.Http.Timeout = TimeSpan.FromMilliseconds(150);
        using HttpRequest request = _world.Http.Get(_server.Url()).Send();

        StepUntilDone(request);

        Assert.Equal("Request timed out", request.Error);
    }

    private void StepUntilDone(HttpRequest request) => HttpSteps.UntilDone(_world, request);
}

public sealed class HttpRequestFrameTests : WorldTest
{
    /// <summary>
    /// Static because a constructor cannot pass an instance field to its base. The tests of this
    /// class therefore share it, and Last has to be read after the current test's own Send.
    /// </summary>
    private static readonly ScriptedHttpTransport Transport = new();

    public HttpRequestFrameTests() : base(new WorldOptions { HttpTransport = Transport })
    {
    }

    [Fact]
    public void An_answer_becomes_visible_at_the_next_network_point_and_a_waiting_routine_resumes_in_that_frame()
    {
        HttpRequest request = World.Http.Get("https://time.example/");
        Probe owner = MakeProbe("Owner");
        List<string> seen = new();
        owner.StartRoutine(WaitFor(request, seen));
        // This watcher runs in the Tweens phase of each frame. Its entry marks a point later in
        // the frame than the one where the waiting routine should resume.
        World.AddSystem(new FrameSystem("Test.Watch", FramePhase.Tweens, 0), () => seen.Add("tweens, done=" + request.IsDone));
        // After this step the routine has sent the request and is suspended on it.
        Steps(1);
        Assert.Equal("https://time.example/", Transport.Last.Request.Url.ToString());

        Transport.Last.Answer(200, "OK", new[] { ("date", "x") }, "body");
        // The transport has its answer, yet the request shows neither completion nor headers until
        // the world steps.
        Assert.False(request.IsDone);
        Assert.Null(request.GetResponseHeader("DATE"));

        // Drops the entry the watcher made in the first step, so that the list holds a single
        // frame.
        seen.Clear();
        Steps(1);

        // The order is the proof: the routine resumes before the Tweens phase of the same frame,
        // and both see the request done.
        Assert.Equal(new[] { "resumed, done=True", "tweens, done=True" }, seen);
        Assert.Equal("x", request.GetResponseHeader("Date"));
        request.Dispose();
    }

    [Fact]
    public void Abort_ends_the_request_at_once_and_a_late_answer_changes_nothing()
    {
        using HttpRequest request = World.Http.Get("https://time.example/").Send();
        // Held so that the test can still answer this transfer after the abort.
        ScriptedHttpTransport.PendingRequest pending = Transport.Last;

        request.Abort();
        // The abort has already cancelled the pending task, so this answer comes too late. The two
        // steps that follow give it the chance to overwrite the result if it could.
        pending.Answer(200);
        Steps(2);

        Assert.Equal(("Request aborted", 0), (request.Error, request.ResponseCode));
        Assert.True(pending.Task.IsCanceled);
    }

    [Fact]
    public void A_network_failure_gives_its_message()
    {
        using HttpRequest request = World.Http.Get("https://time.example/").Send();
        Transport.Last.Fail("Name does not resolve");
        Steps(1);

        Assert.Equal("Name does not resolve", request.Error);
    }

    [Fact]
    public void A_post_reaches_the_transport_whole_and_its_byte_counts_move_only_at_the_network_point()
    {
        using HttpRequest request = World.Http.PostRaw("https://up.example/", new byte[] { 1, 2, 3 }, "application/octet-stream");
        request.SetRequestHeader("X-B", "1");
        request.SetRequestHeader("X-A", "2");
        request.Send();
        HttpTransportRequest sent = Transport.Last.Request;
        Assert.Equal(("POST", "application/octet-stream"), (sent.Method, sent.ContentType));
        Assert.Equal(new byte[] { 1, 2, 3 }, sent.Body);
        // The content type travels in its own property, so it does not appear among the headers.
        Assert.Equal(new[] { "X-B", "X-A" }, sent.Headers.Select(h => h.Key));

        // Plays the transport's side of a transfer in progress. The counters on the request stay
        // at zero until the next step copies these numbers over.
        sent.Progress.AddSent(3);
        sent.Progress.SetLength(200);
        sent.Progress.AddReceived(50);
        Assert.Equal((0L, 0L, 0f), (request.BytesSent, request.BytesReceived, request.Progress));
        Steps(1);
        Assert.Equal((3L, 50L), (request.BytesSent, request.BytesReceived));
        // 50 of 200 bytes received is 0.25; the 3 bytes sent play no part in it.
        Assert.Equal(0.25f, request.Progress, 3);

        sent.Progress.AddReceived(150);
        Steps(1);
        // All 200 bytes are in, but the transport has not completed the answer. Progress stays
        // just short of 1, which is kept for a finished request.
        Assert.InRange(request.Progress, 0.99f, 1f);
        Assert.NotEqual(1f, request.Progress);
        Assert.False(request.IsDone);

        Transport.Last.Answer(200, new byte[200]);
        Steps(1);
        // The 200 bytes of the finished body are not added to the 200 already counted.
        Assert.Equal((true, 1f, 200L), (request.IsDone, request.Progress, request.BytesReceived));
    }

    [Fact]
    public void A_routine_waiting_on_a_texture_request_resumes_with_the_texture_already_decoded()
    {
        HttpRequest request = World.Http.Get("https://img.example/a.png");
        request.Handling = ResponseHandling.Texture;
        Probe owner = MakeProbe("Owner");
        List<string> seen = new();
        owner.StartRoutine(WaitForTexture(request, seen));
        Steps(1);

        Transport.Last.Answer(200, Rendering.MaterialAndAssetTests.TinyPng(4, 2, (1, 2, 3, 4)));
        Steps(1);

        // WaitForTexture would have added "none" had it resumed before the image was decoded.
        Assert.Equal(new[] { "4x2" }, seen);
        request.Dispose();
    }

    /// <summary>
    /// Reads Texture straight after the wait, with no further yield, so a decode that came even one
    /// frame late would show.
    /// </summary>
    private static IEnumerator WaitForTexture(HttpRequest request, List<string> seen)
    {
        request.Send();
        yield return Wait.For(request);
        seen.Add(request.Texture is { } texture ? texture.Width + "x" + texture.Height : "none");
    }

    /// <summary>
    /// An iterator body does not run when the method is called, so Send happens once the routine is
    /// first advanced, not while the test is setting up.
    /// </summary>
    private static IEnumerator WaitFor(HttpRequest request, List<string> seen)
    {
        request.Send();
        yield return Wait.For(request);
        seen.Add("resumed, done=" + request.IsDone);
    }
}
