/*
 * Drives the start-up facade through simulated frames and checks when its jobs start, in which
 * order, and when its finished event fires. Tests set up a FrameworkWorld first, then a facade
 * with child jobs inside it, and move on with Step; states and logged messages are read between
 * steps. MakeFacade and AddJob build the scene and also serve the proxy tests. StepJob writes its
 * name to a list when it starts and finishes after a set number of updates, so that list is the
 * record of the start order.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests;

public class InitialisationFacadeTests
{
    /// <summary>
    /// A needs two updates and B one, so the first frame starts both but finishes only B: A counts
    /// from 2 to 1 and stays INITIALISING, B counts from 1 to 0. The finished event has to wait for
    /// the slower job.
    /// </summary>
    [Fact]
    public void Jobs_wait_for_the_facade_s_first_frame_and_then_every_job_without_dependencies_starts()
    {
        using var fixture = new FrameworkWorld();
        var started = new List<string>();
        InitialisationFacade facade = MakeFacade();
        StepJob a = AddJob(facade, "A", 2, started);
        StepJob b = AddJob(facade, "B", 1, started);
        int finishedEvents = 0;
        facade._pOnFinished += () => finishedEvents++;

        Assert.False(facade._pHasFinished);
        Assert.Empty(started);

        fixture.Step();
        Assert.Equal(new[] { "A", "B" }, started);
        Assert.Equal(InitialisationState.INITIALISING, a._pInitialisationState);
        Assert.Equal(InitialisationState.FINISHED, b._pInitialisationState);
        Assert.Equal(0, finishedEvents);

        // The first of these frames finishes A; the other two would expose an event that fired a
        // second time.
        fixture.Step(3);
        Assert.True(facade._pHasFinished);
        Assert.Equal(1, finishedEvents);
    }

    /// <summary>
    /// The manual clock still reads 0 after the first frame. A gate that took a real time above
    /// zero as the sign of a running frame would stay shut here, and the job would not finish.
    /// </summary>
    [Fact]
    public void A_real_clock_reading_zero_in_the_first_frame_still_opens_the_gate()
    {
        using var fixture = new FrameworkWorld(new WorldOptions { RealClock = new ManualRealClock() });
        InitialisationFacade facade = MakeFacade();
        StepJob job = AddJob(facade, "A", 1, null);

        fixture.Step();

        Assert.Equal(0f, fixture.World.Time.RealTime);
        Assert.Equal(InitialisationState.FINISHED, job._pInitialisationState);
        Assert.True(facade._pHasFinished);
    }

    /// <summary>
    /// An empty queue counts as finished, but no completion takes place, so the event stays silent.
    /// Code that subscribes without having queued a job must read _pHasFinished instead of waiting
    /// for a call.
    /// </summary>
    [Fact]
    public void With_no_job_the_facade_has_finished_and_never_fires()
    {
        using var fixture = new FrameworkWorld();
        InitialisationFacade facade = MakeFacade();
        int finishedEvents = 0;
        facade._pOnFinished += () => finishedEvents++;

        fixture.Step(3);

        Assert.True(facade._pHasFinished);
        Assert.Equal(0, finishedEvents);
    }

    /// <summary>
    /// A subscription made while the event fires must not be called in that same firing, and a
    /// subscription is spent once it has been called. If the first one stayed beside the one the
    /// handler adds, the second completion would bring calls to 3 instead of 2.
    /// </summary>
    [Fact]
    public void A_finished_subscriber_that_subscribes_again_fires_only_at_the_next_completion()
    {
        using var fixture = new FrameworkWorld();
        InitialisationFacade facade = MakeFacade();
        AddJob(facade, "A", 1, null);
        int calls = 0;
        void Handler()
        {
            calls++;
            facade._pOnFinished += Handler;
        }

        facade._pOnFinished += Handler;
        fixture.Step(2);
        Assert.Equal(1, calls);

        // A job added after completion makes the facade unfinished again, which is what allows a
        // second completion.
        AddJob(facade, "Later", 1, null);
        Assert.False(facade._pHasFinished);
        fixture.Step(2);
        Assert.Equal(2, calls);
    }

    /// <summary>
    /// The throwing subscriber is added first, so laterRan becomes true only if the exception is
    /// caught around that one call and not around the whole firing.
    /// </summary>
    [Fact]
    public void A_throwing_finished_subscriber_is_logged_and_the_others_still_run()
    {
        using var fixture = new FrameworkWorld();
        InitialisationFacade facade = MakeFacade();
        AddJob(facade, "A", 1, null);
        bool laterRan = false;
        facade._pOnFinished += () => throw new InvalidOperationException("boom");
        facade._pOnFinished += () => laterRan = true;

        fixture.Step();

        Assert.True(laterRan);
        Assert.Equal(1, fixture.Log.Count(LogLevel.Exception));
    }

    /// <summary>
    /// The names are added out of order on purpose. 1.2 must come before 1.10, which neither a text
    /// comparison nor a decimal reading of the prefix would give, and Loader has no prefix, so it
    /// waits for nothing.
    /// </summary>
    [Fact]
    public void Number_prefixes_chain_the_jobs_and_unprefixed_ones_start_at_once()
    {
        using var fixture = new FrameworkWorld();
        var started = new List<string>();
        InitialisationFacade facade = MakeFacade(orderByNumberPrefix: true);
        foreach (string name in new[] { "1.10 Sound", "2 Wallet", "1.2 Screens", "Loader" })
        {
            AddJob(facade, name, 2, started);
        }

        fixture.Step();
        Assert.Equal(new[] { "1.2 Screens", "Loader" }, started);
        // With two updates per job, Screens finishes in frame 2. Sound was added before Screens,
        // so the pass has already gone by it at that moment and it starts in frame 3.
        fixture.Step(2);
        Assert.Equal(new[] { "1.2 Screens", "Loader", "1.10 Sound" }, started);
        // Sound finishes in frame 4, and Wallet, which was added after it, starts in the same
        // pass.
        fixture.Step(2);
        Assert.Equal("2 Wallet", started[^1]);
        fixture.Step(2);
        Assert.True(facade._pHasFinished);
    }

    /// <summary>
    /// Linking a new job into the chain must leave the existing links alone. Adding a dependency to
    /// a finished job logs a warning, so relinking Screens and Wallet would show up in the warning
    /// count.
    /// </summary>
    [Fact]
    public void A_job_queued_after_the_chain_has_finished_joins_it_without_warnings_about_links_already_made()
    {
        using var fixture = new FrameworkWorld();
        var started = new List<string>();
        InitialisationFacade facade = MakeFacade(orderByNumberPrefix: true);
        AddJob(facade, "1 Screens", 1, started);
        AddJob(facade, "2 Wallet", 1, started);
        fixture.Step(3);
        Assert.True(facade._pHasFinished);

        AddJob(facade, "3 Shop", 1, started);
        fixture.Step();

        Assert.Equal(new[] { "1 Screens", "2 Wallet", "3 Shop" }, started);
        Assert.True(facade._pHasFinished);
        Assert.Equal(0, fixture.Log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// The rows add the same four names in different orders. 1 and 1.0 compare as equal, and so do
    /// the two names with prefix 2, so only the order of adding can decide between them. For the
    /// second row the chain is 1.0, 1, 2 Music, 2 Sound.
    /// </summary>
    [Theory]
    [InlineData("1", "1.0", "2 Sound", "2 Music")]
    [InlineData("2 Music", "2 Sound", "1.0", "1")]
    [InlineData("2 Sound", "1", "2 Music", "1.0")]
    [InlineData("1.0", "2 Music", "1", "2 Sound")]
    public void Equal_prefixes_chain_in_the_order_they_were_added_so_no_cycle_forms(string first, string second, string third, string fourth)
    {
        using var fixture = new FrameworkWorld();
        var started = new List<string>();
        InitialisationFacade facade = MakeFacade(orderByNumberPrefix: true);
        string[] added = { first, second, third, fourth };
        foreach (string name in added)
        {
            AddJob(facade, name, 1, started);
        }

        int finishedEvents = 0;
        facade._pOnFinished += () => finishedEvents++;
        // Four jobs of one update each need at most four passes in a chain, so eight frames leave
        // room to spare.
        fixture.Step(8);

        Assert.Equal(4, started.Count);
        Assert.Equal(1, finishedEvents);
        // A cycle among the links would be logged as an error and would keep its jobs from
        // starting.
        Assert.Equal(0, fixture.Log.Count(LogLevel.Error));
        AssertStartsAfter(started, added, "1", "1.0");
        AssertStartsAfter(started, added, "2 Sound", "2 Music");
        Assert.True(started.IndexOf("1") < started.IndexOf("2 Sound") && started.IndexOf("1.0") < started.IndexOf("2 Music"));
    }

    /// <summary>
    /// A and B wait for each other and can never start, while C shows that the rest of the queue
    /// goes on. C needs five of the twenty frames; the remaining ones would reveal an error that
    /// was logged again on later passes.
    /// </summary>
    [Fact]
    public void A_dependency_cycle_is_reported_once_while_an_unrelated_job_finishes()
    {
        using var fixture = new FrameworkWorld();
        InitialisationFacade facade = MakeFacade();
        StepJob a = AddJob(facade, "A", 1, null);
        StepJob b = AddJob(facade, "B", 1, null);
        StepJob c = AddJob(facade, "C", 5, null);
        a.AddInitialisationDependency(b);
        b.AddInitialisationDependency(a);

        fixture.Step(20);

        Assert.Equal(InitialisationState.FINISHED, c._pInitialisationState);
        Assert.Equal(InitialisationState.WAITING_TO_START, a._pInitialisationState);
        Assert.Equal(InitialisationState.WAITING_TO_START, b._pInitialisationState);
        Assert.False(facade._pHasFinished);
        // Single fails on no entry as well as on two, so it covers both a missing and a repeated
        // report. The text must name the members of the cycle and leave out C.
        string error = Assert.Single(fixture.Log.TextsAt(LogLevel.Error));
        Assert.Equal("[JobManager:InitialisationFacade] Dependency cycle, these jobs cannot start: A -> B", error);
    }

    /// <summary>
    /// Waiting for a job that has not queued is not a cycle, so it is not reported as an error.
    /// Start-up simply stays unfinished, and the state of the dependent is the visible sign.
    /// </summary>
    [Fact]
    public void A_dependency_on_a_job_that_never_queues_holds_its_dependent_without_a_message()
    {
        using var fixture = new FrameworkWorld();
        InitialisationFacade facade = MakeFacade();
        // The object is inactive before the job is attached, which keeps the job from queueing
        // itself.
        var ghost = new SceneObject("Ghost") { Active = false };
        StepJob never = ghost.Attach<StepJob>();
        // The dependency is set through the job's own list in the Attach callback, not through
        // AddInitialisationDependency as in the cycle test.
        var dependent = new SceneObject("Dependent", facade.Transform).Attach<StepJob>(j => j._initDepends = new() { never });

        fixture.Step(10);

        Assert.Equal(InitialisationState.WAITING_TO_START, dependent._pInitialisationState);
        Assert.False(facade._pHasFinished);
        Assert.Equal(0, fixture.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_destroyed_job_releases_the_jobs_that_waited_for_it()
    {
        using var fixture = new FrameworkWorld();
        InitialisationFacade facade = MakeFacade();
        StepJob slow = AddJob(facade, "Slow", 1000, null);
        StepJob waiting = AddJob(facade, "Waiting", 1, null);
        waiting.AddInitialisationDependency(slow);
        fixture.Step(2);
        Assert.Equal(InitialisationState.WAITING_TO_START, waiting._pInitialisationState);

        // Slow still has 998 updates to go, so Waiting can start within the next two frames only
        // because the destroyed job no longer counts as a dependency.
        slow.Owner.Destroy();
        fixture.Step(2);

        Assert.Equal(InitialisationState.FINISHED, waiting._pInitialisationState);
        Assert.True(facade._pHasFinished);
    }

    [Fact]
    public void Adding_a_dependency_to_a_finished_job_warns_and_changes_nothing()
    {
        using var fixture = new FrameworkWorld();
        InitialisationFacade facade = MakeFacade();
        StepJob done = AddJob(facade, "Done", 1, null);
        fixture.Step();

        // The new dependency would take 1000 updates. If it had any effect, Done would fall back
        // from FINISHED to waiting.
        done.AddInitialisationDependency(AddJob(facade, "Slow", 1000, null));
        fixture.Step();

        Assert.True(fixture.Log.Contains(LogLevel.Warning,
            "[InitialisationObject] Adding dependency: New dependency will have no effect because initialisaion has already finished"));
        Assert.Equal(InitialisationState.FINISHED, done._pInitialisationState);
    }

    /// <summary>
    /// Once the facade has been destroyed, a new job must not bring another one into being. The
    /// instance stays null and the error is logged, but the job component itself lives on.
    /// </summary>
    [Fact]
    public void A_job_created_after_the_facade_s_final_destruction_logs_and_is_not_queued()
    {
        using var fixture = new FrameworkWorld();
        InitialisationFacade facade = MakeFacade();
        facade.Owner.Destroy();

        StepJob late = new SceneObject("Late").Attach<StepJob>();

        Assert.True(fixture.Log.Contains(LogLevel.Error, "[InitialisationObject] No InitialisationFacade; job not queued"));
        Assert.Null(QuelmMonoSingleton<InitialisationFacade>._pInstance);
        Assert.True(late.IsAlive);
    }

    /// <summary>
    /// No facade is made by hand here: attaching the job is what creates it. The flag set by the
    /// template shows that the template was used and not a bare component, and the facade is
    /// unfinished because the job is already queued.
    /// </summary>
    [Fact]
    public void The_first_job_finds_or_makes_the_facade_from_its_template()
    {
        using var fixture = new FrameworkWorld();
        fixture.World.Resources.RegisterTemplate("InitialisationFacade", root => root.Attach<InitialisationFacade>(f => f._orderByNumberPrefix = true));

        new SceneObject("Job").Attach<StepJob>();

        InitialisationFacade facade = QuelmMonoSingleton<InitialisationFacade>._pInstance!;
        Assert.Equal("InitialisationFacade (Clone)", facade.Owner.Name);
        Assert.True(facade._orderByNumberPrefix);
        Assert.False(facade._pHasFinished);
    }

    /// <summary>
    /// The flag is set in the Attach callback, as part of creating the component, and not on the
    /// facade that Attach returns.
    /// </summary>
    internal static InitialisationFacade MakeFacade(bool orderByNumberPrefix = false) =>
        new SceneObject("Init").Attach<InitialisationFacade>(f => f._orderByNumberPrefix = orderByNumberPrefix);

    /// <summary>A child job of the facade that runs for a number of its updates (1: it finishes in the pass it starts).</summary>
    internal static StepJob AddJob(InitialisationFacade facade, string name, int updates, List<string>? started) =>
        new SceneObject(name, facade.Transform).Attach<StepJob>(j =>
        {
            j._updates = updates;
            // A null list is allowed and means that the start is not recorded.
            j._started = started;
        });

    /// <summary>
    /// Checks that two names with equal prefixes start in the order they were added. In the second
    /// row 1.0 has index 2 and 1 has index 3, so 1.0 must start first. Both names must be present
    /// in started, since a missing one has index -1; the caller checks the count beforehand.
    /// </summary>
    private static void AssertStartsAfter(List<string> started, string[] added, string x, string y)
    {
        (string earlier, string later) = Array.IndexOf(added, x) < Array.IndexOf(added, y) ? (x, y) : (y, x);
        Assert.True(started.IndexOf(earlier) < started.IndexOf(later), later + " should start after " + earlier + ": " + string.Join(", ", started));
    }

    internal sealed class StepJob : InitialisationObject
    {
        /// <summary>
        /// Updates left, counted down by updateInitialisation; the default of 1 finishes the job at
        /// its first update.
        /// </summary>
        public int _updates = 1;
        public List<string>? _started;

        /// <summary>
        /// Leaves the waiting state by setting _currentState, which updateInitialisation then
        /// returns for as long as updates remain.
        /// </summary>
        protected override void startInitialising()
        {
            _started?.Add(Name);
            _currentState = InitialisationState.INITIALISING;
        }

        /// <summary>
        /// Decrements before comparing: with 2, the first call leaves 1 and returns the current
        /// state, the second leaves 0 and returns FINISHED. A start value of zero or less also
        /// finishes at the first call.
        /// </summary>
        protected override InitialisationState updateInitialisation() =>
            --_updates <= 0 ? InitialisationState.FINISHED : _currentState;
    }
}
