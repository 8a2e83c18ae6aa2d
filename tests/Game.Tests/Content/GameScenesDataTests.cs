/*
 * Builds the game's scenes headless and checks the data they produce: required references, room
 * contents, layers, collider sizes, cap colours and object names. Most tests go through Built,
 * which registers a build action in a new world and loads it, and then read the objects or the
 * captured log. Two tests break a scene on purpose to see that the Require checks report the
 * faults in a single error. A test that calls Built shuts its world down itself, while the log
 * capture lasts for the whole test instance.
 */
using System.Numerics;
using Game.Tests.Support;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using QuelmEngine;

namespace Game.Tests.Content;

public sealed class GameScenesDataTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the test body, so errors logged while a scene is being built
    /// are already captured.
    /// </summary>
    private readonly CaptureLog _log = Log.Capture();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Takes any build action, so a test can pass a real scene or a small inline one. The caller
    /// owns the returned world and must shut it down.
    /// </summary>
    private static World Built(string name, Action<SceneBuilder> build)
    {
        World world = GameStatics.NewWorld();
        world.Scenes.Catalog.Register(name, build);
        world.Scenes.Load(name);
        return world;
    }

    [Theory]
    [InlineData(GameScene.Name)]
    [InlineData(DayStartScene.Name)]
    [InlineData(CleanerTestScene.Name)]
    public void Every_scene_builds_with_all_its_required_references(string name)
    {
        // The last arm catches every other name, so a new InlineData scene needs its own arm or it
        // would build the cleaner test scene under the new name.
        Action<SceneBuilder> build = name switch
        {
            GameScene.Name => GameScene.Build,
            DayStartScene.Name => DayStartScene.Build,
            _ => CleanerTestScene.Build,
        };
        World world = Built(name, build);
        // Only errors with the words "is missing" fail the test, so rewording that message in the
        // reference checks would empty this assertion.
        Assert.DoesNotContain(_log.TextsAt(LogLevel.Error), t => t.Contains("is missing", StringComparison.Ordinal));
        // Demands exactly one match: a second active object with the player tag fails just as a
        // missing one does.
        Assert.Single(world.FindAll<Player>(), p => p.Owner.IsActiveInHierarchy && p.Owner.HasTag(GlobalDefines.TAG_PLAYER));
        world.Shutdown();
    }

    [Fact]
    public void A_day_without_its_labels_or_rooms_reports_them_all_in_one_error()
    {
        // The DayManager is attached with nothing assigned, so each reference the check requires
        // is absent at once.
        World world = Built("Bare", scene => GameScene.RequireDay(scene, scene.Object("DayManager").Attach<DayManager>()));
        // Assert.Single fails on two errors as well as on none, which proves the faults are
        // gathered into one message.
        string error = Assert.Single(_log.TextsAt(LogLevel.Error));
        Assert.Contains("_matchIntroCountdownText", error, StringComparison.Ordinal);
        Assert.Contains("_rooms", error, StringComparison.Ordinal);
        Assert.Contains("_introColorGradients", error, StringComparison.Ordinal);
        Assert.Contains("_cleaners", error, StringComparison.Ordinal);
        world.Shutdown();
    }

    [Fact]
    public void A_cleaner_off_the_character_layer_or_with_an_unfed_hose_is_reported_with_the_rest()
    {
        World world = Built("Bare", scene =>
        {
            CleanerTestTemplates.Register(scene.Resources);
            AICleanerModel.Register(scene.Resources);
            SceneObject player = CleanerModel.Build(scene, Vector3.Zero);
            // Layer 0 is deliberately wrong; the message must name layer 10.
            player.Layer = 0;
            // The two hoses are broken differently, the player's here and the hired cleaner's
            // below, so the message shows that both were inspected.
            player.GetInChildren<FlexiTube>()!._sucker = null;
            AIFastSingle hired = AICleanerModel.Assign(scene.Place(AICleanerModel.TemplatePath)!, 0, Vector3.UnitX);
            hired.Owner.GetInChildren<FlexiTube>()!._vacuumCylinderObj = null;
            // The hired cleaner has to be in the day's list, since RequireDay is handed only the
            // day and the scene.
            DayManager day = scene.Object("DayManager").Attach<DayManager>(d => d._cleaners = new List<AIFastSingle?> { hired });
            GameScene.RequireLevel(scene, player, null, null, scene.Object("ParticleManager").Attach<ParticleManager>());
            GameScene.RequireDay(scene, day);
        });

        string error = Assert.Single(_log.TextsAt(LogLevel.Error));
        Assert.Contains("Player on the character layer 10", error, StringComparison.Ordinal);
        Assert.Contains("FlexiTube._sucker", error, StringComparison.Ordinal);
        Assert.Contains("FlexiTube._vacuumCylinderObj", error, StringComparison.Ordinal);
        // The hired cleaner kept its layer, so the layer complaint must name the player alone.
        Assert.DoesNotContain("AIFastSingle on the character layer", error, StringComparison.Ordinal);
        world.Shutdown();
    }

    [Fact]
    public void The_level_holds_three_real_rooms_with_their_items_and_spills_on_the_right_layers()
    {
        World world = Built(GameScene.Name, GameScene.Build);
        DayManager day = world.FindFirst<DayManager>()!;
        Assert.Equal(3, day._rooms.Count);
        for (int i = 0; i < day._rooms.Count; i++)
        {
            SceneObject room = day._rooms[i]!;
            // Only the first room is active after loading; the others are built but hidden.
            Assert.Equal(i == 0, room.Active);
            List<SceneObject> items = Tagged(room, GlobalDefines.TAG_SUCKABLE);
            List<SceneObject> spills = Tagged(room, GlobalDefines.TAG_MOPABLE);
            // The first room has a lower ceiling, 64 items against 72, while the floor of 48 is
            // shared.
            Assert.InRange(items.Count, 48, i == 0 ? 64 : 72);
            Assert.InRange(spills.Count, 8, 12);
            Assert.All(items, item => Assert.Empty(item.GetAll<Collider>()));
            Assert.All(spills, spill => Assert.Contains(spill.GetAll<Collider>(), c => c.IsTrigger));
            Assert.All(spills, spill => Assert.InRange(ScrubsToFinish(spill.Transform.LocalScale), 2, 4));
            List<Collider> solids = room.GetAllInTree<Collider>().Where(c => !c.IsTrigger).ToList();
            Assert.True(solids.Count >= 10, "walls and furniture are solid");
            Assert.All(solids, solid => Assert.Equal(0, solid.Owner.Layer));
        }

        SceneObject floor = world.FindObject("Floor")!;
        BoxCollider floorBox = floor.Get<BoxCollider>()!;
        Assert.Equal(9, floor.Layer);
        // Centre height plus half the box height gives the top face, which must lie at y = 0: a
        // box 1 high would need its centre at -0.5.
        Assert.Equal(0f, floor.Transform.Position.Y + floorBox.Size.Y / 2f, 4);

        SceneObject bin = world.FindFirstWithTag(GlobalDefines.TAG_BIN)!;
        SphereCollider binTrigger = bin.Get<SphereCollider>()!;
        Assert.Equal(2, bin.Layer);
        Assert.True(binTrigger.IsTrigger);
        float playerRadius = Player.GetRadius();
        Assert.True(binTrigger.Radius + playerRadius >= 3.79f);
        BoxCollider body = bin.Transform.FindChildDeep("BinSolid")!.Owner.Get<BoxCollider>()!;
        // Half the solid body plus the player's radius is how near the player's centre can come
        // along X. At no more than 2.5, against a trigger reach of at least 3.79, a player pressed
        // against that side is still inside the trigger.
        Assert.True(body.Size.X / 2f + playerRadius <= 2.5f);
        // Inactive players are searched too, so a hidden second human player would also fail.
        Assert.Same(Assert.Single(world.FindAll<Player>(includeInactive: true), p => !p._isAIControlled), Player._instance);
        world.Shutdown();
    }

    [Fact]
    public void Each_hired_cleaner_wears_a_cap_a_shade_darker_than_its_own_body_colour_and_none_the_players()
    {
        World world = Built(GameScene.Name, GameScene.Build);
        List<AIFastSingle?> cleaners = world.FindFirst<DayManager>()!._cleaners;
        ColorF playerCap = CapOf(Player._instance!.Owner);
        var caps = new List<ColorF>();
        for (int i = 0; i < cleaners.Count; i++)
        {
            AIFastSingle cleaner = cleaners[i]!;
            ColorF cap = CapOf(cleaner.Owner);
            // Cleaners and body colours are paired by index, so reordering either list breaks
            // this.
            Assert.Equal(AICleanerModel.BodyColours[i], cleaner._materialOverride!.Color);
            Assert.Equal(CleanerTrim.CapColour(AICleanerModel.BodyColours[i]), cap);
            caps.Add(cap);
        }

        // With three hired cleaners and the player, four distinct colours means no two caps match.
        Assert.Equal(4, caps.Append(playerCap).Distinct().Count());
        world.Shutdown();
    }

    private static ColorF CapOf(SceneObject cleaner) => cleaner.Transform.FindChild("Cap")!.Owner.Get<MeshDrawer>()!.Material!.Color;

    // A scrub leaves 0.618 of the scale; a spill whose scale is shorter than 0.382 is done.
    private static int ScrubsToFinish(System.Numerics.Vector3 scale)
    {
        // Uses the length of the whole scale vector, not one axis. A scale of (1, 1, 1) has length
        // 1.732 and goes 1.070, 0.661, 0.409, 0.253, so it takes four scrubs. The allowed two to
        // four scrubs correspond to lengths from about 0.618 up to 2.618.
        int scrubs = 0;
        for (float length = scale.Length(); length >= 0.382f; length *= 0.618f)
        {
            scrubs++;
        }

        return scrubs;
    }

    [Fact]
    public void Object_names_in_the_named_groups_layer_are_unique()
    {
        using var day = new DayWorld();
        // The walk includes the root itself, so its name must be unique as well.
        var names = Tree(day.Groups.Owner).Select(o => o.Name).ToList();
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
    }

    private static List<SceneObject> Tagged(SceneObject room, string tag) => Tree(room).Where(o => o.HasTag(tag)).ToList();

    /// <summary>
    /// Walks depth first, parent before children, and does not test Active, so hidden objects are
    /// returned too. It is lazy: collect the result into a list before changing the hierarchy.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject root)
    {
        yield return root;
        foreach (Transform child in root.Transform.Children)
        {
            foreach (SceneObject below in Tree(child.Owner))
            {
                yield return below;
            }
        }
    }
}
