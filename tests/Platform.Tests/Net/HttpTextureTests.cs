/*
 * Checks that image downloads become textures, that undecodable bytes or an error status do not,
 * and who releases the result. TextureRequest sets the server's answer and sends a request with
 * Texture handling, and the test steps the world until it is done. The request owns the decoded
 * texture until TakeTexture passes it to the caller; the ownership tests read IsAlive to see
 * whether it was released.
 */
using Platform.Net;
using Platform.Rendering;
using Platform.Tests.Rendering;
using Quelm.TestSupport;

namespace Platform.Tests.Net;

public sealed class HttpTextureTests : IDisposable
{
    private readonly LoopbackHttpServer _server = new();
    private readonly World _world = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void An_8_by_8_png_gives_an_8_by_8_texture_with_its_pixels()
    {
        using HttpRequest request = TextureRequest(MaterialAndAssetTests.TinyPng(8, 8, (200, 100, 50, 255)));

        HttpSteps.UntilDone(_world, request);

        Texture texture = Assert.IsType<Texture>(request.Texture);
        Assert.Equal((8, 8, 200, (string?)null), (texture.Width, texture.Height, (int)texture.Pixels[0], request.Error));
        // The name is the last segment of the URL's path without the query: "/tile.png?v=2" gives
        // "tile.png".
        Assert.Equal("tile.png", texture.Name);
    }

    /// <summary>
    /// The second row is the hardest to spot: 40 bytes hold the 8-byte PNG signature and the whole
    /// 25-byte IHDR chunk, so the size can be read but the pixels cannot.
    /// </summary>
    public static TheoryData<byte[]> Corrupt => new()
    {
        { "not an image at all"u8.ToArray() },
        { MaterialAndAssetTests.TinyPng(8, 8, (1, 2, 3, 4))[..40] },
        { Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void Bytes_that_are_not_an_image_fail_the_request_with_cannot_decode_texture(byte[] body)
    {
        using HttpRequest request = TextureRequest(body);

        HttpSteps.UntilDone(_world, request);

        Assert.Equal(("Cannot decode texture", 200), (request.Error, request.ResponseCode));
        Assert.Null(request.Texture);
        // The raw bytes stay available after a failed decode.
        Assert.Equal(body, request.Body);
    }

    [Fact]
    public void An_error_status_is_not_decoded()
    {
        // A valid image, so only the status can be what stops the decoding.
        _server.Answer(404, "Not Found", Array.Empty<(string, string)>(), MaterialAndAssetTests.TinyPng(2, 2, (1, 2, 3, 4)));
        using HttpRequest request = _world.Http.Get(_server.Url("/tile.png"));
        request.Handling = ResponseHandling.Texture;
        request.Send();

        HttpSteps.UntilDone(_world, request);

        Assert.Equal("HTTP 404 Not Found", request.Error);
        Assert.Null(request.Texture);
    }

    [Fact]
    public void Disposing_releases_a_texture_nobody_took_and_keeps_one_that_was_taken()
    {
        HttpRequest kept = TextureRequest(MaterialAndAssetTests.TinyPng(2, 2, (1, 2, 3, 4)));
        HttpSteps.UntilDone(_world, kept);
        HttpRequest left = TextureRequest(MaterialAndAssetTests.TinyPng(2, 2, (1, 2, 3, 4)));
        HttpSteps.UntilDone(_world, left);
        // Fetched before Dispose, because left.Texture is null afterwards.
        Texture untaken = left.Texture!;

        Texture taken = kept.TakeTexture()!;
        kept.Dispose();
        left.Dispose();

        Assert.True(taken.IsAlive);
        Assert.False(untaken.IsAlive);
        Assert.Null(left.Texture);
    }

    [Fact]
    public void Aborting_a_done_request_releases_its_untaken_texture_and_keeps_its_result()
    {
        using HttpRequest request = TextureRequest(MaterialAndAssetTests.TinyPng(2, 2, (1, 2, 3, 4)));
        HttpSteps.UntilDone(_world, request);
        Texture texture = request.Texture!;

        // On a finished request Abort only lets go of the texture; it does not turn the result
        // into "Request aborted".
        request.Abort();

        Assert.False(texture.IsAlive);
        Assert.Equal((200, (string?)null), (request.ResponseCode, request.Error));
    }

    /// <summary>
    /// The handling is set before Send because it cannot change afterwards. The caller steps the
    /// world and disposes the request.
    /// </summary>
    private HttpRequest TextureRequest(byte[] body)
    {
        _server.Answer(200, "OK", new[] { ("Content-Type", "image/png") }, body);
        HttpRequest request = _world.Http.Get(_server.Url("/tile.png?v=2"));
        request.Handling = ResponseHandling.Texture;
        return request.Send();
    }
}
