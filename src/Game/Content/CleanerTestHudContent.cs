/*
 * Builds the scene objects for the screen service and its two screens, then hands each component
 * the references it needs. Build makes the service object with its overlay camera and main canvas,
 * hangs the HUD canvas and the inventory canvas under it, and passes the inventory layer to
 * FillInventoryLayer. That method can also be called by itself on an existing layer, since it
 * registers the slot template it depends on. The template is shared through the resource registry
 * under SlotTemplatePath and holds one slot's images, count label and InventorySlotUI.
 */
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

    /// <summary>
    /// In canvas units. The panel, the slot and its item image all take their size from this, so
    /// the column scales as one.
    /// </summary>
    private const float SlotSize = 110f;
    private static readonly ColorF SlotColor = new(1f, 1f, 1f, 0.85f);
    private static readonly ColorF CountColor = new(0.20f, 0.22f, 0.30f);

    /// <summary>The screen service with its UI camera and the two screens, under <paramref name="parent"/>.</summary>
    public static void Build(SceneBuilder scene, Transform? parent)
    {
        RegisterSlotTemplate(scene.Resources);
        SceneObject service = scene.Object("ScreenFacade", parent);
        SceneObject cameraObject = scene.Object("UICamera", service.Transform);
        Camera uiCamera = cameraObject.Attach<Camera>(c =>
        {
            c.Kind = CameraKind.Overlay;
            // An empty mask selects no scene layers, so this camera draws none of the room's
            // objects a second time.
            c.CullingMask = 0u;
        });
        UiCanvas mainCanvas = scene.Canvas("MainCanvas", 0);
        mainCanvas.Transform.SetParent(service.Transform, keepWorldPlacement: false);
        service.Attach<ScreenFacade>(f =>
        {
            f._kguiUICamera = uiCamera;
            f._kguiMainCanvas = mainCanvas;
        });

        // Sorting orders 0, 10 and 20 rank the main canvas, the HUD and the inventory layer, which
        // puts the slots above the HUD.
        UiCanvas hudCanvas = ScreenCanvas(scene, CleanerTestHud.SCREEN_NAME, service.Transform, 10);
        hudCanvas.Owner.Attach<CleanerTestHud>(s => s._canvas = hudCanvas);

        UiCanvas layerCanvas = ScreenCanvas(scene, "ScreenLayerInventory", service.Transform, 20);
        ScreenLayerInventory layer = layerCanvas.Owner.Attach<ScreenLayerInventory>(s => s._canvas = layerCanvas);
        FillInventoryLayer(layer, scene.Resources);
    }

    /// <summary>The inventory layer's slot column at the right edge under the wallet, its slots made from the slot template.</summary>
    public static void FillInventoryLayer(ScreenLayerInventory layer, ResourceRegistry resources)
    {
        // Must come before the template is loaded below. After Build has run it this call finds
        // the path taken and changes nothing.
        RegisterSlotTemplate(resources);
        var panel = new SceneObject(layer.World, "InventoryPanel", layer.Transform);
        panel.Attach<UiRect>(r =>
        {
            // Anchor and pivot share the top right corner, so the offset below runs inward from
            // there: the right edge lies 24 units in and the top 155 down. A slot centred on that
            // top spans 100 to 210.
            r.AnchorPoint = new Vector2(1f, 1f);
            r.Pivot = new Vector2(1f, 1f);
            // Four slot heights, 440 units, in step with the storage size of 4 that CleanerModel
            // gives the player.
            r.SizeBeyondAnchors = new Vector2(SlotSize, SlotSize * 4f);
            // Each slot is centred on its place, the first on the panel's top: this keeps the column clear of the wallet.
            r.AnchoredAt = new Vector2(-24f, -100f - SlotSize / 2f);
        });
        layer._isLayer = true;
        layer._hideEmptySlots = true;
        layer._inventoryPanel = panel.Transform;
        layer._inventorySlotPrefab = resources.TryLoadTemplate(SlotTemplatePath);
    }

    private static UiCanvas ScreenCanvas(SceneBuilder scene, string name, Transform parent, int sortingOrder)
    {
        UiCanvas canvas = scene.Canvas(name, sortingOrder);
        canvas.Transform.SetParent(parent, keepWorldPlacement: false);
        canvas.Scaling = CanvasScaling.FollowWindow;
        // Lengths on these canvases are measured against this size, not in window pixels: a slot
        // of 110 takes about 15% of the 720 height.
        canvas.ReferenceSize = new Vector2(1280f, 720f);
        canvas.Owner.Attach<UiGroup>();
        return canvas;
    }

    private static void RegisterSlotTemplate(ResourceRegistry resources)
    {
        // Both public methods come through here, so the check keeps the path from being registered
        // twice.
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
            // The images hang under a child of the slot's root, so they can be moved while the
            // root keeps its place in the column.
            var visuals = new SceneObject(root.World, "Visuals", root.Transform);
            visuals.Attach<UiRect>(r =>
            {
                r.AnchorPoint = new Vector2(0.5f, 0.5f);
                r.SizeBeyondAnchors = new Vector2(SlotSize, SlotSize);
            });
            UiImage slot = HudBuild.Sliced(UiImage.Create("SlotImage", visuals.Transform), HudArt.Panel, 20f / HudArt.PanelRadius);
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
            // The label stretches over the slot, and these offsets inset it: 110 less 6 and 8
            // leaves 96 wide, 110 less 4 and 4 leaves 102 high.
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
