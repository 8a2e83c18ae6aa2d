/*
 * Covers two long-running properties of the island: the scripted tour opens and saves its cells in
 * order, and repeated loads do not pile up objects. Both tests boot a scene by name through the
 * App's composition and step it at a fixed frame time. The tour test notes when each chunk is
 * first seen open and compares that with the log and the stored prices, while the load test
 * compares counts taken from the world's registry after each load.
 */
using Game;
using Platform;
using Platform.Diagnostics;
using Platform.Lifecycle;
using Platform.Maths;
using Platform.Rendering;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace App.Tests.Startup;

/// <summary>The island through the App's own start-up, headless, on a fresh data folder and fresh framework statics.</summary>
public sealed class IslandStartupTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Cells that open along with a master cell instead of being paid for themselves.
    /// </summary>
    private static readonly (int X, int Z)[] Followers = { (18, 0), (-18, 0), (-18, 6) };

    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "quelm-island-" + Guid.NewGuid().ToString("N"));

    public IslandStartupTests()
    {
        FrameworkStatics.ResetAll();
        // The fixed seed keeps random choices the same on each run, so timings and object counts
        // can be compared.
        RandomSource.Shared = new RandomSource(23);
    }

    public void Dispose()
    {
        FrameworkStatics.ResetAll();
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    private World Boot(string scene)
    {
        World world = AppComposition.CreateWorld(new AppOptions { Headless = true, SceneName = scene }, null, new AppPaths(_dataFolder)).MakeCurrent();
        world.Boot();
        return world;
    }

    /// <summary>
    /// Skips destroyed chunks, which the static list may still hold, and gives null when no live
    /// chunk has the position.
    /// </summary>
    private static LevelChunk? Chunk(int x, int z) =>
        LevelController._levelChunks.FirstOrDefault(c => c.IsAlive() && c._pXPos == x && c._pZPos == z);

    [Fact]
    public void The_tour_opens_its_six_cells_in_order_with_their_followers_and_saves_them_paid()
    {
        using CaptureLog log = Log.Capture();
        World world = Boot(IslandTourScene.Name);
        var openedAt = new Dictionary<(int, int), float>();
        float time = 0f;
        for (int frame = 0; frame < 15 * 60; frame++)
        {
            world.Step(Frame);
            time += Frame;
            foreach (LevelChunk chunk in LevelController._levelChunks.Where(c => c.IsAlive() && c._pIsUnLocked))
            {
                // TryAdd keeps the first time and ignores later frames, in which the chunk is
                // still open and would otherwise overwrite it.
                openedAt.TryAdd((chunk._pXPos, chunk._pZPos), time);
            }
        }

        string[] tour = log.Texts.Where(t => t.StartsWith(IslandTourDriver.LOG_TAG + "unlocked ", StringComparison.Ordinal)).ToArray();
        // Compares whole sequences, so a missing, repeated or misplaced cell fails as surely as a
        // wrong one.
        Assert.Equal(IslandTourDriver.Tour.Select(c => IslandTourDriver.LOG_TAG + "unlocked Chunk " + c.X + " " + c.Z), tour);
        foreach ((int x, int z) in Followers)
        {
            LevelChunk follower = Chunk(x, z)!;
            LevelChunk master = follower._masterLevelChunk!;
            // A follower seen open in the same frame as its master gives 0, the lower bound;
            // opening before the master gives a negative number and fails.
            Assert.InRange(openedAt[(x, z)] - openedAt[(master._pXPos, master._pZPos)], 0f, 0.5f);
            Assert.False(SaveDataFacade.HasKey(LevelChunk.CostKey(x, z)), "a follower saved its price");
        }

        // The fallback of 1 fails the test for a cell whose price was never saved.
        Assert.All(IslandTourDriver.Tour, c => Assert.True(SaveDataFacade.GetDouble(LevelChunk.CostKey(c.X, c.Z), 1d) <= 0d));
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        world.Shutdown();
    }

    [Fact]
    public void Ten_loads_of_the_island_end_at_the_same_live_targets_materials_and_objects()
    {
        using CaptureLog log = Log.Capture();
        World world = Boot(IslandScene.Name);
        var counts = new List<(int Targets, int Materials, int Objects)>();
        for (int load = 0; load < 10; load++)
        {
            // Boot has already asked for the first load, so the loop loads the scene nine more
            // times to make ten.
            if (load > 0)
            {
                world.Scenes.Load(IslandScene.Name);
            }

            for (int frame = 0; frame < 30; frame++)
            {
                world.Step(Frame);
            }

            // What the unloaded level built and nothing holds any more is garbage, not live.
            GC.Collect();
            // Objects with finalizers survive the first collection; waiting for those to run and
            // collecting again frees them before the count.
            GC.WaitForPendingFinalizers();
            GC.Collect();
            counts.Add((world.Registry.Assets<RenderTarget>().Count, world.Registry.Assets<Material>().Count, world.Registry.LoadedSceneObjectCount));
        }

        Assert.Equal(8, counts[^1].Targets);
        // The first load is the baseline, so even one target, material or object left behind by a
        // later load fails.
        Assert.All(counts, c => Assert.Equal(counts[0], c));
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        world.Shutdown();
    }
}
