using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Rendering;
using Platform.Scenes;

namespace App.Demo;

/// <summary>A small lit room authored in code: a tiled floor, a few coloured primitives, one bobbing, one hopping, and the frame rate.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    private static readonly ColorF FloorLight = new(0.96f, 0.90f, 0.80f);
    private static readonly ColorF FloorDark = new(0.91f, 0.83f, 0.72f);

    private static readonly (PrimitiveShape Shape, Vector3 Position, Vector3 Scale, ColorF Color)[] Props =
    {
        (PrimitiveShape.Box, new(-2.2f, 0.5f, 1.5f), new(1f, 1f, 1f), new(0.98f, 0.55f, 0.50f)),
        (PrimitiveShape.Cylinder, new(2.4f, 0.6f, 2.2f), new(0.9f, 0.6f, 0.9f), new(0.72f, 0.64f, 0.95f)),
        (PrimitiveShape.Capsule, new(-0.6f, 0.9f, 4.0f), new(0.8f, 0.9f, 0.8f), new(0.99f, 0.84f, 0.35f)),
        (PrimitiveShape.Box, new(1.2f, 0.25f, -0.6f), new(1.6f, 0.5f, 0.8f), new(0.55f, 0.80f, 0.95f)),
    };

    public static void Build(SceneBuilder scene)
    {
        SceneObject cameraObject = scene.Object("Main Camera", localPosition: new Vector3(0f, 6.5f, -8.5f));
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LookAt(new Vector3(0f, 0.5f, 1.5f));
        cameraObject.Attach<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.Background = new ColorF(0.62f, 0.80f, 0.96f);
        });

        SceneObject sun = scene.Object("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        sun.Attach<DirectionalLight>();
        scene.World.Rendering.Ambient = new ColorF(0.42f, 0.48f, 0.60f);

        SceneObject floor = scene.Object("Floor");
        for (int x = -4; x < 4; x++)
        {
            for (int z = -3; z < 5; z++)
            {
                SceneObject tile = scene.Object($"Tile {x},{z}", floor.Transform, new Vector3(x + 0.5f, -0.05f, z + 0.5f));
                tile.Transform.LocalScale = new Vector3(1f, 0.1f, 1f);
                AddShape(tile, PrimitiveShape.Box, ((x + z) & 1) == 0 ? FloorLight : FloorDark, castsShadow: false);
            }
        }

        foreach ((PrimitiveShape shape, Vector3 position, Vector3 size, ColorF color) in Props)
        {
            SceneObject prop = scene.Object(shape.ToString(), localPosition: position);
            prop.Transform.LocalScale = size;
            prop.Transform.EulerAngles = new Vector3(0f, position.X * 17f, 0f);
            AddShape(prop, shape, color);
        }

        SceneObject bobber = scene.Object("Bobbing Ball", localPosition: new Vector3(0f, 1.2f, 1.5f));
        bobber.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
        AddShape(bobber, PrimitiveShape.Sphere, new ColorF(0.45f, 0.85f, 0.62f));
        bobber.Attach<BobbingMotion>();

        SceneObject hopper = scene.Object("Hopping Cube", localPosition: new Vector3(2.6f, 0.35f, -0.2f));
        hopper.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
        AddShape(hopper, PrimitiveShape.Box, new ColorF(0.98f, 0.62f, 0.82f));
        hopper.Attach<TimedHop>();

        SceneObject label = scene.Object("Frame Rate");
        label.Attach<ScreenLabel>();
        label.Attach<FrameRateLabel>();
    }

    private static void AddShape(SceneObject target, PrimitiveShape shape, ColorF color, bool castsShadow = true)
    {
        target.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Get(shape);
            r.Material = new Material(color);
            r.CastsShadowBlob = castsShadow;
        });
    }
}
