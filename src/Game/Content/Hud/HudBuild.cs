using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Text;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>Small helpers that lay out HUD pieces in canvas units: rounded panels with soft shadows, bold labels, buttons.</summary>
internal static class HudBuild
{
    public static readonly ColorF Ink = new(0.12f, 0.10f, 0.14f);
    public static readonly ColorF Card = new(0.99f, 0.97f, 0.92f);
    public static readonly ColorF Accent = new(0.20f, 0.62f, 0.86f);
    public static readonly ColorF Go = new(0.30f, 0.74f, 0.38f);
    public static readonly ColorF Gold = new(0.99f, 0.78f, 0.22f);
    public static readonly ColorF Money = new(0.78f, 0.52f, 0.04f);
    public static readonly ColorF Shade = new(0.10f, 0.12f, 0.18f, 0.72f);

    /// <summary>Text over the scene is white with this outline, so it reads on any floor.</summary>
    public static readonly ColorF Outline = new(0.10f, 0.08f, 0.16f, 0.9f);

    public const string BoldFamily = UiLabel.DefaultFamily + Platform.Text.FontLookup.BoldSuffix;

    /// <summary>A screen's root, stretched over its canvas, with a nested canvas and a group.</summary>
    public static T Screen<T>(SceneObject root, int depth, bool isLayer) where T : ScreenBase, new()
    {
        Stretch(root.Attach<UiRect>());
        root.Attach<UiCanvas>();
        root.Attach<UiGroup>();
        return root.Attach<T>(s =>
        {
            s._kguiScreenDepth = depth;
            s._isLayer = isLayer;
        });
    }

    public static UiRect Stretch(UiRect rect)
    {
        rect.AnchorLow = Vector2.Zero;
        rect.AnchorHigh = Vector2.One;
        rect.SizeBeyondAnchors = Vector2.Zero;
        rect.AnchoredAt = Vector2.Zero;
        return rect;
    }

    public static UiRect Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 at, Vector2? pivot = null)
    {
        var sceneObject = new SceneObject(parent.Owner.World, name, parent);
        return sceneObject.Attach<UiRect>(r =>
        {
            r.AnchorPoint = anchor;
            r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
            r.SizeBeyondAnchors = size;
            r.AnchoredAt = at;
        });
    }

    public static UiImage Image(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 at, ColorF colour, bool hits = false)
    {
        UiImage image = Rect(parent, name, anchor, size, at).Owner.Attach<UiImage>();
        image.Color = colour;
        image.ReceivesHits = hits;
        return image;
    }

    /// <summary>
    /// A rounded panel over a soft shadow: both under a holder placed by anchor, size and offset, the shadow first so
    /// the panel draws over it. Answers the panel, whose children draw over it; its parent is the holder.
    /// </summary>
    public static UiImage Panel(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 at, ColorF colour, float radius = 22f, bool shadow = true, bool hits = false)
    {
        UiRect holder = Rect(parent, name + "Holder", anchor, size, at);
        float scale = radius / HudArt.PanelRadius;
        if (shadow)
        {
            float reach = HudArt.ShadowBlur * scale;
            UiImage soft = Image(holder.Transform, name + "Shadow", new Vector2(0.5f, 0.5f), size + new Vector2(2f * reach), new Vector2(0f, -0.4f * reach), new ColorF(0f, 0f, 0f, 0.32f));
            Sliced(soft, HudArt.Shadow, scale);
        }

        UiImage face = Image(holder.Transform, name, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, colour, hits);
        Stretch(face.Rect);
        return Sliced(face, HudArt.Panel, scale);
    }

    public static UiImage Sliced(UiImage image, Platform.Textures.Sprite sprite, float scale)
    {
        image.Sprite = sprite;
        image.Fill = ImageFill.Sliced;
        image.SliceScale = scale;
        return image;
    }

    public static UiLabel Label(Transform parent, string name, string text, float size, ColorF colour, Vector2 anchor, Vector2 box, Vector2 at, bool rich = false, bool outlined = false)
    {
        UiLabel label = Rect(parent, name, anchor, box, at).Owner.Attach<UiLabel>();
        label.Text = text;
        label.FontFamily = BoldFamily;
        label.FontSize = size;
        label.Alignment = TextAlign.Center;
        label.Color = colour;
        label.Rich = rich;
        label.ReceivesHits = false;
        if (outlined)
        {
            label.OutlineColor = Outline;
            label.OutlineWidth = MathF.Max(2f, size * 0.06f);
        }

        return label;
    }

    /// <summary>A coin picture of the given size.</summary>
    public static UiImage Coin(Transform parent, string name, Vector2 anchor, float size, Vector2 at)
    {
        UiImage coin = Image(parent, name, anchor, new Vector2(size, size), at, ColorF.White);
        coin.Sprite = HudArt.Coin;
        return coin;
    }

    /// <summary>A named group: a card that starts hidden to the pointer until shown.</summary>
    public static UiGroup Group(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 at)
    {
        UiRect rect = Rect(parent, name, anchor, size, at);
        return rect.Owner.Attach<UiGroup>(g =>
        {
            g.Alpha = 0f;
            g.Interactable = false;
            g.BlocksHits = false;
        });
    }

    /// <summary>
    /// A big rounded button standing on a darker lip, its caption bold white: one image that takes the press, with a
    /// group of its own that greys it out while it cannot be used.
    /// </summary>
    public static UiButton Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 at, ColorF colour)
    {
        const float radius = 18f;
        UiImage face = Sliced(Image(parent, name, anchor, size, at, colour, hits: true), HudArt.Button, radius / HudArt.PanelRadius);
        face.Owner.Attach<UiGroup>();
        Label(face.Transform, name + "Caption", caption, 30f, ColorF.White, new Vector2(0.5f, 0.5f), size, new Vector2(0f, 3f), outlined: true).OutlineColor = RoomFurniture.Shade(colour, 0.55f);
        return face.Owner.Attach<UiButton>();
    }
}
