/*
 * Imitates the vibrator bridge without a device. Each call passes through Record, which stores its
 * text and then throws if the call was chosen to fail, so failed attempts are listed too. The
 * activity, vibrator and effects are plain strings, and an effect given back to Vibrate therefore
 * shows which creation it came from. The defaults describe a working device at level 26.
 */
using System.Globalization;

namespace QuelmEngine.Tests.Presentation.Haptics;

/// <summary>
/// Records every bridge call with its arguments, in order, as a short text. A test sets the operating-system text,
/// whether the activity and the vibrator exist, and a call (by name) that throws after it is recorded.
/// </summary>
public sealed class RecordingVibratorBridge : IVibratorBridge
{
    /// <summary>
    /// Counts from 1 within one bridge. A creation that throws uses up no number, because Record
    /// runs first.
    /// </summary>
    private int _effectCount;

    public List<string> Calls { get; } = new();

    public string? OperatingSystem { get; set; } = "Device API-26 (test)";

    public bool HasActivity { get; set; } = true;

    public bool HasVibrator { get; set; } = true;

    /// <summary>
    /// Compared with the bare method name, so "Vibrate" makes all three overloads throw.
    /// </summary>
    public string? ThrowingCall { get; set; }

    public object? CurrentActivity()
    {
        Record(nameof(CurrentActivity), "");
        return HasActivity ? "activity" : null;
    }

    public object? GetSystemService(object activity, string serviceName)
    {
        // The activity is left out of the text and the service name kept, giving for example
        // "GetSystemService(vibrator)".
        Record(nameof(GetSystemService), serviceName);
        return HasVibrator ? "vibrator" : null;
    }

    public void Vibrate(object vibrator, long milliseconds) => Record(nameof(Vibrate), Text(milliseconds));

    public void Vibrate(object vibrator, long[] timings, int repeat) => Record(nameof(Vibrate), Join(timings) + " | " + Text(repeat));

    /// <summary>
    /// The cast accepts effects made by this bridge, which are strings; an object of another type
    /// would throw here.
    /// </summary>
    public void Vibrate(object vibrator, object effect) => Record(nameof(Vibrate), (string)effect);

    public object CreateOneShot(long milliseconds, int amplitude)
    {
        Record(nameof(CreateOneShot), Text(milliseconds) + ", " + Text(amplitude));
        return NewEffect();
    }

    public object CreateWaveform(long[] timings, int repeat)
    {
        Record(nameof(CreateWaveform), Join(timings) + " | " + Text(repeat));
        return NewEffect();
    }

    public object CreateWaveform(long[] timings, int[] amplitudes, int repeat)
    {
        Record(nameof(CreateWaveform), Join(timings) + " | " + Join(amplitudes) + " | " + Text(repeat));
        return NewEffect();
    }

    public void Cancel(object vibrator) => Record(nameof(Cancel), "");

    public void DefaultVibrate() => Record(nameof(DefaultVibrate), "");

    public string? OperatingSystemDescription()
    {
        Record(nameof(OperatingSystemDescription), "");
        return OperatingSystem;
    }

    private string NewEffect() => "effect " + Text(++_effectCount);

    private void Record(string call, string arguments)
    {
        Calls.Add(call + "(" + arguments + ")");
        if (call == ThrowingCall)
        {
            throw new InvalidOperationException(call + " failed");
        }
    }

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Join<T>(T[] values) => string.Join(",", values.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture)));
}
