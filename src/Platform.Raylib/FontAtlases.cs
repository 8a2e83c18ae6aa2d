using Platform.Diagnostics;
using Platform.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Fonts for canvases, the GUI and the screen labels: families found through fontconfig, each font file read once as
/// bytes into one <see cref="FontAtlas"/> that holds all its pixel sizes, every size starting with the printable
/// Latin-1 code points and gaining those its texts use. A file that cannot be read as a font falls back, for the run,
/// to raylib's built-in font, whose code points outside ASCII draw as '?' with one warning per code point. Atlas
/// textures replaced during a frame are freed after it. Owns the atlases.
/// </summary>
internal sealed class FontAtlases : IFontLibrary, IDisposable
{
    private readonly FontLookup _lookup = new();
    private readonly Dictionary<string, byte[]?> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Family, int Size), RaylibFace> _byFamily = new();
    private readonly Dictionary<string, FontAtlas> _atlases = new(StringComparer.Ordinal);
    private readonly Dictionary<int, RaylibFace> _builtIn = new();
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly HashSet<int> _warned = new();
    private readonly List<Texture2D> _retired = new();
    private readonly Action<Texture2D> _retire;
    private readonly Action<int> _warn;

    public FontAtlases()
    {
        // Kept: the screen labels ask for their face every frame.
        _warn = Warn;
        _retire = texture =>
        {
            _retired.Add(texture);
            Version++;
        };
    }

    /// <summary>Moves whenever an atlas texture is replaced, and with it where glyphs lie in it.</summary>
    public int Version { get; private set; }

    /// <summary>Frees atlas textures replaced during the frame; call once the frame is drawn.</summary>
    public void EndFrame()
    {
        foreach (Texture2D texture in _retired)
        {
            UnloadTexture(texture);
        }

        _retired.Clear();
    }

    public FontFace Face(string family, int pixelSize) => Get(family, pixelSize, Array.Empty<int>());

    /// <summary>A family's face at a size, with <paramref name="extraCodePoints"/> among its glyphs.</summary>
    public RaylibFace Get(string family, int pixelSize, IReadOnlyList<int> extraCodePoints)
    {
        // Larger sizes would make the atlas too tall; such text is drawn scaled up instead.
        pixelSize = Math.Clamp(pixelSize, 1, 200);
        if (!_byFamily.TryGetValue((family, pixelSize), out RaylibFace? face))
        {
            face = _lookup.FileFor(family) is { } file ? FromFile(file, pixelSize, family) : BuiltIn(family, pixelSize);
            _byFamily[(family, pixelSize)] = face;
        }

        face.Cover(extraCodePoints);
        return face;
    }

    /// <summary>A face from a font file the caller found itself, sharing that file's atlas.</summary>
    public RaylibFace FromFile(string file, int pixelSize) => FromFile(file, Math.Clamp(pixelSize, 1, 200), file);

    /// <summary>Makes <paramref name="file"/> read as <paramref name="bytes"/>, without touching the disk.</summary>
    internal void Preload(string file, byte[]? bytes) => _files[file] = bytes;

    private RaylibFace FromFile(string file, int pixelSize, string family)
    {
        if (_failed.Contains(file) || Read(file) is not { } bytes)
        {
            return BuiltIn(family, pixelSize);
        }

        if (!_atlases.TryGetValue(file, out FontAtlas? atlas))
        {
            _atlases[file] = atlas = new FontAtlas(file, bytes, _retire);
        }

        if (atlas.Face(family, pixelSize, _warn) is { } face)
        {
            return face;
        }

        // The same bytes will not load at another size either.
        _failed.Add(file);
        Log.Warning($"[Text] The font file {file} did not load at size {pixelSize}; its text uses the built-in font for this run.");
        return BuiltIn(family, pixelSize);
    }

    private RaylibFace BuiltIn(string family, int pixelSize)
    {
        if (!_builtIn.TryGetValue(pixelSize, out RaylibFace? face))
        {
            _builtIn[pixelSize] = face = new RaylibFace(family, pixelSize, GetFontDefault(), _warn);
        }

        return face;
    }

    private byte[]? Read(string file)
    {
        if (_files.TryGetValue(file, out byte[]? bytes))
        {
            return bytes;
        }

        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (IOException exception)
        {
            Log.Warning($"[Text] The font file {file} could not be read ({exception.Message}); using the built-in font.");
        }
        catch (UnauthorizedAccessException exception)
        {
            Log.Warning($"[Text] The font file {file} could not be read ({exception.Message}); using the built-in font.");
        }

        _files[file] = bytes;
        return bytes;
    }

    private void Warn(int codePoint)
    {
        if (_warned.Add(codePoint))
        {
            Log.Warning($"[Text] U+{codePoint:X4} is not in the font atlas; it draws as '?'.");
        }
    }

    public void Dispose()
    {
        foreach (FontAtlas atlas in _atlases.Values)
        {
            atlas.Dispose();
        }

        _atlases.Clear();
        EndFrame();
        _byFamily.Clear();
        _builtIn.Clear();
    }
}
