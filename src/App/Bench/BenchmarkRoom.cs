/*
 * Builds a fixed, repeatable scene for timing the renderer: every position, colour and angle comes
 * from a loop index, with no random numbers in the layout. Build sets up the camera and light
 * first, then the floor, walls and items through Shape, then the characters from RunnerCharacter,
 * the emitters and the following camera. RenderBenchmark loads it by name and steps it before
 * measuring, and AppComposition also registers it as an ordinary scene. Changing any count changes
 * the load, so figures from before and after no longer compare.
 */
using System.Numerics;
using Platform;
using Platform.Cameras;
using Platform.Effects;
using Platform.Maths;
using Platform.Rendering;
using Platform.Scenes;

namespace App.Bench;

/// <summary>
/// The benchmark room: a 20 × 20 floor with walls, 400 small lit meshes of five kinds and several colours, four
/// running characters of eight parts, twenty particle emitters of about thirty live particles each, and a framing
/// virtual camera on the first character. Nothing casts a shadow blob, so the bare loop draws the same set.
/// </summary>
public static class BenchmarkRoom
{
    public const string Name = "Benchmark";

    /// <summary>
    /// Items cycle through all the entries, and the characters take the first four by index, so at
    /// least four must remain.
    /// </summary>
    private static readonly ColorF[] Colors =
    {
        new(0.98f, 0.55f, 0.50f), new(0.72f, 0.64f, 0.95f), new(0.99f, 0.84f, 0.35f), new(0.55f, 0.80f, 0.95f), new(0.45f, 0.85f, 0.62f), new(0.98f, 0.62f, 0.82f),
    };

    /// <summary>
    /// Box stands twice, so boxes make up 160 of the 400 items and the other shapes 80 each. Five
    /// shapes against six colours share no factor, so the pairing repeats only after 30 items.
    /// </summary>
    private static readonly PrimitiveShape[] Shapes = { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder, PrimitiveShape.Box };

    public static void Build(SceneBuilder scene)
    {
        World world = scene.World;
        SceneObject cameraObject = scene.Object("Main Camera", localPosition: new Vector3(0f, 14f, -16f));
        // RenderBenchmark later attaches its image effect to the owner of the world's main camera,
        // so the room must supply one.
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LookAt(Vector3.Zero);
        cameraObject.Attach<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.Background = new ColorF(0.62f, 0.80f, 0.96f);
        });
        cameraObject.Attach<CameraDirector>();

        SceneObject sun = scene.Object("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        sun.Attach<DirectionalLight>();
        world.Rendering.Ambient = new ColorF(0.42f, 0.48f, 0.60f);

        // With the 20 × 20 items and the characters' 32 parts, these four pieces bring the room to
        // 436 meshes. The side towards the camera, at negative z, has no wall.
        Shape(scene, "Floor", PrimitiveShape.Box, new Vector3(0f, -0.05f, 0f), new Vector3(20f, 0.1f, 20f), new ColorF(0.95f, 0.89f, 0.80f));
        Shape(scene, "North Wall", PrimitiveShape.Box, new Vector3(0f, 1f, 10f), new Vector3(20f, 2f, 0.2f), new ColorF(0.9f, 0.86f, 0.8f));
        Shape(scene, "East Wall", PrimitiveShape.Box, new Vector3(10f, 1f, 0f), new Vector3(0.2f, 2f, 20f), new ColorF(0.9f, 0.86f, 0.8f));
        Shape(scene, "West Wall", PrimitiveShape.Box, new Vector3(-10f, 1f, 0f), new Vector3(0.2f, 2f, 20f), new ColorF(0.9f, 0.86f, 0.8f));

        for (int i = 0; i < 400; i++)
        {
            int x = i % 20;
            int z = i / 20;
            // Centres a 20 by 20 grid with unit spacing on the origin: item 0 is at (-9.5, -9.5),
            // item 21 at (-8.5, -8.5) and item 399 at (9.5, 9.5), just inside the walls.
            var at = new Vector3(x - 9.5f, 0.15f, z - 9.5f);
            SceneObject item = Shape(scene, "Item " + i, Shapes[i % Shapes.Length], at, new Vector3(0.3f), Colors[i % Colors.Length]);
            // Multiplies before taking the remainder: item 10 turns 370 degrees, which becomes 10.
            // As 37 and 360 share no factor, the first 360 items all face different ways.
            item.Transform.EulerAngles = new Vector3(0f, i * 37f % 360f, 0f);
        }

        SceneObject? first = null;
        for (int c = 0; c < 4; c++)
        {
            SceneObject character = RunnerCharacter.Build(world, "Character " + c, new Vector3(-4.5f + c * 3f, 0f, -2f), Colors[c], running: true);
            first ??= character;
        }

        for (int e = 0; e < 20; e++)
        {
            SceneObject effect = scene.Object("Emitter " + e, localPosition: new Vector3(-8f + (e % 5) * 4f, 0.4f, -6f + (e / 5) * 4f));
            effect.Attach<ParticleEffect>(p =>
            {
                // A rate of 30 a second and a life of one second settle at about 30 live
                // particles, or 600 over the room. The benchmark's 120 warm-up steps cover two
                // simulated seconds, long enough to get there.
                p.RateOverTime = 30f;
                p.Lifetime = 1f;
                p.Shape = EmitterShape.Sphere;
                p.ShapeSize = new Vector3(0.3f);
                p.Speed = new ValueRange(0.4f, 1f);
                p.Size = new ValueRange(0.1f, 0.2f);
                p.StartColor = new ColorRange(new ColorF(1f, 0.9f, 0.5f), new ColorF(0.6f, 0.9f, 1f));
            });
        }

        scene.Object("Framing Camera", localPosition: new Vector3(0f, 14f, -16f)).Attach<VirtualCamera>(v =>
        {
            v.Priority = 10;
            // Set after the character loop, which always runs, so first is not null here.
            v.Follow = first!.Transform;
            v.Lens = new CameraLens(55f, 0.3f, 1000f);
            v.Transform.EulerAngles = new Vector3(42f, 0f, 0f);
            v.Positioning = new FramingPositioning { CameraDistance = 20f, ScreenY = 0.4f };
        });
    }

    /// <summary>
    /// Gives each piece its own Material, even where colours match, so the 404 pieces made here
    /// share none.
    /// </summary>
    private static SceneObject Shape(SceneBuilder scene, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, ColorF color)
    {
        SceneObject item = scene.Object(name, localPosition: position);
        item.Transform.LocalScale = scale;
        item.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Get(shape);
            r.Material = new Material(color);
            r.CastsShadowBlob = false;
        });
        return item;
    }
}
