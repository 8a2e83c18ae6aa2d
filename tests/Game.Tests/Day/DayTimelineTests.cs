/*
 * Follows a day from its intro countdown through the timed clean to payment, the stored next day
 * and the way to the shop. Each test makes its own DayWorld, loads a scene and steps simulated
 * time, mostly with StepUntil and a limit that fails the test when an event comes late. Stored
 * values are written to the preferences before the world is made. A clean ends early when the
 * tests destroy all items and spills, and otherwise when its time runs out. Several results are
 * read from DayManager's static members, which outlive a scene.
 */
using System.Globalization;
using System.Numerics;
using Game.Tests.Support;
using Platform;
using Platform.Diagnostics;
using Platform.Storage;
using Platform.UI;
using QuelmEngine.SaveData;

namespace Game.Tests.Day;

public sealed class DayTimelineTests : IDisposable
{
    private readonly CaptureLog _log = Log.Capture();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Looks the label up on each call, so it belongs to the level now loaded.
    /// </summary>
    private static UiLabel Intro(DayWorld day) => day.World.FindFirst<DayManager>()!._matchIntroCountdownText!;

    [Fact]
    public void The_intro_pulses_a_second_apart_holds_the_joystick_at_zero_and_starts_the_clean_when_clean_pulse_ends()
    {
        using var day = new DayWorld();
        day.Load(GameScene.Name);
        // Taken after the load, so that the times below count from the start of the day.
        float start = day.Time;
        var shown = new List<(string Text, float At)>();
        // The drag is held from the start; without it a zero direction during the countdown would
        // prove nothing.
        day.Joystick._pointerVector = new Vector2(400f, 300f);
        float cleanAt = -1f;
        while (day.Time - start < 7f && cleanAt < 0f)
        {
            day.Step();
            string text = Intro(day).Text;
            // Records a text only when it differs from the last one, with the time it was first
            // seen; blank texts between pulses are skipped.
            if (text.Length > 0 && (shown.Count == 0 || shown[^1].Text != text))
            {
                shown.Add((text, day.Time - start));
            }

            if (DayManager.CLEAN_COUNTDOWN_IN_PROGRESS)
            {
                Assert.Equal(Vector3.Zero, Player.GetDesiredMoveDirection());
            }

            if (DayManager.CLEAN_STARTED)
            {
                cleanAt = day.Time - start;
            }
        }

        Assert.Equal(new[] { "DAY 1", "3", "2", "1", "CLEAN!" }, shown.Select(s => s.Text));
        float[] expected = { 0f, 1f, 2f, 3f, 4f };
        for (int i = 0; i < expected.Length; i++)
        {
            // The bounds allow a few frames of 1/60 second either way, more on the late side.
            Assert.InRange(shown[i].At, expected[i] - 0.05f, expected[i] + 0.1f);
        }

        // Five pulses of one second each put the start of the clean at about 5 seconds.
        Assert.InRange(cleanAt, 4.95f, 5.15f);

        // Once the clean runs the same drag steers the cleaner; letting go stops it at once.
        day.Step();
        Assert.NotEqual(Vector3.Zero, Player.GetDesiredMoveDirection());
        day.Joystick._pointerVector = Vector2.Zero;
        day.Step();
        Assert.Equal(Vector3.Zero, Player.GetDesiredMoveDirection());
    }

    [Fact]
    public void The_numbers_bounce_the_intro_evenly_and_clean_grows_its_height_back_where_it_stands()
    {
        using var day = new DayWorld();
        day.Load(GameScene.Name);
        UiLabel intro = Intro(day);
        Assert.True(day.StepUntil(() => intro.Text == "3", 3f));
        // Caught on the frame where "3" appears, in the middle of its bounce, so that equal X and
        // Y mean an even scale.
        Vector3 numberScale = intro.Transform.LocalScale;
        Vector3 place = intro.Transform.Position;

        Assert.True(day.StepUntil(() => intro.Text == "CLEAN!", 3f));
        day.Step();
        Vector3 grown = intro.Transform.LocalScale;
        var heights = new List<float>();
        for (float t = 0f; t < 1.5f; t += GameStatics.Frame)
        {
            day.Step();
            heights.Add(intro.Transform.LocalScale.Y);
        }

        Assert.Equal(numberScale.X, numberScale.Y, 4);
        // One step into the pulse the height is still near two thirds while the width is already
        // full: only Y grows.
        Assert.InRange(grown.Y, 0.6f, 0.7f);
        Assert.InRange(grown.X, 0.99f, 1.01f);
        // The height must overshoot 1 on its way and then settle at 1 by the end of the 1.5
        // seconds.
        Assert.Contains(heights, h => h > 1.01f);
        Assert.Equal(1f, heights[^1], 2);
        Assert.True(Vector3.Distance(place, intro.Transform.Position) < 1f, $"moved from {place} to {intro.Transform.Position}");
    }

