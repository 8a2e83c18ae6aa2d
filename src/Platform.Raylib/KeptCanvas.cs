using System.Numerics;
using Platform.Maths;
using Platform.Textures;

namespace Platform.Raylib;

/// <summary>
/// The quads and triangles one canvas was last built into, with what they were built from, so that an unchanged
/// canvas is drawn again from them without laying anything out. Textures are looked up when drawn: a sprite's GPU copy
/// or a face's atlas may be replaced while the vertices stay right.
/// </summary>
internal sealed class KeptCanvas
{
    private readonly List<KeptShape> _shapes = new();

    /// <summary>The canvas's draw version, the window height and the fonts' version the shapes were built for.</summary>
    public (long Version, int ScreenHeight, int FontsVersion) BuiltFor { get; set; } = (-1, -1, -1);

    /// <summary>The last frame it was drawn, so that kept canvases nobody draws can be let go.</summary>
    public long DrawnFrame { get; set; }

    public int Count => _shapes.Count;

    public void Clear() => _shapes.Clear();

    public void AddQuad(Sprite? sprite, RaylibFace? face, bool clipped, RectF clip, ReadOnlySpan<Vector3> corners, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<ColorF> colors) =>
        _shapes.Add(new KeptShape
        {
            IsTriangle = false, Sprite = sprite, Face = face, Clipped = clipped, Clip = clip,
            C0 = corners[0], C1 = corners[1], C2 = corners[2], C3 = corners[3],
            Uv0 = uvs[0], Uv1 = uvs[1], Uv2 = uvs[2], Uv3 = uvs[3],
            Color0 = colors[0], Color1 = colors[1], Color2 = colors[2], Color3 = colors[3],
        });

    public void AddTriangle(Sprite? sprite, bool clipped, RectF clip, Vector3 a, Vector2 uvA, Vector3 b, Vector2 uvB, Vector3 c, Vector2 uvC, ColorF color) =>
        _shapes.Add(new KeptShape
        {
            IsTriangle = true, Sprite = sprite, Clipped = clipped, Clip = clip,
            C0 = a, C1 = b, C2 = c, Uv0 = uvA, Uv1 = uvB, Uv2 = uvC, Color0 = color,
        });

    /// <summary>Streams every shape, in the order built, through the emitter.</summary>
    public void Draw(QuadEmitter quads, TextureCache textures, int screenHeight)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        Span<ColorF> colors = stackalloc ColorF[4];
        for (int i = 0; i < _shapes.Count; i++)
        {
            KeptShape shape = _shapes[i];
            RectF clip = shape.Clip;
            quads.Clip(shape.Clipped, shape.Clipped ? new RectF(clip.X, screenHeight - clip.YMax, clip.Width, clip.Height) : default);
            uint texture = shape.Face is { } face ? face.Font.Texture.Id : textures.Get(shape.Sprite?.Texture).Id;
            if (shape.IsTriangle)
            {
                quads.Triangle(texture, shape.C0, shape.Uv0, shape.C1, shape.Uv1, shape.C2, shape.Uv2, shape.Color0);
                continue;
            }

            (corners[0], corners[1], corners[2], corners[3]) = (shape.C0, shape.C1, shape.C2, shape.C3);
            (uvs[0], uvs[1], uvs[2], uvs[3]) = (shape.Uv0, shape.Uv1, shape.Uv2, shape.Uv3);
            (colors[0], colors[1], colors[2], colors[3]) = (shape.Color0, shape.Color1, shape.Color2, shape.Color3);
            quads.Quad(texture, corners, uvs, colors);
        }
    }

    private struct KeptShape
    {
        public bool IsTriangle;
        public Sprite? Sprite;
        public RaylibFace? Face;
        public bool Clipped;
        public RectF Clip;
        public Vector3 C0, C1, C2, C3;
        public Vector2 Uv0, Uv1, Uv2, Uv3;
        public ColorF Color0, Color1, Color2, Color3;
    }
}
