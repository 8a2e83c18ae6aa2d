using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using static Game.CleanerTestScene;

namespace Game;

/// <summary>
/// The three rooms of the level, one footprint on the shared floor: each with its own floor surface, walls (the one
/// facing the camera knee-high), solid furniture, loose items on the open floor and spills.
/// </summary>
internal static class GameRooms
{
    public const float HalfWidth = 12f;
    public const float HalfDepth = 9f;
    private const float WallHeight = 2f;
    private const float KneeHeight = 0.5f;

    private sealed record Furniture(string Name, float X, float Z, Vector3 Size, ColorF Color, bool Solid = true);

    private sealed record RoomPlan(string Name, ColorF Floor, ColorF Wall, int Items, int Spills, Furniture[] Pieces, Vector3? CeilingFan = null);

    private static readonly ColorF Wood = new(0.62f, 0.42f, 0.26f);
    private static readonly ColorF White = new(0.95f, 0.95f, 0.93f);
    private static readonly ColorF FanMetal = new(0.85f, 0.80f, 0.62f);

    private static readonly RoomPlan[] Plans =
    {
        new("Living Room", new(0.86f, 0.74f, 0.58f), new(0.78f, 0.88f, 0.82f), 60, 10, new Furniture[]
        {
            new("Sofa", -6f, 6.75f, new(5f, 1.1f, 1.8f), new(0.30f, 0.45f, 0.75f)),
            new("Armchair", -11.2f, 2.5f, new(1.6f, 1.1f, 1.6f), new(0.36f, 0.52f, 0.80f)),
            new("Coffee Table", -6f, 3f, new(2.4f, 0.5f, 1.2f), Wood),
            new("Rug", -6f, 3.5f, new(6f, 0.02f, 4f), new(0.85f, 0.45f, 0.40f), Solid: false),
            new("TV Stand", 5f, 8.55f, new(3.2f, 0.6f, 0.9f), new(0.25f, 0.22f, 0.22f)),
            new("Television", 5f, 8.65f, new(2.6f, 1.4f, 0.2f), new(0.08f, 0.08f, 0.10f), Solid: false),
            new("Bookshelf", 11.5f, 4f, new(1f, 2.4f, 3.2f), Wood),
            new("Plant", 11.6f, -1.5f, new(0.8f, 1.4f, 0.8f), new(0.30f, 0.65f, 0.32f)),
        }, CeilingFan: new Vector3(-6f, 3.2f, 3.5f)),
        new("Kitchen", new(0.90f, 0.90f, 0.86f), new(0.96f, 0.88f, 0.70f), 66, 11, new Furniture[]
        {
            new("Back Counter", -1f, 8.35f, new(14f, 1f, 1.3f), new(0.85f, 0.85f, 0.82f)),
            new("Side Counter", -11.35f, 2.5f, new(1.3f, 1f, 8f), new(0.85f, 0.85f, 0.82f)),
            new("Fridge", 11.1f, 8.2f, new(1.8f, 2.4f, 1.6f), White),
            new("Stove", -11.35f, -2.4f, new(1.3f, 1f, 1.8f), new(0.25f, 0.25f, 0.28f)),
            new("Dining Table", 3f, 2f, new(3.2f, 0.8f, 2f), Wood),
            new("Chair 1", 1.9f, 0.65f, new(0.7f, 0.9f, 0.7f), new(0.75f, 0.35f, 0.30f)),
            new("Chair 2", 4.1f, 0.65f, new(0.7f, 0.9f, 0.7f), new(0.75f, 0.35f, 0.30f)),
            new("Chair 3", 1.9f, 3.35f, new(0.7f, 0.9f, 0.7f), new(0.75f, 0.35f, 0.30f)),
            new("Chair 4", 4.1f, 3.35f, new(0.7f, 0.9f, 0.7f), new(0.75f, 0.35f, 0.30f)),
        }),
        new("Bedroom", new(0.80f, 0.70f, 0.82f), new(0.84f, 0.84f, 0.96f), 70, 12, new Furniture[]
        {
            new("Bed", -7f, 6.15f, new(3.4f, 0.7f, 5f), new(0.95f, 0.92f, 0.85f)),
            new("Headboard", -7f, 8.825f, new(3.6f, 1.6f, 0.35f), Wood),
            new("Pillow", -7f, 8.15f, new(2.6f, 0.25f, 0.8f), White, Solid: false),
            new("Night Stand L", -9.2f, 8.5f, new(1f, 0.7f, 1f), Wood),
            new("Night Stand R", -4.8f, 8.5f, new(1f, 0.7f, 1f), Wood),
            new("Wardrobe", 11.1f, 7.2f, new(1.8f, 2.6f, 3.6f), new(0.55f, 0.36f, 0.22f)),
            new("Desk", 5f, 8.4f, new(2.8f, 0.9f, 1.2f), Wood),
            new("Desk Chair", 5f, 7.45f, new(0.7f, 0.9f, 0.7f), new(0.30f, 0.30f, 0.35f)),
            new("Rug", -1f, 1f, new(4.5f, 0.02f, 3f), new(0.55f, 0.75f, 0.85f), Solid: false),
        }),
    };

