/*
 * Exercises QuestLine through its calls and events, with no giver, button or panel around it. Line
 * attaches a configured line and writes its four events as short texts into _events, so a test can
 * compare what happened and in what order. Stacks and Text turn item lists into strings such as
 * "soap 5, sponge 2" and back, which keeps the cases readable. A test that needs an open quest
 * first steps the stage or holds game time, because a quest starts only after its delay.
 */
using System.Globalization;
using Platform;
using Platform.Diagnostics;
using Platform.Storage;
using QuelmEngine.SaveData;

namespace Game.Tests.Quests;

/// <summary>A quest line on its own: the hand-in rules, the checks, its real-time timeline and its saved progress.</summary>
public sealed class QuestLineTests : IDisposable
{
    private readonly QuestStage _stage;
    private readonly List<string> _events = new();

    /// <summary>
    /// xUnit creates a new instance for each case, so each one starts with a store of its own and
    /// no saved index or count carries over.
    /// </summary>
    public QuestLineTests() : this(new MemoryPreferenceStore())
    {
    }

    private QuestLineTests(MemoryPreferenceStore store)
    {
        _stage = new QuestStage(store: store);
    }

    public void Dispose() => _stage.Dispose();

    /// <summary>"soap 5, sponge 2" as stacks of the catalogue's items.</summary>
    private ItemStack[] Stacks(string text) => text.Length == 0
        ? []
        : text.Split(", ").Select(part =>
        {
            // Any name other than "soap" reads as sponge, and counts may be negative. Empty text
            // is handled above, since splitting it would yield one part with no count to parse.
            string[] bits = part.Split(' ');
            return new ItemStack(bits[0] == "soap" ? _stage.Soap : _stage.Sponge, int.Parse(bits[1], CultureInfo.InvariantCulture));
        }).ToArray();

    /// <summary>
    /// The reverse of Stacks, built from each item's id. Counts are written in the invariant
    /// culture, so the texts also compare equal under another current culture. Each stack must have
    /// its item.
    /// </summary>
    private static string Text(IEnumerable<ItemStack> stacks) =>
        string.Join(", ", stacks.Select(s => s.itemData!.id + " " + s.stack.ToString(CultureInfo.InvariantCulture)));

    private QuestLine Line(string id, bool repeat, float startDelay, params QuestData[] quests)
    {
        // The fields are set inside the Attach callback, so the line already has its id, delay and
        // quests when attaching is done.
        QuestLine line = new SceneObject(_stage.World, "Line " + id).Attach<QuestLine>(l =>
        {
            l._id = id;
            l.repeatFinalQuest = repeat;
            l.startDelay = startDelay;
            l._quests = quests;
        });
        // Subscribed right after attaching and before the next frame, which is early enough to
        // catch "start 0".
        line._ponQuestStart += i => _events.Add("start " + i);
        line._ponItemSubmitSuccess += list => _events.Add("success " + Text(list));
        line._ponItemSubmitFailed += i => _events.Add("failed " + i);
        line._ponQuestComplete += i => _events.Add("complete " + i);
        return line;
    }

    /// <summary>
    /// nextDelay is in seconds and runs from this quest's completion to the start of the next one.
    /// </summary>
    private QuestData Quest(QuestType type, string asks, float multiplier = 1f, float nextDelay = 0f) =>
        new() { questType = type, itemRequests = Stacks(asks), saleMultiplierCoin = multiplier, nextQuestDelay = nextDelay };

