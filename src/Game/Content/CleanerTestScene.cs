/*
 * Builds the cleaner's test room in code, and lends its camera, bin and shape helpers to the
 * between-days scene. Build registers the templates first, since later steps place cleaners and
 * assign effects from the same registry. It then makes the camera and sun, whose light goes to the
 * particle manager, followed by the room, items, spills, bin and player. The camera rig comes
 * after the player because it follows the player's transform. The starter is attached last but
 * one, so that it receives the finished list of hired cleaners. Nearly all visible pieces go
 * through Shape, and no state is kept between calls.
 */
using System.Numerics;
using Platform;
using Platform.Cameras;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>
/// A test room for one day's clean by the human cleaner: 72 loose items (the day keeps the first ones created), four
/// spills, a bin with a hinged lid, the camera rig, two hired cleaners, and a starter and a pilot standing in for the day
/// and the player.
/// </summary>
public static class CleanerTestScene
{
    public const string Name = "CleanerTest";

    /// <summary>
    /// Worn by the floor here and by the floor of the between-days scene.
    /// </summary>
    public const int ThrowSurfaceLayer = 9;
    public const int ToolLayer = 2;
    /// <summary>
    /// The key the bag template is registered under. CleanerTestTemplates.Register also tests for
    /// it to tell whether a registry is already filled.
    /// </summary>
    public const string BagTemplatePath = "CleanerTest/Bag";
    public const string WaypointTemplatePath = "CleanerTest/Waypoint";
    public const string MopTemplatePath = "CleanerTest/FlyingMop";

    /// <summary>
    /// The tile loops in BuildRoom count 10 by 8 tiles of two units, which matches 20 by 16 only as
    /// long as these sizes stand; change both together.
    /// </summary>
    private const float RoomWidth = 20f;
    private const float RoomDepth = 16f;
    private const float WallHeight = 1.5f;
    private const float ViewDepth = 400f;
    /// <summary>
    /// With the 15 degree lens, this distance spans 2 * 63 * tan(7.5), about 16.6 units at the
    /// target. The shop passes 40 instead, for about 10.5.
    /// </summary>
    private const float MapCameraDistance = 63f;
    private const float MapFieldOfView = 15f;

    private static readonly ColorF Sky = new(0.70f, 0.84f, 0.96f);
    private static readonly ColorF FloorLight = new(0.97f, 0.90f, 0.80f);
    private static readonly ColorF FloorDark = new(0.93f, 0.84f, 0.73f);
    private static readonly ColorF Wall = new(0.80f, 0.90f, 0.86f);
    private static readonly ColorF Skirting = new(0.98f, 0.98f, 0.96f);

    // The first twelve are the ones day 1 keeps, so they are spread over the room; the rest are thinned away.
    private static readonly (PrimitiveShape Shape, Vector3 Position, Vector3 Size, ColorF Color)[] KeptItems =
    {
        (PrimitiveShape.Box, new(-6f, 0.15f, 4f), new(0.5f, 0.3f, 0.35f), new(0.95f, 0.36f, 0.36f)),
        (PrimitiveShape.Sphere, new(-3f, 0.2f, 5.5f), new(0.4f, 0.4f, 0.4f), new(0.36f, 0.62f, 0.98f)),
        (PrimitiveShape.Cylinder, new(0.5f, 0.25f, 4.5f), new(0.3f, 0.25f, 0.3f), new(0.98f, 0.80f, 0.25f)),
        (PrimitiveShape.Capsule, new(3.5f, 0.2f, 5f), new(0.25f, 0.2f, 0.25f), new(0.55f, 0.85f, 0.40f)),
        (PrimitiveShape.Box, new(6f, 0.12f, 3f), new(0.6f, 0.24f, 0.4f), new(0.80f, 0.45f, 0.95f)),
        (PrimitiveShape.Sphere, new(-7f, 0.18f, -1f), new(0.36f, 0.36f, 0.36f), new(0.98f, 0.55f, 0.20f)),
        (PrimitiveShape.Cylinder, new(-4f, 0.3f, -2.5f), new(0.25f, 0.3f, 0.25f), new(0.30f, 0.80f, 0.80f)),
        (PrimitiveShape.Box, new(-1f, 0.1f, -4.5f), new(0.45f, 0.2f, 0.45f), new(0.95f, 0.45f, 0.70f)),
        (PrimitiveShape.Sphere, new(2f, 0.22f, -1.5f), new(0.44f, 0.44f, 0.44f), new(0.45f, 0.50f, 0.95f)),
        (PrimitiveShape.Capsule, new(5f, 0.2f, -3.5f), new(0.25f, 0.2f, 0.25f), new(0.98f, 0.90f, 0.40f)),
        (PrimitiveShape.Box, new(-5.5f, 0.14f, -5.5f), new(0.4f, 0.28f, 0.5f), new(0.40f, 0.75f, 0.45f)),
        (PrimitiveShape.Cylinder, new(1.5f, 0.2f, 1.5f), new(0.35f, 0.2f, 0.35f), new(0.90f, 0.30f, 0.50f)),
    };

