/*
 * Downloads scene packages over a loopback server and checks when they open, how a bad one is
 * reported, and who closes them. PackageRequest sets the server's answer and sends a request with
 * ScenePackage handling; the test then steps the world until it is done. An opened package makes
 * its scenes loadable by name through the same world's Scenes, so the tests use Load and Catalog
 * to see whether it is open.
 */
using System.Text;
using Platform.Net;
using Platform.Scenes;
using Quelm.TestSupport;

namespace Platform.Tests.Net;

public sealed class HttpScenePackageTests : IDisposable
{
    private const string YardPackage = """
        {"format": "quelm-scene-package", "version": 1, "scenes": [
          {"name": "Yard", "objects": [{"name": "Shed", "parent": -1, "position": [1, 2, 3]}]}
        ]}
        """;

    private readonly LoopbackHttpServer _server = new();
    private readonly World _world = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void A_valid_package_is_open_when_the_request_is_done_and_its_scenes_load_by_name()
    {
        using HttpRequest request = PackageRequest(Encoding.UTF8.GetBytes(YardPackage));

        HttpSteps.UntilDone(_world, request);

        Assert.Null(request.Error);
        ScenePackage package = Assert.IsType<ScenePackage>(request.Package);
        Assert.True(package.IsOpen);
        Assert.Equal(new[] { "Yard" }, package.SceneNames);
        // Nothing is registered by hand: opening the package was enough for the world to find the
        // scene.
        Assert.NotNull(_world.Scenes.Load("Yard"));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), _world.FindObject("Shed")!.Transform.Position);
    }

    /// <summary>
    /// The rows break the package at different depths: a foreign format name, a scene without a
    /// name, and bytes that are not UTF-8, since 0xC3 must be followed by a continuation byte and
    /// 0x28 is none.
    /// </summary>
    public static TheoryData<byte[], string> Invalid => new()
    {
        { Encoding.UTF8.GetBytes("""{"format": "other", "version": 1, "scenes": []}"""), "format: \"other\" is not a scene package (expected \"quelm-scene-package\")" },
        { Encoding.UTF8.GetBytes("""{"format": "quelm-scene-package", "version": 1, "scenes": [{"objects": []}]}"""), "scenes[0].name: missing" },
        { new byte[] { 0xC3, 0x28, 0x7B }, "the package is not UTF-8 text" },
    };

    [Theory]
    [MemberData(nameof(Invalid))]
    public void A_package_that_does_not_open_fails_the_request_with_every_problem_in_its_error(byte[] body, string problem)
    {
        using HttpRequest request = PackageRequest(body);

        HttpSteps.UntilDone(_world, request);

        Assert.StartsWith("The scene package cannot be opened", request.Error, StringComparison.Ordinal);
        Assert.Contains(problem, request.Error, StringComparison.Ordinal);
        Assert.Null(request.Package);
        // The transfer itself succeeded, so the code stays 200 and only Error tells of the
        // failure.
        Assert.Equal(200, request.ResponseCode);
    }

    [Fact]
    public void An_error_status_opens_nothing()
    {
        // The body is a valid package, so the status alone must keep it from opening.
        _server.Answer(404, "Not Found", Array.Empty<(string, string)>(), Encoding.UTF8.GetBytes(YardPackage));
        using HttpRequest request = _world.Http.Get(_server.Url("/yard.assetbundle"));
        request.Handling = ResponseHandling.ScenePackage;
        request.Send();

        HttpSteps.UntilDone(_world, request);

        Assert.Equal("HTTP 404 Not Found", request.Error);
        Assert.Null(request.Package);
        Assert.False(_world.Scenes.Catalog.Contains("Yard"));
    }

    [Fact]
    public void Disposing_closes_a_package_nobody_took_and_leaves_a_taken_one_open()
    {
        HttpRequest kept = PackageRequest(Encoding.UTF8.GetBytes(YardPackage));
        HttpSteps.UntilDone(_world, kept);
        // Another scene name lets both packages be open in one world, and lets the loads at the
        // end tell them apart.
        HttpRequest left = PackageRequest(Encoding.UTF8.GetBytes(YardPackage.Replace("Yard", "Barn", StringComparison.Ordinal)));
        HttpSteps.UntilDone(_world, left);
        // Fetched before Dispose, after which left.Package is null.
        ScenePackage untaken = left.Package!;

        // Taking the package passes its ownership to the caller, so disposing the request no
        // longer closes it.
        ScenePackage taken = kept.TakePackage()!;
        kept.Dispose();
        left.Dispose();

        Assert.True(taken.IsOpen);
        Assert.False(untaken.IsOpen);
        Assert.Null(left.Package);
        Assert.NotNull(_world.Scenes.Load("Yard"));
        using (Platform.Diagnostics.CaptureLog log = Platform.Diagnostics.Log.Capture())
        {
            Assert.Null(_world.Scenes.Load("Barn"));
        }
    }

    /// <summary>
    /// Sets the answer before sending and the handling before Send fixes it. The caller has to step
    /// the world and dispose the request.
    /// </summary>
    private HttpRequest PackageRequest(byte[] body)
    {
        _server.Answer(200, "OK", new[] { ("Content-Type", "application/octet-stream") }, body);
        HttpRequest request = _world.Http.Get(_server.Url("/level.assetbundle"));
        request.Handling = ResponseHandling.ScenePackage;
        return request.Send();
    }
}
