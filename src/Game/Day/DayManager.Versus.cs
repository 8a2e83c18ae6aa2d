using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Effects;
using Platform.UI;
using QuelmEngine;

namespace Game;

// The versus-mode result and match reset of an earlier island game, and the registry of tinted meshes they clear.
// Nothing in the cleaning day calls the result or the reset.
public sealed partial class DayManager
{
    public const string PVP_WIN_GROUP = "PVPWin";
    public const string PVP_LOSE_GROUP = "PVPLose";
    public const string PVP_DRAW_GROUP = "PVPDraw";
    public const string CONTINUE_WIN_BUTTON = "ContinueWinButton";
    public const string CONTINUE_DRAW_BUTTON = "ContinueDrawButton";
    public const string CONTINUE_LOSE_BUTTON = "ContinueLoseButton";
    public const string BONUS_AREA = "BonusArea";
    private const int WinnerIndex = 0;
    private const double WinCash = 100d;
    private const double BonusCashPerMesh = 10d;
    private const float ConfettiLingerSeconds = 5f;
    private const int WinCoinValue = 10;

    private static readonly string[] ResultButtons = { CONTINUE_WIN_BUTTON, CONTINUE_DRAW_BUTTON, CONTINUE_LOSE_BUTTON };
    private static readonly string[] ResultGroups = { PVP_WIN_GROUP, PVP_LOSE_GROUP, PVP_DRAW_GROUP };

    // The continue buttons live for the run; a day destroyed before a press must not stay on them.
    private readonly List<UiButton> _boundResultButtons = new();
    private bool _loggedMissingBurst;

    /// <summary>Keeps a mesh that took a cleaner's tint, once, for the day to clear; nothing without a day.</summary>
    public static void AddObjChangedColor(ColorChangingMesh obj)
    {
        if (_instance is { } day && !day._objsToClearColor.Contains(obj))
        {
            day._objsToClearColor.Add(obj);
        }
    }

    /// <summary>A versus helper by index, re-initialised when asked; none outside the list.</summary>
    public static Helper? GetHelper(int index, bool init)
    {
        Log.Info("GetHelper:" + index.ToString(CultureInfo.InvariantCulture));
        if (_instance is not { } day || index < 0 || index >= day._helpers.Count)
        {
            Log.Info("GetHelper index out of range for _helpers");
            return null;
        }

        Helper? helper = day._helpers[index];
        if (init && helper is { IsAlive: true })
        {
            helper.Init();
        }

        return helper;
    }

    /// <summary>The coin burst of a won match, at the human player (10 a coin); without a day or its template the money is paid at once.</summary>
    public static void CoinExplode(double gold)
    {
        Log.Info("PVP WIN CoinExplode " + gold.ToString(CultureInfo.InvariantCulture));
        DayManager? day = _instance;
        bool logged = day?._loggedMissingBurst ?? false;
        Vector3 at = Player._instance?.Transform.Position ?? Vector3.Zero;
        CoinExplosion.Spawn(day?._coinExplosionPrefab, at, gold, WinCoinValue, 1f, DEBUG_LOG_PREFIX, ref logged);
        if (day is not null)
        {
            day._loggedMissingBurst = logged;
        }
    }

    /// <summary>The end of the result: the wave, the helpers hidden, the confetti let go and the result panels closed.</summary>
    public static void EndClean()
    {
        Player.AnimWaveAtHelicopter();
        WIN_SEQUENCE_FINISHED = true;
        DayManager? day = _instance;
        if (day is not null)
        {
            foreach (Helper? helper in day._helpers)
            {
                if (helper.IsAlive())
                {
                    helper!.Hide();
                }
            }
        }

        CameraManager.ResetZoomToDefault(false);
        if (day?._confettiFX is { IsAlive: true, IsPlaying: true } confetti)
        {
            confetti.Stop();
            confetti.Owner.Destroy(ConfettiLingerSeconds);
        }

        foreach (string name in ResultButtons)
        {
            ScreenLayerDynamicGroups.ButtonOrLog(name, DEBUG_LOG_PREFIX)?.ClearClickHandlers();
        }

        day?._boundResultButtons.Clear();
        foreach (string name in ResultGroups)
        {
            ScreenLayerDynamicGroups.HideOrLog(name, DEBUG_LOG_PREFIX);
        }
    }

