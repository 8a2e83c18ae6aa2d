/*
 * Exercises InternetTime, which asks a web server for its Date header and carries that time
 * forward by the device clock. Each test makes the service in an InternetTimeWorld, whose clock
 * moves only when the test moves it and whose requests wait until the test answers or fails them.
 * An answer takes effect in a following Step, so tests answer, step and then read. The cases cover
 * when requests start, how the start-up job ends, which addresses and headers are accepted, and
 * what the static reads return without a cached time.
 */
using System.Globalization;
using Platform.Diagnostics;
using Quelm.TestSupport;

namespace QuelmEngine.Tests.Persistence;

public class InternetTimeTests
{
    /// <summary>
    /// The kind is left unspecified, which does not disturb the comparisons because DateTime
    /// equality looks only at ticks.
    /// </summary>
    private static DateTime Local(int hour, int minute, int second) => new(2024, 1, 1, hour, minute, second);

    [Fact]
    public void The_worked_example_caches_the_midpoint_and_carries_the_server_time_forward_in_local_time()
    {
        using var fixture = new InternetTimeWorld();
        InternetTime time = fixture.Make(EInitializeType.AWAKE);
        Assert.Single(fixture.Transport.Requests);
        Assert.Equal(new Uri(InternetTimeWorld.SERVER), fixture.Transport.Last.Request.Url);

        // The request leaves at 10:00:00 local and is answered at 10:00:02, so the server's
        // 10:00:05 is paired with the midpoint 10:00:01, which puts the server four seconds ahead.
        fixture.Clock.Advance(TimeSpan.FromSeconds(2));
        fixture.Transport.Last.AnswerDate("Mon, 01 Jan 2024 09:00:05 GMT");
        fixture.Step();

        Assert.Equal(Local(10, 0, 1), time._cachedDeviceTime);
        Assert.Equal(Local(10, 0, 5), time._cachedServerTime);
        // The device now reads 10:10:01, ten minutes past the cached midpoint, so the server time
        // becomes 10:00:05 plus ten minutes.
        fixture.Clock.UtcNow = new DateTime(2024, 1, 1, 9, 10, 1, DateTimeKind.Utc);
        Assert.Equal(Local(10, 10, 5), InternetTime._pInternetNow);
        Assert.Equal(Local(10, 10, 5), InternetTime._pFallbackNow);
        Assert.Equal(new DateTime(2024, 1, 1, 9, 10, 5), InternetTime._pFallbackUtcNow);
        Assert.True(InternetTime._pHasInternetTime);
        Assert.True(time._isInitialised);
        Assert.Contains("[InternetTime] GetInternetTime: Date from header: Mon, 01 Jan 2024 09:00:05 GMT", fixture.Log.Texts);
        Assert.Equal(0, fixture.Log.Count(LogLevel.Warning) + fixture.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_zone_change_during_a_request_leaves_the_midpoint_halfway_in_real_time()
    {
        using var fixture = new InternetTimeWorld();
        InternetTime time = fixture.Make(EInitializeType.AWAKE);

        // The request runs from 09:00:00 to 09:00:02 UTC, so the midpoint is 09:00:01 UTC, or
        // 11:00:01 in the new zone. Averaging the local readings 10:00:00 and 11:00:02 would give
        // 10:30:01 instead. One second has passed since the midpoint, hence 11:00:06 for the
        // current time.
        fixture.Clock.Zone = TimeZoneInfo.CreateCustomTimeZone("Plus Two", TimeSpan.FromHours(2), "Plus Two", "Plus Two");
        fixture.Clock.Advance(TimeSpan.FromSeconds(2));
        fixture.Transport.Last.AnswerDate("Mon, 01 Jan 2024 09:00:05 GMT");
        fixture.Step();

        Assert.Equal(Local(11, 0, 1), time._cachedDeviceTime);
        Assert.Equal(Local(11, 0, 6), InternetTime._pInternetNow);
    }

    [Fact]
    public void Without_an_answer_or_a_live_service_the_reads_fall_back_to_the_device_clock()
    {
        using var fixture = new InternetTimeWorld();
        DateTime device = Local(10, 0, 0);

        Assert.Equal(device, InternetTime._pFallbackNow);
        Assert.Equal(DateTime.MinValue, InternetTime._pInternetNow);
        Assert.False(InternetTime._pHasInternetTime);
        // Three reads leave two warnings, while the fallback and has-time reads at the end of this
        // test leave one between them, so _pInternetNow accounts for the other.
        Assert.Equal(new[] { "[InternetTime] No InternetTime instance", "[InternetTime] No InternetTime instance" }, fixture.Log.TextsAt(LogLevel.Warning));

        fixture.Log.Clear();
        InternetTime time = fixture.Make(EInitializeType.MANUAL);
        Assert.Equal(device, InternetTime._pFallbackNow);
        // The argument decides what a missing cache means: true returns the device time without
        // complaint, false logs an error and returns DateTime.MinValue.
        Assert.Equal(device, time.GetNow(true));
        Assert.DoesNotContain(fixture.Log.Entries, e => e.Level != LogLevel.Message);
        Assert.Equal(DateTime.MinValue, time.GetNow(false));
        Assert.Equal(new[] { "[InternetTime] GetNow: No valid time data" }, fixture.Log.TextsAt(LogLevel.Error));
        Assert.False(InternetTime._pHasInternetTime);
        // With this flag set the device clock counts as internet time, so both static reads
        // succeed though nothing was ever cached.
        time._useDeviceTime = true;
        Assert.True(InternetTime._pHasInternetTime);
        Assert.Equal(device, InternetTime._pInternetNow);

        fixture.Log.Clear();
        // A destroyed service counts as no service, so the static reads behave as they did before
        // one was made.
        time.Owner.Destroy();
        Assert.Equal(device, InternetTime._pFallbackNow);
        Assert.False(InternetTime._pHasInternetTime);
        Assert.Equal(new[] { "[InternetTime] No InternetTime instance" }, fixture.Log.TextsAt(LogLevel.Warning));
    }

    /// <summary>
    /// AWAKE sends while the component is being attached, START and INIT_FACADE only after
    /// creation, and MANUAL not at all. Only INIT_FACADE holds the start-up job open; the other
    /// types report FINISHED at the first poll, whether or not a request has gone out.
    /// </summary>
    [Theory]
    [InlineData(EInitializeType.AWAKE, 1, 1, InitialisationState.FINISHED)]
    [InlineData(EInitializeType.START, 0, 1, InitialisationState.FINISHED)]
    [InlineData(EInitializeType.MANUAL, 0, 0, InitialisationState.FINISHED)]
    [InlineData(EInitializeType.INIT_FACADE, 0, 1, InitialisationState.INITIALISING)]
    public void The_first_request_starts_at_the_moment_the_init_type_names(EInitializeType initType, int atCreation, int afterStartAndFrame, InitialisationState jobAtStart)
    {
        using var fixture = new InternetTimeWorld();
        InternetTime time = fixture.Make(initType);
        Assert.Equal(atCreation, fixture.Transport.Requests.Count);

        InitialisationProxy.ITarget job = time;
        job.OnStartInitialising();
        // The job is polled before the step, so this is its state at the moment of starting,
        // before any frame could deliver an answer.
        Assert.Equal(jobAtStart, job.OnUpdateInitialising());
        fixture.Step();

        Assert.Equal(afterStartAndFrame, fixture.Transport.Requests.Count);
        if (initType == EInitializeType.INIT_FACADE)
        {
            fixture.Transport.Last.AnswerDate("Mon, 01 Jan 2024 09:00:05 GMT");
            fixture.Step();
            Assert.Equal(InitialisationState.FINISHED, job.OnUpdateInitialising());
        }
    }

    [Fact]
    public void The_start_up_time_out_finishes_the_job_and_the_later_answer_still_fills_the_cache()
    {
        using var fixture = new InternetTimeWorld();
        InternetTime time = fixture.Make(EInitializeType.INIT_FACADE, timeout: 5f);
        InitialisationProxy.ITarget job = time;
        job.OnStartInitialising();

        // Fifty steps of 0.1 s bring the wait to about the 5 s limit without passing it, so the
        // job still runs; the next step passes it.
        for (int i = 0; i < 50; i++)
        {
            fixture.Step(delta: 0.1f);
            Assert.Equal(InitialisationState.INITIALISING, job.OnUpdateInitialising());
        }

        fixture.Step(delta: 0.1f);
        Assert.Equal(InitialisationState.FINISHED, job.OnUpdateInitialising());
        Assert.Equal(new[] { "[InternetTime] Initialization timed out after 5 seconds" }, fixture.Log.TextsAt(LogLevel.Warning));
        // Timing out ends the job but leaves the service uninitialised and its request pending,
        // which is why the late answer can still fill the cache and set the flag.
        Assert.False(time._isInitialised);

        fixture.Transport.Last.AnswerDate("Mon, 01 Jan 2024 09:00:05 GMT");
        fixture.Step();
        Assert.True(time._hasValidCachedTimeData);
        Assert.True(time._isInitialised);
        Assert.Equal(InitialisationState.FINISHED, job.OnUpdateInitialising());
    }

    /// <summary>
    /// Each row pairs an answer with the one warning it must log. The 500 answer carries a
    /// well-formed date, which shows that the status is judged before the header. The last two rows
    /// show that an ISO date and a date ending in "UTC" instead of "GMT" are both rejected.
    /// </summary>
    public static TheoryData<Action<ScriptedHttpTransport.PendingRequest>, string> Failures => new()
    {
        { r => r.Fail("Connection refused"), "[InternetTime] GetInternetTime: Error: Connection refused" },
        { r => r.Answer(500, "Internal Server Error", new[] { ("Date", "Mon, 01 Jan 2024 09:00:05 GMT") }), "[InternetTime] GetInternetTime: Error: HTTP 500 Internal Server Error" },
        { r => r.Answer(200), "[InternetTime] GetInternetTime: Invalid date header: <none>" },
        { r => r.AnswerDate("2024-01-01T09:00:05Z"), "[InternetTime] GetInternetTime: Invalid date header: 2024-01-01T09:00:05Z" },
        { r => r.AnswerDate("Mon, 01 Jan 2024 09:00:05 UTC"), "[InternetTime] GetInternetTime: Invalid date header: Mon, 01 Jan 2024 09:00:05 UTC" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_answer_keeps_the_cache_and_still_completes_the_request(Action<ScriptedHttpTransport.PendingRequest> answer, string warning)
    {
        using var fixture = new InternetTimeWorld();
        InternetTime time = fixture.Make(EInitializeType.INIT_FACADE, period: 600f);
        InitialisationProxy.ITarget job = time;
        job.OnStartInitialising();

        answer(fixture.Transport.Last);
        fixture.Step();

        Assert.Equal(new[] { warning }, fixture.Log.TextsAt(LogLevel.Warning));
        Assert.False(time._hasValidCachedTimeData);
        Assert.Equal(DateTime.MinValue, time._cachedServerTime);
        Assert.True(time._isInitialised);
        Assert.Equal(InitialisationState.FINISHED, job.OnUpdateInitialising());
        // A failure restarts the period like a success: the timer is back at 600, less at most the
        // part of a second that has been stepped since.
        Assert.InRange(time._serverTimeSyncTimer, 599f, 600f);
        Assert.True(fixture.Transport.Last.Task.IsCompleted);
    }

    [Fact]
    public void A_server_that_never_answers_ends_the_start_up_job_through_the_transport_time_out()
    {
        using var fixture = new InternetTimeWorld();
        // The transport's limit runs in real time, unlike the stepped frames, so the loop below
        // sleeps as well as steps. The expected warning is the request's own error, not the
        // start-up time-out's.
        fixture.World.Http.Timeout = TimeSpan.FromMilliseconds(50);
        InternetTime time = fixture.Make(EInitializeType.INIT_FACADE);
        InitialisationProxy.ITarget job = time;
        job.OnStartInitialising();

        DateTime deadline = DateTime.UtcNow.AddSeconds(10);
        while (job.OnUpdateInitialising() != InitialisationState.FINISHED && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            fixture.Step();
        }

        Assert.Equal(new[] { "[InternetTime] GetInternetTime: Error: Request timed out" }, fixture.Log.TextsAt(LogLevel.Warning));
        Assert.True(time._isInitialised);
    }

    [Fact]
    public void The_period_resumes_and_force_sync_start_requests_only_once_initialised()
    {
        using var fixture = new InternetTimeWorld();
        InternetTime time = fixture.Make(EInitializeType.MANUAL, period: 0f);
        fixture.Step();
        fixture.World.Lifecycle.ReportWindow(minimised: true, focused: true);
        fixture.Step();
        fixture.World.Lifecycle.ReportWindow(minimised: false, focused: true);
        fixture.Step();
        Assert.Empty(fixture.Transport.Requests);
        // The pause is noted even before initialisation, yet the resume sends nothing.
        Assert.True(time._wasPaused);

        time.Init(null);
        fixture.Transport.Last.AnswerDate("Mon, 01 Jan 2024 09:00:05 GMT");
        // Ten minutes of frames send no second request, so a period of 0 means no periodic sync.
        fixture.Step(600, 1f);
        Assert.Single(fixture.Transport.Requests);

        // Every pause and resume adds one request to the first, giving 2 and then 3. Each is
        // answered before the next pause, so no request is left unanswered when the next one is
        // due.
        for (int resume = 0; resume < 2; resume++)
        {
            fixture.World.Lifecycle.ReportWindow(minimised: true, focused: true);
            fixture.Step();
            fixture.World.Lifecycle.ReportWindow(minimised: false, focused: true);
            fixture.Step(2);
            Assert.Equal(2 + resume, fixture.Transport.Requests.Count);
            fixture.Transport.Last.AnswerDate("Mon, 01 Jan 2024 09:00:05 GMT");
        }

        // The button only raises a flag; the request itself leaves in the next step, as the
        // fourth.
        time._debugMenu!._pButtons.Single(b => b._pButtonText == "Force Sync").Press();
        Assert.True(time._wantServerTimeSync);
        fixture.Step();
        Assert.Equal(4, fixture.Transport.Requests.Count);
    }

    [Fact]
    public void A_period_starts_the_next_request_that_long_after_each_completion()
    {
        using var fixture = new InternetTimeWorld();
        InternetTime time = fixture.Make(EInitializeType.AWAKE, period: 10f);
        fixture.Transport.Last.AnswerDate("Mon, 01 Jan 2024 09:00:05 GMT");
        fixture.Step();

        // The period counts from completion: nine seconds fall short of ten, and two more make
        // eleven, which clears the limit whatever the completing frame itself used up.
        fixture.Step(9, 1f);
        Assert.Single(fixture.Transport.Requests);
        fixture.Step(2, 1f);
        Assert.Equal(2, fixture.Transport.Requests.Count);
    }

    [Fact]
    public void An_empty_address_sends_nothing_and_the_start_up_job_finishes_in_the_pass_that_starts_it()
    {
        using var fixture = new InternetTimeWorld();
        InternetTime time = fixture.Make(EInitializeType.INIT_FACADE, url: "", period: 600f);
        InitialisationProxy.ITarget job = time;

        job.OnStartInitialising();

        // No step is needed here, because an empty address completes the request on the spot. The
        // service then counts as initialised with its period timer full, yet has no internet time,
        // so _isInitialised does not mean that a server time is known.
        Assert.Equal(InitialisationState.FINISHED, job.OnUpdateInitialising());
        Assert.Empty(fixture.Transport.Requests);
        Assert.True(time._isInitialised);
        Assert.Equal(600f, time._serverTimeSyncTimer);
        // The filter leaves out messages logged by others. An empty address is reported as a plain
        // message, while a refused one is a warning.
        Assert.Equal(new[] { "[InternetTime] GetInternetTime: No server address, using device time" }, fixture.Log.TextsAt(LogLevel.Message).Where(t => t.StartsWith("[InternetTime]", StringComparison.Ordinal)));
        Assert.Equal(Local(10, 0, 0), InternetTime._pFallbackNow);
        Assert.False(InternetTime._pHasInternetTime);
    }

    [Theory]
    [InlineData("https://time.example/", true)]
    [InlineData("https://10.0.0.1:8443/x", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("http://localhost/", true)]
    [InlineData("http://[::1]:81/", true)]
    [InlineData("http://time.example/", false)]
    [InlineData("http://10.0.0.1/", false)]
    [InlineData("ftp://time.example/", false)]
    [InlineData("file:///etc/hosts", false)]
    [InlineData("time.example", false)]
    public void Only_https_or_http_to_this_machine_is_asked(string address, bool sent)
    {
        using var fixture = new InternetTimeWorld();
        fixture.Make(EInitializeType.AWAKE, url: address);

        Assert.Equal(sent ? 1 : 0, fixture.Transport.Requests.Count);
        Assert.Equal(sent ? Array.Empty<string>() : new[] { "[InternetTime] GetInternetTime: Refused server address: " + address }, fixture.Log.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void A_request_in_flight_is_released_when_its_service_goes()
    {
        using var fixture = new InternetTimeWorld();
        InternetTime time = fixture.Make(EInitializeType.AWAKE);
        ScriptedHttpTransport.PendingRequest pending = fixture.Transport.Last;

        // No step follows, so the request must be cancelled during the destruction itself and not
        // by a later frame.
        time.Owner.Destroy();

        Assert.True(pending.Task.IsCanceled);
    }

    [Fact]
    public void The_time_page_shows_the_cache_and_toggles_the_device_clock()
    {
        using var fixture = new InternetTimeWorld();
        InternetTime time = fixture.Make(EInitializeType.MANUAL);
        QuelmDebugMenu page = Assert.Single(QuelmDebugMenuManager._pRootMenus, p => p._debugMenuName == "TIME");
        Assert.Same(time._debugMenu, page);

        page.Show(0);
        Assert.Equal(new[] { "...", "Refresh Info", "Use Internet [X]", "Force Sync" }, page._pButtons.Select(b => b._pButtonText));
        Assert.Equal("Cached:\n\tDevice: 01/01/0001 00:00:00\n\tInternet: <none>\nNow:\n\tDevice: 01/01/2024 10:00:00\n\tInternet: <none>", page._debugText);

        page._pButtons[2].Press();
        Assert.Equal("Use Internet [  ]", page._pButtons[2]._pButtonText);
        Assert.True(time._useDeviceTime);

        time._useDeviceTime = false;
        time.Init(null);
        fixture.Transport.Last.AnswerDate("Mon, 01 Jan 2024 09:00:05 GMT");
        fixture.Step();
        // The page is refreshed before its text is read again. The clock has not moved, so the
        // cached midpoint equals the current device time and both internet lines show 10:00:05.
        page._pButtons[1].Press();
        Assert.Equal("Cached:\n\tDevice: 01/01/2024 10:00:00\n\tInternet: 01/01/2024 10:00:05\nNow:\n\tDevice: 01/01/2024 10:00:00\n\tInternet: 01/01/2024 10:00:05", page._debugText);

        // A second live service adds its own TIME page and does not share or replace the first.
        fixture.Make(EInitializeType.MANUAL);
        Assert.Equal(2, QuelmDebugMenuManager._pRootMenus.Count(p => p._debugMenuName == "TIME"));
    }
}
