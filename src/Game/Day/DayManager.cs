/*
 * Drives a level scene through a countdown, a timed clean and a result panel. The first frame
 * loads the stored day, shows the hired cleaners, switches on the room and starts a once-a-second
 * poll for remaining work. StartCleanCountdown then arms the intro; OnFrame steps it until the
 * closing "CLEAN!" pulse calls StartClean, which raises CLEAN_STARTED and hands OnFrame over to
 * the clean timer. When time runs out or the poll sets ROOM_CLEANED, EndDay pays, fills the panel
 * and stores the next day number. The static entry points reach the scene through _instance and
 * mostly do nothing without a live day.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Effects;
using Platform.Maths;
using Platform.Routines;
using Platform.Text;
using Platform.UI;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace Game;

/// <summary>
/// Runs one cleaning day in the level scene: picks the day's room, plays the intro countdown, times the clean,
/// watches whether anything is left, pays the day and fades to the shop. A day is one load of the scene; the static
/// flags live for the whole run and carry the day across loads. The versus-mode operations of an earlier game are in
/// the other part of this class.
/// </summary>
public sealed partial class DayManager : Component
{
    public const string DEBUG_LOG_PREFIX = "[DayManager] ";
    public const string DAY_COMPLETE_PANEL = "DayCompletePanel";
    public const string DAY_CONTINUE_BUTTON = "DayContinue";
    public const string DAY_START_SCENE = "DayStart";
    public const float FADE_TO_DAY_START_RATE = 0.0375f;
    public const float MOP_ANNOUNCE_SECONDS = 1.75f;
    private const float PulseSeconds = 1f;

    private const int DEFAULT_CLEAN_LENGTH = 60;

    public static bool HELPERS_ADDED;
    public static int MAX_HELPERS;
    /// <summary>
    /// Seconds a clean lasts. StartClean copies it into _matchTime, so a change during a clean
    /// takes effect only at the next start.
    /// </summary>
    public static int CLEAN_LENGTH = DEFAULT_CLEAN_LENGTH;
    public static bool CLEAN_COUNTDOWN_IN_PROGRESS;
    public static bool PLAYERS_RETURN_TO_HUB;
    public static bool WIN_SEQUENCE_FINISHED;
    public static bool CLEAN_STARTED;
    public static int HIRED_HELPER_COUNT;
    /// <summary>
    /// At least 1 once the first frame has read it. EndDay advances it, so while the result panel
    /// is up it already holds the next day's number.
    /// </summary>
    public static int DAY;
    public static bool COUNTDOWN_HAS_BEGUN;
    /// <summary>
    /// Raised by the CheckRoomClean poll, read by StepClean and EndDay, and lowered at the end of
    /// EndDay. Being static it would outlive the scene, so a value left true would end the next
    /// day's clean at once.
    /// </summary>
    public static bool ROOM_CLEANED;

    /// <summary>
    /// May still refer to a destroyed day; read it through _instance, which checks that the
    /// component is alive.
    /// </summary>
    private static DayManager? _running;

    /// <summary>
    /// Registers the reset on first use of the class. A new run-long static needs a line in
    /// ResetStatics too, with the same value as its initializer, or it keeps its old value across a
    /// framework reset.
    /// </summary>
    static DayManager() => FrameworkStatics.OnReset(ResetStatics);

    /// <summary>Puts the run-long statics back as a fresh process has them.</summary>
    private static void ResetStatics()
    {
        HELPERS_ADDED = false;
        MAX_HELPERS = 0;
        CLEAN_LENGTH = DEFAULT_CLEAN_LENGTH;
        CLEAN_COUNTDOWN_IN_PROGRESS = false;
        PLAYERS_RETURN_TO_HUB = false;
        WIN_SEQUENCE_FINISHED = false;
        CLEAN_STARTED = false;
        HIRED_HELPER_COUNT = 0;
        DAY = 0;
        COUNTDOWN_HAS_BEGUN = false;
        ROOM_CLEANED = false;
        _running = null;
    }

    public List<SceneObject?> _helperPrefabs = new();
    public List<Helper?> _helpers = new();

    /// <summary>The scene's AI cleaners in hire order; entry i shows when more than i are hired.</summary>
    public List<AIFastSingle?> _cleaners = new();
    public UiLabel? _matchIntroCountdownText;
    public UiLabel? _countdownText;
    public SceneObject? _paintGameLight;
    public ReactBounce? _reactBounce;

    /// <summary>Played by the "CLEAN!" pulse in place of the bounce.</summary>
    public ReactGrow? _reactGrow;
    public ReactBounce? _timeLeftReactBounce;
    public SceneObject? _gameCleanTimer;

    /// <summary>The coin burst of the versus result.</summary>
    public SceneObject? _coinExplosionPrefab;

    /// <summary>The path of the versus mode's name list; nothing reads it.</summary>
    public string? _names;
    public List<TextGradient?> _introColorGradients = new();
    public List<SceneObject?> _rooms = new();
    public float _matchTime;
    public float _matchCountdown;
    /// <summary>
    /// Whole seconds shown on the previous frame; a pulse starts when the rounded-up countdown
    /// drops below it. At its initial 0 the first frame only records the value, which is why a
    /// countdown from 3 shows the day, then 2, 1 and "CLEAN!", but no 3.
    /// </summary>
    public int _prevCleanCountdownSec;
    /// <summary>
    /// Starts at -1 so that the first timed frame cannot count as a drop; StartClean has already
    /// launched the pulse for the full time.
    /// </summary>
    public int _prevCleanTimeSec = -1;
    public bool _hasShownTest;

    /// <summary>The meshes that took a cleaner's tint this day, each once.</summary>
    public List<ColorChangingMesh?> _objsToClearColor = new();
    public List<string> _listOfnames = new();
    /// <summary>
    /// Holds back the intro countdown only; the clean timer ignores it. PauseCountdown,
    /// ResumeCountdown and the hold inside PulseCountdown all write this one flag, so the last
    /// write wins and pauses do not nest.
    /// </summary>
    public bool _countdownPaused;
    public ParticleEffect? _confettiFX;
    public SlideInFromLeft? _slideIn;
    public SceneObject? _mopAnnounceObj;

    private Routine? _roomCheck;
    /// <summary>
    /// The button that carries this day's click handler, kept so that OnDestroyed can take the
    /// handler off; null when nothing is bound.
    /// </summary>
    private UiButton? _boundContinue;

    /// <summary>The running day, or none.</summary>
    public static DayManager? _instance => _running is { IsAlive: true } ? _running : null;

    /// <summary>The room a day plays, counted from 1: day mod (rooms + 1), with 0 read as 1.</summary>
    public static int RoomNumberForDay(int day, int roomCount)
    {
        // With 3 rooms the divisor is 4: days 1, 2, 3 give rooms 1, 2, 3, day 4 gives 0 and so
        // room 1, and day 5 gives room 1 again. For a day of 1 or more the result stays within 1
        // to roomCount, provided there is at least one room.
        int room = day % (roomCount + 1);
        return room == 0 ? 1 : room;
    }

    /// <summary>The intro preset index of a pulse: the day's for the day pulse, else counted back from the last.</summary>
    public static int GradientIndexForPulse(int presetCount, int secondsLeft, bool start, int day) =>
        start ? day % presetCount : Math.Max(0, presetCount - 1 - secondsLeft);

    /// <summary>The clean timer's text: minutes and two-digit seconds.</summary>
    public static string CleanTimerText(int secondsLeft) =>
        (secondsLeft / 60).ToString(CultureInfo.InvariantCulture) + ":" + (secondsLeft % 60).ToString("d2", CultureInfo.InvariantCulture);

    /// <summary>Starts the countdown, unless the loading screen still covers the room: the next late update asks again.</summary>
    public static void StartCleanCountdown(int countdown, float startHoldSec)
    {
        if (_instance is not { } day || ScreenLoading._pIsOnScreen)
        {
            return;
        }

        // Raised only past the guard, so a refused call leaves it false and the caller can try
        // again. StartClean lowers it.
        CLEAN_COUNTDOWN_IN_PROGRESS = true;
        day._matchCountdown = countdown;
        day.StartRoutine(day.PulseCountdown(countdown, true, startHoldSec));
    }

    public static void StartClean()
    {
        if (_instance is not { } day)
        {
            return;
        }

        // Until this is set _matchTime is 0, and a StepClean running on that would end the day on
        // its first frame; the time therefore has to be in place by the time CLEAN_STARTED is
        // seen.
        day._matchTime = CLEAN_LENGTH;
        COUNTDOWN_HAS_BEGUN = true;
        day.StartRoutine(day.PulseCleanCountdown((int)MathF.Ceiling(day._matchTime)));
        CLEAN_STARTED = true;
        PLAYERS_RETURN_TO_HUB = false;
        CLEAN_COUNTDOWN_IN_PROGRESS = false;
        Log.Info(DEBUG_LOG_PREFIX + "START CLEAN: PLAYERS_RETURN_TO_HUB:" + PLAYERS_RETURN_TO_HUB);
        CameraManager.ResetZoomToDefault(false);
        SetActive(day._gameCleanTimer, true);
    }

    public static void PauseCountdown()
    {
        if (_instance is { } day)
        {
            day._countdownPaused = true;
        }
    }

    public static void ResumeCountdown()
    {
        if (_instance is { } day)
        {
            day._countdownPaused = false;
        }
    }

    public static void AnnounceMoppingStart()
    {
        if (_instance is not { } day)
        {
            return;
        }

        SetActive(day._mopAnnounceObj, true);
        // The call is made by method name, so ClearAnnouncement has to remain a method that can be
        // called without arguments.
        day.CallLater(nameof(ClearAnnouncement), MOP_ANNOUNCE_SECONDS);
    }

    // Hidden cleaners turn too: their mop chain waits on delayed calls until the clean ends.
    public static void AIStartMopping()
    {
        if (_instance is not { } day)
        {
            return;
        }

        foreach (AIFastSingle? cleaner in day._cleaners)
        {
            if (cleaner is { IsAlive: true })
            {
                Log.Info("AIStartMopping:" + cleaner.Owner.Name);
                cleaner.StartMopping();
            }
        }
    }

    /// <summary>Shows or hides the cleaner at <paramref name="index"/> in hire order; an index without a cleaner does nothing.</summary>
    public static void SetRoamAICleanerVisible(int index, bool visible)
    {
        if (_instance is not { } day || index < 0 || index >= day._cleaners.Count)
        {
            return;
        }

        if (day._cleaners[index] is { IsAlive: true } cleaner)
        {
            cleaner.Owner.Active = visible;
        }
    }

    public static float GetCleanTime() => _instance?._matchTime ?? 0f;

    public static void ContinueToNextDay()
    {
        DayManager? day = _instance;
        if (day?._slideIn is { IsAlive: true } slide)
        {
            slide.ResetGlobalLighting();
        }

        ScreenLayerDynamicGroups.HideOrLog(DAY_COMPLETE_PANEL, DEBUG_LOG_PREFIX);
        // Dropping the handlers here keeps a second click from starting another fade. Since that
        // also removes this day's handler, _boundContinue is cleared below and OnDestroyed has
        // nothing left to detach.
        ScreenLayerDynamicGroups.ButtonOrLog(DAY_CONTINUE_BUTTON, DEBUG_LOG_PREFIX)?.ClearClickHandlers();
        if (day is not null)
        {
            day._boundContinue = null;
        }

        // The handler is static and can run with no live day, in which case the current world does
        // the fade.
        World world = day?.World ?? World.Current;
        FadeTo(world, DAY_START_SCENE, FADE_TO_DAY_START_RATE);
    }

    /// <summary>The scene fade to <paramref name="sceneName"/>, or a plain load when the application layer has none.</summary>
    public static void FadeTo(World world, string sceneName, float rate)
    {
        if (SceneFade.Of(world) is { } fade)
        {
            fade.FadeToScene(sceneName, ColorF.Black, rate);
            return;
        }

        Log.Warning(DEBUG_LOG_PREFIX + "No scene fade; loading \"" + sceneName + "\" at once");
        world.Scenes.Load(sceneName);
    }

    public void ClearAnnouncement() => SetActive(_mopAnnounceObj, false);

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        // Has to come before ShowHiredCleaners, which goes through SetRoamAICleanerVisible and so
        // through _instance; with no running day no cleaner would appear. A day that is already
        // alive keeps the slot.
        if (_instance is null)
        {
            _running = this;
        }

        World.FindFirst<AdvertisingAnalyticsService>(includeInactive: true)?.RecordDayStart();
        MAX_HELPERS = _helperPrefabs.Count;
        ScreenLayerCurrency.SetCurrencyUIVisible(false);
        // Read before ActivateRoom, which picks the room from DAY, just as the hired count is read
        // before the cleaners are shown.
        DAY = ReadStoredDay();
        HIRED_HELPER_COUNT = StoredUpgrades.HiredCleaners();
        ShowHiredCleaners();
        HELPERS_ADDED = true;
        ReportMissingSceneData();
        ActivateRoom();
        // Started after the room is switched on, because a count of 0 marks the room as cleaned.
        // The handle is kept for EndDay to stop the poll.
        _roomCheck = StartRoutine(CheckRoomClean());
        Tutorial.HAS_SHOWN_MOP_ARROW_GUIDE = false;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (CLEAN_STARTED)
        {
            StepClean();
        }
        else
        {
            StepCountdown();
        }
    }

    protected override void OnDestroyed()
    {
        // The button lives for the run; a day that goes without being continued must not stay on it.
        _boundContinue?.RemoveClickHandler(ContinueToNextDay);
        _boundContinue = null;
        UnbindResultButtons();
        // Only the day that holds the slot empties it, so destroying a second instance leaves the
        // running one reachable.
        if (ReferenceEquals(_running, this))
        {
            _running = null;
        }

        base.OnDestroyed();
    }

    // A stored day below 1 is read as 1 and written back, so the spill thinning, which reads the key, agrees.
    private static int ReadStoredDay()
    {
        int stored = SaveDataFacade.GetInt(CleanSaveKeys.CLEAN_DAY, 1);
        if (stored >= 1)
        {
            return stored;
        }

        Log.Warning(DEBUG_LOG_PREFIX + "Stored \"" + CleanSaveKeys.CLEAN_DAY + "\" " + stored.ToString(CultureInfo.InvariantCulture) + " is below 1; playing day 1");
        SaveDataFacade.SetInt(CleanSaveKeys.CLEAN_DAY, 1);
        return 1;
    }

    // A stored count above the scene's cleaners (hand-edited, or a larger shop) shows every cleaner there is.
    private void ShowHiredCleaners()
    {
        // With 5 hired and 3 cleaners in the scene, 3 are shown. The loop only switches cleaners
        // on, so those not hired stay as the scene has them.
        int shown = Math.Min(HIRED_HELPER_COUNT, _cleaners.Count);
        if (HIRED_HELPER_COUNT > shown)
        {
            Log.Warning(DEBUG_LOG_PREFIX + "Hired count " + HIRED_HELPER_COUNT.ToString(CultureInfo.InvariantCulture) + " is above the scene's " + _cleaners.Count.ToString(CultureInfo.InvariantCulture) + " cleaners; showing " + shown.ToString(CultureInfo.InvariantCulture));
        }

        for (int i = 0; i < shown; i++)
        {
            SetRoamAICleanerVisible(i, true);
        }
    }

    /// <summary>
    /// Evaluated afresh on each enumeration, so it reflects which cleaners are visible at that
    /// moment. Cleaners that were not hired and are hidden get no start or end call, whereas
    /// AIStartMopping reaches them as well.
    /// </summary>
    private IEnumerable<AIFastSingle> ActiveCleaners() =>
        _cleaners.Where(c => c is { IsAlive: true } && c.Owner.IsActiveInHierarchy).Select(c => c!);

    /// <summary>
    /// Only gathers the gaps into a single error; nothing is stopped here. The steps that use these
    /// pieces check for them again and skip their own part.
    /// </summary>
    private void ReportMissingSceneData()
    {
        var missing = new List<string>();
        if (!_rooms.Exists(r => r is { IsAlive: true }))
        {
            missing.Add("rooms");
        }

        if (!_introColorGradients.Exists(g => g is not null))
        {
            missing.Add("intro colour presets");
        }

        if (ScreenLayerDynamicGroups._pInstance?.GetElement(DAY_COMPLETE_PANEL).found != true)
        {
            missing.Add("group \"" + DAY_COMPLETE_PANEL + "\"");
        }

        if (ScreenLayerDynamicGroups._pInstance?.GetButton(DAY_CONTINUE_BUTTON).found != true)
        {
            missing.Add("button \"" + DAY_CONTINUE_BUTTON + "\"");
        }

        if (missing.Count > 0)
        {
            Log.Error(DEBUG_LOG_PREFIX + "The day is missing: " + string.Join(", ", missing) + "; it skips what needs them", this);
        }
    }

    private void ActivateRoom()
    {
        if (_rooms.Count == 0)
        {
            return;
        }

        // Switched off before the chosen room is switched on: when the day's room is the first
        // one, the reverse order would leave it hidden.
        SetActive(_rooms[0], false);
        int room = RoomNumberForDay(DAY, _rooms.Count);
        Log.Info(DEBUG_LOG_PREFIX + "DAY_LOOP:" + room.ToString(CultureInfo.InvariantCulture));
        SetActive(_rooms[room - 1], true);
    }

    private void StepCountdown()
    {
        // Also covers the second in which "CLEAN!" plays: the countdown rests at 0 and
        // CLEAN_STARTED is still false, so frames pass here without starting another pulse.
        if (_matchCountdown <= 0f)
        {
            return;
        }

        if (!_countdownPaused)
        {
            _matchCountdown -= World.Time.Delta;
        }

        int seconds = (int)MathF.Ceiling(_matchCountdown);
        if (_matchCountdown < 0f)
        {
            // Pinning to 0 makes the next frame return early, so the final pulse starts once. A
            // countdown landing on exactly 0 takes the other branch instead, with seconds at 0,
            // and starts the same pulse.
            _matchCountdown = 0f;
            StartRoutine(PulseCountdown(0, false, 0f));
        }
        else if (seconds < _prevCleanCountdownSec)
        {
            StartRoutine(PulseCountdown(seconds, false, 0f));
        }

        _prevCleanCountdownSec = seconds;
    }

    private void StepClean()
    {
        SetActive(_gameCleanTimer, true);
        _matchTime -= World.Time.Delta;
        int seconds = (int)MathF.Ceiling(_matchTime);
        if (seconds < _prevCleanTimeSec)
        {
            StartRoutine(PulseCleanCountdown(seconds));
        }

        // The poll can end the clean early, with time still on the clock. EndDay lowers
        // CLEAN_STARTED, which keeps this step from running again and paying twice.
        if (_matchTime < 0f || ROOM_CLEANED)
        {
            EndDay();
        }

        _prevCleanTimeSec = seconds;
    }

    private IEnumerator CheckRoomClean()
    {
        while (true)
        {
            if (ROOM_CLEANED)
            {
                yield return Wait.EndOfFrame;
                yield break;
            }

            // Items and spills both have to be gone. The count is taken once a second rather than
            // each frame, so the day may end up to about a second after the last one disappears.
            ROOM_CLEANED = World.CountWithTag(GlobalDefines.TAG_SUCKABLE) + World.CountWithTag(GlobalDefines.TAG_MOPABLE) == 0;
            yield return Wait.Seconds(1f);
        }
    }

    private IEnumerator PulseCountdown(int secondsLeft, bool start, float startDelaySec)
    {
        UiLabel? label = _matchIntroCountdownText;
        if (label is { IsAlive: true })
        {
            label.Text = start ? "DAY " + DAY.ToString(CultureInfo.InvariantCulture)
                : secondsLeft != 0 ? secondsLeft.ToString(CultureInfo.InvariantCulture) : "CLEAN!";
            if (_introColorGradients.Count > 0)
            {
                // With 4 presets, 3, 2, 1 and 0 seconds left take indexes 0, 1, 2 and 3, and 5
                // seconds left is clamped to 0. The day pulse uses the remainder, so day 5 takes
                // index 1. The count check above avoids a division by zero.
                label.Gradient = _introColorGradients[GradientIndexForPulse(_introColorGradients.Count, secondsLeft, start, DAY)];
            }
        }

        bool isClean = !start && secondsLeft == 0;
        if (isClean)
        {
            if (_reactGrow is { IsAlive: true } grow)
            {
                grow.Grow();
            }
        }
        else if (_reactBounce is { IsAlive: true } bounce)
        {
            bounce.SetBaseScale(Vector3.One);
            bounce.Bounce();
        }

        float t = PulseSeconds;
        bool held = false;
        while (t > 0f)
        {
            t = MathF.Max(0f, t - World.Time.Delta);
            // Half a sine wave over the second, scaled and capped: the text reaches full opacity
            // after about 0.125 s, stays there until about 0.875 s and then fades out.
            float alpha = MathF.Min(1f, MathF.Abs(MathF.Sin((1f - t) * MathF.PI)) * 2.618f);
            SetAlpha(label, alpha);
            // The opening pulse freezes once at full opacity. The countdown is paused for the same
            // time, so the hold lengthens the intro instead of using up its seconds; t does not
            // advance while waiting.
            if (!held && alpha >= 1f && startDelaySec > 0f)
            {
                held = true;
                _countdownPaused = true;
                yield return Wait.Seconds(startDelaySec);
                _countdownPaused = false;
                yield return Wait.EndOfFrame;
                continue;
            }

            yield return Wait.NextFrame;
        }

        // Reached after the "CLEAN!" pulse has faded, so the clean begins about a second after the
        // countdown hits 0. Pulses for higher numbers just end.
        if (secondsLeft <= 0)
        {
            StartClean();
            Player.CleanStart();
            foreach (AIFastSingle cleaner in ActiveCleaners())
            {
                cleaner.StartCleaning();
            }
        }

        yield return Wait.NextFrame;
    }

    private IEnumerator PulseCleanCountdown(int secondsLeft)
    {
        // Only the last readings, 5 down to 0, bounce and flash; earlier ones merely change the
        // text.
        bool react = secondsLeft < 6;
        UiLabel? label = _countdownText;
        if (label is { IsAlive: true })
        {
            label.Text = CleanTimerText(secondsLeft);
        }

        if (react && _reactBounce is { IsAlive: true } bounce)
        {
            bounce.Bounce();
        }

        float t = PulseSeconds;
        while (t > 0f)
        {
            t = MathF.Max(0f, t - World.Time.Delta);
            if (react)
            {
                SetAlpha(label, MathF.Min(1f, MathF.Abs(MathF.Sin((1f - t) * MathF.PI)) * 5.236f));
            }

            yield return Wait.NextFrame;
        }

        // The flash ends near zero opacity, so the timer has to be made fully visible again.
        SetAlpha(label, 1f);
        yield return Wait.NextFrame;
    }

    private void EndDay()
    {
        _matchTime = 0f;
        CLEAN_STARTED = false;
        if (ROOM_CLEANED)
        {
            Player.SetProgressBarVisible(false);
            Player.AnimWin();
            SpawnConfetti();
        }

        SetActive(_gameCleanTimer, false);
        UiGroup? panel = ScreenLayerDynamicGroups.ShowOrLog(DAY_COMPLETE_PANEL, DEBUG_LOG_PREFIX);
        BindContinue();

        // Counted afresh, since the poll may be a second old. For example, 6 left of 20 kept is a
        // share of 0.7: 70 percent, and 4 × 0.7 = 2.8 rounds up to 3 quarters, paying 75.
        int left = World.CountWithTag(GlobalDefines.TAG_SUCKABLE) + World.CountWithTag(GlobalDefines.TAG_MOPABLE);
        DayReward reward = DayReward.For(left, Player.GetTotalSuckableItems(), Player.GetTotalSpillsKept());
        // Paid before the panel check, so a scene without the panel still pays.
        CurrencyController.AddMoney(reward.Cash);
        if (panel is not null)
        {
            SetPanelText(panel, "Day", "DAY " + DAY.ToString(CultureInfo.InvariantCulture));
            SetPanelText(panel, "CleanedPercent", reward.Percent.ToString(CultureInfo.InvariantCulture) + "%");
            SetPanelText(panel, "CashEarned", reward.Cash.ToString(CultureInfo.InvariantCulture));
            _slideIn = panel.Owner.GetInChildren<SlideInFromLeft>();
            _slideIn?.StartSlide(ROOM_CLEANED ? 1f : 0f);
        }

        // The poll is stopped before the flag is lowered, or it could raise it again while the
        // panel is up. Lowering comes only after the win animation, the confetti and the slide
        // have read it.
        StopRoutine(_roomCheck);
        _roomCheck = null;
        ROOM_CLEANED = false;
        Log.Info(DEBUG_LOG_PREFIX + "STOP CLEAN: PLAYERS_RETURN_TO_HUB:" + PLAYERS_RETURN_TO_HUB);
        // Runs last because it advances DAY, and the panel text above has to name the day just
        // played.
        OnCleaningOver();
    }

    private void OnCleaningOver()
    {
        Player.CleanOver();
        foreach (AIFastSingle cleaner in ActiveCleaners())
        {
            cleaner.AICleanOver();
        }

        // The last day there is stays the last day rather than wrapping back before day 1.
        DAY = DAY == int.MaxValue ? DAY : DAY + 1;
        SaveDataFacade.SetInt(CleanSaveKeys.CLEAN_DAY, DAY);
    }

    private void BindContinue()
    {
        UiButton? button = ScreenLayerDynamicGroups.ButtonOrLog(DAY_CONTINUE_BUTTON, DEBUG_LOG_PREFIX);
        if (button is null)
        {
            return;
        }

        // Removing first keeps repeated binding from stacking handlers, which would run the
        // continue step more than once per click.
        button.RemoveClickHandler(ContinueToNextDay);
        button.AddClickHandler(ContinueToNextDay);
        _boundContinue = button;
    }

    private SceneObject? SpawnConfetti()
    {
        if (ParticleManager.Get_CelebrateConfettiFX() is not { IsAlive: true } confetti || Player.GetTransform() is not { } player)
        {
            return null;
        }

        Vector3 forward = World.Rendering.MainCamera?.Transform.Forward ?? Vector3.Zero;
        // Placed 2.5 above the player and 10 back against the camera's view direction, which
        // brings it towards the camera. Without a main camera the direction is zero and the burst
        // appears straight above the player.
        return World.Clone(confetti, player.Position + 2.5f * Vector3.UnitY - 10f * forward, Quaternion.Identity);
    }

    private static void SetPanelText(UiGroup panel, string childName, string text)
    {
        // The child is looked up by name at any depth under the panel; if the child or its label
        // is missing, the text is skipped without a log entry.
        if (panel.Transform.FindChildDeep(childName)?.Owner.Get<UiLabel>() is { } label)
        {
            label.Text = text;
        }
    }

    private static void SetAlpha(UiLabel? label, float alpha)
    {
        if (label is { IsAlive: true })
        {
            label.Color = label.Color.WithAlpha(alpha);
        }
    }

    private static void SetActive(SceneObject? target, bool active)
    {
        if (target is { IsAlive: true })
        {
            target.Active = active;
        }
    }
}
