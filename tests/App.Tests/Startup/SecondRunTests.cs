using System.Reflection;
using App.Startup;
using Game;
using Platform;
using Platform.Lifecycle;
using Platform.Maths;
using Quelm.TestSupport;
using QuelmEngine;

namespace App.Tests.Startup;

/// <summary>
/// Two runs of the App's composition in one process, each on a data folder of its own: once the first has played up
/// to its clean and shut down, the one reset puts every run-long static of the game back as a fresh process has it,
/// and the second run plays the same frames.
/// </summary>
public sealed class SecondRunTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const int MAX_FRAMES = 20 * 60;

    private readonly List<string> _dataFolders = new();

    public SecondRunTests() => FrameworkStatics.ResetAll();

    public void Dispose()
    {
        FrameworkStatics.ResetAll();
        foreach (string folder in _dataFolders.Where(Directory.Exists))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_second_run_in_one_process_starts_from_fresh_statics_and_reaches_its_clean_in_the_same_frames()
    {
        Assembly game = typeof(DayManager).Assembly;
        Dictionary<string, string> fresh = RunLongStatics.Fresh(game, new HashSet<string>());

        int firstRun = FramesToTheClean();
        Dictionary<string, string> afterFirstRun = RunLongStatics.Describe(RunLongStatics.Of(game.GetTypes()));
        FrameworkStatics.ResetAll();
        Dictionary<string, string> afterReset = RunLongStatics.Describe(RunLongStatics.Of(game.GetTypes()));
        int secondRun = FramesToTheClean();

        Assert.NotEqual(fresh, afterFirstRun);
        Assert.Equal(fresh, afterReset);
        Assert.InRange(firstRun, 1, MAX_FRAMES - 1);
        Assert.Equal(firstRun, secondRun);
    }

    /// <summary>Boots the App headless on a new data folder and steps until day 1's clean has started; then quits.</summary>
    private int FramesToTheClean()
    {
        string folder = Path.Combine(Path.GetTempPath(), "quelm-second-run-" + Guid.NewGuid().ToString("N"));
        _dataFolders.Add(folder);
        RandomSource.Shared = new RandomSource(18);
        World world = AppComposition.CreateWorld(new AppOptions { Headless = true }, null, new AppPaths(folder)).MakeCurrent();
        world.Boot();
        int frames = 0;
        while (!DayManager.CLEAN_STARTED && frames < MAX_FRAMES)
        {
            world.Step(Frame);
            frames++;
        }

        world.Shutdown();
        return frames;
    }
}
