using System.Numerics;
using Platform.Maths;
using Platform.Rendering;
using Platform.Text;
using Platform.Textures;

namespace Platform.UI;

/// <summary>
/// Text in its rectangle: family and size, nine-way alignment, wrapping, and overflow past the rectangle unless a
/// mask clips it. A rich label reads colour, link and sprite tags; a gradient preset multiplies four corner colours
/// across the text's bounds. The layout is redone only when the text, a setting or the rectangle changes.
/// </summary>
public sealed class UiLabel : UiDrawable
{
    public const string DefaultFamily = "DejaVu Sans";

    private readonly List<TextItem> _items = new();
    private readonly List<string> _linkIds = new();
    private TextLayout _layout = new();
    private string _text = "";
    private string _family = DefaultFamily;
    private float _fontSize = 24f;
    private TextAlign _alignment = TextAlign.TopLeft;
    private bool _wrap = true;
    private bool _rich;
    private bool _dirty = true;
    private int _laidPixelSize;
    private int _laidGeneration;
    private Vector2 _laidBox;
    private FontFace? _face;
    private IFontLibrary? _library;

    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    public string FontFamily
    {
        get => _family;
        set => Set(ref _family, value ?? DefaultFamily);
    }

    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public TextAlign Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    /// <summary>Whether tags are read; off shows them literally.</summary>
    public bool Rich
    {
        get => _rich;
        set => Set(ref _rich, value);
    }

    public TextGradient? Gradient;

    /// <summary>
    /// An outline drawn round every letter, <see cref="OutlineWidth"/> canvas units wide, as opaque as the text; none
    /// while clear or 0 wide.
    /// </summary>
    public ColorF OutlineColor = ColorF.Clear;

    public float OutlineWidth;

    /// <summary>The sprites that sprite tags index into.</summary>
    public IReadOnlyList<Sprite>? SpriteSet;

    public IReadOnlyList<string> LinkIds
    {
        get
        {
            Relayout(CurrentPixelSize());
            return _linkIds;
        }
    }

    /// <summary>The laid-out text, brought up to date.</summary>
    public TextLayout Layout
    {
        get
        {
            Relayout(CurrentPixelSize());
            return _layout;
        }
    }