    [Fact]
    public void A_room_emptied_mid_clean_ends_the_day_within_a_second_pays_it_and_stores_the_next_day()
    {
        using var day = new DayWorld();
        day.Load(GameScene.Name);
        Assert.True(day.StepUntil(() => DayManager.CLEAN_STARTED, 6f));
        day.Step(30);
        // Items and spills both have to go, since either kind left over would keep the room from
        // counting as clean.
        foreach (string tag in new[] { GlobalDefines.TAG_SUCKABLE, GlobalDefines.TAG_MOPABLE })
        {
            foreach (SceneObject left in day.World.FindAllWithTag(tag))
            {
                left.Destroy();
            }
        }

        float emptiedAt = day.Time;
        Assert.True(day.StepUntil(() => !DayManager.CLEAN_STARTED, 1.2f));
        // The wait above allows a little more than a second; this is the actual limit, one second
        // plus about three frames.
        Assert.True(day.Time - emptiedAt <= 1.05f);
        Assert.Equal(100d, CurrencyController._pMoney);
        Assert.Equal(2, SaveDataFacade.GetInt(CleanSaveKeys.CLEAN_DAY, 0));
        // The day has already moved on to 2 here, while the panel below must still name the day
        // just played.
        Assert.Equal(2, DayManager.DAY);
        UiGroup panel = day.Groups.GetElement(DayManager.DAY_COMPLETE_PANEL).group!;
        Assert.True(panel.Interactable);
        Assert.Equal("DAY 1", Label(panel, "Day"));
        Assert.Equal("100%", Label(panel, "CleanedPercent"));
        Assert.Equal("100", Label(panel, "CashEarned"));
        Assert.True(DayManager.COUNTDOWN_HAS_BEGUN);
        Assert.False(DayManager.ROOM_CLEANED);
    }

    [Fact]
    public void A_timed_out_day_pays_its_share_and_the_timer_runs_down_to_zero()
    {
        using var day = new DayWorld();
        day.Load(GameScene.Name);
        Assert.True(day.StepUntil(() => DayManager.CLEAN_STARTED, 6f));
        UiLabel timer = day.World.FindFirst<DayManager>()!._countdownText!;
        // Starts with the text at the beginning of the clean, and the wait's condition adds each
        // change, as it is evaluated while time is stepped.
        var texts = new List<string> { timer.Text };
        Assert.True(day.StepUntil(() =>
        {
            if (texts[^1] != timer.Text)
            {
                texts.Add(timer.Text);
            }

            return !DayManager.CLEAN_STARTED;
        }, 62f));
        day.Step(2);
        Assert.Equal("1:00", texts[0]);
        Assert.Equal("0:59", texts[1]);
        Assert.Equal("0:00", texts[^1]);
        // From 1:00 down to 0:00 inclusive makes 61 texts, so no second is skipped or shown twice.
        Assert.Equal(61, texts.Count);
        Assert.Equal(0d, CurrencyController._pMoney);
        Assert.Equal("0%", Label(day.Groups.GetElement(DayManager.DAY_COMPLETE_PANEL).group!, "CleanedPercent"));
    }

