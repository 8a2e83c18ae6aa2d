using System.Numerics;

namespace Platform.Text;

/// <summary>
/// Lays text out in a box: '\n' breaks the line, '\r' draws nothing and takes no width, '\t' moves to the next stop
/// every four space widths from the line's start. Wrapping breaks at spaces, and a word longer than the width
/// breaks at the width. An inline sprite is as wide as the line height. Reuse one instance: its lists are kept.
/// </summary>
public sealed class TextLayout
{
    private readonly List<PlacedGlyph> _glyphs = new();
    private readonly List<float> _lineWidths = new();

    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;

    public int LineCount => _lineWidths.Count;

    public float LineHeight { get; private set; }

    /// <summary>Widest line and total height of the last layout.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Where the text's bounds start, from the box's top-left, after alignment.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>Lays out the items; a width of 0 or less, or wrap off, keeps lines unbroken.</summary>
    public void Layout(List<TextItem> items, FontFace face, float size, float boxWidth, float boxHeight, bool wrap, TextAlign align)
    {
        _glyphs.Clear();
        _lineWidths.Clear();
        float scale = face.PixelSize > 0 ? size / face.PixelSize : 0f;
        LineHeight = face.LineHeight * scale;
        float spaceWidth = face.Advance(' ') * scale;
        float tabStop = 4f * spaceWidth;
        bool wrapping = wrap && boxWidth > 0f;
        float x = 0f;
        int line = 0;
        int lineStart = 0;
        int lastSpace = -1;
        if (items.Count > 0)
        {
            _lineWidths.Add(0f);
        }

        foreach (TextItem item in items)
        {
            int codePoint = item.CodePoint;
            if (!item.IsSprite && codePoint == '\n')
            {
                _lineWidths[line] = x;
                _lineWidths.Add(0f);
                line++;
                x = 0f;
                lineStart = _glyphs.Count;
                lastSpace = -1;
                continue;
            }

            float advance = item.IsSprite ? LineHeight
                : codePoint == '\r' ? 0f
                : codePoint == '\t' ? (tabStop > 0f ? (MathF.Floor(x / tabStop + 1e-4f) + 1f) * tabStop - x : 0f)
                : face.Advance(codePoint) * scale;
            bool isSpace = !item.IsSprite && (codePoint == ' ' || codePoint == '\t');
            // A word moved down may still leave no room for this glyph; the second pass then breaks it at the width.
            while (wrapping && !isSpace && x + advance > boxWidth + 1e-3f && _glyphs.Count > lineStart)
            {
                int breakAt = lastSpace >= lineStart ? lastSpace + 1 : _glyphs.Count;
                float shift = breakAt < _glyphs.Count ? _glyphs[breakAt].X : x;
                _lineWidths[line] = TrimmedWidth(breakAt, line, shift);
                _lineWidths.Add(0f);
                line++;
                for (int i = breakAt; i < _glyphs.Count; i++)
                {
                    PlacedGlyph moved = _glyphs[i];
                    moved.X -= shift;
                    moved.Line = line;
                    _glyphs[i] = moved;
                }

                x -= shift;
                lineStart = breakAt;
                lastSpace = -1;
            }

            if (isSpace)
            {
                lastSpace = _glyphs.Count;
            }

            _glyphs.Add(new PlacedGlyph
            {
                CodePoint = codePoint,
                SpriteIndex = item.SpriteIndex,
                SpriteTint = item.SpriteTint,
                HasColor = item.HasColor,
                Color = item.Color,
                Link = item.Link,
                X = x,
                Line = line,
                Advance = advance,
            });
            x += advance;
        }

        if (_lineWidths.Count > 0)
        {
            _lineWidths[line] = TrimmedWidth(_glyphs.Count, line, x);
        }

        Align(boxWidth, boxHeight, align);
    }

    /// <summary>The natural size of a text: widest line and all lines' height, unwrapped.</summary>
    public Vector2 Measure(List<TextItem> items, FontFace face, float size)
    {
        Layout(items, face, size, 0f, 0f, false, TextAlign.TopLeft);
        return Size;
    }

    /// <summary>The height the text takes when wrapped at a width.</summary>
    public float HeightAt(List<TextItem> items, FontFace face, float size, float width)
    {
        Layout(items, face, size, width, 0f, true, TextAlign.TopLeft);
        return Size.Y;
    }

    /// <summary>The width of the line's glyphs before <paramref name="end"/>, which end at x, less its trailing spaces.</summary>
    private float TrimmedWidth(int end, int line, float x)
    {
        // A line's trailing spaces, a whole run of them, take no room for alignment.
        for (int i = end - 1; i >= 0 && _glyphs[i].Line == line; i--)
        {
            PlacedGlyph glyph = _glyphs[i];
            if (glyph.IsSprite || (glyph.CodePoint != ' ' && glyph.CodePoint != '\t' && glyph.CodePoint != '\r'))
            {
                return glyph.X + glyph.Advance;
            }

            x = glyph.X;
        }

        return x;
    }

    private void Align(float boxWidth, float boxHeight, TextAlign align)
    {
        float widest = 0f;
        foreach (float width in _lineWidths)
        {
            widest = MathF.Max(widest, width);
        }

        float height = _lineWidths.Count * LineHeight;
        Size = new Vector2(widest, height);
        float top = (boxHeight - height) * align.Vertical();
        float horizontal = align.Horizontal();
        float left = (boxWidth - widest) * horizontal;
        Origin = new Vector2(left, top);
        for (int i = 0; i < _glyphs.Count; i++)
        {
            PlacedGlyph glyph = _glyphs[i];
            glyph.X += (boxWidth - _lineWidths[glyph.Line]) * horizontal;
            glyph.Y = top + glyph.Line * LineHeight;
            _glyphs[i] = glyph;
        }
    }
}
