using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime;
using Game;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Storage;
using QuelmEngine;

namespace Bench.Game;

/// <summary>
/// A whole-program run: one day of "Game" on a stored day 10, headless at 1/60 s and played by the scripted cleaner,
/// from the scene's load to the day-complete panel, with three hired cleaners beside the same day with none, in
/// turns within one process. Target: the day with three cleaners under 1 s of the game's own time: the scripted
/// driver's share (its searches for the next job and its input each frame) is timed apart and taken off the wall
/// time. It also counts the bytes allocated over 300 frames of the clean once it is under way, and the driver's own
/// bytes a frame; the day without cleaners is the baseline.
/// The process's first day is shown apart: it pays the runtime's compiling of the game, and the per-step code runs
/// unoptimised until the runtime recompiles it, so the methods compiled during each day are listed beside its time.
/// </summary>
public static class AICleanerDayRun
{
    private const float Frame = 1f / 60f;
    private const int StoredDay = 10;
    private const int Rounds = 5;
    private const int MeasuredFrames = 300;
    private const float MeasureAfterSeconds = 3f;

    private readonly record struct DayFigures(
        double WallMs, double DriverMs, int Frames, int ItemsKept, bool Cleaned, long BytesPerFrame, long DriverBytesPerFrame,
        long MethodsCompiled, double CompileMs)
    {
        public double GameMs => WallMs - DriverMs;
    }

    public static void Run()
    {
        // The game logs every swallow and scrub; printing them would time the console, not the day.
        Log.RemoveConsole();
        Console.WriteLine("round | cleaners | wall ms | driver ms | game ms | frames | items kept | cleaned | bytes/frame mid-clean | driver bytes/frame | methods compiled | compile ms");
        var steady = new List<double>();
        double first = 0;
        for (int round = 0; round <= Rounds; round++)
        {
            foreach (int hired in new[] { 3, 0 })
            {
                DayFigures day = PlayDay(hired);
                string name = round == 0 ? "first" : round.ToString(CultureInfo.InvariantCulture);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name,5} | {hired,8} | {day.WallMs,7:F1} | {day.DriverMs,9:F1} | {day.GameMs,7:F1} | {day.Frames,6} | {day.ItemsKept,10} | {day.Cleaned,7} | {day.BytesPerFrame,21} | {day.DriverBytesPerFrame,18} | {day.MethodsCompiled,16} | {day.CompileMs,10:F1}"));
                if (hired == 3 && round == 0)
                {
                    first = day.GameMs;
                }
                else if (hired == 3)
                {
                    steady.Add(day.GameMs);
                }
            }
        }

