/*
 * Builds the same crowded scene for a given seed and item count, for tests that compare whole
 * simulations. It places a floor and four walls, then adds the items in a fixed order, drawing
 * their placement from one random sequence. The returned bodies are in creation order.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>A 6 × 6 walled pen on a floor, with a seeded pile of boxes, balls and capsules dropped into it one above the other.</summary>
public static class MixedPen
{
    public static List<RigidBody> Build(World world, int seed, int items)
    {
        var floor = new SceneObject(world, "Floor");
        // One unit thick and centred at -0.5, the floor has its top at Y = 0, where the walls
        // begin.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Attach<BoxCollider>(b => b.Size = new Vector3(12f, 1f, 12f));
        for (int side = 0; side < 4; side++)
        {
            var wall = new SceneObject(world, "Wall");
            // Sides 0 and 1 stand at X = ±3 and run along Z; sides 2 and 3 stand at Z = ±3 and run
            // along X.
            float x = side switch { 0 => -3f, 1 => 3f, _ => 0f }, z = side switch { 2 => -3f, 3 => 3f, _ => 0f };
            wall.Transform.Position = new Vector3(x, 1.5f, z);
            wall.Attach<BoxCollider>(b => b.Size = side < 2 ? new Vector3(0.2f, 3f, 6f) : new Vector3(6f, 3f, 0.2f));
        }

        var random = new RandomSource(seed);
        var bodies = new List<RigidBody>();
        for (int i = 0; i < items; i++)
        {
            var item = new SceneObject(world, "Item" + i);
            // Draws X, then Z, then the rotation below; changing that order changes the pile for
            // every seed. Heights rise by 0.08, so item 100 starts at 8.5, above the 3-unit walls
            // but within them sideways.
            item.Transform.Position = new Vector3(random.Range(-2.5f, 2.5f), 0.5f + i * 0.08f, random.Range(-2.5f, 2.5f));
            item.Transform.Rotation = random.Rotation();
            switch (i % 3)
            {
                case 0: item.Attach<BoxCollider>(b => b.Size = new Vector3(0.3f, 0.2f, 0.25f)); break;
                case 1: item.Attach<SphereCollider>(s => s.Radius = 0.15f); break;
                default:
                    item.Attach<CapsuleCollider>(c =>
                    {
                        c.Radius = 0.1f;
                        c.Height = 0.45f;
                    });
                    break;
            }

            bodies.Add(item.Attach<RigidBody>(b => b.Mass = 0.25f));
        }

        return bodies;
    }
}
