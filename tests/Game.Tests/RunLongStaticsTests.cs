/*
 * Checks that FrameworkStatics.ResetAll puts the game's mutable statics back to the values of a
 * fresh process. The main test takes a fresh baseline from RunLongStatics, describes the same
 * fields after a reset, plants a changed value in each, resets again and compares once more.
 * Differences turns any mismatch into readable lines, so a failure names the field. A second test
 * runs the field scan on Specimen to pin down which kinds of static it picks up.
 */
using System.Reflection;
using Quelm.TestSupport;
using QuelmEngine;

namespace Game.Tests;

/// <summary>
/// The game's run-long statics all go back through the framework's one reset registry: a static whose owner does not
/// register it, or registers a reset that gives another value than a fresh process has, is named here.
/// </summary>
public sealed class RunLongStaticsTests : IDisposable
{
    /// <summary>Fields whose type could grow but that hold a table no run changes, each with why.</summary>
    private static readonly Dictionary<string, string> Tables = new()
    {
        ["Game.GlobalDefines._moneyThresholdValues"] = "the short money format's thresholds, which nothing fills",
    };

    /// <summary>
    /// Planted values live in process-wide statics, so they are reset even when a test stops
    /// halfway.
    /// </summary>
    public void Dispose() => FrameworkStatics.ResetAll();

    [Fact]
    public void After_the_reset_every_run_long_static_of_the_game_reads_as_in_a_fresh_process_even_once_each_was_changed()
    {
        Assembly game = typeof(DayManager).Assembly;
        HashSet<string> tables = Tables.Keys.ToHashSet(StringComparer.Ordinal);
        Dictionary<string, string> fresh = RunLongStatics.Fresh(game, tables);
        // The exclusions given to Fresh are applied here too; a key dropped on one side only would
        // be reported as missing.
        FieldInfo[] fields = RunLongStatics.Of(game.GetTypes()).Where(f => !tables.Contains(RunLongStatics.Key(f))).ToArray();

        FrameworkStatics.ResetAll();
        // Described before planting, so a reset that writes a wrong value is told apart from a
        // static that no reset touches, which shows only after planting.
        string[] afterReset = Differences(fresh, RunLongStatics.Describe(fields));
        foreach (FieldInfo field in fields)
        {
            RunLongStatics.Plant(field);
        }

        FrameworkStatics.ResetAll();
        string[] afterPlanting = Differences(fresh, RunLongStatics.Describe(fields));

        Assert.Empty(afterReset);
        Assert.Empty(afterPlanting);
        // Guards against an empty scan, which would make both comparisons pass with nothing
        // checked.
        Assert.Contains("Game.DayManager.DAY", fresh.Keys);
    }

    [Fact]
    public void Constants_compiler_caches_and_read_only_tables_are_not_run_long_but_a_growable_read_only_collection_is()
    {
        string[] found = RunLongStatics.Of(new[] { typeof(Specimen) }).Select(f => f.Name).ToArray();

        // The order matters to this comparison: the names are in ordinal order, where "<" comes
        // before the letters.
        Assert.Equal(new[] { "<Level>k__BackingField", "Changed", "Count", "Registry" }, found);
    }

    /// <summary>
    /// Takes the union of keys so that a field present on one side only is reported too, for
    /// example "X: (missing), fresh 0".
    /// </summary>
    private static string[] Differences(Dictionary<string, string> fresh, Dictionary<string, string> now) =>
        fresh.Keys.Union(now.Keys)
            .Where(key => fresh.GetValueOrDefault(key) != now.GetValueOrDefault(key))
            .Select(key => $"{key}: {now.GetValueOrDefault(key) ?? "(missing)"}, fresh {fresh.GetValueOrDefault(key) ?? "(missing)"}")
            .ToArray();

    private static class Specimen
    {
        public const int Limit = 3;
        public static readonly int[] Steps = { 1, 2 };
        public static readonly string Title = "specimen";
        public static readonly IReadOnlyList<int> Fixed = new[] { 1 };
        public static readonly Func<int, int> Twice = static x => x * 2;
        /// <summary>
        /// The reference is fixed but the contents can grow, so the scan has to report it despite
        /// readonly.
        /// </summary>
        public static readonly List<int> Registry = new();
        public static int Count;
        public static event Action? Changed;

        public static int Level { get; set; }

        public static void Raise()
        {
            Count++;
            Changed?.Invoke();
        }
    }
}
