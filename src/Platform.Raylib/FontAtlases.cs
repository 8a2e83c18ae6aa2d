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
        RaylibFace face;
        if (file is null || bytes is null)
        {
            face = BuiltIn(family, pixelSize);
        }
        else if (!_byFile.TryGetValue((file, pixelSize), out face!) || !face.HasAll(extraCodePoints))
        {
            int[] codePoints = face is null ? _latin1.Concat(extraCodePoints).Distinct().ToArray() : face.CodePoints.Concat(extraCodePoints).Distinct().ToArray();
            Font font = LoadFontFromMemory(".ttf", bytes, pixelSize, codePoints, codePoints.Length);
            if (!IsFontValid(font))
            {
                Log.Warning($"[Text] The font file {file} did not load at size {pixelSize}; using the built-in font.");
                face = BuiltIn(family, pixelSize);
            }
            else
            {
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                // Commands of this frame may still hold the old atlas: it is freed after the frame.
                if (_byFile.GetValueOrDefault((file, pixelSize)) is { } replaced)
                {
                    _retired.Add(replaced);
                }

                face = new RaylibFace(family, pixelSize, font, codePoints, owned: true, Warn);
                _byFile[(file, pixelSize)] = face;
                Rebind(file, pixelSize, face);
            }
        }

        _byFamily[(family, pixelSize)] = face;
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
