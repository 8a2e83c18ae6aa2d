using System.Numerics;
using Platform.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// One raylib font atlas at one pixel size, with the metrics layout uses. Missing code points advance and draw as
/// '?'. The atlas is freed by its <see cref="FontAtlases"/>, never by a caller.
/// </summary>
internal sealed class RaylibFace : FontFace
{
    private readonly HashSet<int> _codePoints;
    private readonly Action<int> _warnMissing;
    private readonly bool _owned;
    private readonly float _scale;
    private readonly float _spacing;
    private bool _unloaded;

    public RaylibFace(string family, int pixelSize, Font font, int[] codePoints, bool owned, Action<int> warnMissing) : base(family, pixelSize)
    {
        Font = font;
        CodePoints = codePoints;
        _codePoints = codePoints.ToHashSet();
        _owned = owned;
        _warnMissing = warnMissing;
        _scale = font.BaseSize > 0 ? (float)pixelSize / font.BaseSize : 1f;
        // The built-in font is a small bitmap font that needs a pixel between its glyphs.
        _spacing = owned ? 0f : MathF.Max(1f, pixelSize / 10f);
    }

    public Font Font { get; }

    public int[] CodePoints { get; }

    public override float LineHeight => 1.2f * PixelSize;

    public bool HasAll(IReadOnlyList<int> codePoints) => codePoints.All(_codePoints.Contains);

    public override float Advance(int codePoint)
    {
        int drawn = Drawable(codePoint, warn: false);
        GlyphInfo glyph = GetGlyphInfo(Font, drawn);
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : GetGlyphAtlasRec(Font, drawn).Width;
        return advance * _scale + _spacing;
    }

    /// <summary>
    /// Where a glyph's atlas region goes, for text drawn at <paramref name="size"/>: its offset from the line's
    /// top-left (y down) and its size, in the same units as <paramref name="size"/>.
    /// </summary>
    public Rectangle GlyphBox(int codePoint, float size, out Vector2 offset, out Vector2 extent)
    {
        int drawn = Drawable(codePoint, warn: true);
        GlyphInfo glyph = GetGlyphInfo(Font, drawn);
        Rectangle atlas = GetGlyphAtlasRec(Font, drawn);
        float k = size / PixelSize * _scale;
        float lead = (LineHeight - PixelSize) * 0.5f * (size / PixelSize);
        offset = new Vector2(glyph.OffsetX * k, glyph.OffsetY * k + lead);
        extent = new Vector2(atlas.Width * k, atlas.Height * k);
        return atlas;
    }

    private int Drawable(int codePoint, bool warn)
    {
        if (_codePoints.Contains(codePoint))
        {
            return codePoint;
        }

        if (warn)
        {
            _warnMissing(codePoint);
        }

        return '?';
    }

    public void Unload()
    {
        if (_owned && !_unloaded)
        {
            _unloaded = true;
            UnloadFont(Font);
        }
    }
}
