/*
 * Builds a day world over an in-memory preference store, loads the day-start scene and checks what
 * the shop's hire and upgrade panels show, charge and refuse. Tests get their world from Shop,
 * which seeds saved counts, the finger flag and money before the scene loads. They then read the
 * panels through Child and Text, press buttons through Click or call the purchase methods
 * directly. Money and save data are reached through static classes, so the results are read from
 * there and not from the shop's own objects.
 */
using System.Numerics;
using Game.Tests.Support;
using Platform;
using Platform.Diagnostics;
using Platform.Effects;
using Platform.Storage;
using Platform.UI;
using QuelmEngine.SaveData;

namespace Game.Tests.Economy;

public sealed class ShopVisitTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the capture starts before
    /// the test body and holds only that case's entries until Dispose ends it.
    /// </summary>
    private readonly CaptureLog _log = Log.Capture();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The two counts go into the store before the world is built on it, the finger flag and the
    /// money go through the static classes afterwards, and all of it precedes Load. A value set
    /// after Load would miss the shop's first display.
    /// </summary>
    private static DayWorld Shop(int hired = 0, int level = 0, double money = 0d, bool fingerShown = false)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(StoredUpgrades.HELPER_HIRED_COUNT, hired);
        preferences.SetInt(CleanSaveKeys.VACUUM_LEVEL, level);
        var day = new DayWorld(preferences);
        if (fingerShown)
        {
            SaveDataFacade.SetBool(HireCleaner.HIRE_TUTORIAL_FINGER, true);
        }

        CurrencyController.AddMoney(money);
        day.Load(DayStartScene.Name);
        // Two frames run before the world is handed over, so a test does not look at the panels in
        // the same frame as the load.
        day.Step(2);
        return day;
    }

    /// <summary>
    /// A missing group throws here, while a missing child comes back as null despite the operator
    /// and throws where the caller uses it. Names must therefore match the scene exactly.
    /// </summary>
    private static Transform Child(DayWorld day, string group, string name) =>
        day.Groups.GetElement(group).group!.Transform.FindChildDeep(name)!;

    private static string Text(DayWorld day, string group, string name) => Child(day, group, name).Owner.Get<UiLabel>()!.Text;

    /// <summary>Presses and releases the mouse over the button, through the UI's own event path.</summary>
    private static void Click(DayWorld day, UiButton button)
    {
        // Corners 0 and 2 are diagonal opposites, so their average is the middle of the button:
        // (100, 50) and (300, 90) give (200, 70).
        Vector3[] corners = button.Owner.Get<UiRect>()!.WorldCorners();
        var centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        // The press and the release each get a frame of their own at the same point. Setting both
        // before a single step would leave only the released state for the UI to see.
        day.World.Input.SetPointer(centre, true);
        day.Step();
        day.World.Input.SetPointer(centre, false);
        day.Step();
    }

    /// <summary>
    /// The stored count is first held to 0 to 3, then the price is 50 times the count plus one. A
    /// stored 7 counts as 3 and gives "200" and "4/3", and -1 counts as 0 and gives "50" and "1/3".
    /// </summary>
    [Theory]
    [InlineData(0, "50", "1/3", true)]
    [InlineData(1, "100", "2/3", true)]
    [InlineData(2, "150", "3/3", true)]
    [InlineData(3, "200", "4/3", false)]
    [InlineData(-1, "50", "1/3", true)]
    [InlineData(7, "200", "4/3", false)]
    public void The_hire_panel_shows_the_price_and_count_and_hides_its_offer_from_three_hires(int stored, string cost, string count, bool offered)
    {
        using DayWorld day = Shop(hired: stored);
        Assert.Equal(cost, Text(day, ShopVisit.HIRE_PANEL, "HireCost"));
        Assert.Equal(count, Text(day, ShopVisit.HIRE_PANEL, "HireCount"));
        Assert.Equal(offered, Child(day, ShopVisit.HIRE_PANEL, "HirePanelParent").Owner.Active);
        // Continue must stay active even when the offer is hidden, or a player with three helpers
        // could not leave the shop.
        Assert.True(Child(day, ShopVisit.HIRE_PANEL, HireCleaner.CONTINUE_BUTTON).Owner.IsActiveInHierarchy);
        HireCleaner hire = day.World.FindFirst<HireCleaner>()!;
        // The helpers standing in the scene follow the same held count, so a stored 7 shows three
        // and -1 shows none.
        Assert.Equal(Math.Clamp(stored, 0, 3), hire._hiredHelp.Count(h => h!.Active));
    }

    /// <summary>
    /// The upgrade price rises by 100 a level. At level three the labels are still filled in, with
    /// "400" and "LVL 4/3", and only the offer around them is switched off.
    /// </summary>
    [Theory]
    [InlineData(0, "100", "LVL 1/3", true)]
    [InlineData(1, "200", "LVL 2/3", true)]
    [InlineData(2, "300", "LVL 3/3", true)]
    [InlineData(3, "400", "LVL 4/3", false)]
    public void The_upgrade_panel_shows_the_price_and_level_and_hides_its_offer_at_level_three(int stored, string cost, string level, bool offered)
    {
        using DayWorld day = Shop(level: stored);
        Assert.Equal(cost, Text(day, ShopVisit.UPGRADE_PANEL, "LevelCost"));
        Assert.Equal(level, Text(day, ShopVisit.UPGRADE_PANEL, "VacLevel"));
        Assert.Equal(offered, Child(day, ShopVisit.UPGRADE_PANEL, "VacuumParent").Owner.Active);
    }

    /// <summary>
    /// With nothing bought yet the prices are 50 and 100, so 30 pays for neither, exactly 50 is
    /// enough for the hire and exactly 100 is enough for either one.
    /// </summary>
    [Theory]
    [InlineData(30d, false, false)]
    [InlineData(50d, true, false)]
    [InlineData(100d, true, true)]
    public void What_the_wallet_cannot_pay_for_shows_greyed_and_takes_no_click(double money, bool hireAffordable, bool upgradeAffordable)
    {
        using DayWorld day = Shop(money: money);
        foreach ((string name, bool affordable) in new[] { (HireCleaner.HIRE_BUTTON, hireAffordable), (UpgradeVacuum.UPGRADE_BUTTON, upgradeAffordable) })
        {
            UiButton button = day.Groups.GetButton(name).button!;
            Assert.Equal(affordable, button.IsInteractable);
            Assert.Equal(affordable ? 1f : ShopVisit.UNAFFORDABLE_ALPHA, button.Owner.Get<UiGroup>()!.Alpha);
        }

        // Picks a button that is greyed in this row: the hire at 30, the upgrade at 50. At 100
        // both can be paid for, so no click is made.
        if (!upgradeAffordable)
        {
            Click(day, day.Groups.GetButton(hireAffordable ? UpgradeVacuum.UPGRADE_BUTTON : HireCleaner.HIRE_BUTTON).button!);
        }

        Assert.Equal(money, CurrencyController._pMoney);
        // A purchase makes the panel groups non-interactable, so a group that still is
        // interactable shows that the click started none.
        Assert.True(day.Groups.GetElement(ShopVisit.HIRE_PANEL).group!.Interactable, "a greyed button's click bought nothing and left the shop open");
    }

    [Fact]
    public void Three_visits_in_one_run_each_charge_one_price_per_click_on_the_real_hire_button()
    {
        using DayWorld day = Shop(money: 400d);
        // The button is looked up once and clicked on all three visits, so the test relies on the
        // same object still working after each scene load.
        UiButton hireButton = day.Groups.GetButton(HireCleaner.HIRE_BUTTON).button!;
        double money = CurrencyController._pMoney;
        for (int visit = 0; visit < 3; visit++)
        {
            Click(day, hireButton);
            Assert.Equal(money - HireCleaner.PriceFor(visit), CurrencyController._pMoney);
            money = CurrencyController._pMoney;
            Assert.Equal(visit + 1, SaveDataFacade.GetInt(StoredUpgrades.HELPER_HIRED_COUNT, 0));
            // Both groups close on a purchase, so a second click cannot buy again during the wait
            // before the level loads.
            Assert.False(day.Groups.GetElement(ShopVisit.HIRE_PANEL).group!.Interactable);
            Assert.False(day.Groups.GetElement(ShopVisit.UPGRADE_PANEL).group!.Interactable);

            // The purchase continues to the level two seconds later; the next visit follows the day.
            Assert.True(day.StepUntil(() => day.World.Scenes.ActiveScene?.Name == GameScene.Name, 2.2f));
            Assert.False(DayManager.COUNTDOWN_HAS_BEGUN);
            day.Load(DayStartScene.Name);
            day.Step(2);
        }

        Assert.Equal(400d - 50d - 100d - 150d, CurrencyController._pMoney);
        // An exception that is logged during a frame would not fail the test by itself, so the log
        // is searched for one.
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_hire_bursts_confetti_over_the_player_that_falls_and_takes_itself_away()
    {
        using DayWorld day = Shop(money: 50d);
        // No effect exists before the click, so the single one found afterwards must come from the
        // hire.
        Assert.Empty(day.World.FindAll<ParticleEffect>());
        Click(day, day.Groups.GetButton(HireCleaner.HIRE_BUTTON).button!);

        ParticleEffect confetti = Assert.Single(day.World.FindAll<ParticleEffect>());
        Assert.True(confetti.AliveCount > 20, $"only {confetti.AliveCount} flakes");
        Assert.True(confetti.Transform.Position.Y > Player.GetTransform()!.Position.Y + 2f);
        // The highest flake is taken both times, so the later check passes only when every
        // remaining flake is below the first top.
        float top = confetti.Particles.ToArray().Max(p => confetti.WorldPosition(p).Y);
        day.Step(60);
        Assert.True(confetti.Particles.ToArray().Max(p => confetti.WorldPosition(p).Y) < top, "the flakes do not fall");
        // Gone with its last flake, before the shop fades out and would take it anyway.
        Assert.True(day.StepUntil(() => !confetti.IsAlive, 0.8f), "the confetti outlived its flakes");
        // The shop scene is still the active one, which shows that the effect ended by itself and
        // was not removed by a scene change.
        Assert.Equal(DayStartScene.Name, day.World.Scenes.ActiveScene?.Name);
    }

    /// <summary>
    /// The balance of 1000 would cover both prices, so only the limit of three can refuse. The
    /// methods are called directly because the offers are hidden at that count. No raised
    /// _OnNoMoney shows that the limit is tested before the wallet, and each attempt leaves one
    /// warning.
    /// </summary>
    [Fact]
    public void A_fourth_hire_and_a_fourth_upgrade_are_refused_before_any_money_moves()
    {
        using DayWorld day = Shop(hired: 3, level: 3, money: 1000d);
        int refused = 0;
        CurrencyController._OnNoMoney += () => refused++;
        day.World.FindFirst<HireCleaner>()!.AttemptHireCleanerAI();
        day.World.FindFirst<UpgradeVacuum>()!.AttemptUpgradeCleaner();
        Assert.Equal(1000d, CurrencyController._pMoney);
        Assert.Equal(0, refused);
        Assert.Equal(3, SaveDataFacade.GetInt(StoredUpgrades.HELPER_HIRED_COUNT, 0));
        Assert.Equal(2, _log.TextsAt(LogLevel.Warning).Count(t => t.Contains("nothing bought", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A balance of 99 is one short of the first upgrade. Continue then needs only one frame to
    /// reach the level, unlike a purchase, which waits two seconds.
    /// </summary>
    [Fact]
    public void An_upgrade_without_the_money_changes_nothing_and_continue_fades_at_once()
    {
        using DayWorld day = Shop(money: 99d);
        day.World.FindFirst<UpgradeVacuum>()!.AttemptUpgradeCleaner();
        Assert.Equal(99d, CurrencyController._pMoney);
        Assert.True(day.Groups.GetElement(ShopVisit.UPGRADE_PANEL).group!.Interactable);
        day.Groups.GetButton(HireCleaner.CONTINUE_BUTTON).button!.RaiseClick();
        day.Step();
        Assert.Equal(GameScene.Name, day.World.Scenes.ActiveScene?.Name);
    }

    /// <summary>
    /// At 49 the finger stays hidden and its key stays unset, so a later, richer visit can still
    /// show it. At 500 the key is already set, and the finger stays at scale 0 whatever the
    /// balance.
    /// </summary>
    [Theory]
    [InlineData(50d, false, 1f, true)]
    [InlineData(49d, false, 0f, false)]
    [InlineData(500d, true, 0f, true)]
    public void The_hire_finger_shows_once_on_the_first_visit_with_enough_money(double money, bool shownBefore, float scale, bool keySet)
    {
        using DayWorld day = Shop(money: money, fingerShown: shownBefore);
        day.Step(30);
        Assert.Equal(scale, Child(day, ShopVisit.HIRE_PANEL, "TutorialFinger").LocalScale.X, 3);
        Assert.Equal(keySet, SaveDataFacade.GetBool(HireCleaner.HIRE_TUTORIAL_FINGER, false));
    }
}
