using System.Globalization;
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Turns a kind of feedback into a vibration through the installed <see cref="IVibratorBridge"/>: short impacts are
/// one-shots, success, warning and failure short waveforms. The preference "vibrate" (absent means on; only 1 is on)
/// silences it. <see cref="DoHaptic"/> never throws: a missing activity or vibrator is remembered and later calls
/// return quietly, and an API level that does not parse makes every call do nothing. The other operations let errors
/// through.
/// </summary>
public static class HapticManager
{
    public const string LOG_TAG = "[HapticManager] ";
    public const bool IS_DEFAULT_ON = true;
    public const string PREF_KEY = "vibrate";
    public const string VIBRATOR_SERVICE = "vibrator";

    private const int NO_VERSION = -1;
    private const int LAST_LEGACY_API = 25;
    private const int ONCE = -1;

    private static readonly long _lightDuration = 20;
    private static readonly long _mediumDuration = 40;
    private static readonly long _heavyDuration = 80;
    private static readonly int _lightAmplitude = 40;
    private static readonly int _mediumAmplitude = 120;
    private static readonly int _heavyAmplitude = 255;

    // Pause, then pulses and gaps built from the three durations and strengths.
    private static readonly long[] _successPattern = { 0, _lightDuration, _lightDuration, _heavyDuration };
    private static readonly int[] _successPatternAmplitude = { 0, _lightAmplitude, 0, _heavyAmplitude };
    private static readonly long[] _warningPattern = { 0, _heavyDuration, _lightDuration, _mediumDuration };
    private static readonly int[] _warningPatternAmplitude = { 0, _heavyAmplitude, 0, _mediumAmplitude };
    private static readonly long[] _failurePattern =
        { 0, _mediumDuration, _lightDuration, _mediumDuration, _lightDuration, _heavyDuration, _lightDuration, _lightDuration };
    private static readonly int[] _failurePatternAmplitude =
        { 0, _mediumAmplitude, 0, _mediumAmplitude, 0, _heavyAmplitude, 0, _lightAmplitude };

    private static IVibratorBridge _bridge = NullVibratorBridge.Instance;
    private static int _sdkVersion = NO_VERSION;
    private static bool _hasLookedUpVibrator;
    private static object? CurrentActivity;
    private static object? AndroidVibrator;
    private static object? VibrationEffect;

    static HapticManager() => FrameworkStatics.OnReset(static () => Bridge = NullVibratorBridge.Instance);

    /// <summary>The way to the vibrator; installing one forgets what the previous one looked up.</summary>
    public static IVibratorBridge Bridge
    {
        get => _bridge;
        set
        {
            _bridge = value ?? NullVibratorBridge.Instance;
            _sdkVersion = NO_VERSION;
            _hasLookedUpVibrator = false;
            CurrentActivity = null;
            AndroidVibrator = null;
            VibrationEffect = null;
        }
    }

    public static bool IsActive => World.Current.Preferences.GetInt(PREF_KEY, IS_DEFAULT_ON ? 1 : 0) == 1;

    /// <summary>Stores the switch in memory; it reaches the disk with the store's next flush.</summary>
    public static void SetIsActive(bool isActive) => World.Current.Preferences.SetInt(PREF_KEY, isActive ? 1 : 0);

    public static void ToggleVibrate() => SetIsActive(!IsActive);

    public static void DoHaptic(eHapticType type)
    {
        if (!IsActive)
        {
            return;
        }

        try
        {
            Play(type);
        }
        catch (Exception)
        {
            // Haptics never disturb the game, and they fire too often for a log line.
        }
    }

    public static void DoVibrate()
    {
        if (IsActive)
        {
            Log.Info(LOG_TAG + "Standard Vibrate");
            _bridge.DefaultVibrate();
        }
        else
        {
            Log.Info(LOG_TAG + "Vibrate DISABLED");
        }
    }

    public static void AndroidVibrate(long milliseconds) => _bridge.Vibrate(RequireVibrator(), milliseconds);

