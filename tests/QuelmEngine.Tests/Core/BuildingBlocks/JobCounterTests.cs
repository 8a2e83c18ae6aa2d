/*
 * Checks how JobCounter groups overlapping jobs into a batch: the first begin opens it, and the
 * end that matches the last open begin closes it. Callbacks append to a shared list, so both their
 * order and their number are asserted.
 */
namespace QuelmEngine.Tests;

public class JobCounterTests
{
    [Fact]
    public void The_last_end_of_a_batch_fires_its_one_shot_callbacks_once_then_the_standing_one()
    {
        var seen = new List<string>();
        var counter = new JobCounter(() => seen.Add("begin"), () => seen.Add("end"));

        // An end without a begin must neither fire a callback nor push the count below zero, or
        // the three begins that follow would not balance.
        counter.EndJob();
        counter.BeginJob(() => seen.Add("first done"));
        counter.BeginJob(() => seen.Add("second done"));
        counter.BeginJob();
        counter.EndJob();
        counter.EndJob();
        Assert.True(counter._pHasJobs);
        counter.EndJob();
        counter.EndJob();

        Assert.False(counter._pHasJobs);
        Assert.Equal(new[] { "begin", "first done", "second done", "end" }, seen);
    }

    [Fact]
    public void A_begin_inside_an_end_callback_starts_a_new_batch_with_its_own_callbacks()
    {
        var seen = new List<string>();
        JobCounter counter = null!;
        counter = new JobCounter(() => seen.Add("begin"), () => seen.Add("end"));

        counter.BeginJob(() =>
        {
            // The batch already counts as closed here, so this begin fires "begin" again before
            // the first batch's standing "end" has run.
            seen.Add("first batch done");
            counter.BeginJob(() => seen.Add("second batch done"));
        });
        counter.EndJob();
        Assert.True(counter._pHasJobs);
        counter.EndJob();

        Assert.Equal(new[] { "begin", "first batch done", "begin", "end", "second batch done", "end" }, seen);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_rest_still_run()
    {
        using var fixture = new FrameworkWorld();
        bool ended = false;
        var counter = new JobCounter(() => ended = true);

        // The one-shot runs before the standing callback, so ended becomes true only if the
        // exception is caught in between.
        counter.BeginJob(() => throw new InvalidOperationException("boom"));
        counter.EndJob();

        Assert.True(ended);
        Assert.Equal(1, fixture.Log.Count(Platform.Diagnostics.LogLevel.Exception));
    }
}
