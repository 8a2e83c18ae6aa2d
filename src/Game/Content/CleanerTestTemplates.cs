using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Effects;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.Resources;
using Platform.Textures;
using QuelmEngine;

namespace Game;

/// <summary>
/// The test room's templates (bag, waypoint, flying mop, effects) and its two item definitions, registered once per
/// resource registry. The item sprites are drawn in code.
/// </summary>
public static class CleanerTestTemplates
{
    /// <summary>The empty bag's own scale, so the bag's bounce plays around it and the bag grows from the first item.</summary>
    public const float EmptyBagScale = 0.6483f;

    // A slate sack gathered at the neck under a bright tie: a black ball with a yellow knot read as a bomb.
    private static readonly ColorF BagColour = new(0.42f, 0.50f, 0.62f);
    private static readonly ColorF BagTie = new(0.96f, 0.42f, 0.36f);

    private static readonly (string Id, int StackMax, double Value, ColorF Color, PrimitiveShape Shape, Vector3 Size)[] Items =
    {
        ("soap", 10, 5d, new(0.60f, 0.85f, 0.98f), PrimitiveShape.Box, new(0.5f, 0.25f, 0.35f)),
        ("sponge", 10, 8d, new(0.99f, 0.85f, 0.30f), PrimitiveShape.Box, new(0.55f, 0.3f, 0.4f)),
    };

    public static void Register(ResourceRegistry resources)
    {
        if (resources.HasTemplate(CleanerTestScene.BagTemplatePath))
        {
            return;
        }

        resources.RegisterTemplate(CleanerTestScene.BagTemplatePath, BuildBag);
        resources.RegisterTemplate(CleanerTestScene.WaypointTemplatePath, BuildWaypoint);
        resources.RegisterTemplate(CleanerTestScene.MopTemplatePath, BuildFlyingMop);
        EffectTemplates.Register(resources);
        foreach ((string id, int stackMax, double value, ColorF color, PrimitiveShape shape, Vector3 size) in Items)
        {
            string worldPath = "CleanerTest/Items/" + id;
            resources.RegisterTemplate(worldPath, root =>
            {
                root.Transform.LocalScale = size;
                root.Attach<MeshDrawer>(r =>
                {
                    r.Mesh = Primitives.Get(shape);
                    r.Material = new Material(color);
                    r.CastsShadowBlob = true;
                });
                root.Attach<RigidBody>(b => b.DrawInterpolated = true);
                root.Attach<BoxCollider>();
                root.Attach<InventoryItemGameObject>();
            });
            var data = DataAsset.CreateBlank<InventoryItemData>();
            data.id = id;
            data.stackMax = stackMax;
            data.moneyValueDefault = value;
            data.carryOffset = 1f;
            data.worldSpace = resources.TryLoadTemplate(worldPath);
            data.uiSpace = DrawItemSprite(color);
            resources.Register(InventoryItemData.FOLDER + "/" + id, data);
        }
    }

    public static void AssignEffects(ParticleManager manager, ResourceRegistry resources, DirectionalLight light)
    {
        manager._globalDirectionalLight = light;
        EffectTemplates.Assign(manager, resources);
    }

    private static void BuildBag(SceneObject root)
    {
        root.Tag = GlobalDefines.TAG_BAG;
        // A bag hangs from its cleaner from the moment it is made until it is thrown, just above the floor: as part of
        // the cleaner it stays clear of the hose bodies, which would wedge under it and be flung across the room.
        root.Layer = GameLayers.Characters;
        root.Transform.LocalScale = new Vector3(EmptyBagScale);
        root.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Get(PrimitiveShape.Sphere, PrimitiveDetail.Low);
            r.Material = new Material(BagColour);
            r.CastsShadowBlob = true;
        });
        var knot = new SceneObject(root.World, "Knot", root.Transform);
        knot.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        knot.Transform.LocalScale = new Vector3(0.3f, 0.25f, 0.3f);
        knot.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Get(PrimitiveShape.Sphere, PrimitiveDetail.Tiny);
            r.Material = new Material(RoomFurniture.Shade(BagColour, 1.2f));
            r.CastsShadowBlob = false;
        });
        var tie = new SceneObject(root.World, "Tie", knot.Transform);
        tie.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
        tie.Transform.LocalScale = new Vector3(1.1f, 0.12f, 1.1f);
        tie.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Get(PrimitiveShape.Cylinder, PrimitiveDetail.Tiny);
            r.Material = new Material(BagTie);
            r.CastsShadowBlob = false;
        });
        // Thrown, a bag flies through the air between steps; carried, it moves with its cleaner and shows where it is.
        RigidBody body = root.Attach<RigidBody>(b => b.DrawInterpolated = true);
        root.Attach<BoxCollider>();
        root.Attach<Bag>(b => b.rigidbody = body);
        root.Attach<ReactBounce>();
    }

    private static void BuildWaypoint(SceneObject root)
    {
        root.Tag = Waypoint.TAG;
        root.Transform.LocalScale = new Vector3(0.2f);
        root.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Get(PrimitiveShape.Sphere);
            r.Material = new Material(new ColorF(0.3f, 0.9f, 0.4f));
            r.Enabled = false;
        });
        root.Attach<Waypoint>();
    }

    private static void BuildFlyingMop(SceneObject root)
    {
        (string Name, PrimitiveShape Shape, Vector3 Position, Vector3 Size, ColorF Color)[] parts =
        {
            ("Handle", PrimitiveShape.Cylinder, new(0f, 0f, 0f), new(0.08f, 1.1f, 0.08f), new(0.82f, 0.84f, 0.88f)),
            ("Pad", PrimitiveShape.Box, new(0f, -1.1f, 0f), new(0.9f, 0.15f, 0.4f), new(0.98f, 0.96f, 0.86f)),
        };
        foreach ((string name, PrimitiveShape shape, Vector3 position, Vector3 size, ColorF color) in parts)
        {
            var part = new SceneObject(root.World, name, root.Transform);
            part.Transform.LocalPosition = position;
            part.Transform.LocalScale = size;
            part.Attach<MeshDrawer>(r =>
            {
                r.Mesh = Primitives.Get(shape);
                r.Material = new Material(color);
            });
        }
    }

    // A rounded square in the item's colour with a lighter band, 64 pixels across.
    private static Sprite DrawItemSprite(ColorF color)
    {
        const int size = 64;
        var texture = new Texture(size, size, "ItemSprite");
        ColorF band = ColorF.Lerp(color, ColorF.White, 0.45f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Max(0f, MathF.Abs(x - 31.5f) - 20f), dy = MathF.Max(0f, MathF.Abs(y - 31.5f) - 20f);
                bool inside = dx * dx + dy * dy <= 100f;
                ColorF fill = y > 17 && y < 27 ? band : color;
                texture.Write(x, y, inside ? fill : new ColorF(0f, 0f, 0f, 0f));
            }
        }

        texture.Apply();
        return Sprite.Whole(texture);
    }
}