    private static readonly ColorF[] ItemColors =
    {
        new(0.95f, 0.36f, 0.36f), new(0.36f, 0.62f, 0.98f), new(0.98f, 0.80f, 0.25f), new(0.55f, 0.85f, 0.40f),
        new(0.80f, 0.45f, 0.95f), new(0.98f, 0.55f, 0.20f), new(0.30f, 0.80f, 0.80f), new(0.95f, 0.95f, 0.95f),
    };

    // Paper ball, can, book, toy block, sock, cup.
    private static readonly (PrimitiveShape Shape, Vector3 Size)[] ItemShapes =
    {
        (PrimitiveShape.Sphere, new(0.4f, 0.4f, 0.4f)),
        (PrimitiveShape.Cylinder, new(0.28f, 0.22f, 0.28f)),
        (PrimitiveShape.Box, new(0.5f, 0.12f, 0.38f)),
        (PrimitiveShape.Box, new(0.32f, 0.32f, 0.32f)),
        (PrimitiveShape.Capsule, new(0.2f, 0.25f, 0.2f)),
        (PrimitiveShape.Cylinder, new(0.3f, 0.18f, 0.3f)),
    };

    private static readonly ColorF[] SpillColors =
    {
        new(0.45f, 0.30f, 0.18f), new(0.98f, 0.62f, 0.15f), new(0.45f, 0.85f, 0.30f), new(0.38f, 0.28f, 0.18f),
    };

    public static int RoomCount => Plans.Length;

