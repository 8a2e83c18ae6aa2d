/*
 * Builds the plaza's selling corner and returns its SimpleShop. The exhibits come first, because
 * the price labels read their items and the sell point, deposit mat and display shop record are
 * all given the same slots. The order of Exhibits carries through to the slots and labels, which
 * are matched by index. Positions under the sell point are relative to it, while exhibits, mat and
 * record are placed in the world, so moving SellPointAt alone would pull the two groups apart.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Text;
using Platform.UI;
using static Game.HudBuild;

namespace Game;

/// <summary>
/// The sell point and the display shop on the plaza's south-east cell: a striped awning over the selling zone with the
/// items' prices on its fascia and a "SELL" board beside it, two exhibits on pedestals (soap and sponge, each hopping
/// now and then), the deposit mat before them and the shop record with its path and visitor points.
/// </summary>
internal static class IslandShop
{
    /// <summary>
    /// With the 4 by 4 zone around it this covers x 4.8 to 8.8 and z -7.4 to -3.4, which stays
    /// inside the cell centred on (6, -6) and takes in both exhibits.
    /// </summary>
    public static readonly Vector3 SellPointAt = new(6.8f, 0f, -5.4f);
    public static readonly Vector3 SellZoneSize = new(4f, 2f, 4f);

    /// <summary>The exhibits, at whole-number places so their save keys differ.</summary>
    public static readonly (string Item, Vector3 At)[] Exhibits = { ("soap", new(6f, 0f, -6f)), ("sponge", new(8f, 0f, -6f)) };

    private static readonly ColorF Stripe = new(0.96f, 0.36f, 0.32f);
    private static readonly ColorF White = new(0.98f, 0.98f, 0.96f);
    private static readonly ColorF Wood = new(0.62f, 0.44f, 0.28f);
    private static readonly ColorF Stone = new(0.84f, 0.82f, 0.78f);
    private static readonly ColorF Mat = new(0.36f, 0.58f, 0.78f);
    private static readonly ColorF PriceInk = new(0.78f, 0.52f, 0.05f);
    private static readonly Vector3 SignTilt = new(55f, 0f, 0f);
    /// <summary>
    /// Static fields are initialised in the order they are written, so this has to stay below
    /// SignTilt, or it would be worked out from a zero tilt.
    /// </summary>
    private static readonly Vector3 TiltedForward = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(SignTilt));
    /// <summary>
    /// World size of one canvas unit: the 320 unit wide price canvas becomes 3.84 wide, which fits
    /// the 4.2 wide fascia.
    /// </summary>
    private const float CanvasScale = 0.012f;
    private const float RoofDepth = 1.4f;
    /// <summary>
    /// Works out to 2 - 0.2 - 1.4 - 0.25 = 0.15, just in front of the front posts at z 0.4. It
    /// reads SellZoneSize and so must stay below it, for the same reason of initialisation order.
    /// </summary>
    private static readonly float FasciaZ = SellZoneSize.Z / 2f - 0.2f - RoofDepth - 0.25f;

    public static SimpleShop Build(SceneBuilder scene)
    {
        // Has to run before the coin burst is loaded by name further down, since that result is
        // used without a null check.
        RewardBurstTemplates.Register(scene.Resources);
        Platform.Textures.Sprite coin = HudArt.Coin;
        var exhibits = new InventoryDisplaySlot?[Exhibits.Length];
        for (int i = 0; i < Exhibits.Length; i++)
        {
            exhibits[i] = BuildExhibit(scene, Exhibits[i].Item, Exhibits[i].At, coin);
        }

        SceneObject point = scene.Object("SellPoint", localPosition: SellPointAt);
        point.Layer = GameLayers.LevelZones;
        // The box is raised by half its height so that the zone stands on the ground, from y 0 to
        // 2.
        point.Attach<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Center = new Vector3(0f, SellZoneSize.Y / 2f, 0f);
            b.Size = SellZoneSize;
        });
        BuildAwning(scene, point.Transform);
        List<UiLabel?> prices = BuildPrices(scene, point.Transform, exhibits);
        SpeechBubble sign = BuildBoard(scene, point.Transform);
        BuildDisplayShop(scene, exhibits);
        SceneObject burst = scene.Resources.TryLoadTemplate(RewardBurstTemplates.COIN_BURST)!;
        // Attached last, when slots, labels, sign and burst all exist. The slots are copied into a
        // list of their own, though the slot objects are shared.
        return point.Attach<SimpleShop>(s =>
        {
            s._slots = exhibits.ToList();
            s._slotValueTexts = prices;
            s._shopSignBubble = sign;
            s._coinExplosionPrefab = burst;
        });
    }

    // A counter along the zone's back under a shallow striped roof, which leaves the exhibits in front in view.
    private static void BuildAwning(SceneBuilder scene, Transform point)
    {
        float half = SellZoneSize.X / 2f - 0.1f;
        float back = SellZoneSize.Z / 2f - 0.2f;
        // The posts stand at x -1.9 and 1.9 and at z 1.8 and 0.4, so the roof covers only the rear
        // part of the zone.
        foreach ((float x, float z) in new[] { (-half, back), (half, back), (-half, back - RoofDepth), (half, back - RoofDepth) })
        {
            CleanerTestScene.Shape(scene, "AwningPost", point, PrimitiveShape.Cylinder, new Vector3(x, 1.1f, z), new Vector3(0.12f, 1.1f, 0.12f), White, true);
        }

        CleanerTestScene.Shape(scene, "Counter", point, PrimitiveShape.Box, new Vector3(0f, 0.45f, back - 0.4f), new Vector3(SellZoneSize.X - 0.4f, 0.9f, 0.7f), Wood, true);
        const int stripes = 6;
        // Six strips share the zone's width of 4, about 0.67 each, with centres from -1.67 to
        // 1.67. Even strips are red and odd ones white, and another count keeps them edge to edge.
        float width = SellZoneSize.X / stripes;
        for (int i = 0; i < stripes; i++)
        {
            SceneObject strip = CleanerTestScene.Shape(scene, "Canopy", point, PrimitiveShape.Box,
                new Vector3(-SellZoneSize.X / 2f + width * (i + 0.5f), 2.3f, back - RoofDepth / 2f), new Vector3(width, 0.08f, RoofDepth + 0.4f), i % 2 == 0 ? Stripe : White, false);
            // Each strip is turned about its own centre by the same angle, so together they form
            // one sloping roof.
            strip.Transform.EulerAngles = new Vector3(-12f, 0f, 0f);
        }

        CleanerTestScene.Shape(scene, "Fascia", point, PrimitiveShape.Box, new Vector3(0f, 2.05f, FasciaZ), new Vector3(SellZoneSize.X + 0.2f, 0.5f, 0.08f), Stripe, false);
    }

    // One label per exhibit on the fascia, in the exhibits' order, each after its item's picture.
    private static List<UiLabel?> BuildPrices(SceneBuilder scene, Transform point, InventoryDisplaySlot?[] exhibits)
    {
        // Set 0.06 in front of the fascia's centre, which is 0.02 clear of its face, so the prices
        // aren't buried in the board.
        SceneObject canvasObject = WorldCanvas(scene, "PriceCanvas", point, new Vector3(0f, 2.05f, FasciaZ - 0.06f), new Vector2(320f, 48f));
        // WorldCanvas tilts its canvases, but the fascia is upright, so the tilt is taken back
        // here.
        canvasObject.Transform.EulerAngles = Vector3.Zero;
        var labels = new List<UiLabel?>();
        for (int i = 0; i < exhibits.Length; i++)
        {
            // Gives -80 and 80, which centres two prices on the canvas. A third would land at 240,
            // beyond the edge at 160, so more exhibits need a new layout.
            float x = -80f + 160f * i;
            UiImage icon = Image(canvasObject.Transform, "PriceIcon", new Vector2(0.5f, 0.5f), new Vector2(40f, 40f), new Vector2(x - 30f, 0f), ColorF.White);
            icon.Sprite = exhibits[i]?._validItemType?.uiSpace;
            // The text starts empty and the shop receives the label. Its 70 wide box begins at x -
            // 10, exactly where the 40 wide icon ends.
            UiLabel label = Label(canvasObject.Transform, "Price", "", 40f, White, new Vector2(0.5f, 0.5f), new Vector2(70f, 48f), new Vector2(x + 25f, 0f));
            labels.Add(label);
        }

        return labels;
    }

    /// <summary>
    /// Builds the board 0.8 to the west of the zone, near its southern corner, and returns the
    /// speech bubble above it, not the board.
    /// </summary>
    private static SpeechBubble BuildBoard(SceneBuilder scene, Transform point)
    {
        var at = new Vector3(-SellZoneSize.X / 2f - 0.8f, 0f, -SellZoneSize.Z / 2f + 0.6f);
        CleanerTestScene.Shape(scene, "BoardPost", point, PrimitiveShape.Cylinder, at + new Vector3(0f, 0.6f, 0f), new Vector3(0.12f, 0.6f, 0.12f), Wood, true);
        SceneObject board = CleanerTestScene.Shape(scene, "SellBoard", point, PrimitiveShape.Box, at + new Vector3(0f, 1.35f, 0f), new Vector3(1.4f, 0.7f, 0.1f), White, false);
        board.Transform.EulerAngles = SignTilt;
        // The canvas shares the board's tilt and is moved 0.08 along the tilted axis. Half the
        // board is 0.05 thick, so the text floats 0.03 off its face.
        SceneObject canvasObject = WorldCanvas(scene, "SellBoardCanvas", point, at + new Vector3(0f, 1.35f, 0f) - 0.08f * TiltedForward, new Vector2(110f, 56f));
        Label(canvasObject.Transform, "SellBoardText", "SELL", 44f, Stripe, new Vector2(0.5f, 0.5f), new Vector2(110f, 56f), Vector2.Zero);
        return QuestBubbleBuilder.Build(scene, point, at + new Vector3(0f, 3f, 0f), 0.7f);
    }

    /// <summary>
    /// Builds one exhibit in the world and returns its slot. An unknown item id throws, so the
    /// callers never get a slot without an item.
    /// </summary>
    private static InventoryDisplaySlot BuildExhibit(SceneBuilder scene, string id, Vector3 at, Platform.Textures.Sprite coin)
    {
        InventoryItemData item = ItemCatalogue.Find(scene.World, id) ?? throw new InvalidOperationException("The shop needs the item \"" + id + "\"");
        SceneObject exhibit = scene.Object("Exhibit " + id, localPosition: at);
        CleanerTestScene.Shape(scene, "Pedestal", exhibit.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.8f, 0.3f, 0.8f), Stone, true);
        // Holds one thing at a time. It is attached before the slot component, which takes a
        // reference to it.
        InventoryStorage storage = exhibit.Attach<InventoryStorage>(s => s._storageSize = 1);
        SceneObject displayPoint = scene.Object("DisplayPoint", exhibit.Transform, new Vector3(0f, 0.62f, 0f));
        SceneObject model = BuildHoppingModel(scene, displayPoint.Transform, item);
        SceneObject lookPoint = scene.Object("LookPoint", exhibit.Transform, new Vector3(0f, 0f, -1.5f));

        SceneObject canvasObject = WorldCanvas(scene, "ExhibitCanvas", exhibit.Transform, new Vector3(0f, 1.55f, 0f), new Vector2(140f, 90f));
        canvasObject.Attach<FaceCamera>();
        // The label uses rich text and carries the coin in its sprite set, so the cost can show
        // the coin's picture. It spans y -2 to 42 on the canvas, clear of the count, whose box
        // ends at -4.
        UiLabel cost = Label(canvasObject.Transform, "Cost", "", 36f, PriceInk, new Vector2(0.5f, 0.5f), new Vector2(140f, 44f), new Vector2(0f, 20f), rich: true);
        cost.SpriteSet = [coin];
        UiLabel count = Label(canvasObject.Transform, "Count", "", 28f, Ink, new Vector2(0.5f, 0.5f), new Vector2(140f, 36f), new Vector2(0f, -22f));
        return exhibit.Attach<InventoryDisplaySlot>(e =>
        {
            e._validItemType = item;
            e._textCost = cost;
            e._textCount = count;
            e._lookPoint = lookPoint.Transform;
            e._itemDisplayPoint = displayPoint.Transform;
            e._storage = storage;
            e.displayGo = model;
        });
    }

    /// <summary>The exhibited model: the item's shape under an animator whose "Splash" trigger plays a hop.</summary>
    private static SceneObject BuildHoppingModel(SceneBuilder scene, Transform displayPoint, InventoryItemData item)
    {
        SceneObject display = scene.Object("Display", displayPoint);
        SceneObject shape = scene.Object("Model", display.Transform);
        // An item without a world model or mesh drawer leaves the shape empty, but the animator is
        // still built, so the slot's trigger has something to act on.
        if (item.worldSpace?.Get<MeshDrawer>() is { } drawer)
        {
            shape.Transform.LocalScale = item.worldSpace.Transform.LocalScale;
            shape.Attach<MeshDrawer>(r =>
            {
                r.Mesh = drawer.Mesh;
                // A new material with only the item's colour, so changes to the exhibit don't
                // reach the item's own material.
                r.Material = new Material(drawer.Material?.Color ?? ColorF.White);
            });
        }

        // The curves find their target by the name "Model", which must match the child created
        // above. The shape rises to 0.6 at 0.2 and is down at 0.4 after a full turn, then rests
        // until 0.5. Moving the child keeps Display itself at the display point.
        var hop = new MotionClip("Hop")
            .Curve("Model", "localPosition.y", new KeyframeCurve(new CurveKey(0f, 0f), new CurveKey(0.2f, 0.6f), new CurveKey(0.4f, 0f), new CurveKey(0.5f, 0f)))
            .Curve("Model", "localEulerAngles.y", KeyframeCurve.Linear(0f, 0f, 0.4f, 360f));
        // The trigger is declared with the slot's own constant, so the name stays the same on both
        // sides.
        var machine = new StateMachine("ExhibitHop").Trigger(InventoryDisplaySlot.SPLASH_TRIGGER);
        machine.BaseLayer.DefaultState = "Idle";
        machine.BaseLayer.State("Idle").To("Hop", 0f).WhenTrigger(InventoryDisplaySlot.SPLASH_TRIGGER);
        // An exit time of 1 lets the hop play to its end before returning to Idle, where the next
        // trigger can start it again.
        machine.BaseLayer.State("Hop", hop, looping: false).To("Idle", 0f, exitTime: 1f);
        display.Attach<StateAnimator>(a => a.Controller = machine);
        return display;
    }

    /// <summary>
    /// Builds the deposit mat and the shop record around the same exhibits. The mat lies south of
    /// the pedestals, from x 5.5 to 8.5.
    /// </summary>
    private static void BuildDisplayShop(SceneBuilder scene, InventoryDisplaySlot?[] exhibits)
    {
        SceneObject mat = CleanerTestScene.Shape(scene, "DepositMat", null, PrimitiveShape.Box, new Vector3(7f, 0.075f, -7.1f), new Vector3(3f, 0.02f, 0.9f), Mat, false);
        mat.Layer = GameLayers.LevelZones;
        mat.Attach<BoxCollider>(b => b.IsTrigger = true);
        mat.Attach<InventoryDisplayArea>(a => a._slots = exhibits.ToList());

        SceneObject record = scene.Object("DisplayShop", localPosition: new Vector3(5f, 0f, -6.9f));
        SimplePath path = scene.Object("ExhibitPath", record.Transform).Attach<SimplePath>(p =>
        {
            p.path = [new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f)];
            // Called after the points are set, so that the path's derived data comes from them. A
            // change to the points needs another call.
            p.UpdateData();
        });
        // Makes a marker under the record, so the positions below are relative to it:
        // "VisitorSpawn 1" at (-1, 0, -1.5) ends up at (4, 0, -8.4) in the world.
        Transform Point(string name, Vector3 at) => scene.Object(name, record.Transform, at).Transform;
        record.Attach<InventoryDisplayShop>(s =>
        {
            s._exhibitPath = path;
            s._pathWidth = 0.4f;
            // This is the caller's array itself, not a copy as on the mat, so replacing an entry
            // in it would show here but not there.
            s._slots = exhibits;
            s._visitorSpawnLocations = [Point("VisitorSpawn 1", new Vector3(-1f, 0f, -1.5f)), Point("VisitorSpawn 2", new Vector3(3.5f, 0f, -1.8f))];
            s._visitorDespawnLocations = [Point("VisitorDespawn 1", new Vector3(-1.5f, 0f, 1.5f)), Point("VisitorDespawn 2", new Vector3(3.8f, 0f, 1.2f))];
        });
    }

    /// <summary>
    /// Creates a canvas in the world, tilted like the signs. The size is in canvas units and is
    /// shrunk by CanvasScale, so 110 by 56 becomes 1.32 by 0.67, just inside the 1.4 by 0.7 board.
    /// </summary>
    private static SceneObject WorldCanvas(SceneBuilder scene, string name, Transform parent, Vector3 at, Vector2 size)
    {
        SceneObject canvasObject = scene.Object(name, parent, at);
        canvasObject.Transform.EulerAngles = SignTilt;
        canvasObject.Transform.LocalScale = new Vector3(CanvasScale);
        canvasObject.Attach<UiRect>(r => r.SizeBeyondAnchors = size);
        canvasObject.Attach<UiCanvas>(c => c.Mode = CanvasMode.InWorld);
        return canvasObject;
    }
}