    [Fact]
    public void The_clean_timer_stands_still_while_the_window_is_minimised_and_runs_on_once_it_is_back()
    {
        var window = new MinimisableWindow();
        using var day = new DayWorld(host: window);
        day.Load(GameScene.Name);
        Assert.True(day.StepUntil(() => DayManager.CLEAN_STARTED, 6f));
        day.Step(60);
        window.Minimised = true;
        // One step lets the window's poll report the change before the reference values are read.
        day.Step();
        float left = DayManager.GetCleanTime();
        string shown = day.World.FindFirst<DayManager>()!._countdownText!.Text;

        day.Step(600);

        // Ten simulated seconds pass while minimised, and the time must be exactly equal, not
        // merely close.
        Assert.Equal(left, DayManager.GetCleanTime());
        Assert.Equal(shown, day.World.FindFirst<DayManager>()!._countdownText!.Text);
        Assert.True(DayManager.CLEAN_STARTED);
        window.Minimised = false;
        day.Step(60);
        // Sixty steps take one second off, so the time spent minimised is not caught up
        // afterwards.
        Assert.Equal(left - 1f, DayManager.GetCleanTime(), 2);
    }

    /// <summary>A window that only reports whether it is minimised, as the desktop backend's poll does.</summary>
    private sealed class MinimisableWindow : IFrameHost
    {
        public bool Minimised { get; set; }

        /// <summary>
        /// Focus is reported as held throughout, so minimising is the one thing that varies.
        /// </summary>
        public void Poll(World world) => world.Lifecycle.ReportWindow(Minimised, focused: true);

        /// <summary>
        /// Still runs the GUI pass, so this part of the frame goes on as usual while nothing is
        /// drawn to a screen.
        /// </summary>
        public void Render(World world, Action guiPass) => guiPass();
    }

    [Fact]
    public void The_plain_joystick_is_held_at_zero_through_the_countdown_too()
    {
        using var day = new DayWorld();
        ScreenPlayerControl plain = new SceneObject(day.World, "PlainJoystick").Attach<ScreenPlayerControl>();
        // The joystick is made before the level loads and would otherwise go with the scene being
        // replaced.
        plain.Owner.KeepAcrossLoads();
        // Switched off so that the direction can come only from the plain joystick.
        day.Joystick.Enabled = false;
        day.Load(GameScene.Name);
        plain._pointerVector = new Vector2(-300f, 90f);
        // Waits for the flag to rise first; otherwise the loop below could be skipped and check
        // nothing.
        Assert.True(day.StepUntil(() => DayManager.CLEAN_COUNTDOWN_IN_PROGRESS, 0.5f));
        while (DayManager.CLEAN_COUNTDOWN_IN_PROGRESS)
        {
            day.Step();
            Assert.Equal(Vector3.Zero, Player.GetDesiredMoveDirection());
        }

        day.Step(2);
        // The drag points to negative X, so the sign shows that it steers again once the countdown
        // is over.
        Assert.True(Player.GetDesiredMoveDirection().X < 0f);
    }

    [Fact]
    public void Without_a_day_a_countdown_request_sets_no_flag()
    {
        using var day = new DayWorld();
        day.Load(DayStartScene.Name);
        day.Step(3);
        // The shop has no day running, so the request must leave both flags down.
        DayManager.StartCleanCountdown(4, 0f);
        Assert.False(DayManager.CLEAN_COUNTDOWN_IN_PROGRESS);
        Assert.False(DayManager.COUNTDOWN_HAS_BEGUN);
    }

    /// <summary>
    /// The kind under which the day is stored must not matter: text "7" plays day 7 and stores 8.
    /// At int.MaxValue the next day stays at that value, where adding one would wrap to a negative
    /// number.
    /// </summary>
    [Theory]
    [InlineData("int", "6", 6, 7)]
    [InlineData("text", "7", 7, 8)]
    [InlineData("float", "9", 9, 10)]
    [InlineData("int", "2147483647", int.MaxValue, int.MaxValue)]
    public void A_finished_day_stores_the_next_day_from_a_day_stored_as_any_numeric_kind_and_never_wraps(
        string storedAs, string stored, int played, int storedAfter)
    {
        var preferences = new MemoryPreferenceStore();
        switch (storedAs)
        {
            case "int":
                preferences.SetInt(CleanSaveKeys.CLEAN_DAY, int.Parse(stored, CultureInfo.InvariantCulture));
                break;
            case "float":
                preferences.SetFloat(CleanSaveKeys.CLEAN_DAY, float.Parse(stored, CultureInfo.InvariantCulture));
                break;
            default:
                preferences.SetString(CleanSaveKeys.CLEAN_DAY, stored);
                break;
        }

        using var day = new DayWorld(preferences);
        day.Load(GameScene.Name);
        Assert.True(day.StepUntil(() => DayManager.CLEAN_STARTED, 6f));
        Assert.Equal(played, DayManager.DAY);
        foreach (string tag in new[] { GlobalDefines.TAG_SUCKABLE, GlobalDefines.TAG_MOPABLE })
        {
            foreach (SceneObject left in day.World.FindAllWithTag(tag))
            {
                left.Destroy();
            }
        }

        Assert.True(day.StepUntil(() => !DayManager.CLEAN_STARTED, 1.2f));
        Assert.Equal(storedAfter, DayManager.DAY);
        // Read back as an int from the preferences themselves, so the new day has reached the
        // store and not just the static field.
        Assert.Equal(storedAfter, preferences.GetInt(CleanSaveKeys.CLEAN_DAY, 0));
    }

