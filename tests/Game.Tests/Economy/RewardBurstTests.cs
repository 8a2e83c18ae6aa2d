/*
 * Plays coin and XP bursts on a quest stage and checks how much is paid, in how many payments,
 * when each coin lands and what happens if the burst is cut short. A test calls Build first, which
 * makes the stage and hooks the counters to the wallet's static events, then clones a template
 * with Burst and moves time on. Three endings are covered: running to the last coin, unloading the
 * scene, and shutting the world down. The full reward has to reach the wallet in each of them.
 */
using System.Globalization;
using System.Numerics;
using Game.Content.Sounds;
using Game.Tests.Quests;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Storage;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace Game.Tests.Economy;

/// <summary>
/// The "CoinBurst" and "XPBurst" templates burst at the origin in front of the stage's camera, the HUD's effects and
/// wallet layers present unless a case says otherwise; payments, closings and sprites are counted through the wallet.
/// </summary>
public sealed class RewardBurstTests : IDisposable
{
    /// <summary>
    /// Null until Build has run, so Stage may only be used after it; Dispose copes with a test that
    /// never got that far.
    /// </summary>
    private QuestStage? _stage;
    private int _payments;
    private int _closings;

    public void Dispose() => _stage?.Dispose();

    private QuestStage Stage => _stage!;

    private void Build(bool withHud = true, IPreferenceStore? store = null)
    {
        _stage = new QuestStage(withHud: withHud, store: store);
        // A fixed seed makes the random parts of a burst the same in every run.
        RandomSource.Shared = new RandomSource(7);
        // Hooked up once the stage exists, so nothing paid during its set-up is counted.
        CurrencyController._OnCurrencyValueChanged += () => _payments++;
        CurrencyController._OnFinishedAddingMoney += () => _closings++;
        // Money and XP closings share one counter, which works because a test plays only one kind
        // of burst.
        CurrencyController._OnFinishedAddingXP += () => _closings++;
    }

    private T Burst<T>(string template, Action<T>? tune = null) where T : Component
    {
        T burst = Stage.World.Clone(Stage.World.Resources.TryLoadTemplate(template)!).Get<T>()!;
        // The tuning is applied to the clone before it is returned, so it is in place when the
        // test starts the burst.
        tune?.Invoke(burst);
        return burst;
    }

    private void Run(float seconds, float frame)
    {
        // Time advances in whole frames, so the last one may run a little past the length asked
        // for.
        for (float t = 0f; t < seconds; t += frame)
        {
            Stage.Clock.Advance(frame);
            Stage.World.Step(frame);
        }
    }

    // A world coin is a clone of the coin template, whose root is named after the template's last path segment.
    private List<Transform> WorldCoins => Stage.World.RootObjects().Where(o => o.IsAlive && o.Name == "Coin (Clone)").Select(o => o.Transform).ToList();

    private int Coins => WorldCoins.Count;

    /// <summary>
    /// Without the HUD there is no effects layer, and the count is then zero.
    /// </summary>
    private int FlyingSprites => Stage.Effects?.Transform.Children.Count(c => c.Owner.IsAlive && c.Owner.Name == CoinExplosion.FLYING_SPRITE_NAME) ?? 0;

