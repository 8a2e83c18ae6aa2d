/*
 * Watches transfers while they are under way: progress of a body of unknown length, abort, and
 * disposal in mid-transfer. AnswerStreamed hands the test control of the server's side, so it
 * sends a chunk, steps the world until the request has counted it, and only then acts. The last
 * test instead sends one complete raw response to check how its headers are merged.
 */
using Platform.Net;
using Quelm.TestSupport;

namespace Platform.Tests.Net;

public sealed class HttpStreamingTests : IDisposable
{
    private readonly LoopbackHttpServer _server = new();
    private readonly World _world = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void A_chunked_body_without_a_length_raises_the_progress_with_every_chunk_below_one_until_done()
    {
        LoopbackHttpServer.StreamedAnswer answer = _server.AnswerStreamed(200, "OK", new[] { ("Cache-Control", "max-age=600") });
        using HttpRequest request = _world.Http.Get(_server.Url("/big")).Send();
        List<float> seen = new();
        long expected = 0;

        // The running total goes 10, 1,010, 51,010 and 51,013, so the last chunk is tiny beside
        // what came before.
        foreach (int size in new[] { 10, 1000, 50_000, 3 })
        {
            float before = request.Progress;
            answer.SendChunk(new byte[size]);
            expected += size;
            // Waits for the byte count rather than a fixed number of frames, because a chunk takes
            // an unknown time to cross the socket.
            HttpSteps.Until(_world, () => request.BytesReceived == expected, "chunk of " + size + " bytes never counted");
            // Without a length there is no ratio to compute, yet progress must rise for a chunk of
            // any of these sizes and still leave room below 1.
            Assert.True(request.Progress > before, $"progress stayed at {before} after {size} more bytes");
            Assert.True(request.Progress < 1f);
            Assert.False(request.IsDone);
            seen.Add(request.Progress);
        }

        answer.End();
        HttpSteps.UntilDone(_world, request);

        Assert.Equal(1f, request.Progress);
        Assert.Equal(expected, request.Body.Length);
        Assert.Equal(("max-age=600", (string?)null), (request.GetResponseHeader("CACHE-CONTROL"), request.Error));
        Assert.Equal(seen.OrderBy(p => p), seen);
    }

    [Fact]
    public void Aborting_mid_transfer_ends_the_request_at_once_and_closes_the_connection()
    {
        LoopbackHttpServer.StreamedAnswer answer = _server.AnswerStreamed(200, "OK", Array.Empty<(string, string)>());
        using HttpRequest request = _world.Http.Get(_server.Url()).Send();
        answer.SendChunk(new byte[100]);
        // Makes sure the body has begun to arrive, so that the abort really falls in mid-transfer.
        HttpSteps.Until(_world, () => request.BytesReceived == 100);

        request.Abort();

        Assert.True(request.IsDone);
        // Progress is 1 after an abort too: it says that the request has ended, not that it
        // succeeded.
        Assert.Equal(("Request aborted", 1f), (request.Error, request.Progress));
        Assert.True(answer.WaitForClientClose(TimeSpan.FromSeconds(10)), "the server never saw the connection close");
        // One more frame gives the cancelled transfer a chance to replace the error, which must
        // not happen.
        _world.Step(1f / 60f);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void Disposing_a_running_request_aborts_it_and_closes_the_connection()
    {
        LoopbackHttpServer.StreamedAnswer answer = _server.AnswerStreamed(200, "OK", Array.Empty<(string, string)>());
        HttpRequest request = _world.Http.Get(_server.Url()).Send();
        answer.SendChunk(new byte[5]);
        HttpSteps.Until(_world, () => request.BytesReceived == 5);

        request.Dispose();

        // The error can still be read after Dispose.
        Assert.Equal("Request aborted", request.Error);
        Assert.True(answer.WaitForClientClose(TimeSpan.FromSeconds(10)), "the server never saw the connection close");
    }

    [Fact]
    public void Response_headers_are_upper_cased_with_the_content_headers_merged_into_one_table()
    {
        // Spelled out as raw text to control the header case, the repeated Set-Cookie and the
        // order. The blank line ends the headers, and the length of 2 matches "hi".
        _server.Answer("HTTP/1.1 200 OK\r\ncache-control: max-age=60\r\nContent-Type: image/png\r\nSet-Cookie: a=1\r\nSet-Cookie: b=2\r\nContent-Length: 2\r\nConnection: close\r\n\r\nhi");
        using HttpRequest request = _world.Http.Get(_server.Url()).Send();

        HttpSteps.UntilDone(_world, request);

        // Content-Type arrived second but is listed fourth, because content headers follow all the
        // others.
        Assert.Equal(
            new[] { "CACHE-CONTROL=max-age=60", "SET-COOKIE=a=1, b=2", "CONNECTION=close", "CONTENT-TYPE=image/png", "CONTENT-LENGTH=2" },
            request.ResponseHeaders.Select(h => h.Key + "=" + h.Value));
        Assert.Equal((2L, 1f), (request.BytesReceived, request.Progress));
    }
}
