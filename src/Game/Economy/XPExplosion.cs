using System.Collections;
using System.Globalization;
using Platform;
using Platform.Maths;
using Platform.Routines;
using Platform.Textures;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace Game;

/// <summary>
/// The coin burst's twin for experience: orbs jump into a ring, fly to the XP counter with a label each, and every
/// landing adds one orb's worth; the closing comes once the whole reward is in. Above the orb cap each orb is worth
/// more, so the capped orbs still pay it. Orbs still out when the burst goes are paid at once.
/// </summary>
public sealed class XPExplosion : Component
{
    public const string DEBUG_LOG_PREFIX = "[XPExplosion] ";
    public const int MAX_ORBS = 500;
    private const float FlightStartShare = 0.382f;
    private const float JumpShare = 0.5f;
    private const float FlightSeconds = 0.92f;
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

    private RewardFlights _flights = new();

    public void Burst(double xpValue, int _goldPerXP, float scale)
    {
        if (!RewardFlights.IsPayable(xpValue, DEBUG_LOG_PREFIX))
        {
            Owner.Destroy();
            return;
        }

        (int orbs, long perOrb) = RewardFlights.Coins(xpValue, _goldPerXP, MAX_ORBS);
        _xpTextLabelValue = (int)Math.Min(perOrb, int.MaxValue);
        _xpToBeAdded = xpValue;
        _xpLabel = "+ " + _xpTextLabelValue.ToString(CultureInfo.InvariantCulture) + " XP";
        float angleStep = (float)(360d / Math.Clamp(xpValue / Math.Max(1, _goldPerXP), 1d, MAX_ORBS));
        for (int i = 0; i < orbs; i++)
        {
            SceneObject? orb = _flights.MakePiece(World, _xpPrefab, Transform.Position, i, angleStep, _distance * scale, _jumpPower, _bounces, JumpShare * _duration);
            orb?.GetInChildren<Platform.UI.UiLabel>()?.Text = _xpLabel;
            StartRoutine(UIReceiveXP(orb, i));
        }

        StartRoutine(AddXPFeedback());
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        _flights = new RewardFlights();
    }

    protected override void OnAppQuit()
    {
        base.OnAppQuit();
        if (Settle())
        {
            SaveDataFacade.Save();
        }
    }

    protected override void OnDestroyed()
    {
        Settle();
        base.OnDestroyed();
    }

    private IEnumerator UIReceiveXP(SceneObject? orb, int xpIndex)
    {
        yield return Wait.Seconds(FlightStartShare * _duration);
        System.Numerics.Vector3 from = orb.IsAlive() ? orb!.Transform.Position : Transform.Position;
        _flights.Remove(orb);
        RewardFlights.Flight flight = _flights.Launch(_xpSprite, from, ScreenLayerCurrency._pInstance?.GetXPTransform(), SpriteScale, ScreenLayerUIEffects.EFFECT_NAME);
        SceneObject? label = _flights.Escort(flight, _xpTextPrefab, _xpLabel, LabelScale);
        yield return _flights.Fly(World, flight, FlightSeconds + RewardFlights.Stagger * xpIndex, label);
        _XPAdded += _xpTextLabelValue;
        _flights.Landed++;
        CurrencyController.AddXP(_xpTextLabelValue);
        if (RandomSource.Shared.Value + RandomSource.Shared.Value < 1f)
        {
            CleaningFeedback.SoundFollowing(Content.Sounds.GameSounds.XPFill, Transform);
        }
    }

    private IEnumerator AddXPFeedback()
    {
        while (_xpToBeAdded > _XPAdded)
        {
            yield return Wait.EndOfFrame;
        }

        _flights.Closed = true;
        CurrencyController.XPAddingComplete();
        CleaningFeedback.SoundFollowing(Content.Sounds.GameSounds.XPRecieved, Transform);
        HapticManager.DoHaptic(eHapticType.MEDIUM_IMPACT);
    }

    private bool Settle()
    {
        StopAllRoutines();
        return _flights.Settle(_xpTextLabelValue, PayOutstanding, CurrencyController.XPAddingComplete);
    }

    private void PayOutstanding(long amount)
    {
        int xp = (int)Math.Min(amount, int.MaxValue);
        _XPAdded += xp;
        CurrencyController.AddXP(xp);
    }
}