    /// <summary>
    /// Each spill lies 0.01 above the floor, whose top is at y = 0, so the puddle shows over the
    /// tiles.
    /// </summary>
    private static readonly (Vector3 Position, ColorF Color)[] Spills =
    {
        (new(-2f, 0.01f, 2f), new(0.55f, 0.36f, 0.22f)),
        (new(4f, 0.01f, 0.5f), new(0.42f, 0.70f, 0.30f)),
        (new(-6f, 0.01f, 1.5f), new(0.55f, 0.35f, 0.70f)),
        (new(1f, 0.01f, -5.5f), new(0.50f, 0.33f, 0.20f)),
    };

    private static readonly Vector3 BinPosition = new(8f, 0f, -5.5f);
    private static readonly Vector3 PlayerStart = new(0f, 0.05f, 0f);

    /// <summary>
    /// The length of this array sets how many hired cleaners are placed, and the position in it is
    /// the index each one is assigned.
    /// </summary>
    private static readonly Vector3[] HelperStarts = { new(-2f, 0.05f, -2f), new(2f, 0.05f, -2f) };

    public static void Build(SceneBuilder scene)
    {
        CleanerTestTemplates.Register(scene.Resources);
        AICleanerModel.Register(scene.Resources);
        scene.World.Rendering.Ambient = new ColorF(0.50f, 0.56f, 0.68f);
        GameLayers.ApplyTo(scene.World.Physics.Settings);

        (DirectionalLight light, CameraDirector director) = BuildCameraAndLight(scene, Sky);
        // Needs the light returned by the step above and the effect templates already registered.
        scene.Object("ParticleManager").Attach<ParticleManager>(m => CleanerTestTemplates.AssignEffects(m, scene.Resources, light));

        BuildRoom(scene);
        BuildItems(scene);
        BuildSpills(scene);
        BuildBin(scene, BinPosition);
        SceneObject player = CleanerModel.Build(scene, PlayerStart);

        BuildCameraRig(scene, director, player, PlayerStart);

        scene.Object("SuckItemManager").Attach<SuckItemManager>(m =>
            m._suckPhyMat = new PhysicsMaterial("Suck") { Friction = 0.6f, Bounce = 0f });
        var helpers = new List<AIFastSingle>();
        for (int i = 0; i < HelperStarts.Length; i++)
        {
            // Place can return null. The check below skips such a cleaner, so if Require lets the
            // build go on, the list is simply shorter than HelperStarts.
            SceneObject? placed = scene.Place(AICleanerModel.TemplatePath);
            scene.Require(placed is not null, "the AI cleaner template");
            if (placed is not null)
            {
                helpers.Add(AICleanerModel.Assign(placed, i, HelperStarts[i]));
            }
        }

        scene.Object("CleanStarter").Attach<CleanStarter>(s => s._cleaners = helpers);
        scene.Object("CleanerPilot").Attach<CleanerPilot>();
    }

    /// <summary>The main camera with its director, and the sun.</summary>
    internal static (DirectionalLight Light, CameraDirector Director) BuildCameraAndLight(SceneBuilder scene, ColorF sky)
    {
        // Close to where the map camera settles for a target at the origin: 63 units back at a 55
        // degree pitch gives about 51.6 up and 36.1 behind.
        SceneObject cameraObject = scene.Object("Main Camera", localPosition: new Vector3(0f, 50f, -36f));
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Attach<Camera>(c =>
        {
            c.FieldOfView = MapFieldOfView;
            c.Background = sky;
            c.FarClip = ViewDepth;
        });
        CameraDirector director = cameraObject.Attach<CameraDirector>();

        SceneObject sun = scene.Object("Sun");
        sun.Transform.EulerAngles = new Vector3(55f, -30f, 0f);
        DirectionalLight light = sun.Attach<DirectionalLight>(l => l.Color = new ColorF(1f, 0.95f, 0.85f));
        return (light, director);
    }