    /// <summary>
    /// The corrected day is written back within the first steps, so 0 and -5 both leave 1 in the
    /// store without a day being finished.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_stored_day_below_one_plays_day_one_and_is_stored_back(int stored)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(CleanSaveKeys.CLEAN_DAY, stored);
        using var day = new DayWorld(preferences);
        day.Load(GameScene.Name);
        day.Step(3);
        Assert.Equal(1, DayManager.DAY);
        Assert.Equal(1, SaveDataFacade.GetInt(CleanSaveKeys.CLEAN_DAY, 0));
        Assert.Equal("DAY 1", Intro(day).Text);
    }

    /// <summary>
    /// A bad count is brought into 0 to 3 on reading: -1 becomes 0 and 7 becomes 3.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(7, 3)]
    public void The_hired_count_is_read_within_range_at_the_day_start(int stored, int read)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(StoredUpgrades.HELPER_HIRED_COUNT, stored);
        using var day = new DayWorld(preferences);
        day.Load(GameScene.Name);
        Assert.Equal(read, DayManager.HIRED_HELPER_COUNT);
        Assert.True(DayManager.HELPERS_ADDED);
    }

    [Fact]
    public void Continue_fades_to_the_shop_once_and_an_unloaded_day_leaves_no_handler_on_the_button()
    {
        using var day = new DayWorld();
        SceneFade fade = SceneFade.Create(new SceneObject(day.World, "Fade"));
        UiButton button = day.Groups.GetButton(DayManager.DAY_CONTINUE_BUTTON).button!;
        int shopLoads = 0;
        // Counts changes to the shop, so a second load caused by the second click would show as 2.
        day.World.Scenes.ActiveSceneChanged += (_, next) => shopLoads += next.Name == DayStartScene.Name ? 1 : 0;

        PlayShortDay(day);
        button.RaiseClick();
        button.RaiseClick();
        // Waits for the scene and for the end of the fade, since a fade still running would spoil
        // the later check that none has begun.
        Assert.True(day.StepUntil(() => !fade.IsFading && day.World.Scenes.ActiveScene?.Name == DayStartScene.Name, 3f));
        Assert.Equal(1, shopLoads);

        // A level left without its button pressed (from the debug menu, say) takes its handler with it.
        DayManager.COUNTDOWN_HAS_BEGUN = false;
        PlayShortDay(day);
        day.Load(DayStartScene.Name);
        day.Step(2);
        // The button belongs to the world's groups and outlives the level, so a handler left
        // behind would start a fade here.
        button.RaiseClick();
        day.Step();
        Assert.False(fade.IsFading);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Exception);
    }

    /// <summary>
    /// Plays a day with a clean of one second and returns with the level still loaded and its day
    /// over. The length is static, so it is set back to 60 even when an assertion fails; otherwise
    /// later tests would run short days.
    /// </summary>
    private static void PlayShortDay(DayWorld day)
    {
        DayManager.CLEAN_LENGTH = 1;
        try
        {
            day.Load(GameScene.Name);
            Assert.True(day.StepUntil(() => DayManager.CLEAN_STARTED, 6f));
            Assert.True(day.StepUntil(() => !DayManager.CLEAN_STARTED, 1.5f));
        }
        finally
        {
            DayManager.CLEAN_LENGTH = 60;
        }
    }

    /// <summary>
    /// Searches the panel's whole subtree by name; a missing child or label throws and so fails the
    /// test.
    /// </summary>
    private static string Label(UiGroup panel, string name) => panel.Transform.FindChildDeep(name)!.Owner.Get<UiLabel>()!.Text;
}
