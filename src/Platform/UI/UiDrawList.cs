using System.Numerics;
using Platform.Maths;
using Platform.Rendering;
using Platform.Text;
using Platform.Textures;

namespace Platform.UI;

public enum UiDrawKind
{
    Quad,
    Glyph,
}

/// <summary>
/// One thing to draw, in an element's local space. A quad covers <see cref="Local"/> with a sprite (none is white);
/// a glyph has its pen at <see cref="Local"/>'s left edge and its line's top at its top edge (y up), drawn from the
/// face's atlas at <see cref="GlyphSize"/>. Corner colours run lower-left, upper-left, upper-right, lower-right.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Matrix4x4 LocalToWorld;
    public RectF Local;
    public Sprite? Sprite;
    public ColorF ColorLowLeft;
    public ColorF ColorHighLeft;
    public ColorF ColorHighRight;
    public ColorF ColorLowRight;
    /// <summary>1 for a whole quad; less draws a radial pie clockwise from the top.</summary>
    public float Fill;
    public FontFace? Face;
    public int CodePoint;
    public float GlyphSize;
    public bool Clipped;
    /// <summary>A screen rectangle (pixels from the bottom-left) the command is clipped to.</summary>
    public RectF Clip;

    /// <summary>Whether two commands draw the same: every field equal, sprites and faces the same objects.</summary>
    internal static bool Same(in UiDrawCommand a, in UiDrawCommand b) =>
        a.Kind == b.Kind && a.LocalToWorld == b.LocalToWorld && SameRect(a.Local, b.Local) && ReferenceEquals(a.Sprite, b.Sprite)
        && a.ColorLowLeft == b.ColorLowLeft && a.ColorHighLeft == b.ColorHighLeft && a.ColorHighRight == b.ColorHighRight
        && a.ColorLowRight == b.ColorLowRight && a.Fill == b.Fill && ReferenceEquals(a.Face, b.Face) && a.CodePoint == b.CodePoint
        && a.GlyphSize == b.GlyphSize && a.Clipped == b.Clipped && SameRect(a.Clip, b.Clip);

    private static bool SameRect(RectF a, RectF b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
}

/// <summary>
/// The commands of one canvas, drawn together in one mode. <see cref="Version"/> changes whenever the canvas's
/// commands differ from the frame before (a text, a colour, an alpha, a layout, a sprite), and only then, so a drawer
/// may keep what it built from them while the version holds.
/// </summary>
public readonly record struct UiCanvasBatch(UiCanvas Canvas, CanvasMode Mode, int First, int Count, long Version);

/// <summary>
/// The frame's UI drawing, canvas by canvas in sorting order. Kept between frames so it does not allocate. A command
/// that would draw fully transparent (every corner's alpha, groups included, rounds to 0 in 8 bits) is left out: it
/// cannot change a pixel, and most of a HUD's elements are hidden or faded out at any time.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> _commands = new();
    private readonly List<UiCanvasBatch> _batches = new();
    private bool _clipped;
    private RectF _clip;

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    public IReadOnlyList<UiCanvasBatch> Batches => _batches;

    internal void Clear()
    {
        _commands.Clear();
        _batches.Clear();
    }

    internal int Count => _commands.Count;

    internal void EndCanvas(UiCanvas canvas, int first, long version)
    {
        if (_commands.Count > first)
        {
            _batches.Add(new UiCanvasBatch(canvas, canvas.EffectiveMode, first, _commands.Count - first, version));
        }
    }

    /// <summary>The commands from <paramref name="first"/> on, as listed so far.</summary>
    internal ReadOnlySpan<UiDrawCommand> From(int first) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_commands)[first..];

    internal (bool Clipped, RectF Clip) ClipState
    {
        get => (_clipped, _clip);
        set => (_clipped, _clip) = value;
    }

    /// <summary>Off lists transparent commands too, so a test can draw a frame with them and compare.</summary>
    internal bool SkipsClear { get; set; } = true;

    internal void AddQuad(Matrix4x4 toWorld, RectF local, Sprite? sprite, ColorF color, float fill)
    {
        if (SkipsClear && IsClear(color.A))
        {
            return;
        }

        _commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Quad,
            LocalToWorld = toWorld,
            Local = local,
            Sprite = sprite,
            ColorLowLeft = color,
            ColorHighLeft = color,
            ColorHighRight = color,
            ColorLowRight = color,
            Fill = fill,
            Clipped = _clipped,
            Clip = _clip,
        });
    }

    internal void AddGlyph(Matrix4x4 toWorld, RectF cell, FontFace face, int codePoint, float size, ColorF lowLeft, ColorF highLeft, ColorF highRight, ColorF lowRight)
    {
        if (SkipsClear && IsClear(lowLeft.A) && IsClear(highLeft.A) && IsClear(highRight.A) && IsClear(lowRight.A))
        {
            return;
        }

        _commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Glyph,
            LocalToWorld = toWorld,
            Local = cell,
            Face = face,
            CodePoint = codePoint,
            GlyphSize = size,
            ColorLowLeft = lowLeft,
            ColorHighLeft = highLeft,
            ColorHighRight = highRight,
            ColorLowRight = lowRight,
            Fill = 1f,
            Clipped = _clipped,
            Clip = _clip,
        });
    }

    // What the window draws with: an alpha of at most half a step of 255 is stored as 0.
    internal static bool IsClear(float alpha) => alpha * 255f <= 0.5f;
}
