using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;

namespace Bench.Physics;

/// <summary>
/// A pen of four walls on a floor with loose items built like the game's prepared ones: a box fitted to a small
/// mesh, the wide trigger capsule, mass 0.25, layer 7, placed from a fixed seed. The pen is 10 units square unless
/// given a side; items are dropped in layers of 100 per 100 square units, so a larger pen holds more at the same depth.
/// </summary>
internal static class ItemPile
{
    public const int ItemLayer = 7;

    private static readonly Mesh Crumb = new("Crumb")
    {
        Vertices = new[] { new Vector3(-0.15f, 0f, -0.12f), new Vector3(0.15f, 0.2f, 0.12f), new Vector3(0f, 0.1f, 0f) },
    };

    public const float Side = 10f;

    public static World Build(int items, int seed = 1, float side = Side)
    {
        var world = new World().MakeCurrent();
        float half = side / 2f, reach = half - 0.7f;
        int perLayer = (int)(100 * side * side / (Side * Side));
        Slab(world, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(side + 4f, 1f, side + 4f));
        Slab(world, "West", new Vector3(-half, 1f, 0f), new Vector3(0.2f, 2f, side));
        Slab(world, "East", new Vector3(half, 1f, 0f), new Vector3(0.2f, 2f, side));
        Slab(world, "South", new Vector3(0f, 1f, -half), new Vector3(side, 2f, 0.2f));
        Slab(world, "North", new Vector3(0f, 1f, half), new Vector3(side, 2f, 0.2f));
        var random = new RandomSource(seed);
        for (int i = 0; i < items; i++)
        {
            var item = new SceneObject(world, "Item" + i) { Layer = ItemLayer };
            item.Transform.Position = new Vector3(random.Range(-reach, reach), 0.5f + (i / perLayer) * 0.6f + random.Range(0f, 0.3f), random.Range(-reach, reach));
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

    /// <summary>A kinematic paddle across most of the pen, driven to and fro along X so that part of the pile never settles.</summary>
    public static void AddPaddle(World world, float side = Side)
    {
        float travel = side / 2f - 1f;
        var paddle = new SceneObject(world, "Paddle");
        paddle.Transform.Position = new Vector3(-travel, 0.4f, 0f);
        paddle.Attach<BoxCollider>(b => b.Size = new Vector3(0.3f, 0.8f, side * 0.6f));
        paddle.Attach<RigidBody>(b => b.IsKinematic = true);
        paddle.Attach<Sweeper>(s => s.Travel = travel);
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

    private sealed class Sweeper : Component
    {
        public float Travel;
        private float _direction = 1f;

        protected internal override void OnPhysicsStep()
        {
            Vector3 at = Transform.Position;
            if (at.X > Travel || at.X < -Travel)
            {
                _direction = -_direction;
            }

            Transform.Position = at + new Vector3(_direction * 0.04f, 0f, 0f);
        }
    }
}
