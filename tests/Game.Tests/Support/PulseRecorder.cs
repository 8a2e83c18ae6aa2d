/*
 * Stands in for the device's vibrator: CreateOneShot turns a duration into a label, and the
 * Vibrate overload that takes an effect stores that label for tests to read.
 */
using QuelmEngine;

namespace Game.Tests.Support;

/// <summary>A vibrator that notes each one-shot pulse as "light", "medium" or "heavy", in order.</summary>
internal sealed class PulseRecorder : IVibratorBridge
{
    public List<string> Pulses { get; } = new();

    public object? CurrentActivity() => "activity";

    public object? GetSystemService(object activity, string serviceName) => "vibrator";

    public void Vibrate(object vibrator, long milliseconds)
    {
    }

    public void Vibrate(object vibrator, long[] timings, int repeat)
    {
    }

    /// <summary>
    /// Stores whatever label the effect carries, so a waveform played this way is listed as
    /// "waveform"; the overloads taking milliseconds or timings leave no entry.
    /// </summary>
    public void Vibrate(object vibrator, object effect) => Pulses.Add((string)effect);

    /// <summary>
    /// The duration alone picks the label; the amplitude is ignored.
    /// </summary>
    public object CreateOneShot(long milliseconds, int amplitude) => milliseconds switch
    {
        20 => "light",
        40 => "medium",
        _ => "heavy",
    };

    public object CreateWaveform(long[] timings, int repeat) => "waveform";

    public object CreateWaveform(long[] timings, int[] amplitudes, int repeat) => "waveform";

    public void Cancel(object vibrator)
    {
    }

    public void DefaultVibrate()
    {
    }

    public string? OperatingSystemDescription() => "Device API-30 (test)";
}
