/*
 * Checks the limiter's pacing at 60 frames a second on a simulated clock, which moves only when
 * the test adds work or the limiter sleeps.
 */
using System.Diagnostics;
using Platform.Raylib;

namespace App.Tests.Rendering;

public sealed class FrameLimiterTests
{
    private const double PeriodMs = 1000.0 / 60;

    /// <summary>
    /// Work of 10 and 20 ms averages 15, under the 16.67 ms period, so the long frame's overrun is
    /// made up in the next. Work of 40 and 20 ms averages 30, which leaves no time to sleep.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5.0 }, PeriodMs)]
    [InlineData(new[] { 10.0, 20.0 }, PeriodMs)]
    [InlineData(new[] { 17.0 }, 17.0)]
    [InlineData(new[] { 25.0 }, 25.0)]
    [InlineData(new[] { 40.0, 20.0 }, 30.0)]
    public void A_frame_lasts_the_period_or_its_own_work_whichever_is_longer(double[] workMs, double expectedFrameMs)
    {
        long now = 0;
        var limiter = new FrameLimiter(60, () => now, slept => now += (long)(slept.TotalSeconds * Stopwatch.Frequency));
        limiter.Wait();
        long start = now;
        const int Frames = 120;
        for (int i = 0; i < Frames; i++)
        {
            now += (long)(workMs[i % workMs.Length] / 1000 * Stopwatch.Frequency);
            limiter.Wait();
        }

        double frameMs = (double)(now - start) / Stopwatch.Frequency * 1000 / Frames;
        Assert.Equal(expectedFrameMs, frameMs, 0.05);
    }
}