    /// <summary>
    /// The camera rig: map and third-person cameras, the trailing target, shake, and the rig's manager. The map camera
    /// frames <paramref name="framed"/> when given, else the target that trails the player, from
    /// <paramref name="mapDistance"/> through a lens of <paramref name="fieldOfView"/> degrees.
    /// </summary>
    internal static void BuildCameraRig(SceneBuilder scene, CameraDirector director, SceneObject player, Vector3 start, float mapDistance = MapCameraDistance,
        Transform? framed = null, float fieldOfView = MapFieldOfView)
    {
        // Starts on the player's own spot, so the map view opens on the player when no other
        // transform is framed.
        SceneObject secondaryTarget = scene.Object("SecondaryTarget", localPosition: start);
        SceneObject mapCameraObject = scene.Object("MapCamera");
        // This camera is given no Aiming, unlike the third-person one, so its downward pitch is
        // set here by hand.
        mapCameraObject.Transform.EulerAngles = new Vector3(55f, 0f, 0f);
        VirtualCamera mapCamera = mapCameraObject.Attach<VirtualCamera>(c =>
        {
            // Ranks above the third-person camera, which has priority 0.
            c.Priority = 1;
            c.Lens = new CameraLens(fieldOfView, CameraLens.Default.NearClip, ViewDepth);
            c.Follow = framed ?? secondaryTarget.Transform;
            c.Positioning = new FramingPositioning { CameraDistance = mapDistance, XDamping = 1f, ScreenX = 0.5f, ScreenY = 0.5f };
        });
        SceneObject thirdObject = scene.Object("ThirdPersonCamera");
        VirtualCamera third = thirdObject.Attach<VirtualCamera>(c =>
        {
            c.Priority = 0;
            c.Lens = new CameraLens(40f, CameraLens.Default.NearClip, ViewDepth);
            c.Follow = player.Transform;
            c.LookAt = player.Transform;
            // Four units above the player and eight behind; LookAtAiming then turns the camera
            // towards the same transform.
            c.Positioning = new FollowOffsetPositioning { FollowOffset = new Vector3(0f, 4f, -8f) };
            c.Aiming = new LookAtAiming();
        });
        ShakeSource shake = scene.Object("Impulse").Attach<ShakeSource>(s => s.Duration = 0.3f);

        SceneObject rig = scene.Object("CameraManager");
        // Attached before CameraManager, whose setup below takes a reference to it. All four
        // offsets start at zero.
        CameraEdits edits = rig.Attach<CameraEdits>(e =>
            e._camFollowOffsetForState = new List<Vector3> { Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero });
        rig.Attach<CameraManager>(m =>
        {
            m._brain = director;
            m._mapCamera = mapCamera;
            m._thirdPersonCamera = third;
            m._mainTarget = player.Transform;
            m._secondaryTarget = secondaryTarget.Transform;
            m._impulse = shake;
            m._edits = edits;
        });
        rig.Attach<CheatController>();
        rig.Attach<CameraStackManager>();
    }

