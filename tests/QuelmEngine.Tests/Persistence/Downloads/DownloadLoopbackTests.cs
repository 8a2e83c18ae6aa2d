/*
 * Follows one large body from a loopback server through the queue to disk and back. The first
 * request streams 8 MiB that arrive without a stated length, and the second asks for the same URL
 * and has to be served from the stored copy.
 */
using Platform.Net;
using Quelm.TestSupport;

namespace QuelmEngine.Tests.Persistence.Downloads;

public class DownloadLoopbackTests
{
    [Fact]
    public void A_queued_cached_download_without_a_length_serves_the_next_queued_request_without_reaching_the_server()
    {
        using var server = new LoopbackHttpServer();
        using var fixture = new DownloadWorld(transport: HttpClientTransport.Shared);
        string url = server.Url("/big.bin");
        LoopbackHttpServer.StreamedAnswer answer = server.AnswerStreamed(200, "OK", new[] { ("Cache-Control", "max-age=600") });
        GlobalDownloadQueue queue = GlobalDownloadQueue._pInstance!;
        List<int> ended = new();
        queue._pOnDownloadEnded += ended.Add;
        DownloadRequest first = fixture.Make<DownloadRequest_RemoteWCaching>(url);
        int firstId = queue.Download(first);
        byte[] chunk = new byte[64 * 1024];
        for (int i = 0; i < chunk.Length; i++)
        {
            // Since 7 is odd, the low byte runs through all 256 values before repeating, so lost
            // or shifted bytes show up in the comparison below.
            chunk[i] = (byte)(i * 7);
        }

        // 128 chunks of 64 KiB make 8 MiB, the length expected of the file and of the second body.
        for (int i = 0; i < 128; i++)
        {
            answer.SendChunk(chunk);
        }

        answer.End();
        fixture.Run(first);

        Assert.Equal(new[] { ("success", DownloadStatus.SUCCEEDED) }, fixture.Ends);
        Assert.Equal(8L << 20, new FileInfo(fixture.CopyPath(url)).Length);
        Assert.Contains("\"CACHE-CONTROL\":\"max-age=600\"", File.ReadAllText(fixture.HeaderPath(url)));

        DownloadRequest second = fixture.Make(url);
        int secondId = queue.Download(second);
        fixture.Run(second);

        Assert.Equal(("success", DownloadStatus.SUCCEEDED), fixture.Ends[^1]);
        Assert.Equal(DownloadLocation.LOCAL_PERSISTANT, second._pDownloadLocation);
        Assert.Equal(8 << 20, second._kelvraWebRequest!.Body.Length);
        // Compares the last 64 KiB, which together with the length check would reveal a truncated
        // or misaligned tail.
        Assert.Equal(chunk, second._kelvraWebRequest.Body[^chunk.Length..]);
        Assert.Single(server.Requests);
        Assert.Equal(new[] { firstId, secondId }, ended);
        Assert.True(queue.IsAllDownloadsEnded());
    }
}
