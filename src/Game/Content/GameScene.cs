/*
 * Assembles the playable level from a SceneBuilder and then checks the wiring. Build registers
 * templates and sets ambient light and layers, then adds camera, rooms, bin, player, managers, day
 * and AI cleaners in an order where later steps use what earlier ones returned. BuildDay creates
 * the day canvas and hands its widgets to DayManager; PlaceCleaners supplies the AI cleaners,
 * which Build assigns afterwards. RequireLevel and RequireDay run last and pass fields the
 * builders should have filled to the scene's Require checks, sharing RequireCleaner for the player
 * and the AI cleaners.
 */
using System.Numerics;
using Platform;
using Platform.Cameras;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Text;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>
/// The level: the day's rooms on one floor, the bin, the human cleaner and the camera rig at the same place for every
/// room, and the day with its intro, timer and announcement on a canvas of its own below the HUD.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>
    /// Goes to both the room builder and the bin builder, so the rooms and the bin work from the
    /// same spot; change it here, not at one call.
    /// </summary>
    public static readonly Vector3 BinPosition = new(10f, 0f, -7.13f);
    /// <summary>
    /// Like the bin's position, shared: the rooms, the player model and the camera rig are all
    /// built from this one value.
    /// </summary>
    public static readonly Vector3 PlayerStart = new(0f, 0.05f, -4f);

    // In the front strip that every room keeps clear, either side of and behind the human's start, in hire order.
    private static readonly Vector3[] CleanerStarts = { new(-3f, 0.05f, -6.5f), new(3f, 0.05f, -6.5f), new(-6f, 0.05f, -6.5f) };

    // The play camera holds the whole room: it frames this point, not the cleaner, through a narrow lens from far off,
    // so the view stays nearly as wide at the room's back as at its front.
    private static readonly Vector3 RoomView = new(0f, 0.6f, 0.2f);
    /// <summary>
    /// Distance and lens angle are a pair: doubling the distance needs roughly half the angle to
    /// keep the same framing. At 95, a point 7 units nearer is 88 away and one 7 units farther is
    /// 102, so sizes differ by only about 16 percent; from 20 away the same points would differ
    /// about twofold.
    /// </summary>
    private const float RoomViewDistance = 95f;
    private const float RoomViewFieldOfView = 10f;

    private static readonly ColorF Sky = new(0.72f, 0.82f, 0.95f);

    // Top and bottom of each intro preset; left and right match, so each is a vertical gradient.
    private static readonly (ColorF Top, ColorF Bottom)[] IntroPresets =
    {
        (new(1f, 0.95f, 0.55f), new(1f, 0.62f, 0.15f)),
        (new(0.70f, 0.95f, 1f), new(0.20f, 0.55f, 0.95f)),
        (new(1f, 0.75f, 0.85f), new(0.92f, 0.30f, 0.55f)),
        (new(0.80f, 1f, 0.70f), new(0.30f, 0.78f, 0.30f)),
        (new(1f, 1f, 1f), new(1f, 0.85f, 0.20f)),
    };

    /// <summary>
    /// The order matters: templates must be registered before anything loads or places them, and
    /// the checks must come after the last field is assigned.
    /// </summary>
    public static void Build(SceneBuilder scene)
    {
        CleanerTestTemplates.Register(scene.Resources);
        AICleanerModel.Register(scene.Resources);
        scene.World.Rendering.Ambient = new ColorF(0.52f, 0.56f, 0.66f);
        // Layer rules go into the physics settings before any room, bin or character is built;
        // RequireCleaner later checks that each mover is on the character layer.
        GameLayers.ApplyTo(scene.World.Physics.Settings);
        (DirectionalLight light, CameraDirector director) = CleanerTestScene.BuildCameraAndLight(scene, Sky);
        // Needs the light returned by the camera step and the templates registered above, so it
        // can't move ahead of either.
        ParticleManager particles = scene.Object("ParticleManager").Attach<ParticleManager>(m => CleanerTestTemplates.AssignEffects(m, scene.Resources, light));

        GameRooms.BuildFloor(scene);
        List<SceneObject?> rooms = GameRooms.Build(scene, BinPosition, PlayerStart);
        SceneObject bin = CleanerTestScene.BuildBin(scene, BinPosition);
        SceneObject player = CleanerModel.Build(scene, PlayerStart);
        // The rig gets the player and, separately, a fixed RoomView object created in this call;
        // that object's transform is the framing point, so the framing doesn't depend on where the
        // player walks.
        CleanerTestScene.BuildCameraRig(scene, director, player, PlayerStart, RoomViewDistance, scene.Object("RoomView", localPosition: RoomView).Transform, RoomViewFieldOfView);
        SuckItemManager suck = scene.Object("SuckItemManager").Attach<SuckItemManager>(m =>
            m._suckPhyMat = new PhysicsMaterial("Suck") { Friction = 0.6f, Bounce = 0f });
        scene.Object("Tutorial").Attach<Tutorial>();
        DayManager day = BuildDay(scene, rooms);
        // DayManager is already attached by now, so its setup callback in BuildDay runs without
        // this list. It has to be filled before RequireDay, which counts and walks it.
        day._cleaners = PlaceCleaners(scene);

        RequireLevel(scene, player, bin, suck, particles);
        RequireDay(scene, day);
    }

    /// <summary>
    /// Null entries don't throw here: the null-conditional chains turn them into null references,
    /// which are then passed to the checks like any other missing part.
    /// </summary>
    internal static void RequireDay(SceneBuilder scene, DayManager day)
    {
        // Only live entries count, and PlaceCleaners yields at most one per CleanerStarts entry.
        // Raising StoredUpgrades.MAX above the number of starts therefore fails this check until a
        // start is added.
        scene.Require(day._cleaners.Count(c => c is { IsAlive: true }) >= StoredUpgrades.MAX, "DayManager._cleaners (one per cleaner that can be hired)");
        foreach (AIFastSingle? cleaner in day._cleaners)
        {
            scene.RequireReference(cleaner?._animator, "AIFastSingle._animator");
            // One check covers the whole chain: a missing cleaner, mop object, Mopper below it or
            // _ai all end as null.
            scene.RequireReference(cleaner?._mopObj?.GetInChildren<Mopper>()?._ai, "AIFastSingle._mopObj (a mop head whose Mopper._ai is the cleaner)");
            scene.RequireReference(cleaner?._vacuumPoleObj, "AIFastSingle._vacuumPoleObj");
            scene.RequireReference(cleaner?._bagHolderTransform, "AIFastSingle._bagHolderTransform");
            scene.RequireReference(cleaner?._bagFullObj, "AIFastSingle._bagFullObj");
            scene.RequireReference(cleaner?._healthBar, "AIFastSingle._healthBar");
            scene.RequireReference(cleaner?._vacuumObj?.GetInChildren<Sucker>()?._ai, "AIFastSingle._vacuumObj (a nozzle whose Sucker._ai is the cleaner)");
            // An AI cleaner is also a Player, so it goes through the same movement and hose checks
            // as the human.
            RequireCleaner(scene, cleaner, "AIFastSingle");
        }

        scene.RequireReference(day._matchIntroCountdownText, "DayManager._matchIntroCountdownText");
        scene.RequireReference(day._countdownText, "DayManager._countdownText");
        scene.RequireReference(day._gameCleanTimer, "DayManager._gameCleanTimer");
        scene.RequireReference(day._coinExplosionPrefab, "DayManager._coinExplosionPrefab");
        scene.RequireReference(day._mopAnnounceObj, "DayManager._mopAnnounceObj");
        // Null or dead rooms are tolerated as long as one live room remains; the gradients below
        // follow the same rule for null.
        scene.Require(day._rooms.Exists(r => r is { IsAlive: true }), "DayManager._rooms (at least one room)");
        scene.Require(day._introColorGradients.Exists(g => g is not null), "DayManager._introColorGradients (at least one preset)");
    }

    /// <summary>What every cleaner needs to move and vacuum: its mover on the character layer and a nozzle fed by a hose.</summary>
    private static void RequireCleaner(SceneBuilder scene, Player? cleaner, string label)
    {
        scene.RequireReference(cleaner?._characterController, label + "._characterController");
        // Passes when the controller is null, because the line before already covers that case;
        // only a mover on the wrong layer fails here.
        scene.Require(cleaner?._characterController is not { } mover || mover.Owner.Layer == GameLayers.Characters, label + " on the character layer " + GameLayers.Characters);
        // If no hose is found, null flows into all six checks below, so several failures together
        // can have this single cause.
        FlexiTube? hose = cleaner?._vacuumObj?.GetInChildren<FlexiTube>();
        scene.RequireReference(hose, label + "._vacuumObj (a hose, FlexiTube, on the vacuum)");
        scene.RequireReference(hose?._vacuumCylinderObj, "FlexiTube._vacuumCylinderObj");
        scene.RequireReference(hose?._vacuumCylinderObj?.Get<Vacuum>(), "FlexiTube._vacuumCylinderObj (a Vacuum on the canister)");
        scene.RequireReference(hose?._sucker, "FlexiTube._sucker");
        scene.RequireReference(hose?._parentPlayer, "FlexiTube._parentPlayer");
        scene.RequireReference(hose?._sucker?.Get<NozzleHeightManager>()?.parentBone, "NozzleHeightManager.parentBone");
    }

    /// <summary>
    /// A null bin or suction manager means the level has none and its checks are skipped. The
    /// player and the particle manager are expected in every case.
    /// </summary>
    internal static void RequireLevel(SceneBuilder scene, SceneObject player, SceneObject? bin, SuckItemManager? suck, ParticleManager particles)
    {
        Player? cleaner = player.Get<Player>();
        scene.RequireReference(cleaner, "Player component on \"Player\"");
        RequireCleaner(scene, cleaner, "Player");
        scene.RequireReference(cleaner?._arrow, "Player._arrow");
        scene.RequireReference(cleaner?._waypointPreFab, "Player._waypointPreFab");
        scene.RequireReference(particles._celebrateConfettiFX, "ParticleManager._celebrateConfettiFX");
        if (bin is not null)
        {
            TrashWithLid? trash = bin.Get<TrashWithLid>();
            scene.RequireReference(trash?._lid, "TrashWithLid._lid");
            scene.RequireReference(trash?._arrow, "TrashWithLid._arrow");
        }

        if (suck is not null)
        {
            scene.RequireReference(suck._suckPhyMat, "SuckItemManager._suckPhyMat");
        }

        // Searches inactive objects too, so a camera manager that is switched off still satisfies
        // the check.
        scene.RequireReference(scene.World.FindFirst<CameraManager>(includeInactive: true), "CameraManager");
    }

    // Inactive until the day shows the hired ones.
    private static List<AIFastSingle?> PlaceCleaners(SceneBuilder scene)
    {
        var cleaners = new List<AIFastSingle?>();
        for (int i = 0; i < CleanerStarts.Length; i++)
        {
            SceneObject? placed = scene.Place(AICleanerModel.TemplatePath);
            // A missing template adds no entry to the list, so the shortfall also shows in
            // RequireDay's count.
            scene.Require(placed is not null, "the AI cleaner template");
            if (placed is not null)
            {
                // The index and the start position come from the same i, which keeps list order,
                // start order and hire order in step.
                cleaners.Add(AICleanerModel.Assign(placed, i, CleanerStarts[i]));
            }
        }

        return cleaners;
    }

    private static DayManager BuildDay(SceneBuilder scene, List<SceneObject?> rooms)
    {
        UiCanvas canvas = GameHud.FollowWindow(scene.Canvas("DayCanvas", sortingOrder: -10));
        UiLabel intro = HudBuild.Label(canvas.Transform, "IntroCountdown", "", 132f, ColorF.White, new Vector2(0.5f, 0.58f), new Vector2(900f, 170f), Vector2.Zero, rich: true, outlined: true);
        // Hidden by zero alpha, not by deactivating, so its object stays active for the two
        // components attached to it. The timer and the announcement below are switched off
        // instead.
        intro.Color = new ColorF(1f, 1f, 1f, 0f);
        ReactBounce bounce = intro.Owner.Attach<ReactBounce>();

        // Squashes the hidden intro at load; the first pulse's bounce restores it, and "CLEAN!" grows it back up.
        ReactGrow grow = intro.Owner.Attach<ReactGrow>();

        UiImage timerPanel = HudBuild.Panel(canvas.Transform, "CleanTimer", new Vector2(0.5f, 1f), new Vector2(200f, 76f), new Vector2(0f, -52f), HudBuild.Shade, radius: 38f, shadow: false);
        UiLabel timer = HudBuild.Label(timerPanel.Transform, "CountdownText", "1:00", 54f, ColorF.White, new Vector2(0.5f, 0.5f), new Vector2(200f, 76f), Vector2.Zero, rich: true, outlined: true);
        // Panel returns the inner face, and its parent is the holder. Switching off the holder
        // hides the face and the text inside it; the same holder is handed to DayManager as
        // _gameCleanTimer, so switching it on brings all of it back.
        timerPanel.Transform.Parent!.Owner.Active = false;

        UiLabel announce = HudBuild.Label(canvas.Transform, "MopAnnounce", "MOP THE SPILLS!", 68f, ColorF.White, new Vector2(0.5f, 0.7f), new Vector2(900f, 96f), Vector2.Zero, outlined: true);
        announce.Owner.Active = false;

        RewardBurstTemplates.Register(scene.Resources);
        // Must follow the registration above. The result may be null, and it is stored as it is;
        // RequireDay checks it later.
        SceneObject? burst = scene.Resources.TryLoadTemplate(RewardBurstTemplates.COIN_BURST);
        return scene.Object("DayManager").Attach<DayManager>(d =>
        {
            d._coinExplosionPrefab = burst;
            d._rooms = rooms;
            d._matchIntroCountdownText = intro;
            d._reactBounce = bounce;
            d._reactGrow = grow;
            d._countdownText = timer;
            d._gameCleanTimer = timerPanel.Transform.Parent!.Owner;
            d._mopAnnounceObj = announce.Owner;
            // Builds one gradient per preset in table order, so adding a row to IntroPresets is
            // enough to add a preset.
            d._introColorGradients = IntroPresets.Select(p => (TextGradient?)TextGradient.Vertical(p.Top, p.Bottom)).ToList();
        });
    }
}
