using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Rendering;
using Platform.Resources;
using Platform.Text;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>
/// The reward burst templates: "CoinBurst" (flat gold coins in a ring, a gold disc flying to the money counter and the
/// amount above the burst, which rises, holds and floats away) and "XPBurst" (blue orbs with their labels and a blue
/// star flying to the XP counter).
/// </summary>
public static class RewardBurstTemplates
{
    public const string COIN_BURST = "CoinBurst";
    public const string XP_BURST = "XPBurst";
    public const string COIN = "CoinBurst/Coin";
    public const string XP_ORB = "XPBurst/Orb";
    public const string XP_LABEL = "XPBurst/Label";

    private static readonly ColorF Gold = new(1f, 0.78f, 0.18f);
    private static readonly ColorF Orb = new(0.36f, 0.62f, 1f);
    private static readonly ColorF AmountColour = new(1f, 0.86f, 0.30f);

    public static void Register(ResourceRegistry resources)
    {
        if (resources.HasTemplate(COIN_BURST))
        {
            return;
        }

        // Face-on to the level camera's 55° look, so a coin reads as a disc from the map.
        resources.RegisterTemplate(COIN, root => Piece(root, PrimitiveShape.Cylinder, new Vector3(0.8f, 0.06f, 0.8f), Gold, new Vector3(-35f, 0f, 0f)));
        resources.RegisterTemplate(XP_ORB, root =>
        {
            Piece(root, PrimitiveShape.Sphere, new Vector3(0.3f), Orb, Vector3.Zero);
            WorldLabel(root.Transform, "OrbLabel", 0.45f, 22f, ColorF.White);
        });
        resources.RegisterTemplate(XP_LABEL, root =>
        {
            // Sized so that the burst's shrink to 0.0492 leaves it at about its own size.
            root.Transform.LocalScale = new Vector3(1f / 0.0492f);
            root.Attach<UiRect>(r => r.SizeBeyondAnchors = new Vector2(160f, 40f));
            HudBuild.Label(root.Transform, "XPLabelText", "", 24f, ColorF.White, new Vector2(0.5f, 0.5f), new Vector2(160f, 40f), Vector2.Zero);
        });
        SceneObject coin = resources.TryLoadTemplate(COIN)!;
        SceneObject orb = resources.TryLoadTemplate(XP_ORB)!;
        SceneObject label = resources.TryLoadTemplate(XP_LABEL)!;
        Platform.Textures.Sprite coinSprite = HudArt.Coin;
        Platform.Textures.Sprite star = HudArt.Star;

        resources.RegisterTemplate(COIN_BURST, root =>
        {
            UiLabel amount = WorldLabel(root.Transform, "AmountText", 1.5f, 64f, AmountColour);
            // The amount rises into place, holds while the coins fly, then floats off: repeated bursts at one spot do not pile up.
            amount.Owner.Transform.Parent!.Owner.Attach<FadeInUpandOut>(f =>
            {
                f._textWorldSpace = amount;
                f._fadeInDistance = 0.5f;
                f._fadeOutDistance = 1.2f;
                f._textHoldLength = 1f;
            });
            root.Attach<CoinExplosion>(c =>
            {
                c._coinPrefab = coin;
                c._distance = 1.5f;
                c._jumpPower = 1f;
                c._duration = 1f;
                c._bounces = 1;
                c._coinSprite = coinSprite;
                c._coinAmountText = amount;
            });
        });
        resources.RegisterTemplate(XP_BURST, root => root.Attach<XPExplosion>(x =>
        {
            x._xpPrefab = orb;
            x._xpTextPrefab = label;
            x._distance = 1.5f;
            x._jumpPower = 1f;
            x._duration = 1f;
            x._bounces = 1;
            x._xpSprite = star;
        }));
    }

    private static void Piece(SceneObject root, PrimitiveShape shape, Vector3 size, ColorF colour, Vector3 tilt)
    {
        var body = new SceneObject(root.World, "Body", root.Transform);
        body.Transform.LocalScale = size;
        body.Transform.EulerAngles = tilt;
        body.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Get(shape);
            r.Material = new Material(colour);
            r.CastsShadowBlob = false;
        });
    }

    /// <summary>A label on a small world canvas <paramref name="height"/> above its parent, turned to the camera.</summary>
    private static UiLabel WorldLabel(Transform parent, string name, float height, float size, ColorF colour)
    {
        var canvasObject = new SceneObject(parent.Owner.World, name, parent);
        canvasObject.Transform.LocalPosition = new Vector3(0f, height, 0f);
        canvasObject.Transform.LocalScale = new Vector3(0.012f);
        canvasObject.Attach<UiRect>(r => r.SizeBeyondAnchors = new Vector2(200f, 64f));
        canvasObject.Attach<UiCanvas>(c => c.Mode = CanvasMode.InWorld);
        canvasObject.Attach<FaceCamera>();
        UiLabel label = HudBuild.Label(canvasObject.Transform, name + "Label", "", size, colour, new Vector2(0.5f, 0.5f), new Vector2(200f, 64f), Vector2.Zero);
        label.Alignment = TextAlign.Center;
        return label;
    }
}
