/*
 * Plays hand-ins against a QuestGiver and reads the outcome from panels, click handler counts,
 * sounds, coins, saved chunk costs and the log. Each test calls Build first, since it fills the
 * fields that Stage, Giver and Line read as non-null. Time then moves in two ways: Stage.Step runs
 * frames, and Stage.HoldGameTime lets milliseconds of real time pass while game time stands still.
 * The completion sequence waits on real time, so its steps are timed with HoldGameTime, while
 * fades, growth and coins are given frames.
 */
using System.Numerics;
using Game.Content.Sounds;
using Game.Tests.Level;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Storage;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace Game.Tests.Quests;

/// <summary>
/// A quest giver built as the island builds one, at the origin, with the cleaner walked into its zones: hand-ins through
/// the HUD button, the completion sequence on real time, and what a scene change or a quit leaves behind.
/// </summary>
public sealed class QuestGiverTests : IDisposable
{
    /// <summary>
    /// At 1.5 units the cleaner can hand in; InSight, at 5 units, serves only to bring up the
    /// bubble.
    /// </summary>
    private static readonly Vector3 InReach = new(1.5f, 0.05f, 0f);
    private static readonly Vector3 InSight = new(5f, 0.05f, 0f);

    private QuestStage? _stage;
    private QuestGiver? _giver;
    private LevelChunk[] _chunks = [];
    private SceneObject? _tower;

    public void Dispose() => _stage?.Dispose();

    private QuestStage Stage => _stage!;

    private QuestGiver Giver => _giver!;

    private QuestLine Line => _giver!._questLine!;

    /// <summary>The giver's quests, made once the scene has its items, two far chunks (50 and 100) and a hidden tower.</summary>
    private void Build(Func<QuestStage, QuestData[]> quests, bool repeat = true, IPreferenceStore? store = null)
    {
        _stage = new QuestStage((scene, stage) =>
        {
            _chunks = [ChunkGrid.AddTo(scene.World, 60f, 0f, 50d, null, true, null), ChunkGrid.AddTo(scene.World, 66f, 0f, 100d, null, true, null)];
            scene.Object("Level").Attach<LevelController>();
            _tower = scene.Object("Tower");
            // A scale other than 1 lets a test tell the tower's own scale from a default one.
            _tower.Transform.LocalScale = new Vector3(2f);
            _tower.Active = false;
            // The quests are made here through a delegate because they read _chunks and _tower,
            // which are filled only just above. Made by the caller beforehand, they would carry an
            // empty array and a null tower.
            QuestLine line = QuestGiverBuilder.Line(scene, "Giver", "giver", 0f, repeat, quests(stage));
            _giver = QuestGiverBuilder.Build(scene, Vector3.Zero, new QuestGiverBuilder.Look(ColorF.White, ColorF.White, ColorF.White), line);
        }, store);
        Stage.Step();
    }

    /// <summary>
    /// With nothing asked, a FullSubmit quest is met by any press, so the completion starts without
    /// items. _chunks is read at the moment of the call, so call this only from the delegate given
    /// to Build.
    /// </summary>
    private QuestData OpensChunks(int reward = 50) => new() { questType = QuestType.FullSubmit, itemRequests = [], rewardCoin = reward, rewardChunks = _chunks };

    /// <summary>
    /// A sale never completes, so placed second it gives the line an open-ended quest to move on
    /// to, 2 s after the first quest is met.
    /// </summary>
    private static QuestData Sale(QuestStage stage) =>
        new() { questType = QuestType.Sell, itemRequests = [new(stage.Soap, 1)], saleMultiplierCoin = 1.5f, nextQuestDelay = 2f };

    private void WalkInAndPress()
    {
        Stage.MoveHumanTo(InReach);
        // These frames let the zones notice the cleaner and bind the hand-in to the button; a
        // click raised before that would find no handler.
        Stage.Step(3);
        Stage.Button(QuestGiver.SELL_BUTTON).RaiseClick();
    }

    /// <summary>
    /// A cost of zero or less means the chunk was saved as open. The fallback of 99 makes a missing
    /// key read as still closed.
    /// </summary>
    private bool ChunkKeySaved(int index) => SaveDataFacade.GetDouble(LevelChunk.CostKey(_chunks[index]._pXPos, _chunks[index]._pZPos), 99d) <= 0d;

