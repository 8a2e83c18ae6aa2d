/*
 * Sells vacuum levels during a shop visit, on top of ShopVisit's binding, payment and exit. The
 * first frame loads the stored level and fills the panel from it. A press on the upgrade button
 * pays, raises and stores the level, then leaves after a delay.
 */
using System.Globalization;
using Platform;
using Platform.Diagnostics;
using Platform.UI;
using QuelmEngine.SaveData;

namespace Game;

/// <summary>The shop's upgrade panel: a bigger bag per vacuum level, up to three, each dearer than the last.</summary>
public sealed class UpgradeVacuum : ShopVisit
{
    public const int MAX_LEVEL = 3;
    public const int VACUUM_UPGRADE_COST = 100;
    public const string UPGRADE_BUTTON = "VacuumUpgradeButton";

    public List<SceneObject?> _vacuumCleaners = new();
    public int _vacuumLevel;

    protected override string LogPrefix => "[UpgradeVacuum] ";

    /// <summary>
    /// Takes the level before the purchase: 0, 1 and 2 give 100, 200 and 300.
    /// </summary>
    public static int PriceFor(int level) => VACUUM_UPGRADE_COST * level + VACUUM_UPGRADE_COST;

    public void AttemptUpgradeCleaner()
    {
        if (_vacuumLevel >= MAX_LEVEL)
        {
            Log.Warning(LogPrefix + "The vacuum is already at level " + MAX_LEVEL.ToString(CultureInfo.InvariantCulture) + "; nothing bought", this);
            return;
        }

        // Nothing below runs unless the balance really fell, so the level is raised and stored
        // only once it is paid for.
        if (!Pay(PriceFor(_vacuumLevel)))
        {
            return;
        }

        HidePanels();
        _vacuumLevel++;
        SaveDataFacade.SetInt(CleanSaveKeys.VACUUM_LEVEL, _vacuumLevel);
        Player.AnimWin();
        // This class binds no button to Continue, so the delayed call is its own way back to the
        // level.
        CallLater(nameof(Continue), CONTINUE_AFTER_PURCHASE_SECONDS);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        ScreenLayerCurrency.SetCurrencyUIVisible(true);
        _vacuumLevel = StoredUpgrades.VacuumLevel();
        UiGroup? panel = ScreenLayerDynamicGroups.ShowOrLog(UPGRADE_PANEL, LogPrefix);
        Bind(UPGRADE_BUTTON, AttemptUpgradeCleaner);
        ShowAffordable(UPGRADE_BUTTON, PriceFor(_vacuumLevel));
        if (panel is not null)
        {
            SetChildActive(panel, "VacuumParent", _vacuumLevel < MAX_LEVEL);
            SetChildText(panel, "LevelCost", PriceFor(_vacuumLevel).ToString(CultureInfo.InvariantCulture));
            // Names the level on offer, not the one owned: a stored 0 reads "LVL 1/3".
            SetChildText(panel, "VacLevel", "LVL " + (_vacuumLevel + 1).ToString(CultureInfo.InvariantCulture) + "/3");
        }
    }
}
