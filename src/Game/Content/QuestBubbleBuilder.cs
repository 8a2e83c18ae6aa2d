/*
 * Assembles a quest speech bubble and returns its SpeechBubble component wired to the parts it
 * works with. Build first makes sure the request-widget template is registered, then lays out the
 * parts in canvas units under one world-space canvas, and attaches the component last, once there
 * are parts to refer to. The request row is left empty here; the component receives the row and
 * the widget template separately. The template lives in the scene's resource registry, so bubbles
 * built from the same registry share it.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Resources;
using Platform.Scenes;
using Platform.Text;
using Platform.UI;
using static Game.HudBuild;

namespace Game;

/// <summary>
/// A speech bubble as scene data: a rounded card on a small world canvas with a tail, a row of request widgets (an
/// item's picture over the count still needed), the coin and chest rewards under it, and a "SELL!" tag for sales.
/// </summary>
internal static class QuestBubbleBuilder
{
    public const string ITEM_WIDGET = "QuestBubble/ItemWidget";

    /// <summary>
    /// World units per canvas unit: under an unscaled parent and at size 1, the 300 by 160 card
    /// measures 4.2 by 2.24 in the world.
    /// </summary>
    private const float CanvasScale = 0.014f;
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 CardSize = new(300f, 160f);
    private static readonly ColorF Paper = new(1f, 0.99f, 0.95f, 0.96f);
    private static readonly ColorF Tag = new(0.93f, 0.33f, 0.24f);
    private static readonly ColorF CoinInk = new(0.80f, 0.54f, 0.04f);

    public static void RegisterTemplates(ResourceRegistry resources)
    {
        // Build calls this for each bubble, so the check keeps a registry from getting the
        // template twice.
        if (resources.HasTemplate(ITEM_WIDGET))
        {
            return;
        }

        resources.RegisterTemplate(ITEM_WIDGET, root =>
        {
            root.Attach<UiRect>(r => r.SizeBeyondAnchors = new Vector2(64f, 90f));
            Image(root.Transform, "Icon", Middle, new Vector2(56f, 56f), new Vector2(0f, 18f), ColorF.White);
            Label(root.Transform, "Count", "0", 46f, Ink, Middle, new Vector2(90f, 48f), new Vector2(0f, -30f));
        });
    }

    /// <summary>A hidden bubble at a point above its parent; <paramref name="size"/> scales the whole bubble.</summary>
    public static SpeechBubble Build(SceneBuilder scene, Transform parent, Vector3 localPosition, float size = 1f)
    {
        // Must come before the template is loaded at the end of Build, where the null-forgiving
        // mark relies on it being registered.
        RegisterTemplates(scene.Resources);
        SceneObject bubbleObject = scene.Object("SpeechBubble", parent, localPosition);
        SceneObject canvasObject = scene.Object("BubbleCanvas", bubbleObject.Transform);
        canvasObject.Transform.LocalScale = new Vector3(CanvasScale * size);
        canvasObject.Attach<UiRect>(r => r.SizeBeyondAnchors = CardSize);
        canvasObject.Attach<UiCanvas>(c => c.Mode = CanvasMode.InWorld);
        UiGroup group = canvasObject.Attach<UiGroup>(g => g.BlocksHits = false);

        // Turned by 45°, the square stands on a corner: centred at y = -76 with a half-diagonal of
        // about 24, it reaches down to -100, so some 20 units stick out below the card's edge at
        // -80.
        UiImage tail = Image(canvasObject.Transform, "Tail", Middle, new Vector2(34f, 34f), new Vector2(0f, -CardSize.Y / 2f + 4f), Paper);
        tail.Transform.EulerAngles = new Vector3(0f, 0f, 45f);
        Panel(canvasObject.Transform, "Card", Middle, CardSize, Vector2.Zero, Paper, radius: 30f, shadow: false);

        // At full size, three 64-wide widgets with gaps of 14 take 220 of the 280 width; four
        // would need 298.
        UiRect items = Rect(canvasObject.Transform, "Requests", Middle, new Vector2(280f, 90f), new Vector2(0f, 22f));
        items.Owner.Attach<UiRowLayout>(r => r.Spacing = 14f);

        UiImage goldIcon = Image(canvasObject.Transform, "GoldIcon", Middle, new Vector2(44f, 44f), new Vector2(-104f, -46f), ColorF.White);
        goldIcon.Sprite = HudArt.Coin;
        // The reward texts are 46 tall and centred at -46, so their top is at -23, just where the
        // request row ends (22 - 45). Moving or enlarging either makes them overlap.
        UiLabel goldText = Label(canvasObject.Transform, "GoldText", "", 40f, CoinInk, Middle, new Vector2(100f, 46f), new Vector2(-26f, -46f));
        goldText.Alignment = TextAlign.Left;
        UiImage chestIcon = Image(canvasObject.Transform, "RewardIcon", Middle, new Vector2(46f, 44f), new Vector2(42f, -46f), ColorF.White);
        chestIcon.Sprite = HudArt.Chest;
        UiLabel chestText = Label(canvasObject.Transform, "RewardText", "", 40f, Ink, Middle, new Vector2(70f, 46f), new Vector2(102f, -46f));
        chestText.Alignment = TextAlign.Left;

        UiLabel sell = Label(canvasObject.Transform, "SellText", "SELL!", 30f, Tag, new Vector2(0f, 1f), new Vector2(110f, 40f), new Vector2(40f, 4f));
        sell.Transform.EulerAngles = new Vector3(0f, 0f, 12f);
        // Starts switched off, like the single sprite below, so a new bubble has only the card,
        // request row and reward parts active.
        sell.Owner.Active = false;
        UiImage single = Image(canvasObject.Transform, "SpriteDisplay", Middle, new Vector2(72f, 72f), new Vector2(0f, 10f), ColorF.White);
        single.Owner.Active = false;

        SceneObject widget = scene.Resources.TryLoadTemplate(ITEM_WIDGET)!;
        return bubbleObject.Attach<SpeechBubble>(b =>
        {
            b._canvasGroup = group;
            b._layoutPanel = items.Transform;
            b._itemUiPrefab = widget;
            b._goldIcon = goldIcon;
            b._rewardIcon = chestIcon;
            b._spriteDisplay = single;
            b._goldText = goldText;
            b._rewardText = chestText;
            b._sellText = sell;
        });
    }
}