    /// <summary>
    /// The room is centred on the origin with its walking surface at y = 0; the heights of items,
    /// spills and bin parts are all measured from there.
    /// </summary>
    private static void BuildRoom(SceneBuilder scene)
    {
        // Half a unit thick and centred at -0.25, so the collider's top is exactly at 0. The
        // object stays unscaled, so the tiles parented to it keep their own sizes.
        SceneObject floor = scene.Object("Floor", localPosition: new Vector3(0f, -0.25f, 0f));
        floor.Layer = ThrowSurfaceLayer;
        floor.Attach<BoxCollider>(b => b.Size = new Vector3(RoomWidth, 0.5f, RoomDepth));
        for (int x = 0; x < 10; x++)
        {
            for (int z = 0; z < 8; z++)
            {
                // Local to the floor: x runs from -9 to 9, and with two-unit tiles that covers -10
                // to 10. The height 0.24 is -0.01 in the world, so a tile 0.02 thick ends flush
                // with the collider's top.
                var at = new Vector3(-RoomWidth / 2f + 1f + 2f * x, 0.24f, -RoomDepth / 2f + 1f + 2f * z);
                // An even x + z gives the light colour and an odd one the dark, so neighbours
                // always differ.
                Shape(scene, "Tile", floor.Transform, PrimitiveShape.Box, at, new Vector3(2f, 0.02f, 2f), ((x + z) & 1) == 0 ? FloorLight : FloorDark, false);
            }
        }

        (string Name, Vector3 Position, Vector3 Size)[] walls =
        {
            ("Wall North", new(0f, WallHeight / 2f, RoomDepth / 2f + 0.25f), new(RoomWidth + 1f, WallHeight, 0.5f)),
            ("Wall South", new(0f, WallHeight / 2f, -RoomDepth / 2f - 0.25f), new(RoomWidth + 1f, WallHeight, 0.5f)),
            ("Wall East", new(RoomWidth / 2f + 0.25f, WallHeight / 2f, 0f), new(0.5f, WallHeight, RoomDepth)),
            ("Wall West", new(-RoomWidth / 2f - 0.25f, WallHeight / 2f, 0f), new(0.5f, WallHeight, RoomDepth)),
        };
        // The north and south walls are one unit longer than the room, which closes the corners
        // over the half-unit thickness of the east and west walls.
        foreach ((string name, Vector3 position, Vector3 size) in walls)
        {
            SceneObject wall = Shape(scene, name, null, PrimitiveShape.Box, position, size, Wall, false);
            wall.Attach<BoxCollider>();
            // A separate object rather than a child, so the wall's scale does not stretch it. The
            // extra 0.06 makes it stand out 0.03 on each side of the wall.
            Shape(scene, name + " Skirting", null, PrimitiveShape.Box, new Vector3(position.X, 0.1f, position.Z), size with { Y = 0.2f } + new Vector3(0.06f, 0f, 0.06f), Skirting, false);
        }
    }

    private static void BuildItems(SceneBuilder scene)
    {
        SceneObject items = scene.Object("Items");
        // Creation order matters: the twelve KeptItems must come first, as the day keeps the
        // earliest ones. The other 60 come from SpareItem.
        for (int i = 0; i < 72; i++)
        {
            (PrimitiveShape shape, Vector3 position, Vector3 size, ColorF color) = i < KeptItems.Length ? KeptItems[i] : SpareItem(i);
            SceneObject item = Shape(scene, "Item " + i, items.Transform, shape, position, size, color, true);
            item.Tag = GlobalDefines.TAG_SUCKABLE;
            // Gives each item a different turn, wrapped to a full circle: item 10 gets 370 % 360 =
            // 10 degrees.
            item.Transform.EulerAngles = new Vector3(0f, i * 37f % 360f, 0f);
        }
    }

    // Items past the kept ones repeat the kept looks on a grid; the day's thinning removes them before they are seen.
    private static (PrimitiveShape, Vector3, Vector3, ColorF) SpareItem(int i)
    {
        (PrimitiveShape shape, _, Vector3 size, ColorF color) = KeptItems[i % KeptItems.Length];
        // Counts from 0 at the first spare, ten cells to a row. Item 35 is cell 23, so column 3
        // and row 2: x = -8 + 5.1 = -2.9 and z = -6 + 4.4 = -1.6, with the look of kept item 11.
        int cell = i - KeptItems.Length;
        return (shape, new Vector3(-8f + cell % 10 * 1.7f, size.Y, -6f + cell / 10 * 2.2f), size, color);
    }

