/*
 * Sets up the island's quests and the structures they reward. Build looks up the items, builds the
 * lighthouse and boat inactive, and puts them with the chunks to open into the quest data of two
 * lines. Each line then goes to its giver, and both go to one QuestObjectHider. The order matters,
 * since the quests hold direct references to the items, structures and chunks, which must exist by
 * then.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Rendering;
using Platform.Scenes;

namespace Game;

/// <summary>
/// The island's two quest givers and what they give: the harbour master on the start area's north edge, whose first
/// quest asks for nothing and opens the first cells, then a lighthouse, a cell to the west and an open-ended sale; and
/// the fisher on its west edge, who wants sponges once and launches a fishing boat. An object hider restores both
/// lines' structures at load.
/// </summary>
internal static class IslandQuests
{
    public const string HARBOUR_ID = "questHarbour";
    public const string FISHER_ID = "questFisher";

    public static readonly Vector3 HarbourMasterAt = new(0.3f, 0f, 2.2f);
    public static readonly Vector3 FisherAt = new(-8f, 0f, -1.8f);
    /// <summary>
    /// Stands on the cell centred on (6, 6), which the harbour master's first quest opens, so the
    /// ground is there before the second quest rewards the lighthouse.
    /// </summary>
    public static readonly Vector3 LighthouseAt = new(7.3f, 0f, 7.5f);
    /// <summary>
    /// The southern row of cells is centred on z -12 and ends at -15, so the boat lies 1.4 beyond
    /// the shore.
    /// </summary>
    public static readonly Vector3 BoatAt = new(-2.5f, -0.35f, -16.4f);

    private static readonly QuestGiverBuilder.Look HarbourMaster = new(new ColorF(0.18f, 0.28f, 0.56f), ColorF.White, new ColorF(0.12f, 0.12f, 0.16f));
    private static readonly QuestGiverBuilder.Look Fisher = new(new ColorF(0.99f, 0.82f, 0.18f), new ColorF(0.99f, 0.86f, 0.22f), new ColorF(0.93f, 0.62f, 0.12f));
    private static readonly ColorF White = new(0.98f, 0.98f, 0.96f);
    private static readonly ColorF Red = new(0.90f, 0.26f, 0.24f);
    private static readonly ColorF Lamp = new(1f, 0.90f, 0.46f);
    private static readonly ColorF Hull = new(0.52f, 0.34f, 0.22f);
    private static readonly ColorF Sail = new(0.99f, 0.97f, 0.90f);

    /// <summary>
    /// Needs chunks to hold the cells (0, 6), (6, 6) and (-12, 0), because they are looked up by
    /// key and a missing one throws. Returns both givers so that the scene can check their wiring.
    /// </summary>
    public static (QuestGiver Harbour, QuestGiver Fisher) Build(SceneBuilder scene, IReadOnlyDictionary<(int, int), LevelChunk> chunks)
    {
        InventoryItemData soap = Item(scene, "soap");
        InventoryItemData sponge = Item(scene, "sponge");
        SceneObject lighthouse = BuildLighthouse(scene);
        SceneObject boat = BuildBoat(scene);

        // The quests run in list order. Only the last is meant to repeat, so the Sell quest has to
        // stay at the end, and new quests belong before it. The cell opened by the third, (-12,
        // 0), is also the master of the cell (-18, 0).
        QuestLine harbourLine = QuestGiverBuilder.Line(scene, "HarbourMaster", HARBOUR_ID, startDelay: 1f, repeatFinalQuest: true,
        [
            new QuestData { questType = QuestType.FullSubmit, itemRequests = [], saleMultiplierCoin = 1f, rewardCoin = 50, rewardChunks = [chunks[(0, 6)], chunks[(6, 6)]] },
            new QuestData { questType = QuestType.PartialSubmit, itemRequests = [new(soap, 5)], saleMultiplierCoin = 1f, rewardCoin = 100, rewardStructure = lighthouse, nextQuestDelay = 2f },
            new QuestData { questType = QuestType.FullSubmit, itemRequests = [new(sponge, 3), new(soap, 2)], saleMultiplierCoin = 0.5f, rewardCoin = 150, rewardChunks = [chunks[(-12, 0)]], nextQuestDelay = 3f },
            new QuestData { questType = QuestType.Sell, itemRequests = [new(soap, 1), new(sponge, 1)], saleMultiplierCoin = 1.5f, nextQuestDelay = 3f },
        ]);
        // A single quest with no repeat, so the line is finished once the sponges are delivered.
        QuestLine fisherLine = QuestGiverBuilder.Line(scene, "Fisher", FISHER_ID, startDelay: 2f, repeatFinalQuest: false,
        [
            new QuestData { questType = QuestType.PartialSubmit, itemRequests = [new(sponge, 2)], saleMultiplierCoin = 1f, rewardCoin = 40, rewardStructure = boat },
        ]);
        QuestGiver harbour = QuestGiverBuilder.Build(scene, HarbourMasterAt, HarbourMaster, harbourLine);
        QuestGiver fisher = QuestGiverBuilder.Build(scene, FisherAt, Fisher, fisherLine);
        // The hider gets the very line objects that the givers use, so a new quest line with a
        // structure has to be added here too.
        scene.Object("QuestObjectHider").Attach<QuestObjectHider>(h => h.questlines = [harbourLine, fisherLine]);
        return (harbour, fisher);
    }

    /// <summary>
    /// Throws on an unknown id, naming the item, so a gap in the catalogue stops the build here
    /// instead of leaving a quest with a null request.
    /// </summary>
    private static InventoryItemData Item(SceneBuilder scene, string id) =>
        ItemCatalogue.Find(scene.World, id) ?? throw new InvalidOperationException("The island's quests need the item \"" + id + "\"");

    // A white tower with red bands and a lit lamp room, on the cell north-east of the plaza.
    private static SceneObject BuildLighthouse(SceneBuilder scene)
    {
        SceneObject tower = scene.Object("Lighthouse", localPosition: LighthouseAt);
        (string Name, PrimitiveShape Shape, Vector3 At, Vector3 Size, ColorF Colour)[] parts =
        {
            ("Base", PrimitiveShape.Cylinder, new(0f, 0.15f, 0f), new(1.5f, 0.15f, 1.5f), White),
            ("Tower", PrimitiveShape.Cylinder, new(0f, 1.75f, 0f), new(0.95f, 1.6f, 0.95f), White),
            ("Band", PrimitiveShape.Cylinder, new(0f, 1.1f, 0f), new(0.98f, 0.22f, 0.98f), Red),
            ("Band", PrimitiveShape.Cylinder, new(0f, 2.4f, 0f), new(0.98f, 0.22f, 0.98f), Red),
            ("Gallery", PrimitiveShape.Cylinder, new(0f, 3.4f, 0f), new(1.3f, 0.06f, 1.3f), Red),
            ("Lamp", PrimitiveShape.Sphere, new(0f, 3.75f, 0f), new(0.7f), Lamp),
            ("Roof", PrimitiveShape.Cylinder, new(0f, 4.15f, 0f), new(0.8f, 0.12f, 0.8f), Red),
        };
        Parts(scene, tower.Transform, parts);
        // Starts hidden, since the lighthouse is the reward of a quest. The parts hang under the
        // tower object, so this one switch covers them all.
        tower.Active = false;
        return tower;
    }

    // A small boat with a mast and sail off the south shore.
    private static SceneObject BuildBoat(SceneBuilder scene)
    {
        SceneObject boat = scene.Object("FishingBoat", localPosition: BoatAt);
        (string Name, PrimitiveShape Shape, Vector3 At, Vector3 Size, ColorF Colour)[] parts =
        {
            ("Hull", PrimitiveShape.Box, new(0f, 0.25f, 0f), new(2.6f, 0.5f, 1.1f), Hull),
            ("Stripe", PrimitiveShape.Box, new(0f, 0.42f, 0f), new(2.64f, 0.08f, 1.14f), White),
            ("Mast", PrimitiveShape.Cylinder, new(0.2f, 1.4f, 0f), new(0.08f, 1.1f, 0.08f), White),
            ("Sail", PrimitiveShape.Box, new(-0.3f, 1.5f, 0f), new(0.9f, 1.4f, 0.04f), Sail),
        };
        Parts(scene, boat.Transform, parts);
        // Hidden like the lighthouse until the fisher's quest hands it over.
        boat.Active = false;
        return boat;
    }

    /// <summary>
    /// Creates the listed shapes under the parent, at positions relative to it. Overlaid parts are
    /// slightly larger than what they cover, such as bands 0.98 wide on a tower of 0.95, so that
    /// they show on its surface.
    /// </summary>
    private static void Parts(SceneBuilder scene, Transform parent, (string Name, PrimitiveShape Shape, Vector3 At, Vector3 Size, ColorF Colour)[] parts)
    {
        foreach ((string name, PrimitiveShape shape, Vector3 at, Vector3 size, ColorF colour) in parts)
        {
            // The last argument is the shadow flag, chosen by part name: only the main bodies get
            // it, and renaming "Tower" or "Hull" would turn it off.
            CleanerTestScene.Shape(scene, name, parent, shape, at, size, colour, name is "Tower" or "Hull");
        }
    }
}
