/*
 * Puts the whole showcase room together in one pass through Build and ends by wiring it to a
 * driver. The order follows what each step needs: the camera before the spinner, the text and the
 * banner that use it, the light before the effect manager that holds it, and each test piece
 * before the driver that gets a reference to it. Shape places and scales a new object, while
 * AddShape only gives an existing one its mesh and colour, which serves the tiles, the props and
 * the ball under the pedestal.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Rendering;
using Platform.Scenes;
using QuelmEngine;

namespace Game;

/// <summary>
/// A small lit room that shows the feedback pieces side by side: a bouncing cube, a spinner, a pedestal whose ball
/// reappears after a delay, a ball that pops, a rising text, a capsule with its bar, and the screen's banner, button
/// and progress bar; the banner slides in while the light and the sky dim.
/// </summary>
public static class FeedbackShowcaseScene
{
    public const string Name = "FeedbackShowcase";

    private static readonly ColorF Sky = new(0.64f, 0.82f, 0.97f);
    private static readonly ColorF FloorLight = new(0.95f, 0.91f, 0.84f);
    private static readonly ColorF FloorDark = new(0.89f, 0.84f, 0.76f);

    /// <summary>
    /// Heights are picked so that things stand on the floor at y = 0. A box is 1 high before
    /// scaling, so the shelf of 1.8 is centred at 0.9; a cylinder is 2 high, so the pot scaled by
    /// 0.35 is centred at 0.35 and its top is at 0.7. The plant's lowest point, 0.55, is sunk into
    /// the pot.
    /// </summary>
    private static readonly (string Name, PrimitiveShape Shape, Vector3 Position, Vector3 Scale, ColorF Color)[] Props =
    {
        ("Shelf", PrimitiveShape.Box, new(-4.2f, 0.9f, 4.2f), new(1.2f, 1.8f, 0.6f), new(0.96f, 0.96f, 0.94f)),
        ("Plant Pot", PrimitiveShape.Cylinder, new(4.0f, 0.35f, 4.0f), new(0.7f, 0.35f, 0.7f), new(0.86f, 0.55f, 0.42f)),
        ("Plant", PrimitiveShape.Sphere, new(4.0f, 1.05f, 4.0f), new(1.0f, 1.0f, 1.0f), new(0.45f, 0.78f, 0.50f)),
        ("Rug", PrimitiveShape.Box, new(0f, 0.01f, 1.2f), new(5.5f, 0.02f, 3.2f), new(0.78f, 0.72f, 0.93f)),
    };

    public static void Build(SceneBuilder scene)
    {
        // The camera first: the banner takes the main camera's background when it is created.
        SceneObject cameraObject = scene.Object("Main Camera", localPosition: new Vector3(0f, 6.2f, -8.8f));
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LookAt(new Vector3(0f, 1.2f, 1.8f));
        cameraObject.Attach<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.Background = Sky;
        });
        cameraObject.Attach<SSAO_GI_VIBRANCE>();

        SceneObject sun = scene.Object("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        DirectionalLight light = sun.Attach<DirectionalLight>();
        scene.World.Rendering.Ambient = new ColorF(0.42f, 0.48f, 0.60f);
        // Assign registers the templates that are still missing and then loads them into the
        // manager's fields, so no earlier registration is needed here.
        scene.Object("Effects").Attach<ParticleManager>(m =>
        {
            m._globalDirectionalLight = light;
            EffectTemplates.Assign(m, scene.Resources);
        });

        BuildFloor(scene);
        foreach ((string name, PrimitiveShape shape, Vector3 position, Vector3 size, ColorF color) in Props)
        {
            SceneObject prop = scene.Object(name, localPosition: position);
            prop.Transform.LocalScale = size;
            // The rug is picked out by its name, so renaming it in Props would give it a shadow.
            AddShape(prop, shape, color, castsShadow: name != "Rug");
        }

        SceneObject cube = Shape(scene, "Bouncing Cube", PrimitiveShape.Box, new(-2.6f, 0.5f, 1.2f), Vector3.One, new(0.98f, 0.55f, 0.50f));
        ReactBounce bounce = cube.Attach<ReactBounce>();

        SceneObject column = Shape(scene, "Growing Column", PrimitiveShape.Box, new(-2.4f, 1f, 3.6f), new(0.6f, 2f, 0.6f), new(0.98f, 0.80f, 0.45f));
        ReactGrow grow = column.Attach<ReactGrow>();

        SceneObject spinner = Shape(scene, "Spinner", PrimitiveShape.Box, new(2.7f, 1.3f, 0.2f), new(1.4f, 0.25f, 0.12f), new(0.99f, 0.84f, 0.35f));
        // Done after Shape has placed the spinner, since the direction is worked out from where it
        // stands; its thin side then points at the camera.
        spinner.Transform.LookAt(cameraObject.Transform.Position);
        spinner.Attach<RotateUIElement>(r => r.speed = 0.5f);

        SceneObject pedestal = Shape(scene, "Pedestal", PrimitiveShape.Cylinder, new(0f, 0.3f, 2.6f), new(0.8f, 0.3f, 0.8f), new(0.55f, 0.80f, 0.95f));
        SceneObject appearing = scene.Object("Appearing Ball", pedestal.Transform, new Vector3(0f, 2.6f, 0f));
        // Divides out the pedestal's uneven scale, so the ball comes out round and 0.7 across. Its
        // local height of 2.6 is scaled too: 0.3 + 2.6 * 0.3 puts the centre at 1.08, and the ball
        // floats 0.13 above the pedestal's top at 0.6.
        appearing.Transform.LocalScale = new Vector3(0.7f / 0.8f, 0.7f / 0.3f, 0.7f / 0.8f);
        AddShape(appearing, PrimitiveShape.Sphere, new ColorF(0.45f, 0.85f, 0.62f));
        DelayActive delay = pedestal.Attach<DelayActive>(d =>
        {
            d._delaySec = 1f;
            d._childToActivate = appearing;
        });

        SceneObject popped = Shape(scene, "Popping Ball", PrimitiveShape.Sphere, new(1.2f, 0.45f, -0.4f), Vector3.One * 0.9f, new(0.98f, 0.62f, 0.82f));

        // Comes after the camera is aimed, because the rising text copies its rotation.
        FeedbackShowcaseHud.Pieces hud = FeedbackShowcaseHud.Build(scene, cameraObject.Transform, new Vector3(-1.2f, 1f, 3.4f));

        // Last of all, as it takes references to pieces made above and to those the interface
        // returned.
        scene.Object("Showcase Driver").Attach<FeedbackShowcaseDriver>(d =>
        {
            d._bounce = bounce;
            d._grow = grow;
            d._dial = hud.Dial;
            d._effectsAt = new Vector3(1.6f, 0.3f, 1.8f);
            d._delayActive = delay;
            d._popTarget = popped;
            d._banner = hud.Banner;
            d._healthBar = hud.CapsuleBar;
            d._progressBar = hud.ProgressBar;
        });
    }

    private static void BuildFloor(SceneBuilder scene)
    {
        SceneObject floor = scene.Object("Floor");
        // Ten by nine tiles of one unit, covering x from -5 to 5 and z from -3 to 6.
        for (int x = -5; x < 5; x++)
        {
            for (int z = -3; z < 6; z++)
            {
                // The half unit moves the centre into the cell, and a tile 0.1 thick centred at
                // -0.05 has its top at exactly y = 0.
                SceneObject tile = scene.Object($"Tile {x},{z}", floor.Transform, new Vector3(x + 0.5f, -0.05f, z + 0.5f));
                tile.Transform.LocalScale = new Vector3(1f, 0.1f, 1f);
                // The lowest bit tells odd from even for negative sums as well: -7 & 1 is 1, where
                // -7 % 2 would give -1.
                AddShape(tile, PrimitiveShape.Box, ((x + z) & 1) == 0 ? FloorLight : FloorDark, castsShadow: false);
            }
        }
    }

    private static SceneObject Shape(SceneBuilder scene, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, ColorF color)
    {
        SceneObject shaped = scene.Object(name, localPosition: position);
        shaped.Transform.LocalScale = scale;
        AddShape(shaped, shape, color);
        return shaped;
    }

    /// <summary>
    /// Makes a new material on each call, so recolouring one object's material leaves the others as
    /// they are.
    /// </summary>
    private static void AddShape(SceneObject target, PrimitiveShape shape, ColorF color, bool castsShadow = true) =>
        target.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Get(shape);
            r.Material = new Material(color);
            r.CastsShadowBlob = castsShadow;
        });
}
