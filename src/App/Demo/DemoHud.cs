/*
 * Builds the HUD as a tree of rectangles under two canvases, one on screen and one in the world,
 * and attaches the small components that animate it. Build runs once and makes each parent before
 * its children; after that the components work alone. They find the group, button, label or slider
 * they drive on their own object or below it, so what Build attaches where is a contract with
 * them. Only FollowAbove is handed its subject, the transform passed to Build.
 */
using System.Numerics;
using Platform;
using Platform.Lifecycle;
using Platform.Maths;
using Platform.Scenes;
using Platform.Text;
using Platform.Textures;
using Platform.Tweening;
using Platform.UI;

namespace App.Demo;

/// <summary>
/// The demo's HUD, built in code: a panel that fades in, a badge picture loaded from a PNG file shipped beside the
/// program on its corner, a button counting its clicks with a punch on each, a slider that fills, a label with "±"
/// and a coloured span, and a world-space label riding above a moving object.
/// </summary>
public static class DemoHud
{
    public const string ButtonName = "Count Button";
    public const string CountLabelName = "Count Label";
    public const string BadgeName = "Badge";

    /// <summary>Under the shipped-files folder; a missing file leaves the badge out with the loader's warning.</summary>
    public const string BadgeFile = "Demo/sparkle-badge.png";

    private static readonly ColorF Panel = new(0.10f, 0.12f, 0.18f, 0.78f);
    private static readonly ColorF ButtonFace = new(0.98f, 0.62f, 0.35f);
    private static readonly ColorF Track = new(0.22f, 0.25f, 0.32f);
    private static readonly ColorF Fill = new(0.45f, 0.85f, 0.62f);

    public static void Build(SceneBuilder scene, Transform follow)
    {
        SceneObject canvasObject = scene.Canvas("HUD Canvas", sortingOrder: 10).Owner;

        // Anchor and pivot share the bottom-right corner, so the offset of -16, 16 leaves a margin
        // of 16 on both sides.
        UiRect panel = Rect(scene, "Panel", canvasObject.Transform, anchor: new Vector2(1f, 0f), pivot: new Vector2(1f, 0f), size: new Vector2(340f, 230f), at: new Vector2(-16f, 16f));
        panel.Owner.Attach<UiImage>(i => i.Color = Panel);
        // Starts invisible; FadeInOnStart raises this same group's alpha to 1, and without that
        // component the whole panel would stay hidden.
        panel.Owner.Attach<UiGroup>(g => g.Alpha = 0f);
        panel.Owner.Attach<FadeInOnStart>();

        UiRect title = Rect(scene, "Title", panel.Transform, anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f), size: new Vector2(310f, 40f), at: new Vector2(0f, -10f));
        title.Owner.Attach<UiLabel>(l =>
        {
            // Needed for the color tag in the text to act as markup rather than show as
            // characters.
            l.Rich = true;
            l.FontSize = 24f;
            l.Alignment = TextAlign.Center;
            l.Text = "Tidy <color=#7FE0A0>\u00B1 5%</color> today";
        });

