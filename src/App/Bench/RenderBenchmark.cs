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
/// meshes and particle quads straight through raylib, in one window without vsync or a frame cap. 120 warm-up frames,
/// then alternating blocks of 300 frames; then engine blocks with a full-screen post-render effect, and a block of
/// empty frames (a clear and a swap) for the floor under them all. Prints the mean
/// and 95th-percentile frame time and the process CPU time per frame of each. The same measure runs over the game's
/// own scene during a clean, played by the scripted cleaner, when that scene is asked for.
/// </summary>
public static class RenderBenchmark
{
    private const int WarmUpFrames = 120;
    private const int BlockFrames = 300;
    private const int BlocksEach = 3;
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
        using var host = new RaylibHost("Benchmark", 1280, 720, capFrameRate: false, multisample: multisample);
        string dataFolder = Path.Combine(Path.GetTempPath(), "quelm-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            return sceneName == GameScene.Name ? RunClean(output, host, multisample, dataFolder) : RunRoom(output, host, multisample);
        }
        finally
        {
            if (Directory.Exists(dataFolder))
            {
                Directory.Delete(dataFolder, recursive: true);
            }
        }
    }

    private static int RunRoom(TextWriter output, RaylibHost host, bool multisample)
    {
        var world = new World(new WorldOptions { Host = host }).MakeCurrent();
        world.Scenes.Catalog.Register(BenchmarkRoom.Name, BenchmarkRoom.Build);
        world.Scenes.Load(BenchmarkRoom.Name);
        for (int i = 0; i < WarmUpFrames; i++)
        {
            world.Step(Step);
        }

        Camera camera = world.Rendering.MainCamera!;
        using var baseline = new BareLoopBaseline(world, camera);
        (Samples engine, Samples bare) = SideBySide(() => world.Step(Step), baseline);

        var empty = new Samples();
        empty.Measure(baseline.DrawEmptyFrame);

        camera.Owner.Attach<WarmGrade>();
        var withEffect = new Samples();
        for (int block = 0; block < BlocksEach; block++)
        {
            withEffect.Measure(() => world.Step(Step));
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Benchmark room: {baseline.MeshCount} meshes, {baseline.ParticleCount} particles, 1280 x 720, no vsync, {(multisample ? "4x multisampling" : "no multisampling")}"));
        output.WriteLine("                       mean ms   p95 ms   CPU ms/frame   fps");
        engine.Print(output, "engine");
        bare.Print(output, "bare loop");
        withEffect.Print(output, "engine + image effect");
        empty.Print(output, "clear and swap only");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"CPU ratio engine / bare loop: {engine.CpuPerFrame / bare.CpuPerFrame:F2}"));
        world.Shutdown();
        return 0;
    }

    /// <summary>
    /// The whole App, booted on a throwaway save so a player's progress is never touched, stepped into day 1's clean;
    /// the scripted cleaner plays every measured frame. The bare loop draws the meshes of the clean's first measured
    /// frame; the HUD's canvas is the engine's alone.
    /// </summary>
    private static int RunClean(TextWriter output, RaylibHost host, bool multisample, string dataFolder)
    {
        World world = AppComposition.CreateWorld(new AppOptions { SceneName = GameScene.Name }, host, new AppPaths(dataFolder)).MakeCurrent();
        world.Boot();
        var cleaner = new ScriptedCleaner(world);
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

        void Frame()
        {
            cleaner.Drive();
            world.Step(Step);
        }

        for (int i = 0; i < WarmUpFrames; i++)
        {
            Frame();
        }

        Camera camera = world.Rendering.MainCamera!;
        using var baseline = new BareLoopBaseline(world, camera);
        (Samples engine, Samples bare) = SideBySide(Frame, baseline);

        bool stillCleaning = DayManager.CLEAN_STARTED;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Game scene, day {DayManager.DAY} during the clean: {baseline.MeshCount} meshes, {baseline.ParticleCount} particles, 1280 x 720, no vsync, {(multisample ? "4x multisampling" : "no multisampling")}"));
        output.WriteLine("                       mean ms   p95 ms   CPU ms/frame   fps");
        engine.Print(output, "engine");
        bare.Print(output, "bare loop");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"CPU ratio engine / bare loop: {engine.CpuPerFrame / bare.CpuPerFrame:F2}"));
        output.WriteLine(stillCleaning ? "The clean ran through every measured frame." : "The clean ended during the measure.");
        world.Shutdown();
        return 0;
    }

    /// <summary>Warms the bare loop up, then measures it and <paramref name="engineFrame"/> in alternating blocks.</summary>
    private static (Samples Engine, Samples Bare) SideBySide(Action engineFrame, BareLoopBaseline baseline)
    {
        for (int i = 0; i < WarmUpFrames; i++)
        {
            baseline.DrawFrame();
        }

        var engine = new Samples();
        var bare = new Samples();
        for (int block = 0; block < BlocksEach; block++)
        {
            engine.Measure(engineFrame);
            bare.Measure(baseline.DrawFrame);
        }

        return (engine, bare);
    }

    private sealed class Samples
    {
        private readonly List<double> _frames = new();
        private double _cpuMilliseconds;

        public double CpuPerFrame => _cpuMilliseconds / _frames.Count;

        public void Measure(Action frame)
        {
            using Process process = Process.GetCurrentProcess();
            TimeSpan cpuBefore = process.TotalProcessorTime;
            for (int i = 0; i < BlockFrames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                frame();
                _frames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            process.Refresh();
            _cpuMilliseconds += (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
        }

        public void Print(TextWriter output, string name)
        {
            List<double> sorted = _frames.Order().ToList();
            double p95 = sorted[(int)(sorted.Count * 0.95)];
            double mean = _frames.Average();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-22} {mean,8:F2} {p95,8:F2} {CpuPerFrame,12:F2} {1000d / mean,7:F1}"));
        }
    }
}
