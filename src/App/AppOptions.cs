/*
 * Turns the command-line arguments into an immutable record of run settings, or into one error
 * message. TryParse reads the arguments in a single pass, and TryValue moves its index on when an
 * option takes a value. Numbers are range-checked as they are read, and a screenshot path is
 * tested against the disk, so parsing can briefly create a file. AppComposition.CreateWorld reads
 * the finished record to choose the clock, developer mode and the scene loaded after start-up.
 */
using System.Globalization;

namespace App;

/// <summary>The App's command line.</summary>
public sealed record AppOptions
{
    /// <summary>
    /// Kept by hand alongside the switch in TryParse: an option added to one must be added to the
    /// other, as nothing links them.
    /// </summary>
    public const string Usage =
        "Usage: QuelmClean [--headless] [--frames N] [--seconds S] [--screenshot PATH] [--dev] [--scene NAME] [--bench] [--no-msaa]\n" +
        "  --headless         no window: step the world at 60 Hz of simulated time as fast as it goes\n" +
        "  --frames N         stop after N frames\n" +
        "  --seconds S        stop after S seconds (simulated when headless, real under a window)\n" +
        "  --screenshot PATH  write a PNG of the last frame (needs a window)\n" +
        "  --dev              developer tools on (always on in Debug builds)\n" +
        "  --scene NAME       after the start-up scene, load the scene NAME instead of the level\n" +
        "  --bench            run the render benchmark (engine against a bare loop) and print its figures;\n" +
        "                     with --scene Game it measures the game during a clean\n" +
        "  --no-msaa          open the window without multisampling";

    public bool Headless { get; init; }

    /// <summary>
    /// Null unless --frames was given; when TryParse sets it, it lies between 1 and int.MaxValue.
    /// </summary>
    public int? Frames { get; init; }

    public double? Seconds { get; init; }

    /// <summary>
    /// A full path, resolved while parsing, so a later change of working directory does not move
    /// the target.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Records the flag alone; CreateWorld also turns developer mode on in Debug builds, so false
    /// here does not mean it is off.
    /// </summary>
    public bool Developer { get; init; }

    /// <summary>The scene start-up loads in place of the level; none for the level.</summary>
    public string? SceneName { get; init; }

    public bool Benchmark { get; init; }

    public bool Multisample { get; init; } = true;

    /// <summary>The longest run --seconds accepts: what the run's real-time clock can count.</summary>
    public static readonly double MaxSeconds = Math.Floor(TimeSpan.MaxValue.TotalSeconds);

    /// <summary>
    /// Each option replaces the record with a changed copy, so when an option is repeated the last
    /// one wins. The first bad argument ends the pass with false and a message, leaving in options
    /// whatever was read before it. On success the error is empty.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        options = new AppOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--dev":
                    options = options with { Developer = true };
                    break;
                case "--bench":
                    options = options with { Benchmark = true };
                    break;
                case "--no-msaa":
                    options = options with { Multisample = false };
                    break;
                // NumberStyles.None takes digits only, so "-5" and "1.5" fail the guard and drop
                // to the shared "needs a" case below. BigInteger lets a huge count such as
                // 99999999999 still parse, so it gets the "too large" message instead; the cast to
                // int comes after that check and cannot overflow.
                case "--frames" when TryValue(args, ref i, out string text) && System.Numerics.BigInteger.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out System.Numerics.BigInteger frames) && frames > 0:
                    if (frames > int.MaxValue)
                    {
                        error = $"--frames {text} is too large: the most is {int.MaxValue.ToString(CultureInfo.InvariantCulture)}.";
                        return false;
                    }

                    options = options with { Frames = (int)frames };
                    break;
                // Parsing is culture-invariant and takes fractions and exponents: "1e3" gives
                // 1000. Zero, negatives and NaN fail the guard, while infinity passes it and is
                // stopped by the MaxSeconds check.
                case "--seconds" when TryValue(args, ref i, out string text) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) && seconds > 0 && !double.IsNaN(seconds):
                    if (seconds > MaxSeconds)
                    {
                        error = $"--seconds {text} is too large: the most is {MaxSeconds.ToString(CultureInfo.InvariantCulture)}.";
                        return false;
                    }

                    options = options with { Seconds = seconds };
                    break;
                case "--screenshot" when TryValue(args, ref i, out string path) && path.Length > 0:
                    if (!TryCheckScreenshotTarget(Path.GetFullPath(path), out error))
                    {
                        return false;
                    }

                    options = options with { ScreenshotPath = Path.GetFullPath(path) };
                    break;
                // Only an empty name is refused here; RefuseSceneAfterStartup and
                // RenderBenchmark.RefuseScene hold the checks against known scenes.
                case "--scene" when TryValue(args, ref i, out string scene) && scene.Length > 0:
                    options = options with { SceneName = scene };
                    break;
                // Reached when a guard above failed because the value was missing, empty or
                // unreadable. The guard may already have advanced i, but arg was read before that
                // and still names the option.
                case "--frames" or "--seconds" or "--screenshot" or "--scene":
                    error = $"{arg} needs a {arg switch { "--screenshot" => "file path", "--scene" => "scene name", _ => "positive number" }}.";
                    return false;
                default:
                    error = $"Unknown option \"{arg}\".";
                    return false;
            }
        }

        return true;
    }

    /// <summary>A screenshot is only worth a run if it can be written: its folder must exist and take a new file.</summary>
    private static bool TryCheckScreenshotTarget(string path, out string error)
    {
        error = "";
        // GetDirectoryName gives null for a root such as "/"; the path then stands in for its own
        // folder and is refused just below as a folder.
        string folder = Path.GetDirectoryName(path) ?? path;
        if (Directory.Exists(path))
        {
            error = $"--screenshot {path} is a folder; give a file path.";
            return false;
        }

        if (!Directory.Exists(folder))
        {
            error = $"--screenshot cannot write {path}: the folder {folder} does not exist.";
            return false;
        }

        try
        {
            // Creating a file is the real test of write access. The process id keeps runs side by
            // side from colliding, CreateNew never overwrites an existing file, and DeleteOnClose
            // removes the probe as soon as the using block ends.
            string probe = Path.Combine(folder, $".screenshot-check-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            error = $"--screenshot cannot write {path}: the folder {folder} does not take new files ({exception.Message}).";
            return false;
        }
    }

    /// <summary>
    /// Takes the next argument whatever it looks like, so "--scene --dev" reads "--dev" as the
    /// scene name. The index moves only when there is a value, which keeps the main loop from
    /// reading that value as an option.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value)
    {
        if (i + 1 < args.Count)
        {
            value = args[++i];
            return true;
        }

        value = "";
        return false;
    }
}
