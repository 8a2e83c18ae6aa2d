using System.Numerics;
using Platform.Maths;

namespace Platform.Textures;

/// <summary>A region of a texture in pixels (origin bottom-left) with a pivot in 0..1 of the region.</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(PixelTexture texture, RectF pixels, Vector2? pivot = null, string name = "Sprite") : base(name)
    {
        Texture = texture;
        Pixels = pixels;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>The whole texture as one sprite.</summary>
    public static Sprite Whole(PixelTexture texture) => new(texture, new RectF(0f, 0f, texture.Width, texture.Height), name: texture.Name);

    public PixelTexture Texture { get; }

    public RectF Pixels { get; }

    public Vector2 Pivot { get; }

    /// <summary>The region in 0..1 texture coordinates, from the bottom-left.</summary>
    public RectF UvRect => new(Pixels.X / Texture.Width, Pixels.Y / Texture.Height, Pixels.Width / Texture.Width, Pixels.Height / Texture.Height);

    public override bool IsAlive => base.IsAlive && Texture.IsAlive;
}
