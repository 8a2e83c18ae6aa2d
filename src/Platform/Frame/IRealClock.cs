namespace Platform;

/// <summary>Unscaled real time in seconds since start-up. It may read 0 in the first frame.</summary>
public interface IRealClock
{
    double Seconds { get; }
}

/// <summary>The machine's monotonic clock, for windowed runs.</summary>
public sealed class StopwatchRealClock : IRealClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();

    public double Seconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock a test or a headless run moves by hand; headless worlds advance it by each frame's delta.</summary>
public sealed class ManualRealClock : IRealClock
{
    public double Seconds { get; set; }

    public void Advance(double seconds) => Seconds += seconds;
}
