/*
 * Builds the interface of the showcase in code and hands back the parts that the scene's driver
 * steers. Build makes one screen canvas for the banner, button, progress bar and dial, then two
 * canvases that stand in the world: the rising text's sign and the bar over a capsule. Each helper
 * creates its rectangles first and attaches the behaviour last, so the behaviour can be given the
 * finished images and rectangles. The class keeps no state of its own, so whatever the caller
 * needs later has to travel in Pieces.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Text;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>
/// The showcase's UI: the day banner that slides in at the top of the screen, a press-punch button, the
/// colour-shifting progress bar, an easing dial, a rising world-space text, and the camera-facing bar over a capsule.
/// </summary>
public static class FeedbackShowcaseHud
{
    public const string BannerName = "Day Banner";
    public const string ButtonName = "Press Button";
    public const string RisingTextName = "Rising Text";

    private static readonly ColorF BannerFace = new(0.99f, 0.70f, 0.30f);
    private static readonly ColorF ButtonFace = new(0.45f, 0.78f, 0.98f);
    /// <summary>
    /// Shared by the dial's back and the progress bar's track, so a change here shows in both.
    /// </summary>
    private static readonly ColorF Track = new(0.16f, 0.18f, 0.24f, 0.85f);
    private static readonly ColorF BarBack = new(0.10f, 0.12f, 0.16f, 0.85f);
    private static readonly ColorF BarFill = new(0.40f, 0.88f, 0.48f);
    private static readonly ColorF DialFace = new(0.98f, 0.55f, 0.70f);

    /// <summary>
    /// The button and the rising text are left out: their behaviours get all they are given right
    /// here, and the driver is handed neither.
    /// </summary>
    public readonly record struct Pieces(SlideInFromLeft Banner, HealthBar CapsuleBar, ColorChangingProgressBar ProgressBar, DialFill Dial);

    /// <summary>
    /// The eye must already stand and look as it should, because the rising text copies its
    /// rotation during this call.
    /// </summary>
    public static Pieces Build(SceneBuilder scene, Transform eye, Vector3 capsuleAt)
    {
        UiCanvas screen = scene.Canvas("Screen Canvas", sortingOrder: 10);
        SlideInFromLeft banner = BuildBanner(screen.Transform);
        BuildButton(screen.Transform);
        ColorChangingProgressBar progress = BuildProgressBar(screen.Transform);
        DialFill dial = BuildDial(screen.Transform);
        BuildRisingText(scene, eye);
        HealthBar bar = BuildCapsuleBar(scene, capsuleAt);
        return new Pieces(banner, bar, progress, dial);
    }

    private static DialFill BuildDial(Transform screen)
    {
        UiRect back = HudBuild.Panel(screen, "Dial", new Vector2(0f, 1f), new Vector2(110f, 110f), new Vector2(95f, -91f), Track, radius: 18f).Rect;
        UiRect fill = Stretch("Dial Fill", back.Transform);
        // Sixteen units less than the stretched span each way, 94 of the panel's 110, so a border
        // of the track colour stays visible around the pie.
        fill.SizeBeyondAnchors = new Vector2(-16f, -16f);
        UiImage fillImage = fill.Owner.Attach<UiImage>(i =>
        {
            i.Color = DialFace;
            i.Fill = ImageFill.Pie;
            i.PieFraction = 0f;
        });
        // The behaviour sits on the back panel, not on the fill, and reaches the pie through this
        // reference.
        return back.Owner.Attach<DialFill>(d => d.fillImage = fillImage);
    }

    private static SlideInFromLeft BuildBanner(Transform screen)
    {
        // The face and its shadow ride inside the sliding rectangle, so the shadow slides with it.
        UiRect banner = HudBuild.Rect(screen, BannerName, new Vector2(0.5f, 1f), new Vector2(520f, 92f), new Vector2(0f, -36f), new Vector2(0.5f, 1f));
        // The face has the banner's own size and is centred in it, so the two cover the same area
        // wherever the slide puts them.
        UiImage face = HudBuild.Panel(banner.Transform, "Banner Face", new Vector2(0.5f, 0.5f), new Vector2(520f, 92f), Vector2.Zero, BannerFace, radius: 30f);
        HudBuild.Label(face.Transform, "Label", "A fresh day begins!", 38f, ColorF.White, new Vector2(0.5f, 0.5f), new Vector2(500f, 80f), Vector2.Zero, outlined: true)
            .OutlineColor = RoomFurniture.Shade(BannerFace, 0.55f);

        // Far enough to start wholly off the left of a wide window.
        return banner.Owner.Attach<SlideInFromLeft>(s => s._fadeInDistance = 1400f);
    }

    private static void BuildButton(Transform screen)
    {
        UiButton button = HudBuild.Button(screen, ButtonName, "Press me", Vector2.Zero, new Vector2(220f, 70f), new Vector2(150f, 70f), ButtonFace);
        button.Owner.Attach<ScaleOnPressUI>();
    }

    private static ColorChangingProgressBar BuildProgressBar(Transform screen)
    {
        // Anchored to the bottom right corner with its pivot on its own right edge: the bar ends
        // 40 units in from the screen's edge and extends 360 to the left, its middle 70 units up.
        UiRect track = HudBuild.Rect(screen, "Progress Bar", new Vector2(1f, 0f), new Vector2(360f, 34f), new Vector2(-40f, 70f), new Vector2(1f, 0.5f));
        track.Owner.Attach<UiImage>(i => i.Color = Track);
        UiRect fill = HudBuild.Rect(track.Transform, "Progress Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0f, 0.5f));
        // With the low anchor at (0, 0) and the high one at (0, 1) the fill takes the track's full
        // height but starts with no width. Its pivot on the left edge makes any width it is given
        // grow to the right.
        fill.AnchorHigh = new Vector2(0f, 1f);
        UiImage fillImage = fill.Owner.Attach<UiImage>();
        // The slider and the colour changer both get this same fill rectangle, so the two must
        // agree about who sets its width before either is changed.
        UiSlider slider = track.Owner.Attach<UiSlider>(s => s.Bar = fill);
        return track.Owner.Attach<ColorChangingProgressBar>(b =>
        {
            b._progressSlider = slider;
            b._progressBarImage = fillImage;
            b._fillBarRectTransform = fill;
        });
    }

    private static void BuildRisingText(SceneBuilder scene, Transform eye)
    {
        UiCanvas sign = scene.Canvas("Rising Text Sign", mode: CanvasMode.InWorld);
        // Counts on scene.Canvas having given its object a UiRect. The size is in canvas units: at
        // the scale of 0.01 set below, 640 by 80 becomes 6.4 by 0.8 in the world.
        sign.Owner.Get<UiRect>()!.SizeBeyondAnchors = new Vector2(640f, 80f);
        sign.Transform.Position = new Vector3(-0.2f, 1.6f, 0.6f);
        sign.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        // Turned like the camera rather than towards it, so the text lies parallel to the screen
        // and does not look skewed away from the centre.
        sign.Transform.Rotation = eye.Rotation;
        sign.Owner.Attach<WorldSpaceUI>(w => w._canvas = sign);
        // White on a deep pink outline reads over pale confetti and floor alike.
        UiLabel text = HudBuild.Label(sign.Transform, RisingTextName, "Sparkling clean!", 56f, ColorF.White, new Vector2(0.5f, 0.5f), new Vector2(640f, 80f), Vector2.Zero, outlined: true);
        text.OutlineColor = new ColorF(0.78f, 0.16f, 0.42f);
        text.OutlineWidth = 5f;
        sign.Owner.Attach<FadeInUpandOut>(f =>
        {
            f._textWorldSpace = text;
            f._repeat = true;
        });
    }

    /// <summary>The bar sits under a holder of its own: showing it rescales and lifts that holder.</summary>
    private static HealthBar BuildCapsuleBar(SceneBuilder scene, Vector3 capsuleAt)
    {
        SceneObject capsule = scene.Object("Capsule", localPosition: capsuleAt);
        capsule.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Get(PrimitiveShape.Capsule);
            r.Material = new Material(new ColorF(0.62f, 0.55f, 0.95f));
        });
        SceneObject holder = scene.Object("Bar Holder", capsule.Transform);
        SceneObject barObject = scene.Object("Capsule Bar", holder.Transform);
        // No small scale is set on this canvas, unlike the text's sign, so its sizes are in the
        // units of the holder: 8 long and 0.3 high.
        barObject.Attach<UiRect>(r => r.SizeBeyondAnchors = new Vector2(8f, 0.3f));
        barObject.Attach<UiCanvas>(c => c.Mode = CanvasMode.InWorld);
        // Starts invisible; the group goes to HealthBar, which thereby holds the alpha of the back
        // and the fill together.
        UiGroup group = barObject.Attach<UiGroup>(g => g.Alpha = 0f);
        Stretch("Bar Back", barObject.Transform).Owner.Attach<UiImage>(i => i.Color = BarBack);
        UiRect panel = Stretch("Bar Layout Panel", barObject.Transform);
        // The pivot on the left edge keeps that end in place when the panel's width or scale
        // changes, so the bar empties towards the left.
        panel.Pivot = new Vector2(0f, 0.5f);
        // Leaves a margin of the back in view: 8 by 0.3 becomes 7.7 by 0.24.
        panel.SizeBeyondAnchors = new Vector2(-0.3f, -0.06f);
        // Stretched over the panel, so it follows the panel's changes and HealthBar needs no
        // reference to it.
        Stretch("Bar Fill", panel.Transform).Owner.Attach<UiImage>(i => i.Color = BarFill);
        return barObject.Attach<HealthBar>(b =>
        {
            b._canvasGroup = group;
            b._layoutPanel = panel;
        });
    }

    private static UiRect Stretch(string name, Transform parent) =>
        HudBuild.Stretch(HudBuild.Rect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero));
}
