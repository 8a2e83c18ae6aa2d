/*
 * Turns a table of room plans into complete rooms that share one footprint, of which one at a time
 * is meant to be active. Build walks Plans, and BuildRoom adds shell, furniture, an optional fan,
 * items and spills under one room object, so switching that object switches everything in it.
 * OpenSpots supplies the places for loose things: a shuffled list that items use from the front
 * and spills from the back. The floor collider is built apart by BuildFloor, outside the rooms, so
 * it stays when rooms are switched. Layout is the same on each run because the random seed depends
 * only on the room's index.
 */
using System.Numerics;
using Platform;
using Platform.Effects;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using static Game.CleanerTestScene;
using static Game.RoomFurniture;

namespace Game;

/// <summary>
/// The three rooms of the level, one footprint on the shared floor: each with its own floor, walls and palette, solid
/// furniture against the walls with lanes between, loose items on the open floor in colours that stand out from it,
/// and spills.
/// </summary>
internal static class GameRooms
{
    public const float HalfWidth = RoomShell.HalfWidth;
    public const float HalfDepth = RoomShell.HalfDepth;

    /// <summary>
    /// Items is an upper limit, cut short when free spots run out, while Spills is used as it
    /// stands and needs enough spots. ItemColours works with the steps of 3 and 4 in BuildRoom, so
    /// keep its length at eight, or check those steps again.
    /// </summary>
    private sealed record RoomPlan(
        string Name, RoomShell.FloorPattern Pattern, ColorF[] Floor, ColorF Wall, float DoorX, ColorF[] ItemColours, int Items, int Spills, Piece[] Pieces, Vector3? CeilingFan = null);

    private static readonly ColorF Wood = new(0.62f, 0.42f, 0.26f);
    private static readonly ColorF White = new(0.95f, 0.95f, 0.93f);
    private static readonly ColorF FanMetal = new(0.85f, 0.80f, 0.62f);

    // Against a wall a piece stands 0.02 off it, so the strip behind is shut to the cleaners.
    private const float Flush = 0.02f;
    /// <summary>
    /// Where the outer face of a piece goes, not its centre: subtract half the piece's depth. The
    /// sofa is 1.6 deep, so its centre is at Back - 0.8.
    /// </summary>
    private const float Back = HalfDepth - Flush;
    private const float East = HalfWidth - Flush;
    private const float West = -HalfWidth + Flush;

    private static readonly ColorF Red = new(0.90f, 0.25f, 0.25f);
    private static readonly ColorF Blue = new(0.22f, 0.45f, 0.92f);
    private static readonly ColorF Yellow = new(0.98f, 0.82f, 0.20f);
    private static readonly ColorF Green = new(0.30f, 0.72f, 0.30f);
    private static readonly ColorF Purple = new(0.62f, 0.32f, 0.85f);
    private static readonly ColorF Orange = new(0.98f, 0.52f, 0.15f);
    private static readonly ColorF Pink = new(0.98f, 0.45f, 0.68f);
    private static readonly ColorF Teal = new(0.15f, 0.70f, 0.70f);
    private static readonly ColorF Navy = new(0.16f, 0.22f, 0.50f);
    private static readonly ColorF Paper = new(0.98f, 0.98f, 0.95f);

