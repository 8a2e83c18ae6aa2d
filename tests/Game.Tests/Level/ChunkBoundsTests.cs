/*
 * Checks what the level derives from the grid of chunks: which cells show, which walls and ground
 * quarters are active, the shared floor height and the neighbour lookup. The tests place their
 * chunks through ChunkGrid and then call Start, which adds the controller and runs one frame.
 * Results are read from the chunks' own objects or from the static members of LevelController.
 */
namespace Game.Tests.Level;

public sealed class ChunkBoundsTests
{
    /// <summary>
    /// The four sides index both a chunk's wall array and the array from GetNeighbours, so both
    /// must keep the same side order.
    /// </summary>
    private const int N = ChunkBoundary.NORTH;
    private const int E = ChunkBoundary.EAST;
    private const int S = ChunkBoundary.SOUTH;
    private const int W = ChunkBoundary.WEST;

    /// <summary>
    /// A 3 × 3 grid with the listed cells open: which cells show, which of the centre's walls stand and which of its
    /// quarters are rounded (north-east, south-east, south-west, north-west).
    /// </summary>
    public static TheoryData<string, (int, int)[], (int, int)[], bool[], bool[]> Layouts => new()
    {
        {
            "the centre alone", [(0, 0)],
            [(0, 0), (0, 6), (6, 0), (0, -6), (-6, 0)],
            [true, true, true, true], [true, true, true, true]
        },
        {
            "the centre and its east", [(0, 0), (6, 0)],
            [(0, 0), (6, 0), (0, 6), (0, -6), (-6, 0), (6, 6), (6, -6)],
            [true, false, true, true], [false, false, true, true]
        },
        {
            "the centre and its north", [(0, 0), (0, 6)],
            [(0, 0), (0, 6), (6, 0), (0, -6), (-6, 0), (6, 6), (-6, 6)],
            [false, true, true, true], [false, true, true, false]
        },
        {
            "a column through the centre", [(0, 6), (0, 0), (0, -6)],
            [(-6, 6), (0, 6), (6, 6), (-6, 0), (0, 0), (6, 0), (-6, -6), (0, -6), (6, -6)],
            [false, true, false, true], [false, false, false, false]
        },
        {
            "nothing open", [],
            [],
            [true, true, true, true], [true, true, true, true]
        },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Open_cells_show_with_their_edge_and_walls_stand_only_towards_closed_cells(string layout, (int, int)[] open, (int, int)[] shown, bool[] centreWalls, bool[] centreRounded)
    {
        using var grid = new ChunkGrid();
        // A cost of 0 makes a cell open from the start and 100 leaves it locked. The keys are
        // world coordinates, so a side of 3 gives -6, 0 and 6 on each axis.
        var chunks = grid.AddSquare(3, (x, z) => open.Contains((x, z)) ? 0d : 100d);
        grid.Start();

        // Both lists are sorted because the order of the cells has no meaning here; the layout
        // name is the failure message.
        Assert.True(shown.OrderBy(c => c).SequenceEqual(chunks.Where(c => c.Value.Owner.Active).Select(c => c.Key).OrderBy(c => c)), layout);
        LevelChunk centre = chunks[(0, 0)];
        Assert.Equal(centreWalls, new[] { N, E, S, W }.Select(side => ChunkGrid.WallOn(centre, side)).ToArray());
        GroundManager ground = centre._groundManager!;
        // In each row a quarter is rounded exactly where both walls beside it stand. With the east
        // open the walls are true, false, true, true, so north-east and south-east lose their
        // rounding and the two western quarters keep it.
        Assert.Equal(centreRounded, new[] { ground._northEastCorner, ground._southEastCorner, ground._southWestCorner, ground._northWestCorner }.Select(o => o!.Active).ToArray());
        // The full piece of a quarter is the exact opposite of its rounded one, so one of the two
        // shows at a time.
        Assert.Equal(centreRounded.Select(r => !r).ToArray(), new[] { ground._northEastFull, ground._southEastFull, ground._southWestFull, ground._northWestFull }.Select(o => o!.Active).ToArray());
    }

    [Fact]
    public void A_hidden_cell_shows_once_a_neighbour_opens_and_the_walls_between_open_cells_fall()
    {
        using var grid = new ChunkGrid();
        // Only the western column is open, so the cell at (6, 0) is two columns from any open cell
        // and starts hidden.
        var chunks = grid.AddSquare(3, (x, z) => x == -6 ? 0d : 100d);
        grid.Start();
        LevelChunk farEast = chunks[(6, 0)];
        Assert.False(farEast.Owner.Active);

        // No frame runs after this call, so the bounds must already be updated when it returns.
        chunks[(0, 0)].BuyFree();

        Assert.True(farEast.Owner.Active);
        Assert.False(ChunkGrid.WallOn(chunks[(0, 0)], W));
        Assert.False(ChunkGrid.WallOn(chunks[(-6, 0)], E));
        // The eastern cell now shows but is still locked, so the wall towards it stays.
        Assert.True(ChunkGrid.WallOn(chunks[(0, 0)], E));
    }

    [Fact]
    public void The_floor_height_rises_to_the_highest_neighbour_and_never_falls()
    {
        using var grid = new ChunkGrid();
        LevelChunk low = grid.Add(0f, 0f);
        LevelChunk high = grid.Add(6f, 0f);
        high._floorHeight = 0.3f;
        grid.Start();
        Assert.Equal(0.3f, LevelController.LEVEL_FLOOR_HEIGHT);

        high._floorHeight = 0f;
        // This second pass finds only floors at 0, yet the shared height keeps the 0.3 from the
        // first pass.
        LevelController.UpdateAllChunkBounds();

        Assert.Equal(0.3f, LevelController.LEVEL_FLOOR_HEIGHT);
        Assert.Equal(0f, low.GetGroundHeight());
    }

    [Fact]
    public void With_every_floor_at_zero_the_floor_height_stays_at_its_start()
    {
        using var grid = new ChunkGrid();
        grid.AddSquare(3, (_, _) => 0d);
        grid.Start();

        Assert.Equal(0.08f, LevelController.LEVEL_FLOOR_HEIGHT);
    }

    [Fact]
    public void Neighbours_are_found_by_grid_cell_and_a_later_chunk_on_a_cell_wins()
    {
        using var grid = new ChunkGrid();
        LevelChunk centre = grid.Add(0f, 0f);
        LevelChunk north = grid.Add(0f, 6f);
        // The position is off the grid on purpose: (5, 1) rounds to the cell (6, 0), and (1, 7)
        // below rounds to (0, 6).
        LevelChunk east = grid.Add(5f, 1f);
        // Shares its cell with the chunk added as north; the later of the two is the one returned.
        LevelChunk secondNorth = grid.Add(1f, 7f);
        // A diagonal chunk takes none of the four sides.
        grid.Add(6f, 6f);
        grid.Start();

        LevelChunk?[] neighbours = LevelController.GetNeighbours(centre);

        Assert.Same(secondNorth, neighbours[N]);
        Assert.Same(east, neighbours[E]);
        Assert.Null(neighbours[S]);
        Assert.Null(neighbours[W]);
        Assert.NotSame(north, neighbours[N]);
    }
}