    /// <summary>
    /// A partial hand-in takes up to what each entry still lacks: 8 held for 5 takes 5 and leaves
    /// 3. A full one takes all or nothing and adds up repeated items, so two entries of 5 need 10
    /// and 6 will not do. A sale takes whatever is held of its items and leaves the entries as they
    /// were. With nothing asked, the hand-in reports "failed 0" because it took nothing, yet the
    /// quest completes.
    /// </summary>
    public static TheoryData<string, QuestType, string, string, bool, string, string, string, bool> HandIns => new()
    {
        // what, type, asks, held, can hand in, event, left, held after, done
        { "partial, some held", QuestType.PartialSubmit, "soap 5", "soap 3", true, "success soap 3", "soap 2", "", false },
        { "partial, more held than asked", QuestType.PartialSubmit, "soap 5", "soap 8", true, "success soap 5", "soap 0", "soap 3", true },
        { "partial, held only for a met entry", QuestType.PartialSubmit, "soap 0, sponge 2", "soap 4", false, "failed 0", "soap 0, sponge 2", "soap 4", false },
        { "partial, an entry below zero (an edited save)", QuestType.PartialSubmit, "soap -2, sponge 2", "soap 1", false, "failed 0", "soap -2, sponge 2", "soap 1", false },
        { "full, short", QuestType.FullSubmit, "soap 5", "soap 4", false, "failed 0", "soap 5", "soap 4", false },
        { "full, one item asked twice, held for one", QuestType.FullSubmit, "soap 5, soap 5", "soap 6", false, "failed 0", "soap 5, soap 5", "soap 6", false },
        { "full, one item asked twice, held for both", QuestType.FullSubmit, "soap 5, soap 5", "soap 10", true, "success soap 5, soap 5", "soap 0, soap 0", "", true },
        { "full, two items held", QuestType.FullSubmit, "sponge 3, soap 2", "sponge 3, soap 5", true, "success sponge 3, soap 2", "sponge 0, soap 0", "soap 3", true },
        { "full, nothing asked", QuestType.FullSubmit, "", "soap 2", true, "failed 0", "", "soap 2", true },
        { "sale", QuestType.Sell, "soap 1, sponge 1", "soap 3, sponge 2", true, "success soap 3, sponge 2", "soap 1, sponge 1", "", false },
        { "sale, nothing held", QuestType.Sell, "soap 1", "sponge 2", false, "failed 0", "soap 1", "sponge 2", false },
    };

    [Theory]
    [MemberData(nameof(HandIns))]
    public void A_hand_in_takes_by_the_quests_rule_and_reports_what_it_took(
        string what, QuestType type, string asks, string held, bool canHandIn, string reported, string left, string heldAfter, bool done)
    {
        // The sale behind the tested quest gives a met quest somewhere to go: the index moves to
        // 1. With one repeating quest it would stay at 0 and completion would not show in it.
        QuestLine line = Line("rules", repeat: true, 0f, Quest(type, asks), Quest(QuestType.Sell, "soap 1"));
        _stage.Step();
        foreach (ItemStack stack in Stacks(held))
        {
            _stage.Give(stack.itemData!, stack.stack);
        }

        bool could = line.CanSubmitItems(_stage.Storage);
        // The quest's own progress, kept even once a met quest makes way for the next one.
        ItemStack[] progress = line.GetCurrentProgress().progress;
        // Drops "start 0", so only the events of the hand-in below remain.
        _events.Clear();
        line.SubmitItems(_stage.Storage, true);

        Assert.True(could == canHandIn, what + ": can hand in " + could);
        Assert.Equal(done ? [reported, "complete 0"] : new[] { reported }, _events);
        Assert.Equal(left, Text(progress));
        // Emptied stacks are filtered out, so empty text means that nothing is held.
        Assert.Equal(heldAfter, Text(_stage.Storage.GetItems().Where(s => s.stack > 0)));
        Assert.Equal(done ? 1 : 0, line.GetQuestNumber());
    }

    [Fact]
    public void A_partial_quest_met_over_two_hand_ins_completes_on_the_second()
    {
        QuestLine line = Line("twice", repeat: true, 0f, Quest(QuestType.PartialSubmit, "soap 5"));
        _stage.Step();
        _stage.Give(_stage.Soap, 3);
        line.SubmitItems(_stage.Storage, true);
        _stage.Give(_stage.Soap, 4);
        line.SubmitItems(_stage.Storage, true);

        Assert.Equal(new[] { "start 0", "success soap 3", "success soap 2", "complete 0" }, _events);
        // The first hand-in takes 3 and the second only the 2 still missing, so 2 of the 7 soaps
        // given remain.
        Assert.Equal(2, _stage.Storage.GetItemCount(_stage.Soap));
    }

