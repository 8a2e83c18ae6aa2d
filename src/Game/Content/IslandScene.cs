/*
 * Assembles the whole island level through a SceneBuilder. Build first sets up resources, physics
 * layers, camera and light, then the sea and the grid of chunks, whose dictionary keyed by cell
 * centre is what the later steps use to find their cells. Chest, flagstones and crop bed go inside
 * a chunk's contents, while hut, flag, posts and raft stand free of any chunk. Quests, shop,
 * player and camera rig follow, and the two Require methods finally check the references that were
 * wired by hand. Most helpers therefore depend on BuildChunks having run.
 */
using System.Numerics;
using Platform;
using Platform.Cameras;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using QuelmEngine;
using static Game.IslandProps.Kind;

namespace Game;

/// <summary>
/// The island level: a 7 × 5 grid of chunks over the sea, the open plaza of six cells in its middle, the cells around it
/// for sale, each with its price on a sign, and the cells beyond hidden until a neighbour opens. Around the grid stand
/// a chest, a hut that appears once both its cells are open, a flag, tinting posts, paintable flagstones, a crop bed
/// and a raft circling out at sea; two quest givers, and the sell point with its display shop. The human cleaner walks
/// it with the game screen's joystick.
/// </summary>
public static class IslandScene
{
    public const string Name = "Island";

    /// <summary>
    /// The middle of the plaza, whose six cells span x -9 to 9 and z -9 to 3.
    /// </summary>
    public static readonly Vector3 PlayerStart = new(0f, 0.05f, -3f);
    /// <summary>
    /// Far outside the grid, which ends at z -15, and low enough for the raft's 0.3 thick body to
    /// sit around the water line.
    /// </summary>
    public static readonly Vector3 RaftStart = new(0f, -0.3f, -50f);

    /// <summary>
    /// Height of the water's surface. The ground objects stand at y 0, so the sea lies 0.4 below
    /// them.
    /// </summary>
    private const float SeaLevel = -0.4f;
    private const float MapCameraDistance = 112f;

    private static readonly ColorF Sky = new(0.62f, 0.82f, 0.96f);
    private static readonly ColorF Sea = new(0.16f, 0.50f, 0.78f);
    private static readonly ColorF SlabStone = new(0.58f, 0.55f, 0.52f);
    private static readonly ColorF Wood = new(0.66f, 0.46f, 0.28f);
    private static readonly ColorF White = new(0.98f, 0.98f, 0.96f);
    private static readonly ColorF Roof = new(0.96f, 0.46f, 0.38f);
    private static readonly ColorF Pennant = new(0.99f, 0.36f, 0.32f);
    private static readonly ColorF Post = new(0.92f, 0.92f, 0.90f);
    private static readonly ColorF Flagstone = new(0.86f, 0.84f, 0.80f);
    private static readonly ColorF Soil = new(0.50f, 0.34f, 0.22f);
    private static readonly ColorF Sponge = new(0.99f, 0.85f, 0.30f);