    /// <summary>
    /// The order counts: the first room starts active, and the index also sets the random seed and
    /// shifts looks and colours. Sizes are given before the turn, so the wardrobe of 3.6 by 1.8,
    /// turned by 90 degrees, takes 1.8 in x and 3.6 in z and is centred at East - 0.9, Back - 1.8.
    /// Neighbours in a row keep a gap of 0.02 too: the bed ends at x = -8.7 and the left night
    /// stand at -8.72.
    /// </summary>
    private static readonly RoomPlan[] Plans =
    {
        new("Living Room", RoomShell.FloorPattern.Planks, new ColorF[] { new(0.86f, 0.70f, 0.50f), new(0.80f, 0.63f, 0.43f), new(0.90f, 0.76f, 0.56f) },
            new(0.72f, 0.86f, 0.77f), 7f, new[] { Red, Blue, Paper, Green, Purple, Pink, Teal, Navy }, 60, 10, new Piece[]
        {
            new("Sofa", Kind.Sofa, -6f, Back - 0.8f, new(5f, 1.1f, 1.6f), new(0.30f, 0.45f, 0.78f)),
            new("Armchair", Kind.Armchair, West + 0.8f, 2.8f, new(1.6f, 1.1f, 1.6f), new(0.25f, 0.60f, 0.62f), Yaw: 270f),
            new("Rug", Kind.Rug, -6f, 4.2f, new(6.6f, 0.02f, 4.4f), new(0.88f, 0.48f, 0.42f)),
            new("Coffee Table", Kind.Table, -6f, 3.9f, new(2.4f, 0.5f, 1.2f), Wood),
            new("TV Stand", Kind.TvStand, 3f, Back - 0.45f, new(3.2f, 0.6f, 0.9f), new(0.30f, 0.26f, 0.26f)),
            new("Bookshelf", Kind.Bookshelf, East - 1.6f, Back - 0.5f, new(3.2f, 2.4f, 1f), Wood),
            new("Side Table", Kind.Table, East - 0.6f, 3f, new(1.2f, 0.6f, 1.2f), Wood),
            new("Plant", Kind.Plant, East - 0.4f, -1.5f, new(0.8f, 1.4f, 0.8f), Wood),
            new("Corner Plant", Kind.Plant, West + 0.4f, Back - 0.4f, new(0.8f, 1.4f, 0.8f), Wood),
        }, CeilingFan: new Vector3(-6f, 3.2f, 4.2f)),
        new("Kitchen", RoomShell.FloorPattern.Tiles, new ColorF[] { new(0.86f, 0.56f, 0.44f), new(0.95f, 0.88f, 0.74f) },
            new(0.98f, 0.90f, 0.64f), 8.5f, new[] { Blue, Green, Purple, Red, Navy, Teal, Pink, Yellow }, 66, 11, new Piece[]
        {
            new("Back Counter", Kind.Counter, -2.5f, Back - 0.65f, new(13f, 1f, 1.3f), White),
            new("Side Counter", Kind.Counter, West + 0.65f, 1.5f, new(7f, 1f, 1.3f), White, Yaw: 270f),
            new("Stove", Kind.Stove, West + 0.65f, -2.92f, new(1.8f, 1f, 1.3f), new(0.85f, 0.85f, 0.86f), Yaw: 270f),
            new("Fridge", Kind.Fridge, East - 0.9f, Back - 0.8f, new(1.8f, 2.4f, 1.6f), White),
            new("Dining Table", Kind.Table, 3f, 1.5f, new(3.2f, 0.8f, 2f), Wood),
            new("Chair 1", Kind.Chair, 1.9f, 0.3f, new(0.7f, 0.9f, 0.7f), new(0.75f, 0.35f, 0.30f), Yaw: 180f),
            new("Chair 2", Kind.Chair, 4.1f, 0.3f, new(0.7f, 0.9f, 0.7f), new(0.75f, 0.35f, 0.30f), Yaw: 180f),
            new("Chair 3", Kind.Chair, 1.9f, 2.7f, new(0.7f, 0.9f, 0.7f), new(0.75f, 0.35f, 0.30f)),
            new("Chair 4", Kind.Chair, 4.1f, 2.7f, new(0.7f, 0.9f, 0.7f), new(0.75f, 0.35f, 0.30f)),
        }),
        new("Bedroom", RoomShell.FloorPattern.Planks, new ColorF[] { new(0.78f, 0.72f, 0.86f), new(0.72f, 0.66f, 0.80f), new(0.83f, 0.78f, 0.90f) },
            new(0.82f, 0.88f, 0.98f), 8.6f, new[] { Red, Orange, Yellow, Green, Paper, Teal, Pink, Navy }, 70, 12, new Piece[]
        {
            new("Bed", Kind.Bed, -7f, Back - 2.5f, new(3.4f, 0.7f, 5f), new(0.45f, 0.62f, 0.92f)),
            new("Night Stand L", Kind.NightStand, -9.22f, Back - 0.5f, new(1f, 0.7f, 1f), Wood),
            new("Night Stand R", Kind.NightStand, -4.78f, Back - 0.5f, new(1f, 0.7f, 1f), Wood),
            new("Wardrobe", Kind.Wardrobe, East - 0.9f, Back - 1.8f, new(3.6f, 2.6f, 1.8f), new(0.55f, 0.36f, 0.22f), Yaw: 90f),
            new("Desk", Kind.Desk, 3.5f, Back - 0.6f, new(2.8f, 0.9f, 1.2f), Wood),
            new("Desk Chair", Kind.DeskChair, 3.5f, 6.4f, new(0.7f, 0.9f, 0.7f), new(0.30f, 0.30f, 0.35f), Yaw: 180f),
            new("Rug", Kind.Rug, -1f, 0.5f, new(4.5f, 0.02f, 3f), new(0.55f, 0.78f, 0.86f)),
            new("Plant", Kind.Plant, West + 0.4f, -3f, new(0.8f, 1.4f, 0.8f), Wood),
        }),
    };

