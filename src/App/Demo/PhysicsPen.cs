/*
 * Build fills a scene in one pass: it gives the floor a collider, then adds the walls, the loose
 * bodies, the towers and the walker. What it adds gets its look from Shape, which attaches only a
 * MeshDrawer, so colliders and bodies are left to the caller. Walls get a collider but no
 * RigidBody, while loose bodies and tower boxes get both. The pile is laid out from a fixed seed,
 * and no state is kept between calls.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;

namespace App.Demo;

/// <summary>
/// The demo's physics corner: a walled pen on the floor, a seeded pile of loose bodies dropped into it, a walking
/// capsule, and two towers of boxes standing beside the pen's right wall.
/// </summary>
public static class PhysicsPen
{
    private const int LooseBodies = 200;
    public const string TowerBoxName = "Tower Box";

    private const float TowerBox = 0.45f;

    private static readonly ColorF WallColor = new(0.80f, 0.74f, 0.66f);
    private static readonly ColorF CharacterColor = new(0.30f, 0.55f, 0.90f);

    private static readonly ColorF[] Palette =
    {
        new(0.98f, 0.55f, 0.50f), new(0.99f, 0.84f, 0.35f), new(0.55f, 0.80f, 0.95f), new(0.72f, 0.64f, 0.95f), new(0.45f, 0.85f, 0.62f),
    };

    /// <summary>Walls: centre and size; the pen spans x −3..3 and z −2..4 on a floor whose top is at y = 0.</summary>
    private static readonly (Vector3 Center, Vector3 Size)[] Walls =
    {
        (new(-3f, 0.4f, 1f), new(0.2f, 0.8f, 6.2f)),
        (new(3f, 0.4f, 1f), new(0.2f, 0.8f, 6.2f)),
        (new(0f, 0.4f, -2f), new(6.2f, 0.8f, 0.2f)),
        (new(0f, 0.4f, 4f), new(6.2f, 0.8f, 0.2f)),
    };

    /// <summary>Towers: where each stands and how many boxes high, outside the wall the pile and the walker stay behind.</summary>
    private static readonly (Vector3 Base, int Boxes)[] Towers =
    {
        (new(3.55f, 0f, 0.2f), 7),
        (new(3.55f, 0f, 2.2f), 5),
    };

    public static void Build(SceneBuilder scene, SceneObject floor)
    {
        floor.Attach<BoxCollider>(b =>
        {
            // With the floor object unscaled at the origin, the slab's top lies at -0.5 + 1 / 2 =
            // 0, the height the walls and towers stand on. It spans x −4..4 and z −3..5, so it
            // reaches under the towers, whose outer faces are at x = 3.775.
            b.Center = new Vector3(0f, -0.5f, 1f);
            b.Size = new Vector3(8f, 1f, 8f);
        });

        foreach ((Vector3 center, Vector3 size) in Walls)
        {
            SceneObject wall = scene.Object("Pen Wall", localPosition: center);
            wall.Transform.LocalScale = size;
            Shape(wall, PrimitiveShape.Box, WallColor);
            wall.Attach<BoxCollider>();
        }

        // Each body draws x, then z, then its rotation from this one sequence, so adding, dropping
        // or reordering a draw changes the bodies after it.
        var random = new RandomSource(11);
        for (int i = 0; i < LooseBodies; i++)
        {
            // Centres stay 0.4 inside the inner wall faces, and each body starts 0.03 above the
            // one before, from 1.5 up to 1.5 + 199 × 0.03 = 7.47.
            var position = new Vector3(random.Range(-2.5f, 2.5f), 1.5f + i * 0.03f, random.Range(-1.5f, 3.5f));
            SceneObject body = scene.Object("Loose " + i, localPosition: position);
            body.Transform.Rotation = random.Rotation();
            ColorF color = Palette[i % Palette.Length];
            // The shape repeats every 3 bodies and the colour every 5, so a pairing comes back
            // only after 15.
            switch (i % 3)
            {
                case 0:
                    body.Transform.LocalScale = new Vector3(0.35f, 0.25f, 0.3f);
                    Shape(body, PrimitiveShape.Box, color);
                    body.Attach<BoxCollider>();
                    break;
                case 1:
                    body.Transform.LocalScale = new Vector3(0.3f);
                    Shape(body, PrimitiveShape.Sphere, color);
                    body.Attach<SphereCollider>();
                    break;
                default:
                    body.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
                    Shape(body, PrimitiveShape.Capsule, color);
                    body.Attach<CapsuleCollider>();
                    break;
            }

            body.Attach<RigidBody>(b =>
            {
                b.Mass = 0.25f;
                b.DrawInterpolated = true;
            });
        }

        foreach ((Vector3 at, int boxes) in Towers)
        {
            Tower(scene, at, boxes);
        }

        SceneObject character = scene.Object("Walker", localPosition: new Vector3(-2.2f, 1f, -1.2f));
        character.Tag = "Player";
        character.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        Shape(character, PrimitiveShape.Capsule, CharacterColor);
        character.Attach<CharacterMover>();
        character.Attach<DemoWalker>();
    }

    private static void Tower(SceneBuilder scene, Vector3 at, int boxes)
    {
        for (int i = 0; i < boxes; i++)
        {
            // The half step puts the centre, not the base, at this height: 0.225 for the first box
            // and 0.675 for the second, so the boxes touch without overlapping and seven reach
            // 3.15.
            SceneObject box = scene.Object(TowerBoxName, localPosition: at + new Vector3(0f, TowerBox * (i + 0.5f), 0f));
            box.Transform.LocalScale = new Vector3(TowerBox);
            Shape(box, PrimitiveShape.Box, Palette[i % Palette.Length]);
            box.Attach<BoxCollider>();
            box.Attach<RigidBody>(b =>
            {
                b.Mass = 0.5f;
                b.DrawInterpolated = true;
            });
        }
    }

    private static void Shape(SceneObject target, PrimitiveShape shape, ColorF color)
    {
        target.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Get(shape);
            r.Material = new Material(color);
        });
    }
}
