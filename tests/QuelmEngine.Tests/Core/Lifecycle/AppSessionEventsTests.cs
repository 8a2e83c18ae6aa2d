/*
 * Checks how open and close events become session begin, end and resume events, and how the
 * session length is kept in the store. Track subscribes recorders, after which a tracker exists;
 * Step lets the first open happen, and LoseFocus, Wait and GainFocus then make a close of known
 * length. Whether Track runs before or after the first open separates several cases, because a
 * late tracker has to catch up on an open it did not hear.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Core.Lifecycle;

/// <summary>Sessions from opens and closes: a long close ends one session and begins the next, a short one resumes.</summary>
public sealed class AppSessionEventsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because two tests dispose it and build another world; Dispose then releases
    /// whichever one is current.
    /// </summary>
    private LifecycleWorld _world = new();
    private readonly List<string> _events = new();

    public void Dispose() => _world.Dispose();

    private void Track()
    {
        // The length is read while the event runs, so the entries show that a begin already sees 0
        // and an end still sees the finished session's length.
        AppSessionEvents._pOnBeginSession += () => _events.Add("begin " + AppSessionEvents._pEndSessionLength);
        AppSessionEvents._pOnEndSession += () => _events.Add("end " + AppSessionEvents._pEndSessionLength);
        AppSessionEvents._pOnResumeSession += () => _events.Add("resume " + AppSessionEvents._pEndSessionLength);
    }

    [Fact]
    public void The_first_run_begins_a_session_without_a_close_time()
    {
        Track();
        _world.Step();

        Assert.Equal(new[] { "begin 0" }, _events);
        Assert.Equal(1, _world.CountInfo("[AppSessionEvents] OnAppOpened: No app-closed time"));
        Assert.True(AppSessionEvents._pHasAlreadyBegunNewSession);
        Assert.Equal(1, _world.Store.GetInt("SSFC_INS"));
    }

    /// <summary>
    /// The limit is 600 seconds and inclusive: after 30 seconds open, a close of 600 resumes that
    /// session, while 601 ends it at 30 and begins another at 0.
    /// </summary>
    [Theory]
    [InlineData(600, new[] { "begin 0", "resume 30" })]
    [InlineData(601, new[] { "begin 0", "end 30", "begin 0" })]
    public void A_close_of_up_to_the_limit_resumes_and_a_longer_one_ends_then_begins(double closedSeconds, string[] expected)
    {
        Track();
        _world.Step();
        _world.Wait(30);
        _world.LoseFocus();

        _world.Wait(closedSeconds);
        _world.GainFocus();

        Assert.Equal(expected, _events);
        // Two expected entries mark the resume row. There the stored length stays at 30; in the
        // other row the new session has set it back to 0.
        Assert.Equal(expected.Length == 2 ? 30f : 0f, _world.Store.GetFloat("SSFC_SLN"));
        Assert.Equal(expected.Length == 2, AppSessionEvents._pHasAlreadyResumedOldSession);
    }

    [Fact]
    public void A_focus_loss_before_the_first_open_adds_nothing_to_the_session()
    {
        // Lets the first frames pass, so that what Track creates is still waiting for its own
        // first frame when the focus loss arrives.
        _world.Step(3);
        Track();

        _world.LoseFocus();

        Assert.Equal(1, _world.CountInfo("[AppSessionEvents] OnAppClosed"));
        // The close is handled, as the count above shows, but with no open to measure from the
        // stored length stays 0.
        Assert.Equal(0f, _world.Store.GetFloat("SSFC_SLN"));
    }

    [Fact]
    public void A_tracker_placed_in_the_start_up_scene_handles_the_first_open_once()
    {
        // The tracker comes from a loaded scene here, not from a subscription. The open could
        // reach it both as an event and in its own first frame, and the counts below allow just
        // one handling.
        _world.World.Scenes.Catalog.Register("Main", b => b.Object("Session").Attach<AppSessionEvents>());
        _world.World.Scenes.Load("Main");

        _world.Step(2);

        Assert.Equal(1, _world.CountInfo("[AppSessionEvents] OnAppOpened"));
        Assert.Equal(1, _world.CountInfo("[AppOpenCloseEvents] OnAppOpened"));
    }

    [Fact]
    public void A_tracker_created_after_the_open_handles_it_in_its_first_frame_once()
    {
        // Only the open/close object exists in this frame, so its open event is over before any
        // tracker can subscribe.
        AppOpenCloseEvents.EnsureInstance();
        _world.Step();
        Assert.True(AppOpenCloseEvents._pHasHandledAppOpen);

        Track();
        // The second frame would reveal a repeat of the open handled in the first.
        _world.Step(2);

        Assert.Equal(new[] { "begin 0" }, _events);
        Assert.Equal(1, _world.CountInfo("[AppSessionEvents] OnAppOpened"));
    }

    [Fact]
    public void A_close_and_open_across_a_daylight_saving_change_resume_the_session()
    {
        // 00:59:50 UTC is 01:59:50 local before the change; twenty seconds later the local clock reads 03:00:10.
        _world.Dispose();
        _world = new LifecycleWorld(SummerTimeZone());
        Track();
        _world.Step();
        // From 00:50:00 UTC, 590 seconds lead to 00:59:50, ten seconds before the zone's change.
        _world.Wait(590);
        _world.LoseFocus();
        Assert.Equal(new DateTime(2031, 3, 30, 1, 59, 50), ((IWallClock)_world.Clock).LocalNow);

        _world.Wait(20);
        _world.GainFocus();

        Assert.Equal(new DateTime(2031, 3, 30, 3, 0, 10), ((IWallClock)_world.Clock).LocalNow);
        Assert.Equal(new[] { "begin 0", "resume 590" }, _events);
        // The local readings lie 3620 seconds apart, far beyond the 600-second limit. A span of 20
        // shows that the jump of the local clock does not count.
        Assert.Equal(1, _world.CountInfo("[AppOpenCloseEvents] OnAppOpened: Closed for 20 secs"));
    }

    [Fact]
    public void A_second_tracker_loses_only_itself_and_its_destruction_leaves_the_instance_alone()
    {
        Track();
        AppSessionEvents first = AppSessionEvents._pInstance!;
        _world.Step();

        var duplicate = new SceneObject("Another").Attach<AppSessionEvents>();
        _world.Step();
        _world.LoseFocus();
        _world.GainFocus();

        Assert.True(_world.Log.Contains(LogLevel.Error, "[AppSessionEvents] Singleton instance already exists"));
        Assert.False(duplicate.IsAlive());
        Assert.Same(first, AppSessionEvents._pInstance);
        // No Wait was called, so the resumed length is 0. A single resume shows that the rejected
        // tracker handled nothing.
        Assert.Equal(new[] { "begin 0", "resume 0" }, _events);
    }

    [Fact]
    public void Without_a_template_the_tracker_is_made_on_a_new_kept_object_and_with_one_it_is_copied()
    {
        AppSessionEvents.EnsureInstance();
        Assert.Equal("AppSessionEvents", AppSessionEvents._pInstance!.Owner.Name);
        Assert.True(AppSessionEvents._pInstance.Owner.Scene!.IsKeptAcrossLoads);

        _world.Dispose();
        // A new world has no tracker yet, so the next EnsureInstance has to make one and can find
        // the template registered below.
        _world = new LifecycleWorld();
        _world.World.Resources.RegisterTemplate("AppSessionEvents", root => root.Attach<AppSessionEvents>(c => c._appClosedLengthMaxSecs = 5f));
        AppSessionEvents.EnsureInstance();

        Assert.Equal("AppSessionEvents", AppSessionEvents._pInstance!.Owner.Name);
        // The 5 is set in the template alone, so it proves a copy was made rather than a plain new
        // component.
        Assert.Equal(5f, AppSessionEvents._pInstance._appClosedLengthMaxSecs);
        Assert.True(AppSessionEvents._pInstance.Owner.Scene!.IsKeptAcrossLoads);
    }

    private static TimeZoneInfo SummerTimeZone()
    {
        // Week 5 in a floating rule means the last such weekday of the month. Summer time
        // therefore starts on the last Sunday of March, 30 March in 2031, at 02:00 local time,
        // which at a base offset of one hour is 01:00 UTC.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            new DateTime(2000, 1, 1),
            new DateTime(2099, 12, 31),
            TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday));
        return TimeZoneInfo.CreateCustomTimeZone("Test/Summer", TimeSpan.FromHours(1), "Test", "Test", "Test Summer", new[] { rule });
    }

    [Fact]
    public void The_session_length_without_a_tracker_reads_0_with_an_error_instead_of_crashing()
    {
        // Neither Track nor EnsureInstance has run, and reading _pInstance does not make a
        // tracker.
        Assert.False(AppSessionEvents._pInstance.IsAlive());

        Assert.Equal(0f, AppSessionEvents._pEndSessionLength);
        Assert.True(_world.Log.Contains(LogLevel.Error, "[AppSessionEvents] _pEndSessionLength: no session tracker; reading 0"));
    }
}
