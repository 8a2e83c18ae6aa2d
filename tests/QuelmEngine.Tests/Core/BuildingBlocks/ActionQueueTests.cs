/*
 * Checks the order in which a queue starts, ends and removes its actions, and what it reports when
 * it is misused. Most tests add named actions through Recorder, drive the queue with DoActions,
 * OnActionComplete or CancelAction, and compare the recorded events and remaining total with one
 * expected line. Synchronous actions end as soon as they have run, whereas asynchronous ones stay
 * active until completed or cancelled. The removal policy decides when ended actions leave the
 * list, so the same calls can leave different totals.
 */
using Platform.Diagnostics;
using static QuelmEngine.ActionQueue;

namespace QuelmEngine.Tests;

public class ActionQueueTests
{
    /// <summary>
    /// Each row holds a description, the calls to make and the expected trace. All rows run under
    /// ON_ALL_ENDED, so ended actions still count in the total until the whole queue has ended; a
    /// total of 0 therefore goes with "all ended".
    /// </summary>
    public static TheoryData<string, Action<Recorder>, string> Runs => new()
    {
        {
            "a synchronous action starts, runs and ends, and the emptied queue resets itself",
            r =>
            {
                r.Add("a");
                r._queue.DoActions();
            },
            "started a, run a, ended a, all ended | total 0"
        },
        {
            "NEXT runs before every action still waiting",
            r =>
            {
                r.Add("a");
                r.Add("b");
                r.Add("n", start: EActionStart.NEXT);
                r._queue.DoActions();
            },
            "started n, run n, ended n, started a, run a, ended a, started b, run b, ended b, all ended | total 0"
        },
        {
            "NOW runs inside the add, after the added callback, whatever is active",
            r =>
            {
                // The slow action stays active throughout, yet NOW does not wait for it. The total
                // is 3 because "slow" is active, "w" still waits and the ended "now" is kept until
                // everything has ended.
                r.Add("slow", isAsync: true);
                r._queue.DoActions();
                r.Add("w");
                r.Add("now", start: EActionStart.NOW, onAdded: true);
            },
            "started slow, run slow, added now, started now, run now, ended now | total 3"
        },
        {
            "a limit of 1 starts nothing while an asynchronous action is active",
            r =>
            {
                // The unfinished action uses up the whole limit, so the second call has no room to
                // start "b".
                r.Add("slow", isAsync: true);
                r._queue.DoActions(1);
                r.Add("b");
                r._queue.DoActions(1);
            },
            "started slow, run slow | total 2"
        },
        {
            "a limit counts the synchronous actions it starts",
            r =>
            {
                // Ended synchronous actions do not give their place back within a call, so "c" is
                // left waiting and all three stay listed.
                r.Add("a");
                r.Add("b");
                r.Add("c");
                r._queue.DoActions(2);
            },
            "started a, run a, ended a, started b, run b, ended b | total 3"
        },
        {
            "a completed asynchronous action ends the queue",
            r =>
            {
                int id = r.Add("slow", isAsync: true);
                r._queue.DoActions();
                r._queue.OnActionComplete(id);
            },
            "started slow, run slow, ended slow, all ended | total 0"
        },
        {
            "a cancelled waiting action is passed over without events",
            r =>
            {
                // The cancelled action still gives its ended event, but neither started nor run,
                // and it does not keep the queue from ending.
                int id = r.Add("a");
                r.Add("b");
                r._queue.CancelAction(id);
                r._queue.DoActions();
            },
            "ended a, started b, run b, ended b, all ended | total 0"
        },
        {
            "the time budget starts actions while time is left",
            r =>
            {
                // The actions move the clock themselves. The second starts at 0.4, under the
                // budget of 0.5, and brings the time to 0.8, so "late" is not started. The first
                // two are added past the recorder, so their events carry no name.
                float now = 0f;
                r._queue.AddAction(() => now += 0.4f);
                r._queue.AddAction(() => now += 0.4f);
                r.Add("late");
                r._queue.DoActions(0.5f, () => now);
            },
            "started, ended, started, ended | total 3"
        },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Actions_run_in_queue_order_under_the_caller_s_limit(string behaviour, Action<Recorder> run, string expected)
    {
        var recorder = new Recorder(EActionRemovePolicy.ON_ALL_ENDED);

        run(recorder);

        string seen = recorder.Seen();
        Assert.True(expected == seen, behaviour + "\nexpected: " + expected + "\nseen:     " + seen);
    }

    /// <summary>
    /// The policy decides what a second completion meets: UNMANAGED keeps the action, so its state
    /// is found to be COMPLETE, while ON_ONE_ENDED has removed it, so the id is not found. An empty
    /// expectation means that nothing may be logged, and the level is then unused.
    /// </summary>
    [Theory]
    [InlineData(EActionRemovePolicy.UNMANAGED, "complete", LogLevel.Error, "[ActionQueue:web] Unexpected action state: COMPLETE")]
    [InlineData(EActionRemovePolicy.ON_ONE_ENDED, "complete", LogLevel.Warning, "[ActionQueue:web] Failed to find action {0}")]
    [InlineData(EActionRemovePolicy.UNMANAGED, "cancelled", LogLevel.Error, "")]
    [InlineData(EActionRemovePolicy.UNMANAGED, "waiting", LogLevel.Error, "[ActionQueue:web] Unexpected action state: WAITING")]
    public void Completing_an_action_that_is_not_active_is_reported_or_ignored(EActionRemovePolicy policy, string state, LogLevel level, string expected)
    {
        using var fixture = new FrameworkWorld();
        var recorder = new Recorder(policy);
        int id = recorder.Add("a", isAsync: true);
        // Without this action the first completion would end the whole queue, and the test would
        // no longer be about a single ended action.
        recorder.Add("keeps the queue from ending", isAsync: true);
        switch (state)
        {
            case "complete":
                // The limit of 1 starts only the first action. The "waiting" state has no case in
                // this switch because an added action already waits.
                recorder._queue.DoActions(1);
                recorder._queue.OnActionComplete(id);
                break;
            case "cancelled":
                recorder._queue.CancelAction(id);
                break;
        }

        // Clearing here leaves only what the completion under test logs.
        fixture.Log.Clear();
        recorder._queue.OnActionComplete(id);

        if (expected.Length == 0)
        {
            Assert.Empty(fixture.Log.Entries);
        }
        else
        {
            // The id is filled in at run time, since ids are shared out across queues and cannot
            // be written into the test data.
            Assert.True(fixture.Log.Contains(level, string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, id)),
                string.Join("\n", fixture.Log.Texts));
        }
    }