    /// <summary>The grid, north row first: price (0 opens at the start), the master of a follower, and the props.</summary>
    private static readonly (int X, int Z, double Cost, (int X, int Z)? Master, IslandProps.Kind[] Props)[] Chunks =
    {
        (-18, 12, 2500, null, [Palm, Rock, Flowers]), (-12, 12, 1000, null, [Rock, Palm]), (-6, 12, 500, null, [Flowers, Bench]),
        (0, 12, 500, null, [Palm]), (6, 12, 500, null, [Rock, Flowers]), (12, 12, 1000, null, [Palm, Bench, Rock]),
        (18, 12, 2500, null, [Flowers, Palm, Rock, Bench]),
        (-18, 6, 0, (-18, 0), [Palm, Rock]), (-12, 6, 250, null, [Flowers]), (-6, 6, 100, null, [Bench, Palm]), (0, 6, 50, null, [Rock]),
        (6, 6, 100, null, [Flowers, Palm]), (12, 6, 250, null, [Palm, Rock]), (18, 6, 1000, null, [Rock, Flowers, Palm]),
        (-18, 0, 0, (-12, 0), [Palm, Flowers]), (-12, 0, 150, null, [Rock, Bench]), (-6, 0, 0, null, [Palm]), (0, 0, 0, null, [Flowers]),
        (6, 0, 0, null, [Rock]), (12, 0, 150, null, [Palm, Flowers]), (18, 0, 0, (12, 0), [Rock, Palm, Flowers]),
        (-18, -6, 1000, null, [Palm, Rock]), (-12, -6, 250, null, [Flowers, Bench]), (-6, -6, 0, null, [Bench]), (0, -6, 0, null, [Palm]),
        (6, -6, 0, null, [Flowers]), (12, -6, 250, null, [Rock, Palm]), (18, -6, 1000, null, [Palm, Flowers, Rock]),
        (-18, -12, 2500, null, [Rock, Palm, Flowers, Bench]), (-12, -12, 1000, null, [Palm, Rock]), (-6, -12, 500, null, [Flowers]),
        (0, -12, 250, null, [Rock, Bench]), (6, -12, 500, null, [Palm]), (12, -12, 1000, null, [Flowers, Rock]),
        (18, -12, 2500, null, [Palm, Bench, Rock, Flowers]),
    };

    /// <summary>
    /// Posts stand 3 apart and their triggers are 1.2 wide, which leaves 1.8 between two triggers,
    /// so a trigger never overlaps its neighbour.
    /// </summary>
    private static readonly float[] PostXs = { -4.5f, -1.5f, 1.5f, 4.5f };
    private const float PostZ = -8.1f;

    /// <summary>
    /// Builds the level into the given scene. The order of the steps carries dependencies: chunks
    /// come before anything placed on or bound to them, the player before the camera rig that takes
    /// it, and the checks after everything they inspect.
    /// </summary>
    public static void Build(SceneBuilder scene)
    {
        // Registered before the particle manager is set up, because AssignEffects below works from
        // the same resources.
        CleanerTestTemplates.Register(scene.Resources);
        scene.World.Rendering.Ambient = new ColorF(0.54f, 0.58f, 0.68f);
        // The layer rules go into the physics settings before any collider of the level is made.
        GameLayers.ApplyTo(scene.World.Physics.Settings);
        (DirectionalLight light, CameraDirector director) = CleanerTestScene.BuildCameraAndLight(scene, Sky);
        scene.Object("ParticleManager").Attach<ParticleManager>(m => CleanerTestTemplates.AssignEffects(m, scene.Resources, light));

        // The box is 0.1 thick and its centre is lowered by half of that, so its top face lies
        // exactly at SeaLevel.
        SceneObject sea = IslandChunkBuilder.Piece(scene, "Sea", null, PrimitiveShape.Box, new Vector3(0f, SeaLevel - 0.05f, 0f), new Vector3(260f, 0.1f, 260f), Sea);
        sea.Attach<WaterChunk>();

        SceneObject level = scene.Object("Level");
        // Keyed by cell centre, for example (-6, 0) for the plaza's north-west cell. The lookups
        // below throw if the Chunks table no longer has the cell they name.
        Dictionary<(int, int), LevelChunk> chunks = BuildChunks(scene, level.Transform);
        SceneObject start = scene.Object("PlayerStart", localPosition: PlayerStart);
        // The start marker is created first so that the controller can take its transform as it is
        // attached.
        LevelController controller = level.Attach<LevelController>(c => c._playerStart = start.Transform);

        Island island = BuildIsland(scene);
        BuildChest(scene, chunks[(0, -6)]);
        ShowOnUnlock hut = BuildHut(scene, chunks[(0, 6)], chunks[(0, 12)]);
        ShowOnUnlock flag = BuildPlazaFlag(scene);
        BuildPosts(scene);
        BuildFlagstones(scene, chunks[(-6, -6)]);
        BuildCropBed(scene, chunks[(-6, 0)]);
        ChunkWorldMoveable raft = BuildRaft(scene);
        (QuestGiver harbour, QuestGiver fisher) = IslandQuests.Build(scene, chunks);
        SimpleShop shop = IslandShop.Build(scene);

        SceneObject player = CleanerModel.Build(scene, PlayerStart);
        CleanerTestScene.BuildCameraRig(scene, director, player, PlayerStart, MapCameraDistance);
        scene.Object("IslandStarter").Attach<IslandStarter>();

        // Runs last, when the chunks and the objects around them have all been wired.
        RequireLevel(scene, controller, chunks.Values, island, raft, hut, flag);
        RequireQuestsAndShop(scene, shop, harbour, fisher);
    }

