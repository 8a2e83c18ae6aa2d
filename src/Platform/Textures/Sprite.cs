using System.Numerics;
using Platform.Maths;
using Platform.Rendering;

namespace Platform.Textures;

/// <summary>A region of a texture in pixels (from the top-left, as the texture's rows run) with a pivot in 0..1 of the region.</summary>
public sealed class Sprite : EngineObject
{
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

    /// <summary>The region in 0..1 texture coordinates, from the top-left.</summary>
    public RectF UvRect => new(Pixels.X / Texture.Width, Pixels.Y / Texture.Height, Pixels.Width / Texture.Width, Pixels.Height / Texture.Height);

    public override bool IsAlive => base.IsAlive && Texture.IsAlive;
}
