/*
 * Checks the order in which the job manager starts, updates and finishes jobs, pass by pass.
 * Harness owns the manager, supplies the gate that allows starts, and writes the manager's events
 * to one list; FakeJob writes its own Start and Update calls to the same list, so the two kinds
 * interleave as they happen. Run performs passes and turns the list into text, which tests compare
 * with the expected sequence. Jobs are stepped in registration order, and that decides whether a
 * dependent starts in the same pass or the next.
 */
namespace QuelmEngine.Tests;

public class JobManagerTests
{
    /// <summary>
    /// A row holds a description, the set-up, the number of passes and the expected text. Commas
    /// separate events within a pass and " | " separates passes. A pass without events adds nothing
    /// between separators, so two silent passes read " | " and three read " |  | ".
    /// </summary>
    public static TheoryData<string, Action<Harness>, int, string> EdgeCases => new()
    {
        {
            "a job finishing at its start finishes in that pass, then all-finished",
            h => h.Add("A", updates: 1),
            1,
            "starting A, start A, started A, update A, finished A, ALL"
        },
        {
            "a job that declines to start is asked again each pass",
            h => h.Add("A", declines: 1, updates: 1),
            2,
            "starting A, start A | starting A, start A, started A, update A, finished A, ALL"
        },
        {
            "nothing starts while the owner's gate is closed",
            h =>
            {
                h._canStart = false;
                h.Add("A", updates: 1);
            },
            2,
            " | "
        },
        {
            "a dependent starts in the pass its dependency finishes when it comes later",
            h =>
            {
                // A is registered first, so when it finishes in pass 2 the pass has yet to reach B
                // and can start it straight away.
                var a = h.Add("A", updates: 2);
                var b = h.Add("B", updates: 1);
                h._manager.AddDependency(b, a);
            },
            2,
            "starting A, start A, started A, update A | update A, finished A, starting B, start B, started B, update B, finished B, ALL"
        },
        {
            "a dependent listed first starts one pass after its dependency finishes",
            h =>
            {
                // B is visited before A has finished in pass 1, and the pass does not go back, so
                // B waits for pass 2.
                var b = h.Add("B", updates: 1);
                var a = h.Add("A", updates: 1);
                h._manager.AddDependency(b, a);
            },
            2,
            "starting A, start A, started A, update A, finished A | starting B, start B, started B, update B, finished B, ALL"
        },
        {
            "a dependency that is never enabled holds its dependent and the all-finished event",
            h =>
            {
                var b = h.Add("B", updates: 1);
                // The ghost is not passed to RegisterJob. It writes to the same event list, so any
                // call made to it would appear in the expected text.
                h._manager.AddDependency(b, new FakeJob("Ghost", h._events, 0, 1));
            },
            3,
            " |  | "
        },
        {
            "a dependency added after the start holds the job until that dependency finishes",
            h =>
            {
                var a = h.Add("A", updates: 1);
                var c = h.Add("C", updates: 3);
                // A has used up its only update in pass 1 but is held by C, which needs three. C
                // finishes in pass 3 after A has been visited, so A finishes in pass 4, without
                // another update.
                h._onStarted = job =>
                {
                    if (job == a)
                    {
                        h._manager.AddDependency(a, c);
                    }
                };
            },
            4,
            "starting A, start A, started A, update A, starting C, start C, started C, update C | update C | update C, finished C | finished A, ALL"
        },
        {
            "with no job at all the all-finished event never fires",
            _ => { },
            2,
            " | "
        },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Passes_step_jobs_in_registration_order_as_their_dependencies_allow(string setUp, Action<Harness> arrange, int passes, string expected)
    {
        var harness = new Harness();
        arrange(harness);

        string seen = harness.Run(passes);

        // Expected and seen text are put on separate lines and aligned, so the first difference is
        // easy to spot.
        Assert.True(expected == seen, setUp + "\nexpected: " + expected + "\nseen:     " + seen);
    }

    /// <summary>
    /// The property is true from the beginning although the event does not fire for an empty
    /// manager, as the last edge case shows.
    /// </summary>
    [Fact]
    public void With_no_job_the_manager_reports_all_finished()
    {
        Assert.True(new Harness()._manager._pHasAllJobsFinished);
    }

    /// <summary>
    /// Removing a job shifts the ones after it. If A is removed while B at index 1 is being
    /// stepped, C moves into index 1, and a loop that simply went on to index 2 would miss it. The
    /// rows remove the current, an earlier and the next job.
    /// </summary>
    [Theory]
    [InlineData("B", "itself")]
    [InlineData("A", "an earlier job")]
    [InlineData("C", "the next job")]
    public void A_handler_that_removes_a_job_and_registers_another_skips_none_and_steps_none_twice(string removed, string which)
    {
        var harness = new Harness();
        FakeJob a = harness.Add("A", updates: 5);
        FakeJob b = harness.Add("B", updates: 5);
        FakeJob c = harness.Add("C", updates: 5);
        FakeJob d = harness.Add("D", updates: 5);
        var jobs = new[] { a, b, c, d };
        // Five updates keep every job unfinished over both passes, so the second pass should
        // contain nothing but updates.
        var late = new FakeJob("E", harness._events, 0, 5);
        harness._onStarted = job =>
        {
            if (job == b)
            {
                harness._manager.UnregisterJob(jobs.Single(j => j._pName == removed));
                harness._manager.RegisterJob(late, enable: true);
            }
        };

        harness.Run(1);
        harness._onStarted = null;
        harness._events.Clear();
        harness.Run(1);

        string[] expectedSecondPass = jobs.Where(j => j._pName != removed).Append(late).Select(j => "update " + j._pName).ToArray();
        Assert.True(expectedSecondPass.SequenceEqual(harness._events), which + ": " + string.Join(", ", harness._events));
        // One start per job shows that E was started in the first pass and that no shifted job was
        // started twice.
        Assert.All(jobs.Where(j => j._pName != removed).Append(late), j => Assert.Equal(1, j._starts));
    }

    /// <summary>
    /// Late joins the end of the running pass: B is still stepped before it, and the all-finished
    /// event waits for it too.
    /// </summary>
    [Fact]
    public void A_job_registered_during_a_pass_is_stepped_in_that_pass_after_the_others()
    {
        var harness = new Harness();
        FakeJob a = harness.Add("A", updates: 1);
        harness.Add("B", updates: 1);
        var late = new FakeJob("Late", harness._events, 0, 1);
        harness._onStarted = job =>
        {
            if (job == a)
            {
                harness._manager.RegisterJob(late, enable: true);
            }
        };

        string seen = harness.Run(1);

        Assert.EndsWith("finished B, starting Late, start Late, started Late, update Late, finished Late, ALL", seen);
    }

    [Fact]
    public void Removing_the_job_everyone_waits_for_releases_them()
    {
        var harness = new Harness();
        FakeJob a = harness.Add("A", updates: 100);
        FakeJob b = harness.Add("B", updates: 1);
        harness._manager.AddDependency(b, a);
        harness.Run(1);

        // A has 99 updates left, so B can start only because A's removal drops the dependency.
        // All-finished then fires although A itself never finished.
        harness._manager.UnregisterJob(a);
        harness._events.Clear();
        string seen = harness.Run(1);

        Assert.Equal("starting B, start B, started B, update B, finished B, ALL", seen);
    }

    /// <summary>A manager with a gate the test opens and closes, and jobs that write what happens to them.</summary>
    public sealed class Harness : JobManager.IOwner
    {
        /// <summary>
        /// Shared with the jobs that Add creates, so manager events and job calls stand in the
        /// order they happened.
        /// </summary>
        public readonly List<string> _events = new();
        public readonly JobManager _manager;
        public bool _canStart = true;
        /// <summary>
        /// Lets a test act in the middle of a pass, from inside the manager's started event.
        /// </summary>
        public Action<JobManager.IJob>? _onStarted;

        public Harness()
        {
            _manager = new JobManager(this);
            _manager._pOnJobStarting += job => _events.Add("starting " + job._pName);
            _manager._pOnJobStarted += job =>
            {
                // Recorded before the hook runs, so anything the hook causes is listed after the
                // start that triggered it.
                _events.Add("started " + job._pName);
                _onStarted?.Invoke(job);
            };
            _manager._pOnJobFinished += job => _events.Add("finished " + job._pName);
            _manager._pOnAllJobsFinished += () => _events.Add("ALL");
        }

        public string _pName => "Test";

        public bool _pCanStartJobs => _canStart;

        /// <summary>
        /// Registers the job as enabled straight away, so the order of Add calls is the stepping
        /// order.
        /// </summary>
        public FakeJob Add(string name, int updates, int declines = 0)
        {
            var job = new FakeJob(name, _events, declines, updates);
            _manager.RegisterJob(job, enable: true);
            return job;
        }

        /// <summary>Runs the passes and answers what each one did, passes separated by " | ".</summary>
        public string Run(int passes)
        {
            var seen = new List<string>();
            for (int i = 0; i < passes; i++)
            {
                // Clearing before each pass keeps passes apart and drops events from the set-up.
                // After Run the list holds the last pass only.
                _events.Clear();
                _manager.Update();
                seen.Add(string.Join(", ", _events));
            }

            return string.Join(" | ", seen);
        }
    }

    /// <summary>Starts after declining a number of times, then finishes at its given update.</summary>
    public sealed class FakeJob(string name, List<string> events, int declines, int updates) : JobManager.IJob
    {
        private int _declines = declines;
        private int _updatesLeft = updates;
        private bool _started;

        /// <summary>
        /// Counts accepted starts only; a declined one is left out.
        /// </summary>
        public int _starts;

        public string _pName => name;

        /// <summary>
        /// Requires a start as well, so a job made with no updates does not count as finished while
        /// it is still waiting.
        /// </summary>
        public bool _pIsFinished => _started && _updatesLeft <= 0;

        public bool Start()
        {
            // Written before the decision, so a declined start is visible too. With declines of 1,
            // the first call finds 1 and refuses, the second finds 0 and starts.
            events.Add("start " + name);
            if (_declines-- > 0)
            {
                return false;
            }

            _started = true;
            _starts++;
            return true;
        }

        public void Update()
        {
            events.Add("update " + name);
            _updatesLeft--;
        }
    }
}
