using System.Globalization;
using Platform;
using Platform.Lifecycle;
using Platform.Raylib;

namespace App;

public static class Program
{
    /// <summary>Exit code when a window was wanted but there is no display to open it on.</summary>
    public const int NoDisplayExitCode = 2;

    /// <summary>Exit code when the display exists but the window (an OpenGL 3.3 context) could not be opened.</summary>
    public const int NoWindowExitCode = 3;

    public static int Main(string[] args)
    {
        // First of all, so that a stop signal at any later moment takes the one shutdown path.
        using var runner = new WorldRunner();
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        if (!AppOptions.TryParse(args, out AppOptions options, out string error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 1;
        }

        if (options.SceneName is { } sceneName && AppComposition.RefuseSceneAfterStartup(sceneName) is { } refusal)
        {
            Console.Error.WriteLine(refusal);
            return 1;
        }

        if (options.Benchmark && App.Bench.RenderBenchmark.RefuseScene(options.SceneName) is { } benchRefusal)
        {
            Console.Error.WriteLine(benchRefusal);
            return 1;
        }

        // The window library ends the process without a display, so ask before touching it.
        if (!options.Headless && !RaylibHost.HasDisplay())
        {
            Console.Error.WriteLine(
                "No display found: neither DISPLAY nor WAYLAND_DISPLAY is set. " +
                "Run under a virtual display (xvfb-run -a dotnet run --project src/App) or pass --headless.");
            return NoDisplayExitCode;
        }

        if (options.Benchmark)
        {
            return App.Bench.RenderBenchmark.Run(Console.Out, options.Multisample, options.SceneName);
        }

        using RaylibHost? host = options.Headless ? null : OpenWindow();
        if (!options.Headless && host is null)
        {
            return NoWindowExitCode;
        }

        World world = AppComposition.CreateWorld(options, host);
        runner.Attach(world, options.Headless);
        world.Boot();
        var limits = new RunLimits { MaxFrames = options.Frames, MaxSeconds = options.Seconds, ScreenshotPath = options.ScreenshotPath };
        return runner.Run(limits);
    }

    private static RaylibHost? OpenWindow()
    {
        try
        {
            return new RaylibHost(AppComposition.WindowTitle(), captureFolder: AppComposition.CaptureFolder());
        }
        catch (InvalidOperationException exception)
        {
            Console.Error.WriteLine($"{exception.Message} The game needs a desktop with OpenGL 3.3.");
            return null;
        }
    }
}
