/*
 * Drives the download queue frame by frame and checks the exact order in which requests start,
 * send, report and end. All tests but the uninitialised one build a Fixture, which opens a
 * framework world, takes its queue and hooks the queue's events to a QueueJournal; the fake
 * requests write into the same journal, so one joined string shows both sides in order. Time moves
 * only through a step of the world, and a request reports only when a test finishes it or it was
 * made to fail in send. The default limit lets one ordinary request run at a time.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Persistence;

public class GlobalDownloadQueueTests
{
    private sealed class Fixture : IDisposable
    {
        private readonly FrameworkWorld _world = new();
        private int _frame;

        /// <summary>The queue is the one <paramref name="make"/> places in the fresh world, else the one made on demand.</summary>
        public Fixture(Func<GlobalDownloadQueue>? make = null)
        {
            // Field initialisers run before this body, so the world already exists when the queue
            // is fetched or made.
            Queue = make is null ? GlobalDownloadQueue._pInstance! : make();
            Queue._pOnDownloadStarted += id => Journal.Event("started", id);
            Queue._pOnDownloadEnded += id => Journal.Event("ended", id);
            Queue._pOnAllDownloadsEnded += () => Journal.Note("all ended");
        }

        public GlobalDownloadQueue Queue { get; }

        public QueueJournal Journal { get; } = new();

        public CaptureLog Log => _world.Log;

        public FakeRequest Make(string name, bool failsInSend = false) => new(name, Journal, failsInSend);

        public int Download(FakeRequest request, object? group = null) => Named(Queue.Download(request, group), request);

        public int DownloadNext(FakeRequest request, object? group = null) => Named(Queue.DownloadNext(request, group), request);

        public int DownloadNow(FakeRequest request, object? group = null) => Named(Queue.DownloadNow(request, group), request);

        public void Step(int frames = 1)
        {
            // The frame note goes in before the update, so whatever follows "frame 2" in the
            // journal happened in that update or between it and the next. The count carries on
            // after Journal.Clear, which is why some expected texts begin at a later frame.
            for (int i = 0; i < frames; i++)
            {
                Journal.Note("frame " + ++_frame);
                _world.Step();
            }
        }

        public void Dispose() => _world.Dispose();

        /// <summary>
        /// Ties the id to the request's name after the queue has returned it. A start event raised
        /// inside DownloadNow is journalled before this runs, which works because the journal looks
        /// names up only in Read.
        /// </summary>
        private int Named(int id, FakeRequest request)
        {
            Journal.Name(id, request.ToString());
            return id;
        }
    }

    [Fact]
    public void At_the_default_limit_each_download_starts_at_the_first_update_after_the_one_before_ended()
    {
        using var f = new Fixture();
        FakeRequest a = f.Make("A"), b = f.Make("B"), c = f.Make("C");
        f.Download(a);
        f.Download(b);
        f.Download(c);

        // A takes the only slot in frame 1, so frame 2 adds nothing. Finishing A between frames
        // journals its end at once, but B has to wait for the update of frame 3.
        f.Step(2);
        a.Finish();
        f.Step(2);
        b.Finish();
        f.Step();
        c.Finish();
        f.Step();

        Assert.Equal(
            "frame 1, started A, send A, frame 2, result A, ended A, frame 3, started B, send B, frame 4, " +
            "result B, ended B, frame 5, started C, send C, result C, ended C, all ended, frame 6",
            f.Journal.Read());
        Assert.True(f.Queue.IsAllDownloadsEnded());
        Assert.Equal(0, f.Log.Count(LogLevel.Warning) + f.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Download_next_goes_in_front_of_every_waiting_request_but_behind_the_running_one()
    {
        using var f = new Fixture();
        FakeRequest a = f.Make("A"), b = f.Make("B"), n = f.Make("N");
        f.Download(a);
        // A must already be running before the other two are queued; otherwise N would be put in
        // front of A as well.
        f.Step();
        f.Download(b);
        f.DownloadNext(n);
        f.Journal.Clear();

        a.Finish();
        f.Step();
        n.Finish();
        f.Step();

        Assert.Equal("result A, ended A, frame 2, started N, send N, result N, ended N, frame 3, started B, send B", f.Journal.Read());
    }

    /// <summary>
    /// Each of the two conditions in the test leaves out one value, so PAUSED_AND_RUNNING passes
    /// both and combines the two obstacles.
    /// </summary>
    public enum EBlock
    {
        ANOTHER_RUNNING,
        PAUSED,
        PAUSED_AND_RUNNING,
    }

    [Theory]
    [InlineData(EBlock.ANOTHER_RUNNING)]
    [InlineData(EBlock.PAUSED)]
    [InlineData(EBlock.PAUSED_AND_RUNNING)]
    public void Download_now_starts_inside_the_call_whatever_the_limit_and_the_pause(EBlock block)
    {
        using var f = new Fixture();
        // A is started before the pause is set, because a paused queue would leave it waiting and
        // the slot would stay free.
        if (block != EBlock.PAUSED)
        {
            f.Download(f.Make("A"));
            f.Step();
        }

        if (block != EBlock.ANOTHER_RUNNING)
        {
            f.Queue.PauseDownloads(true, "menu");
        }

        f.Journal.Clear();

        FakeRequest now = f.Make("NOW");
        int id = f.DownloadNow(now);

        // No frame note comes before the start, which proves that it happened inside DownloadNow
        // and not in a later update.
        Assert.Equal("started NOW, send NOW", f.Journal.Read());
        Assert.True(id >= 0);
        Assert.False(f.Queue.IsAllDownloadsEnded());
    }

    [Fact]
    public void A_request_failing_inside_send_ends_in_that_call_and_the_forgotten_queue_keeps_working()
    {
        using var f = new Fixture();
        FakeRequest first = f.Make("F1", failsInSend: true), waiting = f.Make("W");
        f.Download(first, "g");
        f.Download(waiting, "g");

        // F1 ends inside its own start, so the gate lets W start in the same update.
        f.Step();
        Assert.Equal("frame 1, started F1, send F1, result F1, ended F1, started W, send W", f.Journal.Read());

        // The last request ending inside its start empties the queue while it is still starting requests.
        f.Journal.Clear();
        // W has been running since frame 1 and is the last one left, so its end also raises the
        // all-ended event. F2 then drains the queue from inside DownloadNow, and F3 does so from
        // inside an ordinary update.
        waiting.Finish();
        FakeRequest now = f.Make("F2", failsInSend: true);
        f.DownloadNow(now, "g");
        f.Download(f.Make("F3", failsInSend: true));
        f.Step();
        // L shows that the queue still starts requests after being emptied three times, and that
        // group "g" can be used again after all its earlier requests ended.
        FakeRequest late = f.Make("L");
        f.Download(late, "g");
        f.Step();

        Assert.Equal(
            "result W, ended W, all ended, started F2, send F2, result F2, ended F2, all ended, " +
            "frame 2, started F3, send F3, result F3, ended F3, all ended, frame 3, started L, send L",
            f.Journal.Read());
        Assert.False(f.Queue.IsAllDownloadsEnded("g"));
        Assert.Equal(0, f.Log.Count(LogLevel.Warning) + f.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_queue_stays_paused_until_every_requester_has_withdrawn()
    {
        using var f = new Fixture();
        object menu = "menu", tutorial = "tutorial";
        f.Queue.PauseDownloads(true, menu);
        f.Queue.PauseDownloads(true, tutorial);
        f.Download(f.Make("A"));
        f.Step();

        f.Queue.PauseDownloads(false, menu);
        f.Step();
        // The tutorial pauses a second time but withdraws once, and A still starts in frame 4.
        // Requesters are therefore held as a set and not counted.
        f.Queue.PauseDownloads(true, tutorial);
        f.Step();
        f.Queue.PauseDownloads(false, tutorial);
        f.Step();

        Assert.Equal("frame 1, frame 2, frame 3, frame 4, started A, send A", f.Journal.Read());
    }

    [Fact]
    public void Cancelling_a_running_request_ends_it_at_once_and_its_later_result_is_ignored()
    {
        using var f = new Fixture();
        FakeRequest a = f.Make("A"), b = f.Make("B");
        int idA = f.Download(a);
        f.Download(b);
        f.Step();

        // The cancel writes "ended A" without a result and before frame 2, and the freed slot goes
        // to B in that frame.
        f.Queue.CancelDownload(idA);
        f.Step();
        // The late finish adds only the request's own "result A", with no second end. Cancelling
        // the same id again, or one that was never handed out, changes nothing and logs nothing.
        a.Finish();
        f.Queue.CancelDownload(idA);
        f.Queue.CancelDownload(987654);
        b.Finish();

        Assert.Equal(
            "frame 1, started A, send A, ended A, frame 2, started B, send B, result A, result B, ended B, all ended",
            f.Journal.Read());
        Assert.Equal(0, f.Log.Count(LogLevel.Warning) + f.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Cancelling_a_group_ends_its_requests_and_leaves_the_others_queued()
    {
        using var f = new Fixture();
        FakeRequest a = f.Make("A"), b = f.Make("B"), c = f.Make("C");
        f.Download(a, "maps");
        f.Download(b, "maps");
        f.Download(c);
        f.Step();

        // A is running and B is waiting, yet both get an end event, B without ever having started.
        // C is still queued, so the all-ended event stays away.
        f.Queue.CancelDownloads("maps");
        Assert.True(f.Queue.IsAllDownloadsEnded("maps"));
        f.Step();

        Assert.Equal("frame 1, started A, send A, ended A, ended B, frame 2, started C, send C", f.Journal.Read());
        Assert.Equal(0, b.SendCount);
    }

    [Fact]
    public void Cancelling_without_a_group_forgets_everything_silently_and_late_results_only_warn()
    {
        using var f = new Fixture();
        FakeRequest a = f.Make("A"), b = f.Make("B"), w = f.Make("W");
        // Both calls bypass the limit, so two requests run at once while W waits behind them.
        int idA = f.DownloadNow(a);
        int idB = f.DownloadNow(b, "g");
        f.Download(w, "g");
        f.Journal.Clear();

        // Unlike cancelling by id or by group, a null group raises no end events at all. The
        // running requests are dropped from the queue, so each late result finds no action and
        // logs a warning, in finishing order: B, then A.
        f.Queue.CancelDownloads(null);
        f.Step(2);
        b.Finish();
        a.Finish();

        Assert.Equal("frame 1, frame 2, result B, result A", f.Journal.Read());
        Assert.Equal(0, w.SendCount);
        Assert.True(f.Queue.IsAllDownloadsEnded());
        Assert.True(f.Queue.IsAllDownloadsEnded("g"));
        Assert.Equal(
            new[] { "[ActionQueue:GlobalDownloadQueue] Failed to find action " + idB, "[ActionQueue:GlobalDownloadQueue] Failed to find action " + idA },
            f.Log.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void A_group_counts_as_ended_when_unknown_or_forgotten_and_not_while_one_of_it_runs()
    {
        using var f = new Fixture();
        Assert.True(f.Queue.IsAllDownloadsEnded("never used"));

        FakeRequest a = f.Make("A"), b = f.Make("B");
        f.Download(a, "g");
        f.Download(b);
        // A request that is only waiting already keeps its group open; it need not have started.
        Assert.False(f.Queue.IsAllDownloadsEnded("g"));
        f.Step();
        a.Finish();
        Assert.True(f.Queue.IsAllDownloadsEnded("g"));
        Assert.False(f.Queue.IsAllDownloadsEnded());

        f.Step();
        b.Finish();
        Assert.True(f.Queue.IsAllDownloadsEnded("g"));
        Assert.True(f.Queue.IsAllDownloadsEnded());
    }

    /// <summary>
    /// A limit of -1 starts all three requests in one frame, 2 leaves C waiting, and 0 starts none.
    /// </summary>
    [Theory]
    [InlineData(-1, "frame 1, started A, send A, started B, send B, started C, send C")]
    [InlineData(2, "frame 1, started A, send A, started B, send B")]
    [InlineData(0, "frame 1")]
    public void A_newcomers_limit_reaches_the_running_queue_and_the_newcomer_is_destroyed(int limit, string expected)
    {
        using var f = new Fixture();
        f.Download(f.Make("A"));
        f.Download(f.Make("B"));
        f.Download(f.Make("C"));

        // The newcomer arrives when three requests are already queued. Its limit has to be taken
        // over by the existing queue before the next update, while the existing queue stays the
        // instance and keeps its requests.
        GlobalDownloadQueue newcomer = new SceneObject("Second").Attach<GlobalDownloadQueue>(q => q._maxConcurrentDownloads = limit);
        f.Step();

        Assert.False(newcomer.Owner.IsAlive);
        Assert.Same(f.Queue, GlobalDownloadQueue._pInstance);
        Assert.Equal(limit, f.Queue._maxConcurrentDownloads);
        Assert.Equal(expected, f.Journal.Read());
    }

    [Fact]
    public void A_designer_limit_is_the_queues_limit_from_its_initialisation()
    {
        // The factory attaches the queue before anything asks for the instance, so the lookup must
        // find this one and not make another. With a limit of 2, A and B start in frame 1 and C
        // waits.
        using var f = new Fixture(() => new SceneObject("Placed").Attach<GlobalDownloadQueue>(q => q._maxConcurrentDownloads = 2));
        f.Download(f.Make("A"));
        f.Download(f.Make("B"));
        f.Download(f.Make("C"));

        f.Step();

        Assert.Same(f.Queue, GlobalDownloadQueue._pInstance);
        Assert.Equal("Placed", f.Queue.Owner.Name);
        Assert.Equal("frame 1, started A, send A, started B, send B", f.Journal.Read());
    }

    [Fact]
    public void Before_initialisation_downloads_are_refused_and_every_group_counts_as_ended()
    {
        using var world = new FrameworkWorld();
        // Automatic initialisation is switched off while attaching, so the queue stays
        // uninitialised throughout the test. Downloads then give -1, and the cancel and pause
        // calls only have to return without throwing.
        GlobalDownloadQueue queue = new SceneObject("Manual").Attach<GlobalDownloadQueue>(q => q._isAutoInitialise = false);
        var journal = new QueueJournal();
        var request = new FakeRequest("A", journal);

        Assert.Equal(-1, queue.Download(request));
        Assert.Equal(-1, queue.DownloadNext(request));
        Assert.Equal(-1, queue.DownloadNow(request));
        queue.CancelDownload(1);
        queue.CancelDownloads(null);
        queue.PauseDownloads(true, "menu");
        world.Step();

        Assert.True(queue.IsAllDownloadsEnded());
        Assert.True(queue.IsAllDownloadsEnded("g"));
        Assert.Equal(0, request.SendCount);
    }
}
