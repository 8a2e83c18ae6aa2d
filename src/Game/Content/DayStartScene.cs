using System.Numerics;
using Platform;
using Platform.Cameras;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using QuelmEngine;
using static Game.CleanerTestScene;

namespace Game;

/// <summary>
/// Between days: a small shop corner where the cleaner stands with the hired help; the hire and upgrade panels of
/// the HUD offer one purchase, then the next day follows.
/// </summary>
public static class DayStartScene
{
    public const string Name = "DayStart";

    private static readonly Vector3 PlayerSpot = new(0f, 0.05f, 0f);
    private static readonly ColorF Sky = new(0.98f, 0.86f, 0.72f);
    // The hired cleaners wear the same colours in the level.
    private static readonly ColorF[] HelperColours = AICleanerModel.BodyColours;
    private static readonly ColorF HelperSkin = new(0.98f, 0.84f, 0.72f);
    private static readonly ColorF HelperTrousers = new(0.30f, 0.32f, 0.40f);

    // Close enough that the stage fills the gap between the shop's cards, and the hired help stands in it too, behind the player.
    private const float ShopViewDistance = 40f;
    private static readonly Vector3[] HelperSpots = { new(-0.8f, 0f, 2.0f), new(0.8f, 0f, 2.0f), new(0f, 0f, 3.2f) };

    public static void Build(SceneBuilder scene)
    {
        CleanerTestTemplates.Register(scene.Resources);
        scene.World.Rendering.Ambient = new ColorF(0.58f, 0.54f, 0.56f);
        GameLayers.ApplyTo(scene.World.Physics.Settings);
        (DirectionalLight light, CameraDirector director) = BuildCameraAndLight(scene, Sky);
        ParticleManager particles = scene.Object("ParticleManager").Attach<ParticleManager>(m => CleanerTestTemplates.AssignEffects(m, scene.Resources, light));

        SceneObject floor = scene.Object("Floor", localPosition: new Vector3(0f, -0.25f, 0f));
        floor.Layer = ThrowSurfaceLayer;
        floor.Attach<BoxCollider>(b => b.Size = new Vector3(16f, 0.5f, 12f));
        Shape(scene, "Stage", null, PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(9f, 0.04f, 9f), new ColorF(0.96f, 0.80f, 0.55f), false);
        Shape(scene, "Back Wall", null, PrimitiveShape.Box, new Vector3(0f, 1.5f, 5f), new Vector3(16f, 3f, 0.4f), new ColorF(0.90f, 0.70f, 0.62f), false);
        Shape(scene, "Shop Counter", null, PrimitiveShape.Box, new Vector3(-4.5f, 0.5f, 3.5f), new Vector3(3f, 1f, 1.2f), new ColorF(0.62f, 0.42f, 0.26f), false);
        Shape(scene, "Shelf", null, PrimitiveShape.Box, new Vector3(4.5f, 1f, 4.3f), new Vector3(3f, 2f, 0.8f), new ColorF(0.55f, 0.36f, 0.22f), false);

        var helpers = new List<SceneObject?>();
        for (int i = 0; i < HelperColours.Length; i++)
        {
            SceneObject helper = scene.Object("Hired Cleaner " + (i + 1), localPosition: HelperSpots[i]);
            Shape(scene, "Body", helper.Transform, PrimitiveShape.Capsule, new Vector3(0f, 1f, 0f), new Vector3(0.8f, 0.5f, 0.7f), HelperColours[i], false);
            Shape(scene, "Head", helper.Transform, PrimitiveShape.Sphere, new Vector3(0f, 1.75f, 0f), new Vector3(0.6f), new ColorF(0.98f, 0.84f, 0.72f), false);
            // They face the shop's camera, so their eyes show.
            helper.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
            CleanerTrim.LimbsAndEyes(helper.Transform, HelperSkin, HelperTrousers);
            CleanerTrim.Cap(helper.Transform, CleanerTrim.CapColour(HelperColours[i]));
            helper.Active = false;
            helpers.Add(helper);
        }

        SceneObject player = CleanerModel.Build(scene, PlayerSpot);
        BuildCameraRig(scene, director, player, PlayerSpot, ShopViewDistance);
        SceneObject shop = scene.Object("Shop");
        shop.Attach<HireCleaner>(h => h._hiredHelp = helpers);
        shop.Attach<UpgradeVacuum>();

        GameScene.RequireLevel(scene, player, null, null, particles);
        scene.Require(helpers.Count >= HireCleaner.MAX_CLEANERS, "HireCleaner._hiredHelp (three cleaners)");
    }
}
