using System.Diagnostics;

namespace Platform.Raylib;

/// <summary>
/// Caps the frame rate by sleeping out the rest of each frame. Deadlines follow a fixed schedule rather than the
/// moment each sleep ended, so sleep overshoot does not add up. A frame that ends past its deadline does not sleep at
/// all, so a frame slower than the cap costs its own time and nothing more; one later than a whole period restarts the
/// schedule from now instead of racing to catch up. A display that already paces slower (vsync) never sleeps here.
/// </summary>
internal sealed class FrameLimiter
{
    private readonly long _periodTicks;
    private readonly Func<long> _now;
    private readonly Action<TimeSpan> _sleep;
    private long _deadline;

    public FrameLimiter(int framesPerSecond)
        : this(framesPerSecond, Stopwatch.GetTimestamp, Thread.Sleep)
    {
    }

    /// <summary>The clock reads <see cref="Stopwatch"/> ticks; a test passes its own clock and sleep.</summary>
    internal FrameLimiter(int framesPerSecond, Func<long> now, Action<TimeSpan> sleep)
    {
        _periodTicks = Stopwatch.Frequency / framesPerSecond;
        _now = now;
        _sleep = sleep;
    }

    /// <summary>Called once a frame, after it has been shown.</summary>
    public void Wait()
    {
        long now = _now();
        _deadline = _deadline == 0 ? now + _periodTicks : _deadline + _periodTicks;
        if (now - _deadline > _periodTicks)
        {
            _deadline = now;
        }

        long remaining = _deadline - now;
        if (remaining > 0)
        {
            _sleep(TimeSpan.FromSeconds((double)remaining / Stopwatch.Frequency));
        }
    }
}
