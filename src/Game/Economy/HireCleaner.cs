/*
 * Sells extra cleaners during a shop visit, using the button binding, payment and exit that
 * ShopVisit provides. The first frame loads the stored count, which then decides the price, the
 * panel's texts and which cleaner objects are active. A press on the hire button pays, raises and
 * stores the count, then schedules the return to the level.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Tweening;
using Platform.UI;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace Game;

/// <summary>The shop's hire panel: one more AI cleaner, up to three, each dearer than the last.</summary>
public sealed class HireCleaner : ShopVisit
{
    public const int MAX_CLEANERS = 3;
    public const int CLEANER_HIRE_COST = 50;
    public const string HIRE_BUTTON = "CleanerHireButton";
    public const string CONTINUE_BUTTON = "CleanContinueButton";
    public const string HIRE_TUTORIAL_FINGER = "HIRE_TUTORIAL_FINGER";

    public List<SceneObject?> _hiredHelp = new();
    public int _hiredCleanerCount;

    protected override string LogPrefix => "[HireCleaner] ";

    /// <summary>
    /// Takes the count before the purchase: 0, 1 and 2 hired give 50, 100 and 150.
    /// </summary>
    public static int PriceFor(int hired) => CLEANER_HIRE_COST * hired + CLEANER_HIRE_COST;

    public void AttemptHireCleanerAI()
    {
        if (_hiredCleanerCount >= MAX_CLEANERS)
        {
            Log.Warning(LogPrefix + "Already " + MAX_CLEANERS.ToString(CultureInfo.InvariantCulture) + " cleaners hired; nothing bought", this);
            return;
        }

        // The price has to be worked out before the count rises. Pay is true only when the balance
        // fell, so a refused deduction leaves the count, the save and the panels as they were.
        if (!Pay(PriceFor(_hiredCleanerCount)))
        {
            return;
        }

        HidePanels();
        _hiredCleanerCount++;
        SaveDataFacade.SetInt(StoredUpgrades.HELPER_HIRED_COUNT, _hiredCleanerCount);
        ShowHiredCleaners();
        Player.AnimWin();
        // Scheduled by name, so that Continue can cancel this call if the continue button is
        // pressed within the 2 seconds.
        CallLater(nameof(Continue), CONTINUE_AFTER_PURCHASE_SECONDS);
        SpawnConfetti();
    }

    public void ShowHiredCleaners()
    {
        for (int i = 0; i < Math.Min(MAX_CLEANERS, _hiredHelp.Count); i++)
        {
            if (_hiredHelp[i] is { IsAlive: true } cleaner)
            {
                // Slots fill from the front: with 2 hired, indexes 0 and 1 are active and 2 is
                // not. A null or dead entry is skipped but keeps its index.
                cleaner.Active = i < _hiredCleanerCount;
            }
        }
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        ScreenLayerCurrency.SetCurrencyUIVisible(true);
        // Comes clamped to 0 … 3, and must be read before the price and the cleaners that depend
        // on it.
        _hiredCleanerCount = StoredUpgrades.HiredCleaners();
        int price = PriceFor(_hiredCleanerCount);
        ShowHiredCleaners();
        UiGroup? panel = ScreenLayerDynamicGroups.ShowOrLog(HIRE_PANEL, LogPrefix);
        Bind(HIRE_BUTTON, AttemptHireCleanerAI);
        if (panel is not null)
        {
            SetChildActive(panel, "HirePanelParent", _hiredCleanerCount < MAX_CLEANERS);
            SetChildText(panel, "HireCost", price.ToString(CultureInfo.InvariantCulture));
            SetChildText(panel, "HireCount", (_hiredCleanerCount + 1).ToString(CultureInfo.InvariantCulture) + "/3");
        }

        ShowAffordable(HIRE_BUTTON, price);
        Bind(CONTINUE_BUTTON, Continue);
        ShowFinger(panel?.Transform.FindChildDeep("TutorialFinger"));
    }

    // The finger shows once, on the first visit with enough money for the first hire.
    private void ShowFinger(Transform? finger)
    {
        if (!SaveDataFacade.GetBool(HIRE_TUTORIAL_FINGER, false) && CurrencyController._pMoney >= CLEANER_HIRE_COST)
        {
            // Stored before the finger is checked, so a panel without one still uses up the single
            // showing.
            SaveDataFacade.SetBool(HIRE_TUTORIAL_FINGER, true);
            if (finger is not null)
            {
                finger.TweenScale(Vector3.One, 0.25f);
            }
        }
        else if (finger is not null)
        {
            finger.LocalScale = Vector3.Zero;
        }
    }

    private void SpawnConfetti()
    {
        if (ParticleManager.Get_CelebrateConfettiFX() is not { IsAlive: true } confetti || Player.GetTransform() is not { } player)
        {
            return;
        }

        // Four units up and four back against the camera's view: with forward (0, 0, 1) the offset
        // is (0, 4, -4). Without a camera only the height remains.
        Vector3 forward = World.Rendering.MainCamera?.Transform.Forward ?? Vector3.Zero;
        World.Clone(confetti, player.Position + 4f * Vector3.UnitY - 4f * forward, Quaternion.Identity);
    }
}