    private static void BuildSpills(SceneBuilder scene)
    {
        for (int i = 0; i < Spills.Length; i++)
        {
            SceneObject spill = scene.Object("Spill " + i, localPosition: Spills[i].Position);
            spill.Tag = GlobalDefines.TAG_MOPABLE;
            // The radius of 0.8 matches the puddle's width of 1.6. It sits on the unscaled parent,
            // so it is not flattened with the puddle.
            spill.Attach<SphereCollider>(c =>
            {
                c.IsTrigger = true;
                c.Radius = 0.8f;
            });
            Shape(scene, "Puddle", spill.Transform, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(1.6f, 0.01f, 1.6f), Spills[i].Color, false);
            // Cylinders reach their Y size above and below the centre, so the blob tops out at
            // 0.016 against the puddle's 0.01 and stays visible where they overlap.
            Shape(scene, "Blob", spill.Transform, PrimitiveShape.Cylinder, new Vector3(0.45f, 0.004f, 0.3f), new Vector3(0.9f, 0.012f, 0.8f), Spills[i].Color, false);
        }
    }

    /// <summary>The bin: its trigger on the tool layer, a solid body, the hinged lid and the guide arrow.</summary>
    internal static SceneObject BuildBin(SceneBuilder scene, Vector3 position)
    {
        SceneObject bin = scene.Object("Bin", localPosition: position);
        bin.Tag = GlobalDefines.TAG_BIN;
        // The parts below are placed in the bin's local space and turn with it. The solid's square
        // base looks the same after a quarter turn, so mainly the lid's hinge side is affected.
        bin.Transform.EulerAngles = new Vector3(0f, 270f, 0f);
        bin.Attach<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 4f;
        });
        bin.Layer = ToolLayer;

        // A round bin with ribs and a rim; the lid is as wide as the hinge rule wants, two units, hinged on its world-left edge.
        var body = new ColorF(0.30f, 0.58f, 0.52f);
        Shape(scene, "BinBody", bin.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(1.7f, 0.6f, 1.7f), body, false);
        Shape(scene, "BinRim", bin.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 1.15f, 0f), new Vector3(1.82f, 0.06f, 1.82f), RoomFurniture.Shade(body, 0.8f), false);
        Shape(scene, "BinRib", bin.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(1.76f, 0.05f, 1.76f), RoomFurniture.Shade(body, 0.85f), false);
        // On its own child because the bin's own collider is a trigger. Its height of 1.2 equals
        // the body's, which reaches 0.6 each way from its centre.
        scene.Object("BinSolid", bin.Transform, new Vector3(0f, 0.6f, 0f)).Attach<BoxCollider>(b => b.Size = new Vector3(1.7f, 1.2f, 1.7f));

        SceneObject lid = Shape(scene, "Lid", bin.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 1.25f, 0f), new Vector3(2f, 0.05f, 2f), new ColorF(0.24f, 0.46f, 0.42f), false);
        // Its numbers are multiplied by the lid's flat scale: a height of 3 * 0.05 = 0.15, a width
        // of 0.16 * 2 = 0.32, and a centre 0.075 above the lid's. Resizing the lid distorts the
        // knob.
        Shape(scene, "LidKnob", lid.Transform, PrimitiveShape.Sphere, new Vector3(0f, 1.5f, 0f), new Vector3(0.16f, 3f, 0.16f), new ColorF(0.90f, 0.92f, 0.94f), false, PrimitiveDetail.Tiny);
        SceneObject arrow = Shape(scene, "BinArrow", bin.Transform, PrimitiveShape.Sphere, new Vector3(0f, 3f, 0f), new Vector3(0.6f), new ColorF(0.99f, 0.78f, 0.20f), false);
        // Starts hidden; TrashWithLid below is handed the reference.
        arrow.Active = false;
        bin.Attach<TrashWithLid>(t =>
        {
            t._lid = lid;
            t._arrow = arrow;
        });
        return bin;
    }

    /// <summary>
    /// Position is local to the parent, or to the world when the parent is null, and size becomes
    /// the local scale, which children inherit. No collider is added, so callers attach one where
    /// it is needed. Each call makes its own material, so recolouring one shape leaves the others
    /// alone.
    /// </summary>
    internal static SceneObject Shape(SceneBuilder scene, string name, Transform? parent, PrimitiveShape shape, Vector3 position, Vector3 size, ColorF color, bool castsShadow,
        PrimitiveDetail detail = PrimitiveDetail.Full)
    {
        SceneObject shaped = scene.Object(name, parent, position);
        shaped.Transform.LocalScale = size;
        shaped.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Get(shape, detail);
            r.Material = new Material(color);
            r.CastsShadowBlob = castsShadow;
        });
        return shaped;
    }
}
