/*
 * Checks how a cleaner works out which edge or corner of the land its chunk is on, and how its
 * paint match routine waits and ends. The location tests build neighbours from a four-letter
 * pattern, start the grid and call FindIslandLocation, which writes the location, direction and
 * water count to the cleaner. The routine tests get their world from Match and must dispose the
 * grid it returns.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Routines;

namespace Game.Tests.Level;

public sealed class IslandLocationTests
{
    /// <summary>
    /// The order must match the letters of the patterns, as one index reads both; z grows to the
    /// north and x to the east.
    /// </summary>
    private static readonly (int X, int Z)[] Sides = { (0, 6), (6, 0), (0, -6), (-6, 0) };

    /// <summary>The centre's four neighbours, north, east, south, west: 'o' open, 'l' locked, '-' none.</summary>
    public static TheoryData<string, bool, Player.PlayerIslandLocation, Vector3, int> Cases => new()
    {
        { "oooo", false, Player.PlayerIslandLocation.Unknown, Vector3.Zero, 0 },
        { "-ooo", false, Player.PlayerIslandLocation.Top, new(0f, 0f, 1f), 1 },
        { "o-oo", false, Player.PlayerIslandLocation.Right, new(1f, 0f, 0f), 1 },
        { "oo-o", false, Player.PlayerIslandLocation.Bottom, new(0f, 0f, -1f), 1 },
        { "ooo-", false, Player.PlayerIslandLocation.Left, new(-1f, 0f, 0f), 1 },
        { "looo", false, Player.PlayerIslandLocation.Top, new(0f, 0f, 1f), 1 },
        { "--oo", false, Player.PlayerIslandLocation.TopRight, new(1f, 0f, 1f), 2 },
        { "o--o", false, Player.PlayerIslandLocation.BottomRight, new(1f, 0f, -1f), 2 },
        { "oo--", false, Player.PlayerIslandLocation.BottomLeft, new(-1f, 0f, -1f), 2 },
        { "-oo-", false, Player.PlayerIslandLocation.TopLeft, new(-1f, 0f, 1f), 2 },
        { "-l-o", false, Player.PlayerIslandLocation.Unknown, Vector3.Zero, 3 },
        { "-o-o", false, Player.PlayerIslandLocation.Unknown, Vector3.Zero, 2 },
        { "--oo", true, Player.PlayerIslandLocation.Top, new(0f, 0f, 1f), 2 },
        { "o--o", true, Player.PlayerIslandLocation.Right, new(1f, 0f, 0f), 2 },
        { "oo--", true, Player.PlayerIslandLocation.Bottom, new(0f, 0f, -1f), 2 },
        { "-oo-", true, Player.PlayerIslandLocation.Top, new(0f, 0f, 1f), 2 },
        { "-o-o", true, Player.PlayerIslandLocation.Unknown, Vector3.Zero, 2 },
        { "ooo-", true, Player.PlayerIslandLocation.Left, new(-1f, 0f, 0f), 1 },
    };

    /// <summary>
    /// A missing or locked neighbour counts as water. "--oo" has water north and east, which gives
    /// TopRight with direction (1, 0, 1) and count 2. When diagonals are ignored, the first water
    /// side in the order north, east, south, west wins, so the same pattern gives Top and "-oo-"
    /// also gives Top. Opposite sides as in "-o-o", or three sides, give Unknown and a zero
    /// direction, but the count is still written.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_cleaners_island_location_comes_from_its_missing_or_locked_neighbours(string neighbours, bool ignoreDiagonals, Player.PlayerIslandLocation location, Vector3 direction, int water)
    {
        using var grid = new ChunkGrid();
        LevelChunk centre = grid.Add(0f, 0f);
        for (int i = 0; i < Sides.Length; i++)
        {
            if (neighbours[i] != '-')
            {
                grid.Add(Sides[i].X, Sides[i].Z, neighbours[i] == 'l' ? 100d : 0d);
            }
        }

        grid.Start();
        // The chunk is assigned by hand and no frame runs before the call, so the result rests on
        // this chunk alone.
        Helper cleaner = new SceneObject(grid.World, "Cleaner").Attach<Helper>(h => h._levelChunk = centre);

        cleaner.FindIslandLocation(ignoreDiagonals);

        Assert.Equal((location, direction, water), (cleaner._playerIslandLocation, cleaner._snapIslandDir, cleaner._chunkWaterCount));
    }

    [Fact]
    public void Without_a_chunk_the_location_is_left_as_it_was()
    {
        using var grid = new ChunkGrid();
        // Starts from Left, not from Unknown, so that a reset to Unknown would be noticed.
        Helper cleaner = new SceneObject(grid.World, "Cleaner").Attach<Helper>(h => h._playerIslandLocation = Player.PlayerIslandLocation.Left);

        cleaner.FindIslandLocation(false);

        Assert.Equal(Player.PlayerIslandLocation.Left, cleaner._playerIslandLocation);
        Assert.Equal(0, cleaner._chunkWaterCount);
    }

    /// <summary>
    /// Builds a world without chunks or a level controller, with an island served by a manager only
    /// on request. The frame at the end lets the manager and the cleaner start before a routine
    /// asks for the island. The caller owns the returned grid.
    /// </summary>
    private static (ChunkGrid Grid, Helper Cleaner) Match(bool withIsland)
    {
        var grid = new ChunkGrid();
        if (withIsland)
        {
            var slab = new SceneObject(grid.World, "Island");
            slab.Attach<Island>();
            new SceneObject(grid.World, "IslandManager").Attach<IslandManager>(m => m._islands = new List<Island?> { slab.Get<Island>() });
        }

        Helper cleaner = new SceneObject(grid.World, "Cleaner").Attach<Helper>();
        grid.Step();
        return (grid, cleaner);
    }

    [Fact]
    public void The_paint_match_without_an_island_warns_once_and_ends()
    {
        (ChunkGrid grid, Helper cleaner) = Match(withIsland: false);
        using (grid)
        {
            Routine walk = cleaner.StartRoutine(cleaner.AIBrainPaintMatch());
            grid.Step(3);

            // With no island the routine ends by itself within three frames, and the single match
            // shows that it does not warn on each of them.
            Assert.False(walk.IsRunning);
            Assert.Single(grid.Log.TextsAt(LogLevel.Warning), t => t.Contains("AIBrainPaintMatch", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_paint_match_waits_for_its_start_ends_on_the_return_to_hub_and_stops_with_the_cleaner()
    {
        (ChunkGrid grid, Helper cleaner) = Match(withIsland: true);
        using (grid)
        {
            Routine idle = cleaner.StartRoutine(cleaner.AIBrainPaintMatch());
            grid.Step(5);
            // Five frames without a start signal leave the routine waiting.
            Assert.True(idle.IsRunning);
            cleaner.StopAI();
            // The routine notices the stop when it next runs, so a frame is needed before the
            // check.
            grid.Step();
            Assert.False(idle.IsRunning);

            // StopAI ended the first run, so the cleaner is made active again before the second
            // routine starts.
            cleaner._aiActive = true;
            Routine walk = cleaner.StartRoutine(cleaner.AIBrainPaintMatch());
            grid.Step(2);
            // Raised while the routine is already running. StopAI is not called this time, so the
            // routine itself must clear _aiActive.
            DayManager.PLAYERS_RETURN_TO_HUB = true;
            grid.Step(2);

            Assert.False(walk.IsRunning);
            Assert.False(cleaner._aiActive);
        }
    }
}
