using BenchmarkDotNet.Attributes;
using Game;
using Platform;
using Platform.Diagnostics;
using Platform.Storage;
using QuelmEngine;

namespace Bench.Game;

/// <summary>
/// The whole test room's day, headless at 1/60 s: from the load to "clean over" with the pilot cleaning, beside the
/// same room for the same number of frames with the pilot standing still. Target: the cleaned day under 1 s of wall
/// time. The frame count of the day is printed once.
/// </summary>
[MemoryDiagnoser]
public class CleanerTestDayBenchmark
{
    private const float Frame = 1f / 60f;
    private const int MaxFrames = 120 * 60;

    private int _dayFrames;

    [GlobalSetup]
    public void MeasureDay()
    {
        _dayFrames = RunDay(pilot: true, MaxFrames);
        Console.WriteLine($"// The pilot's day takes {_dayFrames} frames ({_dayFrames * Frame:F1} s of game time)");
    }

    [Benchmark(Baseline = true)]
    public int PilotStandingStill() => RunDay(pilot: false, _dayFrames);

    [Benchmark]
    public int PilotCleansTheRoom() => RunDay(pilot: true, MaxFrames);

    private static int RunDay(bool pilot, int frames)
    {
        FrameworkStatics.ResetAll();
        DayManager.CLEAN_STARTED = false;
        DayManager.COUNTDOWN_HAS_BEGUN = false;
        using CaptureLog log = Log.Capture();
        var world = new World(new WorldOptions { Preferences = new MemoryPreferenceStore() });
        world.Scenes.Catalog.Register(CleanerTestScene.Name, CleanerTestScene.Build);
        world.Scenes.Load(CleanerTestScene.Name);
        world.FindFirst<CleanerPilot>()!._autoPilot = pilot;
        int frame = 0;
        bool started = false;
        while (frame < frames)
        {
            world.Step(Frame);
            frame++;
            started |= DayManager.CLEAN_STARTED;
            if (pilot && started && !DayManager.CLEAN_STARTED)
            {
                break;
            }
        }

        world.Shutdown();
        return frame;
    }
}
