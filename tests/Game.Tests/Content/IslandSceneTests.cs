/*
 * Loads the whole island level into a new world for each test and checks its chunk grid, prices,
 * layers and unlocking. The constructor also runs one frame, so each test begins with a level that
 * has started. Some tests only read the built data; others warp or drive the player, or open
 * chunks with BuyFree, and step the world until the effect can be seen. Chunks are looked up
 * through the static list on LevelController, which the loaded level fills.
 */
using System.Numerics;
using Game.Tests.Support;
using Platform;
using Platform.Diagnostics;
using Platform.Effects;
using Platform.Physics;

namespace Game.Tests.Content;

/// <summary>The island level, built and started headless over a memory store.</summary>
public sealed class IslandSceneTests : IDisposable
{
    private readonly CaptureLog _log = Log.Capture();
    private readonly World _world;

    public IslandSceneTests()
    {
        _world = GameStatics.NewWorld();
        _world.Scenes.Catalog.Register(IslandScene.Name, IslandScene.Build);
        _world.Scenes.Load(IslandScene.Name);
        // Start-up work needs a frame to run; the started message and the day flags are checked on
        // that basis.
        Step();
    }

    public void Dispose()
    {
        _world.Shutdown();
        _log.Dispose();
    }

    private void Step(int frames = 1) => GameStatics.Step(_world, frames);

    /// <summary>
    /// Finds a chunk by grid position, in steps of 6. Single throws when the cell is empty or held
    /// twice, so a wrong coordinate fails at once.
    /// </summary>
    private LevelChunk Chunk(int x, int z) => LevelController._levelChunks.Single(c => c._pXPos == x && c._pZPos == z);

    /// <summary>
    /// A price of 0 is a real price; -1 is only a marker and is never compared with a cost.
    /// </summary>
    private static readonly double[,] Prices =
    {
        // z = 12, 6, 0, −6, −12 down; x = −18 … 18 across; −1 marks a follower
        { 2500, 1000, 500, 500, 500, 1000, 2500 },
        { -1, 250, 100, 50, 100, 250, 1000 },
        { -1, 150, 0, 0, 0, 150, -1 },
        { 1000, 250, 0, 0, 0, 250, 1000 },
        { 2500, 1000, 500, 250, 500, 1000, 2500 },
    };

    [Fact]
    public void The_island_builds_without_a_missing_reference_and_starts_without_an_error()
    {
        Assert.Empty(_log.TextsAt(LogLevel.Error));
        Assert.Contains("[Island] started", _log.Texts);
        // Both flags are static and outlive the scene, which is why leaving the island is tested
        // separately.
        Assert.True(DayManager.CLEAN_STARTED);
        Assert.True(DayManager.HELPERS_ADDED);
    }

    [Fact]
    public void Every_chunk_sits_alone_on_its_grid_cell_at_the_price_of_the_table_with_its_layers()
    {
        IReadOnlyList<LevelChunk> chunks = LevelController._levelChunks;
        Assert.Equal(35, chunks.Count);
        // Together with the count, this proves that the 5 by 7 grid is full and no cell is used
        // twice.
        Assert.Equal(35, chunks.Select(c => (c._pXPos, c._pZPos)).Distinct().Count());
        foreach (LevelChunk chunk in chunks)
        {
            // Turns a position into table indexes. Chunk (12, 0) gives row (12 - 0) / 6 = 2 and
            // column (12 + 18) / 6 = 5, where the price is 150.
            int row = (12 - chunk._pZPos) / 6;
            int column = (chunk._pXPos + 18) / 6;
            double price = Prices[row, column];
            // A follower must have a master and cost nothing itself; any other chunk must carry
            // the table's price and have no master.
            Assert.True(price < 0 ? chunk._masterLevelChunk is not null && chunk._costGold == 0 : chunk._costGold == price && chunk._masterLevelChunk is null, chunk.Owner.Name);
            Assert.Equal(new Vector3(chunk._pXPos, 0f, chunk._pZPos), chunk.Transform.Position);
            Assert.Equal(GameLayers.LevelZones, chunk.Owner.Layer);
            Assert.True(chunk._collider!.IsTrigger);
            Assert.All(chunk._boundry!._boundingColliders, w => Assert.Equal(0, w!.Owner.Layer));
            BoxCollider floor = chunk.Owner.GetAllInTree<BoxCollider>().Single(b => b.Owner.Layer == GameLayers.Floor);
            Assert.Equal(0f, floor.WorldBounds.Max.Y, 1e-4f);
        }

        Assert.Same(Chunk(-12, 0), Chunk(-18, 0)._masterLevelChunk);
        // Masters can be chained: (-18, 6) follows (-18, 0), which is itself a follower of (-12,
        // 0).
        Assert.Same(Chunk(-18, 0), Chunk(-18, 6)._masterLevelChunk);
        Assert.Same(Chunk(12, 0), Chunk(18, 0)._masterLevelChunk);
    }

