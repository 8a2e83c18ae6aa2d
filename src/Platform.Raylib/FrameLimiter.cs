using System.Diagnostics;

namespace Platform.Raylib;

/// <summary>
/// Caps the frame rate by sleeping out the rest of each frame. Deadlines follow a fixed schedule rather than the
/// moment each sleep ended, so sleep overshoot does not add up; a frame later than a whole period restarts the
/// schedule instead of racing to catch up. A display that already paces slower (vsync) never sleeps here.
/// </summary>
internal sealed class FrameLimiter
{
    private readonly long _periodTicks;
    private long _deadline;

    public FrameLimiter(int framesPerSecond)
    {
        _periodTicks = Stopwatch.Frequency / framesPerSecond;
    }

    /// <summary>Called once a frame, after it has been shown.</summary>
    public void Wait()
    {
        long now = Stopwatch.GetTimestamp();
        if (_deadline == 0 || now - _deadline > _periodTicks)
        {
            _deadline = now;
        }

        _deadline += _periodTicks;
        long remaining = _deadline - now;
        if (remaining > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds((double)remaining / Stopwatch.Frequency));
        }
    }
}