    /// <summary>
    /// The count is the reward divided by ten and rounded up, so 25 makes 3 coins and pays 30.
    /// 20,000 would need 2,000 coins; the cap of 1,500 raises each to 20,000 / 1,500 = 13.3,
    /// rounded up to 14, which pays 21,000. Zero, negative and NaN rewards make no coins.
    /// </summary>
    public static TheoryData<string, double, int, long, double, int> Rewards => new()
    {
        // reward, coins, per coin, paid, closings
        { "5", 5d, 1, 10, 10d, 1 },
        { "30", 30d, 3, 10, 30d, 1 },
        { "25", 25d, 3, 10, 30d, 1 },
        { "0", 0d, 0, 0, 0d, 0 },
        { "-3", -3d, 0, 0, 0d, 0 },
        { "NaN", double.NaN, 0, 0, 0d, 0 },
        { "15,000", 15_000d, 1500, 10, 15_000d, 1 },
        { "20,000", 20_000d, 1500, 14, 21_000d, 1 },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_reward_pays_in_whole_coins_capped_at_1500_and_closes_once(string what, double reward, int coins, long perCoin, double paid, int closings)
    {
        Build();
        CoinExplosion burst = Burst<CoinExplosion>(RewardBurstTemplates.COIN_BURST);

        burst.Burst(reward, 10, 1f);
        // Counted before time moves, because coins disappear as they land.
        int made = Coins;
        // The last of 1,500 coins lands at 0.382 + 0.92 + 1,499 × 0.025 = 38.8 s, so 45 s covers
        // the largest case.
        Run(45f, 0.1f);

        Assert.True(made == coins, what + ": made " + made);
        Assert.Equal(coins > 0, burst.IsAlive);
        Assert.Equal(paid, CurrencyController._pMoney);
        Assert.Equal(coins, _payments);
        Assert.Equal(closings, _closings);
        Assert.Equal(perCoin, burst._coinsTextLabelValue);
        Assert.Equal(0, Coins + FlyingSprites);
        // Of the rewards that pay nothing, only NaN is reported as an error; zero and negative
        // ones pass silently.
        Assert.Equal(double.IsNaN(reward) ? 1 : 0, Stage.Log.TextsAt(LogLevel.Error).Count(t => t.StartsWith(CoinExplosion.DEBUG_LOG_PREFIX, StringComparison.Ordinal)));
    }

    /// <summary>
    /// The step is 360 divided by the exact quotient, not by the number of coins: 25 / 10 = 2.5
    /// gives 144 degrees for three coins, where 30 gives 120. The scale changes the radius and
    /// leaves the angles alone.
    /// </summary>
    [Theory]
    [InlineData(30d, 1f, new[] { 0f, 120f, 240f })]
    [InlineData(25d, 1f, new[] { 0f, 144f, 288f })]
    [InlineData(30d, 2.618f, new[] { 0f, 120f, 240f })]
    public void Coins_hop_onto_a_ring_at_steps_of_360_over_the_unrounded_count_as_wide_as_the_scale(double reward, float scale, float[] angles)
    {
        Build();
        // No spread of the starts, so every coin moves straight towards its place on the ring.
        CoinExplosion burst = Burst<CoinExplosion>(RewardBurstTemplates.COIN_BURST, b => b._jumpPower = 0f);
        burst.Burst(reward, 10, scale);
        Run(0.3f, 1f / 60f);

        List<Vector3> placed = WorldCoins.Select(t => t.Position).ToList();
        // The angle is measured from the Z axis towards X; adding 360 and taking the remainder
        // moves negative results into the range from 0 to 360.
        float[] found = placed.Select(p => (MathF.Atan2(p.X, p.Z) * 180f / MathF.PI + 360f) % 360f).ToArray();
        Assert.Equal(angles.Length, found.Length);
        for (int i = 0; i < angles.Length; i++)
        {
            Assert.Equal(angles[i], found[i], 1);
        }

        // A third of the way through its 0.5 s jump, the first coin is that share of the ring's radius out.
        Assert.InRange(placed[0].Length() / (1.5f * scale), 0.3f, 0.75f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Coin_i_lands_0_382_plus_0_92_plus_i_times_0_025_s_after_the_burst_with_or_without_the_hud(bool withHud)
    {
        Build(withHud);
        var landed = new List<float>();
        float time = 0f;
        CurrencyController._OnCurrencyValueChanged += () => landed.Add(time);
        Burst<CoinExplosion>(RewardBurstTemplates.COIN_BURST).Burst(30d, 10, 1f);
        bool sawSprite = false;
        for (int frame = 0; frame < 120; frame++)
        {
            // Advanced before the step, so a landing is recorded with the time at the end of its
            // frame.
            time += 1f / 60f;
            Stage.Clock.Advance(1f / 60f);
            Stage.World.Step(1f / 60f);
            // Remembered across frames, since the sprites are gone again by the time of the check.
            sawSprite |= FlyingSprites > 0;
        }

        Assert.Equal(3, landed.Count);
        for (int i = 0; i < 3; i++)
        {
            // Two frames of slack are allowed: the third coin, for example, may land between 1.352
            // and 1.385 s.
            Assert.InRange(landed[i], 0.382f + 0.92f + 0.025f * i, 0.382f + 0.92f + 0.025f * i + 1f / 30f);
        }

        Assert.Equal(withHud, sawSprite);
        Assert.Equal(1, _closings);
        Assert.Equal(1, Stage.Played(GameSounds.CashRecieved));
        // One light pulse for each of the three coins, then a medium one at the end.
        Assert.Equal(new[] { "light", "light", "light", "medium" }, Stage.Pulses.Pulses);
    }

    [Fact]
    public void A_burst_unloaded_with_coins_out_pays_them_in_one_payment_closes_once_and_leaves_no_sprite()
    {
        Build();
        Burst<CoinExplosion>(RewardBurstTemplates.COIN_BURST).Burst(300d, 10, 1f);
        // 300 makes 30 coins of ten, so five have landed at this point and 25 are still out.
        Assert.True(Stage.StepUntil(() => CurrencyController._pMoney >= 50d, 3f));
        Assert.True(FlyingSprites > 0);
        int before = _payments;

        // Loading another scene destroys the burst in mid-flight, which must pay the remaining 250
        // in a single payment.
        Stage.World.Scenes.Load(QuestStage.ElsewhereName);
        Stage.Step(60);

        Assert.Equal(300d, CurrencyController._pMoney);
        Assert.Equal(5, before);
        Assert.Equal(1, _payments - before);
        Assert.Equal(1, _closings);
        Assert.Equal(0, FlyingSprites);
        // A burst closed by unloading stays silent; the cash sound belongs to one that runs to its
        // end.
        Assert.Equal(0, Stage.Played(GameSounds.CashRecieved));
        Assert.Contains("[CurrencyController] ADD MONEY:250", Stage.Log.Texts);
    }

    [Fact]
    public void A_capped_burst_that_has_closed_and_is_unloaded_pays_its_last_coins_without_closing_again()
    {
        Build();
        Burst<CoinExplosion>(RewardBurstTemplates.COIN_BURST).Burst(20_000d, 10, 1f);
        // Stops at the first closing, with 400 frames of 0.1 s as a limit in case it never comes.
        for (int frame = 0; frame < 400 && _closings == 0; frame++)
        {
            Run(0.1f, 0.1f);
        }

        Assert.Equal(1, _closings);
        // The burst closes once the reward of 20,000 is covered, not with its last coin: 1,429
        // coins of 14 make 20,006, which leaves some still in the air.
        Assert.InRange(CurrencyController._pMoney, 20_000d, 20_999d);

        Stage.World.Scenes.Load(QuestStage.ElsewhereName);
        Stage.Step();

        Assert.Equal(21_000d, CurrencyController._pMoney);
        Assert.Equal(1, _closings);
    }

    [Fact]
    public void A_quit_with_coins_out_leaves_the_whole_burst_in_the_file()
    {
        // A new folder name for each run keeps runs from sharing a file.
        string folder = Path.Combine(Path.GetTempPath(), "quelm-burst-quit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "preferences.json");
        try
        {
            Build(store: new FilePreferenceStore(file));
            Tests.Support.GameStatics.LoadWallet(Stage.World);
            Burst<CoinExplosion>(RewardBurstTemplates.COIN_BURST).Burst(300d, 10, 1f);
            Assert.True(Stage.StepUntil(() => CurrencyController._pMoney >= 50d, 3f));

            Stage.World.Shutdown();

            // Clears the static state and opens a new world on the same file, so the balance read
            // below can only have come from disk.
            FrameworkStatics.ResetAll();
            _ = new World(new WorldOptions { Preferences = new FilePreferenceStore(file) }).MakeCurrent();
            // The default of -1 tells a missing key apart from a saved zero.
            Assert.Equal(300d, SaveDataFacade.GetDouble(CurrencyController.MONEY_KEY, -1d));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_caller_without_a_template_pays_the_same_at_once_and_says_so_once()
    {
        Build();
        bool logged = false;

        CoinExplosion.Spawn(null, Vector3.Zero, 25d, 10, 1f, "[Caller] ", ref logged);
        // The flag set by the first call is passed in again, so the second adds no log line. The
        // amounts round up as in a burst, 25 to 30 and 5 to 10, and are paid without a single
        // step.
        CoinExplosion.Spawn(null, Vector3.Zero, 5d, 10, 1f, "[Caller] ", ref logged);

        Assert.Equal(40d, CurrencyController._pMoney);
        Assert.Equal(new[] { "[Caller] No coin burst template; rewards are paid without one" }, Stage.Log.TextsAt(LogLevel.Error));
    }

    /// <summary>
    /// 6,000 XP would need 600 orbs of ten; the cap of 500 makes each worth 6,000 / 500 = 12.
    /// </summary>
    [Theory]
    [InlineData(6000d, 500, 12, 6000)]
    [InlineData(30d, 3, 10, 30)]
    public void An_xp_burst_pays_orb_by_orb_capped_at_500_with_each_orb_labelled(double xp, int orbs, int perOrb, int added)
    {
        Build();
        var gains = new List<int>();
        int before = CurrencyController._pCurrentProgress;
        XPExplosion burst = Burst<XPExplosion>(RewardBurstTemplates.XP_BURST);

        burst.Burst(xp, 10, 1f);
        // Read before time moves on, while the orbs and their labels are still there.
        string label = Stage.World.FindAll<Platform.UI.UiLabel>().First(l => l.Owner.Name == "OrbLabelLabel").Text;
        Run(20f, 0.1f);

        // The number of orbs is worked out from the total added over the value of one, 6,000 / 12
        // = 500; the test for zero avoids dividing by it.
        Assert.Equal(orbs, burst._xpTextLabelValue == 0 ? 0 : (int)(burst._XPAdded / burst._xpTextLabelValue));
        Assert.Equal(perOrb, burst._xpTextLabelValue);
        Assert.Equal("+ " + perOrb.ToString(CultureInfo.InvariantCulture) + " XP", label);
        // Compared with the progress noted at the start, so the check does not depend on it
        // beginning at zero.
        Assert.Equal(added, CurrencyController._pCurrentProgress - before);
        Assert.Equal(1, _closings);
        Assert.Equal(0, FlyingSprites);
    }
}