    [Fact]
    public void The_plaza_is_open_its_ring_is_for_sale_and_the_cells_beyond_are_hidden()
    {
        Assert.True(Chunk(0, 0)._pIsUnLocked && Chunk(0, 0).Owner.Active);
        // A cell for sale is active but locked, unlike the hidden ones below, which are not active
        // at all.
        Assert.True(Chunk(12, 0).Owner.Active && !Chunk(12, 0)._pIsUnLocked);
        Assert.True(Chunk(12, 0)._lockedChunk!.Owner.Active);
        Assert.Equal("150", Chunk(12, 0)._lockedChunk!._costText!.Text);
        Assert.False(Chunk(12, 6).Owner.Active);
        Assert.False(Chunk(18, 0).Owner.Active);
    }

    [Fact]
    public void The_raft_starts_at_least_36_from_every_chunk_centre_and_its_riders_stand_apart_from_it()
    {
        ChunkWorldMoveable raft = _world.FindFirst<ChunkWorldMoveable>()!;
        Vector3 start = IslandScene.RaftStart;
        // Measured flat on X and Z, so the raft's height cannot help it reach the distance.
        Assert.All(LevelController._levelChunks, c => Assert.True(Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(c._pXPos, c._pZPos)) >= 36f, c.Owner.Name));
        // The riders have no parent, so the hierarchy does not carry them; they are reached
        // through the raft's own list.
        Assert.All(raft._attachedTransforms, t => Assert.Null(t!.Parent));
        Assert.Null(raft._attachedPlayer);
    }

    [Fact]
    public void The_zones_layer_meets_only_the_characters()
    {
        CollisionMatrix matrix = _world.Physics.Settings.Matrix;
        for (int layer = 0; layer < CollisionMatrix.LayerCount; layer++)
        {
            // One equality covers both directions: the pair must meet for the character layer and
            // must not for any other, the zones layer itself included.
            Assert.Equal(layer == GameLayers.Characters, matrix.Meets(GameLayers.LevelZones, layer));
        }

        Assert.All(_world.FindAll<ColorChangingMesh>(), p => Assert.Equal(GameLayers.LevelZones, p.Owner.Layer));
    }

    [Fact]
    public void The_chest_outlines_while_the_cleaner_stands_in_its_chunk()
    {
        Outline outline = _world.FindFirst<ChuckItemBase>()!._outline!;
        Player player = Player._instance!;
        Assert.Equal(OutlineMode.VisibleOnly, outline.Mode);

        player.Warp(new Vector3(0f, 0.05f, -6f));
        // A few frames let physics report the overlap after the warp.
        Step(3);
        Assert.True(outline.Enabled);

        // Walked out: a warp takes the mover out of the world and back, which ends no overlap.
        player._moveDirection = Vector3.UnitZ;
        Step(60);
        // Confirms first that the cleaner really left. With cells 6 apart, the chunk centred on z
        // = -6 ends at -3, so -2 is beyond it.
        Assert.True(player.Transform.Position.Z > -2f, "at " + player.Transform.Position);
        Assert.False(outline.Enabled);
    }

    [Fact]
    public void A_cleaner_driven_east_stops_at_the_locked_cell_until_it_opens()
    {
        Player player = Player._instance!;
        player.Warp(new Vector3(3f, 0.05f, 0f));
        Step();
        player._moveDirection = Vector3.UnitX;
        Step(120);
        // The locked cell is centred on 12 and begins at 9, so the cleaner's centre must stop
        // short of that, having moved on from 3.
        Assert.InRange(player.Transform.Position.X, 7f, 9f);

        // The drive direction is still set, so once the cell opens the same push must carry the
        // cleaner past its centre.
        Chunk(12, 0).BuyFree();
        Step(120);

        Assert.True(player.Transform.Position.X > 12f, "at " + player.Transform.Position);
    }

    [Fact]
    public void The_hut_shows_once_both_of_its_cells_are_open()
    {
        // Picks the site by its number of chunks, so a second site waiting on two cells would make
        // Single throw.
        ShowOnUnlock site = _world.FindAll<ShowOnUnlock>().Single(s => s._unlockChunks.Length == 2);
        SceneObject hut = site._show[0]!;
        Assert.Equal(new[] { Chunk(0, 6), Chunk(0, 12) }, site._unlockChunks);
        Assert.False(hut.Active);
        Chunk(0, 6).BuyFree();
        Step(3);
        // One open cell of two is not enough; this is what separates waiting for both from waiting
        // for either.
        Assert.False(hut.Active);

        Chunk(0, 12).BuyFree();
        Step(3);

        Assert.True(hut.Active);
        Assert.True(_world.FindObject("PlazaFlag")!.Active);
    }

    [Fact]
    public void Leaving_the_island_puts_the_days_flags_back_as_the_starter_found_them()
    {
        // An empty scene is enough, since loading it is what takes the island down.
        _world.Scenes.Catalog.Register("Elsewhere", _ => { });
        _world.Scenes.Load("Elsewhere");
        Step();

        Assert.False(DayManager.CLEAN_STARTED);
        Assert.False(DayManager.HELPERS_ADDED);
    }
}
