/*
 * Keeps all wallet and progression state in static fields, so callers use static methods without
 * an instance; the instance only runs the load, hooks Save to the pre-save event and drives the XP
 * bar event. A balance change checks that the amount is finite, updates the field, then raises an
 * event for listeners. AddXP takes the longest path: it calls LevelUp until the XP no longer
 * covers the next level, then UpdateCapLimits. Load must come before any change, because it
 * overwrites the fields with the stored values and supplies the level rows that level-ups depend
 * on.
 */
using System.Globalization;
using Platform.Diagnostics;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace Game;

/// <summary>
/// The wallet and the player's progression for the whole run: money, gems, level, XP and the follower crowd. Loaded
/// once by its start-up job and written to the store only in the store's pre-save event.
/// </summary>
public sealed class CurrencyController : InitialisationObject
{
    public const string DEBUG_LOG_PREFIX = "[CurrencyController] ";
    /// <summary>
    /// These strings name the stored values; change one and existing saves read as if that value
    /// had never been stored.
    /// </summary>
    public const string MONEY_KEY = "skcm";
    public const string GEMS_KEY = "skcg";
    public const string LEVEL_KEY = "sklv";
    public const string XP_KEY = "skxp";

    private static double _money;

    // A stored balance that could not be read stays on disk until the game changes that balance.
    private static bool _moneyLeftAsStored;
    private static bool _gemsLeftAsStored;
    private static double _gems;
    private static int _starLevel;
    private static int _currentXPProgress;
    private static int _nextXPProgress;
    private static int _currentCrowd;
    private static int _capCrowd;
    /// <summary>
    /// The level table's own list, not a copy. Null when the asset is missing, and then LevelRows
    /// and Column both give 0.
    /// </summary>
    private static List<Dictionary<string, int>>? _levelData;

    public static event Action? _OnCurrencyValueChanged;
    public static event Action? _OnUpdateXPBar;
    public static event Action? _OnStarLevelChanged;
    public static event Action? _OnCurrentProgressChanged;
    public static event Action? _OnCurrentCrowdChanged;
    public static event Action? _OnCrowdCap;
    public static event Action? _OnCrowdCapChanged;
    public static event Action? _OnNoMoney;
    public static event Action? _OnFinishedAddingXP;
    public static event Action? _OnFinishedAddingMoney;
    public static event Action? _OnLevelUp;

    /// <summary>
    /// Registers the reset before the class's first use, since static state would otherwise outlive
    /// the run that filled it.
    /// </summary>
    static CurrencyController() => FrameworkStatics.OnReset(ResetStatics);

    public static double _pMoney => _money;
    public static double _pGems => _gems;
    public static int _pStarLevel => _starLevel;
    public static int _pCurrentProgress => _currentXPProgress;
    public static int _pNextProgress => _nextXPProgress;
    public static int _pCurrentCrowd => _currentCrowd;
    public static int _pCapCrowd => _capCrowd;

    /// <summary>
    /// Also the highest level: row k describes level k + 1, so the last row belongs to level
    /// LevelRows.
    /// </summary>
    private static int LevelRows => _levelData?.Count ?? 0;

    protected override void startInitialising()
    {
        base.startInitialising();
        _currentState = InitialisationState.INITIALISING;
        // The store's groups can be made anew at boot; subscribing afresh keeps exactly one subscription on the live one.
        SaveDataFacade._pOnPreSave -= Save;
        SaveDataFacade._pOnPreSave += Save;

        Load();
        _currentState = InitialisationState.FINISHED;
    }

    protected override void OnFrame()
    {
        // Raised every frame whether or not the XP changed, so handlers should stay cheap.
        base.OnFrame();
        HandlerGuard.Invoke(_OnUpdateXPBar);
    }

    public static void AddMoney(double amount)
    {
        if (!IsFiniteAmount(amount, nameof(AddMoney)))
        {
            return;
        }

        HapticManager.DoHaptic(eHapticType.LIGHT_IMPACT);
        Log.Info(DEBUG_LOG_PREFIX + "ADD MONEY:" + amount.ToString(CultureInfo.InvariantCulture));
        _money += amount;
        // The balance has now changed, so the next Save may overwrite a stored value that could
        // not be read.
        _moneyLeftAsStored = false;
        HandlerGuard.Invoke(_OnCurrencyValueChanged);
    }

    /// <summary>Pays when the balance covers the amount; otherwise raises the no-money event. Callers compare balances.</summary>
    public static void DeductMoney(double amount)
    {
        if (!IsFiniteAmount(amount, nameof(DeductMoney)))
        {
            return;
        }

        // An exact match pays: 50 from a balance of 50 leaves 0. A refusal changes neither the
        // balance nor the flag, so an unreadable stored value stays protected.
        if (amount <= _money)
        {
            _money -= amount;
            _moneyLeftAsStored = false;
            HandlerGuard.Invoke(_OnCurrencyValueChanged);
        }
        else
        {
            HandlerGuard.Invoke(_OnNoMoney);
        }
    }

