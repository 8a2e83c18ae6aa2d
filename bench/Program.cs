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

        // A whole-program run rather than a benchmark class: twenty (or --days N) scripted days, looking for growth.
        if (args.Length > 0 && args[0] == Game.TwentyDaysRun.Flag)
        {
            Game.TwentyDaysRun.Run(args);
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

        // Steps until stacks and piles sleep, beside their drift: a run, not a timing.
        if (args.Length > 0 && args[0] == Physics.SettlingRun.Flag)
        {
            Physics.SettlingRun.Run();
            return;
        }

        // Fresh processes of the published App beside a hello-world and a bare window.
        if (args.Length > 0 && args[0] == Startup.StartupRun.Flag)
        {
            Startup.StartupRun.Run();
            return;
        }

        // The stirred pile at several sizes: whether a step's cost follows its size.
        if (args.Length > 0 && args[0] == Physics.StirredScalingRun.Flag)
        {
            Physics.StirredScalingRun.Run();
            return;
        }

        if (args.Contains(Utility.LongInputRun.Flag))
        {
            int flag = Array.IndexOf(args, Utility.LongInputRun.Flag);
            Utility.LongInputRun.Run(flag + 1 < args.Length ? args[flag + 1] : null);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
