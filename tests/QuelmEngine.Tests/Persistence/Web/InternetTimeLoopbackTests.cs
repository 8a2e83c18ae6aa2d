/*
 * Runs InternetTime over real HTTP against a loopback server, where the other tests script the
 * transport. The wall clock is manual and stands still at 09:00 UTC in a zone one hour ahead, so
 * the result is exact however long the request takes.
 */
using Platform;
using Quelm.TestSupport;

namespace QuelmEngine.Tests.Persistence;

public sealed class InternetTimeLoopbackTests : IDisposable
{
    private readonly LoopbackHttpServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void The_service_reads_its_time_from_a_real_server_on_this_machine()
    {
        var clock = new ManualWallClock(new DateTime(2024, 1, 1, 9, 0, 0, DateTimeKind.Utc), InternetTimeWorld.PlusOne);
        using var fixture = new FrameworkWorld(new WorldOptions { WallClock = clock });
        _server.Answer(LoopbackHttpServer.Response(200, "OK", new[] { ("Date", "Mon, 01 Jan 2024 09:30:00 GMT") }));
        InternetTime time = new SceneObject("InternetTime").Attach<InternetTime>(t =>
        {
            t._initType = EInitializeType.INIT_FACADE;
            t._serverUrl = _server.Url("/now");
        });
        InitialisationProxy.ITarget job = time;

        job.OnStartInitialising();
        // The answer arrives in real time but is taken in by stepped frames, so the loop does
        // both, with ten seconds as its bound.
        DateTime deadline = DateTime.UtcNow.AddSeconds(10);
        while (job.OnUpdateInitialising() != InitialisationState.FINISHED && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            fixture.Step();
        }

        Assert.True(InternetTime._pHasInternetTime, string.Join("\n", fixture.Log.Texts));
        // 09:30 GMT plus the one-hour zone gives 10:30.
        Assert.Equal(new DateTime(2024, 1, 1, 10, 30, 0), InternetTime._pInternetNow);
        Assert.Equal(new[] { "GET /now HTTP/1.1" }, _server.Requests);
    }
}
