/*
 * Checks how the island's quests and shop are wired once the scene has been built and stepped. The
 * constructor loads the island into a new world for each test, and Dispose shuts it down, so tests
 * cannot affect each other through the scene. Each test only reads: quest data against the item
 * catalogue, relay zones against the handlers they name, and positions against the open start
 * area. Handlers are matched by string and reflection, because the relays hold method names as
 * plain text.
 */
using System.Numerics;
using Game.Tests.Support;
using Platform;
using Platform.Diagnostics;
using Platform.Physics;

namespace Game.Tests.Content;

/// <summary>The island's quest givers, sell point and shop as built: their data, zones and layers.</summary>
public sealed class IslandQuestContentTests : IDisposable
{
    /// <summary>
    /// Initialised before the constructor body, so errors from building the island are captured for
    /// the first test to check.
    /// </summary>
    private readonly CaptureLog _log = Log.Capture();
    private readonly World _world;

    public IslandQuestContentTests()
    {
        _world = GameStatics.NewWorld();
        _world.Scenes.Catalog.Register(IslandScene.Name, IslandScene.Build);
        _world.Scenes.Load(IslandScene.Name);
        GameStatics.Step(_world);
    }

    /// <summary>
    /// The world goes first, so its shutdown messages still land in this capture.
    /// </summary>
    public void Dispose()
    {
        _world.Shutdown();
        _log.Dispose();
    }

    /// <summary>
    /// Searches the world anew at each use and promises no order; the tests therefore sort the
    /// givers or pick them by quest line id.
    /// </summary>
    private List<QuestGiver> Givers => _world.FindAll<QuestGiver>();

    [Fact]
    public void Two_givers_with_unique_line_ids_ask_only_for_catalogue_items_and_give_live_rewards()
    {
        Assert.Empty(_log.TextsAt(LogLevel.Error));
        Assert.Equal(new[] { "questFisher", "questHarbour" }, Givers.Select(g => g._questLine!._id).Order(StringComparer.Ordinal));
        IReadOnlyList<InventoryItemData> catalogue = ItemCatalogue.All(_world);
        foreach (QuestData quest in Givers.SelectMany(g => g._questLine!._quests))
        {
            Assert.All(quest.itemRequests!, r => Assert.Contains(r.itemData, catalogue));
            // A quest may have no reward chunks at all; null is treated as an empty list.
            Assert.All(quest.rewardChunks ?? [], c => Assert.True(c.IsAlive()));
        }

        QuestLine harbour = Givers.Single(g => g._questLine!._id == "questHarbour")._questLine!;
        Assert.Equal((1f, true, 4), (harbour.startDelay, harbour.repeatFinalQuest, harbour._quests.Length));
        Assert.Empty(harbour._quests[0].itemRequests!);
        // The order of the chunks counts. The casts drop fractions, so 6.4 would also read as 6.
        Assert.Equal(new[] { (0, 6), (6, 6) }, harbour._quests[0].rewardChunks!.Select(c => ((int)c!.Transform.Position.X, (int)c.Transform.Position.Z)));
        // The structure is a reward, so it has to be hidden until the quest gives it.
        Assert.False(harbour._quests[1].rewardStructure!.Active);
        // Compares the object, not the id: the hider must hold the giver's own quest line, as an
        // equal copy would not share its progress.
        Assert.Same(_world.FindFirst<QuestObjectHider>()!.questlines[0], harbour);
    }

