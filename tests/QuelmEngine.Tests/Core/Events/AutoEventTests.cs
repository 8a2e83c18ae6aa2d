/*
 * Checks AutoEvent, which keeps standing handlers and one-shot handlers apart. A firing runs the
 * standing ones first, then the one-shots, which are used up by it. Handlers record themselves in
 * a list, so order and repetition are both visible.
 */
using Platform.Diagnostics;

namespace QuelmEngine.Tests;

public class AutoEventTests
{
    [Fact]
    public void Standing_handlers_run_at_every_firing_and_one_shots_once_after_them()
    {
        var seen = new List<string>();
        var autoEvent = new AutoEvent<int, string>();
        // Added before the standing handler yet expected after it, so the order comes from the
        // kind of handler and not from the time it was added.
        autoEvent._pOnNextEvent += (n, s) => seen.Add("once " + n + s);
        autoEvent._pOnEvent += (n, s) => seen.Add("always " + n + s);

        autoEvent.OnEvent(1, "a");
        autoEvent.OnEvent(2, "b");

        Assert.Equal(new[] { "always 1a", "once 1a", "always 2b" }, seen);
    }

    [Fact]
    public void A_one_shot_that_adds_itself_again_runs_once_per_firing()
    {
        var autoEvent = new AutoEvent();
        int calls = 0;
        void Again()
        {
            calls++;
            // Adding during a firing must count for the next one; if the running firing picked it
            // up, it would never end.
            autoEvent._pOnNextEvent += Again;
        }

        autoEvent._pOnNextEvent += Again;
        autoEvent.OnEvent();
        autoEvent.OnEvent();
        autoEvent.OnEvent();

        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        using var fixture = new FrameworkWorld();
        var seen = new List<string>();
        var autoEvent = new AutoEvent<string>();
        // The throwing handlers are added ahead of the recording ones, since a plain multicast
        // delegate call would stop at the first exception.
        autoEvent._pOnEvent += _ => throw new InvalidOperationException("boom");
        autoEvent._pOnEvent += s => seen.Add("standing " + s);
        autoEvent._pOnNextEvent += _ => throw new InvalidOperationException("boom again");
        autoEvent._pOnNextEvent += s => seen.Add("one-shot " + s);

        autoEvent.OnEvent("x");

        Assert.Equal(new[] { "standing x", "one-shot x" }, seen);
        Assert.Equal(2, fixture.Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void A_handler_added_twice_runs_twice_and_removing_takes_out_its_last_occurrence()
    {
        var seen = new List<string>();
        var autoEvent = new AutoEvent();
        Action a = () => seen.Add("a");
        Action b = () => seen.Add("b");
        autoEvent._pOnEvent += a;
        autoEvent._pOnEvent += b;
        autoEvent._pOnEvent += a;
        autoEvent.OnEvent();

        // From a, b, a the last a goes, leaving a, b. Removing the first would leave b, a and
        // change the second firing's order.
        autoEvent._pOnEvent -= a;
        autoEvent.OnEvent();

        Assert.Equal(new[] { "a", "b", "a", "a", "b" }, seen);
    }
}
