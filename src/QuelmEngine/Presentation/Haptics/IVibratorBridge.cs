namespace QuelmEngine;

/// <summary>
/// The way to the device's vibrator, one member per platform call the haptics make. Handles (the activity, the
/// vibrator, an effect) are opaque to the caller; a member may throw, and only <see cref="HapticManager.DoHaptic"/>
/// catches it.
/// </summary>
public interface IVibratorBridge
{
    /// <summary>The host activity, or none.</summary>
    object? CurrentActivity();

    /// <summary>The activity's system service of that name, or none.</summary>
    object? GetSystemService(object activity, string serviceName);

    /// <summary>The legacy one-shot: a length only.</summary>
    void Vibrate(object vibrator, long milliseconds);

    /// <summary>The legacy waveform: timings and the index to repeat from (-1 for once).</summary>
    void Vibrate(object vibrator, long[] timings, int repeat);

    /// <summary>Plays an effect made by one of the create calls.</summary>
    void Vibrate(object vibrator, object effect);

    object CreateOneShot(long milliseconds, int amplitude);

    object CreateWaveform(long[] timings, int repeat);

    object CreateWaveform(long[] timings, int[] amplitudes, int repeat);

    void Cancel(object vibrator);

    /// <summary>The platform's own default vibration.</summary>
    void DefaultVibrate();

    /// <summary>The operating system's description text, which carries the API level after its first '-'.</summary>
    string? OperatingSystemDescription();
}
