using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Text;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>Small helpers that lay out HUD pieces in canvas units.</summary>
internal static class HudBuild
{
    public static readonly ColorF Ink = new(0.12f, 0.10f, 0.14f);
    public static readonly ColorF Card = new(0.99f, 0.97f, 0.92f, 0.97f);
    public static readonly ColorF Accent = new(0.20f, 0.62f, 0.86f);
    public static readonly ColorF Go = new(0.30f, 0.74f, 0.38f);
    public static readonly ColorF Gold = new(0.99f, 0.78f, 0.22f);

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

    public static UiLabel Label(Transform parent, string name, string text, float size, ColorF colour, Vector2 anchor, Vector2 box, Vector2 at, bool rich = false)
    {
        UiLabel label = Rect(parent, name, anchor, box, at).Owner.Attach<UiLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAlign.Center;
        label.Color = colour;
        label.Rich = rich;
        label.ReceivesHits = false;
        return label;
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

    public static UiButton Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 at, ColorF colour)
    {
        UiImage face = Image(parent, name, anchor, size, at, colour, hits: true);
        Label(face.Transform, name + "Caption", caption, 26f, ColorF.White, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        return face.Owner.Attach<UiButton>();
    }
}