        steady.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Three cleaners, the game's own time: first day of the process {first:F0} ms, runtime warm-up included; rounds 1-{Rounds} median {steady[steady.Count / 2]:F0} ms ({steady[0]:F0}-{steady[^1]:F0}); target 1000 ms"));

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"The three cleaners' physics steps, {MeasuredFrames} each mid-clean: {AIStepBytes()} B allocated"));
    }

    // A world with the HUD layers the application keeps, the store holding the day and the hires, and a fixed seed.
    internal static (World, ScriptedCleaner) NewDay(int hired)
    {
        FrameworkStatics.ResetAll();
        DayManager.CLEAN_STARTED = false;
        DayManager.COUNTDOWN_HAS_BEGUN = false;
        DayManager.CLEAN_COUNTDOWN_IN_PROGRESS = false;
        DayManager.ROOM_CLEANED = false;
        DayManager.HELPERS_ADDED = false;
        TrashWithLid.HAS_SHOWN_ARROW_TUTORIAL = false;
        RandomSource.Shared = new RandomSource(10);
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(CleanSaveKeys.CLEAN_DAY, StoredDay);
        preferences.SetInt(StoredUpgrades.HELPER_HIRED_COUNT, hired);
        var world = new World(new WorldOptions { Preferences = preferences, ScreenWidth = 1280, ScreenHeight = 720 }).MakeCurrent();
        world.Scenes.Catalog.Register("Boot", _ => { });
        world.Scenes.Catalog.Register(GameScene.Name, GameScene.Build);
        world.Scenes.Load("Boot");
        GameHud.RegisterTemplates(world.Resources);
        ScreenLayerDynamicGroups groups = TwentyDaysRun.Place<ScreenLayerDynamicGroups>(world, GameHud.DynamicGroups);
        TwentyDaysRun.Place<ScreenLayerPlayerControl>(world, GameHud.PlayerControl);
        ((ScreenBase)groups).OnNewScreensRegistered();
        return (world, new ScriptedCleaner(world));
    }

    /// <summary>
    /// The three cleaners' own physics steps, called straight after three seconds of the clean, outside the timed
    /// days: the bytes allocated by the second 300 calls each, which should be none.
    /// </summary>
    private static long AIStepBytes()
    {
        (World world, ScriptedCleaner cleaner) = NewDay(3);
        world.Scenes.Load(GameScene.Name);
        for (int frame = 0; frame < 60 * 10 && !DayManager.CLEAN_STARTED; frame++)
        {
            world.Step(Frame);
        }

        for (int frame = 0; frame < MeasureAfterSeconds / Frame; frame++)
        {
            cleaner.Drive();
            world.Step(Frame);
        }

        MethodInfo hook = typeof(AIFastSingle).GetMethod("OnPhysicsStep", BindingFlags.Instance | BindingFlags.NonPublic)!;
        List<Action> steps = world.FindFirst<DayManager>()!._cleaners
            .Select(c => (Action)Delegate.CreateDelegate(typeof(Action), c!, hook)).ToList();
        // A first block unmeasured, so that the runtime's first-call work on this thread is not counted.
        for (int i = 0; i < MeasuredFrames; i++)
        {
            foreach (Action step in steps)
            {
                step();
            }
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            foreach (Action step in steps)
            {
                step();
            }
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        world.Shutdown();
        return bytes;
    }

    private static DayFigures PlayDay(int hired)
    {
        (World world, ScriptedCleaner cleaner) = NewDay(hired);
        // Over all threads: the runtime's background recompiling of hot code counts as well.
        long methodsBefore = JitInfo.GetCompiledMethodCount();
        TimeSpan compileBefore = JitInfo.GetCompilationTime();
        var clock = Stopwatch.StartNew();
        world.Scenes.Load(GameScene.Name);
        int frames = 0;
        while (!DayManager.CLEAN_STARTED && frames < 60 * 10)
        {
            world.Step(Frame);
            frames++;
        }

        int cleanFrames = 0;
        long bytes = 0;
        var driving = new Stopwatch();
        long driverBytes = 0;
        while (DayManager.CLEAN_STARTED && frames < 60 * 90)
        {
            long beforeDrive = GC.GetAllocatedBytesForCurrentThread();
            driving.Start();
            cleaner.Drive();
            driving.Stop();
            driverBytes += GC.GetAllocatedBytesForCurrentThread() - beforeDrive;
            bool measuring = cleanFrames >= MeasureAfterSeconds / Frame && cleanFrames < MeasureAfterSeconds / Frame + MeasuredFrames;
            long before = measuring ? GC.GetAllocatedBytesForCurrentThread() : 0;
            world.Step(Frame);
            if (measuring)
            {
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            frames++;
            cleanFrames++;
        }

        clock.Stop();
        long methods = JitInfo.GetCompiledMethodCount() - methodsBefore;
        double compileMs = (JitInfo.GetCompilationTime() - compileBefore).TotalMilliseconds;
        bool cleaned = world.CountWithTag(GlobalDefines.TAG_SUCKABLE) + world.CountWithTag(GlobalDefines.TAG_MOPABLE) == 0;
        var figures = new DayFigures(clock.Elapsed.TotalMilliseconds, driving.Elapsed.TotalMilliseconds, frames, Player.GetTotalSuckableItems(),
            cleaned, bytes / MeasuredFrames, driverBytes / Math.Max(1, cleanFrames), methods, compileMs);
        world.Shutdown();
        return figures;
    }
}
