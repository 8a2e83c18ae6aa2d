/*
 * Tests what the player sees of an inventory: the slot widgets of ScreenLayerInventory, dragging a
 * stack out of a slot, and the pile carried by the cleaner. The constructor registers the
 * templates, then loads a scene made by BuildHud and picks the inventory layer out of it. Tests of
 * the layer bind a storage with Init, change the storage and step the world in 0.02 s frames to
 * let the widgets follow. The pile test leaves the layer aside and wires a storage, an animator
 * and a stack display together on one carrier.
 */
using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;
using Platform.Resources;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI;
using QuelmEngine;
using Platform.Animation;

namespace Game.Tests.Inventory;

public sealed class InventoryViewsTests : IDisposable
{
    private readonly World _world;
    private readonly InventoryItemData _soap;
    private readonly InventoryItemData _sponge;
    private readonly ScreenLayerInventory _layer;

    public InventoryViewsTests()
    {
        FrameworkStatics.ResetAll();
        _world = new World(new WorldOptions { Preferences = new MemoryPreferenceStore() }).MakeCurrent();
        // Must come before the two loads below, which look the items up among the registered
        // resources.
        CleanerTestTemplates.Register(_world.Resources);
        _soap = _world.Resources.Load<InventoryItemData>(InventoryItemData.FOLDER + "/soap")!;
        _sponge = _world.Resources.Load<InventoryItemData>(InventoryItemData.FOLDER + "/sponge")!;
        // The scene is registered under a name and then loaded, which runs BuildHud; the layer can
        // only be searched for afterwards. The search includes inactive objects, so it works while
        // the layer is hidden.
        _world.Scenes.Catalog.Register("Hud", BuildHud);
        _world.Scenes.Load("Hud");
        _layer = _world.FindFirst<ScreenLayerInventory>(includeInactive: true)!;
    }

    /// <summary>The HUD under a bare screen service, as the start-up scene places it.</summary>
    private static void BuildHud(SceneBuilder scene)
    {
        SceneObject service = scene.Object("ScreenFacade");
        Camera uiCamera = scene.Object("UICamera", service.Transform).Attach<Camera>(c =>
        {
            c.Kind = CameraKind.Overlay;
            // An empty mask means this camera draws no scene layers.
            c.CullingMask = 0u;
        });
        UiCanvas mainCanvas = scene.Canvas("MainCanvas", 0);
        mainCanvas.Transform.SetParent(service.Transform, keepWorldPlacement: false);
        service.Attach<ScreenFacade>(f =>
        {
            f._kguiUICamera = uiCamera;
            f._kguiMainCanvas = mainCanvas;
        });
        // The HUD content goes under the same service object that holds the camera and the canvas.
        CleanerTestHudContent.Build(scene, service.Transform);
    }

    public void Dispose()
    {
        _world.Shutdown();
        FrameworkStatics.ResetAll();
    }

    private InventoryStorage Storage(int size = 4) =>
        new SceneObject(_world, "Storage").Attach<InventoryStorage>(s => s._storageSize = size);

    [Fact]
    public void Binding_again_replaces_the_earlier_widgets_and_follows_only_the_new_storage()
    {
        InventoryStorage first = Storage();
        InventoryStorage second = Storage();
        _layer.Init(first);
        _layer.Init(second);
        // The step gives the first binding's widgets time to be destroyed. Only living children
        // are counted, so the panel must hold 4 and not 8.
        _world.Step(0.02f);
        Assert.Equal(4, _layer._inventoryPanel!.Children.Count(c => c.IsAlive));
        // The replaced storage is changed on purpose: a subscription left over from the first Init
        // would fill a widget here.
        first.Modify(_soap, 2);
        Assert.All(_layer.Slots, s => Assert.Null(s._itemData));
        second.Modify(_soap, 2);
        Assert.Same(_soap, _layer.Slots[0]._itemData);
        Assert.Equal(2, _layer.Slots[0]._stack);
    }

    [Fact]
    public void Each_slot_widget_shows_its_own_count()
    {
        InventoryStorage storage = Storage();
        _layer.Init(storage);
        _world.Step(0.02f);
        storage.Modify(_soap, 2);
        storage.Modify(_sponge, 3);
        _world.Step(0.02f);
        // Building the draw list lays out the texts. The test then reads the glyphs themselves,
        // which catches widgets that share a layout even if their text values differ.
        UserInterface.Of(_world).BuildDrawList();

        string[] shown = _layer.Slots.Take(2)
            .Select(s => string.Concat(s._stackText!.Layout.Glyphs.Select(g => char.ConvertFromUtf32(g.CodePoint))))
            .ToArray();

        Assert.Equal(new[] { "2", "3" }, shown);
    }

    [Fact]
    public void A_filled_slot_slides_in_over_a_quarter_second_and_an_emptied_one_slides_out_and_deactivates()
    {
        InventoryStorage storage = Storage();
        _layer.Init(storage);
        InventorySlotUI slot = _layer.Slots[1];
        Assert.False(slot.Owner.Active, "an empty slot starts out of sight");
        _world.Step(0.02f);
        storage.Modify(_soap, 1);
        // Soap takes slot 0, so sponge fills slot 1, the one being watched.
        storage.Modify(_sponge, 1);
        var xs = new List<float>();
        for (int i = 0; i < 14; i++)
        {
            _world.Step(0.02f);
            xs.Add(slot._visuals!.LocalPosition.X);
        }

        // The slide starts 300 to the side and lasts 0.25 s, so one 0.02 s step covers 8 percent:
        // 300 * 0.92 = 276.
        Assert.Equal(276f, xs[0], 3);
        Assert.Equal(0f, xs[^1]);
        // 0.25 / 0.02 is 12.5, so twelve samples are still on the way and the thirteenth arrives
        // at 0.
        Assert.Equal(12, xs.Count(x => x > 0f));
        storage.RemoveAt(1);
        Assert.True(StepUntil(() => !slot.Owner.Active, 30));
        // The widget may be deactivated only once it has slid the full 300 back out.
        Assert.True(slot._visuals!.LocalPosition.X >= 300f);
    }

