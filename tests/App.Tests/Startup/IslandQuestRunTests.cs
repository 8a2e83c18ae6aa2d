/*
 * Plays two harbour quests and two sales on the island, then proves the outcome through the
 * preference file and a second run. The first world is driven by a scripted cleaner, with
 * IslandQuestRun stepping frames until a condition holds or its time runs out. After shutdown a
 * bare world on the same file reads the saved values, and a newly booted island must show them
 * again. Statics are reset between these stages, so what the later ones see has to come from the
 * file.
 */
using System.Numerics;
using App.Startup;
using Game;
using Platform;
using Platform.Diagnostics;
using Platform.Lifecycle;
using Platform.Maths;
using Platform.Storage;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace App.Tests.Startup;

/// <summary>
/// The island through the App's own composition and its real input path, headless: a saved inventory of 8 soap and 4
/// sponges, the scripted cleaner walking to the harbour master, handing in twice and confirming, then walking into the
/// sell point; the file then holds the money, the quest and the open cells, and a second run shows them.
/// </summary>
public sealed class IslandQuestRunTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "quelm-island-quests-" + Guid.NewGuid().ToString("N"));

    public IslandQuestRunTests()
    {
        FrameworkStatics.ResetAll();
        // A fixed seed makes the random choices repeat from run to run, which the timing windows
        // and exact sums below rely on.
        RandomSource.Shared = new RandomSource(29);
    }

    public void Dispose()
    {
        FrameworkStatics.ResetAll();
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    private string PreferencesFile => Path.Combine(_dataFolder, AppComposition.PreferencesFileName);

    private World Boot()
    {
        // Resetting here as well as in the constructor matters for the second boot, which must not
        // inherit chunks, money or quests from the first.
        FrameworkStatics.ResetAll();
        World world = AppComposition.CreateWorld(new AppOptions { Headless = true, SceneName = IslandScene.Name }, null, new AppPaths(_dataFolder)).MakeCurrent();
        world.Boot();
        return world;
    }

    /// <summary>
    /// Gives null while no such quest giver exists and throws if there are two; a giver without a
    /// quest line yet is passed over.
    /// </summary>
    private static QuestGiver? Harbour(World world) => world.FindAll<QuestGiver>().SingleOrDefault(g => g._questLine?._id == "questHarbour");

    /// <summary>
    /// Comparing with true turns the null of a missing giver or quest line into false, so this can
    /// be polled while the island is still loading.
    /// </summary>
    private static bool HarbourAsks(World world) => Harbour(world)?._questLine?.GetCurrentQuest().active == true;

    /// <summary>
    /// The chunk list is static, so destroyed chunks are filtered out before matching. Single
    /// throws unless exactly one live chunk has the position.
    /// </summary>
    private static LevelChunk Chunk(int x, int z) => LevelController._levelChunks.Single(c => c.IsAlive() && c._pXPos == x && c._pZPos == z);

    [Fact]
    public void Two_hand_ins_at_the_harbour_and_a_walk_through_the_sell_point_are_saved_and_shown_on_the_next_run()
    {
        IslandQuestRun.SeedInventory(_dataFolder);
        using CaptureLog log = Log.Capture();
        World world = Boot();
        var cleaner = new ScriptedCleaner(world);
        var run = new IslandQuestRun(world, cleaner);

        Assert.True(run.StepUntil(() => ScreenGame._pInstance is { _pIsShowing: true } && HarbourAsks(world), 20f), "the island never came up");
        QuestGiver harbour = Harbour(world)!;
        // The goal lies 1.5 units in front of the harbour master on the z axis, and the panel has
        // to show once the cleaner has arrived there.
        Assert.True(run.WalkUntilShown(harbour.Transform.Position + new Vector3(0f, 0f, -1.5f), QuestGiver.SELL_PANEL, 15f), "the hand-in never showed");

        run.Click(QuestGiver.SELL_BUTTON);
        float pressed = run.Time;
        Assert.True(run.StepUntil(() => Chunk(0, 6)._pIsUnLocked && Chunk(6, 6)._pIsUnLocked, 3.2f), "the reward cells did not open");
        // The clock was read after Click had stepped its two frames, so the cells must open about
        // three seconds after the button was let go; one extra frame allows for stepping in whole
        // frames.
        Assert.InRange(run.Time - pressed, 2.9f, 3.1f + Frame);
        Assert.True(run.StepUntil(() => run.Shows(QuestGiver.CONFIRM_PANEL), 2f));
        run.Step(30);
        run.Click(QuestGiver.CONFIRM_BUTTON);

        Assert.True(run.WalkUntilShown(harbour.Transform.Position + new Vector3(0f, 0f, -1.5f), QuestGiver.SELL_PANEL, 5f), "the second quest never asked");
        run.Click(QuestGiver.SELL_BUTTON);
        // Quests are indexed from zero, so entry 1 is the second quest, the one whose reward is a
        // structure instead of cells.
        SceneObject lighthouse = harbour._questLine!._quests[1].rewardStructure!;
        Assert.True(run.StepUntil(() => lighthouse.Active, 3.5f), "the lighthouse did not rise");
        Assert.True(run.StepUntil(() => run.Shows(QuestGiver.CONFIRM_PANEL), 2f));
        run.Step(30);
        run.Click(QuestGiver.CONFIRM_BUTTON);
        // Waits for the sum to reach 180, as the money need not arrive in the frame of the
        // confirming click.
        Assert.True(run.StepUntil(() => CurrencyController._pMoney >= 180d, 3f), "the quests paid " + CurrencyController._pMoney);

        cleaner.WalkTarget = IslandShop.SellPointAt + new Vector3(0f, 0f, -1f);
        Assert.True(run.StepUntil(() =>
        {
            // The condition runs before each frame is stepped, so driving the cleaner inside it
            // refreshes the pointer input once a frame.
            cleaner.Drive();
            return CurrencyController._pMoney >= 200d;
        }, 15f), "the first slot did not sell");
        // The slots sell one after the other: the first lifts the money from 180 to at least 200,
        // the second to 240.
        Assert.True(run.StepUntil(() =>
        {
            cleaner.Drive();
            return CurrencyController._pMoney >= 240d;
        }, 6f), "the second slot did not sell");
        // Four more game seconds with the money still at exactly 240 show that nothing is sold or
        // paid twice.
        run.Step(240);
        Assert.Equal(240d, CurrencyController._pMoney);
        world.Shutdown();
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);

        FrameworkStatics.ResetAll();
        _ = new World(new WorldOptions { Preferences = new FilePreferenceStore(PreferencesFile) }).MakeCurrent();
        // The fallback of -1 differs from the expected value, so a missing key fails the check
        // instead of passing for a saved one.
        Assert.Equal(240d, SaveDataFacade.GetDouble(CurrencyController.MONEY_KEY, -1d));
        Assert.Equal(2, SaveDataFacade.GetInt("questHarbourquestIndex", -1));
        // An opened cell is stored with nothing left to pay; the fallback of 1 makes an absent key
        // fail.
        Assert.True(SaveDataFacade.GetDouble(LevelChunk.CostKey(0, 6), 1d) <= 0d);
        Assert.True(SaveDataFacade.GetDouble(LevelChunk.CostKey(6, 6), 1d) <= 0d);
        Assert.False(SaveDataFacade.HasKey("playerInventory0"));
        Assert.False(SaveDataFacade.HasKey("playerInventory1"));

        World second = Boot();
        var again = new IslandQuestRun(second, new ScriptedCleaner(second));
        Assert.True(again.StepUntil(() => HarbourAsks(second), 20f));
        again.Step(30);
        QuestLine line = Harbour(second)!._questLine!;
        Assert.True(line._quests[1].rewardStructure!.Active);
        Assert.True(Chunk(0, 6)._pIsUnLocked && Chunk(6, 6)._pIsUnLocked);
        // With quests 0 and 1 done, the line must resume at number 2, whose stored progress starts
        // with stacks of 3 and 2.
        Assert.Equal(2, line.GetQuestNumber());
        Assert.Equal(new[] { 3, 2 }, line.GetCurrentProgress().progress.Select(p => p.stack));
        second.Shutdown();
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Twenty_seconds_on_the_island_log_no_error_with_or_without_a_saved_inventory(bool withInventory)
    {
        if (withInventory)
        {
            IslandQuestRun.SeedInventory(_dataFolder);
        }

        using CaptureLog log = Log.Capture();
        World world = Boot();
        // 1200 frames at 1/60 second; the cleaner is never driven, so the island runs without any
        // player input.
        new IslandQuestRun(world, new ScriptedCleaner(world)).Step(20 * 60);
        world.Shutdown();

        Assert.Contains("[Island] started", log.Texts);
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }
}
