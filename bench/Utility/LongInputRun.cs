/*
 * Checks how reading time grows with input length for scene packages, CSV text and math
 * expressions. Run sends each kind of input to Measure with a generator, the reader under test and
 * a bare pass. Measure builds the text for each size, times both passes once and prints a row with
 * the growth since the previous size. One world serves the whole run, and the readers' results are
 * discarded because only the time matters.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Platform;
using Platform.Scenes;
using QuelmEngine;

namespace Bench.Utility;

/// <summary>
/// A whole-program run: the designer-data readers on long inputs at three sizes, ten times apart, each beside a bare
/// pass over the same text (a character count, or a JSON parse for the package). A linear reader's time grows about
/// ten-fold per step, as the bare pass does; a quadratic one a hundred-fold.
/// </summary>
public static class LongInputRun
{
    public const string Flag = "--long-inputs";

    private const string CsvPath = "Data/long";

    /// <summary>
    /// Set by Run before the first Measure, which reads it. Null lets every input through;
    /// otherwise the match is a case-sensitive part of the name.
    /// </summary>
    private static string? _only;

    /// <summary>Runs the inputs whose names contain <paramref name="only"/>, or all of them.</summary>
    public static void Run(string? only)
    {
        _only = only;
        // Made current because CSVReader.Read is given only a path, while the text is registered
        // in this world.
        var world = new World().MakeCurrent();
        Console.WriteLine("input                                 |      size | reader ms | bare ms | reader growth");
        Measure(world, "scene package, chain of parents", [1_000, 10_000, 100_000], ChainPackage, LoadPackage, BareJson);
        Measure(world, "CSV line of commas", [10_000, 100_000, 1_000_000], n => "a,b\nx" + new string(',', n) + "\n", ReadCsv, BareCount);
        Measure(world, "CSV line of a,\" repeated", [1_000, 10_000, 100_000], n => "a,b\n" + Repeat("a,\"", n) + "\n", ReadCsv, BareCount);
        Measure(world, "CSV header of columns", [1_000, 10_000, 100_000], Columns, ReadCsv, BareCount);
        Measure(world, "expression of implicit products xx..", [300, 3_000, 30_000], n => new string('x', n), Evaluate, BareCount);
        Measure(world, "expression of implicit products 2x2x..", [300, 3_000, 30_000], n => Repeat("2x", n), Evaluate, BareCount);
    }

    private static void Measure(World world, string name, int[] sizes, Func<int, string> make, Action<World, string> read, Action<World, string> bare)
    {
        if (_only is not null && !name.Contains(_only, StringComparison.Ordinal))
        {
            return;
        }

        // Zero means no earlier size, which leaves the first growth cell blank. After 2 ms, a
        // reading of 21 ms prints 10.5x.
        double previous = 0;
        foreach (int size in sizes)
        {
            string input = make(size);
            // An untimed read of the smallest input, so that first-call costs such as JIT
            // compilation stay out of the timed read.
            read(world, make(sizes[0]));
            double readerMs = Time(() => read(world, input));
            double bareMs = Time(() => bare(world, input));
            string growth = previous > 0 ? (readerMs / previous).ToString("0.0", CultureInfo.InvariantCulture) + "x" : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-37} | {size,9} | {readerMs,9:0.0} | {bareMs,7:0.0} | {growth,13}"));
            previous = readerMs;
        }
    }

    private static double Time(Action action)
    {
        // Collects garbage left by building the input and by earlier reads, so it is less likely
        // to be charged to the action.
        GC.Collect();
        var clock = Stopwatch.StartNew();
        action();
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Each object names the one before it as parent by index, so the depth grows with the count:
    /// for 3 objects, o1 has parent 0 and o2 has parent 1.
    /// </summary>
    private static string ChainPackage(int objects)
    {
        var text = new StringBuilder("{\"format\":\"quelm-scene-package\",\"version\":1,\"scenes\":[{\"name\":\"Chain\",\"objects\":[{\"name\":\"o0\"}");
        for (int i = 1; i < objects; i++)
        {
            text.Append(",{\"name\":\"o").Append(i.ToString(CultureInfo.InvariantCulture)).Append("\",\"parent\":").Append((i - 1).ToString(CultureInfo.InvariantCulture)).Append('}');
        }

        return text.Append("]}]}").ToString();
    }

    /// <summary>
    /// Numbering keeps the column names distinct. A count of 3 gives the header c0,c1,c2 and a
    /// single row holding just v.
    /// </summary>
    private static string Columns(int count)
    {
        var text = new StringBuilder();
        for (int i = 0; i < count; i++)
        {
            text.Append(i == 0 ? "c" : ",c").Append(i.ToString(CultureInfo.InvariantCulture));
        }

        return text.Append("\nv\n").ToString();
    }

    private static string Repeat(string piece, int count) => new StringBuilder(piece.Length * count).Insert(0, piece, count).ToString();

    private static void LoadPackage(World world, string json)
    {
        ScenePackage package = world.Scenes.OpenPackage(Encoding.UTF8.GetBytes(json));
        // The name must match the scene name written by ChainPackage. The timed span covers
        // encoding, opening, loading, one world step and closing.
        world.Scenes.Load("Chain");
        world.Step(1f / 60f);
        package.Close();
    }

    private static void ReadCsv(World world, string text)
    {
        world.Resources.RegisterText(CsvPath, text);
        _ = CSVReader.Read(CsvPath);
    }

    private static void Evaluate(World world, string expression) =>
        _ = SimpleMathExpression.TryEvaluate(expression, SimpleMathParser.EParseOptions.ALGEBRA, (name, stack) =>
        {
            // Gives every name the value 1 without looking at it, so the x in the inputs resolves.
            stack.PushValues([1f]);
            return true;
        }, out _);

    private static void BareJson(World world, string json)
    {
        using var document = System.Text.Json.JsonDocument.Parse(json);
    }

    private static void BareCount(World world, string text) => _ = text.AsSpan().Count(',');
}
