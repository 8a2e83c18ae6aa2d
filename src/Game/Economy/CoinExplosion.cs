using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Textures;
using Platform.UI;
using Game.Content.Sounds;
using QuelmEngine;

namespace Game;

/// <summary>
/// A coin reward burst: world coins jump out into a ring, each turns into a HUD sprite that flies to the money
/// counter, and every landing pays one coin's worth through the wallet; once the payments reach the reward the
/// closing sound, pulse and completion call come once. A reward is paid in whole coins, rounded up; above the coin cap
/// each coin is worth more, so the capped coins still pay it. Money is never lost: without the HUD or a camera a coin
/// pays at its landing time unseen, and a burst that goes (scene change or quit) with coins still out pays them at
/// once. A reward of 0 or less, or one that is not a number, removes the burst and pays nothing.
/// </summary>
public sealed class CoinExplosion : RewardBurst
{
    public const string DEBUG_LOG_PREFIX = "[CoinExplosion] ";
    public const int MAX_COINS = 1500;
    public const string FLYING_SPRITE_NAME = ScreenLayerUIEffects.EFFECT_NAME;
    private const float SpriteScale = 0.8f;

    public SceneObject? _coinPrefab;
    public float _distance = 1f;
    public float _jumpPower = 1f;
    public float _duration = 1f;
    public int _bounces;
    public int minCoins = 5;
    public int maxCoins = 15;
    public Sprite? _coinSprite;
    public UiLabel? _coinAmountText;
    public bool _playerControlState;
    public long _CoinsAdded;
    public long _CoinsToBeAdded;
    public long _coinsTextLabelValue;

    /// <summary>What a burst of this reward pays in all: whole coins, at least the reward.</summary>
    public static long TotalPaid(double goldValue, int goldPerCoin)
    {
        if (!(goldValue > 0d) || !double.IsFinite(goldValue))
        {
            return 0;
        }

        (int coins, long perCoin) = Pieces(goldValue, goldPerCoin, MAX_COINS);
        return coins * perCoin;
    }

    /// <summary>
    /// A burst of the template at a point, or, without a template, the same money paid at once with one error per
    /// caller (<paramref name="loggedMissing"/> remembers it).
    /// </summary>
    public static CoinExplosion? Spawn(SceneObject? template, Vector3 at, double gold, int goldPerCoin, float scale, string caller, ref bool loggedMissing)
    {
        if (template.IsAlive())
        {
            SceneObject made = World.Current.Clone(template!, at, Quaternion.Identity);
            if (made.Get<CoinExplosion>() is { } burst)
            {
                burst.Burst(gold, goldPerCoin, scale);
                return burst;
            }

            made.Destroy();
        }

        if (!loggedMissing)
        {
            loggedMissing = true;
            Log.Error(caller + "No coin burst template; rewards are paid without one");
        }

        if (TotalPaid(gold, goldPerCoin) is > 0 and long paid)
        {
            CurrencyController.AddMoney(paid);
        }

        return null;
    }

    public void Burst(double goldValue, int _goldPerCoin, float scale)
    {
        if (!IsPayable(goldValue, DEBUG_LOG_PREFIX))
        {
            Owner.Destroy();
            return;
        }

        _CoinsToBeAdded = (long)Math.Floor(goldValue);
        (int coins, long perCoin) = Pieces(goldValue, _goldPerCoin, MAX_COINS);
        _coinsTextLabelValue = perCoin;
        if (_coinAmountText.IsAlive())
        {
            _coinAmountText!.Text = GlobalDefines.DoubleToFormattedString(goldValue, null, false, false, 2) ?? "";
        }

        Spray(_coinPrefab, coins, Math.Clamp(goldValue / Math.Max(1, _goldPerCoin), 1d, MAX_COINS), _distance * scale, _jumpPower, _bounces, _duration, UIReceiveCoin);
        StartRoutine(Closing(() => _CoinsAdded >= _CoinsToBeAdded, GameSounds.CashRecieved));
    }

    protected override long PerPiece => _coinsTextLabelValue;

    protected override void PayOutstanding(long amount)
    {
        _CoinsAdded += amount;
        Log.Info(DEBUG_LOG_PREFIX + "Paid " + amount.ToString(CultureInfo.InvariantCulture) + " for coins still out");
        CurrencyController.AddMoney(amount);
    }

    protected override void CompleteAdding() => CurrencyController.CoinAddingComplete();

    private IEnumerator UIReceiveCoin(SceneObject? coinTransform, int coinIndex) =>
        Receive(coinTransform, coinIndex, _duration, _coinSprite, ScreenLayerCurrency._pInstance?.GetGoldTransform(), SpriteScale, default, () =>
        {
            _CoinsAdded += _coinsTextLabelValue;
            CurrencyController.AddMoney(_coinsTextLabelValue);
        });
}
