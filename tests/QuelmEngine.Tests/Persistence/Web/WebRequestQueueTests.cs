/*
 * Checks the order in which WebRequestQueue starts and ends requests under a concurrency limit.
 * Queued requests start only in Update, which also reports finished ones, so tests finish requests
 * by hand, update and compare the journal. The journal is shared by the queue's events and the
 * fake requests, so one string shows their combined order.
 */
namespace QuelmEngine.Tests.Persistence;

public class WebRequestQueueTests
{
    /// <summary>
    /// Names the requests "A", "B" and so on, and ties each returned id to its letter so that
    /// events, which carry only ids, can be read as letters.
    /// </summary>
    private static (WebRequestQueue Queue, QueueJournal Journal, FakeRequest[] Requests) Queued(int count, int limit)
    {
        var journal = new QueueJournal();
        var queue = new WebRequestQueue("test");
        queue.SetMaxConcurrentDownloads(limit);
        queue._pOnRequestSent += id => journal.Event("started", id);
        queue._pOnResponseReceived += id => journal.Event("ended", id);
        queue._pOnAllResponsesReceived += () => journal.Note("all ended");
        var requests = new FakeRequest[count];
        for (int i = 0; i < count; i++)
        {
            requests[i] = new FakeRequest(((char)('A' + i)).ToString(), journal);
            journal.Name(queue.SendRequest(requests[i]), requests[i].ToString());
        }

        return (queue, journal, requests);
    }

    [Fact]
    public void Without_a_limit_every_waiting_request_starts_in_the_next_update()
    {
        (WebRequestQueue queue, QueueJournal journal, _) = Queued(3, 1);
        queue.Update();
        journal.Note("|");

        // A negative limit removes the cap, so B and C start together while A is still running.
        queue.SetMaxConcurrentDownloads(-1);
        queue.Update();

        Assert.Equal("started A, send A, |, started B, send B, started C, send C", journal.Read());
    }

    [Fact]
    public void A_lower_limit_lets_running_requests_finish_and_starts_none_until_fewer_run()
    {
        (WebRequestQueue queue, QueueJournal journal, FakeRequest[] r) = Queued(5, 3);
        queue.Update();
        journal.Clear();

        // Three requests run when the limit drops to 1. After A ends two remain, and after B ends
        // one, which still fills the limit. Only when C ends does D start, in the same update, and
        // E keeps waiting.
        queue.SetMaxConcurrentDownloads(1);
        r[0].Finish();
        queue.Update();
        journal.Note("|");
        r[1].Finish();
        queue.Update();
        journal.Note("|");
        r[2].Finish();
        queue.Update();

        Assert.Equal("result A, ended A, |, result B, ended B, |, result C, ended C, started D, send D", journal.Read());
    }

    [Fact]
    public void A_limit_of_zero_starts_nothing_but_requests_sent_now()
    {
        (WebRequestQueue queue, QueueJournal journal, _) = Queued(1, 0);
        queue.Update();
        var now = new FakeRequest("N", journal);

        // The request starts inside this call, before its id has a name, so the journal has to
        // look names up when it is read.
        journal.Name(queue.SendRequestNow(now), "N");

        Assert.Equal("started N, send N", journal.Read());
    }

    [Fact]
    public void Ids_are_the_ones_handed_back_and_unique_across_queues()
    {
        var journal = new QueueJournal();
        var started = new List<int>();
        var first = new WebRequestQueue("first");
        var second = new WebRequestQueue("second");
        first._pOnRequestSent += started.Add;
        second._pOnRequestSent += started.Add;

        int[] ids =
        {
            first.SendRequest(new FakeRequest("A", journal)),
            second.SendRequest(new FakeRequest("B", journal)),
            first.SendRequestNext(new FakeRequest("C", journal)),
        };
        // C was put ahead of A and takes the only slot a queue allows by default, so A never
        // starts here.
        first.Update();
        second.Update();

        Assert.Equal(3, ids.Distinct().Count());
        Assert.Equal(new[] { ids[2], ids[1] }, started);
        Assert.Equal("send C, send B", journal.Read());
    }
}
