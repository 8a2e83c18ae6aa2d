using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Rendering;
using Platform.Scenes;

namespace App.Demo;

/// <summary>A small lit room authored in code: a tiled floor, a walled pen of tumbling bodies with a walking capsule, one bobbing ball, one hopping cube, a HUD, and the frame rate.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    private static readonly ColorF FloorLight = new(0.96f, 0.90f, 0.80f);
    private static readonly ColorF FloorDark = new(0.91f, 0.83f, 0.72f);

    public static void Build(SceneBuilder scene)
    {
        SceneObject cameraObject = scene.Object("Main Camera", localPosition: new Vector3(0f, 8f, -6f));
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 1.2f));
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

        PhysicsPen.Build(scene, floor);

        SceneObject bobber = scene.Object("Bobbing Ball", localPosition: new Vector3(-3.4f, 1.2f, -2.6f));
        bobber.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
        AddShape(bobber, PrimitiveShape.Sphere, new ColorF(0.45f, 0.85f, 0.62f));
        bobber.Attach<BobbingMotion>();

        SceneObject hopper = scene.Object("Hopping Cube", localPosition: new Vector3(3.4f, 0.35f, -2.6f));
        hopper.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
        AddShape(hopper, PrimitiveShape.Box, new ColorF(0.98f, 0.62f, 0.82f));
        hopper.Attach<TimedHop>();
        if (scene.World.Lifecycle.DeveloperMode)
        {
            hopper.Attach<DrawnCopy>();
        }

        SceneObject label = scene.Object("Frame Rate");
        label.Attach<FrameRateLabel>();

        DemoHud.Build(scene, bobber.Transform);
    }

    private static void AddShape(SceneObject target, PrimitiveShape shape, ColorF color, bool castsShadow = true)
    {
        target.Attach<MeshRenderer>(r =>
        {
            r.Mesh = Primitives.Get(shape);
            r.Material = new Material(color);
            r.CastsShadowBlob = castsShadow;
        });
    }
}