    /// <summary>Builds every room under its own object; the first is active, the others wait for their day.</summary>
    public static List<SceneObject?> Build(SceneBuilder scene, Vector3 binPosition, Vector3 playerStart)
    {
        var rooms = new List<SceneObject?>();
        for (int i = 0; i < Plans.Length; i++)
        {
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
        floor.Attach<BoxCollider>(b => b.Size = new Vector3(2f * HalfWidth + 2f, 0.5f, 2f * HalfDepth + 2f));
    }

    private static SceneObject BuildRoom(SceneBuilder scene, RoomPlan plan, int index, Vector3 binPosition, Vector3 playerStart)
    {
        SceneObject room = scene.Object(plan.Name);
        Shape(scene, "Floor Surface", room.Transform, PrimitiveShape.Box, new Vector3(0f, -0.01f, 0f), new Vector3(2f * HalfWidth, 0.02f, 2f * HalfDepth), plan.Floor, false);
        BuildWalls(scene, room, plan.Wall);
        foreach (Furniture piece in plan.Pieces)
        {
            SceneObject placed = Shape(scene, piece.Name, room.Transform, PrimitiveShape.Box, new Vector3(piece.X, piece.Size.Y / 2f, piece.Z), piece.Size, piece.Color, piece.Solid);
            if (piece.Solid)
            {
                placed.Attach<BoxCollider>();
            }
        }

        if (plan.CeilingFan is { } fan)
        {
            BuildCeilingFan(scene, room, fan);
        }

        var random = new Random(1000 + index);
        List<Vector2> open = OpenSpots(plan, binPosition, playerStart, random);
        SceneObject items = scene.Object("Items", room.Transform);
        for (int i = 0; i < plan.Items && i < open.Count; i++)
        {
            (PrimitiveShape shape, Vector3 size) = ItemShapes[(i + index) % ItemShapes.Length];
            SceneObject item = Shape(scene, "Item " + i, items.Transform, shape, new Vector3(open[i].X, size.Y / 2f + 0.01f, open[i].Y), size, ItemColors[(i * 3 + index) % ItemColors.Length], true);
            item.Tag = GlobalDefines.TAG_SUCKABLE;
            item.Transform.EulerAngles = new Vector3(0f, i * 47f % 360f, 0f);
        }

        SceneObject spills = scene.Object("Spills", room.Transform);
        for (int i = 0; i < plan.Spills; i++)
        {
            Vector2 at = open[open.Count - 1 - i * 2];
            SceneObject spill = scene.Object("Spill " + i, spills.Transform, new Vector3(at.X, 0.01f, at.Y));
            spill.Tag = GlobalDefines.TAG_MOPABLE;
            float size = i % 4 == 3 ? 0.5f : 1f;
            spill.Transform.LocalScale = new Vector3(size);
            spill.Attach<SphereCollider>(c =>
            {
                c.IsTrigger = true;
                c.Radius = 0.8f;
            });
            ColorF colour = SpillColors[(i + index) % SpillColors.Length];
            Shape(scene, "Puddle", spill.Transform, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(1.6f, 0.01f, 1.6f), colour, false);
            Shape(scene, "Blob", spill.Transform, PrimitiveShape.Cylinder, new Vector3(0.45f, 0.004f, 0.3f), new Vector3(0.9f, 0.012f, 0.8f), colour, false);
        }

        return room;
    }

    // Above the walls and out of everyone's way: a hub on a short rod with four blades, turning slowly.
    private static void BuildCeilingFan(SceneBuilder scene, SceneObject room, Vector3 at)
    {
        Shape(scene, "Fan Rod", room.Transform, PrimitiveShape.Cylinder, at + new Vector3(0f, 0.5f, 0f), new Vector3(0.08f, 0.5f, 0.08f), FanMetal, false);
        SceneObject fan = scene.Object("Ceiling Fan", room.Transform, at);
        fan.Attach<Rotator>(r => r.Setup(Vector3.UnitY, 0.6f, local: true));
        Shape(scene, "Fan Hub", fan.Transform, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.4f, 0.1f, 0.4f), FanMetal, false);
        for (int i = 0; i < 4; i++)
        {
            float angle = i * MathF.PI / 2f;
            var direction = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            SceneObject blade = Shape(scene, "Fan Blade " + i, fan.Transform, PrimitiveShape.Box, direction * 0.9f, new Vector3(0.3f, 0.04f, 1.4f), Wood, true);
            blade.Transform.EulerAngles = new Vector3(0f, i * 90f, 0f);
        }
    }

    private static void BuildWalls(SceneBuilder scene, SceneObject room, ColorF colour)
    {
        (string Name, Vector3 Position, Vector3 Size)[] walls =
        {
            ("Wall Back", new(0f, WallHeight / 2f, HalfDepth + 0.25f), new(2f * HalfWidth + 1f, WallHeight, 0.5f)),
            ("Wall Front", new(0f, KneeHeight / 2f, -HalfDepth - 0.25f), new(2f * HalfWidth + 1f, KneeHeight, 0.5f)),
            ("Wall East", new(HalfWidth + 0.25f, WallHeight / 2f, 0f), new(0.5f, WallHeight, 2f * HalfDepth)),
            ("Wall West", new(-HalfWidth - 0.25f, WallHeight / 2f, 0f), new(0.5f, WallHeight, 2f * HalfDepth)),
        };
        foreach ((string name, Vector3 position, Vector3 size) in walls)
        {
            Shape(scene, name, room.Transform, PrimitiveShape.Box, position, size, colour, true).Attach<BoxCollider>();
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
                var at = new Vector2(x + (float)(random.NextDouble() - 0.5) * 0.5f, z + (float)(random.NextDouble() - 0.5) * 0.5f);
                if (IsOpen(plan, at, binPosition, playerStart))
                {
                    spots.Add(at);
                }
            }
        }

        for (int i = spots.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (spots[i], spots[j]) = (spots[j], spots[i]);
        }

        return spots;
    }

    private static bool IsOpen(RoomPlan plan, Vector2 at, Vector3 binPosition, Vector3 playerStart)
    {
        if (Vector2.Distance(at, new Vector2(binPosition.X, binPosition.Z)) < 3.4f || Vector2.Distance(at, new Vector2(playerStart.X, playerStart.Z)) < 1.5f)
        {
            return false;
        }

        foreach (Furniture piece in plan.Pieces)
        {
            if (piece.Solid && MathF.Abs(at.X - piece.X) < piece.Size.X / 2f + 0.6f && MathF.Abs(at.Y - piece.Z) < piece.Size.Z / 2f + 0.6f)
            {
                return false;
            }
        }

        return true;
    }
}
