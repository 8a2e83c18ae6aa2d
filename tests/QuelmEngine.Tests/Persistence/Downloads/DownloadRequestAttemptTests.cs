/*
 * Drives a DownloadRequest through its attempts and checks when one is given up, retried or
 * accepted. A test builds the request with DownloadWorld, which records its callbacks, and calls
 * Send; then Step moves the clocks by a chosen amount, or Run steps until a callback comes. Remote
 * answers are scripted, so the count of transport requests is the count of remote attempts, and a
 * request that keeps failing makes four: the first and three retries. Two nested subclasses take
 * over the post-process check, one judging at once and the other holding its verdict.
 */
using Platform.Diagnostics;
using Quelm.TestSupport;

namespace QuelmEngine.Tests.Persistence.Downloads;

public class DownloadRequestAttemptTests
{
    /// <summary>
    /// The log text is compared whole, so the wording and the number must both match. The tests
    /// that look for it leave _requestTimeout alone, which makes 2.5 the default limit.
    /// </summary>
    private const string TIMED_OUT = "DownloadRequest: Timed out after [2.5] seconds.";

    // 8 by 8 and 8 by 9 pixels of one colour.
    private static readonly byte[] Png8x8 = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAgAAAAICAYAAADED76LAAAAEklEQVR42mP4z8DwHx9mGBkKAMLXf4HVAzL9AAAAAElFTkSuQmCC");
    /// <summary>
    /// Differs from the other image by one row only, so a check that looked at the width alone
    /// would wrongly reject it.
    /// </summary>
    internal static readonly byte[] Png8x9 = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAgAAAAJCAYAAAAPU20uAAAAE0lEQVR42mP4z8DwHx9mGFUAxgA6fo9xA6szFgAAAABJRU5ErkJggg==");

    /// <summary>
    /// Twelve frames of 0.2 s make 2.4 s, just under the limit, and thirteen make 2.6 s, just over
    /// it. The rows with a game delta of 0 show that a frozen game clock does not hold the time-out
    /// back.
    /// </summary>
    [Theory]
    [InlineData(12, 1f, false)]
    [InlineData(13, 1f, true)]
    [InlineData(12, 0f, false)]
    [InlineData(13, 0f, true)]
    public void An_attempt_without_progress_times_out_after_two_and_a_half_seconds_of_real_time(int frames, float gameDelta, bool timedOut)
    {
        using var fixture = new DownloadWorld();
        DownloadRequest request = fixture.Make(configure: r => r.doLocalDownload = false);
        request.Send();

        fixture.Step(frames, 0.2f, gameDelta * 0.2f);

        Assert.Equal(timedOut, fixture.Log.Texts.Contains(TIMED_OUT));
        // The retry is sent in the same frame that gives the first attempt up, so the second
        // request is already there and the status still reads DOWNLOADING.
        Assert.Equal(timedOut ? 2 : 1, fixture.Transport.Requests.Count);
        Assert.Equal(timedOut, fixture.Transport.Requests[0].Task.IsCanceled);
        Assert.Equal(DownloadStatus.DOWNLOADING, request._pCurrentStatus);
    }

    public static TheoryData<string> MovingCases => new() { "progress", "received bytes only", "sent bytes only" };

    [Theory]
    [MemberData(nameof(MovingCases))]
    public void An_attempt_whose_progress_or_bytes_move_every_frame_never_times_out(string moving)
    {
        using var fixture = new DownloadWorld();
        DownloadRequest request = fixture.Make(configure: r => r.doLocalDownload = false);
        request.Send();
        Platform.Net.HttpTransferProgress transfer = fixture.Transport.Last.Request.Progress;
        // 600 bytes of 1000 bring the progress to 0.6, while 600 of 2 to the power 40 leave it
        // near zero. That is why only the "progress" case passes 0.5 below.
        transfer.SetLength(moving == "progress" ? 1000 : 1L << 40);

        // 600 frames of a sixtieth of a second make ten seconds, four times the limit, so the
        // attempt survives only if movement keeps resetting the stall time.
        for (int frame = 0; frame < 600; frame++)
        {
            if (moving == "sent bytes only")
            {
                transfer.AddSent(1);
            }
            else
            {
                transfer.AddReceived(1);
            }

            fixture.Step(1, 1f / 60f);
        }

        Assert.DoesNotContain(TIMED_OUT, fixture.Log.Texts);
        Assert.Single(fixture.Transport.Requests);
        Assert.Equal(moving == "progress", request._pDecimalProgress > 0.5f);
        // The first attempt is still the live one, so even an answer this late ends the request as
        // a success.
        fixture.Transport.Last.Answer(200, body: "late");
        fixture.Step();
        Assert.Equal(new[] { ("success", DownloadStatus.SUCCEEDED) }, fixture.Ends);
    }

