using Platform.Diagnostics;
using Platform.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Fonts for canvases and the GUI: families found through fontconfig, read as bytes, rasterised once per (file,
/// pixel size) with the printable Latin-1 code points (plus extras asked for). No file falls back to raylib's
/// built-in font. A code point outside an atlas draws as '?' with one warning per code point. Owns the atlases.
/// </summary>
internal sealed class FontAtlases : IFontLibrary, IDisposable
{
    private static readonly int[] _latin1 = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();

    private readonly FontLookup _lookup = new();
    private readonly Dictionary<string, byte[]?> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Family, int Size), RaylibFace> _byFamily = new();
    private readonly Dictionary<(string File, int Size), RaylibFace> _byFile = new();
    private readonly Dictionary<int, RaylibFace> _builtIn = new();
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly HashSet<int> _warned = new();
    private readonly List<RaylibFace> _retired = new();

    /// <summary>Frees atlases replaced during the frame; call once the frame is drawn.</summary>
    public void EndFrame()
    {
        foreach (RaylibFace face in _retired)
        {
            face.Unload();
        }

        _retired.Clear();
    }

    public FontFace Face(string family, int pixelSize) => Get(family, pixelSize, Array.Empty<int>());

    public RaylibFace Get(string family, int pixelSize, IReadOnlyList<int> extraCodePoints)
    {
        // Larger sizes would overflow the atlas; such text is drawn scaled up instead.
        pixelSize = Math.Clamp(pixelSize, 1, 200);
        if (extraCodePoints.Count == 0 && _byFamily.TryGetValue((family, pixelSize), out RaylibFace? known))
        {
            return known;
        }

        string? file = _lookup.FileFor(family);
        byte[]? bytes = file is null ? null : Read(file);
        RaylibFace face = file is null || bytes is null ? BuiltIn(family, pixelSize) : Rasterised(family, file, bytes, pixelSize, extraCodePoints);
        _byFamily[(family, pixelSize)] = face;
        return face;
    }

    /// <summary>A face from a font file the caller found itself, sharing the atlases of that file.</summary>
    public RaylibFace FromFile(string file, int pixelSize, IReadOnlyList<int> extraCodePoints)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 200);
        byte[]? bytes = Read(file);
        return bytes is null ? BuiltIn(file, pixelSize) : Rasterised(file, file, bytes, pixelSize, extraCodePoints);
    }

    /// <summary>Makes <paramref name="file"/> read as <paramref name="bytes"/>, without touching the disk.</summary>
    internal void Preload(string file, byte[]? bytes) => _files[file] = bytes;

    private RaylibFace Rasterised(string family, string file, byte[] bytes, int pixelSize, IReadOnlyList<int> extraCodePoints)
    {
        // The same bytes will not load at another size either.
        if (_failed.Contains(file))
        {
            return BuiltIn(family, pixelSize);
        }

        if (_byFile.TryGetValue((file, pixelSize), out RaylibFace? known) && known.HasAll(extraCodePoints))
        {
            return known;
        }

        int[] codePoints = (known?.CodePoints ?? _latin1).Concat(extraCodePoints).Distinct().ToArray();
        Font font = LoadFontFromMemory(".ttf", bytes, pixelSize, codePoints, codePoints.Length);
        // Font data raylib cannot read comes back as its built-in font, which must never be freed as ours.
        if (!IsFontValid(font) || font.Texture.Id == GetFontDefault().Texture.Id)
        {
            _failed.Add(file);
            Log.Warning($"[Text] The font file {file} did not load at size {pixelSize}; its text uses the built-in font for this run.");
            return BuiltIn(family, pixelSize);
        }

        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // Commands of this frame may still hold the old atlas: it is freed after the frame.
        if (known is not null)
        {
            _retired.Add(known);
        }

        var face = new RaylibFace(family, pixelSize, font, codePoints, owned: true, Warn);
        _byFile[(file, pixelSize)] = face;
        Rebind(file, pixelSize, face);
        return face;
    }

    private void Rebind(string file, int size, RaylibFace face)
    {
        foreach ((string Family, int Size) key in _byFamily.Keys.ToArray())
        {
            if (key.Size == size && _lookup.FileFor(key.Family) == file)
            {
                _byFamily[key] = face;
            }
        }
    }

    private RaylibFace BuiltIn(string family, int pixelSize)
    {
        if (!_builtIn.TryGetValue(pixelSize, out RaylibFace? face))
        {
            _builtIn[pixelSize] = face = new RaylibFace(family, pixelSize, GetFontDefault(), Enumerable.Range(32, 95).ToArray(), owned: false, Warn);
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
        foreach (RaylibFace face in _byFile.Values)
        {
            face.Unload();
        }

        _byFile.Clear();
        EndFrame();
        _byFamily.Clear();
        _builtIn.Clear();
    }
}
