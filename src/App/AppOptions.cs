using System.Globalization;

namespace App;

/// <summary>The App's command line.</summary>
public sealed record AppOptions
{
    public const string Usage =
        "Usage: QuelmClean [--headless] [--frames N] [--seconds S] [--screenshot PATH] [--dev] [--bench] [--no-msaa]\n" +
        "  --headless         no window: step the world at 60 Hz of simulated time as fast as it goes\n" +
        "  --frames N         stop after N frames\n" +
        "  --seconds S        stop after S seconds (simulated when headless, real under a window)\n" +
        "  --screenshot PATH  write a PNG of the last frame (needs a window)\n" +
        "  --dev              developer tools on (always on in Debug builds)\n" +
        "  --bench            run the render benchmark (engine against a bare loop) and print its figures\n" +
        "  --no-msaa          open the window without multisampling";

    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public double? Seconds { get; init; }

    public string? ScreenshotPath { get; init; }

    public bool Developer { get; init; }

    public bool Benchmark { get; init; }

    public bool Multisample { get; init; } = true;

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
                case "--frames" when TryValue(args, ref i, out string text) && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) && frames > 0:
                    options = options with { Frames = frames };
                    break;
                case "--seconds" when TryValue(args, ref i, out string text) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) && seconds > 0 && double.IsFinite(seconds):
                    options = options with { Seconds = seconds };
                    break;
                case "--screenshot" when TryValue(args, ref i, out string path) && path.Length > 0:
                    options = options with { ScreenshotPath = Path.GetFullPath(path) };
                    break;
                case "--frames" or "--seconds" or "--screenshot":
                    error = $"{arg} needs a {(arg == "--screenshot" ? "file path" : "positive number")}.";
                    return false;
                default:
                    error = $"Unknown option \"{arg}\".";
                    return false;
            }
        }

        return true;
    }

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