    /// <summary>
    /// Tests the condition before each step and once more after the last, so a condition met by the
    /// final step still counts. Nothing is stepped if it already holds.
    /// </summary>
    private bool StepUntil(Func<bool> condition, int steps)
    {
        for (int i = 0; i < steps && !condition(); i++)
        {
            _world.Step(0.02f);
        }

        return condition();
    }

    /// <summary>
    /// Another free slot receives the stack. An occupied slot or the dragged one refuses it, even
    /// with ground below. With no slot under the pointer, the ground decides between a throw and a
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData(true, "none", "throw")]
    [InlineData(true, "free", "move")]
    [InlineData(false, "free", "move")]
    [InlineData(true, "occupied", "refuse")]
    [InlineData(true, "own", "refuse")]
    [InlineData(false, "none", "refuse")]
    public void A_dragged_stack_is_thrown_moved_or_refused_and_its_image_returns_to_the_centre(bool overGround, string target, string outcome)
    {
        var cameraObject = new SceneObject(_world, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 10f, 0f);
        // The camera looks straight down, so Y cannot serve as its up direction; Z is used
        // instead. The screen centre then points at the origin, where the ground lies.
        cameraObject.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
        cameraObject.Attach<Camera>();
        if (overGround)
        {
            var ground = new SceneObject(_world, "Ground") { Layer = CleanerTestScene.ThrowSurfaceLayer };
            ground.Attach<BoxCollider>(b => b.Size = new Vector3(50f, 0.2f, 50f));
        }

        InventoryStorage storage = Storage();
        _layer.Init(storage);
        storage.Modify(_soap, 3);
        storage.Modify(_sponge, 2);
        InventorySlotUI dragged = _layer.Slots[0];
        // Moves the image off centre first, so the zero checked at the end has to come from the
        // drop.
        dragged._itemImage!.Rect.AnchoredAt = new Vector2(40f, 30f);
        InventorySlotUI? onto = target switch
        {
            "free" => _layer.Slots[2],
            "occupied" => _layer.Slots[1],
            "own" => dragged,
            _ => null,
        };

        Vector2 centre = new(_world.Screen.Width / 2f, _world.Screen.Height / 2f);
        dragged.Drop(centre, new Vector2(4f, -2f), onto);
        _world.Step(0.02f);

        InventoryItemGameObject? thrown = _world.FindFirst<InventoryItemGameObject>();
        // These three checks together allow only the named outcome: a thrown object, 3 in slot 2,
        // or 3 still in slot 0. Each must also be false for the other two outcomes.
        Assert.Equal(outcome == "throw", thrown is not null);
        Assert.Equal(outcome == "move", storage.Peek(2).stack == 3);
        Assert.Equal(outcome == "refuse", storage.Peek(0).stack == 3);
        if (thrown is not null)
        {
            Assert.Equal(3, thrown._stack);
            Assert.Same(_soap, thrown._itemData);
        }

        // Applies to all three outcomes, so a refused drag must not leave its image where it was
        // released.
        Assert.Equal(Vector2.Zero, dragged._itemImage.Rect.AnchoredAt);
    }

    [Fact]
    public void The_carried_pile_stacks_filled_slots_one_unit_apart_and_holds_while_any_is_filled()
    {
        var carrier = new SceneObject(_world, "Carrier");
        StateAnimator animator = carrier.Attach<StateAnimator>(a => a.Controller = CleanerStates.Build());
        InventoryStorage storage = carrier.Attach<InventoryStorage>(s => s._storageSize = 4);
        var pileObject = new SceneObject(_world, "Pile", carrier.Transform);
        InventoryStackDisplay pile = pileObject.Attach<InventoryStackDisplay>(d =>
        {
            d._storage = storage;
            d._animator = animator;
        });
        storage.Modify(_soap, 3);
        storage.Modify(_sponge, 5);
        storage.Move(1, 2);
        // An anchor's height is the number of filled slots before it. Slots 0 and 2 are filled, so
        // slot 1 sits at 1, slot 2 also at 1 because the empty slot adds nothing, and slot 3 at 2.
        Assert.Equal(new[] { 0f, 1f, 1f, 2f }, pile.Anchors.Select(a => a.LocalPosition.Y));
        Assert.True(animator.ReadBool(CleanerStates.IsHolding));
        // The models shown in the pile must carry no collider, so they cannot push against the
        // carrier or the scene.
        Assert.All(_world.FindAll<InventoryItemGameObject>(), m => Assert.Null(m.Owner.Get<Collider>()));
        storage.RemoveAt(0);
        storage.RemoveAt(2);
        // Both filled slots have been emptied by now, and the holding flag must drop with the last
        // of them.
        Assert.False(animator.ReadBool(CleanerStates.IsHolding));
    }
}
