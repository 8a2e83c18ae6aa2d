/*
 * Runs small call scripts against a DebugProfiler and compares its dump text exactly. Run builds
 * the profiler, turns each step into one call and returns the profiler, so that a test can dump it
 * or look in the world's log afterwards. Time comes from a hand-driven clock that the world is
 * built with, and it moves just where a script says so, which is what makes exact durations
 * possible. The pool size given to Run limits how many nodes can exist, and much of the table is
 * about what happens once it is used up.
 */
using System.Globalization;
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Debug;

/// <summary>
/// The section profiler driven by call scripts against its exact dump. Script steps: "R" reset, "B label" begin,
/// "B label/split" begin with a first split, "S split", "E" end, "E!" end and dump to the log, "I key" increment,
/// "SI key=value", "T ms" real time passing, "F" finalize.
/// </summary>
public sealed class DebugProfilerTests : IDisposable
{
    private const string FINALIZE_ERROR = "[DebugProfiler] Finalize error";

    /// <summary>
    /// Shared by the world and Run: advancing Seconds here is what the profiler sees as elapsed
    /// real time.
    /// </summary>
    private readonly ManualRealClock _clock = new();
    private readonly FrameworkWorld _framework;

    public DebugProfilerTests()
    {
        _framework = new FrameworkWorld(new WorldOptions { RealClock = _clock });
    }

    public void Dispose() => _framework.Dispose();

    /// <summary>
    /// The columns are the reason, pool size, accumulated flag, script and dump lines. The root, a
    /// section and a split take one pool node apiece. With a pool of 3, root, A and B use it up, so
    /// C is dropped: its counter and split are ignored and the first E merely unwinds it. The next
    /// three E close B after 3 ms, A after 4 and root after 5. With a pool of 3 and "B A/first",
    /// the failed split still closes first at 1 ms, and the next E closes A at 2 ms.
    /// </summary>
    public static TheoryData<string, int, bool, string, string[]> Scripts => new()
    {
        {
            "one label thrice for 1 ms each, accumulated",
            8, true, "R; B load; T 1; E; B load; T 1; E; B load; T 1; E; F",
            ["root:3.00ms", "  load:3.00ms"]
        },
        {
            "one label thrice for 1 ms each, last duration",
            8, false, "R; B load; T 1; E; B load; T 1; E; B load; T 1; E; F",
            ["root:3.00ms", "  load:1.00ms"]
        },
        {
            "a first split, a split, one end: both splits under the section in order",
            8, true, "R; B frame/first; T 1; S second; T 2; E; F",
            ["root:3.00ms", "  frame:3.00ms", "    first:1.00ms", "    second:2.00ms"]
        },
        {
            "a split while no split is open does nothing",
            8, true, "R; B plain; S ignored; T 1; E; F",
            ["root:1.00ms", "  plain:1.00ms"]
        },
        {
            "counters: an increment starts at 1, a set replaces, and a section met again starts them afresh",
            8, true, "R; B a; I stale; E; B a; I hits; I hits; SI size=7; SI size=9; E; F",
            ["root:0.00ms", "  a:0.00ms", "    hits:2", "    size:9"]
        },
        {
            "counters with nothing open do nothing",
            8, true, "R; F; SI lost=1; I lost",
            ["root:0.00ms"]
        },
        {
            "each depth indents by two blanks",
            8, true, "R; B a; B b; B c; I n; E; E; E; F",
            ["root:0.00ms", "  a:0.00ms", "    b:0.00ms", "      c:0.00ms", "        n:1"]
        },
        {
            "children dump in the order of their first begin",
            8, true, "R; B z; E; B a; E; B z; T 1; E; F",
            ["root:1.00ms", "  z:1.00ms", "  a:0.00ms"]
        },
        {
            "a dropped section's end, split and counter unwind only the drop: B, A and root close in order",
            3, true, "R; B A; B B; T 1; B C; T 1; I c; S c2; E; T 1; E; T 1; E; T 1; E; F",
            ["root:5.00ms", "  A:4.00ms", "    B:3.00ms"]
        },
        {
            "a begin whose first split cannot be taken is a plain section",
            2, true, "R; B A/first; T 1; S second; E; F",
            ["root:1.00ms", "  A:1.00ms"]
        },
        {
            "a split that cannot be taken leaves its parent open for the next end",
            3, true, "R; B A/first; T 1; S second; T 1; E; F",
            ["root:2.00ms", "  A:2.00ms", "    first:1.00ms"]
        },
        {
            "a begin that finds its child always begins, pool or not",
            2, true, "R; B A; T 1; E; B A; T 1; E; F",
            ["root:2.00ms", "  A:2.00ms"]
        },
        {
            "a pool of none drops even the root",
            0, true, "R; B A; E; E; F",
            []
        },
    };

    /// <summary>
    /// Each script here is balanced, so finalizing must not log the error, even when sections were
    /// dropped on the way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_call_script_gives_its_dump_without_a_warning(string because, int poolSize, bool accumulated, string script, string[] dump)
    {
        DebugProfiler profiler = Run(poolSize, accumulated, script);

        // Compared through Assert.True so that a failure names the case and prints the whole dump.
        Assert.True(Lines(dump) == profiler.Dump(), because + ":\n" + profiler.Dump());
        Assert.DoesNotContain(FINALIZE_ERROR, _framework.Log.Texts);
    }