    /// <summary>
    /// Checks what the quest givers and the shop rely on. Each check carries a label naming the
    /// owner and field, so that a failure points at the wiring to repair.
    /// </summary>
    private static void RequireQuestsAndShop(SceneBuilder scene, SimpleShop shop, params QuestGiver[] givers)
    {
        foreach (QuestGiver giver in givers)
        {
            string name = giver.Owner.Name;
            scene.RequireReference(giver._questLine, name + "._questLine");
            scene.RequireReference(giver._speechBubble, name + "._speechBubble");
            scene.RequireReference(giver._coinExplosionPrefab, name + "._coinExplosionPrefab");
            foreach ((string zone, _, string enter, string stay, string exit) in QuestGiverBuilder.Zones)
            {
                // A missing zone or a zone without a relay gives null here and so fails the check
                // below, instead of throwing.
                CollisionMessageRelay? relay = giver.Transform.FindChildDeep(zone)?.Owner.Get<CollisionMessageRelay>();
                // The handlers are linked by name as plain strings, which the compiler can't
                // check. Comparing them with the Zones table catches a relay that was left unset
                // or set to another name.
                scene.Require(relay is not null && relay.onEnter == enter && relay.onStay == stay && relay.onExit == exit, name + " " + zone + " (a relay naming its handlers)");
            }
        }

        // The count is tested as well because All is true for an empty list, so a shop without
        // slots would otherwise pass.
        scene.Require(shop._slots.Count > 0 && shop._slots.All(s => s is not null), "SimpleShop._slots");
        // Prices are matched to slots by position, so the two lists must have the same length.
        scene.Require(shop._slotValueTexts.Count == shop._slots.Count && shop._slotValueTexts.All(t => t is not null), "SimpleShop._slotValueTexts (one per slot)");
        scene.RequireReference(shop._coinExplosionPrefab, "SimpleShop._coinExplosionPrefab");
        foreach (InventoryDisplaySlot? exhibit in shop._slots)
        {
            // Null-tolerant throughout, so a null slot fails with the fallback label instead of
            // throwing while the message is made.
            scene.Require(exhibit?._storage is not null && exhibit._validItemType is not null, (exhibit?.Owner.Name ?? "an exhibit") + " (its storage and item)");
        }
    }

    /// <summary>
    /// Builds the table's cells and returns them by centre. Two table rows with the same
    /// coordinates would leave two chunks in the scene but only the later one in the dictionary.
    /// </summary>
    private static Dictionary<(int, int), LevelChunk> BuildChunks(SceneBuilder scene, Transform level)
    {
        var chunks = new Dictionary<(int, int), LevelChunk>();
        foreach ((int x, int z, double cost, _, IslandProps.Kind[] props) in Chunks)
        {
            chunks[(x, z)] = IslandChunkBuilder.Build(scene, level, x, z, cost, props);
        }

        // Masters are linked in a second pass because a follower can come before its master in the
        // table: (-18, 6) follows (-18, 0), which is listed a row later and would not be in the
        // dictionary yet. Followers have price 0 like the plaza cells, so the master is what sets
        // them apart.
        foreach ((int x, int z, _, (int X, int Z)? master, _) in Chunks)
        {
            if (master is { } m)
            {
                chunks[(x, z)]._masterLevelChunk = chunks[m];
            }
        }

        return chunks;
    }

