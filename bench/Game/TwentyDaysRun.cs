using System.Diagnostics;
using System.Globalization;
using Game;
using Platform;
using Platform.Raylib;
using Platform.Storage;
using Platform.UI;
using QuelmEngine;

namespace Bench.Game;

/// <summary>
/// A whole-program run: twenty days (or as many as asked) played by the scripted cleaner, headless, each followed by
/// the shop and its continue button, optionally with hired cleaners from the first day. After a day it prints the live
/// objects, the handlers on the run-long buttons, the drawer list's slots, the assets alive and the entries the asset
/// list holds, the process's open files and threads and the
/// managed heap after the full collection that ends every day; from day 2 on none of them should grow. Past day 20 it
/// prints every 20th day. With "--window" the days are drawn in a window at 1280 x 720 without a frame cap, so the
/// backend's caches (meshes, canvases, glyph atlases) are counted too.
/// </summary>
public static class TwentyDaysRun
{
    public const string Flag = "--twenty-days";

    private const float Frame = 1f / 60f;

    /// <summary>"--twenty-days [--days N] [--hire H] [--window]": N days, H cleaners hired before the first.</summary>
    public static void Run(string[] args)
    {
        int days = Option(args, "--days", 20);
        int hired = Option(args, "--hire", 0);
        if (!args.Contains("--window"))
        {
            Run(days, hired, host: null);
            return;
        }

        if (!RaylibHost.HasDisplay())
        {
            Console.WriteLine("--window needs a display: run under xvfb-run.");
            return;
        }

        using var window = new RaylibHost("twenty days", 1280, 720, capFrameRate: false);
        Run(days, hired, new ScriptedPointerHost(window, window.AudioOutput));
    }

    private static void Run(int days, int hired, ScriptedPointerHost? host)
    {
        FrameworkStatics.ResetAll();
        var preferences = new MemoryPreferenceStore();
        var world = new World(new WorldOptions { Preferences = preferences, ScreenWidth = 1280, ScreenHeight = 720, Host = host }).MakeCurrent();
        if (hired > 0)
        {
            preferences.SetInt(StoredUpgrades.HELPER_HIRED_COUNT, hired);
        }

        world.Scenes.Catalog.Register("Boot", _ => { });
        world.Scenes.Catalog.Register(GameScene.Name, GameScene.Build);
        world.Scenes.Catalog.Register(DayStartScene.Name, DayStartScene.Build);
        world.Scenes.Load("Boot");
        GameHud.RegisterTemplates(world.Resources);
        ScreenLayerDynamicGroups groups = Place<ScreenLayerDynamicGroups>(world, GameHud.DynamicGroups);
        Place<ScreenLayerPlayerControl>(world, GameHud.PlayerControl);
        ((ScreenBase)groups).OnNewScreensRegistered();
        SceneFade fade = SceneFade.Create(new SceneObject(world, "SceneFade"));
        ScriptedCleaner cleaner = host is null ? new ScriptedCleaner(world) : new ScriptedCleaner(world, host.SetPointer);

        string[] buttons = [DayManager.DAY_CONTINUE_BUTTON, HireCleaner.HIRE_BUTTON, HireCleaner.CONTINUE_BUTTON, UpgradeVacuum.UPGRADE_BUTTON];

        Console.WriteLine("day |   money | live objects | button handlers | drawer slots | assets live/held | open files | threads | heap KiB");
        world.Scenes.Load(GameScene.Name);
        for (int day = 1; day <= days; day++)
        {
            StepUntil(world, () => DayManager.CLEAN_STARTED, 10f);
            StepUntil(world, () =>
            {
                cleaner.Drive();
                return !DayManager.CLEAN_STARTED;
            }, 62f);
            cleaner.Release();
            StepUntil(world, () => false, 2.5f);
            Click(world, cleaner, groups.GetButton(DayManager.DAY_CONTINUE_BUTTON).button);
            StepUntil(world, () => world.Scenes.ActiveScene?.Name == DayStartScene.Name && !fade.IsFading, 5f);
            StepUntil(world, () => false, 0.5f);

            // Measured in the shop, where every day leaves the same scene behind it. The full collection runs after
            // every day, printed or not, so that each printed day follows the same history: the asset list drops the
            // assets a collection took at its next add.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            if (day <= 20 || day % 20 == 0 || day == days)
            {
                int handlers = buttons.Sum(b => groups.GetButton(b).button?.ClickHandlerCount ?? 0);
                long heap = GC.GetTotalMemory(forceFullCollection: true) / 1024;
                using Process process = Process.GetCurrentProcess();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{day,3} | {CurrencyController._pMoney,7} | {LiveObjects(world),12} | {handlers,15} | {world.Rendering.DrawerSlots,12} | {LiveAssets(world),7}/{AssetTracker.Tracked,-8} | {OpenFiles(),10} | {process.Threads.Count,7} | {heap,8}"));
            }

            Click(world, cleaner, groups.GetButton(HireCleaner.CONTINUE_BUTTON).button);
            StepUntil(world, () => world.Scenes.ActiveScene?.Name == GameScene.Name && !fade.IsFading, 5f);
            StepUntil(world, () => false, 0.5f);
        }

        world.Shutdown();
    }

    // Not inlined: a list of every asset left in a slot of the long-running loop's frame would keep the next day's
    // assets alive too, each day's list holding what the one before it held.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int LiveAssets(World world) => world.Registry.Assets<EngineObject>().Count;

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : fallback;
    }

    // The process's open file descriptors where the system lists them; -1 elsewhere.
    private static int OpenFiles() => Directory.Exists("/proc/self/fd") ? Directory.GetFileSystemEntries("/proc/self/fd").Length : -1;

    internal static T Place<T>(World world, string name) where T : ScreenBase
    {
        T screen = world.Clone(GameHud.Template<T>(world.Resources, name));
        screen.Owner.KeepAcrossLoads();
        screen.Owner.Active = true;
        screen.RegisterScreen();
        return screen;
    }

    private static void Click(World world, ScriptedCleaner cleaner, UiButton? button)
    {
        cleaner.BeginClick(button);
        world.Step(Frame);
        cleaner.EndClick();
        world.Step(Frame);
    }

    private static int LiveObjects(World world)
    {
        int count = 0;
        var stack = new Stack<Transform>(world.RootObjects().Select(o => o.Transform));
        while (stack.Count > 0)
        {
            Transform next = stack.Pop();
            count++;
            foreach (Transform child in next.Children)
            {
                stack.Push(child);
            }
        }

        return count;
    }

    private static void StepUntil(World world, Func<bool> condition, float seconds)
    {
        for (float t = 0f; t < seconds && !condition(); t += Frame)
        {
            world.Step(Frame);
        }
    }
}