    [Fact]
    public void A_met_quest_pays_at_once_opens_its_chunks_after_3_s_and_shows_its_panels_after_4_s_of_real_time()
    {
        Build(s => [OpensChunks(), Sale(s)]);
        WalkInAndPress();

        Assert.True(SpeechBubble._hideAll);
        // No frame has run since the press, so the burst and both saved keys must come from the
        // click itself, while the chunks on screen stay locked.
        CoinExplosion burst = Stage.World.FindFirst<CoinExplosion>()!;
        Assert.Equal(50, burst._CoinsToBeAdded);
        Assert.True(ChunkKeySaved(0) && ChunkKeySaved(1), "saved as open inside the completion");
        Assert.False(_chunks[0]._pIsUnLocked);

        // The holds add up to 2990, 3010, 3990 and 4010 ms, so each step is checked 10 ms before
        // and 10 ms after it is due.
        Stage.HoldGameTime(2990);
        Assert.False(_chunks[0]._pIsUnLocked || _chunks[1]._pIsUnLocked);
        Stage.HoldGameTime(20);
        Assert.True(_chunks[0]._pIsUnLocked && _chunks[1]._pIsUnLocked);
        Assert.False(Stage.Shows(QuestGiver.QUEST_COMPLETE_PANEL));

        Stage.HoldGameTime(980);
        Assert.False(Stage.Shows(QuestGiver.CONFIRM_PANEL));
        Stage.HoldGameTime(20);
        Assert.True(Stage.Shows(QuestGiver.QUEST_COMPLETE_PANEL) && Stage.Shows(QuestGiver.CONFIRM_PANEL));
        // Exactly one handler, so one click confirms once.
        Assert.Equal(1, Stage.Button(QuestGiver.CONFIRM_BUTTON).ClickHandlerCount);
        Assert.Equal(1, Stage.Played(GameSounds.QuestComplete));
        Assert.All(Stage.Effects!.celebrationParticles, p => Assert.True(p!.IsEmitting));
        Assert.True(SpeechBubble._hideAll);
    }

