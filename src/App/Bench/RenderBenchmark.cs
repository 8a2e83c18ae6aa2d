using System.Diagnostics;
using System.Globalization;
using App.Demo;
using Game;
using Platform;
using Platform.Lifecycle;
using Platform.Raylib;
using Platform.Rendering;

namespace App.Bench;

/// <summary>
/// The whole-program render benchmark: the benchmark room through the engine against a bare loop drawing the same
/// picture straight through raylib, in one window without vsync or a frame cap. 120 warm-up frames, then alternating
/// blocks of 300 frames, the bare loop copying the engine's latest frame before each of its blocks; then engine blocks
/// with a full-screen post-render effect, and a block of empty frames (a clear and a swap) for the floor under them all.
/// Prints the mean and 95th-percentile frame time, the CPU time per frame of the main thread and of the whole process
/// (whose other threads are the software rasteriser's), the engine's game logic apart from its drawing, and the
/// vertices a frame. The same measure runs over the game's own scene during a clean with three hired cleaners, when
/// that scene is asked for.
/// </summary>
public static class RenderBenchmark
{
    private const int WarmUpFrames = 120;
    private const int BlockFrames = 300;
    private const int BlocksEach = 3;
    private const int HiredCleaners = 3;
    private const float Step = 1f / 60f;

    /// <summary>The scenes the benchmark can measure: its own room, or the game during a clean.</summary>
    public static readonly string[] Scenes = { BenchmarkRoom.Name, GameScene.Name };

    /// <summary>Why the benchmark cannot measure <paramref name="sceneName"/>, or none when it can.</summary>
    public static string? RefuseScene(string? sceneName) =>
        sceneName is null || Scenes.Contains(sceneName)
            ? null
            : $"--bench measures {string.Join(" or ", Scenes)}, not \"{sceneName}\".";

    public static int Run(TextWriter output, bool multisample, string? sceneName = null)
    {
        using var window = new RaylibHost("Benchmark", 1280, 720, capFrameRate: false, multisample: multisample);
        var host = new TimedFrameHost(window, window.AudioOutput);
        string dataFolder = Path.Combine(Path.GetTempPath(), "quelm-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            return sceneName == GameScene.Name ? RunClean(output, window, host, multisample, dataFolder) : RunRoom(output, window, host, multisample);
        }
        finally
        {
            if (Directory.Exists(dataFolder))
            {
                Directory.Delete(dataFolder, recursive: true);
            }
        }
    }