    /// <summary>
    /// The pool of 3 holds root, A and B. In the first script A is open again at the finalize, so
    /// it keeps the 2 ms of its closed run, the running 1 ms is not added, and the root stays at 0.
    /// In the third, C and D are both dropped and ended, B closes after 2 ms, and A is left open,
    /// which again keeps the root from closing.
    /// </summary>
    [Theory]
    [InlineData("R; B A; T 2; E; B A; T 1; F", new[] { "root:0.00ms", "  A:2.00ms" })]
    [InlineData("R; B A; B B; B C; F", new[] { "root:0.00ms", "  A:0.00ms", "    B:0.00ms" })]
    [InlineData("R; B A; B B; B C; E; B D; T 1; E; T 1; E; T 1; F", new[] { "root:0.00ms", "  A:0.00ms", "    B:2.00ms" })]
    public void A_finalize_with_a_section_still_open_or_dropped_warns_once_and_closes_the_root_only_when_it_is_open(string script, string[] dump)
    {
        DebugProfiler profiler = Run(3, true, script);

        Assert.Equal(Lines(dump), profiler.Dump());
        Assert.Single(_framework.Log.Texts, t => t == FINALIZE_ERROR);
    }

    /// <summary>
    /// Root and A fill the pool of 2, so C is dropped and the root is the innermost real section at
    /// the finalize. It therefore closes with its 1 ms, but the drop that was not ended still
    /// brings the warning.
    /// </summary>
    [Fact]
    public void A_dropped_section_still_open_does_not_stop_the_root_from_closing()
    {
        DebugProfiler profiler = Run(2, true, "R; B A; E; B C; T 1; F");

        Assert.Equal(Lines(["root:1.00ms", "  A:0.00ms"]), profiler.Dump());
        Assert.Single(_framework.Log.Texts, t => t == FINALIZE_ERROR);
    }

    /// <summary>
    /// The log gets one message per dump line, starting at the ended section: the root is absent,
    /// yet load keeps the indent of its depth. No finalize is needed for this.
    /// </summary>
    [Fact]
    public void Ending_with_a_dump_logs_the_section_line_by_line_at_its_depth()
    {
        Run(8, true, "R; B load; I files; T 1.5; E!");

        Assert.Equal(new[] { "  load:1.50ms", "    files:1" }, _framework.Log.TextsAt(LogLevel.Message));
    }

    /// <summary>
    /// Under de-DE the duration would read 1,25 if the current culture were used. Both Run and Dump
    /// have to be called inside the try block, because the text is formatted there.
    /// </summary>
    [Fact]
    public void Times_and_counters_are_written_in_the_invariant_culture()
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Assert.Equal(Lines(["root:1.25ms", "  big:1.25ms", "    n:1234567"]), Run(8, true, "R; B big; SI n=1234567; T 1.25; E; F").Dump());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Plays a script on a fresh profiler. The clock is not set back between runs, which does no
    /// harm because durations are differences.
    /// </summary>
    private DebugProfiler Run(int poolSize, bool accumulated, string script)
    {
        var profiler = new DebugProfiler(poolSize) { IsShowAccumulated = accumulated };
        // Steps are parted by a semicolon and one blank; without the blank, two steps would merge
        // into one unknown step and throw.
        foreach (string step in script.Split("; "))
        {
            // Splitting into at most two parts keeps further blanks inside a label.
            string[] parts = step.Split(' ', 2);
            string argument = parts.Length > 1 ? parts[1] : "";
            switch (parts[0])
            {
                case "R":
                    profiler.Reset();
                    break;
                case "B":
                    string[] labels = argument.Split('/');
                    // Without a slash the first split is null, which begins a plain section.
                    profiler.BeginSection(labels[0], labels.Length > 1 ? labels[1] : null);
                    break;
                case "S":
                    profiler.SplitSection(argument);
                    break;
                case "E":
                    profiler.EndSection();
                    break;
                case "E!":
                    profiler.EndSection(isDumpToConsole: true);
                    break;
                case "I":
                    profiler.Increment(argument);
                    break;
                case "SI":
                    string[] pair = argument.Split('=');
                    profiler.SetInt(pair[0], int.Parse(pair[1], CultureInfo.InvariantCulture));
                    break;
                // Parsed in the invariant culture because the culture test plays its script under
                // de-DE, where "1.25" would be read as 125.
                case "T":
                    // Whole milliseconds from a round start keep the float clock exact enough for two decimals.
                    _clock.Seconds += double.Parse(argument, CultureInfo.InvariantCulture) / 1000.0;
                    break;
                case "F":
                    profiler.FinalizeFrame();
                    break;
                // A mistyped step must fail loudly; skipped, it would leave a script testing
                // something else.
                default:
                    throw new ArgumentException("unknown step " + step);
            }
        }

        return profiler;
    }

    /// <summary>
    /// The dump ends its last line with a line feed too, and an empty array gives the empty string
    /// that a pool of none dumps.
    /// </summary>
    private static string Lines(string[] lines) => string.Concat(lines.Select(l => l + "\n"));
}
