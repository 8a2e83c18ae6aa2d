/*
 * Checks what a request puts on the wire, how a received body turns into text, and which calls are
 * refused after Send. Most tests give the loopback server its answer first, send, step the world
 * until the request is done, and then inspect what the server recorded in Received. The text test
 * needs no server and reads its bytes from a temporary file instead.
 */
using System.Text;
using Platform.Net;
using Quelm.TestSupport;

namespace Platform.Tests.Net;

public sealed class HttpPostTests : IDisposable
{
    private readonly LoopbackHttpServer _server = new();
    private readonly World _world = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void A_form_post_sends_its_fields_in_order_escaped_as_a_utf8_form()
    {
        _server.Answer(LoopbackHttpServer.Response(200, "OK", Array.Empty<(string, string)>(), "ok"));
        using HttpRequest request = _world.Http.PostForm(_server.Url("/form"), new KeyValuePair<string, string>[] { new("a", "1"), new("b", "x&y"), new("c d", "é=") });
        Assert.Equal("POST", request.Method);

        request.Send();
        HttpSteps.UntilDone(_world, request);

        LoopbackHttpServer.ReceivedRequest received = Assert.Single(_server.Received);
        Assert.Equal("POST /form HTTP/1.1", received.RequestLine);
        Assert.Equal("application/x-www-form-urlencoded", received.Header("Content-Type"));
        // Only the separators stay bare. The "&" inside a value becomes %26, the space becomes %20
        // rather than "+", "é" becomes its two UTF-8 bytes %C3%A9, and the "=" inside a value
        // becomes %3D.
        Assert.Equal("a=1&b=x%26y&c%20d=%C3%A9%3D", received.BodyText);
        // BytesSent counts the body alone, without request line or headers: 27 bytes here.
        Assert.Equal(received.Body.Length, request.BytesSent);
        Assert.Equal(("ok", (string?)null), (request.Text, request.Error));
    }

    /// <summary>
    /// A null and an empty content type both leave the header out, so both rows expect null.
    /// </summary>
    [Theory]
    [InlineData("application/json", "application/json")]
    [InlineData(null, null)]
    [InlineData("", null)]
    public void A_raw_post_sends_its_bytes_with_the_content_type_given(string? contentType, string? expected)
    {
        _server.Answer(LoopbackHttpServer.Response(201, "Created", Array.Empty<(string, string)>()));
        byte[] body = Encoding.UTF8.GetBytes("{\"score\":\"héllo\"}");
        using HttpRequest request = _world.Http.PostRaw(_server.Url("/raw"), body, contentType).Send();

        HttpSteps.UntilDone(_world, request);

        LoopbackHttpServer.ReceivedRequest received = Assert.Single(_server.Received);
        Assert.Equal("POST /raw HTTP/1.1", received.RequestLine);
        Assert.Equal(body, received.Body);
        Assert.Equal(expected, received.Header("Content-Type"));
        // A 201 counts as success, so Error stays null.
        Assert.Equal((201, (string?)null), (request.ResponseCode, request.Error));
    }

    [Fact]
    public void Request_headers_go_out_in_the_order_they_were_set()
    {
        _server.Answer(LoopbackHttpServer.Response(200, "OK", Array.Empty<(string, string)>()));
        using HttpRequest request = _world.Http.Get(_server.Url());
        request.SetRequestHeader("X-Zeta", "1");
        request.SetRequestHeader("X-Alpha", "2");
        request.SetRequestHeader("Accept", "text/plain");
        request.SetRequestHeader("X-Mid", "3");
        request.Send();

        HttpSteps.UntilDone(_world, request);

        // The client sends headers of its own, such as Host, so the received list is narrowed to
        // these four before comparing. Accept sits among custom names, so a sender that grouped
        // well-known headers apart would fail here.
        string[] ours = { "X-Zeta", "X-Alpha", "Accept", "X-Mid" };
        Assert.Equal(
            new[] { "X-Zeta: 1", "X-Alpha: 2", "Accept: text/plain", "X-Mid: 3" },
            Assert.Single(_server.Received).Headers.Where(h => ours.Contains(h.Name)).Select(h => h.Name + ": " + h.Value));
    }

    /// <summary>
    /// GetPreamble supplies the byte order mark: EF BB BF for UTF-8, FF FE for little-endian
    /// UTF-16. The mark selects the encoding and is left out of the text; an empty body gives an
    /// empty string.
    /// </summary>
    public static TheoryData<byte[], string> Texts => new()
    {
        { Encoding.UTF8.GetBytes("plain é"), "plain é" },
        { Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("marked é")).ToArray(), "marked é" },
        { Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("wide é")).ToArray(), "wide é" },
        { Array.Empty<byte>(), "" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_body_reads_as_utf8_text_unless_a_byte_order_mark_says_otherwise(byte[] body, string text)
    {
        string file = Path.Combine(Path.GetTempPath(), "quelm-text-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(file, body);
        // The request is declared inside the try, so it is disposed before the finally block
        // deletes the file it reads.
        try
        {
            using HttpRequest request = _world.Http.Get("file://" + file);
            request.Handling = ResponseHandling.Text;
            request.Send();
            // Before the body arrives Text is an empty string, not null.
            Assert.Equal("", request.Text);

            HttpSteps.UntilDone(_world, request);

            Assert.Equal(text, request.Text);
            // Body keeps the mark that Text drops.
            Assert.Equal(body, request.Body);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_handling_is_fixed_once_the_request_is_sent_and_a_request_is_sent_once()
    {
        _server.Answer(LoopbackHttpServer.Response(200, "OK", Array.Empty<(string, string)>()));
        using HttpRequest request = _world.Http.Get(_server.Url());
        Assert.Equal(ResponseHandling.Bytes, request.Handling);
        request.Send();

        // No step has run since Send, so both refusals start with the call to Send itself and not
        // with the end of the transfer.
        Assert.Throws<InvalidOperationException>(() => request.Handling = ResponseHandling.Texture);
        Assert.Throws<InvalidOperationException>(() => request.Send());
        // The refused calls must leave the first send running, which this wait proves by reaching
        // the end.
        HttpSteps.UntilDone(_world, request);
    }
}
