/*
 * Exercises reads that need no server: file URLs, jar-wrapped file URLs, and addresses that must
 * be refused. A test writes a file into its own temporary folder, sends a request through the
 * world's HTTP service, and steps the world with HttpSteps.UntilDone before checking the result.
 * The constructor creates the folder and Dispose deletes it with its contents; xunit builds a new
 * instance for each case, so neither folder nor world is shared between cases.
 */
using Platform.Lifecycle;
using Platform.Net;
using Platform.Rendering;
using Platform.Tests.Rendering;

namespace Platform.Tests.Net;

public sealed class HttpLocalFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quelm-local-" + Guid.NewGuid().ToString("N"));
    private readonly World _world = new();

    public HttpLocalFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("plain.bin")]
    [InlineData("with space #1.bin")]
    [InlineData("odd %41?x=1.bin")]
    public void A_local_file_is_read_in_the_background_as_code_200_with_no_headers_and_its_path_taken_literally(string name)
    {
        string path = Path.Combine(_folder, name);
        // The cast keeps the low eight bits, so the values run 0 to 255 repeatedly: index 256
        // holds 0 again and index 199,999 holds 63.
        byte[] content = Enumerable.Range(0, 200_000).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, content);
        using HttpRequest request = _world.Http.Get(AppPaths.ToFileUrl(path)).Send();

        // Must hold even if the background read has already finished, because the result is taken
        // up only when the world steps.
        Assert.False(request.IsDone);
        HttpSteps.UntilDone(_world, request);

        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Empty(request.ResponseHeaders);
        Assert.Equal(content, request.Body);
        Assert.Equal((200_000L, 1f), (request.BytesReceived, request.Progress));
    }

    /// <summary>
    /// Rows pair an address with its full error text. An empty path leaves the message ending in
    /// its colon and space, and jar: in front of anything but a file URL is reported as a scheme of
    /// its own.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "file://", "Cannot read file: " },
        { "file:///no/such/folder/x.bin", "Cannot read file: /no/such/folder/x.bin" },
        { "file:///tmp", "Cannot read file: /tmp" },
        { "ftp://host/x.bin", "Unsupported URL scheme: ftp" },
        { "data:text/plain,hi", "Unsupported URL scheme: data" },
        { "jar:ftp://host/x", "Unsupported URL scheme: jar" },
        { "no scheme at all", "Invalid address: no scheme at all" },
        { "http://", "Invalid address: http://" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_url_that_cannot_be_read_ends_at_the_next_network_point_with_its_error(string url, string error)
    {
        using HttpRequest request = _world.Http.Get(url).Send();
        // A bad address neither throws nor finishes inside Send; the caller learns of it by
        // stepping, as with a real transfer.
        Assert.False(request.IsDone);

        HttpSteps.UntilDone(_world, request);

        Assert.Equal((error, 0), (request.Error, request.ResponseCode));
    }

    [Fact]
    public void A_missing_file_names_its_path_with_the_space_and_hash_left_as_they_are()
    {
        string path = Path.Combine(_folder, "gone #2 .bin");
        using HttpRequest request = _world.Http.Get("file://" + path).Send();

        HttpSteps.UntilDone(_world, request);

        Assert.Equal("Cannot read file: " + path, request.Error);
    }

    [Fact]
    public void A_packaged_url_reads_the_packaged_file()
    {
        string path = Path.Combine(_folder, "level #1.bin");
        File.WriteAllText(path, "packaged");
        using HttpRequest request = _world.Http.Get("jar:" + AppPaths.ToFileUrl(path)).Send();

        HttpSteps.UntilDone(_world, request);

        Assert.Equal(("packaged", (string?)null), (request.Text, request.Error));
    }

    /// <summary>
    /// The prefix is dropped whatever its case, but only at the start and only when a file URL
    /// follows it; the last three rows come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("jar:file:///data/a b#1.png", "file:///data/a b#1.png")]
    [InlineData("JAR:file:///x", "file:///x")]
    [InlineData("file:///x", "file:///x")]
    [InlineData("jar:https://h/x", "jar:https://h/x")]
    [InlineData("https://h/jar:file:///x", "https://h/jar:file:///x")]
    public void The_packaged_path_hook_turns_a_packaged_url_into_a_plain_file_url(string url, string resolved)
    {
        Assert.Equal(resolved, PackagedUrls.Resolve(url));
    }

    [Fact]
    public void A_file_url_is_file_and_the_path_exactly_as_given()
    {
        // The third slash is the path's own leading one. The "%20" is not escaped again to
        // "%2520", nor is "#" escaped.
        Assert.Equal("file:///a b/c#d%20.png", AppPaths.ToFileUrl("/a b/c#d%20.png"));
    }

    [Fact]
    public void A_texture_request_decodes_the_image_before_it_reports_done()
    {
        string path = Path.Combine(_folder, "tile.png");
        File.WriteAllBytes(path, MaterialAndAssetTests.TinyPng(8, 8, (10, 20, 30, 255)));
        using HttpRequest request = _world.Http.Get(AppPaths.ToFileUrl(path));
        // Has to come before Send, after which the setter throws.
        request.Handling = ResponseHandling.Texture;
        request.Send();

        HttpSteps.UntilDone(_world, request);

        Texture texture = Assert.IsType<Texture>(request.Texture);
        Assert.Equal((8, 8, (string?)null), (texture.Width, texture.Height, request.Error));
        // A pixel takes four bytes, in the order the tuple handed them to TinyPng.
        Assert.Equal(new byte[] { 10, 20, 30, 255 }, texture.Pixels[..4]);
    }
}
