using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// Runs the benchmarks picked on the command line, e.g. `--filter *FrameLoop*`, or the frame allocation measure with
/// `--frame-allocations`; see bench/README.md.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Contains(Platform.FrameAllocations.Flag))
        {
            Platform.FrameAllocations.Run();
            return;
        }

        // A whole-program run rather than a benchmark class: twenty scripted days, looking for growth.
        if (args.Length > 0 && args[0] == "--twenty-days")
        {
            Game.TwentyDaysRun.Run(20);
            return;
        }

        // One day with three hired cleaners beside the same day without, wall times side by side.
        if (args.Length > 0 && args[0] == "--ai-day")
        {
            Game.AICleanerDayRun.Run();
            return;
        }

        // Twenty loads of the island, looking for growth.
        if (args.Length > 0 && args[0] == "--island-loads")
        {
            Game.IslandLoadsRun.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