    [Fact]
    public void Each_giver_has_its_two_zones_on_the_zones_layer_with_relays_naming_its_six_handlers_and_the_zones_do_not_overlap()
    {
        // A set, because both givers' relays name the same handlers; the union must come down to
        // the expected six.
        var handlers = new HashSet<string>(StringComparer.Ordinal);
        var reach = new List<(Vector3 At, float Radius)>();
        foreach (QuestGiver giver in Givers)
        {
            foreach (CollisionMessageRelay relay in giver.Owner.GetAllInTree<CollisionMessageRelay>())
            {
                Assert.Equal(GameLayers.LevelZones, relay.Owner.Layer);
                SphereCollider zone = relay.Owner.Get<SphereCollider>()!;
                Assert.True(zone.IsTrigger);
                handlers.UnionWith(new[] { relay.onEnter, relay.onStay, relay.onExit });
                // Only zones with a radius under 5 enter the overlap check; larger ones may
                // overlap.
                if (zone.Radius < 5f)
                {
                    reach.Add((relay.Transform.Position, zone.Radius));
                }
            }
        }

        string[] expected = QuestGiverBuilder.Zones.SelectMany(z => new[] { z.Enter, z.Stay, z.Exit }).ToArray();
        Assert.Equal(expected.Order(StringComparer.Ordinal), handlers.Order(StringComparer.Ordinal));
        // The relays call handlers by name, so the compiler would not notice a rename. The lookup
        // asks for non-public instance methods, so making a handler public fails here too, as does
        // dropping its MessageReceiver attribute.
        Assert.All(expected, name => Assert.NotNull(typeof(QuestGiver).GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)?.GetCustomAttributes(typeof(MessageReceiverAttribute), false).SingleOrDefault()));
        // One small zone for each giver, which also makes the two indexes below valid.
        Assert.Equal(2, reach.Count);
        // Two spheres are apart when their centres are further from each other than the sum of
        // their radii; 2 and 3 would need more than 5.
        Assert.True(Vector3.Distance(reach[0].At, reach[1].At) > reach[0].Radius + reach[1].Radius);
    }

    [Fact]
    public void Both_givers_stand_inside_the_open_start_area_and_the_harbour_master_is_in_reach_from_the_start()
    {
        foreach (QuestGiver giver in Givers)
        {
            Vector3 at = giver.Transform.Position;
            Assert.InRange(at.X, -9f, 9f);
            Assert.InRange(at.Z, -9f, 3f);
        }

        QuestGiver harbour = Givers.Single(g => g._questLine!._id == "questHarbour");
        Assert.InRange(harbour.Transform.Position.Z, 1.5f, 3f);
        QuestGiver fisher = Givers.Single(g => g._questLine!._id == "questFisher");
        Assert.InRange(fisher.Transform.Position.X, -9f, -7f);
        // Keeps the fisher more than 2 units clear of the crop patch.
        Assert.True(Vector3.Distance(fisher.Transform.Position, _world.FindFirst<CropPatch>()!.Transform.Position) > 2f);
    }

    [Fact]
    public void The_sell_point_lists_both_exhibits_with_labels_and_a_burst_and_the_exhibits_stand_on_distinct_whole_places()
    {
        SimpleShop shop = _world.FindFirst<SimpleShop>()!;
        Assert.Equal(GameLayers.LevelZones, shop.Owner.Layer);
        Assert.True(shop.Owner.Get<BoxCollider>()!.IsTrigger);
        Assert.Equal(new Vector3(4f, 2f, 4f), shop.Owner.Get<BoxCollider>()!.Size);
        Assert.Equal(2, shop._slots.Count);
        // Slots and price labels are matched by position: soap with 5 and sponge with 8.
        // Reordering one list alone would put the wrong price on an exhibit.
        Assert.Equal(new[] { "soap", "sponge" }, shop._slots.Select(s => s!._validItemType!.id));
        Assert.Equal(new[] { "5", "8" }, shop._slotValueTexts.Select(t => t!.Text));
        Assert.NotNull(shop._coinExplosionPrefab?.Get<CoinExplosion>());
        Assert.Equal(SpeechBubble.DisplayStatus.Hidden, shop._shopSignBubble!.GetStatus());
        // The keys must differ as well, so the two slots cannot be taken for one another.
        Assert.Equal(2, shop._slots.Select(s => s!.Key).Distinct().Count());
        Assert.All(shop._slots, s => Assert.Equal(1, s!._storage!.GetSize()));
        Assert.NotNull(_world.FindFirst<CropPatch>()!._speechBubble);
    }
}
