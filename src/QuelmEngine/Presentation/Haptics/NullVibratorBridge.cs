namespace QuelmEngine;

/// <summary>
/// The desktop has no vibrator: every call does nothing and logs nothing (haptics fire on every swallowed item). It
/// reports API level 26, so the effect path runs here as it would on a current device.
/// </summary>
public sealed class NullVibratorBridge : IVibratorBridge
{
    public const string OPERATING_SYSTEM = "Desktop API-26 ";

    public static readonly NullVibratorBridge Instance = new();

    private static readonly object Activity = new();
    private static readonly object Vibrator = new();
    private static readonly object Effect = new();

    private NullVibratorBridge()
    {
    }

    public object? CurrentActivity() => Activity;

    public object? GetSystemService(object activity, string serviceName) => Vibrator;

    public void Vibrate(object vibrator, long milliseconds)
    {
    }

    public void Vibrate(object vibrator, long[] timings, int repeat)
    {
    }

    public void Vibrate(object vibrator, object effect)
    {
    }

    public object CreateOneShot(long milliseconds, int amplitude) => Effect;

    public object CreateWaveform(long[] timings, int repeat) => Effect;

    public object CreateWaveform(long[] timings, int[] amplitudes, int repeat) => Effect;

    public void Cancel(object vibrator)
    {
    }

    public void DefaultVibrate()
    {
    }

    public string? OperatingSystemDescription() => OPERATING_SYSTEM;
}