    /// <summary>
    /// Checks the chunks' walls, the lists of the show-on-unlock objects, the island's renderer and
    /// the raft's riders.
    /// </summary>
    private static void RequireLevel(SceneBuilder scene, LevelController controller, IEnumerable<LevelChunk> chunks, Island island, ChunkWorldMoveable raft, params ShowOnUnlock[] shows)
    {
        scene.RequireReference(controller, "LevelController");
        foreach (LevelChunk chunk in chunks)
        {
            // The pattern covers a null boundary, a null array and a wrong length in one test, and
            // the walls are looked at only if there are exactly four.
            scene.Require(chunk._boundry?._boundingColliders is { Length: 4 } walls && walls.All(w => w is not null), chunk.Owner.Name + "._boundry (four wall colliders)");
        }

        foreach (ShowOnUnlock show in shows)
        {
            // Empty lists pass here on purpose of the test's form: All only rejects null entries,
            // and the plaza flag names no chunks.
            scene.Require(show._show.All(s => s is not null) && show._unlockChunks.All(c => c is not null), show.Owner.Name + " (ShowOnUnlock lists)");
        }

        scene.RequireReference(island.meshRenderer, "Island.meshRenderer");
        scene.Require(raft._attachedTransforms.Count > 0 && raft._attachedTransforms.All(t => t is not null), "ChunkWorldMoveable._attachedTransforms");
    }

    /// <summary>
    /// Builds the rock under the plaza. At 18.4 by 12.4 it reaches 0.2 past the 18 by 12 area of
    /// the six cells on each side, and its top lies at y -0.5.
    /// </summary>
    private static Island BuildIsland(SceneBuilder scene)
    {
        // Under the open plaza's six cells.
        SceneObject slab = Shape(scene, "Island Rock", null, PrimitiveShape.Box, new Vector3(0f, -0.75f, -3f), new Vector3(18.4f, 0.5f, 12.4f), SlabStone, false);
        Island island = slab.Attach<Island>(i => i.meshRenderer = slab.Get<MeshDrawer>());
        // The manager gets its list only after the island exists. Another island would have to be
        // added to this list as well.
        scene.Object("IslandManager").Attach<IslandManager>(m => m._islands = new List<Island?> { island });
        return island;
    }

    /// <summary>
    /// Puts the chest inside the chunk's unlocked contents, so its position is relative to them and
    /// it shows and hides with them. The chunk must already have its contents, since a null there
    /// would throw.
    /// </summary>
    private static void BuildChest(SceneBuilder scene, LevelChunk chunk)
    {
        SceneObject chest = scene.Object("Chest", chunk.GetUnlockedContents()!.Transform, new Vector3(1.6f, 0f, 1.2f));
        chest.Transform.EulerAngles = new Vector3(0f, -20f, 0f);
        Shape(scene, "ChestBody", chest.Transform, PrimitiveShape.Box, new Vector3(0f, 0.3f, 0f), new Vector3(1.1f, 0.6f, 0.7f), Wood, false);
        Shape(scene, "ChestLid", chest.Transform, PrimitiveShape.Box, new Vector3(0f, 0.67f, 0f), new Vector3(1.16f, 0.16f, 0.76f), new ColorF(0.74f, 0.55f, 0.32f), false);
        // Centred just outside the body's front face at z -0.35, so the band stands out from the
        // wood by 0.03.
        Shape(scene, "ChestBand", chest.Transform, PrimitiveShape.Box, new Vector3(0f, 0.45f, -0.36f), new Vector3(0.18f, 0.3f, 0.04f), new ColorF(0.99f, 0.80f, 0.25f), false);
        // The chunk holds the chest as its item, so the link runs from the chunk to the chest as
        // well as through the parent.
        chunk._chunkItem = chest.Attach<ChuckItemBase>();
    }