    [Theory]
    [InlineData("before its first quest starts")]
    [InlineData("waiting for the next quest")]
    [InlineData("past the last quest of a line that does not repeat")]
    public void A_line_without_an_open_quest_reads_inactive_and_takes_nothing(string when)
    {
        QuestLine line = Line("closed", repeat: true, 0.5f, Quest(QuestType.PartialSubmit, "soap 1", nextDelay: 3f));
        _stage.Give(_stage.Soap, 5);
        if (when != "before its first quest starts")
        {
            // The flag is set after creation but before the quest is met, when it decides whether
            // the line waits for a repeat or ends.
            line.repeatFinalQuest = when == "waiting for the next quest";
            _stage.HoldGameTime(1000);
            line.SubmitItems(_stage.Storage, true);
            // The first hold passed the 0.5 s start delay and the hand-in met the quest. One
            // second more falls inside the 3 s wait for the repeat; five seconds go beyond it.
            _stage.HoldGameTime(when == "waiting for the next quest" ? 1000 : 5000);
        }

        _events.Clear();
        bool can = line.CanSubmitItems(_stage.Storage);
        line.SubmitItems(_stage.Storage, true);

        Assert.False(can, when);
        Assert.False(line.GetCurrentQuest().active, when);
        Assert.False(line.GetCurrentProgress().active, when);
        Assert.Empty(_events);
        // Five soaps were given and meeting the quest costs one, so at least 4 remain in all three
        // cases.
        Assert.True(_stage.Storage.GetItemCount(_stage.Soap) >= 4, when);
    }

    [Fact]
    public void A_line_that_does_not_repeat_ends_after_its_last_quest_and_reports_nothing_more()
    {
        QuestLine line = Line("ends", repeat: false, 0f, Quest(QuestType.FullSubmit, ""));
        _stage.Step();
        line.SubmitItems(_stage.Storage, true);
        _stage.HoldGameTime(2000);

        Assert.True(line.IsFinished);
        Assert.Equal(1, line.GetQuestNumber());
        Assert.Equal((false, default(QuestData)), line.GetCurrentQuest());
        Assert.Empty(line.GetCurrentProgress().progress);
        Assert.Equal(0, line.GetCurrentQuestRewardCount());
        Assert.Equal(new[] { "start 0", "failed 0", "complete 0" }, _events);
        Assert.DoesNotContain(_stage.Log.Texts, t => t.StartsWith(QuestLine.DEBUG_LOG_PREFIX, StringComparison.Ordinal));
        // Asking for a quest past the end does not throw; it only logs the message checked below.
        // Until this call the line has logged nothing under its prefix.
        line.StartQuest(1);
        Assert.Contains("[QuestLine] No quest at index 1 in line ends", _stage.Log.Texts);
    }

    /// <summary>
    /// 0.0019 s is 1.9 ms and truncates to 1, not 2. Negative values and NaN count as no wait, and
    /// a wait too long for an int is held at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 1250)]
    [InlineData(0.0019f, 1)]
    [InlineData(0.0004f, 0)]
    [InlineData(-3f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.NegativeInfinity, 0)]
    [InlineData(1e12f, int.MaxValue)]
    public void A_wait_in_seconds_is_whole_milliseconds_truncated_and_nothing_below_zero(float seconds, int milliseconds) =>
        Assert.Equal(milliseconds, QuestLine.Milliseconds(seconds));

    [Fact]
    public void The_first_quest_starts_its_delay_of_real_time_after_creation_while_game_time_is_held()
    {
        // Read before the line is made, so the recorded start counts from its creation.
        double created = _stage.Clock.Seconds;
        QuestLine line = Line("delay", repeat: true, 1.25f, Quest(QuestType.Sell, "soap 1"));
        var started = new List<double>();
        line._ponQuestStart += _ => started.Add(_stage.Clock.Seconds - created);
        float gameTime = _stage.World.Time.GameTime;

        _stage.HoldGameTime(3000);

        Assert.Equal(gameTime, _stage.World.Time.GameTime);
        double at = Assert.Single(started);
        // The start may come up to 10 ms late but not early. Game time has not moved, so the wait
        // must have run on real time.
        Assert.InRange(at, 1.25, 1.26);
    }

