/*
 * Checks loading textures by path from a real folder on disk. The constructor points a new world's
 * paths at a temporary folder and fills it with one good and one broken image; Dispose removes it
 * again. Tests then load by relative path, rooted path or registered name, and check sharing
 * between loads or the logged reason for a null result.
 */
using Platform.Diagnostics;
using Platform.Lifecycle;
using Platform.Rendering;
using Platform.Tests.Rendering;

namespace Platform.Tests.Resources;

public sealed class TextureLoadTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test, so the new GUID gives each test its own folder and no
    /// test sees another's files or deletions.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quelm-textures-" + Guid.NewGuid().ToString("N"));
    private readonly World _world;
    private readonly CaptureLog _logged = Log.Capture();

    public TextureLoadTests()
    {
        _world = new World(new WorldOptions { Paths = new AppPaths(_folder, data: _folder) }).MakeCurrent();
        Directory.CreateDirectory(Path.Combine(_folder, "UI"));
        // Width and height differ so that swapping them would fail the size checks.
        File.WriteAllBytes(Path.Combine(_folder, "UI", "logo.png"), MaterialAndAssetTests.TinyPng(3, 5, (9, 8, 7, 255)));
        File.WriteAllText(Path.Combine(_folder, "UI", "broken.png"), "not a png");
    }

    public void Dispose()
    {
        _logged.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_texture_file_is_decoded_once_and_every_later_load_by_its_path_shares_it()
    {
        Texture first = _world.Resources.LoadTexture("UI/logo.png")!;
        // With the file gone, the second load can succeed only from the texture kept under its
        // path.
        File.Delete(Path.Combine(_folder, "UI", "logo.png"));
        Texture again = _world.Resources.LoadTexture("UI/logo.png")!;

        Assert.Same(first, again);
        Assert.Equal((3, 5), (first.Width, first.Height));
        Assert.Same(first, _world.Resources.Load<Texture>("UI/logo.png"));
    }

    [Fact]
    public void A_rooted_path_and_a_registered_texture_load_as_they_are()
    {
        Texture registered = new(2, 2, name: "Made");
        // No such file exists in the folder, so the result can come only from the registry.
        _world.Resources.Register("UI/made", registered);

        Assert.Same(registered, _world.Resources.LoadTexture("UI/made"));
        Assert.Equal(5, _world.Resources.LoadTexture(Path.Combine(_folder, "UI", "logo.png"))!.Height);
    }

    /// <summary>
    /// The first two rows fail at the lookup and give warnings; the third finds a file but cannot
    /// decode it, which is an error naming the file without its extension.
    /// </summary>
    public static TheoryData<string, LogLevel, string> Failures => new()
    {
        { "UI/missing.png", LogLevel.Warning, "[Resources] No texture at \"UI/missing.png\"." },
        { "UI/text", LogLevel.Warning, "[Resources] \"UI/text\" is not a Texture." },
        { "UI/broken.png", LogLevel.Error, "[Texture] \"broken\" is not a readable image" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_path_without_a_texture_gives_none_and_says_why(string path, LogLevel level, string message)
    {
        _world.Resources.RegisterText("UI/text", "words");

        Assert.Null(_world.Resources.LoadTexture(path));
        // Only the start is compared, which leaves room for further detail after the listed text.
        Assert.Contains(_logged.TextsAt(level), text => text.StartsWith(message, StringComparison.Ordinal));
    }
}