    /// <summary>
    /// The hut stands at z 9, on the border between the cells centred on z 6 and 12, which is why
    /// it belongs to neither and waits for both.
    /// </summary>
    private static ShowOnUnlock BuildHut(SceneBuilder scene, LevelChunk south, LevelChunk north)
    {
        SceneObject hut = scene.Object("Hut", localPosition: new Vector3(0f, 0f, 9f));
        Shape(scene, "HutWalls", hut.Transform, PrimitiveShape.Box, new Vector3(0f, 0.9f, 0f), new Vector3(2.2f, 1.8f, 2.2f), White, false);
        Shape(scene, "HutRoof", hut.Transform, PrimitiveShape.Box, new Vector3(0f, 2.05f, 0f), new Vector3(2.7f, 0.5f, 2.7f), Roof, false);
        Shape(scene, "HutDoor", hut.Transform, PrimitiveShape.Box, new Vector3(0f, 0.55f, -1.11f), new Vector3(0.6f, 1.1f, 0.04f), Wood, false);
        hut.Active = false;
        // The component sits on a separate object that stays active, because the hut itself starts
        // inactive.
        return scene.Object("HutSite").Attach<ShowOnUnlock>(s =>
        {
            s._show = [hut];
            s._unlockChunks = [south, north];
        });
    }

