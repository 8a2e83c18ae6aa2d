using Platform;

namespace Game;

/// <summary>
/// The day's shared flags, which live for the whole run and carry the day across scene loads, and the operations the
/// cleaners call on the running day. Each operation acts on the live day and does nothing while none runs.
/// </summary>
public sealed class DayManager : Component
{
    public const string DEBUG_LOG_PREFIX = "[DayManager] ";

    public static bool HELPERS_ADDED;
    public static int MAX_HELPERS;
    public static int CLEAN_LENGTH = 60;
    public static bool CLEAN_COUNTDOWN_IN_PROGRESS;
    public static bool PLAYERS_RETURN_TO_HUB;
    public static bool WIN_SEQUENCE_FINISHED;
    public static bool CLEAN_STARTED;
    public static int HIRED_HELPER_COUNT;
    public static int DAY;
    public static bool COUNTDOWN_HAS_BEGUN;
    public static bool ROOM_CLEANED;

    private static DayManager? _running;

    public bool _countdownPaused;

    /// <summary>The running day, or none.</summary>
    public static DayManager? _instance => _running.IsAlive() ? _running : null;

    // The countdown, the mopping announcement and the AI cleaners' switch belong to the day component itself; these
    // entry points hold the cleaners' calls and answer nothing while no day runs.
    public static void StartCleanCountdown(int countdown, float startHoldSec)
    {
        if (_instance is null)
        {
            return;
        }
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
        if (_instance is null)
        {
            return;
        }
    }

    public static void AIStartMopping()
    {
        if (_instance is null)
        {
            return;
        }
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (_instance is null)
        {
            _running = this;
        }
    }
}
