/*
 * Keeps the money, gem, level, XP and crowd displays in step with CurrencyController. Registering
 * the layer subscribes its handlers to the controller's static events, and showing it runs the
 * text updates once more. XP progress takes two steps: the progress update stores a target
 * fraction, and a separate event moves the bar towards it. The versus bars work in a similar way:
 * UpdatePaintBarOrdering sets target heights and OnFrame eases the active bars to them. A level-up
 * fills the popup's labels, shows its panel through ScreenLayerDynamicGroups and schedules its
 * closing.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.Textures;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>
/// The HUD layer that shows the wallet: money and gems, level and XP with its bar, the crowd cap, short punches on
/// wallet events and the level-up popup. It also holds the anchors reward pieces fly to, and the versus bars.
/// </summary>
public sealed class ScreenLayerCurrency : ScreenBase<ScreenLayerCurrency>
{
    public const string LEVEL_UP_PANEL = "LevelUpPanel";
    /// <summary>
    /// Comes to about 0.057, and the light one to 0.027; Punch applies the value to all three axes.
    /// </summary>
    private const float PunchStrong = 0.15f * 0.382f;
    private const float PunchLight = 0.15f * 0.18f;

    /// <summary>
    /// The state of one versus bar. Bars are fetched by their position in _paintAmountBars while
    /// heights are worked out from _index, so the two must agree.
    /// </summary>
    public sealed class PaintBar
    {
        public int _index;
        public float _sortOrder;
        public UiRect? _rectTransform;
        public UiLabel? _barText;
        public float _paintFrac;
        public float _targetYPos;
        /// <summary>
        /// Smoothing velocity carried from frame to frame. OnFrame passes Y by reference, so each
        /// bar needs its own.
        /// </summary>
        public Vector3 _moveVel;
    }

    /// <summary>
    /// Follows the popup's timing only: it is raised even if the panel could not be found.
    /// </summary>
    public static bool LEVEL_UP_POPUP_VISIBLE;

    /// <summary>
    /// The flag is static and outlives the layer, so the reset callback lowers it in case a run
    /// ends with the popup still up.
    /// </summary>
    static ScreenLayerCurrency() => FrameworkStatics.OnReset(static () => LEVEL_UP_POPUP_VISIBLE = false);

    public UiLabel? _debugText;
    public UiLabel? _moneyText;
    public UiLabel? _gemsText;
    public UiLabel? _levelCapText;
    public UiLabel? _levelProgressText;
    public UiLabel? _levelStarText;
    public UiRect? _levelProgressRect;
    public UiRect? _xpLevelBarRect;
    public UiRect? _crowdCountRect;
    public UiRect? _currencyRect;
    public UiImage? _coinRect;
    public UiImage? _xpRect;
    public Sprite? _goldSprite;
    public Sprite? _gemSprite;
    public UiImage? _goldImage;
    public UiImage? _XPImage;
    public List<PaintBar> _paintAmountBars = new();
    public UiCanvas? _currencyCanvas;
    /// <summary>
    /// The XP bar's goal, from 0 to 1. Both methods that write it here clamp it, so UpdateXPBar can
    /// use it directly as a scale.
    /// </summary>
    public float _targetBarFrac;

    public static List<PaintBar>? GetPaintBars() => _pInstance?._paintAmountBars;

    public static void SetCurrencyUIVisible(bool visible)
    {
        // The coin image's parent is what gets switched, so everything under that object appears
        // or vanishes with it. Without an instance, a live coin image or a parent, nothing
        // happens.
        if (_pInstance?._coinRect is { IsAlive: true } coin && coin.Transform.Parent is { } group)
        {
            group.Owner.Active = visible;
        }
    }

    public Transform? GetGoldTransform() => _goldImage is { IsAlive: true } image ? image.Transform : null;

    /// <summary>
    /// The gems anchor is the text label, not an image as for gold and XP. Like the others it is
    /// null once its widget is gone, so callers must check.
    /// </summary>
    public Transform? GetGemsTransform() => _gemsText is { IsAlive: true } label ? label.Transform : null;

    public Transform? GetXPTransform() => _XPImage is { IsAlive: true } image ? image.Transform : null;

    public Sprite? GetGoldSprite() => _goldSprite;

    public Sprite? GetGemSprite() => _gemSprite;

    public UiCanvas? GetCanvas() => _currencyCanvas;

    public void SetDebugText(string text)
    {
        if (_debugText is { IsAlive: true } label)
        {
            label.Text = text;
            label.Owner.Active = true;
        }
    }

    /// <summary>
    /// Only stores the goal; the bar does not move until UpdateXPBar runs.
    /// </summary>
    public void UpdateLevelBar(double frac) => _targetBarFrac = (float)Math.Clamp(frac, 0d, 1d);

    public void UpdateXPBar()
    {
        if (_xpLevelBarRect is not { IsAlive: true } bar)
        {
            return;
        }

        Vector3 scale = bar.Transform.LocalScale;
        // One call covers 1 - Delta of the gap: with a Delta of 0.02, a bar at 0.5 heading for 1
        // lands on 0.99.
        scale.X += (_targetBarFrac - scale.X) * (1f - World.Time.Delta);
        bar.Transform.LocalScale = scale;
    }

    public void DoGeneralImpact() => Punch(Transform, PunchStrong, 0.5f);

    public void AlertCrowd() => Punch(_crowdCountRect?.Transform, PunchStrong, 0.41f);

    public void AlertCrowdCapChanged() => Punch(_levelCapText?.Transform, PunchLight, 0.309f);

    public void SetPaintBarByIndexVisible(int index, bool visible)
    {
        // The index must lie within the list, since the lookup below goes by position, and some
        // bar must also carry it as its _index.
        if (index >= _paintAmountBars.Count || !_paintAmountBars.Exists(b => b._index == index))
        {
            return;
        }

        PaintBar bar = _paintAmountBars[index];
        if (!visible)
        {
            // Hiding also rewinds the bar to empty at height 0, because OnFrame skips inactive
            // bars and would not move it back meanwhile. Showing changes nothing but the active
            // flag.
            bar._paintFrac = 0f;
            if (bar._barText is { IsAlive: true } text)
            {
                text.Text = "0%";
            }

            if (bar._rectTransform is { IsAlive: true } rect)
            {
                rect.InsetRight = 126.1f;
                Vector3 local = rect.Transform.LocalPosition;
                rect.Transform.LocalPosition = local with { Y = 0f };
            }

            bar._targetYPos = 0f;
        }

        bar._rectTransform?.Owner.Active = visible;
    }

    /// <summary>
    /// Puts the fuller bar first, judged by whole percent: 0.567 and 0.561 both floor to 56 and
    /// count as equal. List.Sort is not stable, so equal bars have no guaranteed order.
    /// </summary>
    public static int Compare(PaintBar a, PaintBar b) =>
        Math.Sign(MathF.Floor(100f * b._paintFrac) - MathF.Floor(100f * a._paintFrac));

    public void UpdatePaintBarOrdering()
    {
        // A copy is sorted because SetPaintBarByIndexVisible relies on the positions in the real
        // list.
        var sorted = new List<PaintBar>(_paintAmountBars);
        sorted.Sort(Compare);
        for (int i = 0; i < _paintAmountBars.Count; i++)
        {
            // With two bars at 0.3 and 0.6 the sorted indices are 1, 0, so bar 0 is sent to
            // -104.725 and bar 1 to 0.
            _paintAmountBars[i]._targetYPos = -104.725f * sorted[i]._index;
        }
    }

    protected override void OnRegisterScreen()
    {
        base.OnRegisterScreen();
        _currencyCanvas = Transform.Parent is { } parent ? UiCanvas.Of(parent.Owner) : null;
        // The handlers take no arguments and read the controller's properties, so the controller
        // has to store a new value before it raises the event.
        CurrencyController._OnUpdateXPBar += UpdateXPBar;
        CurrencyController._OnCurrencyValueChanged += UpdateText;
        CurrencyController._OnCurrentCrowdChanged += UpdateLevelCapText;
        CurrencyController._OnCurrentProgressChanged += UpdateLevelProgressText;
        CurrencyController._OnStarLevelChanged += UpdateLevelStarText;
        CurrencyController._OnNoMoney += AlertNoMoney;
        CurrencyController._OnFinishedAddingXP += AlertLevelUp;
        CurrencyController._OnFinishedAddingMoney += AlertCoinsAdded;
        CurrencyController._OnLevelUp += ShowPopupLevelUp;
        foreach (PaintBar bar in _paintAmountBars)
        {
            if (bar._rectTransform is { IsAlive: true } rect)
            {
                rect.Transform.LocalPosition = rect.Transform.LocalPosition with { Y = 0f };
            }
        }
    }

    protected override void OnShowScreen()
    {
        // Fills the labels from the current values, so they are right even if no event has fired
        // since registration.
        base.OnShowScreen();
        UpdateText();
        UpdateLevelStarText();
        UpdateLevelProgressText();
        UpdateLevelCapText();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        float dt = World.Time.Delta;
        foreach (PaintBar bar in _paintAmountBars)
        {
            // A hidden bar keeps its height and velocity until it is active again.
            if (bar._rectTransform is not { IsAlive: true } rect || !rect.Owner.IsActiveInHierarchy)
            {
                continue;
            }

            Vector3 local = rect.Transform.LocalPosition;
            float y = Platform.Animation.Smoothing.Approach(local.Y, bar._targetYPos, ref bar._moveVel.Y, 0.125f, dt);
            rect.Transform.LocalPosition = new Vector3(local.X, y, 0f);
        }
    }

    private void UpdateText()
    {
        if (_moneyText is { IsAlive: true } money)
        {
            money.Text = GlobalDefines.DoubleToFormattedString(CurrencyController._pMoney, null, false, false, 2) ?? "";
        }

        if (_gemsText is { IsAlive: true } gems)
        {
            gems.Text = string.Format(CultureInfo.InvariantCulture, "{0}", CurrencyController._pGems);
        }

        // Unlike at registration, a missing parent keeps the canvas found earlier.
        _currencyCanvas = Transform.Parent is { } parent ? UiCanvas.Of(parent.Owner) : _currencyCanvas;
    }

    private void UpdateLevelStarText()
    {
        if (_levelStarText is { IsAlive: true } label)
        {
            label.Text = string.Format(CultureInfo.InvariantCulture, "{0}", CurrencyController._pStarLevel);
        }
    }

    private void UpdateLevelProgressText()
    {
        int xp = CurrencyController._pCurrentProgress;
        int next = CurrencyController._pNextProgress;
        if (_levelProgressText is { IsAlive: true } label)
        {
            label.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", xp, next);
        }

        // A requirement of 0 would divide by zero, so the old goal stays. Otherwise 30 of 120
        // gives 0.25; the cast to float keeps integer division from cutting that to 0.
        if (next > 0)
        {
            _targetBarFrac = Math.Clamp((float)xp / next, 0f, 1f);
        }
    }

    private void UpdateLevelCapText()
    {
        int count = CurrencyController._pCurrentCrowd;
        int cap = CurrencyController._pCapCrowd;
        // While the crowd is over its cap the label keeps its last text.
        if (_levelCapText is { IsAlive: true } label && count <= cap)
        {
            // Counts of two digits or more drop the spaces: "9 / 20", but "12/20".
            label.Text = string.Format(CultureInfo.InvariantCulture, count > 9 ? "{0}/{1}" : "{0} / {1}", count, cap);
        }
    }

    private void AlertNoMoney() => Punch(_currencyRect?.Transform, PunchLight, 0.309f);

    private void AlertCoinsAdded() => Punch(_coinRect?.Transform, PunchStrong, 0.41f);

    private void AlertLevelUp() => Punch(_levelProgressRect?.Transform, PunchStrong, 0.41f);

    private void ShowPopupLevelUp()
    {
        LEVEL_UP_POPUP_VISIBLE = true;
        // Taken as the level just reached, so the level below supplies the old cap and the reward.
        // Caps of 10 and then 14 would show as 10 and +4.
        int level = CurrencyController._pStarLevel;
        int oldCap = CurrencyController.GetCrowdCapForLevel(level - 1);
        int increase = CurrencyController.GetCrowdCapForLevel(level) - oldCap;
        int reward = CurrencyController.GetCashRewardAmountForLevel(level - 1);
        // Copies what the star label shows now, so UpdateLevelStarText must already have run for
        // the new level.
        SetTextContentByName("LevelText", _levelStarText is { IsAlive: true } star ? star.Text : "");
        SetTextContentByName("CrowdCapText", oldCap.ToString(CultureInfo.InvariantCulture));
        SetTextContentByName("CrowdCapPlusText", "+" + increase.ToString(CultureInfo.InvariantCulture));
        SetTextContentByName("GoldLevelUpText", LevelUpRewardText(reward));
        ScreenLayerDynamicGroups._pInstance?.ShowElement(LEVEL_UP_PANEL);
        // Closes the popup after 3.25 seconds. The call goes by method name, and nameof keeps that
        // name right through a rename.
        CallLater(nameof(HidePopupLevelUp), 3.25f);
    }

    /// <summary>The level-up reward as the popup shows it: a blank keeps one-digit rewards in line.</summary>
    public static string LevelUpRewardText(int reward) => "+" + (reward <= 9 ? " " : "") + reward.ToString(CultureInfo.InvariantCulture);

    public void HidePopupLevelUp()
    {
        LEVEL_UP_POPUP_VISIBLE = false;
        ScreenLayerDynamicGroups._pInstance?.HideElement(LEVEL_UP_PANEL);
    }

    private void SetTextContentByName(string name, string contentText)
    {
        // The name must match the scene object's; a missing object or one without a label is
        // passed over silently.
        SceneObject? target = World.FindObject(name);
        if (target?.Get<UiLabel>() is { } label)
        {
            label.Enabled = true;
            label.Text = contentText;
        }
    }

    // A punch starts only from rest, so a running one is not restarted.
    private void Punch(Transform? widget, float strength, float duration)
    {
        // The comparison is exact, so a widget whose resting x scale is not 1 never punches.
        if (widget is not { IsAlive: true } || widget.LocalScale.X != 1f)
        {
            return;
        }

        widget.TweenScalePunch(new Vector3(strength), duration, 10, 1f);
    }
}