    /// <summary>
    /// Unlike the hut, the flag starts visible and names no chunk to wait for, as it stands on a
    /// plaza cell that is open from the start.
    /// </summary>
    private static ShowOnUnlock BuildPlazaFlag(SceneBuilder scene)
    {
        SceneObject flag = scene.Object("PlazaFlag", localPosition: new Vector3(2.4f, 0f, 1.4f));
        Shape(scene, "FlagPole", flag.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 1.5f, 0f), new Vector3(0.1f, 1.5f, 0.1f), White, false);
        Shape(scene, "FlagCloth", flag.Transform, PrimitiveShape.Box, new Vector3(0.45f, 2.6f, 0f), new Vector3(0.9f, 0.55f, 0.04f), Pennant, false);
        return scene.Object("PlazaFlagSite").Attach<ShowOnUnlock>(s => s._show = [flag]);
    }

    private static void BuildPosts(SceneBuilder scene)
    {
        for (int i = 0; i < PostXs.Length; i++)
        {
            SceneObject post = scene.Object("Post " + (i + 1), localPosition: new Vector3(PostXs[i], 0f, PostZ));
            post.Layer = GameLayers.LevelZones;
            // A trigger, so the player passes through the post's space while the contact can still
            // be noticed. Its centre is at half its height, so it rises from the ground to 1.2.
            post.Attach<BoxCollider>(b =>
            {
                b.IsTrigger = true;
                b.Center = new Vector3(0f, 0.6f, 0f);
                b.Size = new Vector3(1.2f, 1.2f, 1.2f);
            });
            Shape(scene, "PostBody", post.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Post, false);
            Shape(scene, "PostCap", post.Transform, PrimitiveShape.Sphere, new Vector3(0f, 1.1f, 0f), new Vector3(0.6f), Post, false);
            ReactBounce bounce = post.Attach<ReactBounce>();
            // Attached after the bounce component, whose reference it takes.
            post.Attach<ColorChangingMesh>(m => m.reactBounce = bounce);
        }
    }

    /// <summary>
    /// Lays two paintable stones in the chunk's contents and gives them to one Tile, which holds
    /// them as a group.
    /// </summary>
    private static void BuildFlagstones(SceneBuilder scene, LevelChunk chunk)
    {
        SceneObject tile = scene.Object("Flagstones", chunk.GetUnlockedContents()!.Transform, new Vector3(0.6f, 0f, 0f));
        var paintables = new Paintable?[2];
        for (int i = 0; i < paintables.Length; i++)
        {
            // The stones are centred at x -0.75 and 0.75 and are 1.3 wide, leaving a gap of 0.2
            // between them.
            SceneObject stone = Shape(scene, "Flagstone " + (i + 1), tile.Transform, PrimitiveShape.Box, new Vector3(-0.75f + 1.5f * i, 0.09f, -0.5f), new Vector3(1.3f, 0.05f, 1.3f), Flagstone, false);
            paintables[i] = stone.Attach<Paintable>();
        }

        tile.Attach<Tile>(t => t._paintables = paintables);
    }

    /// <summary>
    /// Builds the bed in the chunk's contents with three sponges at x -0.7, 0 and 0.7. Their
    /// undersides lie 0.01 below the soil's top at 0.24, so no gap shows.
    /// </summary>
    private static void BuildCropBed(SceneBuilder scene, LevelChunk chunk)
    {
        SceneObject bed = scene.Object("CropBed", chunk.GetUnlockedContents()!.Transform, new Vector3(0.4f, 0f, -0.6f));
        Shape(scene, "Soil", bed.Transform, PrimitiveShape.Box, new Vector3(0f, 0.12f, 0f), new Vector3(2.4f, 0.24f, 1.5f), Soil, false);
        for (int i = 0; i < 3; i++)
        {
            Shape(scene, "Sponge " + (i + 1), bed.Transform, PrimitiveShape.Box, new Vector3(-0.7f + 0.7f * i, 0.32f, 0f), new Vector3(0.45f, 0.18f, 0.32f), Sponge, false);
        }

        // The bubble is made first because the crop patch takes a reference to it.
        SpeechBubble bubble = QuestBubbleBuilder.Build(scene, bed.Transform, new Vector3(0f, 1.4f, 0f), 0.6f);
        bed.Attach<CropPatch>(c =>
        {
            c._itemData = ItemCatalogue.Find(scene.World, "sponge");
            c._speechBubble = bubble;
        });
    }

    // The riders are objects of their own: under the raft they would move twice.
    private static ChunkWorldMoveable BuildRaft(SceneBuilder scene)
    {
        SceneObject raft = Shape(scene, "Raft", null, PrimitiveShape.Box, RaftStart, new Vector3(4f, 0.3f, 3f), Wood, true);
        // Placed by adding an offset to RaftStart, as it has no parent to be relative to. Moving
        // RaftStart therefore carries the crate and flag along with the raft.
        SceneObject crate = Shape(scene, "RaftCrate", null, PrimitiveShape.Box, RaftStart + new Vector3(0.8f, 0.5f, -0.4f), new Vector3(0.8f), new ColorF(0.80f, 0.62f, 0.40f), true);
        SceneObject flag = scene.Object("RaftFlag", localPosition: RaftStart + new Vector3(-1.2f, 0.15f, 0.8f));
        Shape(scene, "RaftPole", flag.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 1.15f, 0f), new Vector3(0.08f, 1.15f, 0.08f), White, false);
        Shape(scene, "RaftPennant", flag.Transform, PrimitiveShape.Box, new Vector3(0.35f, 2f, 0f), new Vector3(0.7f, 0.3f, 0.04f), Pennant, false);
        // A rider that is not in this list would stay behind when the raft moves.
        return raft.Attach<ChunkWorldMoveable>(m => m._attachedTransforms = new List<Transform?> { crate.Transform, flag.Transform });
    }

    private static SceneObject Shape(SceneBuilder scene, string name, Transform? parent, PrimitiveShape shape, Vector3 position, Vector3 size, ColorF colour, bool shadow) =>
        CleanerTestScene.Shape(scene, name, parent, shape, position, size, colour, shadow);
}
