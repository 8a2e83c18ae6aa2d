using Platform;
using Platform.UI;

namespace Game;

/// <summary>
/// What the two shop panels share: the buttons they bind on the run-long named-groups layer, each bound once and
/// unbound when the visit continues or the panel goes, and the one continue back to the level per visit.
/// </summary>
public abstract class ShopVisit : Component
{
    public const string HIRE_PANEL = "CleanerHirePanel";
    public const string UPGRADE_PANEL = "VacuumUpgradePanel";
    public const string GAME_SCENE = "Game";
    public const float FADE_TO_GAME_RATE = 0.375f;
    public const float CONTINUE_AFTER_PURCHASE_SECONDS = 2f;
    public const float UNAFFORDABLE_ALPHA = 0.4f;

    private readonly List<(UiButton button, Action handler)> _bound = new();
    private bool _continued;

    protected abstract string LogPrefix { get; }

    /// <summary>Clears the day flags and fades back to the level; once per visit.</summary>
    public void Continue()
    {
        if (_continued)
        {
            return;
        }

        _continued = true;
        CancelCalls(nameof(Continue));
        UnbindAll();
        DayManager.COUNTDOWN_HAS_BEGUN = false;
        DayManager.CLEAN_COUNTDOWN_IN_PROGRESS = false;
        DayManager.ROOM_CLEANED = false;
        DayManager.HELPERS_ADDED = false;
        HidePanels();
        DayManager.FadeTo(World, GAME_SCENE, FADE_TO_GAME_RATE);
    }

    protected void Bind(string buttonName, Action handler)
    {
        UiButton? button = ScreenLayerDynamicGroups.ButtonOrLog(buttonName, LogPrefix);
        if (button is null || _bound.Exists(b => ReferenceEquals(b.button, button) && b.handler == handler))
        {
            return;
        }

        button.AddClickHandler(handler);
        _bound.Add((button, handler));
    }

    /// <summary>A purchase the wallet cannot pay for shows greyed out and takes no press; one it can is as usual.</summary>
    protected void ShowAffordable(string buttonName, double price)
    {
        if (ScreenLayerDynamicGroups.ButtonOrLog(buttonName, LogPrefix) is not { } button)
        {
            return;
        }

        bool affordable = CurrencyController._pMoney >= price;
        button.Interactable = affordable;
        if (button.Owner.Get<UiGroup>() is { } look)
        {
            look.Alpha = affordable ? 1f : UNAFFORDABLE_ALPHA;
        }
    }

    protected void HidePanels()
    {
        ScreenLayerDynamicGroups.HideOrLog(UPGRADE_PANEL, LogPrefix);
        ScreenLayerDynamicGroups.HideOrLog(HIRE_PANEL, LogPrefix);
    }

    /// <summary>Pays <paramref name="price"/> through the wallet; true when the balance fell.</summary>
    protected static bool Pay(double price)
    {
        double before = CurrencyController._pMoney;
        CurrencyController.DeductMoney(price);
        return CurrencyController._pMoney < before;
    }

    protected static void SetChildText(UiGroup panel, string childName, string text)
    {
        if (panel.Transform.FindChildDeep(childName)?.Owner.Get<UiLabel>() is { } label)
        {
            label.Text = text;
        }
    }

    protected static void SetChildActive(UiGroup panel, string childName, bool active)
    {
        if (panel.Transform.FindChildDeep(childName) is { } child)
        {
            child.Owner.Active = active;
        }
    }

    protected override void OnDestroyed()
    {
        UnbindAll();
        base.OnDestroyed();
    }

    private void UnbindAll()
    {
        foreach ((UiButton button, Action handler) in _bound)
        {
            if (button.IsAlive)
            {
                button.RemoveClickHandler(handler);
            }
        }

        _bound.Clear();
    }
}
