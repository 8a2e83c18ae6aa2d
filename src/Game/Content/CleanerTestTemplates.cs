using System.Numerics;
using Platform;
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
    public const string EffectFolder = "CleanerTest/Effects/";
    public const string ConfettiTemplatePath = EffectFolder + "Confetti";

    /// <summary>The empty bag's own scale, so the bag's bounce plays around it and the bag grows from the first item.</summary>
    public const float EmptyBagScale = 0.6483f;

    private static readonly (string Name, int Count, float Speed, float Size, float Life, Vector3 Lift, ColorF Color)[] Effects =
    {
        ("ColorChange", 6, 1.5f, 0.18f, 0.5f, new(0f, 0.5f, 0f), new(0.99f, 0.95f, 0.55f)),
        ("Sparkle", 10, 3f, 0.16f, 0.7f, new(0f, 1.5f, 0f), new(1f, 0.98f, 0.75f)),
        ("BubbleClean", 8, 1.2f, 0.3f, 0.9f, new(0f, 1.2f, 0f), new(0.80f, 0.93f, 1f)),
        ("DirtSplash", 6, 2f, 0.2f, 0.5f, new(0f, -0.5f, 0f), new(0.60f, 0.45f, 0.30f)),
        ("DustCloudUp", 12, 1.6f, 0.45f, 1.0f, new(0f, 1.5f, 0f), new(0.85f, 0.82f, 0.76f)),
        ("MopSpawn", 8, 1.5f, 0.25f, 0.8f, new(0f, 0.8f, 0f), new(0.75f, 0.95f, 1f)),
    };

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
        resources.RegisterTemplate(ConfettiTemplatePath, BuildConfetti);
        foreach ((string name, int count, float speed, float size, float life, Vector3 lift, ColorF color) in Effects)
        {
            resources.RegisterTemplate(EffectFolder + name, root => root.Attach<PuffBurst>(p =>
            {
                p.Count = count;
                p.Speed = speed;
                p.Size = size;
                p.Life = life;
                p.Lift = lift;
                p.Color = color;
            }));
        }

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
                });
                root.Attach<RigidBody>();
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
        manager._colorChangeFX = resources.TryLoadTemplate(EffectFolder + "ColorChange");
        manager._sparkleFX = resources.TryLoadTemplate(EffectFolder + "Sparkle");
        manager._bubbleCleanFX = resources.TryLoadTemplate(EffectFolder + "BubbleClean");
        manager._dirtSplashFX = resources.TryLoadTemplate(EffectFolder + "DirtSplash");
        manager._dustCloudUpFX = resources.TryLoadTemplate(EffectFolder + "DustCloudUp");
        manager._mopSpawnFX = resources.TryLoadTemplate(EffectFolder + "MopSpawn");
        manager._celebrateConfettiFX = resources.TryLoadTemplate(ConfettiTemplatePath);
    }

    /// <summary>One burst of bright flakes that drift down over the player and take the effect away with the last one.</summary>
    private static void BuildConfetti(SceneObject root) => root.Attach<ParticleEffect>(p =>
    {
        p.Looping = false;
        p.Duration = 0.5f;
        p.RateOverTime = 0f;
        p.Bursts.Add(new ParticleBurst(0f, 90));
        p.MaxParticles = 90;
        p.Shape = EmitterShape.Box;
        p.ShapeSize = new Vector3(4f, 0.5f, 1f);
        p.Space = SimulationSpace.World;
        p.Lifetime = new ValueRange(1f, 1.6f);
        p.Speed = new ValueRange(1.5f, 4f);
        p.Size = new ValueRange(0.1f, 0.2f);
        p.GravityFactor = 0.25f;
        p.StartColor = new ColorRange(new ColorF(0.99f, 0.45f, 0.70f), new ColorF(0.40f, 0.80f, 0.99f));
        p.LifeColorEnd = new ColorF(1f, 1f, 1f, 0f);
        p.StopAction = StopAction.Destroy;
    });

    private static void BuildBag(SceneObject root)
    {
        root.Tag = GlobalDefines.TAG_BAG;
        root.Transform.LocalScale = new Vector3(EmptyBagScale);
        root.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Get(PrimitiveShape.Sphere);
            r.Material = new Material(new ColorF(0.20f, 0.22f, 0.28f));
        });
        var knot = new SceneObject(root.World, "Knot", root.Transform);
        knot.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        knot.Transform.LocalScale = new Vector3(0.3f, 0.25f, 0.3f);
        knot.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Get(PrimitiveShape.Sphere);
            r.Material = new Material(new ColorF(0.95f, 0.75f, 0.25f));
            r.CastsShadowBlob = false;
        });
        RigidBody body = root.Attach<RigidBody>();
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
        var texture = new PixelTexture(size, size, "ItemSprite");
        ColorF band = ColorF.Lerp(color, ColorF.White, 0.45f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Max(0f, MathF.Abs(x - 31.5f) - 20f), dy = MathF.Max(0f, MathF.Abs(y - 31.5f) - 20f);
                bool inside = dx * dx + dy * dy <= 100f;
                ColorF fill = y > 36 && y < 46 ? band : color;
                texture.Write(x, y, inside ? fill : new ColorF(0f, 0f, 0f, 0f));
            }
        }

        texture.Apply();
        return Sprite.Whole(texture);
    }
}
