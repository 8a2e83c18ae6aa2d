using System.Diagnostics;
using System.Globalization;
using Platform;

namespace Bench.Physics;

/// <summary>
/// A whole-program run, `--stirred-scaling`: the stirred pile at 250 to 2,000 items, first with the pen grown with the
/// count so that the pile keeps its depth, then in the benchmark's fixed pen, where a larger pile lies deeper and each
/// item touches more. Each pile settles for 1,500 steps and is stirred for 500 before five blocks of 100 steps are
/// timed; the fastest block counts, since the machine is shared. Per item and per contact point: a step that is linear
/// in its work keeps both flat across the sizes of the grown pen. The pose hash after the blocks is printed too.
/// </summary>
public static class StirredScalingRun
{
    public const string Flag = "--stirred-scaling";

    private const int Blocks = 5;
    private const int BlockSteps = 100;

    public static void Run()
    {
        Console.WriteLine("pen | items | µs a step | µs an item | contact points | µs a contact point | pose hash");
        foreach (int items in new[] { 250, 500, 1000, 2000 })
        {
            Measure("grown", items, ItemPile.Side * MathF.Sqrt(items / 500f));
        }

        foreach (int items in new[] { 500, 2000 })
        {
            Measure("fixed", items, ItemPile.Side);
        }
    }

    private static void Measure(string pen, int items, float side)
    {
        World world = ItemPile.Build(items, side: side);
        ItemPile.Steps(world, 1500);
        ItemPile.AddPaddle(world, side);
        ItemPile.Steps(world, 500);
        double best = double.MaxValue;
        long points = 0;
        for (int block = 0; block < Blocks; block++)
        {
            long pointsBefore = world.Physics.ContactPointsSoFar;
            var clock = Stopwatch.StartNew();
            ItemPile.Steps(world, BlockSteps);
            double micros = clock.Elapsed.TotalMilliseconds * 1000.0 / BlockSteps;
            if (micros < best)
            {
                best = micros;
                points = (world.Physics.ContactPointsSoFar - pointsBefore) / BlockSteps;
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{pen} {side:F1} | {items} | {best:F0} | {best / items:F2} | {points} | {best / Math.Max(1, points):F2} | {world.Physics.PoseHash():X16}"));
    }
}
