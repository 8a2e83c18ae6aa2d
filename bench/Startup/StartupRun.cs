using System.Diagnostics;
using System.Globalization;

namespace Bench.Startup;

/// <summary>
/// A whole-program run, `--startup`: publishes the App, a hello-world and a bare window ahead of time for linux-x64
/// (as the README's publish command does), then starts each as a fresh process in turn, ten times: the App headless
/// for one frame beside the hello-world, and, under a display, the App's window for one frame beside the bare window
/// library opening the same window for one frame. Each figure is the whole process, start to exit. Targets: headless
/// within 0.15 s of the hello-world, the window under 0.6 s.
/// </summary>
public static class StartupRun
{
    public const string Flag = "--startup";

    private const int Rounds = 10;

    public static void Run()
    {
        string root = RepositoryRoot();
        string output = Path.Combine(root, "bench", "bin", "startup");
        string app = Publish(root, Path.Combine("src", "App"), Path.Combine(output, "app"), "QuelmClean");
        string hello = Publish(root, Path.Combine("bench", "Startup", "HelloWorld"), Path.Combine(output, "hello"), "HelloWorld");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        string? window = display ? Publish(root, Path.Combine("bench", "Startup", "BareWindow"), Path.Combine(output, "window"), "BareWindow") : null;

        var cases = new List<(string Name, string Program, string Arguments)>
        {
            ("hello-world (baseline)", hello, ""),
            ("App --headless --frames 1", app, "--headless --frames 1"),
        };
        if (window is not null)
        {
            cases.Add(("bare window, one frame (baseline)", window, ""));
            cases.Add(("App window --frames 1", app, "--frames 1"));
        }
        else
        {
            Console.WriteLine("No display: the window cases are left out (run under xvfb-run for them).");
        }

        var times = cases.Select(_ => new List<double>()).ToList();
        for (int round = 0; round < Rounds + 1; round++)
        {
            for (int i = 0; i < cases.Count; i++)
            {
                double ms = Time(cases[i].Program, cases[i].Arguments);
                // The first round warms the disk cache and is not counted.
                if (round > 0)
                {
                    times[i].Add(ms);
                }
            }
        }

        Console.WriteLine("case | mean ms | median ms | min-max ms");
        for (int i = 0; i < cases.Count; i++)
        {
            List<double> t = times[i].Order().ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{cases[i].Name} | {t.Average():F0} | {t[t.Count / 2]:F0} | {t[0]:F0}-{t[^1]:F0}"));
        }

        Console.WriteLine($"Load average: {LoadAverage()}");
    }

    private static string Publish(string root, string project, string into, string executable)
    {
        var publish = new ProcessStartInfo("dotnet", $"publish \"{Path.Combine(root, project)}\" -c Release -r linux-x64 --self-contained false -o \"{into}\" -nologo -v q")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
        };
        using Process process = Process.Start(publish)!;
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"Publishing {project} failed with exit code {process.ExitCode}.");
        }

        return Path.Combine(into, executable);
    }

    private static double Time(string program, string arguments)
    {
        var start = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        var clock = Stopwatch.StartNew();
        using Process process = Process.Start(start)!;
        Task drainOut = process.StandardOutput.ReadToEndAsync();
        Task drainError = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        double ms = clock.Elapsed.TotalMilliseconds;
        Task.WaitAll(drainOut, drainError);
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {arguments} exited with code {process.ExitCode}.");
        }

        return ms;
    }

    private static string RepositoryRoot()
    {
        for (string? folder = AppContext.BaseDirectory; folder is not null; folder = Path.GetDirectoryName(folder))
        {
            if (File.Exists(Path.Combine(folder, "QuelmClean.sln")))
            {
                return folder;
            }
        }

        throw new InvalidOperationException("Run from the repository's bench project: QuelmClean.sln was not found above it.");
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
}
