using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;

namespace Bench.Physics;

/// <summary>
/// A pen of four walls on a floor with loose items built like the game's prepared ones: a box fitted to a small
/// mesh, the wide trigger capsule, mass 0.25, layer 7, placed from a fixed seed.
/// </summary>
internal static class ItemPile
{
    public const int ItemLayer = 7;

    private static readonly Mesh Crumb = new("Crumb")
    {
        Vertices = new[] { new Vector3(-0.15f, 0f, -0.12f), new Vector3(0.15f, 0.2f, 0.12f), new Vector3(0f, 0.1f, 0f) },
    };

    public static World Build(int items, int seed = 1)
    {
        var world = new World().MakeCurrent();
        Slab(world, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(14f, 1f, 14f));
        Slab(world, "West", new Vector3(-5f, 1f, 0f), new Vector3(0.2f, 2f, 10f));
        Slab(world, "East", new Vector3(5f, 1f, 0f), new Vector3(0.2f, 2f, 10f));
        Slab(world, "South", new Vector3(0f, 1f, -5f), new Vector3(10f, 2f, 0.2f));
        Slab(world, "North", new Vector3(0f, 1f, 5f), new Vector3(10f, 2f, 0.2f));
        var random = new RandomSource(seed);
        for (int i = 0; i < items; i++)
        {
            var item = new SceneObject(world, "Item" + i) { Layer = ItemLayer };
            item.Transform.Position = new Vector3(random.Range(-4.3f, 4.3f), 0.5f + (i / 100) * 0.6f + random.Range(0f, 0.3f), random.Range(-4.3f, 4.3f));
            item.Transform.Rotation = random.Rotation();
            item.Attach<MeshDrawer>(r => r.Mesh = Crumb);
            var box = item.Attach<BoxCollider>();
            item.Attach<CapsuleCollider>(c =>
            {
                c.IsTrigger = true;
                c.Radius = 0.81f;
                c.Center = new Vector3(0f, box.Center.Y, 0f);
                c.Height = box.Size.Y;
            });
            item.Attach<RigidBody>(b => b.Mass = 0.25f);
        }

        return world;
    }

    public static void Steps(World world, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            world.Step(0.02f);
        }
    }

    /// <summary>A static box collider: floors, walls and posts.</summary>
    public static void Slab(World world, string name, Vector3 center, Vector3 size)
    {
        var slab = new SceneObject(world, name);
        slab.Transform.Position = center;
        slab.Attach<BoxCollider>(b => b.Size = size);
    }
}
