using System.Diagnostics;
using System.Globalization;
using App.Demo;
using Platform;
using Platform.Raylib;
using Platform.Rendering;

namespace App.Bench;

/// <summary>
/// The whole-program render benchmark: the benchmark room through the engine against a bare loop drawing the same
/// meshes and particle quads straight through raylib, in one window without vsync or a frame cap. 120 warm-up frames,
/// then alternating blocks of 300 frames; then engine blocks with a full-screen post-render effect, and a block of
/// empty frames (a clear and a swap) for the floor under them all. Prints the mean
/// and 95th-percentile frame time and the process CPU time per frame of each.
/// </summary>
public static class RenderBenchmark
{
    private const int WarmUpFrames = 120;
    private const int BlockFrames = 300;
    private const int BlocksEach = 3;
    private const float Step = 1f / 60f;

    public static int Run(TextWriter output, bool multisample)
    {
        using var host = new RaylibHost("Benchmark", 1280, 720, capFrameRate: false, multisample: multisample);
        var world = new World(new WorldOptions { Host = host }).MakeCurrent();
        world.Scenes.Catalog.Register(BenchmarkRoom.Name, BenchmarkRoom.Build);
        world.Scenes.Load(BenchmarkRoom.Name);
        for (int i = 0; i < WarmUpFrames; i++)
        {
            world.Step(Step);
        }

        Camera camera = world.Rendering.MainCamera!;
        using var baseline = new BareLoopBaseline(world, camera);
        for (int i = 0; i < WarmUpFrames; i++)
        {
            baseline.DrawFrame();
        }

        var engine = new Samples();
        var bare = new Samples();
        for (int block = 0; block < BlocksEach; block++)
        {
            engine.Measure(() => world.Step(Step));
            bare.Measure(baseline.DrawFrame);
        }

        var empty = new Samples();
        empty.Measure(baseline.DrawEmptyFrame);

        camera.Owner.Attach<WarmGrade>();
        var withEffect = new Samples();
        for (int block = 0; block < BlocksEach; block++)
        {
            withEffect.Measure(() => world.Step(Step));
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Benchmark room: {baseline.MeshCount} meshes, {baseline.ParticleCount} particles, 1280 x 720, no vsync, {(multisample ? "4x multisampling" : "no multisampling")}"));
        output.WriteLine("                       mean ms   p95 ms   CPU ms/frame");
        engine.Print(output, "engine");
        bare.Print(output, "bare loop");
        withEffect.Print(output, "engine + image effect");
        empty.Print(output, "clear and swap only");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"CPU ratio engine / bare loop: {engine.CpuPerFrame / bare.CpuPerFrame:F2}"));
        world.Shutdown();
        return 0;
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
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-22} {_frames.Average(),8:F2} {p95,8:F2} {CpuPerFrame,12:F2}"));
        }
    }
}
