/*
 * Checks how window and lifetime signals are merged into open and close events, and that the close
 * time reaches the store before the close event is raised. Each test drives a LifecycleWorld,
 * whose clock is moved by Wait and whose window reports each step one frame. Subscribe hooks
 * recorders to static events, which also brings the singleton into being, so the frame in which a
 * test calls it decides whether an open or a focus loss is met first.
 */
using System.Globalization;
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Core.Lifecycle;

/// <summary>Pause, focus, quit and destruction become one open and one close per transition.</summary>
public sealed class AppOpenCloseEventsTests : IDisposable
{
    private readonly LifecycleWorld _world = new();
    private readonly List<string> _events = new();

    public void Dispose() => _world.Dispose();

    private int Closes => _events.Count(e => e.StartsWith("close", StringComparison.Ordinal));

    private void Subscribe()
    {
        AppOpenCloseEvents._pOnAppOpen += () => _events.Add("open");
        // Reading the store inside the handler shows that the time is already written when the
        // event is raised; a later write would leave this entry without it.
        AppOpenCloseEvents._pOnAppClose += () => _events.Add("close:" + _world.Store.GetString("AOCE_ACT"));
    }

    [Fact]
    public void Subscribing_creates_the_kept_lifecycle_object_which_opens_in_its_first_frame()
    {
        Subscribe();
        AppOpenCloseEvents? instance = AppOpenCloseEvents._pInstance;
        Assert.True(instance.IsAlive());
        Assert.Equal("AppOpenCloseEvents", instance!.Owner.Name);
        Assert.True(instance.Owner.Scene!.IsKeptAcrossLoads);
        // Creation alone raises nothing; the open waits for the frame stepped below.
        Assert.Empty(_events);

        _world.Step();

        Assert.Equal(new[] { "open" }, _events);
        Assert.True(AppOpenCloseEvents._pHasHandledAppOpen);
        // CountInfo compares the whole text, so this also shows that a first run adds no closed
        // span to the message.
        Assert.Equal(1, _world.CountInfo("[AppOpenCloseEvents] OnAppOpened"));
        Assert.Contains(_world.Log.Entries, e => e.Level == LogLevel.Warning && e.Text == "[InternetTime] No InternetTime instance");
    }

    /// <summary>
    /// Each row leaves and returns by another mix of signals. Rows that call two helpers spread
    /// them over two frames in each direction, while the third reports both changes in one.
    /// </summary>
    public static TheoryData<string, Action<LifecycleWorld>, Action<LifecycleWorld>> GoingAwayAndBack => new()
    {
        { "pause, then focus loss", w => { w.Minimise(); w.LoseFocus(); }, w => { w.Restore(); w.GainFocus(); } },
        { "focus loss, then pause", w => { w.LoseFocus(); w.Minimise(); }, w => { w.GainFocus(); w.Restore(); } },
        { "both in one frame", w => w.Report(minimised: true, focused: false), w => w.Report(minimised: false, focused: true) },
        { "focus only", w => w.LoseFocus(), w => w.GainFocus() },
    };

    [Theory]
    [MemberData(nameof(GoingAwayAndBack))]
    public void Going_away_closes_once_with_the_time_stored_first_and_coming_back_opens_once(
        string what, Action<LifecycleWorld> goAway, Action<LifecycleWorld> comeBack)
    {
        Subscribe();
        _world.Step();
        _world.Wait(42);

        goAway(_world);
        _world.Wait(5);
        comeBack(_world);

        // Start is 00:50:00 UTC and the 42-second wait leads to 00:50:42. The 5 seconds spent away
        // must not move this value, since coming back writes no close time.
        string stored = "2031-03-30T00:50:42.0000000Z";
        Assert.True(new[] { "open", "close:" + stored, "open" }.SequenceEqual(_events), what + ": " + string.Join(" ", _events));
        Assert.Equal(1, _world.CountInfo("[AppOpenCloseEvents] OnAppClosed: Open for 42 secs"));
        Assert.Equal(1, _world.CountInfo("[AppOpenCloseEvents] OnAppOpened: Closed for 5 secs"));
        Assert.Equal(stored, _world.Store.GetString("AOCE_ACT"));
    }