    [Fact]
    public void Cancelling_a_completed_action_leaves_its_ended_event_at_one_firing()
    {
        var recorder = new Recorder(EActionRemovePolicy.UNMANAGED);
        int id = recorder.Add("a");
        // The synchronous action has already ended here, so both cancels come too late to raise
        // another event. UNMANAGED keeps it listed, hence the total of 1.
        recorder._queue.DoActions();

        recorder._queue.CancelAction(id);
        recorder._queue.CancelAction(id);

        Assert.Equal("started a, run a, ended a, all ended | total 1", recorder.Seen());
    }

    [Fact]
    public void Under_one_ended_each_action_leaves_the_list_and_the_rest_still_run()
    {
        var recorder = new Recorder(EActionRemovePolicy.ON_ONE_ENDED);
        int slow = recorder.Add("slow", isAsync: true);
        recorder.Add("b");
        recorder._queue.DoActions(1);
        // Completing "slow" removes it but does not raise "all ended", because "b" is still
        // waiting. That event comes once, after the second DoActions.
        recorder._queue.OnActionComplete(slow);

        recorder._queue.DoActions();

        Assert.Equal("started slow, run slow, ended slow, started b, run b, ended b, all ended | total 0", recorder.Seen());
    }

    [Fact]
    public void Groups_cancel_together_and_count_as_ended_when_each_member_has_ended()
    {
        var recorder = new Recorder(EActionRemovePolicy.UNMANAGED);
        const string group = "downloads";
        // This action belongs to no group and is never completed, so it shows that cancelling the
        // group leaves others active: the queue as a whole has not ended and one action remains
        // active.
        recorder.Add("kept", isAsync: true);
        recorder._queue.AddAction(() => { }, isAsyncAction: true, groupId: group);
        recorder._queue.AddAction(() => { }, isAsyncAction: true, groupId: group);
        recorder._queue.DoActions();
        Assert.False(recorder._queue.IsAllActionsEnded(group));

        recorder._queue.CancelActions(group);

        Assert.True(recorder._queue.IsAllActionsEnded(group));
        // A group without members counts as ended, so a caller can ask about one before anything
        // has been added to it.
        Assert.True(recorder._queue.IsAllActionsEnded("never used"));
        Assert.False(recorder._queue.IsAllActionsEnded());
        Assert.Equal(1, recorder._queue._pActiveCount);
    }