        UiRect button = Rect(scene, ButtonName, panel.Transform, anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 0.5f), size: new Vector2(220f, 56f), at: new Vector2(0f, -90f));
        button.Owner.Attach<UiImage>(i => i.Color = ButtonFace);
        button.Owner.Attach<UiButton>();
        UiRect countLabel = Rect(scene, CountLabelName, button.Transform, anchor: Vector2.Zero, pivot: new Vector2(0.5f, 0.5f), size: Vector2.Zero, at: Vector2.Zero);
        // Raising the high anchor after Rect has put both at zero stretches the label over the
        // whole button, with no size of its own.
        countLabel.AnchorHigh = Vector2.One;
        countLabel.Owner.Attach<UiLabel>(l =>
        {
            l.FontSize = 24f;
            l.Alignment = TextAlign.Center;
            l.Color = new ColorF(0.15f, 0.1f, 0.08f);
            l.Text = "Clicks: 0";
            // The label covers the button, so it must let hits through for clicks to reach the
            // button.
            l.ReceivesHits = false;
        });
        // Attached after the button and its label, because ClickCounter looks both up when it is
        // created.
        button.Owner.Attach<ClickCounter>();

        UiRect track = Rect(scene, "Progress", panel.Transform, anchor: new Vector2(0.5f, 0f), pivot: new Vector2(0.5f, 0f), size: new Vector2(280f, 22f), at: new Vector2(0f, 40f));
        track.Owner.Attach<UiImage>(i => i.Color = Track);
        UiRect fill = Rect(scene, "Fill", track.Transform, anchor: Vector2.Zero, pivot: new Vector2(0f, 0.5f), size: Vector2.Zero, at: Vector2.Zero);
        // Anchors span the track's full height but no width, so the bar starts empty; the slider
        // receives it as its Bar.
        fill.AnchorHigh = new Vector2(0f, 1f);
        fill.Owner.Attach<UiImage>(i => i.Color = Fill);
        track.Owner.Attach<UiSlider>(s => s.Bar = fill);
        track.Owner.Attach<FillingSlider>();

        if (scene.Resources.LoadTexture(AppPaths.Join(scene.World.Paths.PackagedAssets, BadgeFile)) is { } badge)
        {
            // Centred 6 units inside the panel's top-left corner, so a 72-unit badge sticks out 36
            // - 6 = 30 units past both edges.
            UiRect corner = Rect(scene, BadgeName, panel.Transform, anchor: new Vector2(0f, 1f), pivot: new Vector2(0.5f, 0.5f), size: new Vector2(72f, 72f), at: new Vector2(6f, -6f));
            corner.Owner.Attach<UiImage>(i => i.Sprite = Sprite.Whole(badge));
        }

        BuildWorldLabel(scene, follow);
    }

    private static void BuildWorldLabel(SceneBuilder scene, Transform follow)
    {
        SceneObject canvasObject = scene.Canvas("Ball Tag", mode: CanvasMode.InWorld).Owner;
        canvasObject.Get<UiRect>()!.SizeBeyondAnchors = new Vector2(240f, 60f);
        // Brings canvas units down to world size: 240 by 60 becomes 2.4 by 0.6.
        canvasObject.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        canvasObject.Attach<FollowAbove>(f => f.Target = follow);
        UiRect back = Rect(scene, "Tag Back", canvasObject.Transform, anchor: new Vector2(0.5f, 0.5f), pivot: new Vector2(0.5f, 0.5f), size: new Vector2(220f, 56f), at: Vector2.Zero);
        back.Owner.Attach<UiImage>(i => i.Color = new ColorF(1f, 1f, 1f, 0.85f));
        UiRect text = Rect(scene, "Tag Text", back.Transform, anchor: Vector2.Zero, pivot: new Vector2(0.5f, 0.5f), size: Vector2.Zero, at: Vector2.Zero);
        text.AnchorHigh = Vector2.One;
        text.Owner.Attach<UiLabel>(l =>
        {
            l.FontSize = 30f;
            l.Alignment = TextAlign.Center;
            l.Color = new ColorF(0.12f, 0.35f, 0.22f);
            l.Text = "Bouncy ball";
        });
    }

    /// <summary>
    /// Places a rectangle at a single anchor point, where the size beyond the anchors is simply its
    /// size. Callers that want stretching pass a zero size and move AnchorHigh afterwards.
    /// </summary>
    private static UiRect Rect(SceneBuilder scene, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 at)
    {
        SceneObject sceneObject = scene.Object(name, parent);
        return sceneObject.Attach<UiRect>(r =>
        {
            r.AnchorPoint = anchor;
            r.Pivot = pivot;
            r.SizeBeyondAnchors = size;
            r.AnchoredAt = at;
        });
    }
}

/// <summary>Fades its group in from nothing once the scene starts.</summary>
public sealed class FadeInOnStart : Component
{
    public float Seconds = 0.8f;

    /// <summary>
    /// Fades from whatever alpha the group has by then; an object without a group is left alone.
    /// </summary>
    protected override void OnFirstFrame() => Get<UiGroup>()?.TweenAlpha(1f, Seconds);
}

/// <summary>Counts the button's clicks into its label and punches the button on each.</summary>
public sealed class ClickCounter : Component
{
    public int Count { get; private set; }

    protected override void OnCreate()
    {
        Get<UiButton>()?.AddClickHandler(OnClick);
        Show();
    }

    private void OnClick()
    {
        Count++;
        Show();
        // A running punch moves the scale off 1, so quick clicks are still counted but don't stack
        // punches. The exact comparison relies on the button resting at scale 1; at any other
        // resting scale it would never punch.
        if (Transform.LocalScale.X == 1f)
        {
            Transform.TweenScalePunch(new Vector3(0.15f, 0.15f, 0f), 0.35f, vibrato: 6, elasticity: 0.6f);
        }
    }

    private void Show()
    {
        // Takes a label found among the children, so a second label under the button could be
        // picked instead.
        if (Owner.GetInChildren<UiLabel>() is { } label)
        {
            label.Text = "Clicks: " + Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>Fills its slider over a few seconds, again and again.</summary>
public sealed class FillingSlider : Component
{
    public float Seconds = 4f;

    protected override void OnFrame()
    {
        if (Get<UiSlider>() is { } slider)
        {
            // Divides first, then keeps the fraction: at 10 seconds with Seconds at 4, 2.5 becomes
            // 0.5. Seconds must not be zero, which would give NaN.
            slider.Value = World.Time.GameTime / Seconds % 1f;
        }
    }
}

/// <summary>Keeps a world-space canvas above a target, looking along the main camera's forward.</summary>
public sealed class FollowAbove : Component
{
    public Transform? Target;

    public float Height = 1.1f;

    protected override void OnLateFrame()
    {
        if (Target is not { IsAlive: true } target)
        {
            // With no living target the label stays where it last stood.
            return;
        }

        // Added in world space, so the target's own scale and rotation don't change the gap.
        Transform.Position = target.Position + new Vector3(0f, Height, 0f);
        if (World.Rendering.MainCamera is { } camera)
        {
            // Copying the rotation, rather than turning towards the camera's position, keeps the
            // text parallel to the screen wherever it stands in view.
            Transform.Rotation = camera.Transform.Rotation;
        }
    }
}
