using System.Numerics;
using Platform;
using Platform.Cameras;
using Platform.Effects;
using Platform.Maths;
using Platform.Rendering;
using Platform.Scenes;

namespace App.Demo;

/// <summary>
/// A small lit room authored in code: a tiled floor, a walled pen of tumbling bodies with a walking capsule, one
/// bobbing ball, one hopping cube (outlined), a comet with a trail, sparkles and confetti on the HUD layer of the
/// stacked UI camera, a director blending between a framing and a follow-offset camera, a warm grade after the game
/// camera, a HUD, and the frame rate. With developer tools on: the debug drawing showcase and a shake on S.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>Drawn by the UI camera only, over the game camera's picture.</summary>
    public const int HudLayer = 5;

    private static readonly ColorF FloorLight = new(0.96f, 0.90f, 0.80f);
    private static readonly ColorF FloorDark = new(0.91f, 0.83f, 0.72f);

    public static void Build(SceneBuilder scene)
    {
        SceneObject cameraObject = scene.Object("Main Camera", localPosition: new Vector3(0f, 8f, -6f));
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 1.2f));
        Camera gameCamera = cameraObject.Attach<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.Background = new ColorF(0.62f, 0.80f, 0.96f);
            c.CullingMask = ~(1u << HudLayer);
        });
        cameraObject.Attach<CameraDirector>(d => d.BlendTime = 1.5f);
        cameraObject.Attach<WarmGrade>();
        ShakeSource shake = cameraObject.Attach<ShakeSource>();

        // The UI camera draws the HUD layer over the game camera's picture.
        SceneObject uiCameraObject = scene.Object("UI Camera", localPosition: new Vector3(0f, 0f, -10f));
        Camera uiCamera = uiCameraObject.Attach<Camera>(c =>
        {
            c.Kind = CameraKind.Overlay;
            c.CullingMask = 1u << HudLayer;
        });
        gameCamera.AddOverlay(uiCamera);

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
        hopper.Attach<Outline>(o =>
        {
            o.Color = new ColorF(1f, 1f, 1f);
            o.Width = 3f;
            o.Mode = OutlineMode.VisibleOnly;
        });
        if (scene.World.Lifecycle.DeveloperMode)
        {
            hopper.Attach<DrawnCopy>();
        }

        AddCameraRig(scene, bobber.Transform, hopper.Transform);
        AddEffects(scene);
        scene.Object("Developer Extras").Attach<DeveloperExtras>(d => d.Shake = shake);
        scene.Object("Debug Draw Showcase").Attach<DebugDrawShowcase>(d => d.Cube = hopper.Transform);

        // Developer tools bring their own frame-rate display; two would disagree in the corners.
        if (!scene.World.Lifecycle.DeveloperMode)
        {
            scene.Object("Frame Rate").Attach<FrameRateLabel>();
        }

        DemoHud.Build(scene, bobber.Transform);
    }

    /// <summary>A framing camera on the ball and a follow-offset camera on the cube, swapped on a timer.</summary>
    private static void AddCameraRig(SceneBuilder scene, Transform ball, Transform cube)
    {
        SceneObject framingObject = scene.Object("Framing Camera", localPosition: new Vector3(0f, 6.5f, -8.5f));
        framingObject.Transform.EulerAngles = new Vector3(34f, 0f, 0f);
        VirtualCamera framing = framingObject.Attach<VirtualCamera>(v =>
        {
            v.Priority = 10;
            v.Follow = ball;
            v.Lens = new CameraLens(50f, 0.3f, 1000f);
            v.Positioning = new FramingPositioning { CameraDistance = 10f, MinimumDistance = 6f, ScreenX = 0.5f, ScreenY = 0.42f, XDamping = 0.6f, YDamping = 1.2f, ZDamping = 0.6f };
        });

        VirtualCamera follow = scene.Object("Follow Camera").Attach<VirtualCamera>(v =>
        {
            v.Follow = cube;
            v.LookAt = cube;
            v.Lens = new CameraLens(55f, 0.3f, 1000f);
            v.Positioning = new FollowOffsetPositioning { FollowOffset = new Vector3(-2.5f, 4.6f, -7.5f), Damping = new Vector3(0.3f, 0.3f, 0.3f) };
            v.Aiming = new LookAtAiming { ScreenY = 0.45f };
        });

        scene.Object("Camera Timer").Attach<CameraTimer>(t =>
        {
            t.First = framing;
            t.Second = follow;
        });
    }

    /// <summary>Confetti bursting on the HUD layer, a spark fountain, and a comet with a trail circling the room.</summary>
    private static void AddEffects(SceneBuilder scene)
    {
        SceneObject confetti = scene.Object("Confetti", localPosition: new Vector3(0f, 3.5f, 0f));
        confetti.Layer = HudLayer;
        confetti.Attach<ParticleEffect>(e =>
        {
            e.Duration = 3f;
            e.RateOverTime = 0f;
            e.Bursts.Add(new ParticleBurst(0.2f, 60));
            e.Shape = EmitterShape.Sphere;
            e.ShapeSize = new Vector3(0.4f);
            e.Speed = new ValueRange(0.8f, 2.2f);
            e.Lifetime = new ValueRange(1.5f, 2.6f);
            e.Size = new ValueRange(0.16f, 0.3f);
            e.StartColor = new ColorRange(new ColorF(1f, 0.45f, 0.55f), new ColorF(0.45f, 0.8f, 1f));
            e.LifeColorEnd = ColorF.White.WithAlpha(0f);
            e.GravityFactor = 0.25f;
        });

        SceneObject fountain = scene.Object("Sparkles", localPosition: new Vector3(2.4f, 1.25f, 2.2f));
        fountain.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        fountain.Attach<ParticleEffect>(e =>
        {
            e.RateOverTime = 18f;
            e.Shape = EmitterShape.Cone;
            e.ConeAngle = 18f;
            e.Speed = new ValueRange(1.2f, 2f);
            e.Lifetime = new ValueRange(0.8f, 1.3f);
            e.Size = new ValueRange(0.08f, 0.16f);
            e.StartColor = new ColorF(1f, 0.95f, 0.7f);
            e.LifeColorEnd = new ColorF(1f, 0.7f, 0.9f, 0f);
            e.GravityFactor = 0.3f;
            e.Space = SimulationSpace.World;
            e.Blend = ParticleBlend.Additive;
        });

        SceneObject comet = scene.Object("Comet");
        comet.Transform.LocalScale = new Vector3(0.25f, 0.25f, 0.25f);
        AddShape(comet, PrimitiveShape.Sphere, new ColorF(1f, 0.8f, 0.35f));
        comet.Attach<OrbitMotion>();
        comet.Attach<Trail>(t =>
        {
            t.PointLifetime = 0.6f;
            t.StartWidth = 0.22f;
            t.StartColor = new ColorF(1f, 0.85f, 0.45f, 0.9f);
            t.EndColor = new ColorF(1f, 0.5f, 0.7f, 0f);
        });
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