    [Fact]
    public void Quitting_after_a_pause_closes_no_second_time_and_destruction_then_closes_nothing()
    {
        Subscribe();
        _world.Step();
        _world.Minimise();

        // The minimise above has already closed the app, so the shutdown, which also ends the
        // instance, must not add a second close.
        _world.World.Shutdown();

        Assert.Equal(1, Closes);
        Assert.Null(AppOpenCloseEvents._pInstance);
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("destroy")]
    public void Quitting_or_destroying_the_object_while_open_closes_once(string how)
    {
        Subscribe();
        _world.Step();

        if (how == "quit")
        {
            _world.World.Shutdown();
        }
        else
        {
            // Reaches the close through destruction alone, with no quit signal before it.
            AppOpenCloseEvents._pInstance!.Owner.DestroyNow();
        }

        Assert.Equal(1, Closes);
        Assert.Null(AppOpenCloseEvents._pInstance);
    }

    [Fact]
    public void A_close_before_any_open_is_handled_with_an_open_span_of_zero()
    {
        // Created in a later frame, the object meets a focus loss in the next poll, before its first frame opens.
        _world.Step(3);
        Subscribe();

        _world.LoseFocus();

        Assert.Equal(new[] { "close:2031-03-30T00:50:00.0000000Z", "open" }, _events);
        // There is no open time to measure from, so the span has to read 0 rather than a length
        // counted from some default date.
        Assert.Equal(1, _world.CountInfo("[AppOpenCloseEvents] OnAppClosed: Open for 0 secs"));
        Assert.True(_world.Store.HasKey("AOCE_ACT"));
    }

    [Fact]
    public void A_stored_close_time_that_does_not_parse_reads_as_none()
    {
        // Day-first text is not the round-trip form the close time is stored in, so it counts as
        // no close time: the open still comes, but no closed span is logged.
        _world.Store.SetString("AOCE_ACT", "30/03/2031 01:00");
        Subscribe();

        Assert.False(AppOpenCloseEvents._pHasAppClosedTime);
        _world.Step();
        Assert.Equal(new[] { "open" }, _events);
        Assert.DoesNotContain(_world.Log.Texts, t => t.Contains("Closed for", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_component_loses_only_itself_and_its_destruction_leaves_the_instance_alone()
    {
        Subscribe();
        _world.Step();
        AppOpenCloseEvents first = AppOpenCloseEvents._pInstance!;
        var host = new SceneObject("Another");

        // The component is rejected but its host is kept. Its removal must neither raise a close
        // nor clear the registered instance, which the counts and the identity check below cover.
        var duplicate = host.Attach<AppOpenCloseEvents>();
        _world.Step();

        Assert.True(_world.Log.Contains(LogLevel.Error, "[AppOpenCloseEvents] Singleton instance already exists"));
        Assert.False(duplicate.IsAlive());
        Assert.True(host.IsAlive);
        Assert.Same(first, AppOpenCloseEvents._pInstance);
        Assert.Equal(0, Closes);
        Assert.Equal(1, _events.Count(e => e == "open"));
    }

    [Fact]
    public void The_close_time_is_stored_in_invariant_round_trip_text_under_any_culture()
    {
        Subscribe();
        CultureInfo previous = CultureInfo.CurrentCulture;
        // German formatting writes 1.5 as 1,5 and puts the day first, so the stored time and the
        // logged span would both change if either followed the current culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            _world.Step();
            _world.Wait(1.5);
            _world.LoseFocus();
        }
        finally
        {
            // Put back even when a step throws, or later code on this thread would inherit the
            // German culture.
            CultureInfo.CurrentCulture = previous;
        }

        Assert.Equal("2031-03-30T00:50:01.5000000Z", _world.Store.GetString("AOCE_ACT"));
        Assert.Equal(1, _world.CountInfo("[AppOpenCloseEvents] OnAppClosed: Open for 1.5 secs"));
    }
}