    public static void AddGems(double amount)
    {
        if (IsFiniteAmount(amount, nameof(AddGems)))
        {
            _gems += amount;
            _gemsLeftAsStored = false;
            HandlerGuard.Invoke(_OnCurrencyValueChanged);
        }
    }

    public static void DeductGems(double amount)
    {
        if (IsFiniteAmount(amount, nameof(DeductGems)))
        {
            // Unlike DeductMoney, this neither compares with the balance nor raises the no-money
            // event; a caller that needs the gems to stay at 0 or above must check _pGems first.
            _gems -= amount;
            _gemsLeftAsStored = false;
            HandlerGuard.Invoke(_OnCurrencyValueChanged);
        }
    }

    public static void AddXP(int amount)
    {
        // Set before the early return below, so it is raised even when there is no level table.
        Tutorial.ADD_XP_EVENT = true;
        HapticManager.DoHaptic(eHapticType.LIGHT_IMPACT);
        Log.Info(DEBUG_LOG_PREFIX + "ADD XP:" + amount.ToString(CultureInfo.InvariantCulture));
        // Adding as long and then clamping keeps a large sum from wrapping round to a negative
        // int.
        _currentXPProgress = (int)Math.Clamp((long)_currentXPProgress + amount, int.MinValue, int.MaxValue);
        if (LevelRows == 0)
        {
            return;
        }

        int need = GetXPForLevel(_starLevel);
        int levels = 0;
        // One gain can cross several levels. With needs of 100 and then 150, 260 XP at level 1
        // leaves 160 at level 2, then 10 at level 3. At the last level the need is 0, so the loop
        // is still entered and LevelUp's refusal ends it.
        while (need <= _currentXPProgress)
        {
            if (!LevelUp())
            {
                break;
            }

            _currentXPProgress -= need;
            levels++;
            // Bounds the loop when needs are 0. From level 1 or higher LevelUp refuses before this
            // count is reached, so it matters only for a stored level below 1.
            if (levels >= LevelRows)
            {
                break;
            }

            need = GetXPForLevel(_starLevel);
        }

        UpdateCapLimits();
        // Raised again here because SetProgressCapLevel skips its event at the last level, where
        // the need is 0.
        HandlerGuard.Invoke(_OnCurrentProgressChanged);
    }

    public static bool LevelUp()
    {
        if (_starLevel >= LevelRows)
        {
            return false;
        }

        // Paid before the increment, so the reward comes from the row of the level being left.
        AddMoney(GetCashRewardAmountForLevel(_starLevel));
        _starLevel++;
        // When AddXP is the caller, handlers of this and the events below run before the need is
        // taken off the XP and before the caps are recomputed.
        HandlerGuard.Invoke(_OnStarLevelChanged);
        HapticManager.DoHaptic(eHapticType.LIGHT_IMPACT);
        SaveDataFacade.SetInt(LEVEL_KEY, _starLevel);
        HandlerGuard.Invoke(_OnCrowdCapChanged);
        HandlerGuard.Invoke(_OnLevelUp);
        return true;
    }

    public static int GetLevel() => _starLevel;

    /// <summary>The XP to go from this level to the next; 0 at the last level.</summary>
    public static int GetXPForLevel(int level) =>
        level >= 0 && level < LevelRows ? Column(level, CurrencyLevelTable.XP_REQUIRED) : 0;

    /// <summary>
    /// Reads the level's own row, one above the row GetXPForLevel uses: for level 2 this is row 1,
    /// while the XP need comes from row 2.
    /// </summary>
    public static int GetCashRewardAmountForLevel(int level) => Column(level - 1, CurrencyLevelTable.MONEY_REWARD);

    public static int GetCrowdCapForLevel(int level) => Column(level - 1, CurrencyLevelTable.CROWD_SIZE);

    public static void SetCrowdCapLevel(int cap)
    {
        _capCrowd = cap;
        HandlerGuard.Invoke(_OnCurrentCrowdChanged);
    }

    public static void SetProgressCapLevel(int cap)
    {
        // The last level's need of 0 is ignored, so _nextXPProgress keeps its previous value
        // there.
        if (cap <= 0)
        {
            return;
        }

        _nextXPProgress = cap;
        HandlerGuard.Invoke(_OnCurrentProgressChanged);
    }

    public static bool AddCrowd()
    {
        // Counts the newcomer even past the cap. With a cap of 3, the third call raises both
        // events and returns true; the fourth raises only the cap event, returns false and leaves
        // the count at 4.
        _currentCrowd++;
        bool withinCap = _currentCrowd <= _capCrowd;
        if (withinCap)
        {
            HandlerGuard.Invoke(_OnCurrentCrowdChanged);
        }

        if (_currentCrowd >= _capCrowd)
        {
            HandlerGuard.Invoke(_OnCrowdCap);
        }

        return withinCap;
    }