    [Fact]
    public void A_repeating_line_starts_its_last_quest_again_after_that_quests_delay()
    {
        QuestLine line = Line("repeat", repeat: true, 0f, Quest(QuestType.FullSubmit, ""), Quest(QuestType.FullSubmit, "", nextDelay: 2f));
        _stage.Step();
        line.SubmitItems(_stage.Storage, true);
        _stage.HoldGameTime(2000);
        line.SubmitItems(_stage.Storage, true);
        // 1900 ms end just short of the second quest's 2 s delay and the next 200 pass it. A
        // second "start 1" is looked for in between, because the final list alone would not show
        // that it came too early.
        _stage.HoldGameTime(1900);
        bool earlyStart = _events.Count(e => e == "start 1") > 1;
        _stage.HoldGameTime(200);

        Assert.False(earlyStart);
        Assert.Equal(new[] { "start 0", "failed 0", "complete 0", "start 1", "failed 1", "complete 1", "start 1" }, _events);
        Assert.Equal(1, line.GetQuestNumber());
    }

    /// <summary>
    /// Without repeat the index may be one past the last quest, here 3, which means a finished
    /// line. With repeat the last quest, 2, is the highest. Negative values load as 0.
    /// </summary>
    [Theory]
    [InlineData(9, false, 3)]
    [InlineData(9, true, 2)]
    [InlineData(3, false, 3)]
    [InlineData(-4, false, 0)]
    [InlineData(1, true, 1)]
    public void A_stored_index_loads_within_the_list(int stored, bool repeat, int loaded)
    {
        // The key is the line's id followed by "questIndex". It is written before the line is
        // made, since the line reads it while being set up.
        SaveDataFacade.SetInt("storedquestIndex", stored);
        QuestLine line = Line("stored", repeat, 0f, Quest(QuestType.Sell, "soap 1"), Quest(QuestType.Sell, "soap 1"), Quest(QuestType.Sell, "soap 1"));
        _stage.Step(3);

        Assert.Equal(loaded, line.GetQuestNumber());
        Assert.Equal(loaded < 3, line.GetCurrentQuest().active);
        Assert.DoesNotContain(_stage.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void Progress_is_saved_under_invariant_keys_and_a_restart_restores_the_quest_its_counts_and_earlier_rewards()
    {
        var saved = new Dictionary<string, int>();
        SceneObject tower = new(_stage.World, "Tower") { Active = false };
        CultureInfo before = CultureInfo.CurrentCulture;
        // The keys and counts are written and read back under a culture with other number formats.
        // The finally block puts the old one back, as the setting would otherwise outlast the
        // test.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            QuestLine line = Line("questHarbour", repeat: true, 0f,
                new QuestData { questType = QuestType.FullSubmit, itemRequests = [], rewardStructure = tower },
                Quest(QuestType.PartialSubmit, "soap 5, sponge 3"));
            _stage.Step();
            line.SubmitItems(_stage.Storage, true);
            // The first quest asks for nothing and is met at once; this short hold lets the second
            // one start.
            _stage.HoldGameTime(100);
            // Two soaps against 5 leave 3, and the sponge entry stays at 3. The saved stacks are
            // what is still owed, not what was handed in.
            _stage.Give(_stage.Soap, 2);
            line.SubmitItems(_stage.Storage, true);
            foreach (string key in new[] { "questHarbourquestIndex", "questHarbourquestProgressStack0", "questHarbourquestProgressStack1" })
            {
                // The fallback of -1 cannot be mistaken for a saved index or count.
                saved[key] = SaveDataFacade.GetInt(key, -1);
            }

            // The old line has to be gone so that FindFirst below finds the new one, and the tower
            // is hidden again so that only the restore can bring it back.
            line.Owner.DestroyNow();
            tower.Active = false;
            // The new quest data asks for the full 5 soaps again, so a count of 3 afterwards can
            // only come from the saved progress.
            Line("questHarbour", repeat: true, 0f, new QuestData { questType = QuestType.FullSubmit, itemRequests = [], rewardStructure = tower }, Quest(QuestType.PartialSubmit, "soap 5, sponge 3"));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }

        // No frame has run since the line was made again, so its quest, counts and earlier reward
        // were restored while it was being set up.
        QuestLine restored = _stage.World.FindFirst<QuestLine>()!;
        Assert.Equal(new Dictionary<string, int> { ["questHarbourquestIndex"] = 1, ["questHarbourquestProgressStack0"] = 3, ["questHarbourquestProgressStack1"] = 3 }, saved);
        Assert.Equal((true, 1), (restored.GetCurrentQuest().active, restored.GetQuestNumber()));
        Assert.Equal("soap 3, sponge 3", Text(restored.GetCurrentProgress().progress));
        Assert.True(tower.Active);
    }
}
