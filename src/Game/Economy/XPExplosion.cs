using System.Collections;
using System.Globalization;
using Platform;
using Platform.Textures;
using Platform.UI;
using Game.Content.Sounds;

namespace Game;

/// <summary>
/// The coin burst's twin for experience: orbs jump into a ring, fly to the XP counter with a label each, and every
/// landing adds one orb's worth; the closing comes once the whole reward is in. Above the orb cap each orb is worth
/// more, so the capped orbs still pay it. Orbs still out when the burst goes are paid at once.
/// </summary>
public sealed class XPExplosion : RewardBurst
{
    public const string DEBUG_LOG_PREFIX = "[XPExplosion] ";
    public const int MAX_ORBS = 500;
    private const float SpriteScale = 0.4f;
    private const float LabelScale = 0.0492f;

    public SceneObject? _xpPrefab;
    public SceneObject? _xpTextPrefab;
    public float _distance = 1f;
    public float _jumpPower = 1f;
    public float _duration = 1f;
    public int _bounces;
    public int minXPs = 5;
    public int maxXPs = 15;
    public Sprite? _xpSprite;
    public bool _playerControlState;
    public int _xpTextLabelValue;
    public string _xpLabel = "";
    public int _XPAdded;
    public double _xpToBeAdded;

    public void Burst(double xpValue, int _goldPerXP, float scale)
    {
        if (!IsPayable(xpValue, DEBUG_LOG_PREFIX))
        {
            Owner.Destroy();
            return;
        }

        (int orbs, long perOrb) = Pieces(xpValue, _goldPerXP, MAX_ORBS);
        _xpTextLabelValue = (int)Math.Min(perOrb, int.MaxValue);
        _xpToBeAdded = xpValue;
        _xpLabel = "+ " + _xpTextLabelValue.ToString(CultureInfo.InvariantCulture) + " XP";
        Spray(_xpPrefab, orbs, Math.Clamp(xpValue / Math.Max(1, _goldPerXP), 1d, MAX_ORBS), _distance * scale, _jumpPower, _bounces, _duration, UIReceiveXP);
        StartRoutine(Closing(() => _XPAdded >= _xpToBeAdded, GameSounds.XPRecieved));
    }

    protected override long PerPiece => _xpTextLabelValue;

    protected override void PayOutstanding(long amount)
    {
        int xp = (int)Math.Min(amount, int.MaxValue);
        _XPAdded += xp;
        CurrencyController.AddXP(xp);
    }

    protected override void CompleteAdding() => CurrencyController.XPAddingComplete();

    private IEnumerator UIReceiveXP(SceneObject? xpObj, int xpIndex)
    {
        // The orb's own world text shows what it is worth while it hops.
        xpObj?.GetInChildren<UiLabel>()?.Text = _xpLabel;
        return Receive(xpObj, xpIndex, _duration, _xpSprite, ScreenLayerCurrency._pInstance?.GetXPTransform(), SpriteScale, (_xpTextPrefab, _xpLabel, LabelScale), () =>
        {
            _XPAdded += _xpTextLabelValue;
            CurrencyController.AddXP(_xpTextLabelValue);
        });
    }
}