    private static int RunRoom(TextWriter output, RaylibHost window, TimedFrameHost host, bool multisample)
    {
        var world = new World(new WorldOptions { Host = host }).MakeCurrent();
        world.Scenes.Catalog.Register(BenchmarkRoom.Name, BenchmarkRoom.Build);
        world.Scenes.Load(BenchmarkRoom.Name);
        for (int i = 0; i < WarmUpFrames; i++)
        {
            world.Step(Step);
        }

        using var baseline = new BareLoopBaseline(window, world);
        var meter = new Meter(window, host);
        (Samples engine, Samples bare) = SideBySide(() => world.Step(Step), baseline, meter);

        var empty = new Samples();
        meter.Measure(empty, baseline.DrawEmptyFrame, engine: false);

        world.Rendering.MainCamera!.Owner.Attach<WarmGrade>();
        var withEffect = new Samples();
        for (int block = 0; block < BlocksEach; block++)
        {
            meter.Measure(withEffect, () => world.Step(Step), engine: true);
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Benchmark room: {baseline.MeshCount} meshes, {baseline.ParticleCount} particles, 1280 x 720, no vsync, {(multisample ? "4x multisampling" : "no multisampling")}"));
        Samples.PrintHeader(output);
        engine.Print(output, "engine");
        bare.Print(output, "bare loop");
        withEffect.Print(output, "engine + image effect");
        empty.Print(output, "clear and swap only");
        PrintRatios(output, engine, bare);
        world.Shutdown();
        return 0;
    }

    /// <summary>
    /// The whole App, booted on a throwaway save holding three hired cleaners so a player's progress is never touched,
    /// stepped into day 1's clean. The hired cleaners do the cleaning while the human stands: with a fourth cleaner at
    /// work day 1's few items are gone before the blocks are done.
    /// </summary>
    private static int RunClean(TextWriter output, RaylibHost window, TimedFrameHost host, bool multisample, string dataFolder)
    {
        World world = AppComposition.CreateWorld(new AppOptions { SceneName = GameScene.Name }, host, new AppPaths(dataFolder)).MakeCurrent();
        world.Preferences.SetInt(StoredUpgrades.HELPER_HIRED_COUNT, HiredCleaners);
        world.Boot();
        for (int i = 0; i < 60 * 30 && !DayManager.CLEAN_STARTED; i++)
        {
            world.Step(Step);
        }

        if (!DayManager.CLEAN_STARTED)
        {
            output.WriteLine("The clean never started; nothing measured.");
            world.Shutdown();
            return 1;
        }

        void Frame() => world.Step(Step);

        for (int i = 0; i < WarmUpFrames; i++)
        {
            Frame();
        }

        using var baseline = new BareLoopBaseline(window, world);
        (Samples engine, Samples bare) = SideBySide(Frame, baseline, new Meter(window, host));

        bool stillCleaning = DayManager.CLEAN_STARTED;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Game scene, day {DayManager.DAY} during the clean, {HiredCleaners} hired cleaners: {baseline.MeshCount} meshes, {baseline.BlobCount} blobs, {baseline.QuadCount} screen quads, 1280 x 720, no vsync, {(multisample ? "4x multisampling" : "no multisampling")}"));
        Samples.PrintHeader(output);
        engine.Print(output, "engine");
        bare.Print(output, "bare loop");
        PrintRatios(output, engine, bare);
        output.WriteLine(stillCleaning ? "The clean ran through every measured frame." : "The clean ended during the measure.");
        world.Shutdown();
        return 0;
    }

    private static void PrintRatios(TextWriter output, Samples engine, Samples bare) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"engine / bare loop: main-thread CPU {engine.MainCpuPerFrame / bare.MainCpuPerFrame:F2} (the target's measure), process CPU {engine.CpuPerFrame / bare.CpuPerFrame:F2}, frame time {engine.Mean / bare.Mean:F2}"));

    /// <summary>
    /// Warms the bare loop up, then measures it and <paramref name="engineFrame"/> in alternating blocks; before each
    /// bare block the bare loop copies a fresh engine frame, so both draw the same moment of the scene.
    /// </summary>
    private static (Samples Engine, Samples Bare) SideBySide(Action engineFrame, BareLoopBaseline baseline, Meter meter)
    {
        baseline.Capture(engineFrame);
        for (int i = 0; i < WarmUpFrames; i++)
        {
            baseline.DrawFrame();
        }

        var engine = new Samples();
        var bare = new Samples();
        for (int block = 0; block < BlocksEach; block++)
        {
            meter.Measure(engine, engineFrame, engine: true);
            baseline.Capture(engineFrame);
            meter.Measure(bare, baseline.DrawFrame, engine: false);
        }

        return (engine, bare);
    }

    /// <summary>Times blocks of frames: wall time per frame, then per block the CPU of the main thread and of the process.</summary>
    private sealed class Meter
    {
        private readonly RaylibHost _window;
        private readonly TimedFrameHost _host;

        public Meter(RaylibHost window, TimedFrameHost host) => (_window, _host) = (window, host);

        public void Measure(Samples samples, Action frame, bool engine)
        {
            using Process process = Process.GetCurrentProcess();
            TimeSpan cpuBefore = process.TotalProcessorTime;
            double mainBefore = MainThreadCpuMilliseconds();
            _host.WindowTicks = 0;
            long vertices = 0;
            long blockStart = Stopwatch.GetTimestamp();
            for (int i = 0; i < BlockFrames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                frame();
                samples.Frames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                vertices += _window.VerticesLastFrame;
            }

            double blockMs = Stopwatch.GetElapsedTime(blockStart).TotalMilliseconds;
            process.Refresh();
            samples.CpuMilliseconds += (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
            samples.MainCpuMilliseconds += MainThreadCpuMilliseconds() - mainBefore;
            if (engine)
            {
                samples.LogicMilliseconds += blockMs - Stopwatch.GetElapsedTime(0, _host.WindowTicks).TotalMilliseconds;
                samples.Vertices += vertices;
            }
        }

        /// <summary>The calling thread's time on a CPU, from the kernel's scheduler statistics (nanoseconds).</summary>
        private static double MainThreadCpuMilliseconds()
        {
            string stat = File.ReadAllText("/proc/thread-self/schedstat");
            return long.Parse(stat.AsSpan(0, stat.IndexOf(' ')), CultureInfo.InvariantCulture) / 1e6;
        }
    }

    private sealed class Samples
    {
        public List<double> Frames { get; } = new();

        public double CpuMilliseconds { get; set; }

        public double MainCpuMilliseconds { get; set; }

        public double LogicMilliseconds { get; set; }

        public long Vertices { get; set; }

        public double Mean => Frames.Average();

        public double CpuPerFrame => CpuMilliseconds / Frames.Count;

        public double MainCpuPerFrame => MainCpuMilliseconds / Frames.Count;

        public static void PrintHeader(TextWriter output) =>
            output.WriteLine("                       mean ms   p95 ms   main CPU ms   process CPU ms   logic ms   vertices     fps");

        public void Print(TextWriter output, string name)
        {
            List<double> sorted = Frames.Order().ToList();
            double p95 = sorted[(int)(sorted.Count * 0.95)];
            string logic = LogicMilliseconds > 0 ? (LogicMilliseconds / Frames.Count).ToString("F2", CultureInfo.InvariantCulture) : "-";
            string vertices = Vertices > 0 ? (Vertices / Frames.Count).ToString(CultureInfo.InvariantCulture) : "-";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-22} {Mean,8:F2} {p95,8:F2} {MainCpuPerFrame,13:F2} {CpuPerFrame,16:F2} {logic,10} {vertices,10} {1000d / Mean,7:F1}"));
        }
    }
}