    public static void AndroidVibrate(long milliseconds, int amplitude)
    {
        object vibrator = RequireVibrator();
        if (AndroidSDKVersion() <= LAST_LEGACY_API)
        {
            _bridge.Vibrate(vibrator, milliseconds);
            return;
        }

        VibrationEffect = _bridge.CreateOneShot(milliseconds, amplitude);
        _bridge.Vibrate(vibrator, VibrationEffect);
    }

    public static void AndroidVibrate(long[] pattern, int repeat)
    {
        object vibrator = RequireVibrator();
        if (AndroidSDKVersion() <= LAST_LEGACY_API)
        {
            _bridge.Vibrate(vibrator, pattern, repeat);
            return;
        }

        VibrationEffect = _bridge.CreateWaveform(pattern, repeat);
        _bridge.Vibrate(vibrator, VibrationEffect);
    }

    public static void AndroidVibrate(long[] pattern, int[] amplitudes, int repeat)
    {
        object vibrator = RequireVibrator();
        if (AndroidSDKVersion() <= LAST_LEGACY_API)
        {
            _bridge.Vibrate(vibrator, pattern, repeat);
            return;
        }

        VibrationEffect = _bridge.CreateWaveform(pattern, amplitudes, repeat);
        _bridge.Vibrate(vibrator, VibrationEffect);
    }

    public static void AndroidCancelVibrations() => _bridge.Cancel(RequireVibrator());

    /// <summary>
    /// The API level: the three characters after the first '-' of the operating-system text, blanks trimmed. Parsed
    /// once; a text that does not parse throws, and is read again at the next call.
    /// </summary>
    public static int AndroidSDKVersion()
    {
        if (_sdkVersion != NO_VERSION)
        {
            return _sdkVersion;
        }

        string text = _bridge.OperatingSystemDescription() ?? "";
        int dash = text.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0 || text.Length - dash - 1 < 3)
        {
            throw new FormatException(LOG_TAG + "No API level in \"" + text + "\"");
        }

        _sdkVersion = int.Parse(text.AsSpan(dash + 1, 3).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
        return _sdkVersion;
    }

    public static bool IsAndroid() => true;

    public static bool IsiOS() => false;

    public static bool IsHapticsSupported() => false;

    public static string? iOSSDKVersion() => null;

    public static void iOSInitializeHaptics()
    {
    }

    public static void iOSReleaseHaptics()
    {
    }

    public static void iOSTriggerHaptics(eHapticType type)
    {
    }

    private static void Play(eHapticType type)
    {
        switch (type)
        {
            case eHapticType.SELECTION:
            case eHapticType.LIGHT_IMPACT:
                AndroidVibrate(_lightDuration, _lightAmplitude);
                break;
            case eHapticType.MEDIUM_IMPACT:
                AndroidVibrate(_mediumDuration, _mediumAmplitude);
                break;
            case eHapticType.HEAVY_IMPACT:
                AndroidVibrate(_heavyDuration, _heavyAmplitude);
                break;
            case eHapticType.SUCCESS:
                AndroidVibrate(_successPattern, _successPatternAmplitude, ONCE);
                break;
            case eHapticType.WARNING:
                AndroidVibrate(_warningPattern, _warningPatternAmplitude, ONCE);
                break;
            case eHapticType.FAILURE:
                AndroidVibrate(_failurePattern, _failurePatternAmplitude, ONCE);
                break;
        }
    }

    /// <summary>
    /// The vibrator, looked up once through the host activity. A lookup that finds nothing or throws is remembered, so
    /// a device without one costs nothing after the first call.
    /// </summary>
    private static object RequireVibrator()
    {
        if (!_hasLookedUpVibrator)
        {
            _hasLookedUpVibrator = true;
            CurrentActivity = _bridge.CurrentActivity();
            AndroidVibrator = CurrentActivity is null ? null : _bridge.GetSystemService(CurrentActivity, VIBRATOR_SERVICE);
        }

        return AndroidVibrator ?? throw new InvalidOperationException(LOG_TAG + "No vibrator");
    }
}
