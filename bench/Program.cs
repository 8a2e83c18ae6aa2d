using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>Runs the benchmarks picked on the command line, e.g. `--filter *FrameLoop*`; see bench/README.md.</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        // A whole-program run rather than a benchmark class: twenty scripted days, looking for growth.
        if (args.Length > 0 && args[0] == "--twenty-days")
        {
            Game.TwentyDaysRun.Run(20);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