    // Paper ball, can, book, toy block, sock, bottle, toy ball, cup: each a main shape that the nozzle takes hold of,
    // lying as it fell, with a detail in a second colour.
    private enum ItemLook
    {
        /// <summary>
        /// BuildRoom casts a running number to this type, so the values must stay without gaps from
        /// 0. A new look also needs its shape and resting height in BuildItem, or it falls into the
        /// cup's default case.
        /// </summary>
        PaperBall,
        Can,
        Book,
        Block,
        Sock,
        Bottle,
        Ball,
        Cup,
    }

    // From the play camera an item this size is some 30 pixels across at 1280 x 720.
    private const float ItemScale = 1.3f;

    private static readonly ColorF[] SpillColours =
    {
        new(0.42f, 0.27f, 0.15f), new(0.36f, 0.62f, 0.22f), new(0.50f, 0.28f, 0.62f), new(0.30f, 0.20f, 0.12f),
    };

    // A scrub leaves 0.618 of a spill's scale and one below a length of 0.382 is done: with the spill this flat, a
    // large one takes three scrubs and a small one two, and each is still a third of a large one's width before its last.
    private static readonly Vector3 LargeSpill = new(1f, 0.2f, 1f);
    /// <summary>
    /// The length falls from 0.90 to 0.56 and then 0.34, under the limit after two scrubs; the
    /// large one goes 1.43, 0.88, 0.55, 0.34. A change to either scale has to be checked against
    /// these steps.
    /// </summary>
    private static readonly Vector3 SmallSpill = new(0.62f, 0.2f, 0.62f);

    public static int RoomCount => Plans.Length;

    /// <summary>Builds every room under its own object; the first is active, the others wait for their day.</summary>
    public static List<SceneObject?> Build(SceneBuilder scene, Vector3 binPosition, Vector3 playerStart)
    {
        var rooms = new List<SceneObject?>();
        for (int i = 0; i < Plans.Length; i++)
        {
            // Built even when it stays inactive, so the list has one entry for each plan, in the
            // same order.
            SceneObject room = BuildRoom(scene, Plans[i], i, binPosition, playerStart);
            room.Active = i == 0;
            rooms.Add(room);
        }

        return rooms;
    }

    /// <summary>The one floor collider all rooms stand on, its top at y = 0, on the throwable layer.</summary>
    public static void BuildFloor(SceneBuilder scene)
    {
        SceneObject floor = scene.Object("Floor", localPosition: new Vector3(0f, -0.25f, 0f));
        floor.Layer = ThrowSurfaceLayer;
        // Reaches one unit past the rooms on every side; half a unit thick and centred at -0.25,
        // its top comes out at 0.
        floor.Attach<BoxCollider>(b => b.Size = new Vector3(2f * HalfWidth + 2f, 0.5f, 2f * HalfDepth + 2f));
    }