    [Fact]
    public void Handlers_may_add_and_reset_while_the_queue_runs()
    {
        var queue = new ActionQueue("busy");
        var ran = new List<string>();
        queue._pOnActionEnded += _ =>
        {
            // The count is 1 only when "first" has just ended. When the added action ends it is 2,
            // so the handler does not go on adding forever.
            if (ran.Count == 1)
            {
                queue.AddAction(() => ran.Add("added by a handler"));
            }
        };
        queue.AddAction(() => ran.Add("first"));
        queue.DoActions();
        // The added action runs within the same DoActions call, so the queue looks again for
        // waiting work after its handlers have run.
        Assert.Equal(new[] { "first", "added by a handler" }, ran);
        Assert.Equal(0, queue._pTotalCount);

        // The earlier handler is still subscribed but adds nothing now, as three actions have run
        // by the time "third" ends. The reset then drops the waiting action while DoActions is
        // still running, and both counts must come out at 0.
        queue._pOnActionEnded += _ => queue.Reset();
        queue.AddAction(() => ran.Add("third"));
        queue.AddAction(() => ran.Add("dropped by the reset"));
        queue.DoActions();

        Assert.Equal("third", ran[^1]);
        Assert.True(queue._pIsAllActionsEnded);
        Assert.Equal(0, queue._pTotalCount);
        Assert.Equal(0, queue._pActiveCount);
    }

    [Fact]
    public void A_missing_action_is_refused_and_ids_are_unique_across_queues()
    {
        var first = new ActionQueue();
        var second = new ActionQueue();

        // A null action is answered with -1 instead of an exception, so a caller can tell it from
        // a queued one.
        Assert.Equal(-1, first.AddAction(null));
        int a = first.AddAction(() => { });
        int b = second.AddAction(() => { });

        Assert.NotEqual(a, b);
        Assert.Equal("[ActionQueue:unnamed queue] ", first._pLogTag);
    }

    /// <summary>A queue whose actions and events write what happens, by action name.</summary>
    public sealed class Recorder
    {
        public readonly ActionQueue _queue = new("web");
        private readonly List<string> _events = new();
        private readonly Dictionary<int, string> _names = new();
        /// <summary>
        /// Holds the name while AddAction is running and is null otherwise; Join falls back to it
        /// when an id has no entry yet.
        /// </summary>
        private string? _adding;

        public Recorder(EActionRemovePolicy policy)
        {
            // The policy and handlers are in place before any action can be added, so even an
            // action that runs inside its own add is recorded.
            _queue.SetActionRemovePolicy(policy);
            _queue._pOnActionStarted += id => _events.Add(Join("started", id));
            _queue._pOnActionEnded += id => _events.Add(Join("ended", id));
            _queue._pOnAllActionsEnded += () => _events.Add("all ended");
        }

        public int Add(string name, bool isAsync = false, EActionStart start = EActionStart.LAST, bool onAdded = false)
        {
            // A NOW action raises its events before AddAction returns, when its id is not yet in
            // the name table, so the name must be set first and cleared only after the id is
            // stored.
            _adding = name;
            int id = _queue.AddAction(
                () => _events.Add("run " + name),
                onAdded ? added => _events.Add("added " + name) : null,
                isAsync,
                name,
                start: start);
            _names[id] = name;
            _adding = null;
            return id;
        }

        /// <summary>
        /// The total is read at the moment of the call, so this belongs after the last queue
        /// operation.
        /// </summary>
        public string Seen() => string.Join(", ", _events) + " | total " + _queue._pTotalCount;

        // An action run inside its own add has no id here yet.
        private string Join(string what, int id) =>
            _names.TryGetValue(id, out string? name) ? what + " " + name : _adding is null ? what : what + " " + _adding;
    }
}
