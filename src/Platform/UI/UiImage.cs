using Platform.Textures;

namespace Platform.UI;

public enum ImageFill
{
    Simple,
    /// <summary>A pie filled clockwise from the top by <see cref="UiImage.FillAmount"/>.</summary>
    Radial,
}

/// <summary>A sprite stretched over the rectangle and tinted by its colour; no sprite draws a white quad.</summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite;

    public ImageFill Fill = ImageFill.Simple;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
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
        if (Fill == ImageFill.Radial && _fillAmount <= 0f)
        {
            return;
        }

        list.AddQuad(Transform.LocalToWorld, Rect.LocalRect, sprite, Color.WithAlpha(Color.A * alpha), Fill == ImageFill.Radial ? _fillAmount : 1f);
    }
}
