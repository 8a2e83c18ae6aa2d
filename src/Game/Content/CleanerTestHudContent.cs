using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Rendering;
using Platform.Resources;
using Platform.Scenes;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>
/// The screen service's content for the test room, placed in the start-up scene: the HUD screen and its inventory
/// layer, whose slots stand in a column at the right edge and slide in from off screen when they fill.
/// </summary>
public static class CleanerTestHudContent
{
    public const string SlotTemplatePath = "CleanerTest/InventorySlot";

    private const float SlotSize = 110f;
    private static readonly ColorF SlotColor = new(1f, 1f, 1f, 0.85f);
    private static readonly ColorF CountColor = new(0.20f, 0.22f, 0.30f);

    /// <summary>The test room's HUD screen and its inventory layer, under the screen service's object.</summary>
    public static void Build(SceneBuilder scene, Transform service)
    {
        RegisterSlotTemplate(scene.Resources);
        UiCanvas hudCanvas = ScreenCanvas(scene, CleanerTestHud.SCREEN_NAME, service, 10);
        hudCanvas.Owner.Attach<CleanerTestHud>(s => s._canvas = hudCanvas);

        UiCanvas layerCanvas = ScreenCanvas(scene, "ScreenLayerInventory", service, 20);
        SceneObject panel = scene.Object("InventoryPanel", layerCanvas.Transform);
        panel.Attach<UiRect>(r =>
        {
            r.AnchorPoint = new Vector2(1f, 1f);
            r.Pivot = new Vector2(1f, 1f);
            r.SizeBeyondAnchors = new Vector2(SlotSize, SlotSize * 4f);
            r.AnchoredAt = new Vector2(-24f, -60f);
        });
        layerCanvas.Owner.Attach<ScreenLayerInventory>(s =>
        {
            s._canvas = layerCanvas;
            s._isLayer = true;
            s._hideEmptySlots = true;
            s._inventoryPanel = panel.Transform;
            s._inventorySlotPrefab = scene.Resources.TryLoadTemplate(SlotTemplatePath);
        });
    }

    private static UiCanvas ScreenCanvas(SceneBuilder scene, string name, Transform parent, int sortingOrder)
    {
        UiCanvas canvas = scene.Canvas(name, sortingOrder);
        canvas.Transform.SetParent(parent, keepWorldPlacement: false);
        canvas.Scaling = CanvasScaling.FollowWindow;
        canvas.ReferenceSize = new Vector2(1280f, 720f);
        canvas.Owner.Attach<UiGroup>();
        return canvas;
    }

    private static void RegisterSlotTemplate(ResourceRegistry resources)
    {
        if (resources.HasTemplate(SlotTemplatePath))
        {
            return;
        }

        resources.RegisterTemplate(SlotTemplatePath, root =>
        {
            root.Attach<UiRect>(r =>
            {
                r.AnchorPoint = new Vector2(0.5f, 1f);
                r.Pivot = new Vector2(0.5f, 0.5f);
                r.SizeBeyondAnchors = new Vector2(SlotSize, SlotSize);
            });
            var visuals = new SceneObject(root.World, "Visuals", root.Transform);
            visuals.Attach<UiRect>(r =>
            {
                r.AnchorPoint = new Vector2(0.5f, 0.5f);
                r.SizeBeyondAnchors = new Vector2(SlotSize, SlotSize);
            });
            UiImage slot = UiImage.Create("SlotImage", visuals.Transform);
            slot.Color = SlotColor;
            slot.Rect.AnchorLow = Vector2.Zero;
            slot.Rect.AnchorHigh = Vector2.One;
            UiImage item = UiImage.Create("ItemImage", slot.Transform);
            item.ReceivesHits = false;
            item.Rect.AnchorPoint = new Vector2(0.5f, 0.5f);
            item.Rect.SizeBeyondAnchors = new Vector2(SlotSize * 0.75f, SlotSize * 0.75f);
            var countObject = new SceneObject(root.World, "Count", slot.Transform);
            UiLabel count = countObject.Attach<UiLabel>(l =>
            {
                l.FontSize = 30f;
                l.Color = CountColor;
                l.Alignment = Platform.Text.TextAlign.BottomRight;
                l.ReceivesHits = false;
            });
            count.Rect.AnchorLow = Vector2.Zero;
            count.Rect.AnchorHigh = Vector2.One;
            count.Rect.LowCornerOffset = new Vector2(6f, 4f);
            count.Rect.HighCornerOffset = new Vector2(-8f, -4f);
            root.Attach<InventorySlotUI>(s =>
            {
                s._slotImage = slot;
                s._itemImage = item;
                s._stackText = count;
                s._visuals = visuals.Transform;
            });
        });
    }
}
