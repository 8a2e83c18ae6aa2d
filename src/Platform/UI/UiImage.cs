using Platform.Textures;

namespace Platform.UI;

public enum ImageFill
{
    Whole,
    /// <summary>A pie filled clockwise from the top by <see cref="UiImage.PieFraction"/>.</summary>
    Pie,
}

/// <summary>A sprite stretched over the rectangle and tinted by its colour; no sprite draws a white quad.</summary>
public sealed class UiImage : UiDrawable
{
    private float _pieFraction = 1f;

    public Sprite? Sprite;

    public ImageFill Fill = ImageFill.Whole;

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

        list.AddQuad(Transform.LocalToWorld, Rect.LocalRect, sprite, Color.WithAlpha(Color.A * alpha), Fill == ImageFill.Pie ? _pieFraction : 1f);
    }
}
