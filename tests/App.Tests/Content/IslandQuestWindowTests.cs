/*
 * Plays two hand-ins at one quest giver and then a sale, saving seven numbered pictures on the
 * way. IslandQuestRun steps the world and clicks, ScriptedCleaner does the walking, and both act
 * on the world that AppComposition builds around the scripted pointer. The order matters: each
 * panel must be confirmed before the walk to the next hand-in, and the inventory is seeded in the
 * data folder before the world is created. After the window is closed, three of the pictures are
 * reopened and checked for patches of an expected colour.
 */
using System.Numerics;
using App.Tests.Rendering;
using App.Tests.Startup;
using Game;
using Platform;
using Platform.Lifecycle;
using Platform.Maths;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Storage;
using QuelmEngine;
using QuelmEngine.SaveData;
using Xunit.Abstractions;

namespace App.Tests.Content;

/// <summary>
/// The first two hand-ins at the harbour master in a real window, through the App's composition and the scripted
/// pointer, with pictures kept for a person to look at: the bubble over the giver with the hand-in button, a burst with
/// coins on their ring and then flying to the counter, the quest-complete panel, and the sell point at work.
/// </summary>
public sealed class IslandQuestWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// The name is fixed and Dispose leaves this folder alone, so the pictures outlast the test and
    /// a later run writes to the same names.
    /// </summary>
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "quelm-island-quest-shots");

    private readonly ITestOutputHelper _output;
    /// <summary>
    /// A fresh name for each test instance, so no saved progress from another run is loaded.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "quelm-island-quest-window-" + Guid.NewGuid().ToString("N"));

    public IslandQuestWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        // Runs after a failed or skipped test too, which is why the folder may not exist yet.
        FrameworkStatics.ResetAll();
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    private static string Shot(string name) => Path.Combine(ShotFolder, name + ".png");

    [SkippableFact]
    public void The_hand_ins_show_the_bubble_and_button_then_the_burst_then_the_panel()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        Directory.CreateDirectory(ShotFolder);
        IslandQuestRun.SeedInventory(_dataFolder);
        FrameworkStatics.ResetAll();
        // A fixed seed makes the draws from the shared source start from the same sequence in each
        // run.
        RandomSource.Shared = new RandomSource(29);
        Vector3 harbourAt;
        using (var host = new RaylibHost("island quests", Width, Height))
        {
            // The world gets its pointer through this wrapper, while screenshots are still asked
            // of the wrapped host itself.
            var window = new ScriptedPointerHost(host, host.AudioOutput);
            World world = AppComposition.CreateWorld(new AppOptions { SceneName = IslandScene.Name }, window, new AppPaths(_dataFolder)).MakeCurrent();
            world.Boot();
            var cleaner = new ScriptedCleaner(world, window.SetPointer);
            var run = new IslandQuestRun(world, cleaner);
            // Taking a picture costs one step, so it also moves the game on by a frame.
            void Picture(string name)
            {
                host.RequestScreenshot(Shot(name));
                run.Step();
            }

            // The giver may exist before its quest is active, so the wait is for both, and the
            // lookup below can then rely on Single.
            Assert.True(run.StepUntil(() => world.FindAll<QuestGiver>().Any(g => g._questLine!._id == "questHarbour" && g._questLine.GetCurrentQuest().active), 30f));
            QuestGiver harbour = world.FindAll<QuestGiver>().Single(g => g._questLine!._id == "questHarbour");
            harbourAt = harbour.Transform.Position;
            // The cleaner is sent to a spot 1.5 units from the giver along negative Z, not onto
            // the giver itself.
            Assert.True(run.WalkUntilShown(harbourAt + new Vector3(0f, 0f, -1.5f), QuestGiver.SELL_PANEL, 15f));
            run.Step(40);
            Picture("1-bubble-and-hand-in");
            run.Click(QuestGiver.SELL_BUTTON);
            Assert.True(run.StepUntil(() => run.Shows(QuestGiver.CONFIRM_PANEL), 6f));
            run.Step(20);
            Picture("2-quest-complete");
            run.Click(QuestGiver.CONFIRM_BUTTON);

            // The same giver and spot serve the second quest, whose panel can only be waited for
            // once the first confirmation is clicked.
            Assert.True(run.WalkUntilShown(harbourAt + new Vector3(0f, 0f, -1.5f), QuestGiver.SELL_PANEL, 6f));
            run.Step(40);
            Picture("3-second-quest-bubble");
            run.Click(QuestGiver.SELL_BUTTON);
            // These counts are tied to the burst's timing: counted from the end of the click, the
            // ring picture falls on step 13 and the flight picture on step 34. A change to how
            // long the coins stay on the ring needs new counts here.
            run.Step(12);
            Picture("4-burst-ring");
            run.Step(20);
            Picture("5-burst-flight");
            Assert.True(run.StepUntil(() => run.Shows(QuestGiver.CONFIRM_PANEL), 6f));
            run.Step(20);
            Picture("6-lighthouse-complete");
            run.Click(QuestGiver.CONFIRM_BUTTON);

            cleaner.WalkTarget = IslandShop.SellPointAt + new Vector3(0f, 0f, -1f);
            // The condition does work as well as checking: each call drives the cleaner towards
            // WalkTarget, so without it the wait would run out.
            Assert.True(run.StepUntil(() =>
            {
                cleaner.Drive();
                return world.FindFirst<SimpleShop>()!.IsSelling;
            }, 15f));
            run.Step(16);
            Picture("7-sell-point");
            world.Shutdown();
        }

        // Lists what the folder holds, sorted by name, so pictures left by an earlier run can
        // appear too.
        foreach (string name in Directory.GetFiles(ShotFolder, "*.png").Order(StringComparer.Ordinal))
        {
            _output.WriteLine(name);
        }

        using (var panel = new FramePixels(Shot("2-quest-complete"), Width, Height))
        {
            // The title's blue on the card in the upper middle.
            Assert.True(panel.Where(c => c.B > 0.7f && c.R < 0.4f, Width / 2 - 250, 200, 500, 120).Count > 100, "no quest-complete title in " + panel.Path);
        }

        using (var bubble = new FramePixels(Shot("1-bubble-and-hand-in"), Width, Height))
        {
            // The green button low in the middle.
            Assert.True(bubble.Where(c => c.G > 0.6f && c.R < 0.45f && c.B < 0.5f, Width / 2 - 140, Height - 140, 280, 100).Count > 300, "no hand-in button in " + bubble.Path);
        }

        using (var flight = new FramePixels(Shot("5-burst-flight"), Width, Height))
        {
            // Coins in flight have no fixed place, so no region is passed. A pixel such as (1,
            // 0.8, 0.2) counts as gold.
            Assert.True(flight.Where(c => c.R > 0.9f && c.G > 0.65f && c.G < 0.9f && c.B < 0.35f).Count > 20, "no gold coins in " + flight.Path);
        }
    }
}