    public static void RemoveCrowd()
    {
        _currentCrowd--;
        // Removing from an empty crowd puts the count back to 0 and raises no event.
        if (_currentCrowd < 0)
        {
            _currentCrowd = 0;
            return;
        }

        HandlerGuard.Invoke(_OnCurrentCrowdChanged);
    }

    public static void CoinAddingComplete() => HandlerGuard.Invoke(_OnFinishedAddingMoney);

    public static void XPAddingComplete() => HandlerGuard.Invoke(_OnFinishedAddingXP);

    /// <summary>Puts the run's wallet back to before any load.</summary>
    private static void ResetStatics()
    {
        _money = _gems = 0d;
        _moneyLeftAsStored = _gemsLeftAsStored = false;
        _starLevel = _currentXPProgress = _nextXPProgress = _currentCrowd = _capCrowd = 0;
        _levelData = null;
        // Subscribers are dropped too, so listeners must subscribe again after a reset.
        _OnCurrencyValueChanged = _OnUpdateXPBar = _OnStarLevelChanged = _OnCurrentProgressChanged = null;
        _OnCurrentCrowdChanged = _OnCrowdCap = _OnCrowdCapChanged = _OnNoMoney = null;
        _OnFinishedAddingXP = _OnFinishedAddingMoney = _OnLevelUp = null;
    }

    private static void Load()
    {
        GameData? gameData = QuelmScriptableObjectReference.GetScriptableObject<GameData>();
        _levelData = QuelmScriptableObjectReference.GetScriptableObject<CurrencyLevelTable>()?._rows;
        _money = LoadBalance(MONEY_KEY, gameData?._pStartMoney ?? 0d, out _moneyLeftAsStored);
        _gems = LoadBalance(GEMS_KEY, gameData?._pStartGems ?? 0d, out _gemsLeftAsStored);
        // A new player starts at level 1, the level that row 0 describes.
        _starLevel = SaveDataFacade.GetInt(LEVEL_KEY, 1);
        _currentXPProgress = SaveDataFacade.GetInt(XP_KEY, 0);
        HandlerGuard.Invoke(_OnCurrentProgressChanged);
        HandlerGuard.Invoke(_OnUpdateXPBar);
    }

    /// <summary>A stored value that is no finite number plays as the default, and is not saved over until the balance changes.</summary>
    private static double LoadBalance(string key, double defaultValue, out bool leftAsStored)
    {
        // NaN as the fallback sends both a missing key and an unreadable value past the finite
        // check; HasKey then tells them apart, and only the unreadable one sets the flag.
        double value = SaveDataFacade.GetDouble(key, double.NaN);
        leftAsStored = false;
        if (double.IsFinite(value))
        {
            return value;
        }

        if (SaveDataFacade.HasKey(key))
        {
            leftAsStored = true;
            Log.Warning(DEBUG_LOG_PREFIX + "Stored \"" + key + "\" is not a finite number; using " + defaultValue.ToString(CultureInfo.InvariantCulture)
                + " and leaving the stored value until the balance changes");
        }

        return defaultValue;
    }

    private static void Save()
    {
        if (!_moneyLeftAsStored)
        {
            SaveDataFacade.SetDouble(MONEY_KEY, _money);
        }

        if (!_gemsLeftAsStored)
        {
            SaveDataFacade.SetDouble(GEMS_KEY, _gems);
        }
        SaveDataFacade.SetInt(XP_KEY, _currentXPProgress);
        SaveDataFacade.SetInt(LEVEL_KEY, _starLevel);
    }

    private static void UpdateCapLimits()
    {
        int cap = GetCrowdCapForLevel(_starLevel);
        int xp = GetXPForLevel(_starLevel);
        Log.Info(DEBUG_LOG_PREFIX + "UpdateCapLimits: XP:" + xp.ToString(CultureInfo.InvariantCulture) + " " + cap.ToString(CultureInfo.InvariantCulture));
        SetCrowdCapLevel(cap);
        SetProgressCapLevel(xp);
    }

    /// <summary>
    /// A missing table, row or column gives 0 instead of throwing; level 0, for example, asks for
    /// row -1 and gets a reward of 0.
    /// </summary>
    private static int Column(int row, string column) =>
        _levelData is { } rows && row >= 0 && row < rows.Count && rows[row].TryGetValue(column, out int value) ? value : 0;

    private static bool IsFiniteAmount(double amount, string operation)
    {
        // Once added, NaN would make every later balance NaN, so it is stopped before the
        // arithmetic.
        if (double.IsFinite(amount))
        {
            return true;
        }

        Log.Error(DEBUG_LOG_PREFIX + operation + ": ignored an amount that is not a finite number: " + amount.ToString(CultureInfo.InvariantCulture));
        return false;
    }
}