    /// <summary>Resets the level for the next match: the helpers back at the origin, the bars hidden and every tint cleared.</summary>
    public static void ClearLastIslandforNewClean()
    {
        Log.Info("ClearLastIslandforNewClean IslandManager.ACTIVE_ISLAND_INDEX:" + IslandManager.ACTIVE_ISLAND_INDEX.ToString(CultureInfo.InvariantCulture));
        HELPERS_ADDED = false;
        DayManager? day = _instance;
        day?._listOfnames.Shuffle();
        WIN_SEQUENCE_FINISHED = false;
        if (day is not null)
        {
            day._prevCleanCountdownSec = 0;
            day._prevCleanTimeSec = -1;
        }

        int helperCount = day?._helpers.Count ?? 0;
        for (int index = 0; ; index++)
        {
            ScreenLayerCurrency._pInstance?.SetPaintBarByIndexVisible(index, false);
            if (index >= helperCount)
            {
                break;
            }

            if (day!._helpers[index] is { IsAlive: true } helper)
            {
                helper.Hide();
                helper.Transform.Position = Vector3.Zero;
                helper.Init();
            }
        }

        string islandName = IslandManager.GetIsland(IslandManager.ACTIVE_ISLAND_INDEX)?.Owner.Name ?? "";
        Log.Info("IslandManager.ACTIVE_ISLAND_INDEX:" + IslandManager.ACTIVE_ISLAND_INDEX.ToString(CultureInfo.InvariantCulture) + " activeIsland:" + islandName);
        if (day is null)
        {
            return;
        }

        foreach (ColorChangingMesh? mesh in day._objsToClearColor)
        {
            if (mesh.IsAlive())
            {
                mesh!.ClearColor(true);
            }
        }

        day._objsToClearColor.Clear();
    }

    /// <summary>The won match's result: the players stopped, the win panel with its bonus for the meshes coloured by the winner.</summary>
    public void ShowResult()
    {
        CLEAN_STARTED = false;
        PLAYERS_RETURN_TO_HUB = true;
        WIN_SEQUENCE_FINISHED = false;
        Player.OnStopMovement();
        BindResultButtons();
        foreach (Helper? helper in _helpers)
        {
            if (helper.IsAlive())
            {
                helper!.HidePVPName();
            }
        }

        int bonus = _objsToClearColor.Count(m => m.IsAlive() && m!.GetColorID() == WinnerIndex);
        Log.Info("winnerIndex:" + WinnerIndex.ToString(CultureInfo.InvariantCulture));
        CameraManager.SetCameraCelebrateWinMode();
        Player.AnimWin();
        double cash = WinCash + BonusCashPerMesh * bonus;
        if (ScreenLayerDynamicGroups.ShowOrLog(PVP_WIN_GROUP, DEBUG_LOG_PREFIX) is { } win)
        {
            win.Owner.GetInChildren<SlideInFromLeft>()?.StartSlide(0f);
            foreach (DelayActive delay in win.Owner.GetAllInTree<DelayActive>())
            {
                delay.StartDelay();
            }

            if (win.Transform.FindChildDeep(BONUS_AREA) is { } bonusArea)
            {
                bonusArea.Owner.Active = bonus > 0;
            }

            SetPanelText(win, "bonusCountText", "+" + bonus.ToString(CultureInfo.InvariantCulture));
            SetPanelText(win, "bonusCashText", "+" + (BonusCashPerMesh * bonus).ToString(CultureInfo.InvariantCulture));
            SetPanelText(win, "cashText1", "+" + cash.ToString(CultureInfo.InvariantCulture));
        }

        CoinExplode(cash);
        _confettiFX = SpawnConfetti()?.GetInTree<ParticleEffect>();
    }

    private void BindResultButtons()
    {
        foreach (string name in ResultButtons)
        {
            if (ScreenLayerDynamicGroups.ButtonOrLog(name, DEBUG_LOG_PREFIX) is not { } button)
            {
                continue;
            }

            button.RemoveClickHandler(EndClean);
            button.AddClickHandler(EndClean);
            if (!_boundResultButtons.Contains(button))
            {
                _boundResultButtons.Add(button);
            }
        }
    }

    private void UnbindResultButtons()
    {
        foreach (UiButton button in _boundResultButtons)
        {
            if (button.IsAlive)
            {
                button.RemoveClickHandler(EndClean);
            }
        }

        _boundResultButtons.Clear();
    }
}