    private static SceneObject BuildRoom(SceneBuilder scene, RoomPlan plan, int index, Vector3 binPosition, Vector3 playerStart)
    {
        SceneObject room = scene.Object(plan.Name);
        RoomShell.BuildFloor(scene, room.Transform, plan.Pattern, plan.Floor);
        RoomShell.BuildWalls(scene, room.Transform, plan.Wall, plan.DoorX);
        foreach (Piece piece in plan.Pieces)
        {
            RoomFurniture.Build(scene, room.Transform, piece);
        }

        if (plan.CeilingFan is { } fan)
        {
            BuildCeilingFan(scene, room, fan);
        }

        // One generator for the room, seeded with 1000, 1001 or 1002. It feeds the jitter first
        // and the shuffle after, so an extra draw in between would move everything.
        var random = new Random(1000 + index);
        List<Vector2> open = OpenSpots(plan, binPosition, playerStart, random);
        SceneObject items = scene.Object("Items", room.Transform);
        for (int i = 0; i < plan.Items && i < open.Count; i++)
        {
            // Runs through the eight looks in turn, starting one further on in each room: item 0
            // is a paper ball in the first room and a can in the second.
            var look = (ItemLook)((i + index) % Enum.GetValues<ItemLook>().Length);
            // A step of 3 shares no factor with the eight colours, so eight items in a row show
            // all of them: 0, 3, 6, 1, 4, 7, 2, 5 in the first room. Looks repeat after eight
            // items as well, so within a room a look keeps its colour.
            ColorF colour = plan.ItemColours[(i * 3 + index) % plan.ItemColours.Length];
            // Four places on is half way round a palette of eight, so the detail never gets the
            // same entry as the body; with four colours it always would.
            ColorF detail = plan.ItemColours[(i * 3 + index + 4) % plan.ItemColours.Length];
            SceneObject item = BuildItem(scene, items.Transform, "Item " + i, look, open[i], i * 47f % 360f, colour, detail);
            item.Tag = GlobalDefines.TAG_SUCKABLE;
        }

        SceneObject spills = scene.Object("Spills", room.Transform);
        for (int i = 0; i < plan.Spills; i++)
        {
            // Takes every second spot from the end, so the list must hold at least 2 * Spills - 1
            // spots: 23 for the bedroom's twelve. To stay clear of the items it needs Items on top
            // of that, which makes 79, 87 and 93 spots for the three rooms.
            Vector2 at = open[open.Count - 1 - i * 2];
            // Every fourth spill is small, so ten hold two small ones, numbers 3 and 7. There are
            // four colours as well, so the small spills of a room all share one.
            BuildSpill(scene, spills.Transform, "Spill " + i, new Vector3(at.X, 0.01f, at.Y), i % 4 == 3 ? SmallSpill : LargeSpill, SpillColours[(i + index) % SpillColours.Length], i);
        }

        return room;
    }