    /// <summary>The natural size of the current text at this label's size.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            Relayout(CurrentPixelSize());
            return new TextLayout().Measure(_items, _face!, _fontSize);
        }
    }

    /// <summary>The height the current text takes wrapped at a width.</summary>
    public float HeightAt(float width)
    {
        Relayout(CurrentPixelSize());
        return new TextLayout().HeightAt(_items, _face!, _fontSize, width);
    }

    /// <summary>The index of the link under a screen point (−1 for none), hit through a camera when the canvas needs one.</summary>
    public int LinkAt(Vector2 screenPoint, Camera? camera)
    {
        UserInterface ui = UserInterface.Of(World);
        if (UiCanvas.Of(Owner) is not { } canvas || !ui.TryLocalPoint(Rect, canvas, screenPoint, camera, out Vector2 local))
        {
            return -1;
        }

        TextLayout layout = Layout;
        RectF box = Rect.LocalRect;
        foreach (PlacedGlyph glyph in layout.Glyphs)
        {
            if (glyph.Link < 0)
            {
                continue;
            }

            float left = box.XMin + glyph.X;
            float top = box.YMax - glyph.Y;
            if (local.X >= left && local.X < left + glyph.Advance && local.Y <= top && local.Y > top - layout.LineHeight)
            {
                return glyph.Link;
            }
        }

        return -1;
    }

    /// <summary>The id of a link by index, or the empty text.</summary>
    public string LinkId(int index) => index >= 0 && index < LinkIds.Count ? LinkIds[index] : "";

    internal override void Emit(UiDrawList list, float alpha, UiCanvas canvas)
    {
        int pixelSize = CurrentPixelSize(canvas);
        Relayout(pixelSize);
        if (_layout.Glyphs.Count == 0 || _face is null)
        {
            return;
        }

        RectF box = Rect.LocalRect;
        Matrix4x4 toWorld = Transform.LocalToWorld;
        if (OutlineWidth > 0f && OutlineColor.A > 0f)
        {
            EmitOutline(list, alpha, box, toWorld);
        }

        Vector2 origin = _layout.Origin;
        Vector2 bounds = _layout.Size;
        float lineHeight = _layout.LineHeight;
        IReadOnlyList<PlacedGlyph> glyphs = _layout.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            PlacedGlyph glyph = glyphs[i];
            if (!glyph.IsVisible)
            {
                continue;
            }

            ColorF color = glyph.HasColor ? glyph.Color : Color;
            color = color.WithAlpha(color.A * alpha);
            var cell = new RectF(box.XMin + glyph.X, box.YMax - glyph.Y - lineHeight, glyph.Advance, lineHeight);
            if (glyph.IsSprite)
            {
                Sprite? sprite = SpriteSet is { } set && glyph.SpriteIndex < set.Count ? set[glyph.SpriteIndex] : null;
                list.AddQuad(toWorld, cell, sprite, glyph.SpriteTint ? color : ColorF.White.WithAlpha(color.A), 1f);
                continue;
            }

            if (Gradient is { } gradient && bounds.X > 0f && bounds.Y > 0f)
            {
                float u0 = (glyph.X - origin.X) / bounds.X;
                float u1 = (glyph.X + glyph.Advance - origin.X) / bounds.X;
                float v0 = (glyph.Y - origin.Y) / bounds.Y;
                float v1 = (glyph.Y + lineHeight - origin.Y) / bounds.Y;
                list.AddGlyph(toWorld, cell, _face, glyph.CodePoint, _fontSize,
                    color * gradient.At(u0, v1), color * gradient.At(u0, v0), color * gradient.At(u1, v0), color * gradient.At(u1, v1));
            }
            else
            {
                list.AddGlyph(toWorld, cell, _face, glyph.CodePoint, _fontSize, color, color, color, color);
            }
        }
    }

    // Each letter in the outline's colour eight times round its place, all before the letters themselves, so no
    // outline covers a neighbouring letter.
    private void EmitOutline(UiDrawList list, float alpha, RectF box, Matrix4x4 toWorld)
    {
        // The outline fades with the text, which fades through its own colour too.
        ColorF color = OutlineColor.WithAlpha(OutlineColor.A * Color.A * alpha);
        float lineHeight = _layout.LineHeight;
        float diagonal = OutlineWidth * 0.7071f;
        IReadOnlyList<PlacedGlyph> glyphs = _layout.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            PlacedGlyph glyph = glyphs[i];
            if (!glyph.IsVisible || glyph.IsSprite)
            {
                continue;
            }

            var cell = new RectF(box.XMin + glyph.X, box.YMax - glyph.Y - lineHeight, glyph.Advance, lineHeight);
            for (int k = 0; k < 8; k++)
            {
                float dx = k switch { 0 => OutlineWidth, 1 => -OutlineWidth, 4 or 5 => diagonal, 6 or 7 => -diagonal, _ => 0f };
                float dy = k switch { 2 => OutlineWidth, 3 => -OutlineWidth, 4 or 6 => diagonal, 5 or 7 => -diagonal, _ => 0f };
                var shifted = new RectF(cell.X + dx, cell.Y + dy, cell.Width, cell.Height);
                list.AddGlyph(toWorld, shifted, _face!, glyph.CodePoint, _fontSize, color, color, color, color);
            }
        }
    }

    private int CurrentPixelSize(UiCanvas? canvas = null)
    {
        canvas ??= UiCanvas.Of(Owner);
        float scale = canvas is null ? 1f
            : canvas.Outermost.EffectiveMode == CanvasMode.Overlay ? Transform.WorldScale.Y
            : canvas.Factor;
        return Math.Max(1, (int)MathF.Round(_fontSize * MathF.Abs(scale)));
    }

    private List<TextItem> Parsed()
    {
        RichText.Parse(_text, _rich, _items, _linkIds);
        return _items;
    }

    private void Relayout(int pixelSize)
    {
        Vector2 box = Rect.Size;
        IFontLibrary library = UserInterface.Of(World).Fonts;
        // A window's fonts replace the headless metrics when it first draws: text laid out before must follow.
        // A face that gained glyphs since (this label's or another's) lays them out at their own width.
        if (!_dirty && pixelSize == _laidPixelSize && box == _laidBox && library == _library && _face?.Generation == _laidGeneration)
        {
            return;
        }

        if (_dirty)
        {
            Parsed();
        }

        _dirty = false;
        _laidPixelSize = pixelSize;
        _laidBox = box;
        _library = library;
        _face = library.Face(_family, pixelSize);
        _face.CoverText(_text);
        _laidGeneration = _face.Generation;
        _layout.Layout(_items, _face, _fontSize, box.X, box.Y, _wrap, _alignment);
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _layout = new TextLayout();
        _dirty = true;
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _dirty = true;
        }
    }
}
