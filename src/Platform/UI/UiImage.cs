using Platform.Maths;
using Platform.Textures;

namespace Platform.UI;

public enum ImageFill
{
    Whole,
    /// <summary>A pie filled clockwise from the top by <see cref="UiImage.PieFraction"/>.</summary>
    Pie,
    /// <summary>The sprite's corners and edges kept at their size (<see cref="UiImage.SliceScale"/> units a pixel), its middle stretched.</summary>
    Sliced,
}

/// <summary>A sprite stretched over the rectangle and tinted by its colour; no sprite draws a white quad.</summary>
public sealed class UiImage : UiDrawable
{
    private float _pieFraction = 1f;

    public Sprite? Sprite;

    public ImageFill Fill = ImageFill.Whole;

    /// <summary>Canvas units a sprite pixel of a sliced image's corners and edges takes.</summary>
    public float SliceScale = 1f;

    public float PieFraction
    {
        get => _pieFraction;
        set => _pieFraction = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Makes an image on a new object under a parent, stretched to fill it unless placed otherwise.</summary>
    public static UiImage Create(string name, Transform parent, Sprite? sprite = null)
    {
        var sceneObject = new SceneObject(parent.Owner.World, name, parent);
        sceneObject.Layer = parent.Owner.Layer;
        UiRect rect = sceneObject.Attach<UiRect>();
        rect.AnchorLow = System.Numerics.Vector2.Zero;
        rect.AnchorHigh = System.Numerics.Vector2.One;
        rect.SizeBeyondAnchors = System.Numerics.Vector2.Zero;
        UiImage image = sceneObject.Attach<UiImage>();
        image.Sprite = sprite;
        return image;
    }

    internal override void Emit(UiDrawList list, float alpha, UiCanvas canvas)
    {
        Sprite? sprite = Sprite is { IsAlive: true } live ? live : null;
        if (Fill == ImageFill.Pie && _pieFraction <= 0f)
        {
            return;
        }

        ColorF color = Color.WithAlpha(Color.A * alpha);
        if (Fill == ImageFill.Sliced && sprite is not null)
        {
            EmitSliced(list, sprite, color);
            return;
        }

        list.AddQuad(Transform.LocalToWorld, Rect.LocalRect, sprite, color, Fill == ImageFill.Pie ? _pieFraction : 1f);
    }

    // Insets wider than the rectangle shrink together, so opposite corners meet instead of overlapping.
    private void EmitSliced(UiDrawList list, Sprite sprite, ColorF color)
    {
        RectF r = Rect.LocalRect;
        System.Numerics.Vector4 insets = sprite.SliceInsets * SliceScale;
        float fitX = insets.X + insets.Z > r.Width && insets.X + insets.Z > 0f ? r.Width / (insets.X + insets.Z) : 1f;
        float fitY = insets.Y + insets.W > r.Height && insets.Y + insets.W > 0f ? r.Height / (insets.Y + insets.W) : 1f;
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + insets.X * fitX, r.XMax - insets.Z * fitX, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + insets.Y * fitY, r.YMax - insets.W * fitY, r.YMax };
        System.Numerics.Matrix4x4 toWorld = Transform.LocalToWorld;
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                var part = new RectF(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]);
                if (part.Width > 0f && part.Height > 0f)
                {
                    list.AddQuad(toWorld, part, sprite.Slice(column, row), color, 1f);
                }
            }
        }
    }
}
