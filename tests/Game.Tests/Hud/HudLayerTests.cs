/*
 * Drives the HUD layers through a DayWorld: named groups, wallet widget, item flights, celebration
 * particles, tutorial, camera edit label and joystick. A typical test builds its own world, calls
 * a layer or a static controller, steps frames and then reads alpha, scale, text or child objects
 * directly. The wallet and the flight layer are cloned from their GameHud templates before use;
 * the wallet goes through the Currency helper, which also registers it. The controllers and the
 * save facade are reached through static members, so the DayWorld has to exist before they are
 * called. Log entries are captured for the length of a test, so errors and exceptions can be
 * checked too.
 */
using System.Numerics;
using Game.Tests.Support;
using Platform;
using Platform.Diagnostics;
using Platform.Effects;
using Platform.Storage;
using Platform.UI;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace Game.Tests.Hud;

public sealed class HudLayerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the capture begins before the test body
    /// runs and ends in Dispose.
    /// </summary>
    private readonly CaptureLog _log = Log.Capture();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The row with 0.1 progress and 0.45 already shown expects 0.45, so the earlier value acts as
    /// a floor. Progress 0.9 and 1 both give 0.99, which keeps the bar short of full even when
    /// loading reports completion. Values are compared to four decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.2f)]
    [InlineData(0.5f, 0f, 0.45f)]
    [InlineData(0.9f, 0f, 0.99f)]
    [InlineData(1f, 0f, 0.99f)]
    [InlineData(0.1f, 0.45f, 0.45f)]
    public void The_loading_bar_starts_at_a_fifth_never_goes_back_and_never_shows_full(float progress, float shownBefore, float shown) =>
        Assert.Equal(shown, ScreenLoading.ShownProgress(progress, shownBefore), 4);

    [Fact]
    public void Named_groups_fade_from_where_they_are_and_switch_input_at_once()
    {
        using var day = new DayWorld();
        ScreenLayerDynamicGroups groups = day.Groups;
        (bool found, UiGroup? panel) = groups.ShowElement(DayManager.DAY_COMPLETE_PANEL);
        Assert.True(found);
        // No frame has been stepped yet: input must be on from the call itself, while the alpha
        // still has to fade in.
        Assert.True(panel!.Interactable && panel.BlocksHits);
        day.Step(6);
        // The range is wide because only a fade under way matters here, neither still at 0 nor
        // already at 1.
        Assert.InRange(panel.Alpha, 0.3f, 0.9f);
        day.Step(12);
        Assert.Equal(1f, panel.Alpha);

        // Showing a shown group starts nothing; hiding switches input off at once and fades over 0.2 s.
        groups.ShowElement(DayManager.DAY_COMPLETE_PANEL);
        // One step is enough to expose a fade that was started again, as the alpha would then drop
        // below 1.
        day.Step();
        Assert.Equal(1f, panel.Alpha);
        groups.HideElement(DayManager.DAY_COMPLETE_PANEL);
        Assert.False(panel.Interactable || panel.BlocksHits);
        day.Step(6);
        // Kept as the baseline for the reversal. Showing the group now must climb from this alpha;
        // a fade restarted from 0 would be below it after one step.
        float midFade = panel.Alpha;
        Assert.InRange(midFade, 0.1f, 0.7f);
        groups.ShowElement(DayManager.DAY_COMPLETE_PANEL);
        day.Step();
        Assert.True(panel.Alpha > midFade);
        day.Step(12);
        Assert.Equal(1f, panel.Alpha);

        // An unknown name gives false with null instead of an exception, for groups and buttons
        // alike.
        Assert.Equal((false, (UiGroup?)null), groups.ShowElement("NoSuchPanel"));
        Assert.Equal((false, (UiButton?)null), groups.GetButton("NoSuchButton"));
    }

    [Fact]
    public void A_second_registration_keeps_shown_groups_shown_and_duplicate_names_keep_the_first_with_one_error()
    {
        using var day = new DayWorld();
        ScreenLayerDynamicGroups groups = day.Groups;
        UiGroup shown = groups.ShowElement(ShopVisit.HIRE_PANEL).group!;
        // Lets the fade finish, so that an alpha of exactly 1 after the second registration means
        // the shown group was left alone.
        day.Step(15);
        ((ScreenBase)groups).OnNewScreensRegistered();
        Assert.True(shown.Interactable);
        Assert.Equal(1f, shown.Alpha);
        Assert.Empty(_log.TextsAt(LogLevel.Error));

        var twin = new SceneObject(day.World, ShopVisit.HIRE_PANEL, groups.Transform).Attach<UiGroup>();
        // The twin goes last in the list, so the group already shown is the first of that name and
        // must remain the one found by it.
        groups._uiElements = [.. groups._uiElements, twin];
        ((ScreenBase)groups).OnNewScreensRegistered();
        Assert.Same(shown, groups.GetElement(ShopVisit.HIRE_PANEL).group);
        // Exactly one error may name the duplicated panel. Errors about other things would not
        // fail this line.
        Assert.Single(_log.TextsAt(LogLevel.Error), t => t.Contains(ShopVisit.HIRE_PANEL, StringComparison.Ordinal));
    }

    [Fact]
    public void A_group_hidden_at_registration_lets_the_pointer_through_to_the_joystick()
    {
        using var day = new DayWorld();
        day.Load(DayStartScene.Name);
        day.Step(2);
        day.Groups.HideElement(ShopVisit.HIRE_PANEL);
        day.Groups.HideElement(ShopVisit.UPGRADE_PANEL);
        // Gives the hiding fades time to end before the pointer goes down.
        day.Step(15);
        UiRect button = day.Groups.GetButton(HireCleaner.HIRE_BUTTON).button!.Owner.Get<UiRect>()!;
        Vector3[] corners = button.WorldCorners();
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle of the button: a
        // press there would hit the button if its hidden group still took input.
        var at = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        // The balance is read before the press. Finding it unchanged at the end shows that the
        // hire button took no payment.
        double money = CurrencyController._pMoney;
        day.World.Input.SetPointer(at, true);
        day.Step();
        // The pointer stays down and moves 40 along Y, so the joystick must report the offset from
        // the press point, (0, 40), and not the pointer's position.
        day.World.Input.SetPointer(at + new Vector2(0f, 40f), true);
        day.Step();
        Assert.Equal(new Vector2(0f, 40f), day.Joystick._pointerVector);
        // Releasing must bring the vector back to zero, or the cleaner would keep being driven.
        day.World.Input.SetPointer(at, false);
        day.Step();
        Assert.Equal(Vector2.Zero, day.Joystick._pointerVector);
        Assert.Equal(money, CurrencyController._pMoney);
    }

    /// <summary>
    /// 1250 gains a thousands separator, a whole 3 shows no decimals and 2.5 keeps its fraction.
    /// The expected texts equal the amounts added, so both balances have to be zero when the test
    /// begins.
    /// </summary>
    [Theory]
    [InlineData(1250d, 3d, "1,250", "3")]
    [InlineData(0d, 2.5d, "0", "2.5")]
    public void The_wallet_texts_follow_its_events(double money, double gems, string moneyText, string gemsText)
    {
        using var day = new DayWorld();
        ScreenLayerCurrency currency = Currency(day);
        CurrencyController.AddMoney(money);
        CurrencyController.AddGems(gems);
        // No frame is stepped after the additions: the texts must be updated inside the wallet
        // calls.
        Assert.Equal(moneyText, currency._moneyText!.Text);
        Assert.Equal(gemsText, currency._gemsText!.Text);
    }

    /// <summary>
    /// A count of 9 is padded with spaces around the slash and 10 is not. With 13 against a cap of
    /// 12 the label is not written at all, which is why its marker text survives.
    /// </summary>
    [Theory]
    [InlineData(9, 12, "9 / 12")]
    [InlineData(10, 12, "10/12")]
    [InlineData(13, 12, "old")]
    public void The_crowd_text_spaces_small_counts_and_leaves_counts_over_the_cap(int count, int cap, string text)
    {
        using var day = new DayWorld();
        ScreenLayerCurrency currency = Currency(day);
        currency._levelCapText = new SceneObject(day.World, "Crowd", currency.Transform).Attach<UiLabel>(l => l.Text = "old");
        for (int i = 0; i < count; i++)
        {
            CurrencyController.AddCrowd();
        }

        // Wipes whatever was written while the crowd grew, so only the cap call below decides the
        // result.
        currency._levelCapText.Text = "old";
        CurrencyController.SetCrowdCapLevel(cap);
        Assert.Equal(text, currency._levelCapText.Text);
    }

    /// <summary>
    /// The space in "+ 5" takes the place of the missing tens digit, so both texts have three
    /// characters.
    /// </summary>
    [Theory]
    [InlineData(5, "+ 5")]
    [InlineData(25, "+25")]
    public void The_level_up_reward_keeps_one_digit_rewards_in_line(int reward, string text) =>
        Assert.Equal(text, ScreenLayerCurrency.LevelUpRewardText(reward));

    [Fact]
    public void Refused_payments_punch_the_widget_once_and_hiding_the_wallet_hides_the_coin_group()
    {
        using var day = new DayWorld();
        ScreenLayerCurrency currency = Currency(day);
        Transform widget = currency._currencyRect!.Transform;
        var scales = new List<float>();
        // No money is added in this test, so each deduction of 10 is refused. The three refusals
        // come five frames apart, and each sample is taken while a punch should be visible.
        for (int i = 0; i < 3; i++)
        {
            CurrencyController.DeductMoney(10d);
            day.Step(5);
            scales.Add(widget.LocalScale.X);
        }

        day.Step(20);
        Assert.All(scales, s => Assert.NotEqual(1f, s));
        // Exact equality matters: a punch that took an already enlarged scale as its resting scale
        // would leave the widget off 1 after repeated refusals.
        Assert.Equal(1f, widget.LocalScale.X);

        // The call is static, yet it has to reach the layer registered by the helper. Checking
        // activity in the hierarchy also covers a parent being switched off.
        ScreenLayerCurrency.SetCurrencyUIVisible(false);
        Assert.False(currency._coinRect!.Owner.IsActiveInHierarchy);
        ScreenLayerCurrency.SetCurrencyUIVisible(true);
        Assert.True(currency._coinRect.Owner.IsActiveInHierarchy);
    }

    /// <summary>
    /// A started unit counts as a whole sprite, so 2.5 gives 3, while 0 gives none.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(0f, 0)]
    public void Item_flights_fly_a_sprite_per_started_unit_and_each_goes_after_its_travel(float amount, int sprites)
    {
        using var day = new DayWorld();
        ScreenLayerUIEffects effects = day.World.Clone(GameHud.Template<ScreenLayerUIEffects>(day.World.Resources, GameHud.UIEffects));
        effects.Owner.KeepAcrossLoads();
        effects.Owner.Active = true;
        // With no delay between pieces they all start together, so they can be counted at one
        // moment. The 50 frames stepped in total must outlast the 0.5 s travel.
        effects.ItemCollectEffect(null, Vector3.One, new Vector2(100f, 100f), new Vector2(600f, 500f), amount, travelTime: 0.5f, delay: 0f);
        day.Step(5);
        Assert.Equal(sprites, effects.Transform.Children.Count(c => c.Owner.Name == ScreenLayerUIEffects.EFFECT_NAME));
        day.Step(45);
        Assert.DoesNotContain(effects.Transform.Children, c => c.Owner.Name == ScreenLayerUIEffects.EFFECT_NAME);
    }

    [Fact]
    public void Flights_between_two_objects_stop_starting_once_an_end_is_gone()
    {
        using var day = new DayWorld();
        ScreenLayerUIEffects effects = day.World.Clone(GameHud.Template<ScreenLayerUIEffects>(day.World.Resources, GameHud.UIEffects));
        effects.Owner.KeepAcrossLoads();
        effects.Owner.Active = true;
        var cameraObject = new SceneObject(day.World, "Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Platform.Rendering.Camera camera = cameraObject.Attach<Platform.Rendering.Camera>();
        var from = new SceneObject(day.World, "From");
        var to = new SceneObject(day.World, "To");
        to.Transform.Position = new Vector3(2f, 1f, 0f);
        int made = 0;

        // Pieces start 0.1 s apart and travel for 0.2 s, so two can be in the air together. Of the
        // five units asked for, the later ones fall after the destination is destroyed.
        effects.ItemCollectEffect(null, new Vector3(10f, 10f, 0f), from.Transform, camera, to.Transform, camera, 5f, travelTime: 0.2f, delay: 0.1f);
        for (int frame = 0; frame < 40; frame++)
        {
            if (frame == 8)
            {
                to.Destroy();
            }

            // Finished pieces disappear, so a count taken after the loop would miss them; the
            // highest count seen is kept instead.
            made = Math.Max(made, effects.Transform.Children.Count(c => c.Owner.Name == ScreenLayerUIEffects.EFFECT_NAME));
            day.Step();
        }

        // One piece starts at once and one a tenth of a second later; the end is gone before the third would.
        Assert.Equal(2, made);
    }

    [Fact]
    public void Celebration_particles_play_together_and_stop_letting_their_flakes_finish_and_a_destroyed_one_is_skipped()
    {
        using var day = new DayWorld();
        ScreenLayerUIEffects effects = day.World.Clone(GameHud.Template<ScreenLayerUIEffects>(day.World.Resources, GameHud.UIEffects));
        effects.Owner.KeepAcrossLoads();
        // Playing on activation is off, so SetCelebrationParticles is what starts an effect. Sixty
        // flakes a second, each living one second, leave plenty alive at the moment emission
        // stops.
        ParticleEffect Effect(string name) => new SceneObject(day.World, name).Attach<ParticleEffect>(p =>
        {
            p.PlayOnActivation = false;
            p.RateOverTime = 60f;
            p.Lifetime = 1f;
        });
        ParticleEffect left = Effect("Left");
        ParticleEffect right = Effect("Right");
        ParticleEffect gone = Effect("Gone");
        // Holds a null entry and one whose object is destroyed just below; neither may keep the
        // effects around it from playing.
        effects.celebrationParticles = [left, null, right, gone];
        gone.Owner.Destroy();
        day.Step(10);
        Assert.False(left.IsPlaying);

        effects.SetCelebrationParticles(true);
        day.Step(20);
        Assert.All(new[] { left, right }, e => Assert.True(e.IsEmitting && e.AliveCount > 0));

        effects.SetCelebrationParticles(false);
        day.Step();
        int alive = left.AliveCount;
        // Emission has ended but flakes remain, so stopping must not clear them.
        Assert.True(!left.IsEmitting && !right.IsEmitting && alive > 0);
        day.Step(45);
        // At least one flake must have expired without being replaced.
        Assert.InRange(left.AliveCount, 0, alive - 1);
        // Exceptions are looked for in the log, since one raised during a step may be recorded
        // there and not reach the test.
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void The_tutorial_completes_once_the_clean_runs_and_the_cleaner_is_two_units_away_and_then_stays_done()
    {
        using var day = new DayWorld();
        day.Load(GameScene.Name);
        Transform player = Player.GetTransform()!;
        Vector3 start = player.Position;

        // Moved during the countdown: it completes in the clean's first frame.
        player.Position = start + new Vector3(2.5f, 0f, 0f);
        day.Step(30);
        // Distance alone must not complete the tutorial; the clean has to be running as well.
        Assert.False(SaveDataFacade.HasKey(Tutorial.COMPLETE_KEY));
        Assert.True(day.StepUntil(() => DayManager.CLEAN_STARTED, 6f));
        day.Step(2);
        Assert.True(SaveDataFacade.HasKey(Tutorial.COMPLETE_KEY));
        Assert.True(Tutorial.COMPLETE);
    }

    [Fact]
    public void A_stored_completion_of_any_value_skips_the_tutorial()
    {
        var preferences = new MemoryPreferenceStore();
        using var day = new DayWorld(preferences);
        // The stored value is false on purpose: the presence of the key decides, not what it
        // holds. It is written before the scene loads, because the tutorial must already be gone
        // shortly after loading.
        SaveDataFacade.SetBool(Tutorial.COMPLETE_KEY, false);
        day.Load(GameScene.Name);
        day.Step(3);
        Assert.Null(day.World.FindFirst<Tutorial>());
    }

    [Fact]
    public void The_vacuum_reveal_hides_its_prompt_and_unbinds_it_and_the_camera_edit_mode_shows_its_label_while_on()
    {
        using var day = new DayWorld();
        day.Groups.ShowElement(Player.START_VACUUM_PANEL);
        UiButton prompt = day.Groups.GetButton(Player.CONTINUE_VACUUM_BUTTON).button!;
        // A handler is bound first, so that the count of zero further down proves the reveal
        // removed it.
        prompt.AddClickHandler(() => { });
        day.Load(GameScene.Name);
        Assert.True(day.StepUntil(() => DayManager.CLEAN_STARTED, 6f));
        day.Step(2);
        Assert.False(day.Groups.GetElement(Player.START_VACUUM_PANEL).group!.Interactable);
        Assert.Equal(0, prompt.ClickHandlerCount);

        // Allowing offsets and saving them work as a pair: the first shows the edit group, the
        // second hides it and must leave game state updates unpaused.
        CameraManager.AllowOffsetsForState();
        Assert.True(day.Groups.GetElement(CameraManager.CAMERA_EDIT_GROUP).group!.Interactable);
        CameraManager.SaveOffsetsForState();
        Assert.False(day.Groups.GetElement(CameraManager.CAMERA_EDIT_GROUP).group!.Interactable);
        Assert.False(CameraManager.PAUSE_GAMESTATE_UPDATES);
    }

    [Fact]
    public void After_the_level_loads_again_the_joystick_drives_the_new_cleaner()
    {
        using var day = new DayWorld();
        day.Load(GameScene.Name);
        day.Step(2);
        // Held across the reload so that the old cleaner can be told from the new one. A joystick
        // that kept this reference would be driving a destroyed object.
        Player first = day.Joystick._humanPlayer!;
        day.Load(GameScene.Name);
        day.Step(2);
        Assert.False(first.IsAlive);
        Assert.Same(Player._instance, day.Joystick._humanPlayer);
        Assert.True(day.Joystick._humanPlayer!.IsAlive);
    }

    /// <summary>
    /// Clones the wallet layer, activates it and registers it. Call it before touching
    /// CurrencyController in a test that reads the widget, so the layer is in place when the wallet
    /// changes.
    /// </summary>
    private static ScreenLayerCurrency Currency(DayWorld day)
    {
        ScreenLayerCurrency currency = day.World.Clone(GameHud.Template<ScreenLayerCurrency>(day.World.Resources, GameHud.Currency));
        currency.Owner.KeepAcrossLoads();
        currency.Owner.Active = true;
        currency.RegisterScreen();
        return currency;
    }
}
