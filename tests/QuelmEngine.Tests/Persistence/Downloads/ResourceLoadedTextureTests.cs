/*
 * Checks that a ResourceLoadedTexture gives its preloaded texture first, else whatever the
 * resources hold under its path, and that it stays quiet when it has neither.
 */
using Platform.Rendering;

namespace QuelmEngine.Tests;

public sealed class ResourceLoadedTextureTests : IDisposable
{
    private readonly FrameworkWorld _world = new();

    [Fact]
    public void A_given_texture_wins_over_the_path()
    {
        var given = new Texture(2, 2, name: "Given");
        // A different texture is registered under the same path, so a lookup by path would succeed
        // and be noticed.
        _world.World.Resources.Register("UI/Logo", new Texture(4, 4, name: "Logo"));
        var reference = new ResourceLoadedTexture { _resourcePath = "UI/Logo", _preLoadedTexture = given };

        Assert.Same(given, reference._pTexture);
        Assert.True(reference._pIsValid);
        Assert.Equal(given.ToString(), reference.ToString());
    }

    [Fact]
    public void The_path_is_asked_of_the_resources_on_every_read()
    {
        var reference = new ResourceLoadedTexture { _resourcePath = "UI/Logo" };
        // This first read misses before the texture is registered. If the miss were remembered,
        // the second read would still give null.
        Assert.Null(reference._pTexture);

        var logo = new Texture(4, 4, name: "Logo");
        _world.World.Resources.Register("UI/Logo", logo);

        Assert.Same(logo, reference._pTexture);
        Assert.Equal(("UI/Logo", true), (reference.ToString(), reference._pIsValid));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Without_a_texture_or_a_path_it_is_invalid_and_gives_none(string? path)
    {
        var reference = new ResourceLoadedTexture { _resourcePath = path };

        // A null path still reads as an empty text, and having no source logs nothing.
        Assert.Equal((null, false, ""), (reference._pTexture, reference._pIsValid, reference.ToString()));
        Assert.Empty(_world.Log.Entries);
    }

    public void Dispose() => _world.Dispose();
}