    [Fact]
    public void The_confirm_button_closes_the_panels_brings_back_the_map_camera_and_lets_the_bubbles_show()
    {
        Build(s => [OpensChunks(), Sale(s)]);
        WalkInAndPress();
        Stage.HoldGameTime(4100);
        // The camera is moved away from the map first; otherwise finding the map camera active at
        // the end would prove nothing.
        CameraManager.SwitchToThirdPersonCam(Stage.Human!.Transform, null);

        Stage.Button(QuestGiver.CONFIRM_BUTTON).RaiseClick();
        Stage.Step(20);

        Assert.Same(CameraManager._instance!._mapCamera, CameraManager._activeVcam);
        Assert.False(SpeechBubble._hideAll);
        Assert.False(Stage.Shows(QuestGiver.QUEST_COMPLETE_PANEL) || Stage.Shows(QuestGiver.CONFIRM_PANEL));
        Assert.Equal(0, Stage.Button(QuestGiver.CONFIRM_BUTTON).ClickHandlerCount);
        Assert.All(Stage.Effects!.celebrationParticles, p => Assert.False(p!.IsEmitting));
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, Giver._speechBubble!.GetStatus());
    }

    [Fact]
    public void A_structure_rises_from_nothing_to_its_own_scale_in_a_third_of_a_second()
    {
        Build(s => [new QuestData { questType = QuestType.FullSubmit, itemRequests = [], rewardStructure = _tower }, Sale(s)]);
        WalkInAndPress();
        // The tower is switched on at the end of this hold with its scale still 0; it grows over
        // the 21 frames stepped below.
        Stage.HoldGameTime(3000);
        Assert.True(_tower!.Active);
        Assert.Equal(1, Stage.Played(GameSounds.NewItem));

        float before = _tower.Transform.LocalScale.X;
        Stage.Step(9);
        float during = _tower.Transform.LocalScale.X;
        Stage.Step(12);

        Assert.Equal(0f, before);
        Assert.InRange(during, 0.1f, 1.99f);
        Assert.Equal(new Vector3(2f), _tower.Transform.LocalScale);
    }

    [Fact]
    public void A_quest_with_neither_chunks_nor_structure_frees_the_bubbles_after_its_first_second_and_shows_no_panel()
    {
        Build(s => [new QuestData { questType = QuestType.FullSubmit, itemRequests = [], rewardCoin = 20 }, Sale(s)]);
        WalkInAndPress();
        // 990 ms ends just short of the first second. The flag is kept in a local because the next
        // hold changes it.
        Stage.HoldGameTime(990);
        bool hiddenMeanwhile = SpeechBubble._hideAll;
        Stage.HoldGameTime(3000);

        Assert.True(hiddenMeanwhile);
        Assert.False(SpeechBubble._hideAll);
        Assert.False(Stage.Shows(QuestGiver.QUEST_COMPLETE_PANEL));
    }

    [Theory]
    [InlineData("unload")]
    [InlineData("quit")]
    public void A_sequence_cut_short_at_1500_ms_runs_no_further_step_and_keeps_the_reward_chunks(string how)
    {
        // Each run gets a folder of its own, so cases cannot read each other's preferences. A
        // store on file is needed because the quit case reads the result back from disk.
        string folder = Path.Combine(Path.GetTempPath(), "quelm-quest-cut-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "preferences.json");
        try
        {
            Build(s => [OpensChunks(), Sale(s)], store: new FilePreferenceStore(file));
            // Both buttons are fetched before the cut, so their handler counts can still be read
            // whatever becomes of the scene.
            Platform.UI.UiButton sell = Stage.Button(QuestGiver.SELL_BUTTON);
            Platform.UI.UiButton confirm = Stage.Button(QuestGiver.CONFIRM_BUTTON);
            WalkInAndPress();
            Assert.True(Stage.Shows(QuestGiver.SELL_PANEL));
            // At 1500 ms the reward is already saved, but the chunks (3 s) and the panels (4 s)
            // are still to come. The grid positions are copied next, so the saved keys can be
            // looked up without the chunks.
            Stage.HoldGameTime(1500);
            (int X, int Z)[] cells = _chunks.Select(c => (c._pXPos, c._pZPos)).ToArray();

            if (how == "unload")
            {
                Stage.World.Scenes.Load(QuestStage.ElsewhereName);
                Stage.Step();
                // Five more seconds run well past the last step of the sequence, so a step that
                // survived the cut would show up in the checks below.
                Stage.HoldGameTime(5000);
                Assert.All(cells, c => Assert.True(SaveDataFacade.GetDouble(LevelChunk.CostKey(c.X, c.Z), 99d) <= 0d));
                Assert.False(Stage.Shows(QuestGiver.SELL_PANEL));
                Assert.False(Stage.Shows(QuestGiver.QUEST_COMPLETE_PANEL));
            }
            else
            {
                Stage.World.Shutdown();
                Stage.HoldGameTime(5000);
            }

            Assert.False(SpeechBubble._hideAll);
            Assert.Equal(0, sell.ClickHandlerCount);
            Assert.Equal(0, confirm.ClickHandlerCount);
            Assert.Equal(0, Stage.Played(GameSounds.QuestComplete));
            Assert.DoesNotContain(Stage.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
            if (how == "quit")
            {
                // The file alone, read as the next launch reads it.
                FrameworkStatics.ResetAll();
                // A new world with a new store on the same file answers SaveDataFacade from here
                // on. A reward that never reached the disk would read as 99 and fail.
                _ = new World(new WorldOptions { Preferences = new FilePreferenceStore(file) }).MakeCurrent();
                Assert.All(cells, c => Assert.True(SaveDataFacade.GetDouble(LevelChunk.CostKey(c.X, c.Z), 99d) <= 0d));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Two_enters_without_an_exit_bind_the_hand_in_once_so_one_press_hands_in_once()
    {
        Build(s => [new QuestData { questType = QuestType.PartialSubmit, itemRequests = [new(s.Soap, 5)], saleMultiplierCoin = 1f }]);
        Stage.Give(Stage.Soap, 4);
        var handIns = new List<int>();
        // Adds the number of stacks taken for each successful hand-in, so a single 1 means one
        // event with one stack.
        Line._ponItemSubmitSuccess += list => handIns.Add(list.Count);
        Stage.MoveHumanTo(InReach);
        Stage.Step(3);
        // A warp takes the mover out of the world and back, which enters the zones again without leaving them.
        Stage.Human!.Warp(InReach + new Vector3(0.2f, 0f, 0f));
        Stage.Step(3);

        Stage.Button(QuestGiver.SELL_BUTTON).RaiseClick();

        Assert.Equal(1, Stage.Button(QuestGiver.SELL_BUTTON).ClickHandlerCount);
        Assert.Equal(new[] { 1 }, handIns);
        // The quest asks for 5 and 4 are held, so a partial hand-in takes all of them.
        Assert.Equal(0, Stage.Storage.GetItemCount(Stage.Soap));
    }

    [Fact]
    public void A_hand_in_flies_its_items_to_the_giver_and_pays_their_sale_value_in_a_burst()
    {
        Build(s => [new QuestData { questType = QuestType.PartialSubmit, itemRequests = [new(s.Soap, 5), new(s.Sponge, 1)], saleMultiplierCoin = 1f }]);
        Stage.Give(Stage.Soap, 3);
        WalkInAndPress();
        Stage.Step(8);

        Assert.Equal(1, Stage.Played(GameSounds.QuestHandIn));
        // Three soaps at a value of 5 and a multiplier of 1 make 15; no sponge is held, so it adds
        // nothing.
        Assert.Equal(15, Stage.World.FindFirst<CoinExplosion>()!._CoinsToBeAdded);
        Assert.Contains(Stage.Effects!.Transform.Children, c => c.Owner.Name == ScreenLayerUIEffects.EFFECT_NAME && c.Owner.Get<Platform.UI.UiImage>()!.Sprite == Stage.Soap.uiSpace);
        // Coins are worth 10 each, so a burst of 15 needs two of them and brings in 20.
        Assert.True(Stage.StepUntil(() => CurrencyController._pMoney >= 20d, 3f));
        // Two of the five soaps are still owed. Entries that have been destroyed may still be
        // listed as children, hence the search for the first one alive.
        Assert.Equal("2", Giver._speechBubble!._layoutPanel!.Children.Select(c => c.Owner).First(o => o.IsAlive).GetInTree<Platform.UI.UiLabel>()!.Text);
    }

    [Fact]
    public void A_hand_in_that_takes_nothing_plays_nothing_and_bursts_nothing()
    {
        // The soap entry is already met at 0 and no sponge is held, so nothing can be taken
        // although four soaps are in storage.
        Build(s => [new QuestData { questType = QuestType.PartialSubmit, itemRequests = [new(s.Soap, 0), new(s.Sponge, 2)], saleMultiplierCoin = 1f }]);
        Stage.Give(Stage.Soap, 4);
        WalkInAndPress();
        Stage.Step(10);

        Assert.False(Stage.Shows(QuestGiver.SELL_PANEL));
        Assert.Equal(0, Stage.Played(GameSounds.QuestHandIn));
        Assert.Null(Stage.World.FindFirst<CoinExplosion>());
        Assert.Equal(4, Stage.Storage.GetItemCount(Stage.Soap));
    }

    [Fact]
    public void A_sale_pays_value_times_count_times_its_multiplier_and_never_completes()
    {
        Build(s => [Sale(s)]);
        Stage.Give(Stage.Soap, 4);
        WalkInAndPress();
        // Enough frames for the first burst to pay out before the second sale is made.
        Stage.Step(200);
        Stage.Give(Stage.Soap, 2);
        Stage.Button(QuestGiver.SELL_BUTTON).RaiseClick();
        Stage.Step(200);

        // 4 × 5 × 1.5 = 30 in three coins, then 2 × 5 × 1.5 = 15 in two.
        Assert.Equal(50d, CurrencyController._pMoney);
        Assert.Equal(0, Line.GetQuestNumber());
        Assert.True(Line.GetCurrentQuest().active);
        Assert.Equal(0, Stage.Played(GameSounds.QuestComplete));
    }

    [Fact]
    public void Past_its_last_quest_a_giver_shows_and_throws_nothing_however_long_the_cleaner_stays()
    {
        Build(s => [new QuestData { questType = QuestType.FullSubmit, itemRequests = [] }], repeat: false);
        WalkInAndPress();
        // The hold carries the completion past its first second; the 200 frames after it keep the
        // cleaner standing in the zones of a giver that has no quest left.
        Stage.HoldGameTime(2000);
        Stage.Step(200);

        Assert.True(Line.IsFinished);
        Assert.Equal(0f, Giver._speechBubble!._canvasGroup!.Alpha);
        Assert.Equal(0f, Giver._questAvailableIndicator!.Alpha);
        Assert.False(Stage.Shows(QuestGiver.SELL_PANEL));
        Assert.DoesNotContain(Stage.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void The_indicator_beckons_while_the_bubble_is_hidden_and_fades_while_it_shows()
    {
        Build(s => [Sale(s)]);
        // The cleaner has not been moved yet, so this is the indicator's alpha with the bubble
        // hidden; 15 frames leave time for each fade.
        Stage.Step(15);
        float far = Giver._questAvailableIndicator!.Alpha;
        Stage.MoveHumanTo(InSight);
        Stage.Step(15);

        Assert.Equal(1f, far);
        Assert.Equal(0f, Giver._questAvailableIndicator.Alpha);
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, Giver._speechBubble!.GetStatus());
    }
}