    [Fact]
    public void A_negative_time_out_never_fails_an_attempt_nor_reports_a_time_out()
    {
        using var fixture = new DownloadWorld();
        DownloadRequest request = fixture.Make(configure: r =>
        {
            r.doLocalDownload = false;
            // A limit below zero switches off the giving up, not the counting: the timer still
            // runs.
            r._requestTimeout = -1f;
        });
        request.Send();

        fixture.Step(100, 0.2f);

        Assert.Single(fixture.Transport.Requests);
        // 100 frames of 0.2 s add up to about 20 s; comparing with 19 leaves room for float
        // rounding.
        Assert.True(request._timeoutTimer > 19f);
        Assert.Null(request._pErrorString);
    }

    [Fact]
    public void Verbose_debugging_logs_each_frame_with_the_stall_time_or_the_progress()
    {
        using var fixture = new DownloadWorld();
        DownloadRequest request = fixture.Make(configure: r =>
        {
            r.doLocalDownload = false;
            r.doVerboseDebug = true;
        });
        request.Send();
        // Knowing the length is not movement. Until bytes arrive, the next two frames still count
        // as stalled.
        fixture.Transport.Last.Request.Progress.SetLength(1000);

        fixture.Step(2, 0.25f);
        fixture.Transport.Last.Request.Progress.AddReceived(500);
        fixture.Step(1, 0.25f);

        // The stall time grows by 0.25 s a frame and is logged with one decimal, as 0.2 and then
        // 0.5. In the third frame 500 of 1000 bytes have arrived, so the progress line takes the
        // place of the timer line.
        Assert.Equal(
            new[]
            {
                "DownloadRequest: Updating [REMOTE] download using [KELVRA_WEBREQUEST]. Current status [DOWNLOADING]",
                "DownloadRequest: Updating timeout [0.2/2.5]",
                "DownloadRequest: Updating [REMOTE] download using [KELVRA_WEBREQUEST]. Current status [DOWNLOADING]",
                "DownloadRequest: Updating timeout [0.5/2.5]",
                "DownloadRequest: Updating [REMOTE] download using [KELVRA_WEBREQUEST]. Current status [DOWNLOADING]",
                "DownloadRequest: Updating progress [50%]",
            },
            fixture.Log.Texts.Where(t => t.StartsWith("DownloadRequest: Updating", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_partial_response_is_retried_three_times_then_fails_and_is_never_cached()
    {
        using var fixture = new DownloadWorld();
        DownloadRequest request = fixture.Make<DownloadRequest_RemoteWCaching>();
        request.Send();

        // Run passes each new attempt to this callback, so all four get the same answer. Its
        // header would allow caching for 600 seconds, which leaves the 206 as the reason why the
        // folder stays empty.
        fixture.Run(request, pending => pending.Answer(206, "Partial Content", new[] { ("Cache-Control", "max-age=600") }, "half"));

        Assert.Equal(4, fixture.Transport.Requests.Count);
        Assert.Equal(4, fixture.Log.Texts.Count(t => t == "DownloadRequest: Download had response code 206 ( partial content )"));
        Assert.Equal(3, fixture.Log.Texts.Count(t => t == "DownloadRequest: Retrying download..."));
        Assert.Equal(new[] { ("fail", DownloadStatus.FAILED) }, fixture.Ends);
        Assert.Empty(Directory.GetFileSystemEntries(fixture.Persistent));
    }

    [Theory]
    [InlineData(true, true, 4, "fail")]
    [InlineData(true, false, 1, "success")]
    [InlineData(false, true, 1, "success")]
    public void An_eight_by_eight_texture_counts_as_a_failed_download_only_when_so_set(bool doFail8x8, bool eightByEight, int attempts, string end)
    {
        using var fixture = new DownloadWorld();
        File.WriteAllBytes(fixture.CopyPath(), eightByEight ? Png8x8 : Png8x9);
        DownloadRequest request = fixture.Make<DownloadRequest_LocalOnly>(configure: r => r.doFail8x8Textures = doFail8x8);
        request.SetAssetType(EDownloadAssetType.TEXTURE);

        request.Send();
        fixture.Run(request);

        // A rejected copy is read again from the same place: four times "persistent", with no move
        // to the packaged folder. The joined log is only the message shown if the assertion fails.
        Assert.True(Enumerable.Repeat("persistent", attempts).SequenceEqual(fixture.Attempts()), string.Join("\n", fixture.Log.Texts));
        Assert.Equal(end, fixture.Ends.Single().Callback);
        Assert.Equal(end == "fail" ? attempts : 0, fixture.Log.Texts.Count(t => t == "DownloadRequest: Download had 8x8 pixel texture. Assuming failed/corrupt download."));
        if (end == "success")
        {
            Assert.Equal(eightByEight ? 8 : 9, request._pResponseTexture!.Height);
        }
    }

    /// <summary>
    /// Two rejections leave room for a third attempt that is accepted; nine outlast the four
    /// attempts a request gets.
    /// </summary>
    [Theory]
    [InlineData(2, 3, "success")]
    [InlineData(9, 4, "fail")]
    public void A_response_rejected_by_the_post_process_check_is_retried(int rejections, int attempts, string end)
    {
        using var fixture = new DownloadWorld();
        CheckedRequest request = fixture.Make<CheckedRequest>(configure: r =>
        {
            r.doLocalDownload = false;
            r.Rejections = rejections;
        });
        request.Send();

        fixture.Run(request);

        Assert.Equal(attempts, fixture.Transport.Requests.Count);
        Assert.Equal(attempts, request.Checks);
        Assert.All(request.StatusWhileChecked, status => Assert.Equal(DownloadStatus.DOWNLOADING, status));
        // With 2 rejections and 3 attempts the line appears twice; with 9 and 4 it appears four
        // times, as no fifth attempt is made.
        Assert.Equal(Math.Min(rejections, attempts), fixture.Log.Texts.Count(t => t == "DownloadRequest: Download has failed external verification."));
        Assert.Equal(end, fixture.Ends.Single().Callback);
    }

    [Fact]
    public void Only_the_last_attempts_engine_request_is_left_live_and_its_response_stays_readable()
    {
        using var fixture = new DownloadWorld();
        DownloadRequest request = fixture.Make(configure: r => r.doLocalDownload = false);
        request.Send();

        // Runs the first attempt into its time-out, which sends the second.
        fixture.Step(13, 0.2f);
        fixture.Transport.Requests[1].Fail("connection reset");
        fixture.Step();
        // The step before this one took the connection error and sent the third attempt, which now
        // stalls for 2.6 s in its turn.
        fixture.Step(13, 0.2f);
        fixture.Transport.Last.Answer(200, body: "fourth");
        fixture.Step(3);

        Assert.Equal(4, fixture.Transport.Requests.Count);
        // Only the stalled attempts, first and third, are cancelled. The second had already ended
        // by itself, and cancelling the fourth would put its response at risk.
        Assert.Equal(new[] { true, false, true, false }, fixture.Transport.Requests.Select(r => r.Task.IsCanceled));
        Assert.Equal(new[] { ("success", DownloadStatus.SUCCEEDED) }, fixture.Ends);
        Assert.Equal("fourth", request._pResponseString);
        Assert.Contains("DownloadRequest: Error [connection reset]", fixture.Log.Texts);
    }

    [Fact]
    public void A_completed_attempt_is_taken_once_while_a_slow_check_judges_it()
    {
        using var fixture = new DownloadWorld();
        SlowCheckRequest request = fixture.Make<SlowCheckRequest>(configure: r => r.doLocalDownload = false);
        request.Send();
        fixture.Transport.Last.Answer(200, body: "remote");

        // The answer is taken in the first of these frames. The other four must not take it again
        // while the verdict is open.
        fixture.Step(5);
        Assert.Equal(1, request.Checks);
        Assert.Equal(DownloadStatus.DOWNLOADING, request._pCurrentStatus);
        Assert.Empty(fixture.Ends);

        request.Complete();
        fixture.Step(5);
        Assert.Equal(1, request.Checks);
        Assert.Single(fixture.Log.Texts, t => t == "DownloadRequest: Download complete. Response code [200]");
        Assert.Equal(new[] { ("success", DownloadStatus.SUCCEEDED) }, fixture.Ends);
    }

    [Fact]
    public void A_request_whose_every_attempt_stalls_fails_with_nothing_left_downloading()
    {
        using var fixture = new DownloadWorld();
        DownloadRequest request = fixture.Make(configure: r => r.doLocalDownload = false);
        request.Send();

        // Each attempt uses up 13 frames of 0.2 s, and its successor starts in the frame that ends
        // it, so 52 frames are exactly enough for four.
        fixture.Step(4 * 13, 0.2f);

        Assert.Equal(new[] { ("fail", DownloadStatus.FAILED) }, fixture.Ends);
        Assert.Equal(4, fixture.Transport.Requests.Count);
        Assert.All(fixture.Transport.Requests, r => Assert.True(r.Task.IsCanceled));
        Assert.Equal("DownloadRequest: Request failed [Download request timed out]", fixture.Log.Texts.Last());
    }

    /// <summary>Holds its verdict until the test gives it.</summary>
    private sealed class SlowCheckRequest : DownloadRequest
    {
        public int Checks;

        public void Complete() => onPostProcessComplete();

        /// <summary>
        /// Returns without calling onPostProcessComplete, which leaves the request waiting in
        /// DOWNLOADING until Complete is called.
        /// </summary>
        protected override void postProcessResponse() => Checks++;
    }

    /// <summary>Rejects its first responses through the external check, recording the status it sees.</summary>
    private sealed class CheckedRequest : DownloadRequest
    {
        public int Rejections;
        public int Checks;
        public List<DownloadStatus> StatusWhileChecked = new();

        protected override void postProcessResponse()
        {
            Checks++;
            StatusWhileChecked.Add(_pCurrentStatus);
            // Checks already includes the current response, so Rejections = 2 turns down the first
            // and second and accepts the third.
            if (Checks <= Rejections)
            {
                FailedExternalVarification();
            }
            else
            {
                onPostProcessComplete();
            }
        }
    }
}
