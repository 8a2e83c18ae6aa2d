/*
 * Checks FrameRateTracker against a hand-set real clock, so the elapsed time is exact and no test
 * waits.
 */
using Platform;

namespace QuelmEngine.Tests;

public class FrameRateTrackerTests
{
    [Fact]
    public void A_period_of_minus_one_measures_over_half_a_second_and_divides_by_the_nominal_period()
    {
        var clock = new ManualRealClock();
        using var fixture = new FrameworkWorld(new WorldOptions { RealClock = clock });
        var tracker = new FrameRateTracker(-1f);
        tracker.Reset();

        for (int i = 0; i < 30; i++)
        {
            clock.Seconds = 0.01 * i;
            tracker.Update();
        }

        // The loop's 30 updates reach only 0.29 s, short of the half second, so no rate exists
        // yet.
        Assert.Equal(0f, tracker._pCurrentFps);
        clock.Seconds = 0.7;
        tracker.Update();

        // 31 updates divided by the nominal 0.5 s give 62; the real 0.7 s would give about 44.
        Assert.Equal(62f, tracker._pCurrentFps);
    }

    [Fact]
    public void Without_a_reset_the_first_update_measures_at_once()
    {
        var clock = new ManualRealClock { Seconds = 3 };
        using var fixture = new FrameworkWorld(new WorldOptions { RealClock = clock });
        var tracker = new FrameRateTracker();

        tracker.Update();

        // One update over 0.5 s gives 2.
        Assert.Equal(2f, tracker._pCurrentFps);
    }
}
