using System.Numerics;
using Platform.Maths;
using Platform.Rendering;

namespace Platform.Textures;

/// <summary>
/// A region of a texture in pixels (from the top-left, as the texture's rows run) with a pivot in 0..1 of the region,
/// and the insets that a sliced image keeps unstretched.
/// </summary>
public sealed class Sprite : EngineObject
{
    private Sprite[]? _slices;

    public Sprite(Texture texture, RectF pixels, Vector2? pivot = null, string name = "Sprite") : base(name)
    {
        Texture = texture;
        Pixels = pixels;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>The whole texture as one sprite.</summary>
    public static Sprite Whole(Texture texture) => new(texture, new RectF(0f, 0f, texture.Width, texture.Height), name: texture.Name);

    public Texture Texture { get; }

    public RectF Pixels { get; }

    public Vector2 Pivot { get; }

    /// <summary>Pixels from the left, bottom, right and top edges that a sliced image draws at a fixed size (corners and edges).</summary>
    public Vector4 SliceInsets { get; init; }

    /// <summary>One of the nine parts the insets cut the region into: column 0..2 from the left, row 0..2 from the bottom.</summary>
    internal Sprite Slice(int column, int row)
    {
        if (_slices is null)
        {
            float[] xs = { Pixels.X, Pixels.X + SliceInsets.X, Pixels.XMax - SliceInsets.Z, Pixels.XMax };
            // Texture rows run from the top, so the bottom row of parts is the last band of rows.
            float[] ys = { Pixels.YMax, Pixels.YMax - SliceInsets.Y, Pixels.Y + SliceInsets.W, Pixels.Y };
            _slices = new Sprite[9];
            for (int r = 0; r < 3; r++)
            {
                for (int c = 0; c < 3; c++)
                {
                    var part = new RectF(xs[c], ys[r + 1], MathF.Max(0f, xs[c + 1] - xs[c]), MathF.Max(0f, ys[r] - ys[r + 1]));
                    _slices[r * 3 + c] = new Sprite(Texture, part, name: Name + " slice");
                }
            }
        }

        return _slices[row * 3 + column];
    }

    /// <summary>The region in 0..1 texture coordinates, from the top-left.</summary>
    public RectF UvRect => new(Pixels.X / Texture.Width, Pixels.Y / Texture.Height, Pixels.Width / Texture.Width, Pixels.Height / Texture.Height);

    public override bool IsAlive => base.IsAlive && Texture.IsAlive;
}