    // Each look lies on the floor at its own resting height; its details are children, so they shrink with it. Items
    // are small from the high camera: low detail, their details the least.
    private static SceneObject BuildItem(SceneBuilder scene, Transform parent, string name, ItemLook look, Vector2 at, float yaw, ColorF colour, ColorF detail)
    {
        // The height each rests at is its half extent upright after the turn it lies with.
        (PrimitiveShape shape, Vector3 size, Vector3 lie, float rest) = look switch
        {
            ItemLook.PaperBall => (PrimitiveShape.Sphere, new Vector3(0.55f), Vector3.Zero, 0.275f),
            ItemLook.Can => (PrimitiveShape.Cylinder, new Vector3(0.38f, 0.3f, 0.38f), new Vector3(0f, 0f, 90f), 0.19f),
            ItemLook.Book => (PrimitiveShape.Box, new Vector3(0.72f, 0.14f, 0.52f), Vector3.Zero, 0.07f),
            ItemLook.Block => (PrimitiveShape.Box, new Vector3(0.48f), Vector3.Zero, 0.24f),
            ItemLook.Sock => (PrimitiveShape.Capsule, new Vector3(0.3f, 0.36f, 0.3f), new Vector3(0f, 0f, 90f), 0.15f),
            ItemLook.Bottle => (PrimitiveShape.Cylinder, new Vector3(0.32f, 0.28f, 0.32f), new Vector3(90f, 0f, 0f), 0.16f),
            ItemLook.Ball => (PrimitiveShape.Sphere, new Vector3(0.56f), Vector3.Zero, 0.28f),
            _ => (PrimitiveShape.Cylinder, new Vector3(0.5f, 0.22f, 0.5f), Vector3.Zero, 0.22f),
        };
        // Size and resting height must grow by the same factor, or items would sink or float: a
        // can goes from 0.38 to 0.494 across, and its rest from 0.19 to 0.247.
        size *= ItemScale;
        rest *= ItemScale;

        // A paper ball ignores the palette colour; the trail below follows the body, so it is pale
        // too.
        ColorF body = look == ItemLook.PaperBall ? Paper : colour;
        SceneObject item = Shape(scene, name, parent, shape, new Vector3(at.X, rest + 0.01f, at.Y), size, body, true, PrimitiveDetail.Low);
        // The yaw takes the place of lie.Y, which is zero for every look, so a new look cannot
        // bring a turn of its own about the vertical.
        item.Transform.LocalEulerAngles = new Vector3(lie.X, yaw, lie.Z);

        // Off until the nozzle takes the item: then it streaks behind it all the way in.
        item.Attach<Trail>(t =>
        {
            t.Enabled = false;
            t.MinDistance = 0.05f;
            t.PointLifetime = 0.3f;
            // Measured from the scaled size across x and z only: a book is 0.936 wide and gets a
            // streak of about 0.75. A cylinder's length lies in y and does not count.
            t.StartWidth = 0.8f * MathF.Max(size.X, size.Z);
            t.StartColor = body.WithAlpha(0.9f);
            t.EndColor = body.WithAlpha(0f);
        });
        Transform t = item.Transform;
        // Positions and sizes of the details are in the item's own scaled space: a box or sphere
        // ends at 0.5 from its centre, and a cylinder at 0.5 sideways but 1 along its length.
        switch (look)
        {
            case ItemLook.PaperBall:
                Shape(scene, "Crease", t, PrimitiveShape.Box, new Vector3(0f, 0.3f, 0f), new Vector3(0.7f, 0.5f, 0.15f), Shade(Paper, 0.85f), false, PrimitiveDetail.Tiny).Transform.LocalEulerAngles = new Vector3(20f, 30f, 0f);
                break;
            case ItemLook.Can:
                Shape(scene, "Label", t, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(1.04f, 0.5f, 1.04f), detail, false, PrimitiveDetail.Tiny);
                break;
            case ItemLook.Book:
                // Shifted by 0.04, the pages reach from -0.435 to 0.515, so they stick out of the
                // cover on one side only and the opposite side looks like a spine.
                Shape(scene, "Pages", t, PrimitiveShape.Box, new Vector3(0.04f, 0f, 0f), new Vector3(0.95f, 0.7f, 0.92f), Paper, false, PrimitiveDetail.Tiny);
                break;
            case ItemLook.Block:
                Shape(scene, "Spot", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.04f, 0.5f), detail, false, PrimitiveDetail.Tiny);
                break;
            case ItemLook.Sock:
                Shape(scene, "Toe", t, PrimitiveShape.Sphere, new Vector3(0f, 0.75f, 0f), new Vector3(1.05f, 0.5f, 1.05f), detail, false, PrimitiveDetail.Tiny);
                break;
            case ItemLook.Bottle:
                // Neck and cap overlap what they sit on, so no gap shows: the body ends at 1, the
                // neck runs from 0.9 to 1.7 and the cap from 1.63 to 1.87.
                Shape(scene, "Neck", t, PrimitiveShape.Cylinder, new Vector3(0f, 1.3f, 0f), new Vector3(0.45f, 0.4f, 0.45f), colour, false, PrimitiveDetail.Tiny);
                Shape(scene, "Cap", t, PrimitiveShape.Cylinder, new Vector3(0f, 1.75f, 0f), new Vector3(0.5f, 0.12f, 0.5f), detail, false, PrimitiveDetail.Tiny);
                break;
            case ItemLook.Ball:
                Shape(scene, "Stripe", t, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(1.03f, 0.14f, 1.03f), Paper, false, PrimitiveDetail.Tiny);
                break;
            case ItemLook.Cup:
                Shape(scene, "Handle", t, PrimitiveShape.Box, new Vector3(0.6f, 0f, 0f), new Vector3(0.25f, 1.1f, 0.2f), colour, false, PrimitiveDetail.Tiny);
                // Its top is at 1.02, just above the cup's end at 1; any lower than the end and
                // the solid cylinder would hide it.
                Shape(scene, "Coffee", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.96f, 0f), new Vector3(0.85f, 0.06f, 0.85f), new ColorF(0.35f, 0.22f, 0.12f), false, PrimitiveDetail.Tiny);
                break;
        }

        return item;
    }

    // A glossy pool of overlapping discs on a darker rim, so even a scrubbed-down spill stands out from the floor.
    private static void BuildSpill(SceneBuilder scene, Transform parent, string name, Vector3 position, Vector3 scale, ColorF colour, int variant)
    {
        SceneObject spill = scene.Object(name, parent, position);
        spill.Tag = GlobalDefines.TAG_MOPABLE;
        spill.Transform.LocalScale = scale;
        // The radius is in the spill's own space, so the trigger shrinks with the spill as it is
        // scrubbed.
        spill.Attach<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 1f;
        });
        // Mirrors the side blob and the gloss on odd spills, so neighbours in the numbering do not
        // look alike.
        float side = variant % 2 == 0 ? 1f : -1f;
        // Stacked a little apart in height, so no two discs fight over the same depth.
        Shape(scene, "Rim", spill.Transform, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(2.1f, 0.02f, 2.1f), Shade(colour, 0.6f), false);
        // Both dark discs lie below both coloured ones; otherwise the blob's rim would draw a dark
        // line across the puddle. Each disc is 0.04 thick and they are 0.04 apart, so they just
        // touch; the spill's flat scale of 0.2 makes that 0.008 in the world.
        Shape(scene, "Blob", spill.Transform, PrimitiveShape.Cylinder, new Vector3(0.75f * side, 0.04f, 0.55f), new Vector3(1.1f, 0.02f, 0.95f), Shade(colour, 0.6f), false);
        // Narrower than the rim, 1.9 against 2.1, which leaves a dark ring of 0.1 all round.
        Shape(scene, "Puddle", spill.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 0.08f, 0f), new Vector3(1.9f, 0.02f, 1.9f), colour, false);
        Shape(scene, "Blob Top", spill.Transform, PrimitiveShape.Cylinder, new Vector3(0.75f * side, 0.12f, 0.55f), new Vector3(0.95f, 0.02f, 0.8f), colour, false);
        Shape(scene, "Gloss", spill.Transform, PrimitiveShape.Cylinder, new Vector3(-0.35f * side, 0.16f, 0.3f), new Vector3(0.5f, 0.02f, 0.3f), Shade(colour, 1.5f), false);
    }

    // Above the walls and out of everyone's way: a hub on a short rod with four blades, turning slowly.
    private static void BuildCeilingFan(SceneBuilder scene, SceneObject room, Vector3 at)
    {
        // A child of the room and not of the fan, so it does not turn with the blades. It is one
        // unit long and starts at the fan's centre, going up.
        Shape(scene, "Fan Rod", room.Transform, PrimitiveShape.Cylinder, at + new Vector3(0f, 0.5f, 0f), new Vector3(0.08f, 0.5f, 0.08f), FanMetal, false, PrimitiveDetail.Tiny);
        SceneObject fan = scene.Object("Ceiling Fan", room.Transform, at);
        fan.Attach<Rotator>(r => r.Setup(Vector3.UnitY, 0.6f, local: true));
        Shape(scene, "Fan Hub", fan.Transform, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.4f, 0.1f, 0.4f), FanMetal, false, PrimitiveDetail.Low);
        for (int i = 0; i < 4; i++)
        {
            float angle = i * MathF.PI / 2f;
            var direction = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            // A blade 1.4 long centred 0.9 out spans 0.2 to 1.6, so it begins right at the edge of
            // the hub, whose radius is 0.2.
            SceneObject blade = Shape(scene, "Fan Blade " + i, fan.Transform, PrimitiveShape.Box, direction * 0.9f, new Vector3(0.3f, 0.04f, 1.4f), Wood, false);
            // Turns the blade's long z axis to point outwards: blade 1 lies along +x and is turned
            // by 90 degrees. This sets the world rotation, which fits as long as room and fan are
            // not turned themselves.
            blade.Transform.EulerAngles = new Vector3(0f, i * 90f, 0f);
        }
    }

    // Free floor: a jittered grid, away from furniture, the bin's circle, the player's start and the front strip.
    private static List<Vector2> OpenSpots(RoomPlan plan, Vector3 binPosition, Vector3 playerStart, Random random)
    {
        var spots = new List<Vector2>();
        for (float x = -HalfWidth + 1f; x <= HalfWidth - 1f; x += 1.3f)
        {
            for (float z = -HalfDepth + 2.2f; z <= HalfDepth - 1f; z += 1.25f)
            {
                // Moves each spot by up to 0.25 either way, so neighbours stay at least 0.8 apart
                // in x or 0.75 in z. Both numbers are drawn before the test, so moving furniture
                // does not change the jitter of the other spots. The Y of these vectors holds the
                // world's z.
                var at = new Vector2(x + (float)(random.NextDouble() - 0.5) * 0.5f, z + (float)(random.NextDouble() - 0.5) * 0.5f);
                if (IsOpen(plan, at, binPosition, playerStart))
                {
                    spots.Add(at);
                }
            }
        }

        // Shuffles in place from the end. Without it the list would run column by column from the
        // west, with the items crowded there and the spills at the east end.
        for (int i = spots.Count - 1; i > 0; i--)
        {
            // Next leaves out its upper bound, so i + 1 lets a spot also stay where it is, which
            // an even shuffle needs.
            int j = random.Next(i + 1);
            (spots[i], spots[j]) = (spots[j], spots[i]);
        }

        return spots;
    }

    private static bool IsOpen(RoomPlan plan, Vector2 at, Vector3 binPosition, Vector3 playerStart)
    {
        // Measured flat on the floor, with the heights of bin and player left out.
        if (Vector2.Distance(at, new Vector2(binPosition.X, binPosition.Z)) < 3.4f || Vector2.Distance(at, new Vector2(playerStart.X, playerStart.Z)) < 1.5f)
        {
            return false;
        }

        foreach (Piece piece in plan.Pieces)
        {
            Vector2 half = piece.HalfFootprint;
            // Shuts out the footprint grown by 0.6 on each side, so a half footprint of 1.2 by 0.6
            // blocks 1.8 by 1.2 around the centre. Pieces that are not solid are passed over, and
            // things may lie on them.
            if (piece.Solid && MathF.Abs(at.X - piece.X) < half.X + 0.6f && MathF.Abs(at.Y - piece.Z) < half.Y + 0.6f)
            {
                return false;
            }
        }

        return true;
    }
}
