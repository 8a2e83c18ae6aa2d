using System.Numerics;
using System.Text;
using Platform.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// One font at one pixel size, with the metrics layout uses and the glyph boxes drawing uses. A face of a font file
/// lives in that file's <see cref="FontAtlas"/> and gains the glyphs its texts ask for; raylib's built-in font, the
/// fallback, has the ASCII glyphs only, and a code point outside them advances and draws as '?'. The glyph data is
/// freed by its atlas (or is raylib's own), never by a caller.
/// </summary>
internal sealed unsafe class RaylibFace : FontFace
{
    private readonly Dictionary<int, int> _index = new();
    private readonly FontAtlas? _atlas;
    private readonly Action<int> _warnMissing;
    private readonly float _scale;
    private readonly float _spacing;
    private readonly List<int> _missing = new();
    private Font _font;

    /// <summary>A face of a font file's atlas; its glyphs come with <see cref="Bind"/>.</summary>
    public RaylibFace(string family, int pixelSize, FontAtlas atlas, Action<int> warnMissing) : base(family, pixelSize)
    {
        (_atlas, _warnMissing, _scale) = (atlas, warnMissing, 1f);
    }

    /// <summary>raylib's built-in font at a pixel size, drawn scaled.</summary>
    public RaylibFace(string family, int pixelSize, Font builtIn, Action<int> warnMissing) : base(family, pixelSize)
    {
        (_font, _warnMissing) = (builtIn, warnMissing);
        _scale = builtIn.BaseSize > 0 ? (float)pixelSize / builtIn.BaseSize : 1f;
        // The built-in font is a small bitmap font that needs a pixel between its glyphs.
        _spacing = MathF.Max(1f, pixelSize / 10f);
        for (int codePoint = 32; codePoint < 127; codePoint++)
        {
            _index[codePoint] = GetGlyphIndex(builtIn, codePoint);
        }
    }

    /// <summary>The raylib font to draw with, its atlas packed with every glyph asked for so far.</summary>
    public Font Font
    {
        get
        {
            _atlas?.EnsurePacked();
            return _font;
        }
    }

    public override float LineHeight => 1.2f * PixelSize;

    public override float Advance(int codePoint)
    {
        int index = IndexOf(codePoint, warn: false);
        GlyphInfo glyph = _font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs != null ? _font.Recs[index].Width : glyph.Image.Width;
        return advance * _scale + _spacing;
    }

    public override void CoverText(string text)
    {
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32 && !_index.ContainsKey(rune.Value) && !_missing.Contains(rune.Value))
            {
                _missing.Add(rune.Value);
            }
        }

        Cover(_missing);
        _missing.Clear();
    }

    /// <summary>Adds the code points this face lacks to its atlas; the built-in font cannot take any.</summary>
    public void Cover(IReadOnlyList<int> codePoints)
    {
        if (_atlas is null)
        {
            return;
        }

        // Indexed, no query: the GUI asks for its extras every frame.
        for (int i = 0; i < codePoints.Count; i++)
        {
            if (!_index.ContainsKey(codePoints[i]))
            {
                _atlas.Add(this, codePoints.Where(c => !_index.ContainsKey(c)).Distinct().ToArray());
                return;
            }
        }
    }

    /// <summary>
    /// Where a glyph's atlas region goes, for text drawn at <paramref name="size"/>: its offset from the line's
    /// top-left (y down) and its size, in the same units as <paramref name="size"/>.
    /// </summary>
    public Rectangle GlyphBox(int codePoint, float size, out Vector2 offset, out Vector2 extent)
    {
        Font font = Font;
        int index = IndexOf(codePoint, warn: true);
        GlyphInfo glyph = font.Glyphs[index];
        Rectangle atlas = font.Recs[index];
        float k = size / PixelSize * _scale;
        float lead = (LineHeight - PixelSize) * 0.5f * (size / PixelSize);
        offset = new Vector2(glyph.OffsetX * k, glyph.OffsetY * k + lead);
        extent = new Vector2(atlas.Width * k, atlas.Height * k);
        return atlas;
    }

    /// <summary>The glyphs and metrics of a (re)rasterised size; layout sees the new metrics from now on.</summary>
    internal void Bind(Font glyphs, int[] codePoints)
    {
        _font = glyphs;
        _index.Clear();
        for (int i = 0; i < codePoints.Length; i++)
        {
            _index[codePoints[i]] = i;
        }

        Generation++;
    }

    /// <summary>Where the glyphs lie now that the atlas is packed.</summary>
    internal void Packed(Texture2D texture, Rectangle* recs)
    {
        _font.Texture = texture;
        _font.Recs = recs;
    }

    private int IndexOf(int codePoint, bool warn)
    {
        if (_index.TryGetValue(codePoint, out int index))
        {
            return index;
        }

        if (warn)
        {
            _warnMissing(codePoint);
        }

        return _index['?'];
    }
}
